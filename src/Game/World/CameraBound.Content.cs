using System.Globalization;

namespace Corvath.World;

/// <summary>
/// Camera areas ("cameraBound": props enemiesLeft, clipZ, teleportDelay, camDist, offsetY) and camera zones
/// ("cameraZone": props offsetX, offsetY, dist, objSwap, with a child "dir") in stage files.
/// </summary>
[RegistersContent]
internal static class CameraAreaContent
{
    public const string AreaKind = "cameraBound";
    public const string ZoneKind = "cameraZone";

    internal static void Register()
    {
        StageData.RegisterKind(AreaKind, BuildArea);
        StageData.RegisterKind(ZoneKind, BuildZone);
    }

    static void BuildArea(SceneObject o, StageObjectData d)
    {
        // The stage's areas steer the game camera; it comes up with the first of them.
        FollowCam.Ensure();
        var props = o.GetComponent<StageProps>();
        var scene = o.Scene;
        // Set up only once the values below are in, even when built outside a template.
        scene.BeginBuild();
        try
        {
            var area = o.AddComponent<CameraBound>();
            if (props == null) return;
            area.enemiesLeft = Count(props, "enemiesLeft", o.Name);
            area.clipZ = Count(props, "clipZ", o.Name);
            area.teleportDelay = Count(props, "teleportDelay", o.Name);
            area.camDist = Number(props, "camDist", o.Name, allowNegative: false);
            area.offsetY = Number(props, "offsetY", o.Name, allowNegative: true);
        }
        finally { scene.EndBuild(); }
    }

    static void BuildZone(SceneObject o, StageObjectData d)
    {
        FollowCam.Ensure();
        var props = o.GetComponent<StageProps>();
        var scene = o.Scene;
        scene.BeginBuild();
        try
        {
            var zone = o.AddComponent<AreaCamera>();
            if (props == null) return;
            zone.offsetX = Number(props, "offsetX", o.Name, allowNegative: true);
            zone.offsetY = Number(props, "offsetY", o.Name, allowNegative: true);
            zone.dist = Number(props, "dist", o.Name, allowNegative: false);
            var swap = props.Get("objSwap");
            zone.objSwapName = string.IsNullOrWhiteSpace(swap) ? null : swap;
        }
        finally { scene.EndBuild(); }
    }

    static int Count(StageProps props, string key, string where)
    {
        var text = props.Get(key);
        if (text == null) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0) return v;
        Log.Dev("camera area " + where + ": " + key + " must be a whole number of 0 or more, not " + text);
        return 0;
    }

    static float Number(StageProps props, string key, string where, bool allowNegative)
    {
        var text = props.Get(key);
        if (text == null) return 0f;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && (allowNegative || v >= 0)) return v;
        Log.Dev("camera " + where + ": " + key + " must be " + (allowNegative ? "a number" : "a number of 0 or more") + ", not " + text);
        return 0f;
    }
}
