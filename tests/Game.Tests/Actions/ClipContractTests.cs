using System.Text.RegularExpressions;
using Corvath.Actors;
using Corvath.Art;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions;

/// <summary>
/// What the state scripts rely on in a fighter's clips, as a check over a clip set:
/// a move that only its clip ends is played once and calls "onAnimComplete" at its very end; a pose a script
/// holds, and a loop a script ends, calls neither end event; a pose the script scrubs by hand calls nothing.
/// With <see cref="Hits"/> the attack timing is checked too: every blow switches the attack volume on and off
/// again before the move ends, a combo window follows one blow and precedes the next, spawns name an entry of
/// the fighter's spawn list, and follow-up names name a clip of the set.
/// </summary>
public sealed class ClipContract
{
    static readonly Regex MoveName = new(@"^(attack\d*|attackB|upper\d+|launch\w*|rebound\w*|back|volley|skillX\d*|skillY\d*|super\d*|jumpX\d*|clearing|land|wake)$");
    static readonly Regex ComboName = new(@"^(attack\d*|mountAttack)$");
    static readonly Regex JumpName = new(@"^(jump\d*|flip)$");
    static readonly string[] HeldLoops = { "stand", "idle", "walk", "walkB", "run", "climb", "carry", "carryGuy0", "mount", "laugh", "revive", "spin", "fall" };
    static readonly Regex CarryAttackName = new(@"^carryGuy[1-9]$");
    static readonly string[] Scrubbed = { "hurt", "chuck", "die" };
    /// <summary>Moves without a blow of their own.</summary>
    static readonly string[] Harmless = { "land", "wake" };
    const float Step = 0.02f;
    const float Eps = AnimationClip.TimeEpsilon;

    /// <summary>Also check the blows, combo windows, spawns and follow-ups (the player characters' moves).</summary>
    public bool Hits { get; init; }
    /// <summary>The guard pose is held by the player's block states, so it must not end itself.</summary>
    public bool HeldBlock { get; init; }
    public IReadOnlyList<string> Spawn { get; init; } = Array.Empty<string>();
    /// <summary>A mount's clips: its rider's scripts play them, so the fighters' ground punch rule does not apply.</summary>
    public bool Mount { get; init; }
    /// <summary>The fighter's hurt state plays "hurt" through and its end stands it up (the training dummy), rather than scrubbing it.</summary>
    public bool PlaysHurtThrough { get; init; }

    public static bool IsMove(string clip) => MoveName.IsMatch(clip);

    // Whether another clip of the set names this one with the event (a grab clip, a back throw); a grab
    // named "carry..." starts the carry, whose clips have rules of their own.
    static bool namedAsHold(AnimationClipSet set, string name, string fn) =>
        !name.StartsWith("carry", StringComparison.Ordinal)
        && set.All.Any(c => c.Events.ToArray().Any(e => e.Function == fn && e.Arg.AsString() == name));

    // A blow that grabs does no harm, so a grab window covers one blow and closes before the next.
    static void checkGrabWindow(AnimEvent[] evs, Action<string> bad)
    {
        bool open = false;
        int blows = 0;
        foreach (var e in evs)
        {
            if (e.Function == "setGrab")
            {
                open = e.Arg.AsString().Length > 0;
                blows = 0;
            }
            else if (e.Function == HitVolumeSwitch.OnEvent && open && ++blows > 1) bad("grabs with more than one blow");
        }
        if (open) bad("leaves its grab open");
    }

    public List<string> Check(AnimationClipSet set)
    {
        var complaints = new List<string>();
        foreach (var clip in set.All) Check(clip, set, complaints);
        return complaints;
    }

