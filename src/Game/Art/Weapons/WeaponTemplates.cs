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
/// The projectile templates: a weapon actor whose name picks its kind, an animator, a drawn body, a hit
/// volume ("hitBox") and, where the kind wants them, a "shadow" child and a spawn list of trail and impact
/// effects (entries 0 and 1). Also the short-lived trail and impact effects themselves.
/// </summary>
[RegistersContent]
public static class WeaponTemplates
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
        /// <summary>A clip that lies a moment and removes it.</summary>
        Linger,
    }

    public readonly record struct Look(string name, WeaponShape shape, ColorF colour, int size, float hitRadius,
        string[]? spawn = null, Ending ending = Ending.None, bool shadow = false, bool faceMotion = false);

    public readonly record struct FxLook(string name, WeaponShape shape, ColorF colour, int size, int life, float grow);

    public const int HitBoxLayer = FighterTemplates.HitBoxLayer;
    public const float AttackClipSeconds = 3f;
    public const float LingerSeconds = 2f;
    public const float DieSeconds = 0.3f;

    static readonly ColorF Fire = new(1f, 0.5f, 0.15f);
    static readonly ColorF Frost = new(0.6f, 0.85f, 1f);
    static readonly ColorF Poison = new(0.45f, 0.9f, 0.25f);
    static readonly ColorF Shadow = new(0.55f, 0.25f, 0.8f);
    static readonly ColorF Gold = new(1f, 0.85f, 0.25f);
    static readonly ColorF Spark = new(1f, 0.95f, 0.6f);
    static readonly ColorF Magic = new(0.4f, 1f, 0.8f);
    static readonly ColorF Blood = new(0.85f, 0.15f, 0.25f);

    static string[] Fx(string trail, string impact) => new[] { trail, impact };

    public static readonly Look[] Looks =
    {
        // Arrows and bolts (kind 1).
        new("enemyArrow", WeaponShape.Arrow, new ColorF(0.9f, 0.9f, 0.9f), 24, 0.25f, faceMotion: true),
        new("enemyArrowSiege", WeaponShape.Arrow, new ColorF(0.9f, 0.3f, 0.25f), 24, 0.25f, faceMotion: true),
        new("allyArrowAlly", WeaponShape.Arrow, new ColorF(0.4f, 0.6f, 1f), 24, 0.25f, faceMotion: true),
        new("enemyFireBolt", WeaponShape.Bolt, Fire, 28, 0.3f, faceMotion: true),

        // The players' and pets' balls.
        new("charVorirudaBall", WeaponShape.Ball, new ColorF(0.75f, 0.5f, 1f), 18, 0.35f),
        new("charVorirudaBall1", WeaponShape.Ball, new ColorF(0.95f, 0.6f, 1f), 22, 0.4f),
        new("petVorirudaBall", WeaponShape.Ball, new ColorF(0.6f, 0.9f, 1f), 12, 0.25f),
        new("charPenroseBall", WeaponShape.Ball, Magic, 20, 0.45f, Fx("fxTrailMagic", "fxImpactSpark")),

        // Enemies' and bosses' balls.
        new("enemyFlintBall", WeaponShape.Ball, new ColorF(1f, 0.6f, 0.2f), 16, 0.3f),
        new("enemyAliceBall", WeaponShape.Ball, new ColorF(1f, 0.45f, 0.75f), 16, 0.3f),
        new("mountBeezerBall", WeaponShape.Ball, new ColorF(0.7f, 0.9f, 0.2f), 16, 0.3f, new[] { "mountBeezerBlob" }),
        new("mountBeezerBlob", WeaponShape.Blob, new ColorF(0.6f, 0.85f, 0.15f), 24, 0.5f, ending: Ending.Linger),
        new("bossBalorBall", WeaponShape.Ball, Fire, 24, 0.45f, Fx("fxTrailFire", "fxImpactFire")),
        new("bossFrostBall", WeaponShape.Ball, Frost, 22, 0.4f, Fx("fxImpactFrost", "fxImpactFrost")),
        new("enemyAraknisBall", WeaponShape.Ball, Poison, 16, 0.3f, Fx("fxImpactPoison", "fxImpactPoison")),
        new("bossEagleBall", WeaponShape.Ball, Spark, 20, 0.4f, Fx("fxImpactSpark", "fxImpactSpark")),
        new("bossGouBall", WeaponShape.Ball, new ColorF(0.4f, 0.8f, 1f), 22, 0.4f, Fx("fxImpactFrost", "fxImpactFrost")),
        new("bossMouthBall", WeaponShape.Ball, Shadow, 22, 0.4f, Fx("fxImpactShadow", "fxImpactShadow")),
        new("bossEnvoyBall", WeaponShape.Ball, Gold, 20, 0.4f, Fx("fxImpactSpark", "fxImpactSpark"), shadow: true),
        new("bossEmperorBall2", WeaponShape.Ball, Gold, 20, 0.4f, ending: Ending.Die),
        new("bossEmperorWave", WeaponShape.Wave, Gold, 32, 0.6f, new[] { "fxTrailGold" }),
        new("charDavozezBall", WeaponShape.Ball, Blood, 24, 0.45f),
        new("charDavozezBallBig", WeaponShape.Ball, Blood, 40, 0.8f),
        new("charDavozezBall2", WeaponShape.Ball, new ColorF(0.95f, 0.25f, 0.35f), 20, 0.4f, ending: Ending.Attack),
        new("bossSlitherSnake", WeaponShape.Snake, new ColorF(0.3f, 0.75f, 0.3f), 32, 0.4f, faceMotion: true),
    };

    public static readonly FxLook[] Effects =
    {
        new("fxTrailFire", WeaponShape.Puff, Fire, 16, 14, 0.3f),
        new("fxTrailMagic", WeaponShape.Puff, Magic, 12, 16, 0.3f),
        new("fxTrailGold", WeaponShape.Puff, Gold, 16, 16, 0.4f),
        new("fxImpactFire", WeaponShape.Ball, Fire, 32, 10, 1.2f),
        new("fxImpactFrost", WeaponShape.Ball, Frost, 32, 10, 1.2f),
        new("fxImpactPoison", WeaponShape.Puff, Poison, 32, 12, 1f),
        new("fxImpactSpark", WeaponShape.Ball, Spark, 24, 8, 1.2f),
        new("fxImpactShadow", WeaponShape.Puff, Shadow, 32, 12, 1f),
    };

    public static void Register()
    {
        for (int i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            Templates.Register(look.name, scene => Build(scene, look));
        }
        for (int i = 0; i < Effects.Length; i++)
        {
            var fx = Effects[i];
            Templates.Register(fx.name, scene => BuildEffect(scene, fx));
        }
    }

    static SceneObject Build(Scene scene, Look look)
    {
        var root = scene.CreateObject(look.name);
        var weapon = root.AddComponent<Weapon>();
        if (look.spawn != null) weapon.objSpawn = new List<string>(look.spawn);

        var bodyObj = scene.CreateObject("body", root);
        var body = bodyObj.AddComponent<SpriteRenderer>();
        body.SortingOrder = 20;
        var sprite = WeaponShapes.Get(look.shape, look.colour, look.size);
        body.Sprite = sprite;

        var anim = root.AddComponent<Animator>();
        anim.Target = body;
        anim.Clips = Clips(look, sprite);
        anim.DefaultClip = look.ending == Ending.Attack ? "attack" : look.ending == Ending.Linger ? "linger" : "fly";

        var hit = scene.CreateObject("hitBox", root);
        hit.Layer = HitBoxLayer;
        hit.AddComponent(new SphereCollider { Radius = look.hitRadius, IsTrigger = true });
        hit.AddComponent<HitBox>();

        if (look.shadow)
        {
            var sh = scene.CreateObject(Weapon.ShadowName, root);
            var sr = sh.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponShapes.Get(WeaponShape.Shadow, ColorF.Black, Math.Max(16, look.size));
            sr.SortingOrder = -50;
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
            {
                var frames = new[]
                {
                    new AnimFrame(WeaponShapes.Get(look.shape, look.colour, look.size, 0.7f), DieSeconds / 3),
                    new AnimFrame(WeaponShapes.Get(look.shape, look.colour, look.size, 0.45f), DieSeconds / 3),
                    new AnimFrame(WeaponShapes.Get(look.shape, look.colour, look.size, 0.2f), DieSeconds / 3),
                };
                set.Add(new AnimationClip(Weapon.DieClip, frames, false, At(remove, DieSeconds)));
                break;
            }
            case Ending.Attack:
                foreach (var name in new[] { "attack", "attackB", "attackF" })
                    set.Add(new AnimationClip(name, new[] { new AnimFrame(sprite, AttackClipSeconds) }, false, At(remove, AttackClipSeconds)));
                break;
            case Ending.Linger:
                set.Add(new AnimationClip("linger", new[] { new AnimFrame(sprite, LingerSeconds) }, false, At(remove, LingerSeconds)));
                break;
        }
        clipSets[look.name] = set;
        return set;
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
        var fx = o.AddComponent<FxSpark>();
        fx.life = look.life;
        fx.grow = look.grow;
        fx.sprite = sr;
        return o;
    }
}
