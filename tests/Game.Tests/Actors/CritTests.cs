/*
 * Checks the effects that critical hits spawn, the ground beat on fallen actors and the team heal.
 * Effects are made from named templates, so a test boots the host, registers a template whose
 * object carries a GameObj, calls the spawner and then finds the object in the scene by that name
 * to read its damage and side. The ground beat tests pair a Beater, which owns the hit box, with
 * Lying victims. Random outcomes are steered by placing the global cursor Common.rndID on a known
 * entry of the number table.
 */
using Corvath.Actors;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Actors;

public class CritTests
{
    /// <summary>Replaces a placeholder effect with one that carries an actor record, so its damage can be read.</summary>
    static void ActorTemplate(string name) => Templates.Register(name, s =>
    {
        // The object must bear the template's own name, because Spawned looks it up by that name.
        var o = s.CreateObject(name);
        o.AddComponent<GameObj>();
        return o;
    });

    /// <summary>
    /// Gives null both when no such object exists and when it has no GameObj, so a null check only
    /// means "not spawned" if ActorTemplate was called for that name first.
    /// </summary>
    static GameObj? Spawned(HeadlessHost host, string name) => host.Scene.FindObject(name)?.GetComponent<GameObj>();

    [Theory]
    [InlineData("Fire", 30f)]
    [InlineData("Poison", 20f)]
    [InlineData("Lightning", 20f)]
    [InlineData("Shadow", 20f)]
    [InlineData("ShadowSmall", 10f)]
    [InlineData("Dizzy", 20f)]
    [InlineData("", 20f)]
    public void The_element_decides_the_effects_damage(string element, float value)
    {
        var host = HitKit.Boot();
        ActorTemplate("fxCrit" + element);
        var a = HitKit.Actor(host, "p_0", Vector3.Zero, 1);

        GameObj.spawnCrit(element, 10, new Vector3(1, 2, 3), Vector3.Zero, 1, "p_0");

        var e = Spawned(host, "fxCrit" + element)!;
        // The amount passed in is 10 for each row, so Fire triples it, ShadowSmall keeps it, and
        // the others, the empty element included, double it. baseDamage has to follow damage.
        Assert.Equal((value, value), (e.damage, e.baseDamage));
        Assert.Same(a, e.objAttacker);
        Assert.Equal(1, e.teamID);
        Assert.Equal(new Vector3(1, 2, 3), e.Transform.Position);
    }

    [Theory]
    [InlineData(80f, 90f)]
    [InlineData(95f, 100f)]
    public void A_lightning_critical_heals_its_attacker_by_10_up_to_its_maximum(float hp, float healed)
    {
        var host = HitKit.Boot();
        var a = HitKit.Actor(host, "p_0", Vector3.Zero, 1, hp: 100);
        a.hp = hp;
        ActorTemplate("fxLightning");

        GameObj.spawnCrit("Lightning", 10, Vector3.Zero, Vector3.Zero, 1, "p_0");

        // 80 + 10 gives 90, while 95 + 10 would be 105 and is cut to the maximum of 100.
        Assert.Equal(healed, a.hp);
        Assert.Same(a, Spawned(host, "fxLightning")!.objAttacker);
    }

