/*
 * Checks the poison, shadow chain and burst effects: how often they strike, whom they pick and
 * when they end. WeaponKit spawns the effect and HitKit the victims, the test fills in damage,
 * target or team before the first step, and the host then runs the effect. Hits are simulated by
 * writing attackFrame, and the outcome is read from the victims' hp and state or from Weapon.list.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;
using Corvath.Items;

namespace Corvath.Game.Tests.Items;

public class CritEffectTests
{
    /// <summary>
    /// The base damage and the target must be set before the first step, as the poison already
    /// strikes in that step.
    /// </summary>
    static Weapon Poison(HeadlessHost host, GameObj victim, float baseDamage)
    {
        var w = WeaponKit.Spawn(host, "fxPoison", victim.Transform.Position);
        w.baseDamage = baseDamage;
        w.targetObj = victim;
        return w;
    }

    [Fact]
    public void A_poison_of_base_20_takes_6_on_steps_1_51_and_so_on_to_501()
    {
        var host = WeaponKit.Boot();
        var v = HitKit.Victim(host, "vic", 100);
        var poison = Poison(host, v, 20);
        var ticks = new List<int>();
        float hp = v.hp;
        for (int step = 1; step <= 510; step++)
        {
            host.Run(1);
            if (v.hp < hp)
            {
                Assert.Equal(6f, hp - v.hp, 4);
                ticks.Add(step);
            }
            hp = v.hp;
        }
        // Eleven strikes, from step 1 to step 1 + 50 * 10 = 501, at 6 each take 66 of the 100 hp
        // and leave 34.
        Assert.Equal(Enumerable.Range(0, 11).Select(i => 1 + 50 * i), ticks);
        Assert.Equal(34f, v.hp, 3);
        Assert.True(poison.hasEnded);
    }

    [Fact]
    public void A_poison_that_kills_fells_the_victim_and_tells_the_peers_and_one_that_leaves_1_hp_just_ends()
    {
        var host = WeaponKit.Boot();
        var dying = HitKit.Victim(host, "dying", 5);
        // One strike of base 20 takes 6, which is more than the 5 hp left, so the first step
        // kills.
        var poison = Poison(host, dying, 20);
        host.Run(1);
        Assert.Equal(GameObj.ST_DIE, dying.state);
        Assert.Contains(("dying", GameObj.ST_DIE), Outbox.Actions());
        Assert.True(poison.hasEnded);

        // 7 - 6 leaves exactly 1 hp, and the poison ends there although its later strikes are
        // still to come.
        var clinging = HitKit.Victim(host, "clinging", 7);
        var second = Poison(host, clinging, 20);
        host.Run(1);
        Assert.Equal(1f, clinging.hp, 4);
        Assert.NotEqual(GameObj.ST_DIE, clinging.state);
        Assert.True(second.hasEnded);
    }

    [Fact]
    public void A_small_shadow_chain_waits_ten_steps_then_rolls_and_breaks_at_its_second_hit()
    {
        var host = WeaponKit.Boot();
        var chain = WeaponKit.Spawn(host, "fxShadowChainSmall", Vector3.Zero, new Vector3(0, -90, 0));
        host.Run(10);
        Assert.Equal(Vector3.Zero, chain.Transform.Position);
        Assert.Equal(15f, chain.damage);
        host.Run(1);
        Assert.Equal(-0.2f, chain.Transform.Position.X, 4);
        // Dated one ahead because the next step raises the frame count first; the chain then sees
        // a hit made in its current step.
        chain.attackFrame = Common.frameCount + 1;
        host.Run(1);
        Assert.False(chain.hasEnded);
        chain.attackFrame = Common.frameCount + 1;
        host.Run(1);
        Assert.True(chain.hasEnded);

        var big = WeaponKit.Spawn(host, "fxShadowChain", Vector3.Zero, new Vector3(0, 90, 0));
        host.Run(3);
        for (int i = 0; i < 3; i++)
        {
            big.attackFrame = Common.frameCount + 1;
            host.Run(1);
        }
        // Three idle steps and three with hits make the 6 already run. The large chain outlives
        // those hits and lasts its full 201 steps.
        Assert.Equal(201, 6 + WeaponKit.StepsToEnd(host, big, 300));
    }

    [Fact]
    public void A_daze_burst_fells_three_enemies_within_8_but_not_a_grabbed_or_already_dizzy_one()
    {
        var host = WeaponKit.Boot();
        var grabbed = HitKit.Victim<StillFighter>(host, "grabbed", team: 2);
        grabbed.state = GameObj.ST_GRABBED;
        var dizzy = HitKit.Victim<StillFighter>(host, "dizzy", team: 2);
        dizzy.state = GameObj.ST_DIZZYSPELL;
        var fine = new List<StillFighter>();
        for (int i = 0; i < 4; i++) fine.Add(HitKit.Victim<StillFighter>(host, "e" + i, team: 2));
        // Each of the six can be dazed as far as this flag goes, so the grabbed and the dizzy one
        // are passed over because of their state.
        foreach (var p in fine.Append(grabbed).Append(dizzy)) p.hasDizzy = true;
        var burst = WeaponKit.Spawn(host, "fxCritDizzy", Vector3.Zero);
        burst.teamID = 1;
        host.Run(1);
        // The burst takes victims in the order they were made and stops at three. The two skipped
        // ones were made first and do not use up any of the three places.
        Assert.Equal(new[] { true, true, true, false }, fine.Select(p => p.state == GameObj.ST_FALL));
        Assert.Equal(GameObj.ST_GRABBED, grabbed.state);
        Assert.Equal(GameObj.ST_DIZZYSPELL, dizzy.state);
    }

    [Fact]
    public void A_poison_burst_spares_the_two_excluded_bosses_and_poisons_at_most_two_within_6()
    {
        var host = WeaponKit.Boot();
        var zodovaze = HitKit.Victim<StillFighter>(host, "boss1", team: 2);
        // The bosses are recognised by defaultState, and being made first they would otherwise be
        // taken ahead of the others.
        zodovaze.defaultState = GameObj.BOSSZODOVAZE;
        var shadow = HitKit.Victim<StillFighter>(host, "boss2", team: 2);
        shadow.defaultState = GameObj.BOSSSHADOW;
        var near = new List<StillFighter>();
        for (int i = 0; i < 3; i++) near.Add(HitKit.Victim<StillFighter>(host, "e" + i, team: 2));
        var far = HitKit.Victim<StillFighter>(host, "far", team: 2);
        far.Transform.Position = new Vector3(7, 0, 0);
        var burst = WeaponKit.Spawn(host, "fxCritPoison", Vector3.Zero);
        burst.teamID = 1;
        burst.baseDamage = 30;
        host.Run(1);
        // The burst makes a separate poison for each victim, so its choice is read from the
        // targets of the poisons in the list.
        var poisoned = Weapon.list.FindAll(w => w.state == Weapon.fxPoison).Select(w => w.targetObj).ToList();
        Assert.Equal(new GameObj[] { near[0], near[1] }, poisoned);
        // The burst's base damage is handed on to each poison unchanged.
        Assert.All(Weapon.list.FindAll(w => w.state == Weapon.fxPoison), w => Assert.Equal(30f, w.baseDamage));
    }
}