    public void Check(AnimationClip clip, AnimationClipSet set, List<string> complaints)
    {
        string n = clip.Name;
        var evs = clip.Events.ToArray();
        void Bad(string why) => complaints.Add(n + ": " + why);
        int ends = evs.Count(e => e.Function == "onAnimComplete");
        int cycles = evs.Count(e => e.Function == "onCycleComplete");

        foreach (var e in evs)
            if (!GameObj.isRecordEvent(e.Function) && !Player.isFighterEvent(e.Function) && !HitVolumeSwitch.isSwitchEvent(e.Function))
                Bad("calls unknown " + e.Function);

        if (n == "hurt" && PlaysHurtThrough)
        {
            if (clip.Loop || ends != 1 || MathF.Abs(evs.Last().Time - clip.Length) > Eps || evs.Last().Function != "onAnimComplete")
                Bad("is played through by its hurt state but does not end with one onAnimComplete at its end");
            return;
        }
        if (Array.IndexOf(Scrubbed, n) >= 0)
        {
            if (evs.Length > 0) Bad("is scrubbed by hand but calls " + evs[0].Function);
            return;
        }
        if (Array.IndexOf(HeldLoops, n) >= 0 || JumpName.IsMatch(n) || (HeldBlock && n == "block"))
        {
            if (ends + cycles > 0) Bad("is held by its state but calls an end event");
        }
        if (namedAsHold(set, n, "setGrab") || namedAsHold(set, n, "setBackThrow"))
        {
            // A grab or a back throw ends its state by its clip, after it has thrown the victim.
            int releases = evs.Count(e => e.Function == "releaseVictim");
            if (clip.Loop) Bad("is a grab but loops");
            if (releases != 1) Bad("is a grab that throws its victim " + releases + " times");
            if (ends != 1 || MathF.Abs(evs.Last().Time - clip.Length) > Eps || evs.Last().Function != "onAnimComplete")
                Bad("is a grab but does not end with one onAnimComplete at its end");
        }
        if (CarryAttackName.IsMatch(n))
        {
            // A carry attack goes back to carrying at its knee; one that throws the victim ends the carry instead.
            var last = evs.Length > 0 ? evs.Last() : default;
            bool throws = evs.Any(e => e.Function == "releaseVictim");
            string end = throws ? "onAnimComplete" : "onKneeWait";
            if (clip.Loop || last.Function != end || MathF.Abs(last.Time - clip.Length) > Eps || evs.Count(e => e.Function == end) != 1)
                Bad("is a carry attack but does not end with one " + end + " at its end");
        }
        foreach (var e in evs)
        {
            if (e.Function != "setGrab" && e.Function != "setBackThrow") continue;
            var grab = e.Arg.AsString();
            if (grab.Length == 0) continue;
            // A grab named "carry..." lifts the victim into the carry, which plays its own clips.
            if (grab.StartsWith("carry", StringComparison.Ordinal))
            {
                foreach (var c in new[] { "carryGuy0", "carryGuy1", "carryGuy2" })
                    if (!set.Has(c)) Bad(e.Function + " starts a carry without " + c);
            }
            else if (!set.Has(grab)) Bad(e.Function + " names " + grab + ", which is no clip");
        }
        checkGrabWindow(evs, Bad);
        if (n == "ground" && !Mount)
        {
            // The punches on a foe lying down: the state goes on cycle after cycle and asks at each end.
            if (!clip.Loop) Bad("is the ground punch but does not loop");
            if (!evs.Any(e => e.Function == "OnGroundPunch")) Bad("is the ground punch without a blow");
            if (ends > 0 || cycles != 1 || MathF.Abs(evs.Last().Time - clip.Length) > Eps || evs.Last().Function != "onCycleComplete")
                Bad("is the ground punch but does not end each cycle with one onCycleComplete");
        }
        if (IsMove(n))
        {
            if (clip.Loop) Bad("is a move but loops");
            if (ends != 1 || MathF.Abs(evs.Last().Time - clip.Length) > Eps || evs.Last().Function != "onAnimComplete")
                Bad("is a move but does not end with one onAnimComplete at its end");
            if (cycles > 0) Bad("is a move but calls onCycleComplete");
        }
        if (!Hits) return;

        bool attacks = (IsMove(n) && Array.IndexOf(Harmless, n) < 0) || ComboName.IsMatch(n);
        int windows = 0;
        bool on = false;
        bool hitSinceWindow = false, windowOpen = false;
        foreach (var e in evs)
        {
            switch (e.Function)
            {
                case HitVolumeSwitch.OnEvent:
                    if (on) Bad("switches its volume on twice at " + e.Time);
                    on = true;
                    if (windowOpen) { windowOpen = false; }
                    break;
                case HitVolumeSwitch.OffEvent:
                    if (!on) Bad("switches its volume off while off at " + e.Time);
                    else windows++;
                    on = false;
                    hitSinceWindow = true;
                    break;
                case "onComboContinue":
                    // The window runs from the fighter's second step, after a blow and before the next one.
                    if (e.Time <= Step + Eps) Bad("opens a combo window before its second step");
                    if (on) Bad("opens a combo window while its volume is on");
                    if (!hitSinceWindow) Bad("opens a combo window with no blow before it");
                    if (windowOpen) Bad("opens two combo windows without a blow between");
                    hitSinceWindow = false;
                    windowOpen = true;
                    break;
                case "doSpawn":
                    int i = e.Arg.AsInt(-1);
                    if (i < 0 || i >= Spawn.Count) Bad("spawns entry " + i + " of a list of " + Spawn.Count);
                    else if (!Templates.Has(Spawn[i])) Bad("spawns " + Spawn[i] + ", which is no template");
                    break;
                case "setLaunch":
                case "setRebound":
                    var follow = e.Arg.AsString();
                    if (follow.Length == 0 || !set.Has(follow)) Bad(e.Function + " names " + follow + ", which is no clip");
                    else if (!IsMove(follow)) Bad(e.Function + " names " + follow + ", which is not a move");
                    break;
            }
        }
        if (on) Bad("leaves its volume on");
        // A mounted attack's last window starts it over; on foot a window after the finisher would do the same by mistake.
        if (windowOpen && n != "mountAttack") Bad("opens a combo window with no blow after it");
        if (attacks && windows == 0) Bad("is an attack without a blow");
        if (ComboName.IsMatch(n) && n != "attackB" && !evs.Any(e => e.Function == "onComboContinue")) Bad("is a combo without a window");
        var lastOff = evs.LastOrDefault(e => e.Function == HitVolumeSwitch.OffEvent);
        if (lastOff.Function != null && lastOff.Time > clip.Length - Step + Eps) Bad("switches its volume off only at its end");
    }
}

