/*
 * Checks the followers and bystanders around fighters: the pet that shoots for its owner, the
 * peasants who flee from the view, and the dizzy stars that hold an actor in its spell. Each group
 * spawns its object, then steps the host and reads states, since these objects do their work in
 * their own updates. Owner builds the pet's fighter, whose level, talents and base damage must be
 * set before Pet.equip reads them. The peasant tests depend on FollowCam.camPos, which fixes where
 * the view ends, and on static sound timing shared by the peasants.
 */
using Corvath.Actors;
using Corvath.Core;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Items;
using Corvath.Items;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class PetTests
{
    static StillFighter Owner(HeadlessHost host, int level = 1, params int[] talents)
    {
        var p = HitKit.Actor<StillFighter>(host, "p1_0", Vector3.Zero, 1);
        p.isPlrLocal = true;
        p.level = level;
        // Talents not given stay 0; the array has five places, so a caller may pass at most five.
        var t = new int[5];
        for (int i = 0; i < talents.Length; i++) t[i] = talents[i];
        p.talent = t;
        p.baseDamage = 20;
        return p;
    }

    /// <summary>
    /// Half of the base damage 20 is 10, plus the pet's rank. Talent 3 gives rank 2 at level 20
    /// (12) and rank 1 at level 19 (11); without the talent even level 30 stays at rank 0 (10).
    /// </summary>
    [Theory]
    [InlineData(20, true, "petVoriruda2", 12f)]
    [InlineData(19, true, "petVoriruda1", 11f)]
    [InlineData(30, false, "petVoriruda0", 10f)]
    public void Voriruda_gets_the_pet_her_talent_and_level_allow_and_it_shoots_for_half_her_damage_plus_its_rank(int level, bool talent3, string pet, float damage)
    {
        var host = WeaponKit.Boot();
        var owner = Owner(host, level, talent3 ? 3 : 0);
        Pet.equip(owner);
        var first = owner.objPet;
        Assert.NotNull(first);
        Assert.Equal(pet, first!.Name);
        host.Run(2);
        Assert.Equal(GameObj.PET_VORIRUDA, first.state);
        Assert.Same(first, GameObj.getObject("p1_0petsca"));
        Assert.Equal(damage, first.damage);
        // It hangs beside its owner, not inside it.
        Assert.Same(owner.Object.Parent, first.Object.Parent);
        // Equipping again replaces the pet: the old one must go, or the owner would have two.
        Pet.equip(owner);
        host.Run(1);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, owner.objPet);
    }

    /// <summary>
    /// Both limits are exclusive: 7.9 ahead and 1.9 deep is a target, while exactly 8 ahead or
    /// exactly 2 deep is not.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 1.9f, true)]
    [InlineData(8f, 1.9f, false)]
    [InlineData(5f, 2f, false)]
    public void The_pet_shoots_at_an_opponent_close_enough_in_front_on_its_look_steps(float ahead, float deep, bool shoots)
    {
        var host = WeaponKit.Boot();
        // The strongest pet is drawn at its full size, so its own space measures as the world does.
        var owner = Owner(host, 20, 3);
        Pet.equip(owner);
        var pet = owner.objPet!;
        host.Run(1);
        // Held at its resting place behind its owner, so it does not drift while it looks.
        var p = new Vector3(-3, 1.2f, 0);
        var enemy = HitKit.Actor(host, "enemy", new Vector3(p.X - ahead, p.Y, p.Z + deep), 2);
        // Steps 1 and 5 of every 70 look: the first look after the enemy came is step 71.
        int shot = 0;
        // 75 steps reach past the look at step 71. Both positions are set again before each step,
        // so the distance under test stays exact; shot keeps 0 if the attack clip never plays.
        for (int i = 0; i < 75 && shot == 0; i++)
        {
            pet.Transform.Position = p;
            enemy.Transform.Position = new Vector3(p.X - ahead, p.Y, p.Z + deep);
            host.Run(1);
            if (pet.getAnimator()!.IsPlaying(Pet.AttackClip)) shot = pet.stateFrame;
        }
        Assert.Equal(shoots ? 71 : 0, shot);
        if (shoots) Assert.True(pet.Transform.LocalScale.X < 0, "it turned to the enemy behind it");
    }

    [Fact]
    public void During_a_special_move_the_pet_neither_goes_back_to_its_place_nor_shoots()
    {
        var host = WeaponKit.Boot();
        var owner = Owner(host);
        Pet.equip(owner);
        var pet = owner.objPet!;
        host.Run(1);
        pet.doSpecial(2);
        var target = pet.targetPos;
        Assert.Equal(new Vector3(-1, 1.2f, 0), target);
        // The special holds the pet's target at X -1 for its length: unchanged after 79 steps,
        // back to the resting place at -3 after 81.
        host.Run(79);
        Assert.Equal(target, pet.targetPos);
        host.Run(2);
        Assert.Equal(new Vector3(-3, 1.2f, 0), pet.targetPos);
    }

    [Fact]
    public void A_pet_without_its_owner_goes()
    {
        var host = WeaponKit.Boot();
        var owner = Owner(host);
        Pet.equip(owner);
        var pet = owner.objPet!;
        host.Run(1);
        owner.Object.Destroy();
        host.Run(2);
        Assert.True(pet.IsDestroyed);
    }
}

