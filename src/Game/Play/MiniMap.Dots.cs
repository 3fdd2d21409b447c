namespace Corvath.Play;

/// <summary>
/// The siege's minimap on the battle panel: a top view with the stage's walls drawn once from its wall
/// pieces, and one dot per fighter, named by its id and moved to its fighter every 9 displayed frames.
/// </summary>
public sealed partial class MiniMap : Component, IStart, IFrame
{
    public const string NodeName = "minimap", ContentName = "content", PanelPath = "iPhoneXScaling/uiBattle1";
    public const string WallTemplate = "mapWall";
    public const int RefreshEvery = 9;
    /// <summary>Reference pixels per world unit: the view's zoom. The "content" node's position is its offset.</summary>
    public const float UnitPixels = 1.6f;

    /// <summary>A world point in the minimap's plane: x across, z up the panel, height dropped.</summary>
    public static Vector2 project(Vector3 p) => new(p.X * UnitPixels, -p.Z * UnitPixels);

    public static MiniMap? instance;
    public static SceneObject? map;
    public static SceneObject? content;
    public static int stateFrame;

    static bool live(SceneObject? o) => o != null && !o.IsDestroyed;

    public void Start()
    {
        instance = this;
        map = Object;
        content = Object.Find(ContentName);
    }

    // A shown node named "minimap" anywhere in the scene.
    static SceneObject? shownMinimap()
    {
        var ui = UIGame.instance;
        if (ui == null || ui.IsDestroyed) return null;
        var node = ui.Object.Find(PanelPath + "/" + NodeName);
        return node != null && node.ActiveInHierarchy ? node : null;
    }

    /// <summary>Draws one wall piece as a rectangle of its x and z extent, turned by its yaw.</summary>
    public static void AddWall(Transform t)
    {
        if (!live(map))
        {
            map = shownMinimap();
            if (map == null)
            {
                var ui = UIGame.instance;
                if (ui == null || ui.IsDestroyed) return;
                var panel = ui.Object.Find(PanelPath);
                panel?.SetActive(true);
                map = ui.Object.Find(PanelPath + "/" + NodeName);
                if (map == null) return;
            }
        }
        var wall = Templates.Spawn(WallTemplate, map);
        if (wall == null) return;
        var p = t.Position;
        float yaw = t.EulerAngles.Y;
        wall.Transform.LocalEulerAngles = new Vector3(0, 0, -yaw);
        var rect = wall.GetComponent<UIRect>();
        if (rect == null) return;
        float w = wall.Transform.LocalScale.Z;
        if (w == 0) w = 1;
        // A stage's wall is a box: its extent is the box's size in its scale.
        var extent = t.LocalScale;
        var box = t.Object.GetComponent<BoxCollider>();
        if (box != null) extent *= box.Size;
        rect.Position = project(p) + contentOffset();
        rect.Size = new Vector2(extent.X / w, extent.Z / w) * UnitPixels;
    }

    // Walls sit on the minimap node itself, so they take the content's offset too.
    static Vector2 contentOffset()
    {
        var c = live(content) ? content : map?.Find(ContentName);
        return c?.GetComponent<UIRect>()?.Position ?? Vector2.Zero;
    }

    /// <summary>Gives the fighter a dot of the given template; none without a shown minimap, none twice.</summary>
    public static void addDot(GameObj obj, string type)
    {
        if (!live(content))
        {
            var node = shownMinimap();
            if (node != null)
            {
                map = node;
                content = node.Find(ContentName);
            }
        }
        if (!live(content) || obj == null || string.IsNullOrEmpty(obj.objectID)) return;
        if (content!.Find(obj.objectID) is { IsDestroyPending: false }) return;
        var dot = Templates.Spawn(type, content);
        if (dot != null) dot.Name = obj.objectID;
    }

    public void Frame()
    {
        if (!ReferenceEquals(instance, this)) return;
        stateFrame += 1;
        if (stateFrame % RefreshEvery == 1) updateAll();
    }

    /// <summary>Moves every dot to its fighter; a dot whose fighter left the registry goes.</summary>
    public static void updateAll()
    {
        if (instance == null || instance.IsDestroyed || !instance.Object.ActiveInHierarchy || !live(content)) return;
        var kids = content!.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var dot = kids[i];
            if (dot.IsDestroyed || dot.IsDestroyPending) continue;
            if (GameObj.objectMap.TryGetValue(dot.Name, out var a) && a != null && !a.IsDestroyed)
            {
                var rect = dot.GetComponent<UIRect>();
                var p = a.Transform.Position;
                if (rect != null) rect.Position = project(p);
            }
            else dot.Destroy();
        }
    }

    internal static void ResetStatics()
    {
        instance = null;
        map = null;
        content = null;
        stateFrame = 0;
    }
}

/// <summary>Marks a stage's wall piece for the minimap, which draws it once, on the piece's first step.</summary>
public sealed class MapPainter : Component, IFixedStep
{
    public const string Kind = "mapPainter";
    bool drawn;

    public void FixedStep()
    {
        if (drawn) return;
        drawn = true;
        MiniMap.AddWall(Transform);
    }
}

/// <summary>The minimap's pieces: the wall rectangle, the four kinds of dot, and the wall pieces' stage kind.</summary>
[RegistersContent]
internal static class MiniMapContent
{
    public static readonly (string name, ColorF colour, float size)[] Dots =
    {
        ("mapPlayer", new ColorF(1f, 0.9f, 0.2f, 1f), 9),
        ("mapOtherPlayer", new ColorF(0.3f, 1f, 0.4f, 1f), 8),
        ("mapAlly", new ColorF(0.35f, 0.6f, 1f, 1f), 5),
        ("mapEnemy", new ColorF(1f, 0.25f, 0.2f, 1f), 5),
    };

    internal static void Register()
    {
        Templates.Register(MiniMap.WallTemplate, static scene =>
        {
            var o = scene.CreateObject(MiniMap.WallTemplate);
            var r = o.AddComponent<UIRect>();
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
            HudKit.Image(o, new ColorF(0.85f, 0.8f, 0.65f, 0.85f));
            return o;
        });
        foreach (var d in Dots)
        {
            var dot = d;
            Templates.Register(dot.name, scene =>
            {
                var o = scene.CreateObject(dot.name);
                var r = o.AddComponent<UIRect>();
                r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
                r.Size = new Vector2(dot.size, dot.size);
                HudKit.Image(o, dot.colour, HudKit.Disc);
                return o;
            });
        }
        World.StageData.RegisterKind(MapPainter.Kind, static (o, _) => o.AddComponent<MapPainter>());
    }

    /// <summary>The minimap node of the battle panel: a dark field, and the dots' "content" at its centre.</summary>
    public static void Build(SceneObject battle)
    {
        var m = HudKit.Node(battle, MiniMap.NodeName, HudKit.TopRight, new Vector2(320, 520), new Vector2(230, 150));
        m.GetComponent<UIRect>()!.Pivot = new Vector2(1f, 1f);
        HudKit.Image(m, new ColorF(0.05f, 0.08f, 0.06f, 0.6f));
        var c = HudKit.Centred(m, MiniMap.ContentName, HudKit.Centre, Vector2.Zero, Vector2.Zero);
        m.AddComponent<MiniMap>();
        _ = c;
    }
}
