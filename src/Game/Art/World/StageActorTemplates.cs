/*
 * Builds the scene objects of the stage's small actors and hands their builders out by name.
 * `Register` is the way in: it passes one builder per template name to `Templates`, or to
 * `WeaponPool` for the swamp ring, ripple and dizzy stars, and ties four stage kinds to the
 * component each adds. A builder creates a root object, adds behaviour components and child
 * objects, takes pictures from `StageActorArt`, `SpriteMaker` or `WeaponShapes`, and returns the
 * root. Animated actors also get a clip set whose clip names come mostly from constants of the
 * behaviour classes. `BreakDebris` runs later, fading the pieces that `BuildBreakable` laid out.
 */
namespace Corvath.Art;

/// <summary>
/// The templates of the stage's small actors: breakables with their debris, the spawner door, Voriruda's
/// pets, the peasants, the Bloodfeather's shield and Bane's chain ball (for their holders' templates), the
/// ring of ripples of a swamp, the ripple of a puddle and the stars of a dazed fighter; and the stage kinds that give a stage's water, swamp, puddle and shop volumes their components.
/// The pets' shots, the rings, ripples and stars are pooled.
/// </summary>
[RegistersContent]
public static class StageActorTemplates
{
    public const int HurtBoxLayer = FighterTemplates.HurtBoxLayer;
    /// <summary>Stage volumes sit on the layer ray probes skip.</summary>
    public const int VolumeLayer = 2;
    /// <summary>
    /// Counted in fixed steps and handed to `BreakDebris.life`. The last 20 steps are the fade, so
    /// 100 leaves about 80 steps at full strength; a value under 20 would start already partly
    /// faded.
    /// </summary>
    public const int DebrisLife = 100;
    public const string ShieldTemplate = ShieldBloodFeather.TemplateName;
    public const string ChainBallTemplate = "baneChainBall";

    /// <summary>
    /// `sprite` is a function so that filling the table paints nothing; the picture is drawn when a
    /// builder first asks for it. `size` is the solid block in world units, while the trigger round
    /// it is derived in `BuildBreakable`.
    /// </summary>
    public readonly record struct BreakableLook(string name, Func<Sprite> sprite, Vector3 size, ColorF debris);

    /// <summary>
    /// Keep both colours above `Breakables`: static fields are initialised in textual order, and
    /// the table copies these values into its debris column as it is built.
    /// </summary>
    static readonly ColorF Wood = new(0.62f, 0.42f, 0.22f);
    static readonly ColorF Steel = new(0.55f, 0.58f, 0.62f);

    /// <summary>
    /// Each width and height follows the sprite at 32 pixels per unit: the 40 by 64 glass gives
    /// 1.25 by 2, the 56 by 80 door 1.75 by 2.5, and the 36 by 44 barrel is rounded to 1.1 by 1.4.
    /// Change a sprite's pixel size and its row here together, or picture and collider drift apart.
    /// </summary>
    public static readonly BreakableLook[] Breakables =
    {
        new("breakBarrel", () => StageActorArt.Barrel(Wood), new Vector3(1.1f, 1.4f, 1.1f), Wood),
        new("breakCrate", () => StageActorArt.Crate(Wood), new Vector3(1.25f, 1.25f, 1.25f), Wood),
        new("breakWoodBarrier", () => StageActorArt.Barrier(Wood), new Vector3(2f, 1.25f, 0.6f), Wood),
        new("breakGlass", StageActorArt.Glass, new Vector3(1.25f, 2f, 0.3f), new ColorF(0.7f, 0.9f, 1f, 0.8f)),
        new("breakMetal", () => StageActorArt.Metal(Steel, 40, 40), new Vector3(1.25f, 1.25f, 1.25f), Steel),
        new("breakMetalDoor", () => StageActorArt.Metal(Steel, 56, 80), new Vector3(1.75f, 2.5f, 0.4f), Steel),
    };

    /// <summary>The pets: the same spirit in three strengths, larger and brighter with each.</summary>
    static readonly (string name, ColorF colour, float size)[] pets =
    {
        ("petVoriruda0", new ColorF(0.55f, 0.8f, 1f), 0.8f),
        ("petVoriruda1", new ColorF(0.75f, 0.6f, 1f), 0.9f),
        ("petVoriruda2", new ColorF(1f, 0.55f, 0.85f), 1f),
    };

