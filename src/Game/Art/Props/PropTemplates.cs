namespace Corvath.Art;

/// <summary>
/// The carryable props and the spike trap, drawn in code: a wooden crate, a clay bowl, an ice boulder, a metal
/// ball and a row of spikes. Each is a prop actor with its drawn "body", a ground "shadow" and an attack
/// volume "hitBox"; the crate and the ball have a collider for their flights, switched on only in the air;
/// the trap has the trigger an enemy sets it off with and the clips "wait" and "activate". Also the corpse
/// a fighter leaves behind: a "body" that takes the dead fighter's picture and falls as a ragdoll.
/// </summary>
[RegistersContent]
public static class PropTemplates
{
    public const float PixelsPerUnit = 24f;
    /// <summary>Props in flight: they fall on the ground and walls, not on fighters or their volumes.</summary>
    public const int FlyingLayer = 13;
    /// <summary>The trap's trigger stays out of the ground probes.</summary>
    public const int TriggerLayer = Physics.IgnoreRaycastLayer;

    public const string CrateTemplate = "wepCrate";
    /// <summary>A crate in all but its look: the name rules give it the crate's weight and flight.</summary>
    public const string BarrelTemplate = "wepCrateBarrel";
    public const string BowlTemplate = "wepBowl";
    public const string BoulderTemplate = "wepBoulder";
    public const string BallTemplate = "wepBall";
    public const string SpikesTemplate = "wepSpikes";

    enum Shape { Crate, Barrel, Bowl, Boulder, Ball, SpikesDown, SpikesUp }

    static readonly Dictionary<Shape, Sprite> sprites = new();

    static void Register()
    {
        Templates.Register(CrateTemplate, s => Prop(s, CrateTemplate, Shape.Crate, new Vector3(1f, 1f, 1f), sphere: false));
        Templates.Register(BarrelTemplate, s => Prop(s, BarrelTemplate, Shape.Barrel, new Vector3(0.9f, 1.1f, 0.9f), sphere: false));
        Templates.Register(BowlTemplate, s => Prop(s, BowlTemplate, Shape.Bowl, new Vector3(1.1f, 0.5f, 1f), sphere: null));
        Templates.Register(BoulderTemplate, s => Prop(s, BoulderTemplate, Shape.Boulder, new Vector3(1.1f, 1.1f, 1f), sphere: null));
        Templates.Register(BallTemplate, s => Prop(s, BallTemplate, Shape.Ball, new Vector3(0.8f, 0.8f, 0.8f), sphere: true));
        Templates.Register(SpikesTemplate, Spikes);
        Templates.Register(Corpse.TemplateName, CorpseTemplate);
    }

