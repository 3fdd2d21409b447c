namespace Corvath.World;

/// <summary>
/// The templates of the stage markers: the checkpoint (a post whose banner lights up) and one ghost per
/// character, the character's own standing picture, pale and see-through.
/// </summary>
[RegistersContent(Order = 20)]
internal static class MarkerTemplates
{
    /// <summary>Stage volumes sit on the layer ray probes skip.</summary>
    const int VolumeLayer = 2;
    static readonly ColorF Post = new(0.2f, 0.2f, 0.24f);
    static readonly ColorF BannerOff = new(0.45f, 0.45f, 0.5f);
    static readonly ColorF BannerOn = new(1f, 0.82f, 0.25f);
    static readonly ColorF Glow = new(1f, 0.95f, 0.6f);
    static readonly ColorF GhostTint = new(0.7f, 0.85f, 1f, 0.55f);

    internal static void Register()
    {
        Templates.Register(Checkpoint.TemplateName, BuildCheckpoint);
        for (int c = 1; c <= 7; c++)
        {
            string fighter = Global.CharPrefix + Global.getCharName(c);
            string name = DownedStates.ghostTemplate(fighter);
            Templates.Register(name, scene => BuildGhost(scene, name, fighter));
        }
    }

    static void Box(Scene scene, SceneObject parent, string name, Vector3 at, Vector3 size, ColorF color)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<BoxRenderer>();
        r.Size = size;
        r.Color = color;
    }

    // A post at the back of the street; its trigger reaches across the street's depth, so no one walks past it.
    static SceneObject BuildCheckpoint(Scene scene)
    {
        var root = scene.CreateObject(Checkpoint.TemplateName);
        root.Layer = VolumeLayer;
        root.AddComponent<Checkpoint>();
        root.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 3f, 11f), Center = new Vector3(0, 1.5f, -4.5f), IsTrigger = true });
        Box(scene, root, "post", new Vector3(0, 1.6f, 0), new Vector3(0.2f, 3.2f, 0.2f), Post);
        Box(scene, root, "base", new Vector3(0, 0.1f, 0), new Vector3(0.7f, 0.2f, 0.7f), Post);
        var off = scene.CreateObject(Checkpoint.OffName, root);
        Box(scene, off, "banner", new Vector3(0.45f, 2.7f, 0), new Vector3(0.8f, 0.6f, 0.05f), BannerOff);
        var on = scene.CreateObject(Checkpoint.OnName, root);
        Box(scene, on, "banner", new Vector3(0.45f, 2.7f, 0), new Vector3(0.8f, 0.6f, 0.05f), BannerOn);
        Box(scene, on, "lamp", new Vector3(0, 3.35f, 0), new Vector3(0.35f, 0.3f, 0.35f), Glow);
        on.SetActive(false);
        return root;
    }

    static SceneObject BuildGhost(Scene scene, string name, string fighter)
    {
        var root = scene.CreateObject(name);
        root.AddComponent<PlayerGhost>();
        var body = scene.CreateObject("body", root);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.Sprite = CharacterArt.Stand(fighter);
        sr.Color = GhostTint;
        sr.SortingOrder = 5;
        return root;
    }
}
