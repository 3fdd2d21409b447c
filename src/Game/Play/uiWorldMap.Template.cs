using System.Globalization;

namespace Corvath.Play;

// The look of the world map: the land of the layout (Content/WorldMap) painted on the ground, the places of
// the stages standing at their dots, forests, hills and the peaks of the north, the walls of coast, rivers
// and lakes that keep the avatar to the land, a gate on each bridge beyond a stage not cleared yet, the map
// camera, and the overlay with the banner, the select and back buttons and the drag stick's parts.
public sealed partial class uiWorldMap
{
    public const int SortOrder = 0;
    /// <summary>The map camera draws over the game camera while the map is up.</summary>
    public const float CameraDepth = 10f;
    public static readonly Vector3 CameraOffset = new(0, 21f, -17f);
    public const float CameraPitch = 52f;
    /// <summary>How high the invisible walls stand, and how thick the coast's are.</summary>
    const float WallHeight = 3f, CoastWall = 3f;
    /// <summary>Nothing grows within this distance of a dot, a road or water.</summary>
    const float DotClear = 3.4f, RoadClear = 1.1f, WaterClear = 0.9f;

    static readonly ColorF Banner = new(0.06f, 0.07f, 0.12f, 0.88f);

    public static SceneObject BuildTemplate(Scene scene)
    {
        var layout = WorldMapLayout.Shipped;
        var root = MenuKit.Screen(scene, TemplateName, SortOrder, out var area);
        var world = scene.CreateObject(WorldName, root);
        BuildGround(scene, world, layout);
        BuildWalls(scene, world, layout);
        BuildScenery(scene, world, layout);
        foreach (var d in layout.Dots)
        {
            BuildDot(scene, world, d);
            Standing(scene, world, "place" + Num(d.Stage), WorldMapArt.Place(d.Place), d.PlaceAt);
        }
        BuildBlockers(scene, world, layout);
        var camObj = scene.CreateObject("mapCamera", world);
        camObj.Transform.Position = Global.DefaultMapPos + CameraOffset;
        camObj.Transform.EulerAngles = new Vector3(CameraPitch, 0, 0);
        var cam = camObj.AddComponent<Engine.Camera>();
        cam.Depth = CameraDepth;
        cam.FieldOfView = 45f;
        // Past the painted ground the view meets only the open sea.
        cam.Background = WorldMapGround.OpenSea;

        var map = root.AddComponent<uiWorldMap>();
        BuildOverlay(area, map);
        return root;
    }

    static Vector3 On(Vector2 p, float y = 0) => new(p.X, y, p.Y);