public class ClipContractTests
{
    static readonly string[] Characters = { "Julius", "Duve", "Voriruda", "Bishop", "Shishima", "Penrose", "Roland" };

    /// <summary>The clips the character screens can select with talents, on top of the base moves.</summary>
    static readonly string[] Variants =
        { "attack", "attack1", "attackB", "upper1", "upper2", "launch", "rebound", "back", "volley", "skillX", "skillX1",
          "skillY", "skillY1", "super", "super1", "super2", "jump", "jump1", "flip", "jumpX", "jumpX1", "clearing", "land", "wake" };

    static IEnumerable<FighterEntry> Ours => FighterTemplates.Entries.Where(e =>
        e.Family == "players" || (e.Name.StartsWith("enemy", StringComparison.Ordinal) && e.Name.EndsWith("Dark", StringComparison.Ordinal)));

    // The clips as the templates build them; drawn in one plain look, since only their timing is checked.
    static readonly FighterLook plain = new() { Name = "clipCheck" };

    static AnimationClipSet ClipsOf(FighterEntry e) => FighterClips.Build(plain, e.Clips);

    [Fact]
    public void The_player_characters_and_their_dark_copies_keep_the_timing_contract()
    {
        TestWorld.Boot();
        var complaints = new List<string>();
        int checkedCount = 0;
        foreach (var e in Ours)
        {
            var set = ClipsOf(e);
            var check = new ClipContract { Hits = true, HeldBlock = true, Spawn = e.Spawn };
            foreach (var c in check.Check(set)) complaints.Add(e.Name + "/" + c);
            checkedCount++;
        }
        Assert.True(checkedCount >= 31, "only " + checkedCount + " templates checked");
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
    }

