namespace Corvath.Art;

/// <summary>Turns a projectile's drawing to the side it flies to.</summary>
public sealed class WeaponFacing : Component, IFrame
{
    public Weapon? weapon;
    public SpriteRenderer? body;

    public void Frame()
    {
        if (weapon == null || body == null || weapon.IsDestroyed) return;
        if (weapon.vel.X < 0) body.FlipX = true;
        else if (weapon.vel.X > 0) body.FlipX = false;
    }
}

/// <summary>
/// The weapon templates: a weapon actor whose name picks its kind, an animator, a drawn body, where it
/// hurts a hit volume ("hitBox"), where the kind wants them a "shadow" child, a "drop" child and a spawn
/// list (trail and impact pieces, the buffs, shields and marks a super hands out). Also the short-lived
/// effects they leave. Every one of them is pooled: a spent copy is used again.
/// </summary>
[RegistersContent]
public static partial class WeaponTemplates
{
    /// <summary>How a template's clips end it, beyond what its kind does.</summary>
    public enum Ending
    {
        /// <summary>Its kind ends it.</summary>
        None,
        /// <summary>A "die" clip that fades it and removes it (the kind plays the clip).</summary>
        Die,
        /// <summary>Clips "attack", "attackB" and "attackF" that remove it when they end.</summary>
        Attack,
        /// <summary>A clip that lies a while (<see cref="Look.linger"/> seconds) and removes it.</summary>
        Linger,
        /// <summary>A bomb's "land" clip: it swells into a blast and removes itself.</summary>
        Land,
        /// <summary>As <see cref="Land"/>, with the clip "blow".</summary>
        Blow,
    }

    /// <summary>Clips a kind plays beside its flight.</summary>
    [Flags]
    public enum Extra
    {
        None = 0,
        /// <summary>"deflect": the returned ball's spin, in a second colour.</summary>
        Deflect = 1,
        /// <summary>"hit": the shield's flash when its fighter is hurt.</summary>
        Hit = 2,
        /// <summary>"flame": the flame's flicker, the clip its kind plays.</summary>
        Flame = 4,
    }

    /// <param name="hitRadius">Reach of the hit volume; 0: it has none (it acts through its kind).</param>
    /// <param name="team">A team the template carries before a spawner gives it one; 0: none.</param>
    /// <param name="drop">Template of its inactive "drop" child, copied by its kind.</param>
    /// <param name="lift">Height of the drawing over the weapon's point, for pieces that sit at a fighter's feet.</param>
    /// <param name="rise">
    /// With <see cref="Ending.Linger"/>: seconds it shows low and harmless before it strikes, for what comes up
    /// under a fighter where it stands.
    /// </param>
    public readonly record struct Look(string name, WeaponShape shape, ColorF colour, int size, float hitRadius,
        string[]? spawn = null, Ending ending = Ending.None, bool shadow = false, bool faceMotion = false,
        float linger = LingerSeconds, Extra extra = Extra.None, int team = 0, string? drop = null, int sorting = 20, float lift = 0,
        float rise = 0);

    /// <param name="fall">Downward speed per step.</param>
    public readonly record struct FxLook(string name, WeaponShape shape, ColorF colour, int size, int life, float grow, float fall = 0);

    public const int HitBoxLayer = FighterTemplates.HitBoxLayer;
    public const float AttackClipSeconds = 3f;
    public const float LingerSeconds = 2f;
    public const float DieSeconds = 0.3f;
    public const float BlastSeconds = 0.4f;

    public static void Register()
    {
        for (int i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            WeaponPool.Register(look.name, scene => Build(scene, look));
        }
        for (int i = 0; i < Effects.Length; i++)
        {
            var fx = Effects[i];
            WeaponPool.Register(fx.name, scene => BuildEffect(scene, fx));
        }
    }