    // A picture standing on the map, turned to the camera.
    static SceneObject Standing(Scene scene, SceneObject parent, string name, Sprite sprite, Vector2 at, float scale = 1f)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = On(at);
        if (scale != 1f) o.Transform.LocalScale = new Vector3(scale, scale, scale);
        o.AddComponent<SpriteRenderer>().Sprite = sprite;
        return o;
    }

    // The painted land, laid flat under everything.
    static void BuildGround(Scene scene, SceneObject world, WorldMapLayout layout)
    {
        var o = scene.CreateObject("ground", world);
        var sprite = WorldMapGround.Paint(layout, out var origin);
        o.Transform.Position = On(origin);
        o.Transform.EulerAngles = new Vector3(90, 0, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Billboard = false;
    }

    // An invisible wall along a line, standing on the ground: as long as the line plus the overlap, as thick as asked.
    static void Wall(Scene scene, SceneObject parent, string name, Vector2 a, Vector2 b, float thick, float overlap, Vector2 shift = default)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-3f) return;
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = On((a + b) * 0.5f + shift, WallHeight * 0.5f);
        o.Transform.EulerAngles = new Vector3(0, YawOf(d), 0);
        o.AddComponent(new BoxCollider { Size = new Vector3(len + overlap, WallHeight, thick) });
    }

    /// <summary>The turn about the vertical that lays an object's x axis along a map direction.</summary>
    static float YawOf(Vector2 d) => MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;

    // The walls that keep the avatar on the land: along the north, along the coast (on the sea side), and
    // along every river and round every lake, with a gap where a road bridges a river.
    static void BuildWalls(Scene scene, SceneObject world, WorldMapLayout layout)
    {
        var edges = scene.CreateObject("edges", world);
        var (min, max) = WorldMapGround.Extent(layout);
        Wall(scene, edges, "north", new Vector2(min.X, layout.North), new Vector2(max.X, layout.North), CoastWall, 0, new Vector2(0, CoastWall * 0.5f));
        var c = layout.Coast;
        for (int i = 0; i + 1 < c.Length; i++)
        {
            var d = Vector2.Normalize(c[i + 1] - c[i]);
            // The sea lies on the right hand of the coast's run.
            var sea = new Vector2(d.Y, -d.X);
            Wall(scene, edges, "coast" + Num(i), c[i], c[i + 1], CoastWall, CoastWall, sea * (CoastWall * 0.5f));
        }
        for (int ri = 0; ri < layout.Rivers.Length; ri++)
        {
            var river = layout.Rivers[ri];
            for (int k = 0; k + 1 < river.Path.Length; k++)
            {
                var a = river.Path[k];
                var b = river.Path[k + 1];
                float len = Vector2.Distance(a, b);
                if (len < 1e-3f) continue;
                var dir = (b - a) / len;
                // The stretch overlaps its neighbours at the river's bends; every bridge near it, on it or on a
                // neighbour, cuts its gap out.
                var parts = new List<(float lo, float hi)> { (-river.Width * 0.5f, len + river.Width * 0.5f) };
                foreach (var br in layout.Bridges)
                {
                    if (br.River != ri) continue;
                    var off = br.At - a;
                    if (MathF.Abs(off.X * dir.Y - off.Y * dir.X) > WorldMapLayout.BridgeGap) continue;
                    float t = Vector2.Dot(off, dir), g0 = t - WorldMapLayout.BridgeGap * 0.5f, g1 = t + WorldMapLayout.BridgeGap * 0.5f;
                    var left = new List<(float lo, float hi)>();
                    foreach (var (lo, hi) in parts)
                    {
                        if (g1 <= lo || g0 >= hi) { left.Add((lo, hi)); continue; }
                        if (g0 > lo) left.Add((lo, g0));
                        if (g1 < hi) left.Add((g1, hi));
                    }
                    parts = left;
                }
                for (int part = 0; part < parts.Count; part++)
                    Wall(scene, edges, "river" + Num(ri) + "_" + Num(k) + "_" + Num(part), a + dir * parts[part].lo, a + dir * parts[part].hi, river.Width, 0);
            }
        }
        for (int li = 0; li < layout.Lakes.Length; li++)
        {
            var lake = layout.Lakes[li];
            // The lake in slabs one unit deep, each as wide as the water at its middle.
            for (float z = -lake.Radius.Y + 0.5f; z < lake.Radius.Y; z += 1f)
            {
                float q = z / lake.Radius.Y;
                float half = lake.Radius.X * MathF.Sqrt(MathF.Max(0, 1 - q * q));
                if (half <= 0.2f) continue;
                var at = lake.At + new Vector2(0, z);
                Wall(scene, edges, "lake" + Num(li) + "_" + Num((int)(z + lake.Radius.Y)), at - new Vector2(half, 0), at + new Vector2(half, 0), 1.05f, 0);
            }
        }
    }

    // Peaks along the north in two rows, hills, and the forests, whose trees keep off the roads, the water and the dots.
    static void BuildScenery(Scene scene, SceneObject world, WorldMapLayout layout)
    {
        var scenery = scene.CreateObject("scenery", world);
        int n = 0;
        for (float x = layout.MountainsFrom; x <= layout.MountainsTo; x += layout.MountainStep, n++)
        {
            float h1 = WorldMapGround.Hash(n, 17), h2 = WorldMapGround.Hash(n, 29);
            bool snowy = x >= layout.Snow.X && x <= layout.Snow.Y;
            Standing(scene, scenery, "peakFar" + Num(n), WorldMapArt.Mountain(n + 1, snowy || h2 > 0.7f, far: true),
                new Vector2(x + layout.MountainStep * 0.5f, layout.North + 10f + h1 * 3f), 1.3f + h2 * 0.3f);
            Standing(scene, scenery, "peak" + Num(n), WorldMapArt.Mountain(n, snowy), new Vector2(x + (h1 - 0.5f) * 2f, layout.North + 2.2f + h2 * 1.5f), 0.85f + h1 * 0.3f);
        }
        for (int i = 0; i < layout.Hills.Length; i++)
            Standing(scene, scenery, "hill" + Num(i), WorldMapArt.Hill(layout.Hills[i].Size * 1.3f), layout.Hills[i].At);
        var placed = new List<Vector2>();
        for (int f = 0; f < layout.Forests.Length; f++)
        {
            var forest = layout.Forests[f];
            int grown = 0;
            for (int attempt = 0; attempt < forest.Trees * 8 && grown < forest.Trees; attempt++)
            {
                float a = WorldMapGround.Hash(f * 131 + attempt, 3) * MathF.Tau, r = MathF.Sqrt(WorldMapGround.Hash(f * 131 + attempt, 5));
                var p = forest.At + forest.Radius * r * new Vector2(MathF.Cos(a), MathF.Sin(a));
                if (!FreeForTree(layout, p, placed)) continue;
                placed.Add(p);
                string kind = forest.Kind == "pine" && OnGround(layout, p, "snow") ? "snowPine" : forest.Kind;
                Standing(scene, scenery, "tree" + Num(placed.Count), WorldMapArt.Tree(kind, attempt), p, 0.85f + 0.3f * WorldMapGround.Hash(attempt, f));
                grown++;
            }
        }
    }

    static bool OnGround(WorldMapLayout layout, Vector2 p, string type)
    {
        foreach (var g in layout.Grounds)
            if (g.Type == type && ((p - g.At) / g.Radius).Length() < 1.1f) return true;
        return false;
    }

    static bool FreeForTree(WorldMapLayout layout, Vector2 p, List<Vector2> trees)
    {
        if (!layout.OnLand(p) || p.Y > layout.North - 0.5f) return false;
        foreach (var d in layout.Dots)
            if (Vector2.Distance(p, d.At) < DotClear || Vector2.Distance(p, d.PlaceAt + new Vector2(0, 1.2f)) < DotClear) return false;
        foreach (var r in layout.Roads)
            for (int s = 0; s + 1 < r.Path.Length; s++)
                if (WorldMapLayout.SegmentDistance(p, r.Path[s], r.Path[s + 1]) < RoadClear) return false;
        foreach (var r in layout.Rivers)
            for (int s = 0; s + 1 < r.Path.Length; s++)
                if (WorldMapLayout.SegmentDistance(p, r.Path[s], r.Path[s + 1]) < r.Width * 0.5f + WaterClear) return false;
        foreach (var l in layout.Lakes)
            if (((p - l.At) / (l.Radius + new Vector2(WaterClear))).Length() < 1f) return false;
        foreach (var t in trees)
            if (Vector2.Distance(p, t) < 1.1f) return false;
        return true;
    }

    // A dot: its trigger, and a flag that is gold once the stage is cleared and white until then. The paved
    // ring it stands on is painted with the ground.
    static void BuildDot(Scene scene, SceneObject world, WorldMapLayout.Dot d)
    {
        var dot = scene.CreateObject(DotPrefix + Num(d.Stage), world);
        dot.Transform.Position = On(d.At);
        dot.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 2f, 1.6f), Center = new Vector3(0, 1f, 0), IsTrigger = true });
        var status = scene.CreateObject("status", dot);
        var flagAt = d.At + new Vector2(0.8f, 0.3f);
        Standing(scene, scene.CreateObject("unlock", status), "flag", WorldMapArt.DotFlag(true), flagAt, 0.8f);
        Standing(scene, scene.CreateObject("lock", status), "flag", WorldMapArt.DotFlag(false), flagAt, 0.8f);
    }

    // A stage's blocker: a shut gate on each bridge of the roads beyond it, wall-tight across the bridge's gap.
    static void BuildBlockers(Scene scene, SceneObject world, WorldMapLayout layout)
    {
        var blockers = new Dictionary<int, SceneObject>();
        foreach (var br in layout.Bridges)
        {
            if (br.Gate <= 0) continue;
            if (!blockers.TryGetValue(br.Gate, out var blocker))
            {
                blocker = scene.CreateObject(BlockerPrefix + Num(br.Gate), world);
                blocker.Transform.Position = On(br.At);
                blockers[br.Gate] = blocker;
            }
            var gate = scene.CreateObject("gate" + Num(blocker.Children.Count), blocker);
            gate.Transform.Position = On(br.At);
            gate.Transform.EulerAngles = new Vector3(0, YawOf(br.Along), 0);
            gate.AddComponent(new BoxCollider { Size = new Vector3(WorldMapLayout.BridgeGap + 0.8f, WallHeight, 0.7f), Center = new Vector3(0, WallHeight * 0.5f, 0) });
            Standing(scene, gate, "look", WorldMapArt.Gate(), br.At + new Vector2(0, 0.3f), 0.9f);
        }
    }

    static void BuildOverlay(SceneObject area, uiWorldMap map)
    {
        // The move zone takes the pointer wherever no button does.
        var zone = MenuKit.Fill(area, "moveZone");
        MenuKit.Image(zone, ColorF.Clear);

        // At the foot of the screen: the places lie north of the avatar, up the screen.
        var banner = MenuKit.Node(area, "banner", new Vector2(0.5f, 1), new Vector2(0, -212), new Vector2(620, 150));
        var title = MenuKit.Fill(banner, "MapTitle");
        var back = MenuKit.Image(title, Banner);
        back.BorderWidth = 2;
        back.BorderColor = MenuKit.PanelEdge;
        back.RaycastTarget = false;
        title.AddComponent<UIGroupOpacity>();
        MenuKit.Label(title, "txtTitle", "", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(580, 48), 36, MenuKit.Gold);
        var clock = MenuKit.Node(title, "imgTime", new Vector2(0.5f, 0), new Vector2(-150, 88), new Vector2(30, 30));
        MenuKit.Image(clock, MenuKit.MutedText, HudKit.Ring).RaycastTarget = false;
        var wave = MenuKit.Node(title, "imgWave", new Vector2(0.5f, 0), new Vector2(-150, 88), new Vector2(30, 30));
        MenuKit.Image(wave, MenuKit.MutedText, HudKit.Disc).RaycastTarget = false;
        MenuKit.Label(title, "txt", "Best time", new Vector2(0.5f, 0), new Vector2(-40, 88), new Vector2(170, 36), MenuKit.BodyFont, MenuKit.MutedText);
        MenuKit.Label(title, "txtWave", "Best wave", new Vector2(0.5f, 0), new Vector2(-40, 88), new Vector2(170, 36), MenuKit.BodyFont, MenuKit.MutedText);
        MenuKit.Label(title, "txtBestTime", "", new Vector2(0.5f, 0), new Vector2(110, 88), new Vector2(140, 40), 32);
        MenuKit.Label(title, "txtSoon", "Not in the game yet", new Vector2(0.5f, 0), new Vector2(0, 126), new Vector2(560, 30), MenuKit.SmallFont, new ColorF(1f, 0.6f, 0.5f, 1f)).Object.SetActive(false);
        title.SetActive(false);

        var select = MenuKit.Button(banner, "btnSelect", "Start", new Vector2(0.5f, 1), new Vector2(0, 48), new Vector2(240, 62), map.btnSelect);
        MenuKit.Hotkey(select, "A", select: true, a: true);
        select.Object.SetActive(false);
        var backBtn = MenuKit.Button(area, "btnBack", "Back", new Vector2(0, 0), new Vector2(110, 50), new Vector2(180, 58), map.btnBack);
        MenuKit.Hotkey(backBtn, "B", back: true);

        MenuKit.Label(area, "hint", "Walk with WASD, the arrows, a gamepad or by dragging the map  \u00B7  Enter starts  \u00B7  Esc goes back",
            new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(1200, 30), MenuKit.SmallFont, MenuKit.TextColor);

        var walk = MenuKit.Node(area, "walkDot", new Vector2(0, 0), Vector2.Zero, new Vector2(36, 36));
        MenuKit.Image(walk, new ColorF(1f, 1f, 1f, 0.7f), HudKit.Ring).RaycastTarget = false;
        walk.SetActive(false);
        foreach (var name in new[] { "joyBG", "joy" })
        {
            var part = MenuKit.Node(area, name, new Vector2(0, 0), new Vector2(150, 560), new Vector2(name == "joy" ? 70 : 160, name == "joy" ? 70 : 160));
            MenuKit.Image(part, new ColorF(1f, 1f, 1f, 0.35f), name == "joy" ? HudKit.Disc : HudKit.Ring).RaycastTarget = false;
            // Hidden from the start, not only from the map's first step: the frame drawn before it shows no stick.
            part.SetActive(false);
        }
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The world map and one map avatar per playable character and look ("charJuliusMap", "charJuliusSkin1Map", ...).</summary>
[RegistersContent(Order = 20)]
internal static class WorldMapContent
{
    public const float AvatarScale = 0.75f;

    internal static void Register()
    {
        // The land is read now: a map that cannot be read stops the start, rather than show no stage to go on to.
        _ = WorldMapLayout.Shipped;
        Templates.Register(uiWorldMap.TemplateName, uiWorldMap.BuildTemplate);
        foreach (var fighter in CharacterArt.PlayableTemplates())
        {
            var of = fighter;
            Templates.Register(of + MapPlayer.TemplateSuffix, scene => BuildAvatar(scene, of));
        }
    }

    static SceneObject BuildAvatar(Scene scene, string fighter)
    {
        var root = scene.CreateObject(fighter + MapPlayer.TemplateSuffix);
        root.Transform.LocalScale = new Vector3(AvatarScale, AvatarScale, AvatarScale);
        root.AddComponent<MapPlayer>();
        root.AddComponent(new Rigidbody { UseGravity = false });
        root.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.6f, 0.6f), Center = new Vector3(0, 0.8f, 0) });
        var shadow = scene.CreateObject("shadow", root);
        // The avatar walks a little above the land; its feet and shadow sit on it.
        shadow.Transform.LocalPosition = new Vector3(0, (0.02f - Global.DefaultMapPos.Y) / AvatarScale, 0);
        shadow.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var sh = shadow.AddComponent<SpriteRenderer>();
        sh.Sprite = WorldMapArt.Shadow();
        sh.Billboard = false;
        var body = scene.CreateObject("body", root);
        body.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var sr = body.AddComponent<SpriteRenderer>();
        var anim = body.AddComponent<Animator>();
        var clips = CharacterArt.Clips(fighter);
        if (clips != null) anim.Clips = clips;
        anim.DefaultClip = MapPlayer.StandClip;
        anim.Target = sr;
        sr.Sprite = CharacterArt.Stand(fighter);
        return root;
    }
}
