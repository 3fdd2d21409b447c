using System.Globalization;

namespace Corvath.World;

/// <summary>
/// A placed enemy that is present only on some difficulties and that brings copies of itself for a larger
/// party: when it wakes, it adds ⌈base + ratio × extra players⌉ copies beside it, one unit apart to the right.
/// Each peer wakes it by its own camera, some before a player joins and some after, so a woken enemy adds the
/// copies a grown party is owed: every peer ends with the count of the party it now has, with the same ids.
/// </summary>
public sealed class ExtraSpawner : Component, IAwake, IStart, IFixedStep
{
    public const string CopySuffix = "extra";
    /// <summary>What a copy's name carries before its set-up cleans it, so the copy never copies itself.</summary>
    public const string CopyMark = "(Clone)" + CopySuffix;

    public int minDiffID;
    public int maxDiffID = 3;
    public float extraPlayerRatio;
    public float extraPlayerBase;
    public Vector3 startScale;
    /// <summary>Made by another spawner's wake, not placed with the stage.</summary>
    public bool isCopy;
    // Copies of the last wake made so far.
    int made;
    bool woken;
    // Where the enemy woke: later copies line up from there, whatever the enemy did since.
    Vector3 wakePos;
    Quaternion wakeRotation;
    // The dormancy the copies of a dormant enemy carry (and shed at once), with its offset; negative for none.
    float farOffsetX = -1;

    public void Awake() => startScale = Transform.LocalScale;

    // The object first becomes active: outside its difficulties the enemy is not there at all.
    public void Start()
    {
        int d = Global.diffID;
        if (d > maxDiffID || d < minDiffID) Object.SetActive(false);
        wakeLine(CopyCount(extraPlayerRatio, extraPlayerBase));
    }

    // The wake's log line, built with the enemy for the party it sees then rather than as it wakes.
    string? line, lineName;
    float lineCount;

    string wakeLine(float count)
    {
        if (line == null || count != lineCount || !ReferenceEquals(lineName, Object.Name))
        {
            lineCount = count;
            lineName = Object.Name;
            line = "count=" + count.ToString(CultureInfo.InvariantCulture) + " " + Object.Name;
        }
        return line;
    }

    /// <summary>The copies for the players beyond the first (none from a copy).</summary>
    public static float CopyCount(float ratio, float baseCount) => baseCount + ratio * Global.ExtraPlayerCount();

    /// <summary>Adds the party's copies; called when the enemy wakes.</summary>
    public void OnTurnOn()
    {
        if (isCopy || Object.Name.EndsWith(CopySuffix, StringComparison.Ordinal)) return;
        var far = Object.GetComponent<AIFarStory>();
        farOffsetX = far != null ? far.offsetX : -1;
        if (far != null) Object.Scene.Destroy(far);
        // Each wake brings a set of its own, as the party now stands.
        woken = true;
        made = 0;
        wakePos = Transform.Position;
        wakeRotation = Transform.Rotation;
        float count = CopyCount(extraPlayerRatio, extraPlayerBase);
        Log.Dev(wakeLine(count));
        addCopies(count);
        Transform.LocalScale = startScale;
    }

    // A player who joins after the wake is owed the copies a peer waking now would make.
    public void FixedStep()
    {
        if (!woken) return;
        float count = CopyCount(extraPlayerRatio, extraPlayerBase);
        if (made < count) addCopies(count);
    }

    // Copies made+1 up to ⌈count⌉, each at its own place right of the wake point, so each builds the same id on every peer.
    void addCopies(float count)
    {
        var fighter = Object.GetComponent<GameObj>();
        string id = fighter?.objectID ?? "";
        if (fighter != null) fighter.objectID = "";
        var template = Object.Tag;
        var right = Vector3.UnitX;
        for (int i = made + 1; i - 1 < count; i++)
        {
            // One try per count: a template that cannot be made is not tried again each step.
            made = i;
            if (string.IsNullOrEmpty(template) || !Templates.Has(template)) break;
            var copy = Templates.Spawn(template, wakePos + right * i, wakeRotation, Object.Parent, Object.Scene);
            if (copy == null) break;
            copy.Name = Object.Name + CopyMark;
            copy.Transform.LocalScale = startScale;
            var spawner = copy.AddComponent<ExtraSpawner>();
            spawner.isCopy = true;
            spawner.minDiffID = minDiffID;
            spawner.maxDiffID = maxDiffID;
            if (farOffsetX < 0) continue;
            // A copy of a dormant enemy is woken at once, as the enemy itself was.
            var copyFar = copy.AddComponent<AIFarStory>();
            copyFar.offsetX = farOffsetX;
            copyFar.turnOnObj();
        }
        made = Math.Max(made, (int)MathF.Ceiling(count));
        if (fighter != null) fighter.objectID = id;
    }
}