    static SceneObject Build(Scene scene, Look look)
    {
        var root = scene.CreateObject(look.name);
        var weapon = root.AddComponent<Weapon>();
        if (look.spawn != null) weapon.objSpawn = new List<string>(look.spawn);
        if (look.team != 0) weapon.teamID = weapon.attackTeamID = look.team;

        var bodyObj = scene.CreateObject("body", root);
        bodyObj.Transform.LocalPosition = new Vector3(0, look.lift, 0);
        var body = bodyObj.AddComponent<SpriteRenderer>();
        body.SortingOrder = look.sorting;
        var sprite = WeaponShapes.Get(look.shape, look.colour, look.size);
        body.Sprite = sprite;

        var anim = root.AddComponent<Animator>();
        anim.Target = body;
        anim.Clips = Clips(look, sprite);
        anim.DefaultClip = look.ending switch
        {
            Ending.Attack => "attack",
            Ending.Linger => "linger",
            _ => look.extra.HasFlag(Extra.Flame) ? Weapon.FlameClip : "fly",
        };

        if (look.hitRadius > 0)
        {
            var hit = scene.CreateObject("hitBox", root);
            hit.Layer = HitBoxLayer;
            hit.AddComponent(new SphereCollider { Radius = look.hitRadius, IsTrigger = true });
            hit.AddComponent<HitBox>();
            if (look.rise > 0) hit.SetActive(false);
        }

        if (look.shadow)
        {
            var sh = scene.CreateObject(Weapon.ShadowName, root);
            var sr = sh.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponShapes.Get(WeaponShape.Shadow, ColorF.Black, Math.Max(16, look.size));
            sr.SortingOrder = -50;
        }

        if (look.drop != null)
        {
            var drop = Templates.Spawn(look.drop, Vector3.Zero, Quaternion.Identity, root, scene);
            if (drop != null)
            {
                drop.Name = Weapon.DropChild;
                drop.SetActive(false);
            }
        }

        if (look.faceMotion)
        {
            var f = root.AddComponent<WeaponFacing>();
            f.weapon = weapon;
            f.body = body;
        }
        return root;
    }

    static readonly Dictionary<string, AnimationClipSet> clipSets = new(StringComparer.Ordinal);

    // Clip sets are shared by every copy of a template.
    static AnimationClipSet Clips(Look look, Sprite sprite)
    {
        if (clipSets.TryGetValue(look.name, out var set)) return set;
        set = new AnimationClipSet();
        var pulse = WeaponShapes.Get(look.shape, look.colour, look.size, 0.8f);
        set.Add(AnimationClip.FromFrameRate("fly", new Sprite?[] { sprite, pulse }, 10f, loop: true));
        var remove = new[] { new AnimEvent(0f, Weapon.RemoveEvent) };
        switch (look.ending)
        {
            case Ending.Die:
                set.Add(new AnimationClip(Weapon.DieClip, Fade(look, DieSeconds), false, At(remove, DieSeconds)));
                break;
            case Ending.Attack:
                foreach (var name in new[] { "attack", "attackB", "attackF" })
                    set.Add(new AnimationClip(name, new[] { new AnimFrame(sprite, AttackClipSeconds) }, false, At(remove, AttackClipSeconds)));
                break;
            case Ending.Linger when look.rise > 0:
                // Low and faint while it rises, its volume off; then it strikes and lies its while.
                set.Add(new AnimationClip("linger",
                    new[] { new AnimFrame(WeaponShapes.Get(look.shape, look.colour, look.size / 2, 0.5f), look.rise), new AnimFrame(sprite, look.linger) }, false,
                    new[] { new AnimEvent(0f, HitVolumeSwitch.OffEvent), new AnimEvent(look.rise, HitVolumeSwitch.OnEvent), new AnimEvent(look.rise + look.linger, Weapon.RemoveEvent) }));
                break;
            case Ending.Linger:
                set.Add(new AnimationClip("linger", new[] { new AnimFrame(sprite, look.linger) }, false, At(remove, look.linger)));
                break;
            case Ending.Land:
            case Ending.Blow:
                set.Add(new AnimationClip(look.ending == Ending.Land ? Weapon.LandClip : Weapon.BlowClip, Blast(look), false, At(remove, BlastSeconds)));
                break;
        }
        if (look.extra.HasFlag(Extra.Deflect))
        {
            var turned = new ColorF(1f, 0.95f, 0.5f);
            set.Add(AnimationClip.FromFrameRate(Weapon.DeflectClip,
                new Sprite?[] { WeaponShapes.Get(look.shape, turned, look.size), WeaponShapes.Get(look.shape, turned, look.size, 0.7f) }, 16f, loop: true));
        }
        if (look.extra.HasFlag(Extra.Hit))
        {
            var flash = WeaponShapes.Get(look.shape, ColorF.White, look.size);
            set.Add(new AnimationClip(Weapon.ShieldHitClip, new[] { new AnimFrame(flash, 0.1f), new AnimFrame(pulse, 0.1f), new AnimFrame(flash, 0.1f) }, false));
        }
        if (look.extra.HasFlag(Extra.Flame))
        {
            var low = WeaponShapes.Get(look.shape, look.colour, look.size, 0.6f);
            set.Add(AnimationClip.FromFrameRate(Weapon.FlameClip, new Sprite?[] { sprite, pulse, low, pulse }, 8f, loop: true));
        }
        clipSets[look.name] = set;
        return set;
    }

