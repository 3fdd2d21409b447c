using System.Globalization;

namespace Corvath.World;

/// <summary>
/// Waypoints in stage files: objects of kind "waypoint" with optional props "links" (names of other
/// waypoints of the stage, comma-separated), "randomRange", "addDist" and "needsSee".
/// </summary>
[RegistersContent]
internal static class WaypointContent
{
    public const string Kind = "waypoint";

    internal static void Register() => StageData.RegisterKind(Kind, Build);

    static void Build(SceneObject o, StageObjectData d)
    {
        var node = o.AddComponent<AIPath>();
        var props = o.GetComponent<StageProps>();
        if (props != null)
        {
            node.randomRange = ReadFloat(props, "randomRange", o.Name);
            node.addDist = ReadFloat(props, "addDist", o.Name);
            var see = props.Get("needsSee");
            if (see != null && see != "true" && see != "false") Log.Dev("waypoint " + o.Name + ": needsSee must be true or false");
            node.needsSee = see == "true";
            node.manualLinkNames = ReadLinks(props.Get("links"));
        }
        // Registered in file order; the links are joined once the whole stage exists.
        node.create();
    }

    static float ReadFloat(StageProps props, string key, string where)
    {
        var text = props.Get(key);
        if (text == null) return 0f;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0) return v;
        Log.Dev("waypoint " + where + ": " + key + " must be a number of 0 or more, not " + text);
        return 0f;
    }

    static string[] ReadLinks(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<string>();
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return parts;
    }
}
