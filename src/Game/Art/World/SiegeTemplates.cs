namespace Corvath.Art;

/// <summary>
/// The siege's pieces: the fortress gate (a gate and a weak postern) and the siege ladder, and the stage kind
/// of the wave holder. The gate's approach and the ladder's foot lie 6 back along their up axis.
/// </summary>
[RegistersContent]
public static class SiegeTemplates
{
    public const string DoorTemplate = "fortDoor", WeakDoorTemplate = "fortDoorWeak", LadderTemplate = "fortLadder";
    public const string WavesKind = "fortWaves";
    public static readonly Vector3 GateSize = new(1.2f, 4f, 4f);
    public const float FaceGap = 0.1f;

    static readonly ColorF Oak = new(0.42f, 0.26f, 0.13f, 1f), Iron = new(0.3f, 0.3f, 0.33f, 1f), Pine = new(0.66f, 0.5f, 0.3f, 1f);

    public static void Register()
    {
        Templates.Register(DoorTemplate, scene => BuildDoor(scene, DoorTemplate, GateSize));
        Templates.Register(WeakDoorTemplate, scene => BuildDoor(scene, WeakDoorTemplate, new Vector3(1f, 3f, 2.5f)));
        Templates.Register(LadderTemplate, BuildLadder);
        World.StageData.RegisterKind(WavesKind, static (o, _) => o.AddComponent<FortWaves>());
    }

    // The gate's object stands at the foot of its outer face, turned so that its up axis points into the
    // fortress: the approach lies 6 outside. Its local x is then the world's up, its local y the way in. The
    // gate itself starts a little inside, so that a sight line to the object ends short of the gate's wood.
    static SceneObject BuildDoor(Scene scene, string name, Vector3 size)
    {
        var root = scene.CreateObject(name);
        root.AddComponent<FortDoor>();
        var mid = new Vector3(size.Y * 0.5f, FaceGap + size.X * 0.5f, 0);
        // The volume a human stands in to open the gate, from either side.
        root.Layer = StageActorTemplates.VolumeLayer;
        root.AddComponent(new BoxCollider { Size = new Vector3(size.Y, size.X + 4f, size.Z + 1f), Center = mid, IsTrigger = true });
        var hurt = scene.CreateObject("hurtBox", root);
        hurt.Layer = StageActorTemplates.HurtBoxLayer;
        hurt.AddComponent(new BoxCollider { Size = new Vector3(size.Y, size.X + 1f, size.Z), Center = mid, IsTrigger = true });
        var block = scene.CreateObject(FortDoor.BlockName, root);
        block.AddComponent(new BoxCollider { Size = new Vector3(size.Y, size.X, size.Z), Center = mid });

        // The picture stands upright in the gate's front, facing the camera.
        var body = scene.CreateObject("body", root);
        body.Transform.LocalPosition = new Vector3(0, 0, -size.Z * 0.5f);
        body.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        var sr = body.AddComponent<SpriteRenderer>();
        int w = (int)(size.Z * StageActorArt.PixelsPerUnit), h = (int)(size.Y * StageActorArt.PixelsPerUnit);
        sr.Sprite = Gate(w, h, 0);
        sr.SortingOrder = -10;
        var anim = root.AddComponent<Animator>();
        anim.Target = sr;
        var set = new AnimationClipSet();
        set.Add(new AnimationClip(FortDoor.LockedClip, new[] { new AnimFrame(Gate(w, h, 0), 1f) }, loop: true));
        set.Add(new AnimationClip(FortDoor.OpenClip, new[] { new AnimFrame(Gate(w, h, 0.5f), 0.08f), new AnimFrame(Gate(w, h, 1f), 1f) }, loop: false));
        set.Add(new AnimationClip(FortDoor.CloseClip, new[] { new AnimFrame(Gate(w, h, 0.5f), 0.2f), new AnimFrame(Gate(w, h, 0), 1f) }, loop: false));
        set.Add(new AnimationClip(FortDoor.DieClip, new[] { new AnimFrame(Gate(w, h, 0.5f), 0.1f), new AnimFrame(BrokenGate(w, h), 1f) }, loop: false));
        anim.Clips = set;
        anim.DefaultClip = FortDoor.LockedClip;
        return root;
    }