    public static void Register()
    {
        foreach (var b in Breakables)
        {
            // The lambda runs after the loop has moved on, so it captures a local of its own and
            // each name keeps its own look.
            var look = b;
            Templates.Register(look.name, scene => BuildBreakable(scene, look));
        }
        Templates.Register("spawnerDoor", BuildDoor);
        foreach (var p in pets)
        {
            var pet = p;
            Templates.Register(pet.name, scene => BuildPet(scene, pet.name, pet.colour, pet.size));
        }
        Templates.Register("peasantVillager", scene => BuildVillager(scene, "peasantVillager", new ColorF(0.55f, 0.42f, 0.25f)));
        Templates.Register("peasantVillagerB", scene => BuildVillager(scene, "peasantVillagerB", new ColorF(0.35f, 0.5f, 0.3f)));
        Templates.Register("peasantPig", BuildPig);
        Templates.Register(ShieldTemplate, BuildShield);
        Templates.Register(ChainBallTemplate, BuildChainBall);
        WeaponPool.Register(AreaSwamp.RingTemplate, BuildSwampRing);
        WeaponPool.Register(Puddle.RippleTemplate, BuildRipple);
        WeaponPool.Register(Weapon.DizzyTemplate, BuildDizzy);

        // The second argument is ignored by these four kinds; they only attach the component.
        StageData.RegisterKind("water", (o, _) => o.AddComponent<AreaWater>());
        StageData.RegisterKind("swamp", (o, _) => o.AddComponent<AreaSwamp>());
        StageData.RegisterKind("puddle", (o, _) => o.AddComponent<Puddle>());
        StageData.RegisterKind("shop", (o, _) => o.AddComponent<AreaShop>());
    }

    /// <summary>
    /// The renderer sits on a child called "body", and is returned so that the caller can make it
    /// the animator's `Target`. Sorting orders here run from -10 for the door to 45 for the dizzy
    /// stars.
    /// </summary>
    static SpriteRenderer Body(Scene scene, SceneObject root, Sprite sprite, int order = 0)
    {
        var body = scene.CreateObject("body", root);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// The root carries the trigger on the hurt box layer, and the solid collider goes on a child.
    /// Both are centred at half the height, so the block's base rests on the origin. For the crate
    /// the trigger is 1.25 * 1.15 = 1.4375 wide, about 0.09 beyond the block on each side.
    /// </summary>
    static SceneObject BuildBreakable(Scene scene, BreakableLook look)
    {
        var root = scene.CreateObject(look.name);
        root.Layer = HurtBoxLayer;
        root.AddComponent<Breakable>();
        root.AddComponent<Animator>();
        Body(scene, root, look.sprite());
        // A trigger a little larger than the solid part, so a body thrown at it touches it first.
        root.AddComponent(new BoxCollider { Size = look.size * 1.15f, Center = new Vector3(0, look.size.Y * 0.5f, 0), IsTrigger = true });
        var block = scene.CreateObject("block", root);
        block.AddComponent(new BoxCollider { Size = look.size, Center = new Vector3(0, look.size.Y * 0.5f, 0) });

        var debris = scene.CreateObject(Breakable.DebrisName, root);
        var piece = StageActorArt.Splinter(look.debris);
        for (int i = 0; i < 6; i++)
        {
            var bit = scene.CreateObject("piece" + i, debris);
            // Steps of 1.05 radians, about 60 degrees, carry six pieces once round an ellipse 0.5
            // wide and 0.3 deep. Heights cycle through 0.1, 0.25 and 0.4, so piece 3 lies at about
            // x = -0.5, height 0.1. A different number of pieces needs a different step.
            float a = i * 1.05f;
            bit.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.5f, 0.1f + 0.15f * (i % 3), MathF.Sin(a) * 0.3f);
            bit.Transform.LocalEulerAngles = new Vector3(0, 0, i * 47f);
            var sr = bit.AddComponent<SpriteRenderer>();
            sr.Sprite = piece;
        }
        // The fade reaches direct children only, so the pieces must hang straight under this
        // object.
        var fade = debris.AddComponent<BreakDebris>();
        fade.life = DebrisLife;
        // Switched off once complete, so a new prop shows whole; the debris stays hidden until it
        // is made active.
        debris.SetActive(false);
        return root;
    }

