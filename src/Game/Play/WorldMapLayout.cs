using System.Globalization;
using System.Text.Json;

namespace Corvath.Play;

/// <summary>
/// The world map's land as data (Content/WorldMap/worldmap.json): the coast, rivers and lakes that bound the
/// regions, the grounds, hills, forests and peaks that only look, each stage's dot with the place drawn there,
/// and the roads between dots with the stage whose blocker closes each road's bridge. Points are (x, z) in
/// map units. Read at the start like every shipped file: one that does not read whole, or lacks the dot or the
/// road of a stage the map leads to, stops the start naming it.
/// </summary>
public sealed class WorldMapLayout
{
    public const string Folder = "WorldMap", FileName = "worldmap.json";
    /// <summary>Width of a road, and of the gap its bridge leaves in a river.</summary>
    public const float RoadWidth = 1.1f, BridgeGap = 2.4f;
    /// <summary>A place stands this far north of its dot unless the layout puts it elsewhere, so the dot stays clear in front of it.</summary>
    public const float PlaceBehind = 1.4f;

    /// <summary>A stage's dot, the kind of place drawn there and the point the place stands on.</summary>
    public sealed record Dot(int Stage, Vector2 At, string Place, Vector2 PlaceAt);
    public sealed record Road(int From, int To, Vector2[] Path, int Gate);
    public sealed record River(float Width, Vector2[] Path);
    public sealed record Patch(string Type, Vector2 At, Vector2 Radius);
    public sealed record Hill(Vector2 At, float Size);
    public sealed record Forest(string Kind, Vector2 At, Vector2 Radius, int Trees);
    /// <summary>Where a road crosses a river: the point, the river's direction there, its width, and the gate that closes the road (0: none).</summary>
    public readonly record struct Bridge(Vector2 At, Vector2 Along, float Width, int Gate, int River, int Segment);

    /// <summary>A digest of the file the layout was read from: its painted ground is kept on disk under it.</summary>
    public string Digest { get; private init; } = "";
    public float North { get; private init; }
    public Vector2[] Coast { get; private init; } = [];
    public River[] Rivers { get; private init; } = [];
    public Patch[] Lakes { get; private init; } = [];
    public Patch[] Grounds { get; private init; } = [];
    public Hill[] Hills { get; private init; } = [];
    public Forest[] Forests { get; private init; } = [];
    public float MountainsFrom { get; private init; }
    public float MountainsTo { get; private init; }
    public float MountainStep { get; private init; } = 6f;
    public Vector2 Snow { get; private init; }
    public Dot[] Dots { get; private init; } = [];
    public Road[] Roads { get; private init; } = [];
    public Bridge[] Bridges { get; private init; } = [];

    static WorldMapLayout? shipped;
    static string? shippedDir;

    /// <summary>The stages the map leads to: the story's, the arena and the siege. Each needs its dot and a road to it.</summary>
    public static IEnumerable<int> MapStages => StageData.StoryStages.Append(UIGame.ArenaStage).Append(UIGame.SiegeStage);

    /// <summary>The shipped layout, read once per run (again from another content folder).</summary>
    public static WorldMapLayout Shipped
    {
        get
        {
            var dir = ContentRegistry.ContentDir;
            if (shipped != null && ReferenceEquals(shippedDir, dir)) return shipped;
            var path = Path.Combine(dir, Folder, FileName);
            var layout = ContentFiles.ReadJson(path, (string text, string _, List<string> _, out WorldMapLayout? read, out string why) =>
                TryParse(text, out read, out why));
            foreach (int stage in MapStages)
            {
                var n = stage.ToString(CultureInfo.InvariantCulture);
                if (layout!.DotOf(stage) == null) throw ContentFiles.Damaged(path, "has no dot for stage " + n);
                if (Array.FindIndex(layout.Roads, r => r.To == stage) < 0) throw ContentFiles.Damaged(path, "has no road to stage " + n);
            }
            shippedDir = dir;
            return shipped = layout!;
        }
    }

    /// <summary>The dot of a stage, or null.</summary>
    public Dot? DotOf(int stage)
    {
        foreach (var d in Dots) if (d.Stage == stage) return d;
        return null;
    }