    /// <summary>A gate of oak planks with iron bands, its portcullis raised by the given share.</summary>
    static Sprite Gate(int w, int h, float open) => StageActorArt.Paint("gate" + w + "x" + h + "_" + open.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), w, h, (u, v) =>
    {
        if (MathF.Abs(u) > 0.9f) return Iron;
        float bottom = -1f + 2f * open;
        if (v < bottom) return ColorF.Clear;
        bool band = MathF.Abs(v - 0.5f) < 0.05f || MathF.Abs(v + 0.4f) < 0.05f;
        if (band) return Iron;
        float plank = MathF.Abs(MathF.Sin(u * 9f)) < 0.12f ? 0.7f : 1f;
        return new ColorF(Oak.R * plank, Oak.G * plank, Oak.B * plank, 1f);
    });

    /// <summary>What is left of a broken gate: splintered stumps and the iron frame.</summary>
    static Sprite BrokenGate(int w, int h) => StageActorArt.Paint("gateBroken" + w + "x" + h, w, h, (u, v) =>
    {
        if (MathF.Abs(u) > 0.9f) return Iron;
        float stump = -0.7f + 0.25f * MathF.Abs(MathF.Sin(u * 23f));
        return v < stump ? Oak : ColorF.Clear;
    });

    /// <summary>The ladder's object sits halfway up it: its y scale halves the 6 along its up axis to its foot.</summary>
    public static readonly Vector3 LadderScale = new(1, 0.5f, 1);

    static SceneObject BuildLadder(Scene scene)
    {
        var root = scene.CreateObject(LadderTemplate);
        root.Transform.LocalScale = LadderScale;
        root.AddComponent<FortLadder>();
        // Children are laid out in the root's frame, whose y is halved.
        float k = 1f / LadderScale.Y;
        var hurt = scene.CreateObject("hurtBox", root);
        hurt.Layer = StageActorTemplates.HurtBoxLayer;
        hurt.AddComponent(new BoxCollider { Size = new Vector3(1.6f, FortLadder.Length * k, 1.2f), Center = Vector3.Zero, IsTrigger = true });
        // The ladder falls outward, onto whoever stands at its foot.
        var hit = scene.CreateObject(FortLadder.FallHitName, root);
        hit.Layer = FighterTemplates.HitBoxLayer;
        hit.AddComponent(new BoxCollider { Size = new Vector3(5f, 1.5f * k, 1.6f), Center = new Vector3(3f, -2.3f * k, 0), IsTrigger = true });
        hit.AddComponent<HitBox>();
        hit.SetActive(false);

        var body = scene.CreateObject("body", root);
        body.Transform.LocalPosition = new Vector3(0, -FortLadder.Length, 0);
        body.Transform.LocalScale = new Vector3(1, k, 1);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.Sprite = Ladder(0);
        sr.SortingOrder = -5;
        var anim = root.AddComponent<Animator>();
        anim.Target = sr;
        var set = new AnimationClipSet();
        set.Add(new AnimationClip(FortLadder.HideClip, new[] { new AnimFrame(Ladder(90), 1f) }, loop: true));
        set.Add(new AnimationClip(FortLadder.StandClip, new[] { new AnimFrame(Ladder(60), 0.1f), new AnimFrame(Ladder(30), 0.1f), new AnimFrame(Ladder(0), 1f) }, loop: false));
        set.Add(new AnimationClip(FortLadder.HurtClip, new[] { new AnimFrame(Ladder(8), 0.06f), new AnimFrame(Ladder(0), 1f) }, loop: false));
        set.Add(new AnimationClip(FortLadder.DieClip, new[] { new AnimFrame(Ladder(20), 0.15f), new AnimFrame(Ladder(45), 0.15f), new AnimFrame(Ladder(70), 0.15f), new AnimFrame(Ladder(90), 1f) }, loop: false));
        anim.Clips = set;
        anim.DefaultClip = FortLadder.HideClip;
        return root;
    }

    /// <summary>
    /// A ladder of two rails and rungs standing on its foot, tipped outward by the given angle (0 upright
    /// against the wall, 90 lying on the ground).
    /// </summary>
    static Sprite Ladder(int degrees) => StageActorArt.Paint("ladder" + degrees, 416, 224, (u, v) =>
    {
        // Sprite space in world units: x from -6.5 to 6.5, y from 0 to 7.
        float x = u * 6.5f, y = (v + 1f) * 3.5f;
        float a = degrees * MathF.PI / 180f;
        // Along the ladder (0 to 6) and across it (-0.5 to 0.5).
        float along = x * MathF.Sin(a) + y * MathF.Cos(a);
        float across = x * MathF.Cos(a) - y * MathF.Sin(a);
        if (along < 0 || along > FortLadder.Length || MathF.Abs(across) > 0.55f) return ColorF.Clear;
        bool rail = MathF.Abs(across) > 0.4f;
        bool rung = MathF.Abs(along % 0.6f - 0.3f) < 0.07f;
        if (rail) return Pine;
        return rung ? new ColorF(Pine.R * 0.8f, Pine.G * 0.8f, Pine.B * 0.8f, 1f) : ColorF.Clear;
    });
}
