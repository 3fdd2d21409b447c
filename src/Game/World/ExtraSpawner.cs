using System.Globalization;

namespace Corvath.World;

/// <summary>
/// A placed enemy that is present only on some difficulties and that brings copies of itself for a larger
/// party: when it wakes, it adds ⌈base + ratio × extra players⌉ copies beside it, one unit apart to the right.
/// </summary>
public sealed class ExtraSpawner : Component, IAwake, IStart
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

    public void Awake() => startScale = Transform.LocalScale;

    // The object first becomes active: outside its difficulties the enemy is not there at all.
    public void Start()
    {
        int d = Global.diffID;
        if (d > maxDiffID || d < minDiffID) Object.SetActive(false);
    }

    /// <summary>The copies for the players beyond the first (none from a copy).</summary>
    public static float CopyCount(float ratio, float baseCount) => baseCount + ratio * Global.ExtraPlayerCount();

    /// <summary>Adds the party's copies; called when the enemy wakes.</summary>
    public void OnTurnOn()
    {
        if (isCopy || Object.Name.EndsWith(CopySuffix, StringComparison.Ordinal)) return;
        var far = Object.GetComponent<AIFarStory>();
        if (far != null) Object.Scene.Destroy(far);
        float count = CopyCount(extraPlayerRatio, extraPlayerBase);
        Log.Dev("count=" + count.ToString(CultureInfo.InvariantCulture) + " " + Object.Name);
        var fighter = Object.GetComponent<GameObj>();
        string id = fighter?.objectID ?? "";
        if (fighter != null) fighter.objectID = "";
        var template = Object.Tag;
        var right = Vector3.UnitX;
        for (int i = 1; i - 1 < count; i++)
        {
            if (string.IsNullOrEmpty(template) || !Templates.Has(template)) break;
            var copy = Templates.Spawn(template, Transform.Position + right * i, Transform.Rotation, Object.Parent, Object.Scene);
            if (copy == null) break;
            copy.Name = Object.Name + CopyMark;
            copy.Transform.LocalScale = startScale;
            var spawner = copy.AddComponent<ExtraSpawner>();
            spawner.isCopy = true;
            spawner.minDiffID = minDiffID;
            spawner.maxDiffID = maxDiffID;
            if (far == null) continue;
            // A copy of a dormant enemy is woken at once, as the enemy itself was.
            var copyFar = copy.AddComponent<AIFarStory>();
            copyFar.offsetX = far.offsetX;
            copyFar.turnOnObj();
        }
        Transform.LocalScale = startScale;
        if (fighter != null) fighter.objectID = id;
    }
}