    [Fact]
    public void Every_fighter_ends_its_moves_by_clip_and_leaves_held_and_scrubbed_poses_alone()
    {
        TestWorld.Boot();
        var complaints = new List<string>();
        foreach (var e in FighterTemplates.Entries.Where(e => e.Component == FighterComponent.Player))
            foreach (var c in new ClipContract { PlaysHurtThrough = e.Name == "scarecrowDummy" }.Check(ClipsOf(e))) complaints.Add(e.Name + "/" + c);
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
    }

    [Fact]
    public void Every_character_has_every_move_its_talents_can_pick()
    {
        TestWorld.Boot();
        foreach (var c in Characters)
        foreach (var name in new[] { "char" + c, "enemy" + c + "Dark" })
        {
            Assert.True(FighterTemplates.TryGet(name, out var e), name);
            var set = ClipsOf(e);
            foreach (var v in Variants) Assert.True(set.Has(v), name + " has no " + v);
        }
    }

    static AnimationClip Clip(string name, float length, bool loop, params (float t, string fn, object? arg)[] evs)
    {
        var list = evs.Select(e => new AnimEvent(e.t, e.fn, e.arg switch
        {
            int i => AnimEventArg.Of(i),
            float f => AnimEventArg.Of(f),
            string s => AnimEventArg.Of(s),
            _ => AnimEventArg.None,
        })).ToList();
        return new AnimationClip(name, new[] { new AnimFrame(null, length) }, loop, list, length);
    }