    static SceneObject BuildDoor(Scene scene)
    {
        var root = scene.CreateObject("spawnerDoor");
        root.AddComponent<SpawnerDoor>();
        var sr = Body(scene, root, StageActorArt.Door(0), -10);
        var anim = root.AddComponent<Animator>();
        anim.Target = sr;
        var set = new AnimationClipSet();
        set.Add(new AnimationClip(SpawnerDoor.OffClip, new[] { new AnimFrame(StageActorArt.Door(0), 1f) }, loop: true));
        // The gap grows over two short frames, then the fully open picture ends the clip, which
        // does not loop.
        set.Add(new AnimationClip(SpawnerDoor.OpenClip, new[]
        {
            new AnimFrame(StageActorArt.Door(0.33f), 0.1f), new AnimFrame(StageActorArt.Door(0.66f), 0.1f), new AnimFrame(StageActorArt.Door(1f), 1f),
        }, loop: false));
        anim.Clips = set;
        anim.DefaultClip = SpawnerDoor.OffClip;
        var dummy = scene.CreateObject("dummy", root);
        dummy.Transform.LocalPosition = new Vector3(0, 0, -0.6f);
        return root;
    }

    /// <summary>
    /// One clip set per pet name, built with the first pet of that name and shared by the later
    /// ones. A change made to a set through one pet therefore shows on all pets of that name.
    /// </summary>
    static readonly Dictionary<string, AnimationClipSet> petClips = new(StringComparer.Ordinal);

    static SceneObject BuildPet(Scene scene, string name, ColorF colour, float size)
    {
        var root = scene.CreateObject(name);
        // Scaling the root scales its children too: on the smallest pet the "dummy" offset of 0.3
        // becomes 0.24.
        root.Transform.LocalScale = new Vector3(size, size, size);
        var pet = root.AddComponent<Pet>();
        // The list has a single entry, and every `doSpawn` event in the clips below passes 0.
        pet.objSpawn = new List<string> { "petVorirudaBall" };
        var sr = Body(scene, root, StageActorArt.PetBird(colour, true), 22);
        var anim = root.AddComponent<Animator>();
        anim.Target = sr;
        if (!petClips.TryGetValue(name, out var set))
        {
            var up = StageActorArt.PetBird(colour, true);
            var down = StageActorArt.PetBird(colour, false);
            // The glow colour does not depend on the pet, so all three strengths share this one
            // cached picture.
            var glow = StageActorArt.PetBird(new ColorF(1f, 1f, 0.85f), true);
            set = new AnimationClipSet();
            set.Add(AnimationClip.FromFrameRate(Pet.IdleClip, new Sprite?[] { up, down }, 6f, loop: true));
            // Fires at 0.1, just as the glowing frame gives way to the next.
            var shot = new[] { new AnimEvent(0.1f, "doSpawn", AnimEventArg.Of(0)) };
            set.Add(new AnimationClip(Pet.AttackClip, new[] { new AnimFrame(glow, 0.1f), new AnimFrame(up, 0.1f), new AnimFrame(down, 0.1f) }, false, shot));
            // Three shots at 0.1, 0.3 and 0.5 fall in the middle of the three 0.2 frames below.
            // Retiming the frames means moving these as well.
            var volley = new[]
            {
                new AnimEvent(0.1f, "doSpawn", AnimEventArg.Of(0)), new AnimEvent(0.3f, "doSpawn", AnimEventArg.Of(0)),
                new AnimEvent(0.5f, "doSpawn", AnimEventArg.Of(0)),
            };
            foreach (var n in new[] { "special2", "special3" })
                set.Add(new AnimationClip(n, new[] { new AnimFrame(glow, 0.2f), new AnimFrame(up, 0.2f), new AnimFrame(glow, 0.2f) }, false, volley));
            petClips[name] = set;
        }
        anim.Clips = set;
        anim.DefaultClip = Pet.IdleClip;
        var shadow = scene.CreateObject(Weapon.ShadowName, root);
        shadow.AddComponent<SpriteRenderer>().Sprite = WeaponShapes.Get(WeaponShape.Shadow, ColorF.Black, 20);
        scene.CreateObject("dummy", root).Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        return root;
    }

