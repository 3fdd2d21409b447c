/*
 * Checks the effects an actor carries in its own counters (hit stop, flash and black tint) and the
 * objects it spawns. The effect tests set a counter or call setShake, then call the matching
 * update method by hand once per step, so each count can be followed exactly. The spawn tests
 * register small code-built templates and call doSpawn by list index or by name, then read what
 * the child took from its parent. Materials and RegisterTemplates fill static tables, so a test
 * calls them after booting its world and before using them.
 */
using Corvath.Actors;
using Corvath.Items;
using Corvath.World;

namespace Corvath.Game.Tests.Actors;

public class EffectsTests
{
    [Fact]
    public void Hit_stop_jitters_on_odd_counts_and_restarts_the_animator_on_its_last_step()
    {
        var host = TestWorld.Boot();
        var a = ActorKit.Make(host, "enemyBruce", new Vector3(1, 0, 2));
        var anim = ActorKit.Anim(a);
        anim.Speed = 0.5f;
        a.setShake(4);
        Assert.Equal(0f, anim.Speed);
        Assert.Equal(4, a.shakeFrame);
        var d = new Vector3(0.07f, 0, 0);
        var at = new Vector3(1, 0, 2);

        // Neither a longer request nor a zero changes a running hit stop, so the count stays at 4
        // and the steps below can be counted from there.
        a.setShake(6); // one runs already
        a.setShake(0);
        Assert.Equal(4, a.shakeFrame);

        var seen = new List<Vector3>();
        var speeds = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            a.Transform.Position = new Vector3(9, 9, 9); // wherever the step left it
            a.updateShake();
            seen.Add(a.Transform.Position);
            speeds.Add(anim.Speed);
        }
        // The four updates leave counts of 3, 2, 1 and 0. Odd counts show the offset and even ones
        // the starting position, so the actor ends exactly where the hit caught it, whatever the
        // step wrote in between.
        Assert.Equal(new[] { at + d, at, at + d, at }, seen);
        // The animator stands at 0 during the stop and ends at 1, not at the 0.5 it had before.
        Assert.Equal(new[] { 0f, 0f, 0f, 1f }, speeds);
        Assert.Equal(0, a.shakeFrame);
    }

    [Fact]
    public void Hit_stop_direction_follows_the_facing_and_a_breakable_shakes_upward()
    {
        var host = TestWorld.Boot();
        var a = ActorKit.Make(host, "enemyBruce");
        a.Transform.LocalScale = new Vector3(-2, 2.2f, 2);
        a.setShake(2);
        // The sideways offset is 0.07 times the signed x scale, so -2 gives -0.14: a larger actor
        // shakes wider, and one facing left starts to the left.
        Assert.Equal(-0.14f, a.shakeDir.X, 5);
        var b = ActorKit.Make<Breakable>(host, "barrel");
        b.setShake(2);
        Assert.Equal(new Vector3(0.07f, 0.1f, 0), b.shakeDir);
        var c = ActorKit.Make(host, "noShake");
        c.setShake(0);
        Assert.Equal(0, c.shakeFrame);
    }

    /// <summary>
    /// Sets the shared materials that the tints start from and go back to. The renderers in the
    /// tests are given matDefault by hand so that the return to it can be checked.
    /// </summary>
    static void Materials()
    {
        Global.matDefault = new Material("spriteDefault");
        Global.matFlash = new Material("spriteFlash");
        Global.matBlack = new Material("spriteBlack");
    }

    [Fact]
    public void Flash_of_50_starts_at_45_pulses_every_5_steps_and_ends_on_the_50th()
    {
        var host = TestWorld.Boot();
        Materials();
        var a = ActorKit.Make(host, "enemyBruce");
        var sr = ActorKit.Sprite(a);
        var second = a.Object.AddComponent<SpriteRenderer>();
        // The tint goes through the actor's sprites list, so a renderer added later must be put
        // there to be tinted and restored with the first.
        a.sprites!.Add(second);
        sr.Material = Global.matDefault!;
        second.Material = Global.matDefault!;
        a.flashFrame = 50;
        // The pulse reads stateFrame and not the flash counter: its angle is stateFrame times 0.2,
        // so 10 gives sin(2) and 20 gives sin(4).
        a.stateFrame = 10;
        var flash = a.flashMaterial!;
        Assert.Equal("spriteFlash", flash.Name);
        for (int step = 1; step <= 50; step++)
        {
            a.updateFlash();
            if (step < 5) Assert.Same(Global.matDefault, sr.Material);
            if (step == 5)
            {
                Assert.Equal(45, a.flashFrame);
                Assert.Same(flash, sr.Material);
                Assert.Same(flash, second.Material);
                // With sin(2) near 0.909, k is about 0.382.
                float k = 0.2f * MathF.Sin(2f) + 0.2f;
                Assert.Equal(new ColorF(k, k, k, k), flash.Emission);
                Assert.Equal(new ColorF(0, 0, 0, 0), Global.matFlash!.Emission); // the shared one is untouched
            }
            // The new stateFrame does not show at once. The emission is refreshed when the counter
            // reaches a multiple of 5, so step 9 (count 41) still has the old value and step 10
            // (count 40) has the new one, about 0.049.
            if (step == 6) a.stateFrame = 20;
            if (step == 9) Assert.Equal(0.2f * MathF.Sin(2f) + 0.2f, flash.Emission.R, 5);
            if (step == 10) Assert.Equal(0.2f * MathF.Sin(4f) + 0.2f, flash.Emission.R, 5);
            if (step == 49) Assert.Same(flash, sr.Material);
        }
        Assert.Same(Global.matDefault, sr.Material);
        Assert.Same(Global.matDefault, second.Material);
    }

    [Fact]
    public void Black_tint_of_50_starts_at_45_darkens_and_ends_on_the_49th_step()
    {
        var host = TestWorld.Boot();
        Materials();
        var a = ActorKit.Make(host, "enemyBruce");
        var sr = ActorKit.Sprite(a);
        sr.Material = Global.matDefault!;
        a.blackFrame = 50;
        a.stateFrame = 10;
        // The black tint ends one step sooner than the flash: after 48 updates it is still on, and
        // the 49th sets the counter straight to 0 and puts the default material back.
        for (int step = 1; step <= 48; step++) a.updateBlack();
        Assert.Same(a.blackMaterial, sr.Material);
        // The same wave as the flash but shifted down by 0.2, so it runs from -0.4 to 0 and takes
        // light away. Here it is about -0.018, and the first colour component stays at 0.
        float k = 0.2f * MathF.Sin(2f) - 0.2f;
        Assert.Equal(new ColorF(0, k, k, k), a.blackMaterial!.Emission);
        Assert.True(k < 0);
        a.updateBlack();
        Assert.Equal(0, a.blackFrame);
        Assert.Same(Global.matDefault, sr.Material);
    }

    [Fact]
    public void Tints_skip_renderers_that_are_gone_and_actors_without_any()
    {
        var host = TestWorld.Boot();
        Materials();
        var a = ActorKit.Make(host, "enemyBruce");
        var sr = ActorKit.Sprite(a);
        host.Scene.Destroy(sr);
        // Running a step lets the pending destroy finish, so the updates below meet an actor whose
        // renderer is really gone.
        host.Run(1);
        // From 6 the first update reaches 5, a count at which the tint is written to the
        // renderers. Nothing is asserted for this actor: the check is that neither call throws.
        a.flashFrame = 6;
        a.updateFlash();
        a.updateFlash();
        var bare = ActorKit.Make(host, "bare");
        bare.sprites = null;
        // A count of 1 takes the ending branch and a black count of 6 the tinting branch, so both
        // are tried with no sprites list at all.
        bare.flashFrame = 1;
        bare.updateFlash();
        bare.blackFrame = 6;
        bare.updateBlack();
        Assert.Equal(0, bare.flashFrame);
    }

    static int builds;

    /// <summary>
    /// The three templates differ in their component, and doSpawn treats them differently: a
    /// GameObj takes an id and the parent's tuning, a Weapon can also take magic damage, and a
    /// Corpse has no such record and just gets its flip.
    /// </summary>
    static void RegisterTemplates()
    {
        Templates.Register("fxTest", scene =>
        {
            builds++;
            var o = scene.CreateObject("fxTest");
            o.AddComponent<GameObj>();
            return o;
        });
        Templates.Register("fxWeapon", scene =>
        {
            var o = scene.CreateObject("fxWeapon");
            o.AddComponent<Weapon>();
            return o;
        });
        Templates.Register("corpseTest", scene =>
        {
            var o = scene.CreateObject("corpseTest");
            o.AddComponent<Corpse>();
            return o;
        });
    }

    [Fact]
    public void Spawned_children_take_derived_ids_cursors_and_the_parent_tuning()
    {
        var host = TestWorld.Boot();
        RegisterTemplates();
        var root = ActorKit.Stage(host);
        var a = ActorKit.Make(host, "enemyBruce", new Vector3(12.3f, 0, 4), root);
        // The child named dummy marks the spawn point: the spawned object appears at its position
        // and not at the actor's own (12.3, 0, 4).
        var dummy = host.Scene.CreateObject("dummy", a.Object);
        dummy.Transform.Position = new Vector3(13, 1.5f, 4);
        a.objectID = "12.3_4";
        a.rndID = 40;
        a.teamID = 2;
        a.damage = 12;
        a.baseDamage = 10;
        a.fallDamage = 33;
        a.hurtImpact = new Vector3(1, 2, 3);
        a.shakeDelay = 6;
        a.isOtherPlayer = true;
        a.objSpawn = new List<string> { "fxTest", "fxTest", "fxTest" };

        var first = a.doSpawn(0)!.GetComponent<GameObj>()!;
        var second = a.doSpawn(1)!.GetComponent<GameObj>()!;
        // A child's id is the parent's id, then s and the parent's raised spawnID. Its random
        // cursor is the parent's 40 plus 5 for each child so far, giving 45 and 50, so two runs
        // that spawn in the same order get the same ids and cursors.
        Assert.Equal("12.3_4s1", first.objectID);
        Assert.Equal("12.3_4s2", second.objectID);
        Assert.Equal(45, first.rndID);
        Assert.Equal(50, second.rndID);
        Assert.Equal(2, a.spawnID);
        Assert.Same(root, first.Object.Parent);
        Assert.Equal(new Vector3(13, 1.5f, 4), first.Transform.Position);
        Assert.Equal(2, first.teamID);
        Assert.Equal(2, first.attackTeamID);
        Assert.Equal(12f, first.damage);
        Assert.Equal(10f, first.baseDamage);
        Assert.Equal(33, first.fallDamage);
        Assert.Equal(new Vector3(1, 2, 3), first.hurtImpact);
        Assert.Equal(6, first.shakeDelay);
        Assert.True(first.belongOtherPlayer);
        Assert.True(first.isSpawned);
        Assert.Same(a, first.objSpawnParent);

        // Index past the list spawns nothing.
        Assert.Null(a.doSpawn(3));
        Assert.Null(a.doSpawn(-1));
        // A refused index must not use up a number, or the next child would not be s3 as the check
        // below expects.
        Assert.Equal(2, a.spawnID);

        // An actor still holding the next id (from an earlier spawn of the same number) gives way.
        var stale = ActorKit.Make(host, "stale");
        stale.addObject("12.3_4s3");
        a.doSpawn(2);
        Assert.True(stale.Object.IsDestroyPending);
    }

    [Fact]
    public void A_left_facing_actor_flips_its_corpse_and_a_local_skill_gives_weapons_magic_damage()
    {
        var host = TestWorld.Boot();
        RegisterTemplates();
        var a = ActorKit.Make(host, "charDuve");
        // A negative x scale is how an actor faces left, and the corpse gets this as isFlip.
        a.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        var corpse = a.doSpawn("corpseTest", Vector3.Zero, Quaternion.Identity)!;
        Assert.True(corpse.GetComponent<Corpse>()!.isFlip);
        Assert.Equal(0, a.spawnID); // no record on a corpse: nothing counted

        a.isPlrLocal = true;
        a.magicRatio = 0.5f;
        a.baseDamage = 10;
        a.setState(GameObj.ST_SKILLY);
        var w = a.doSpawn("fxWeapon", Vector3.Zero, Quaternion.Identity)!.GetComponent<GameObj>()!;
        var fx = a.doSpawn("fxTest", Vector3.Zero, Quaternion.Identity)!.GetComponent<GameObj>()!;
        // In the skill state a magicRatio of 0.5 lifts the weapon's base damage from 10 to 14,
        // while the plain GameObj spawned from the same state keeps 10.
        Assert.Equal(14f, w.baseDamage, 4);
        Assert.Equal(10f, fx.baseDamage);

        // An unknown name and a null name both give null instead of throwing, so callers have to
        // check the result.
        Assert.Null(a.doSpawn("noSuchTemplate", Vector3.Zero, Quaternion.Identity));
        Assert.Null(a.doSpawn(null, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_ridden_mount_spawns_into_the_stage_root()
    {
        var host = TestWorld.Boot();
        RegisterTemplates();
        var root = ActorKit.Stage(host);
        var rider = ActorKit.Make(host, "charDuve", Vector3.Zero, root);
        var mount = ActorKit.Make<Mount>(host, "mountShmog", Vector3.Zero, rider.Object);
        var loose = mount.doSpawn("fxTest", Vector3.Zero, Quaternion.Identity)!;
        // With no grabber set, the child goes beside the mount, under the mount's own parent,
        // which here is the rider's object.
        Assert.Same(rider.Object, loose.Parent);
        mount.objGrabber = rider;
        var ridden = mount.doSpawn("fxTest", Vector3.Zero, Quaternion.Identity)!;
        // Once objGrabber is set, the child goes one level higher, to the rider's parent, so it
        // does not move along with the rider.
        Assert.Same(root, ridden.Parent);
    }
}
