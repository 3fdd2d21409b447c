using System.Globalization;

namespace Corvath.Actors;

// Small pieces the move, jump and reaction scripts share: numbered clip names, sound names, scrubbed poses,
// leaving a mount and the ground shadow.
public partial class Player
{
    static readonly Dictionary<string, string[]> numberedNames = new(StringComparer.Ordinal);
    static readonly Dictionary<(string, string), string> joinedNames = new();
    static readonly string[] digitNames = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>A clip name followed by a variant number; 0 and below give the base name. Built once per name.</summary>
    internal static string numberedName(string baseName, int id)
    {
        if (id < 1) return baseName;
        if (id >= digitNames.Length) return baseName + id.ToString(CultureInfo.InvariantCulture);
        if (!numberedNames.TryGetValue(baseName, out var row))
        {
            row = new string[digitNames.Length];
            numberedNames[baseName] = row;
        }
        return row[id] ??= baseName + digitNames[id];
    }

    /// <summary>
    /// Takes this fighter's numbered clip names ("upper1", "special3") into the table, so the name of a move's
    /// clip is found rather than built when the move is first made in a fight.
    /// </summary>
    void prepareClipNames()
    {
        var clips = getAnimator()?.Clips;
        if (clips == null) return;
        foreach (var name in clips.Names)
        {
            int n = name.Length;
            if (n < 2 || name[n - 1] < '1' || name[n - 1] > '9' || char.IsAsciiDigit(name[n - 2])) continue;
            var stem = name[..^1];
            if (!numberedNames.TryGetValue(stem, out var row))
            {
                row = new string[digitNames.Length];
                numberedNames[stem] = row;
            }
            row[name[n - 1] - '0'] ??= name;
        }
    }

    /// <summary>Two names joined, kept so that a move's sound name is built once per fighter kind.</summary>
    internal static string joinName(string? a, string? b)
    {
        a ??= "";
        b ??= "";
        if (a.Length == 0) return b;
        if (b.Length == 0) return a;
        if (joinedNames.TryGetValue((a, b), out var s)) return s;
        s = a + b;
        joinedNames[(a, b)] = s;
        return s;
    }

    /// <summary>
    /// Builds the sound names this fighter's moves, hurts, hits and blocks ask for, with it rather than at the
    /// first of each in a fight. A name missed here is still built when first asked for.
    /// </summary>
    void prepareSoundNames()
    {
        foreach (var word in Art.VoiceRecipes.VoiceWords)
        {
            var name = joinName(soundName, word);
            if (Art.VoiceRecipes.IsNumbered(word)) prepareDigitNames(name, Art.VoiceRecipes.Variants);
        }
        prepareDigitNames(hitSound, hitSoundRange);
        prepareDigitNames(hurtSound, 3);
        prepareDigitNames(string.IsNullOrEmpty(blockSound) ? "block" : blockSound, 3);
    }

    internal static void prepareDigitNames(string? stem, int count)
    {
        if (string.IsNullOrEmpty(stem)) return;
        for (int d = 0; d < count; d++) digitName(stem, d);
    }

    /// <summary>A name followed by one of the digits 0 to 9 (a sound variant).</summary>
    internal static string digitName(string stem, int digit) =>
        digit >= 0 && digit < digitNames.Length ? joinName(stem, digitNames[digit]) : stem + digit.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows a clip at a normalised time; the speed is left as it is, so a frozen pose stays frozen.</summary>
    public void showPose(string clip, float normalizedTime)
    {
        var anim = getAnimator();
        anim?.Play(clip, normalizedTime);
    }

    /// <summary>Whether physics leaves the body alone (kinematic) or moves it.</summary>
    public void setKinematic(bool kinematic)
    {
        if (rb != null && !rb.IsDestroyed) rb.IsKinematic = kinematic;
    }

    /// <summary>Gets off the ridden mount: the mount forgets its rider when it is this fighter.</summary>
    internal void leaveMount()
    {
        var m = mount;
        if (m == null) return;
        if (!m.IsDestroyed && ReferenceEquals(m.objGrabber, this)) m.objGrabber = null;
        mount = null;
    }

    /// <summary>Far fighters on the siege stage have their animator switched off; a move switches it back on.</summary>
    internal void wakeAnimatorOnSiege()
    {
        if (Global.stageID < 101) return;
        var anim = getAnimator();
        if (anim != null) anim.Enabled = true;
    }

    /// <summary>Ground under the fighter (probed from 1 above over <paramref name="maxDist"/>), raised by <paramref name="lift"/>, with the shadow put there.</summary>
    internal void shadowToGround(float maxDist, float lift)
    {
        var up = Vector3.UnitY;
        groundPos = Common.getGroundPos(Transform.Position + up, maxDist) + up * lift;
        placeShadow(groundPos);
    }

    internal void placeShadow(Vector3 at)
    {
        if (shadow != null && !shadow.Object.IsDestroyed) shadow.Position = at;
    }

    /// <summary>Destroys a child object by name when there is one still standing.</summary>
    internal void destroyChild(string name)
    {
        var c = Object.Find(name);
        if (c != null && !c.IsDestroyed && !c.IsDestroyPending) c.Destroy();
    }

    /// <summary>A stage transition scene is running; it moves the players itself.</summary>
    internal static bool transitionRuns()
    {
        var t = Transition.instance;
        return t != null && !t.IsDestroyed;
    }
}
