using System.Globalization;

namespace Corvath.Play;

// The look of the world map: a strip of land between the sea and the mountains with a road from stage to
// stage, a gate across the road beyond each stage not cleared yet, the map camera, and the overlay with
// the banner, the select and back buttons and the drag stick's parts.
public sealed partial class uiWorldMap
{
    public const int SortOrder = 0;
    /// <summary>The map camera draws over the game camera while the map is up.</summary>
    public const float CameraDepth = 10f;
    public static readonly Vector3 CameraOffset = new(0, 15f, -13f);
    public const float CameraPitch = 48f;
    /// <summary>The land the avatar walks on: between these x and z (the sea lies in front, hills behind).</summary>
    public const float LandLeft = -18f, LandRight = 80f, LandFront = -25f, LandBack = -10f;
    /// <summary>Map units between the stones of a road.</summary>
    const float RoadStoneStep = 1.1f;

    /// <summary>Where each stage's dot lies, along the road: the story from the street to the castle. The road starts at the map's start point, left of stage 1.</summary>
    public static readonly (int stage, Vector3 at)[] Dots =
    {
        (1, new Vector3(-6, 0, -18)), (2, new Vector3(-2, 0, -15)), (3, new Vector3(7, 0, -19)),
        (4, new Vector3(16, 0, -15.5f)), (5, new Vector3(25, 0, -19.5f)), (6, new Vector3(34, 0, -15)),
        (7, new Vector3(43, 0, -18.5f)), (8, new Vector3(52, 0, -15)), (9, new Vector3(61, 0, -19)),
        (10, new Vector3(71, 0, -16)),
    };

    static readonly ColorF Grass = new(0.3f, 0.55f, 0.28f), Sea = new(0.16f, 0.36f, 0.6f), Sand = new(0.78f, 0.7f, 0.48f);
    static readonly ColorF Road = new(0.62f, 0.5f, 0.34f), Rock = new(0.45f, 0.44f, 0.47f), Snow = new(0.92f, 0.94f, 0.97f);
    static readonly ColorF Trunk = new(0.4f, 0.27f, 0.15f), Leaves = new(0.18f, 0.42f, 0.2f);
    static readonly ColorF DotCleared = new(1f, 0.8f, 0.25f), DotOpen = new(0.85f, 0.86f, 0.9f);
    static readonly ColorF Gate = new(0.42f, 0.25f, 0.14f), GateBand = new(0.7f, 0.15f, 0.12f);
    static readonly ColorF Banner = new(0.06f, 0.07f, 0.12f, 0.88f);

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = MenuKit.Screen(scene, TemplateName, SortOrder, out var area);
        var world = scene.CreateObject(WorldName, root);
        BuildLand(scene, world);
        for (int i = 0; i < Dots.Length; i++)
        {
            var (stage, at) = Dots[i];
            BuildDot(scene, world, stage, at);
            if (i + 1 < Dots.Length)
            {
                var next = Dots[i + 1].at;
                BuildRoad(scene, world, at, next);
                BuildBlocker(scene, world, stage, (at + next) * 0.5f);
            }
        }
        var camObj = scene.CreateObject("mapCamera", world);
        camObj.Transform.Position = Global.DefaultMapPos + CameraOffset;
        camObj.Transform.EulerAngles = new Vector3(CameraPitch, 0, 0);
        var cam = camObj.AddComponent<Engine.Camera>();
        cam.Depth = CameraDepth;
        cam.FieldOfView = 45f;
        cam.Background = new ColorF(0.45f, 0.66f, 0.86f, 1f);

