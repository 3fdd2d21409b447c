using System.Globalization;

namespace Corvath.World;

/// <summary>
/// How a stage file marks its placed enemies: "dormant" (props offsetX, waitFrame, rangeY, isVertical,
/// towardRight), "distant" (waitNumber, waitSec, waitObj: the name of an enemy under the same parent) and
/// "extra" (minDiffID, maxDiffID, extraPlayerRatio, extraPlayerBase). A dormant enemy may carry the extra
/// props too. The values go in before the components wake.
/// </summary>
[RegistersContent]
internal static class PlacedEnemyContent
{
    public const string DormantKind = "dormant";
    public const string DistantKind = "distant";
    public const string ExtraKind = "extra";
    static readonly string[] ExtraKeys = { "minDiffID", "maxDiffID", "extraPlayerRatio", "extraPlayerBase" };

    internal static void Register()
    {
        StageData.RegisterKind(DormantKind, BuildDormant);
        StageData.RegisterKind(DistantKind, BuildDistant);
        StageData.RegisterKind(ExtraKind, (o, _) => Build(o, props => BuildExtra(o, props)));
    }

    static void BuildDormant(SceneObject o, StageObjectData d) => Build(o, props =>
    {
        // First, so that it notes the scale before a hidden enemy is shrunk to zero width.
        if (HasExtraProps(props)) BuildExtra(o, props);
        var far = o.AddComponent<AIFarStory>();
        if (props == null) return;
        far.offsetX = Number(props, "offsetX", o.Name);
        far.waitFrame = Count(props, "waitFrame", o.Name);
        far.rangeY = Count(props, "rangeY", o.Name);
        far.isVertical = props.GetBool("isVertical", false);
        far.towardRight = props.GetBool("towardRight", false);
    });

    static void BuildDistant(SceneObject o, StageObjectData d) => Build(o, props =>
    {
        var far = o.AddComponent<AIFar>();
        if (props == null) return;
        far.waitNumber = Count(props, "waitNumber", o.Name);
        far.waitSec = Count(props, "waitSec", o.Name);
        far.waitObjName = props.Get("waitObj");
    });

    static bool HasExtraProps(StageProps? props)
    {
        if (props == null) return false;
        foreach (var k in ExtraKeys) if (props.Get(k) != null) return true;
        return false;
    }

    // The stage's own build block holds the components' waking until every value is in; outside one, a block of its own.
    static void Build(SceneObject o, Action<StageProps?> add)
    {
        var scene = o.Scene;
        scene.BeginBuild();
        try { add(o.GetComponent<StageProps>()); }
        finally { scene.EndBuild(); }
    }

    static ExtraSpawner BuildExtra(SceneObject o, StageProps? props)
    {
        var extra = o.AddComponent<ExtraSpawner>();
        if (props == null) return extra;
        extra.minDiffID = Count(props, "minDiffID", o.Name, extra.minDiffID);
        extra.maxDiffID = Count(props, "maxDiffID", o.Name, extra.maxDiffID);
        extra.extraPlayerRatio = Number(props, "extraPlayerRatio", o.Name);
        extra.extraPlayerBase = Number(props, "extraPlayerBase", o.Name);
        return extra;
    }

    static int Count(StageProps props, string key, string where, int fallback = 0)
    {
        var text = props.Get(key);
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0) return v;
        Log.Dev("placed enemy " + where + ": " + key + " must be a whole number of 0 or more, not " + text);
        return fallback;
    }

    static float Number(StageProps props, string key, string where)
    {
        var text = props.Get(key);
        if (text == null) return 0f;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0) return v;
        Log.Dev("placed enemy " + where + ": " + key + " must be a number of 0 or more, not " + text);
        return 0f;
    }
}