public class PeasantTests
{
    /// <summary>
    /// Inside this class the method's name hides the type's in expressions, so static members and
    /// constants are written with the full Corvath.World.Peasant.
    /// </summary>
    static Peasant Peasant(HeadlessHost host, string template, float x)
    {
        var o = Templates.Spawn(template, new Vector3(x, 0, 0.37f), Quaternion.Identity, null, host.Scene)!;
        return o.GetComponent<Peasant>()!;
    }

    [Fact]
    public void A_peasant_waits_for_the_view_then_flees_left_and_goes_out_of_sight_with_one_sound_per_300_steps()
    {
        var host = WeaponKit.Boot();
        FollowCam.camPos = Vector3.Zero;
        // The distance from the view at which a peasant starts to react: two are placed 1 and 2
        // inside it, the third 3 outside.
        float reach = FollowCam.getWidth() + Corvath.World.Peasant.Reach;
        var near = Peasant(host, "peasantVillager", reach - 1);
        var pig = Peasant(host, "peasantPig", reach - 2);
        var far = Peasant(host, "peasantVillagerB", reach + 3);
        host.Run(1);
        // The id is made from the position, X floored to one decimal and Z 0.37 cut to 0.
        Assert.Equal(GameObj.idF(MathF.Floor((reach - 1) * 10) / 10) + "_0", near.objectID);
        Assert.Same(Global.rootRoom, near.Object.Parent);

        host.Run(21);
        Assert.Equal(Corvath.World.Peasant.Fleeing, near.state);
        Assert.Equal(Corvath.World.Peasant.Fleeing, pig.state);
        Assert.Equal(Corvath.World.Peasant.Waiting, far.state);
        // Only the first to flee within 300 steps is heard.
        Assert.Equal(Common.frameCount - 1 + 300, Corvath.World.Peasant.sfxFrame);

        float x = near.Transform.Position.X;
        host.Run(21);
        Assert.True(near.Transform.Position.X < x);
        Assert.True(near.Transform.LocalScale.X < 0);
        // Plenty of steps for it to run out of sight, where it destroys itself.
        host.Run(2000);
        Assert.True(near.IsDestroyed);
    }

    [Fact]
    public void A_peasant_tied_to_a_chasing_enemy_waits_while_the_chase_lasts()
    {
        var host = WeaponKit.Boot();
        FollowCam.camPos = Vector3.Zero;
        var chaser = HitKit.Actor<StillFighter>(host, "chaser", Vector3.Zero, 2);
        var peasant = Peasant(host, "peasantVillager", 1);
        // Tied before the first step, in which the peasant puts its chaser into the intro state.
        peasant.targetObj = chaser;
        host.Run(1);
        Assert.Equal(GameObj.AI_INTROPEASANT, chaser.state);
        Assert.Equal(GameObj.AI_INTROPEASANT, chaser.introState);
        // The peasant stands well within reach and would have fled by now if the chase did not
        // hold it; it goes one step after the chaser leaves that state.
        host.Run(40);
        Assert.Equal(Corvath.World.Peasant.Waiting, peasant.state);
        chaser.state = GameObj.ST_STAND;
        host.Run(1);
        Assert.Equal(Corvath.World.Peasant.Fleeing, peasant.state);
    }
}

public class DizzyTests
{
    [Fact]
    public void The_stars_keep_their_actor_dizzy_300_steps_less_50_a_hit_then_end_once_it_is_back_on_its_feet()
    {
        var host = WeaponKit.Boot();
        var v = HitKit.Victim<StillFighter>(host, "dazed", 100);
        var stars = Templates.Spawn(Weapon.DizzyTemplate, Vector3.Zero, Quaternion.Identity, v.Object, host.Scene)!;
        host.Run(1);
        Assert.Equal(GameObj.ST_DIZZYSPELL, v.state);
        // Trying to stand up does not help: the stars put the actor back into the spell on the
        // next step.
        v.setState(GameObj.ST_STAND);
        host.Run(1);
        Assert.Equal(GameObj.ST_DIZZYSPELL, v.state);
        // Two hits take 100 steps off: the spell now ends 200 steps after it began.
        for (int i = 0; i < 2; i++)
        {
            // One ahead of the counter, so that the coming step sees the hit as its own and takes
            // 50 off the spell.
            v.hurtFrame = Common.frameCount + 1;
            host.Run(1);
        }
        // This brings the count to 199 steps since the stars came. The spell still holds at step
        // 200 and no longer takes the actor back at step 203.
        host.Run(195);
        v.setState(v.defaultState);
        host.Run(1);
        Assert.Equal(GameObj.ST_DIZZYSPELL, v.state);
        host.Run(2);
        v.setState(v.defaultState);
        host.Run(1);
        // Stars may be destroyed or handed back to the weapon pool; either counts as ended.
        Assert.True(stars.IsDestroyed || WeaponPool.HasEnded(stars));
        Assert.Equal(v.defaultState, v.state);
    }

    [Fact]
    public void The_stars_go_at_once_when_their_actor_is_grabbed()
    {
        var host = WeaponKit.Boot();
        var v = HitKit.Victim<StillFighter>(host, "dazed", 100);
        var stars = Templates.Spawn(Weapon.DizzyTemplate, Vector3.Zero, Quaternion.Identity, v.Object, host.Scene)!;
        host.Run(2);
        // The stars must end without touching the state, or they would pull the actor out of the
        // grab.
        v.state = GameObj.ST_GRABBED;
        host.Run(1);
        Assert.True(stars.IsDestroyed || WeaponPool.HasEnded(stars));
        Assert.Equal(GameObj.ST_GRABBED, v.state);
    }
}
