/*
 * Checks what the super moves do to the fighters around their caster: buffs, healing, marks,
 * poison, shields and protection from harm. The fighters are mostly StillFighters, which have no
 * set-up or step of their own, so a changed value comes from a weapon or from the test. Each test
 * places its fighters, spawns the super at the caster's feet, links it to its caster and team
 * before its first step, and then runs an exact number of steps. Effects are found either as a
 * weapon below the fighter's object or by their state in the shared weapon list.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Items;

namespace Corvath.Game.Tests.Items;

public class SuperTests
{
    static StillFighter Caster(HeadlessHost host, params int[] talents)
    {
        var p = HitKit.Actor<StillFighter>(host, "p1_0", Vector3.Zero, 1);
        p.isPlrLocal = true;
        // The talent array has five slots and the ones not given stay 0; more than five arguments
        // would run past its end.
        var t = new int[5];
        for (int i = 0; i < talents.Length; i++) t[i] = talents[i];
        p.talent = t;
        return p;
    }

    /// <summary>A super of the caster's team at its feet, as its move would spawn it.</summary>
    static Weapon Super(HeadlessHost host, string template, GameObj caster)
    {
        var w = WeaponKit.Spawn(host, template, caster.Transform.Position);
        w.objSpawnParent = caster;
        w.teamID = w.attackTeamID = caster.teamID;
        // The counter goes up before it is read, so supers of one caster get different IDs, the
        // first ending in "s1" when the counter stood at 0.
        w.objectID = caster.objectID + "s" + (++caster.spawnID);
        return w;
    }

    /// <summary>
    /// Finds a buff because it hangs below the object of the fighter it serves; gives null when
    /// there is none.
    /// </summary>
    static Weapon? BuffOn(GameObj ally) => ally.Object.GetComponentInChildren<Weapon>();

    [Fact]
    public void A_Duve_buff_raises_an_ally_of_34_to_38_and_a_second_one_is_refused()
    {
        var host = WeaponKit.Boot();
        var caster = Caster(host);
        var ally = HitKit.Actor<StillFighter>(host, "ally", new Vector3(5, 0, 0), 1);
        ally.baseDamage = 34;
        ally.magicRatio = 1;

        Super(host, "charDuveSuper", caster);
        host.Run(3);
        Assert.Equal(38f, ally.baseDamage);
        Assert.Equal(1.5f, ally.magicRatio);
        var first = BuffOn(ally);
        Assert.NotNull(first);
        Assert.Equal(Weapon.duveBuff, first!.state);

        Super(host, "charDuveSuper", caster);
        host.Run(3);
        // A refused buff must not stack: another helping would show as more than 38 here and as a
        // second weapon below the ally.
        Assert.Equal(38f, ally.baseDamage);
        Assert.Single(ally.Object.GetComponentsInChildren<Weapon>());

        // The bonus goes back when the buff's 650 steps are over.
        host.Run(650);
        Assert.Equal(34f, ally.baseDamage);
        Assert.Equal(1f, ally.magicRatio, 5);
        Assert.True(first.hasEnded);
    }

    [Fact]
    public void With_talent_8_the_Duve_super_hands_out_the_1000_step_buff()
    {
        var host = WeaponKit.Boot();
        var caster = Caster(host, 8);
        caster.baseDamage = 20;
        Super(host, "charDuveSuper", caster);
        host.Run(2);
        var buff = BuffOn(caster);
        Assert.NotNull(buff);
        Assert.Equal(Weapon.duveBuffLong, buff!.state);
        Assert.Equal(24f, caster.baseDamage);
        // The split pins the last step of the buff: 2 + 999 steps after the super appeared the
        // bonus of 4 still holds, and one step later it is gone.
        host.Run(999);
        Assert.Equal(24f, caster.baseDamage);
        host.Run(1);
        Assert.Equal(20f, caster.baseDamage);
    }

    [Fact]
    public void The_first_Julius_super_heals_its_caster_and_allies_and_marks_at_most_five_close_enemies()
    {
        var host = WeaponKit.Boot();
        var caster = Caster(host);
        caster.hp = 50;
        var enemies = new List<GameObj>();
        // Seven enemies stand at x = 2 to 8, two more than the cap of five, and one stands apart
        // at 16.
        for (int i = 0; i < 7; i++) enemies.Add(HitKit.Actor<StillFighter>(host, "e" + i, new Vector3(2 + i, 0, 0), 2));
        var far = HitKit.Actor<StillFighter>(host, "far", new Vector3(16, 0, 0), 2);
        Super(host, "wepJuliusSuper1", caster);
        host.Run(30);

        Assert.Equal(65f, caster.hp);
        var marks = Weapon.list.FindAll(w => w.state == Weapon.fxLightning);
        // One mark for the caster, which comes first in the list, and five for the enemies.
        Assert.Equal(6, marks.Count);
        Assert.Same(caster, marks[0].objAttacker);
        // The registry's order decides who is marked when more are in reach than the cap.
        Assert.Equal(enemies.Take(5).Cast<GameObj>(), marks.Skip(1).Select(m => m.objAttacker!));
        // The marks are compared with their fighters one step later, when they sit a unit below
        // them.
        host.Run(1);
        Assert.Equal(enemies[0].Transform.Position - Vector3.UnitY, marks[1].Transform.Position);
        Assert.DoesNotContain(marks, m => m.objAttacker == far);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(20f, false)]
    public void The_Voriruda_super_dazes_an_enemy_that_lives_through_it_and_kills_one_that_does_not(float hp, bool dies)
    {
        var host = WeaponKit.Boot();
        var caster = Caster(host);
        var e = HitKit.Victim<StillFighter>(host, "enemy", hp: hp, team: 2);
        e.Transform.Position = new Vector3(4, 0, 0);
        // Set in both rows, so that only outliving the hit decides whether the dizzy object
        // appears.
        e.hasDizzy = true;
        Super(host, "charScarlettSuper", caster);
        host.Run(1);
        Assert.Equal(dies ? GameObj.ST_DIE : GameObj.ST_FALL, e.state);
        Assert.Equal(!dies, e.Object.Children.Any(c => c.Name == Weapon.DizzyTemplate));
        Assert.Equal(0.15f, e.hurtVel.Y, 5);
        // The enemy stands at x = 4 and the caster at 0, so a negative X throws it towards the
        // caster.
        Assert.Equal(-0.15f, e.hurtVel.X, 5);
    }

    [Fact]
    public void The_second_Julius_super_poisons_close_enemies_and_drips_until_step_150()
    {
        var host = WeaponKit.Boot();
        var caster = Caster(host);
        var e = HitKit.Victim<StillFighter>(host, "enemy", hp: 100, team: 2);
        e.Transform.Position = new Vector3(6, 0, 0);
        var super = Super(host, "wepJuliusSuper2", caster);
        super.baseDamage = 20;
        host.Run(30);
        Assert.Equal(GameObj.ST_FALL, e.state);
        var poison = Weapon.list.Find(w => w.state == Weapon.fxPoison);
        Assert.NotNull(poison);
        Assert.Same(e, poison!.targetObj);
        // The poison takes over the base damage of the super, which was set before the first step.
        Assert.Equal(20f, poison.baseDamage);
        Assert.Equal(150 - 30, WeaponKit.StepsToEnd(host, super, 200));
        Assert.True(Global.rootRoom!.Children.Count(c => c.Name == "fxPoisonDrop" && c.ActiveSelf) > 0);
    }

    [Fact]
    public void A_Penrose_shield_gives_a_point_and_goes_once_it_is_spent_and_20_steps_passed()
    {
        var host = WeaponKit.Boot();
        var caster = Caster(host);
        Super(host, "wepPenroseSuper1", caster);
        host.Run(2);
        var shield = BuffOn(caster);
        Assert.NotNull(shield);
        Assert.Equal(Weapon.magicShield, shield!.state);
        Assert.Equal(1, caster.magicShieldHP);
        host.Run(30);
        Assert.False(shield.hasEnded);
        caster.magicShieldHP = 0;
        // The shield needs both no point left and more than 20 steps since the last hurt. With the
        // hurt 5 steps back, 15 more make exactly 20 and it stays; the next step makes 21 and it
        // goes.
        caster.hurtFrame = Common.frameCount - 5;
        host.Run(15);
        Assert.False(shield.hasEnded);
        host.Run(1);
        Assert.True(shield.hasEnded);
    }

    [Theory]
    [InlineData(2, 5, 0.5f, 350)]
    [InlineData(2, 10, 0.7f, 750)]
    [InlineData(1, 5, 0.7f, 750)]
    public void A_Shishima_flame_keeps_its_ally_unhurt_80_steps_and_burns_for_its_side_and_stage(int team, int stage, float size, int life)
    {
        var host = WeaponKit.Boot(stage);
        var ally = HitKit.Actor<StillFighter>(host, "ally", new Vector3(2, 0, 0), team);
        var flame = WeaponKit.Spawn(host, "charShishimaFlame", ally.Transform.Position);
        flame.teamID = flame.attackTeamID = team;
        flame.objSpawnParent = ally;
        host.Run(79);
        Assert.True(ally.invFrame > Common.frameCount);
        Assert.Equal(size, flame.Transform.LocalScale.X, 5);
        host.Run(3);
        Assert.True(ally.invFrame < Common.frameCount);
        // The life is counted from the first step, of which 79 + 3 = 82 have run: 350 + 1 - 82 =
        // 269 remain. The limit is raised because a life of 750 leaves 669, more than the default
        // 500.
        Assert.Equal(life + 1 - 82, WeaponKit.StepsToEnd(host, flame, 1000));
    }
}