    // sphere: true a sphere collider, false a box, null none (the rolling props fly by their own arithmetic).
    static SceneObject Prop(Scene scene, string name, Shape shape, Vector3 size, bool? sphere)
    {
        var root = scene.CreateObject(name);
        root.Layer = FlyingLayer;
        if (sphere == true) root.AddComponent(new SphereCollider { Radius = size.X * 0.5f, Center = new Vector3(0, size.Y * 0.5f, 0) }).Enabled = false;
        else if (sphere == false) root.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0, size.Y * 0.5f, 0) }).Enabled = false;
        root.AddComponent<wepCarry>();
        root.AddComponent<SortingGroup>();
        Body(scene, root, SpriteFor(shape));
        Shadow(scene, root, size.X);
        HitVolume(scene, root, size);
        return root;
    }

    static SpriteRenderer Body(Scene scene, SceneObject root, Sprite sprite)
    {
        var body = scene.CreateObject("body", root);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        // A carried prop shows in front of the arms that hold it.
        sr.SortingOrder = 1;
        return sr;
    }

    // Kept out of sight on the story stages: it would fly up with the prop. The siege stage shows it in flight.
    static void Shadow(Scene scene, SceneObject root, float width)
    {
        var o = scene.CreateObject(Player.ShadowName, root);
        o.SetActive(false);
        o.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        o.Transform.LocalScale = new Vector3(width * 1.6f, 1f, 1f);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = FighterTemplates.ShadowSprite();
        sr.SortingOrder = -50;
    }

    static void HitVolume(Scene scene, SceneObject root, Vector3 size)
    {
        var hit = scene.CreateObject(wepCarry.HitBoxName, root);
        hit.Layer = FighterTemplates.HitBoxLayer;
        hit.Transform.LocalPosition = new Vector3(0, size.Y * 0.5f, 0);
        hit.AddComponent(new BoxCollider { Size = new Vector3(size.X + 0.4f, size.Y + 0.4f, 1.2f), IsTrigger = true });
        hit.AddComponent<HitBox>();
        hit.SetActive(false);
    }

    static SceneObject Spikes(Scene scene)
    {
        var root = scene.CreateObject(SpikesTemplate);
        root.Layer = TriggerLayer;
        root.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 0.6f, 1f), Center = new Vector3(0, 0.3f, 0), IsTrigger = true });
        root.AddComponent<wepCarry>();
        root.AddComponent<SortingGroup>();
        var sr = Body(scene, root, SpriteFor(Shape.SpikesDown));
        sr.SortingOrder = 0;
        var anim = sr.Object.AddComponent<Animator>();
        anim.Target = sr;
        anim.EventTarget = root;
        anim.Clips = SpikeClips();
        anim.DefaultClip = "wait";
        var size = new Vector3(1.2f, 0.8f, 1f);
        Shadow(scene, root, 1.2f);
        HitVolume(scene, root, size);
        return root;
    }

    static AnimationClipSet? spikeClips;

    // "activate" thrusts the spikes up and strikes; "wait" holds them down.
    static AnimationClipSet SpikeClips()
    {
        if (spikeClips != null) return spikeClips;
        var down = SpriteFor(Shape.SpikesDown);
        var up = SpriteFor(Shape.SpikesUp);
        var set = new AnimationClipSet();
        set.Add(new AnimationClip("wait", new[] { new AnimFrame(down, 0.5f) }, loop: true));
        set.Add(new AnimationClip("activate", new[] { new AnimFrame(up, 0.8f), new AnimFrame(down, 0.2f) }, loop: false,
            new[]
            {
                new AnimEvent(0.02f, HitVolumeSwitch.OnEvent),
                new AnimEvent(0.5f, HitVolumeSwitch.OffEvent),
            }, 1f));
        spikeClips = set;
        return set;
    }

    static SceneObject CorpseTemplate(Scene scene)
    {
        var root = scene.CreateObject(Corpse.TemplateName);
        root.AddComponent<Corpse>();
        var body = scene.CreateObject(Corpse.BodyName, root);
        body.Layer = FlyingLayer;
        body.AddComponent<SpriteRenderer>();
        body.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.3f, 0.6f), Center = new Vector3(0, 0.15f, 0) });
        body.AddComponent(new Rigidbody { UseGravity = true });
        body.AddComponent<FaceCamAdvanced>();
        var shadow = PickupTemplates.GroundShadow(scene, root, 1.4f);
        shadow.follow = body.Transform;
        root.GetComponent<Corpse>()!.blob = shadow;
        return root;
    }

    static Sprite SpriteFor(Shape shape)
    {
        if (sprites.TryGetValue(shape, out var s)) return s;
        s = shape switch
        {
            Shape.Crate => Draw("crate", 24, 24, Crate),
            Shape.Barrel => Draw("barrel", 22, 26, Barrel),
            Shape.Bowl => Draw("bowl", 26, 12, Bowl),
            Shape.Boulder => Draw("boulder", 26, 26, Boulder),
            Shape.Ball => Draw("ball", 20, 20, Ball),
            Shape.SpikesDown => Draw("spikesDown", 30, 14, (u, v) => Spike(u, v, 0.35f)),
            _ => Draw("spikesUp", 30, 14, (u, v) => Spike(u, v, 1f)),
        };
        sprites[shape] = s;
        return s;
    }

    // u across 0..1 left to right, v up 0..1 bottom to top.
    static Sprite Draw(string name, int w, int h, Func<float, float, ColorF> pixel)
    {
        var s = new Sprite("prop_" + name, w, h) { PixelsPerUnit = PixelsPerUnit, Pivot = new Vector2(0.5f, 0f) };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var c = pixel((x + 0.5f) / w, 1f - (y + 0.5f) / h);
            if (c.A > 0) s.SetPixel(x, y, c);
        }
        s.Version++;
        return s;
    }

    static readonly ColorF WoodDark = new(0.36f, 0.22f, 0.1f, 1f);
    static readonly ColorF Wood = new(0.62f, 0.42f, 0.2f, 1f);
    static readonly ColorF WoodLight = new(0.74f, 0.54f, 0.3f, 1f);

    static ColorF Crate(float u, float v)
    {
        bool frame = u < 0.1f || u > 0.9f || v < 0.1f || v > 0.9f;
        // The cross brace of the front face.
        bool brace = MathF.Abs(u - v) < 0.07f || MathF.Abs(u + v - 1f) < 0.07f;
        if (frame || brace) return WoodDark;
        return (int)(v * 5) % 2 == 0 ? Wood : WoodLight;
    }

    static ColorF Barrel(float u, float v)
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        // Staves bulging at the middle, held by two iron hoops.
        if (MathF.Abs(x) > 0.8f + 0.2f * (1f - y * y)) return ColorF.Clear;
        if (MathF.Abs(y - 0.55f) < 0.1f || MathF.Abs(y + 0.55f) < 0.1f) return new ColorF(0.3f, 0.3f, 0.33f, 1f);
        if (MathF.Abs(MathF.Sin(x * 7f)) < 0.15f) return WoodDark;
        return x < -0.2f ? WoodLight : Wood;
    }

    static ColorF Bowl(float u, float v)
    {
        float x = (u - 0.5f) * 2f;
        // A half disc, open at the top, with a darker rim.
        float r = MathF.Sqrt(x * x + (1f - v) * (1f - v));
        if (r > 1f) return ColorF.Clear;
        if (v > 0.85f) return new ColorF(0.45f, 0.22f, 0.12f, 1f);
        return x < -0.3f ? new ColorF(0.82f, 0.48f, 0.3f, 1f) : new ColorF(0.7f, 0.38f, 0.22f, 1f);
    }

    static ColorF Boulder(float u, float v)
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        // A lumpy round shape, pale blue and lit from the upper left.
        float lump = 0.92f + 0.08f * MathF.Sin(6f * MathF.Atan2(y, x));
        float r = MathF.Sqrt(x * x + y * y);
        if (r > lump) return ColorF.Clear;
        float light = 0.75f + 0.25f * (-x - y) * 0.5f;
        return new ColorF(0.62f * light, 0.78f * light, 0.9f * light, 1f);
    }

    static ColorF Ball(float u, float v)
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 1f) return ColorF.Clear;
        // Dark iron with one bright glint.
        float glint = MathF.Sqrt((x + 0.4f) * (x + 0.4f) + (y - 0.4f) * (y - 0.4f));
        if (glint < 0.22f) return new ColorF(0.9f, 0.92f, 0.95f, 1f);
        float shade = 0.3f + 0.2f * (1f - r);
        return new ColorF(shade, shade, shade * 1.1f, 1f);
    }

    static ColorF Spike(float u, float v, float raised)
    {
        if (v < 0.2f) return new ColorF(0.3f, 0.28f, 0.25f, 1f);
        // Five spikes along the plate; lowered they barely show.
        float within = (u * 5f) % 1f;
        float tip = 0.2f + 0.8f * raised * (1f - MathF.Abs(within - 0.5f) * 2f);
        if (v > tip) return ColorF.Clear;
        return within < 0.5f ? new ColorF(0.85f, 0.87f, 0.9f, 1f) : new ColorF(0.6f, 0.62f, 0.66f, 1f);
    }
}