    [Fact]
    public void A_small_shadow_chain_of_an_unknown_attacker_is_a_neutral_hazard_turned_by_the_victims_facing()
    {
        var host = HitKit.Boot();
        ActorTemplate("fxShadowChainSmall");

        GameObj.spawnCrit("ShadowSmall", 10, Vector3.Zero, new Vector3(0, 30, 0), 1, "nobody");

        var chain = Spawned(host, "fxShadowChainSmall")!;
        // No actor has the id "nobody", so the chain cannot copy a side and gets 3 for both teams,
        // though its damage stays the 10 passed in.
        Assert.Equal((3, 3, 10f), (chain.teamID, chain.attackTeamID, chain.damage));
        // The yaw is 270 with a fifth argument of 1; the chain in the next test gets 90 with -1.
        Assert.Equal(270f, chain.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_shadow_chain_takes_its_attackers_side_and_twice_its_base_damage()
    {
        var host = HitKit.Boot();
        ActorTemplate("fxShadowChain");
        var a = HitKit.Actor(host, "p2p_0", Vector3.Zero, 1);
        a.isOtherPlayer = true;
        a.baseDamage = 12;

        GameObj.spawnCrit("Shadow", 10, Vector3.Zero, Vector3.Zero, -1, "p2p_0");

        var chain = Spawned(host, "fxShadowChain")!;
        // The 24 is twice the attacker's own baseDamage of 12; doubling the 10 passed in would
        // give 20. belongOtherPlayer follows the attacker's isOtherPlayer.
        Assert.Equal((1, 1, 24f, true), (chain.teamID, chain.attackTeamID, chain.damage, chain.belongOtherPlayer));
        Assert.Equal(90f, chain.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_critical_message_of_another_peer_shows_the_effect_and_ones_own_is_skipped()
    {
        var host = HitKit.Boot();
        ActorTemplate("fxCritFire");
        // Three messages go in: one under the peer's own id, one whose damage is NaN, and a good
        // one. The good one must come last, since its effect would stay in the scene and spoil the
        // null checks.
        Corvath.Online.Multi.receiveCrit("", "Fire", 10, Vector3.Zero, Vector3.Zero, 1, "x");
        Assert.Null(Spawned(host, "fxCritFire"));
        Corvath.Online.Multi.receiveCrit("p2p", "Fire", float.NaN, Vector3.Zero, Vector3.Zero, 1, "x");
        Assert.Null(Spawned(host, "fxCritFire"));
        Corvath.Online.Multi.receiveCrit("p2p", "Fire", 10, Vector3.Zero, Vector3.Zero, 1, "x");
        Assert.Equal(30f, Spawned(host, "fxCritFire")!.damage);
    }

    /// <summary>A heavy object with its "hitBox" box around the origin.</summary>
    static GameObj Beater(HeadlessHost host, bool ai)
    {
        var b = HitKit.Actor(host, "boulder", Vector3.Zero, 2);
        b.attackTeamID = 2;
        b.baseDamage = 50;
        b.isAI = ai;
        var box = host.Scene.CreateObject("hitBox", b.Object).AddComponent<BoxCollider>();
        // The box reaches 2 units from the centre on each axis, so victims at the origin are
        // inside and one at x = 10 is not.
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        return b;
    }

    static GameObj Lying(HeadlessHost host, string id, int team, float hp)
    {
        var x = HitKit.Victim(host, id, hp, team);
        // fallFrame must lie ahead of the clock, because the beat passes over an actor whose
        // fallFrame has gone by. A test that moves the clock afterwards has to set it again.
        x.fallFrame = HitKit.Now + 20;
        x.isGrounded = true;
        x.state = GameObj.ST_FALL;
        x.stateFrame = 30;
        x.fallPoint = 0;
        return x;
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void An_AI_ground_beat_leaves_a_local_player_at_one_hit_point_and_others_can_kill(bool ai, float hpLeft)
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var b = Beater(host, ai);
        var p = Lying(host, "p1p_0", 1, 5);
        p.isPlrLocal = true;

        b.doGroundBeat(1);

        // The victim has 5 hit points and the beater a base damage of 50, so the 1 left in the AI
        // case comes from a floor and not from the arithmetic.
        Assert.Equal(hpLeft, p.hp);
        Assert.Equal(hpLeft <= 0, p.state == GameObj.ST_DIE);
    }

    [Fact]
    public void A_ground_beat_keeps_lying_actors_down_and_another_peers_beat_deals_nothing()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var b = Beater(host, ai: false);
        // The flag marks the beater as another peer's, so no hit points are taken here, yet the
        // fall, the timers and the hit effect are still applied.
        b.isOtherPlayer = true;
        var x = Lying(host, "e", 1, 50);
        var standing = HitKit.Victim(host, "standing", 50, 1); // not falling: fallFrame has passed
        var far = Lying(host, "far", 1, 50);
        far.Transform.Position = new Vector3(10, 0, 0);

        b.doGroundBeat(1);

        Assert.Equal(50f, x.hp);
        // The victim stays down with its fall points refilled to 100 and cannot be hit for 50
        // steps, all without losing a hit point.
        Assert.Equal((100, 80, HitKit.Now + 50, HitKit.Now + 1), (x.fallPoint, x.endFrame, x.invFrame, x.hurtFrame));
        // A hurtFrame still at 0 shows that the beat reached neither the standing actor nor the
        // distant one.
        Assert.Equal((0, 0), (standing.hurtFrame, far.hurtFrame));
        Assert.NotNull(host.Scene.FindObject("fxHit0"));
    }

    [Fact]
    public void A_struck_gnome_drops_food_on_draws_up_to_20_and_a_coin_otherwise()
    {
        var host = HitKit.Boot();
        Templates.Register("pickupFoodFly", s => s.CreateObject("pickupFoodFly"));
        Templates.Register("pickupCoin1", s => s.CreateObject("pickupCoin1"));
        int low = -1, high = -1;
        // Finds one table place for each outcome. The cast drops the fraction, so an entry of 0.34
        // gives 20.4, hence 20 and food, while 0.35 gives 21 and a coin.
        for (int p = 0; p < 1000 && (low < 0 || high < 0); p++)
        {
            int draw = (int)(Common.rndList[p] * 60);
            if (draw <= 20 && low < 0) low = p;
            if (draw > 20 && high < 0) high = p;
        }

        foreach (var (place, food) in new[] { (low, true), (high, false) })
        {
            Common.frameCount += 100;
            var b = Beater(host, ai: true);
            var g = Lying(host, "gnome" + place, 1, 50);
            g.fallFrame = Common.frameCount + 20;
            g.defaultState = GameObj.ENEMYGNOME;
            // The cursor steps forward before it reads, so it is set one place back, with
            // wrap-around: place 5 needs 4 and place 0 needs 999.
            Common.rndID = (place + 999) % 1000;

            b.doGroundBeat(1);

            var drop = host.Scene.FindObject(food ? "pickupFoodFly" : "pickupCoin1");
            Assert.NotNull(drop);
            Assert.Same(Global.rootRoom, drop!.Parent);
            // Food also sets the beater's phaseFrame back to -30; a coin leaves it at 0.
            Assert.Equal(food ? -30 : 0, b.phaseFrame);
            // Both passes share one scene and search it by name, so the drop and both actors are
            // removed, and one step is run, before the next pass.
            drop.Destroy();
            b.Object.Destroy();
            g.Object.Destroy();
            host.Run(1);
        }
    }

    [Fact]
    public void A_team_heal_reaches_the_whole_team_and_mounts_only_below_20()
    {
        var host = HitKit.Boot();
        var c = HitKit.Actor(host, "caster", Vector3.Zero, 1, hp: 100);
        c.hp = 50;
        c.magicRatio = 0.5f;
        // At 500 units this ally is far beyond the 10 passed to healRadius and is healed all the
        // same: the argument is the amount, not a distance.
        var far = HitKit.Actor(host, "far", new Vector3(500, 0, 0), 1, hp: 100);
        far.hp = 50;
        var foe = HitKit.Actor(host, "foe", Vector3.Zero, 2, hp: 100);
        foe.hp = 50;
        var off = HitKit.Actor(host, "off", Vector3.Zero, 1, hp: 100);
        off.hp = 50;
        off.Enabled = false;
        var tired = HitKit.Actor<Mount>(host, "mt1", Vector3.Zero, 1, hp: 40);
        tired.hp = 19;
        var fresh = HitKit.Actor<Mount>(host, "mt2", Vector3.Zero, 1, hp: 40);
        fresh.hp = 25;

        c.healRadius(10);

        // The caster's magicRatio of 0.5 raises the heal from 10 to 15, so 50 becomes 65. The foe
        // and the disabled ally keep their 50.
        Assert.Equal((65f, 65f, 50f, 50f), (c.hp, far.hp, foe.hp, off.hp));
        // The mount at 19 is below 20 and gets the same 15, which makes 34; the one at 25 is left
        // alone.
        Assert.Equal((34f, 25f), (tired.hp, fresh.hp));
    }
}