    /// <summary>Reads a layout; on any fault nothing is returned and <paramref name="error"/> says what. Never throws.</summary>
    public static bool TryParse(string json, out WorldMapLayout? layout, out string error)
    {
        layout = null;
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json ?? "", OutsideData.Content);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
            float north = Number(root, "north", 0f);
            if (!Points(root, "coast", out var coast, out error)) return false;
            var rivers = new List<River>();
            foreach (var r in List(root, "rivers"))
            {
                if (!Points(r, "path", out var path, out error) || path.Length < 2) { error = "a river needs a path of two points or more"; return false; }
                rivers.Add(new River(Number(r, "width", 1.5f), path));
            }
            var lakes = Patches(root, "lakes");
            var grounds = Patches(root, "grounds");
            var hills = List(root, "hills").Select(h => new Hill(Point(h, "at"), Number(h, "size", 3f))).ToArray();
            var forests = List(root, "forests").Select(f => new Forest(Text(f, "kind", "leaf"), Point(f, "at"), Point(f, "radius"), (int)Number(f, "trees", 6))).ToArray();
            float mFrom = 0, mTo = 0, mStep = 6;
            var snow = Vector2.Zero;
            if (root.TryGetProperty("mountains", out var m))
            {
                if (m.ValueKind != JsonValueKind.Object) throw new BadValue("mountains is not an object");
                mFrom = Number(m, "from", 0);
                mTo = Number(m, "to", 0);
                mStep = Math.Max(1f, Number(m, "step", 6));
                snow = Point(m, "snow");
            }
            var dots = new List<Dot>();
            foreach (var d in List(root, "dots"))
            {
                int stage = (int)Number(d, "stage", 0);
                if (stage <= 0 || stage >= Global.MAX_STAGE_ID) { error = "a dot's stage must be 1 to " + (Global.MAX_STAGE_ID - 1).ToString(CultureInfo.InvariantCulture); return false; }
                if (dots.Any(o => o.Stage == stage)) { error = "two dots for stage " + stage.ToString(CultureInfo.InvariantCulture); return false; }
                if (!d.TryGetProperty("at", out _)) { error = "the dot of stage " + stage.ToString(CultureInfo.InvariantCulture) + " has no \"at\""; return false; }
                var at = Point(d, "at");
                var placeAt = d.TryGetProperty("placeAt", out _) ? Point(d, "placeAt") : at + new Vector2(0, PlaceBehind);
                dots.Add(new Dot(stage, at, Text(d, "place", ""), placeAt));
            }
            var start = new Vector2(Global.DefaultMapPos.X, Global.DefaultMapPos.Z);
            var roads = new List<Road>();
            foreach (var r in List(root, "roads"))
            {
                int from = (int)Number(r, "from", 0), to = (int)Number(r, "to", 0);
                var a = from == 0 ? start : dots.Find(d => d.Stage == from)?.At;
                var b = dots.Find(d => d.Stage == to)?.At;
                if (a == null || b == null) { error = "a road from " + from.ToString(CultureInfo.InvariantCulture) + " to " + to.ToString(CultureInfo.InvariantCulture) + " joins a stage without a dot"; return false; }
                if (!Points(r, "via", out var via, out error)) return false;
                var path = new List<Vector2> { a.Value };
                path.AddRange(via);
                path.Add(b.Value);
                roads.Add(new Road(from, to, path.ToArray(), (int)Number(r, "gate", 0)));
            }
            var riverArr = rivers.ToArray();
            var roadArr = roads.ToArray();
            layout = new WorldMapLayout
            {
                Digest = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(json ?? ""))),
                North = north, Coast = coast, Rivers = riverArr, Lakes = lakes, Grounds = grounds, Hills = hills, Forests = forests,
                MountainsFrom = mFrom, MountainsTo = mTo, MountainStep = mStep, Snow = snow, Dots = dots.ToArray(), Roads = roadArr,
                Bridges = FindBridges(roadArr, riverArr),
                Ring = coast.Length < 2 ? [] : [.. coast, new Vector2(coast[^1].X, north + 1000), new Vector2(coast[0].X, north + 1000)],
            };
            return true;
        }
        catch (BadValue e)
        {
            error = e.Message;
            return false;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            error = "not valid JSON: " + e.Message;
            return false;
        }
    }

    // A value written where the layout wants another kind: the file does not read whole.
    sealed class BadValue(string message) : Exception(message);

    // Every crossing of a road with a river. A road's gate stands on each of its bridges, so no bridge of a
    // closed road leads round the gate.
    static Bridge[] FindBridges(Road[] roads, River[] rivers)
    {
        var list = new List<Bridge>();
        foreach (var road in roads)
            for (int s = 0; s + 1 < road.Path.Length; s++)
                for (int ri = 0; ri < rivers.Length; ri++)
                {
                    var path = rivers[ri].Path;
                    for (int k = 0; k + 1 < path.Length; k++)
                        if (Cross(road.Path[s], road.Path[s + 1], path[k], path[k + 1], out _, out var at))
                            list.Add(new Bridge(at, Vector2.Normalize(path[k + 1] - path[k]), rivers[ri].Width, road.Gate, ri, k));
                }
        return list.ToArray();
    }

    /// <summary>Whether segments ab and cd cross; t is the share of ab up to the crossing.</summary>
    public static bool Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out float t, out Vector2 at)
    {
        var r = b - a;
        var s = d - c;
        float den = r.X * s.Y - r.Y * s.X;
        t = 0;
        at = default;
        if (MathF.Abs(den) < 1e-6f) return false;
        var q = c - a;
        t = (q.X * s.Y - q.Y * s.X) / den;
        float u = (q.X * r.Y - q.Y * r.X) / den;
        if (t < 0 || t > 1 || u < 0 || u > 1) return false;
        at = a + r * t;
        return true;
    }

    /// <summary>Distance from p to the segment ab.</summary>
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The land's outline: the coast, closed far to the north of the map.</summary>
    public Vector2[] Ring { get; private init; } = [];

    /// <summary>Whether a point lies on land (inside the coast).</summary>
    public bool OnLand(Vector2 p)
    {
        var ring = Ring;
        if (ring.Length < 3) return true;
        bool inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            var a = ring[i];
            var b = ring[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    // A list of objects; absent, an empty one. Anything else in its place, or in it, does not read.
    static JsonElement[] List(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var l)) return [];
        if (l.ValueKind != JsonValueKind.Array) throw new BadValue(name + " is not a list");
        var items = l.EnumerateArray().ToArray();
        if (Array.FindIndex(items, x => x.ValueKind != JsonValueKind.Object) >= 0) throw new BadValue(name + " holds something that is not an object");
        return items;
    }

    static Patch[] Patches(JsonElement e, string name) =>
        List(e, name).Select(p => new Patch(Text(p, "type", ""), Point(p, "at"), Point(p, "radius"))).ToArray();

    static float Number(JsonElement e, string name, float fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw new BadValue(name + " is not a number");
        return f;
    }

    static string Text(JsonElement e, string name, string fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw new BadValue(name + " is not a text");
        return v.GetString() ?? fallback;
    }

    static Vector2 Point(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return Vector2.Zero;
        if (!TryPoint(v, out var p)) throw new BadValue(name + " is not a point [x, z]");
        return p;
    }

    static bool TryPoint(JsonElement v, out Vector2 p)
    {
        p = default;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) return false;
        var a = v[0];
        var b = v[1];
        if (a.ValueKind != JsonValueKind.Number || b.ValueKind != JsonValueKind.Number) return false;
        p = new Vector2(a.GetSingle(), b.GetSingle());
        return float.IsFinite(p.X) && float.IsFinite(p.Y);
    }

    static bool Points(JsonElement e, string name, out Vector2[] points, out string error)
    {
        error = "";
        points = [];
        if (!e.TryGetProperty(name, out var l)) return true;
        if (l.ValueKind != JsonValueKind.Array) { error = name + " is not a list of points"; return false; }
        var list = new List<Vector2>();
        foreach (var v in l.EnumerateArray())
        {
            if (!TryPoint(v, out var p)) { error = name + " holds something that is not a point [x, z]"; return false; }
            list.Add(p);
        }
        points = list.ToArray();
        return true;
    }
}