    public static IEnumerable<object[]> BrokenClips()
    {
        yield return new object[] { Clip("attackB", 0.4f, false, (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null)), "does not end" };
        yield return new object[] { Clip("skillX", 0.4f, true, (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)), "loops" };
        yield return new object[] { Clip("back", 0.4f, false, (0.1f, "onAnimComplete", null), (0.2f, "hitBoxOn", null), (0.3f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)), "one onAnimComplete" };
        yield return new object[] { Clip("walk", 0.4f, true, (0.4f, "onCycleComplete", null)), "held by its state" };
        yield return new object[] { Clip("jump", 0.4f, false, (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)), "held by its state" };
        yield return new object[] { Clip("hurt", 1f, false, (0.5f, "setDamage", 1f)), "scrubbed" };
        yield return new object[] { Clip("ground", 0.3f, false, (0.3f, "onAnimComplete", null)), "ground punch but does not loop" };
        yield return new object[] { Clip("ground", 0.3f, true, (0.3f, "onCycleComplete", null)), "ground punch without a blow" };
        yield return new object[] { Clip("ground", 0.3f, true, (0.15f, "OnGroundPunch", 0.5f), (0.3f, "onAnimComplete", null)), "one onCycleComplete" };
        yield return new object[] { Clip("upper1", 0.4f, false, (0.1f, "hitBoxOn", null), (0.4f, "onAnimComplete", null)), "leaves its volume on" };
        yield return new object[] { Clip("upper1", 0.4f, false, (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOn", null), (0.3f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)), "on twice" };
        yield return new object[] { Clip("volley", 0.4f, false, (0.4f, "onAnimComplete", null)), "without a blow" };
        yield return new object[] { Clip("attack", 0.4f, false, (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)), "without a window" };
        yield return new object[] { Clip("attack", 0.4f, false, (0.02f, "onComboContinue", null), (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)), "second step" };
        yield return new object[] { Clip("attack", 0.4f, false, (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.3f, "onComboContinue", null), (0.4f, "onAnimComplete", null)), "no blow after it" };
        yield return new object[] { Clip("skillY", 0.4f, false, (0.05f, "doSpawn", 7), (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)), "spawns entry 7" };
        yield return new object[] { Clip("upper2", 0.4f, false, (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.25f, "setLaunch", "launch9"), (0.4f, "onAnimComplete", null)), "no clip" };
        yield return new object[] { Clip("super", 0.4f, false, (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.3f, "explode", null), (0.4f, "onAnimComplete", null)), "unknown explode" };
        yield return new object[] { Clip("super", 0.4f, false, (0.1f, "hitBoxOn", null), (0.4f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)), "only at its end" };
        yield return new object[] { Clip("attack", 0.4f, false, (0.02f, "setGrab", "grab"), (0.04f, "hitBoxOn", null), (0.06f, "hitBoxOff", null), (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.22f, "setGrab", ""), (0.3f, "onComboContinue", null), (0.32f, "hitBoxOn", null), (0.36f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)), "more than one blow" };
        yield return new object[] { Clip("attack", 0.4f, false, (0.02f, "setGrab", "grab9"), (0.04f, "hitBoxOn", null), (0.06f, "hitBoxOff", null), (0.1f, "onComboContinue", null), (0.12f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)), "leaves its grab open" };
        yield return new object[] { Clip("attack", 0.4f, false, (0.02f, "setGrab", "grab9"), (0.04f, "hitBoxOn", null), (0.06f, "hitBoxOff", null), (0.07f, "setGrab", ""), (0.1f, "onComboContinue", null), (0.12f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)), "grab9, which is no clip" };
        yield return new object[] { Clip("carryGuy1", 0.3f, false, (0.1f, "deductVictim", 0.4f), (0.3f, "onAnimComplete", null)), "one onKneeWait" };
        yield return new object[] { Clip("carryGuy2", 0.3f, false, (0.1f, "releaseVictim", null), (0.3f, "onKneeWait", null)), "one onAnimComplete" };
    }

    [Fact]
    public void The_check_refuses_a_grab_clip_that_never_throws_and_a_carry_grab_without_its_clips()
    {
        TestWorld.Boot();
        var set = new AnimationClipSet();
        set.Add(Clip("attack", 0.4f, false, (0.02f, "setGrab", "grab"), (0.02f, "hitBoxOn", null), (0.04f, "hitBoxOff", null), (0.04f, "setGrab", ""), (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.3f, "onComboContinue", null), (0.32f, "hitBoxOn", null), (0.36f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)));
        set.Add(Clip("attack1", 0.4f, false, (0.02f, "setGrab", "carryGuy0"), (0.02f, "hitBoxOn", null), (0.04f, "hitBoxOff", null), (0.04f, "setGrab", ""), (0.1f, "hitBoxOn", null), (0.2f, "hitBoxOff", null), (0.3f, "onComboContinue", null), (0.32f, "hitBoxOn", null), (0.36f, "hitBoxOff", null), (0.4f, "onAnimComplete", null)));
        set.Add(Clip("grab", 0.5f, false, (0.2f, "deductVictim", 0.5f), (0.5f, "onAnimComplete", null)));
        var found = new ClipContract().Check(set);
        Assert.Contains(found, c => c.Contains("grab: is a grab that throws its victim 0 times", StringComparison.Ordinal));
        Assert.Contains(found, c => c.Contains("starts a carry without carryGuy1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_mounts_keep_the_timing_their_riders_rely_on()
    {
        TestWorld.Boot();
        var complaints = new List<string>();
        var mounts = FighterTemplates.Entries.Where(e => e.Component == FighterComponent.Mount).ToList();
        Assert.NotEmpty(mounts);
        foreach (var e in mounts)
            foreach (var c in new ClipContract { Mount = true }.Check(ClipsOf(e))) complaints.Add(e.Name + "/" + c);
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
    }

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void The_check_refuses_a_clip_that_breaks_the_contract(AnimationClip clip, string complaint)
    {
        TestWorld.Boot();
        var set = new AnimationClipSet();
        set.Add(clip);
        var found = new ClipContract { Hits = true, HeldBlock = true, Spawn = new[] { "fxHit0" } }.Check(set);
        Assert.Contains(found, c => c.Contains(complaint, StringComparison.Ordinal));
    }
}