    static SceneObject BuildVillager(Scene scene, string name, ColorF cloth)
    {
        var look = new FighterLook
        {
            Name = name, Cloth = cloth, Hair = new ColorF(0.3f, 0.22f, 0.15f), Accent = new ColorF(0.8f, 0.75f, 0.6f),
            Height = 1.5f, Width = 0.9f, Weapon = WeaponKind.None, HairStyle = HairStyle.Short, Features = LookFeatures.Hat,
        };
        var root = scene.CreateObject(name);
        root.AddComponent<Peasant>();
        var sr = Body(scene, root, SpriteMaker.Make(look, "stand", 0, 2));
        var anim = root.AddComponent<Animator>();
        anim.Target = sr;
        var set = new AnimationClipSet();
        set.Add(AnimationClip.FromFrameRate(Peasant.IdleClip, new Sprite?[] { SpriteMaker.Make(look, "stand", 0, 2), SpriteMaker.Make(look, "stand", 1, 2) }, 2f, loop: true));
        var walk = new Sprite?[4];
        // Frame i of a four-step walk; at 8 frames a second the cycle takes half a second.
        for (int i = 0; i < 4; i++) walk[i] = SpriteMaker.Make(look, "walk", i, 4);
        set.Add(AnimationClip.FromFrameRate(Peasant.WalkClip, walk, 8f, loop: true));
        anim.Clips = set;
        anim.DefaultClip = Peasant.IdleClip;
        Feet(root, new Vector3(0.6f, 1.5f, 0.6f));
        return root;
    }

    static SceneObject BuildPig(Scene scene)
    {
        var root = scene.CreateObject("peasantPig");
        root.AddComponent<Peasant>();
        var sr = Body(scene, root, StageActorArt.Pig(false));
        var anim = root.AddComponent<Animator>();
        anim.Target = sr;
        var set = new AnimationClipSet();
        set.Add(new AnimationClip(Peasant.IdleClip, new[] { new AnimFrame(StageActorArt.Pig(false), 1f) }, loop: true));
        set.Add(AnimationClip.FromFrameRate(Peasant.WalkClip, new Sprite?[] { StageActorArt.Pig(true), StageActorArt.Pig(false) }, 6f, loop: true));
        anim.Clips = set;
        anim.DefaultClip = Peasant.IdleClip;
        // Slightly smaller than the picture, which is 40 by 28 pixels, or 1.25 by 0.875 units.
        Feet(root, new Vector3(1.1f, 0.8f, 0.5f));
        return root;
    }