    /// <summary>The body fading out over the clip.</summary>
    static AnimFrame[] Fade(Look look, float seconds) => new[]
    {
        new AnimFrame(WeaponShapes.Get(look.shape, look.colour, look.size, 0.7f), seconds / 3),
        new AnimFrame(WeaponShapes.Get(look.shape, look.colour, look.size, 0.45f), seconds / 3),
        new AnimFrame(WeaponShapes.Get(look.shape, look.colour, look.size, 0.2f), seconds / 3),
    };

    /// <summary>A bomb going off: a flash, then a swelling ball of fire that fades.</summary>
    static AnimFrame[] Blast(Look look)
    {
        var fire = new ColorF(1f, 0.6f, 0.2f);
        int s = look.size * 2;
        return new[]
        {
            new AnimFrame(WeaponShapes.Get(look.shape, ColorF.White, look.size), BlastSeconds / 4),
            new AnimFrame(WeaponShapes.Get(WeaponShape.Ball, fire, s), BlastSeconds / 4),
            new AnimFrame(WeaponShapes.Get(WeaponShape.Puff, fire, s * 3 / 2), BlastSeconds / 4),
            new AnimFrame(WeaponShapes.Get(WeaponShape.Puff, fire, s * 3 / 2, 0.4f), BlastSeconds / 4),
        };
    }

    static AnimEvent[] At(AnimEvent[] events, float t)
    {
        var list = new AnimEvent[events.Length];
        for (int i = 0; i < events.Length; i++) list[i] = new AnimEvent(t, events[i].Function, events[i].Arg);
        return list;
    }

    static SceneObject BuildEffect(Scene scene, FxLook look)
    {
        var o = scene.CreateObject(look.name);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = WeaponShapes.Get(look.shape, look.colour, look.size);
        sr.SortingOrder = 30;
        var fx = o.AddComponent<ShotFx>();
        fx.life = look.life;
        fx.grow = look.grow;
        fx.fall = look.fall;
        fx.sprite = sr;
        return o;
    }
}

/// <summary>A short-lived piece a weapon leaves: it grows a little, may fall, fades, and ends; a pooled copy starts over.</summary>
public sealed class ShotFx : Component, IFixedStep, IPooled
{
    public int life = 12;
    public float grow = 0.6f;
    public float fall;
    public SpriteRenderer? sprite;
    int age;
    bool begun;
    Vector3 startScale = Vector3.One;
    ColorF startColor = ColorF.White;

    public void FixedStep()
    {
        if (!begun)
        {
            begun = true;
            startScale = Transform.LocalScale;
            if (sprite != null) startColor = sprite.Color;
        }
        if (age >= life) return;
        age++;
        if (age >= life)
        {
            if (!WeaponPool.End(Object)) Object.Destroy();
            return;
        }
        float t = age / (float)life;
        Transform.LocalScale = startScale * (1f + grow * t);
        if (fall != 0) Transform.Position -= new Vector3(0, fall, 0);
        if (sprite != null) sprite.Color = new ColorF(startColor.R, startColor.G, startColor.B, startColor.A * (1f - t));
    }

    void IPooled.OnReuse()
    {
        age = 0;
        begun = false;
    }
}