        var map = root.AddComponent<uiWorldMap>();
        BuildOverlay(area, map);
        return root;
    }

    static SceneObject Box(Scene scene, SceneObject parent, string name, Vector3 at, Vector3 size, ColorF color, bool solid = false)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<BoxRenderer>();
        r.Size = size;
        r.Color = color;
        if (solid) o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    static void BuildLand(Scene scene, SceneObject world)
    {
        float midX = (LandLeft + LandRight) * 0.5f, w = LandRight - LandLeft;
        float midZ = (LandFront + LandBack) * 0.5f, d = LandBack - LandFront;
        Box(scene, world, "sea", new Vector3(midX, -0.6f, midZ - 6), new Vector3(w + 60, 0.2f, d + 40), Sea);
        Box(scene, world, "beach", new Vector3(midX, -0.3f, midZ - 0.5f), new Vector3(w + 2, 0.4f, d + 3), Sand);
        Box(scene, world, "land", new Vector3(midX, -0.15f, midZ + 1), new Vector3(w, 0.3f, d + 2), Grass);
        // The walls that keep the avatar on the land; not drawn.
        var edges = scene.CreateObject("edges", world);
        Edge(scene, edges, "front", new Vector3(midX, 0.5f, LandFront - 0.5f), new Vector3(w + 2, 2, 1));
        Edge(scene, edges, "back", new Vector3(midX, 0.5f, LandBack + 0.5f), new Vector3(w + 2, 2, 1));
        Edge(scene, edges, "left", new Vector3(LandLeft - 0.5f, 0.5f, midZ), new Vector3(1, 2, d + 2));
        Edge(scene, edges, "right", new Vector3(LandRight + 0.5f, 0.5f, midZ), new Vector3(1, 2, d + 2));

        // Hills behind the land, some snow-capped; trees along the shore.
        for (int i = 0; i < 12; i++)
        {
            float x = LandLeft + 4 + i * 8.5f, h = 3.5f + (i * 7 % 5) * 1.2f;
            Box(scene, world, "hill" + Num(i), new Vector3(x, h * 0.5f - 0.2f, LandBack + 4 + (i % 3)), new Vector3(7.5f, h, 6), Rock);
            if (h > 6) Box(scene, world, "snow" + Num(i), new Vector3(x, h - 0.2f, LandBack + 4 + (i % 3)), new Vector3(4.5f, 0.8f, 3.6f), Snow);
        }
        for (int i = 0; i < 14; i++)
        {
            float x = LandLeft + 2 + i * 7.3f, z = (i % 2 == 0) ? LandFront + 1.5f : LandBack - 1.2f;
            var tree = scene.CreateObject("tree" + Num(i), world);
            tree.Transform.LocalPosition = new Vector3(x, 0, z);
            Box(scene, tree, "trunk", new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1f, 0.3f), Trunk);
            Box(scene, tree, "crown", new Vector3(0, 1.4f, 0), new Vector3(1.3f, 1.2f, 1.3f), Leaves);
        }
        // The castle at the end of the road.
        var castle = scene.CreateObject("castle", world);
        castle.Transform.LocalPosition = new Vector3(76, 0, -13);
        Box(scene, castle, "keep", new Vector3(0, 2.2f, 0), new Vector3(3.2f, 4.4f, 3.2f), Rock);
        Box(scene, castle, "towerL", new Vector3(-2.2f, 1.6f, 0), new Vector3(1.2f, 3.2f, 1.2f), Rock);
        Box(scene, castle, "towerR", new Vector3(2.2f, 1.6f, 0), new Vector3(1.2f, 3.2f, 1.2f), Rock);
        Box(scene, castle, "roof", new Vector3(0, 4.7f, 0), new Vector3(3.6f, 0.6f, 3.6f), GateBand);
    }

    static void Edge(Scene scene, SceneObject parent, string name, Vector3 at, Vector3 size)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent(new BoxCollider { Size = size });
    }

    // The road from one dot to the next as a trail of flat stones (boxes are drawn square to the axes, so a
    // slanted road is laid stone by stone).
    static void BuildRoad(Scene scene, SceneObject world, Vector3 from, Vector3 to)
    {
        var delta = to - from;
        float len = new Vector2(delta.X, delta.Z).Length();
        int stones = Math.Max(1, (int)(len / RoadStoneStep));
        var road = scene.CreateObject("road", world);
        for (int i = 1; i < stones; i++)
        {
            var at = from + delta * (i / (float)stones);
            Box(scene, road, "stone" + Num(i), new Vector3(at.X, 0.02f, at.Z), new Vector3(0.7f, 0.04f, 0.7f), Road);
        }
    }

    // A dot: a flat stone, a flag that is gold once the stage is cleared, and the trigger the avatar steps into.
    static void BuildDot(Scene scene, SceneObject world, int stage, Vector3 at)
    {
        var dot = scene.CreateObject(DotPrefix + Num(stage), world);
        dot.Transform.LocalPosition = at;
        dot.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 2f, 1.6f), Center = new Vector3(0, 1f, 0), IsTrigger = true });
        Box(scene, dot, "stone", new Vector3(0, 0.06f, 0), new Vector3(1.8f, 0.12f, 1.8f), DotOpen);
        var status = scene.CreateObject("status", dot);
        var unlock = scene.CreateObject("unlock", status);
        Box(scene, unlock, "pole", new Vector3(0.7f, 0.8f, 0.5f), new Vector3(0.08f, 1.6f, 0.08f), Trunk);
        Box(scene, unlock, "flag", new Vector3(1.0f, 1.35f, 0.5f), new Vector3(0.6f, 0.4f, 0.05f), DotCleared);
        var locked = scene.CreateObject("lock", status);
        Box(scene, locked, "pole", new Vector3(0.7f, 0.6f, 0.5f), new Vector3(0.08f, 1.2f, 0.08f), Trunk);
        Box(scene, locked, "flag", new Vector3(1.0f, 1.0f, 0.5f), new Vector3(0.6f, 0.4f, 0.05f), DotOpen);
    }

    // A palisade right across the land between two stages: the road beyond an uncleared stage is closed.
    static void BuildBlocker(Scene scene, SceneObject world, int stage, Vector3 at)
    {
        float depth = LandBack - LandFront;
        var o = scene.CreateObject(BlockerPrefix + Num(stage), world);
        o.Transform.LocalPosition = new Vector3(at.X, 0, (LandFront + LandBack) * 0.5f);
        o.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 3f, depth + 2), Center = new Vector3(0, 1.5f, 0) });
        Box(scene, o, "wall", new Vector3(0, 0.75f, 0), new Vector3(0.5f, 1.5f, depth), Gate);
        Box(scene, o, "band", new Vector3(0, 1.2f, 0), new Vector3(0.55f, 0.25f, depth), GateBand);
    }

    static void BuildOverlay(SceneObject area, uiWorldMap map)
    {
        // The move zone takes the pointer wherever no button does.
        var zone = MenuKit.Fill(area, "moveZone");
        MenuKit.Image(zone, ColorF.Clear);

        var banner = MenuKit.Node(area, "banner", new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(620, 150));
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
        }
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The world map and one map avatar per playable character and look ("charJuliusMap", "charJuliusSkin1Map", ...).</summary>
[RegistersContent(Order = 20)]
internal static class WorldMapContent
{
    public const float AvatarScale = 0.6f;

    internal static void Register()
    {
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
        var sh = shadow.AddComponent<BoxRenderer>();
        sh.Size = new Vector3(1.1f, 0.02f, 0.6f);
        sh.Color = new ColorF(0.1f, 0.14f, 0.1f, 1f);
        sh.Wires = false;
        // The avatar walks a little above the land; its feet and shadow sit on it.
        shadow.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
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