    // The volume by which water and swamps find a peasant.
    static void Feet(SceneObject root, Vector3 size)
    {
        // Despite its name this child sits on `VolumeLayer`, not on `HurtBoxLayer` as a
        // breakable's trigger does.
        var feet = root.Scene.CreateObject("hurtBox", root);
        feet.Layer = VolumeLayer;
        feet.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0, size.Y * 0.5f, 0), IsTrigger = true });
    }

    /// <summary>The Bloodfeather's shield, to hang on its holder's arm.</summary>
    static SceneObject BuildShield(Scene scene)
    {
        var root = scene.CreateObject(ShieldTemplate);
        root.AddComponent<Shield>();
        var sr = root.AddComponent<SpriteRenderer>();
        // At 32 pixels per unit this is about 0.81 by 1.06 units. The sprite's pivot is at its
        // bottom edge, so the object's origin is the shield's point, not its middle.
        sr.Sprite = StageActorArt.Shield(new ColorF(0.55f, 0.08f, 0.12f), new ColorF(0.78f, 0.8f, 0.86f), 26, 34);
        sr.SortingOrder = 5;
        root.AddComponent<ShieldBloodFeather>();
        return root;
    }

    /// <summary>Bane's ball on its chain, to hang under the boss: the ball, the chain to the hand and the ball's hit volume.</summary>
    static SceneObject BuildChainBall(Scene scene)
    {
        var root = scene.CreateObject(ChainBallTemplate);
        var ball = root.AddComponent<SpriteRenderer>();
        ball.Sprite = WeaponShapes.Get(WeaponShape.Star, new ColorF(0.4f, 0.4f, 0.45f), 40);
        var chain = scene.CreateObject(BaneChain.ChainName, root);
        chain.AddComponent<SpriteRenderer>().Sprite = WeaponShapes.Get(WeaponShape.Chain, new ColorF(0.5f, 0.5f, 0.55f), 16);
        var hit = scene.CreateObject("hitBox", root);
        hit.Layer = FighterTemplates.HitBoxLayer;
        hit.AddComponent(new SphereCollider { Radius = 0.8f, IsTrigger = true });
        hit.AddComponent<HitBox>();
        // Added last, when the renderer, the named chain child and the hit volume are already in
        // place.
        root.AddComponent<BaneChain>();
        return root;
    }

    static SceneObject BuildSwampRing(Scene scene)
    {
        var root = scene.CreateObject(AreaSwamp.RingTemplate);
        root.AddComponent<SwampRing>();
        var ripples = scene.CreateObject(SwampRing.AnimName, root);
        var sr = ripples.AddComponent<SpriteRenderer>();
        sr.Sprite = StageActorArt.Ripple(0.8f);
        sr.SortingOrder = -5;
        // The animator sits beside the renderer on the named child, not on the root as for the
        // door, pets and peasants.
        var anim = ripples.AddComponent<Animator>();
        anim.Target = sr;
        var set = new AnimationClipSet();
        set.Add(AnimationClip.FromFrameRate("ripple", new Sprite?[] { StageActorArt.Ripple(0.8f), StageActorArt.Ripple(0.5f) }, 4f, loop: true));
        anim.Clips = set;
        anim.DefaultClip = "ripple";
        return root;
    }

    static SceneObject BuildRipple(Scene scene)
    {
        var o = scene.CreateObject(Puddle.RippleTemplate);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = StageActorArt.Ripple(0.9f);
        sr.SortingOrder = -5;
        var fx = o.AddComponent<ShotFx>();
        fx.life = 40;
        fx.grow = 1.2f;
        fx.sprite = sr;
        return o;
    }

    static SceneObject BuildDizzy(Scene scene)
    {
        var root = scene.CreateObject(Weapon.DizzyTemplate);
        root.AddComponent<FXDizzy>();
        var stars = scene.CreateObject("stars", root);
        var sr = stars.AddComponent<SpriteRenderer>();
        sr.SortingOrder = 45;
        var anim = stars.AddComponent<Animator>();
        anim.Target = sr;
        var set = new AnimationClipSet();
        var yellow = new ColorF(1f, 0.95f, 0.35f);
        var frames = new Sprite?[4];
        // Even frames are yellow at size 16, odd ones white at size 20, so the stars twinkle
        // between two looks while the clip loops.
        for (int i = 0; i < 4; i++) frames[i] = WeaponShapes.Get(WeaponShape.Star, i % 2 == 0 ? yellow : ColorF.White, 16 + (i % 2) * 4);
        set.Add(AnimationClip.FromFrameRate("spin", frames, 8f, loop: true));
        anim.Clips = set;
        anim.DefaultClip = "spin";
        // Gives the renderer a picture before the animator has set one.
        sr.Sprite = frames[0];
        return root;
    }
}

/// <summary>What is left of a broken prop: it lies a while, fades and goes.</summary>
public sealed class BreakDebris : Component, IFixedStep
{
    public int life = 100;
    /// <summary>
    /// Fixed steps run so far; nothing here resets it, so one component serves one fall of debris.
    /// </summary>
    int age;

    public void FixedStep()
    {
        age++;
        if (age >= life)
        {
            Object.Destroy();
            return;
        }
        // Full strength until the last 20 steps. With a life of 100, step 80 gives k = 1, step 90
        // gives 0.5 and step 99 gives 0.05; step 100 destroys the object above and returns before
        // any fade.
        if (age < life - 20) return;
        float k = (life - age) / 20f;
        // By index: a foreach over the read-only list would box its enumerator every step of the fade.
        var kids = Object.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var sr = kids[i].GetComponent<SpriteRenderer>();
            // White leaves the sprite's own colours alone and only alpha changes; a tint set on a
            // piece would be overwritten.
            if (sr != null) sr.Color = new ColorF(1, 1, 1, k);
        }
    }
}
