/*
 * Checks what a hit does to its victim, mostly by calling onHurt on an actor and reading back hit
 * points, state, timers and messages. HitKit supplies the attacker and the victim, and a test then
 * changes the few fields its rule depends on. Timers are absolute frame numbers, so
 * Common.frameCount is set before the hit and moved on between hits. Chance comes from two
 * cursors, the victim's rndID and the global Common.rndID, which some tests place or compare.
 * Outbox shows which states and critical hits were sent to other peers, and the local player's
 * totals are kept in slot 0 of static arrays.
 */
using Corvath.Actors;
using Corvath.Online;
using Corvath.Play;
using Corvath.World;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actors;

public class DamageTests
{
    [Theory]
    [InlineData(18f, true, 1f)]   // 10 - 18 x 0.5 stays above 0: blocked, chip damage only
    [InlineData(20f, false, 0f)]  // 10 - 20 x 0.5 is not above 0: a plain hit that kills
    [InlineData(19f, false, 0f)]  // 10 - 19 x 0.5 leaves 0.5, which the floor takes to 0: a plain hit that kills
    public void A_block_that_would_bring_the_victim_down_becomes_a_plain_hit(float hit, bool blocked, float hpLeft)
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, hit);
        o.Transform.Position = new Vector3(1, 0, 0); // in front of the victim
        var v = HitKit.Victim(host, hp: 10);
        v.isPlayerBlock = true;
        v.blockRatio = 0.5f;

        v.onHurt(o, Vector3.Zero);

        // Only the first row is halved: 18 x 0.5 = 9 leaves 1. In the others the block fails, so
        // the full 20 or 19 is taken from 10 and the result is held at 0.
        Assert.Equal(hpLeft, v.hp);
        Assert.Equal(blocked ? GameObj.ST_BLOCK : GameObj.ST_DIE, v.state);
        // The last message is about the victim whether the block held or failed.
        Assert.Equal(v.objectID, Outbox.Last.objectID);
    }

    [Fact]
    public void A_player_blocking_a_blow_that_would_leave_less_than_1_falls_and_the_death_is_counted()
    {
        var host = Corvath.Game.Tests.Actions.FrameKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 2);
        o.Transform.Position = new Vector3(1, 0.2f, 0);
        var p = Corvath.Game.Tests.Actions.FrameKit.LocalPlayer(host, new Vector3(0, 0.2f, 0));
        // The player is entered in slot 0, the same index under which the death is counted below.
        Player.plrLocal[0] = p;
        // As a player character's set-up leaves it.
        p.isPlayerBlock = true;
        p.blockState = GameObj.ST_BLOCK;
        p.dieState = GameObj.ST_DIEPLAYER;
        p.blockRatio = 0.5f;
        // The blocked blow would cost 2 x 0.5 = 1 and leave 0.4, which rounds down to 0. The block
        // therefore fails and the full 2 kills.
        p.hp = 1.4f;
        // The player is already 5 steps into its block when the blow lands, so the failing block
        // has to give way to the death state.
        p.setState(p.blockState);
        p.stateFrame = 5;

        p.onHurt(o, Vector3.Zero);
        Corvath.Game.Tests.Actions.FrameKit.Step(p);

        Assert.Equal(0f, p.hp);
        Assert.Equal(GameObj.ST_DIEPLAYER, p.state);
        Assert.Equal(1, Global.totalDeath[0]);
    }

    [Fact]
    public void A_blocked_hit_credits_the_full_damage_to_the_local_player()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 18, local: true);
        o.Transform.Position = new Vector3(1, 0, 0);
        var v = HitKit.Victim(host, hp: 10);
        v.isPlayerBlock = true;

        v.onHurt(o, Vector3.Zero);

        Assert.Equal(GameObj.ST_BLOCK, v.state);
        // The victim loses only 9, half of the 18, while the attacker is credited with the whole
        // 18.
        Assert.Equal(1f, v.hp);
        Assert.Equal(18f, v.plrDamage);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_critical_draw_succeeds_below_luck_times_12_plus_3(float luck)
    {
        var host = HitKit.Boot();
        HitKit.Camera(host);
        var o = HitKit.Attacker(host, 10, local: true);
        o.luckRatio = luck;
        // The pool must outlast the loop: 1000 hits of at most 20 take 20000, so the victim never
        // nears death and each loss can be read exactly.
        var v = HitKit.Victim(host, hp: 100000);
        v.dieState = 0;
        v.hurtState = 0;
        v.fallState = 0;
        // Luck 0 gives a threshold of 3, so draws 0 to 2 succeed; luck 1 gives 15, so draws 0 to
        // 14 do.
        int threshold = (int)(luck * 12 + 3);
        int now = HitKit.Now;

        // Walks through 1000 places of the table, so the rule is checked for each entry and not
        // for a sample.
        for (int place = 0; place < 1000; place++)
        {
            now += 20;
            Common.frameCount = now;
            // A recent hurt sound throttles critical hits down to normal damage, so the mark is
            // cleared before each hit; without this a successful draw could look like a failed
            // one.
            GameObj.hurtSoundFrame = 0;
            // The critical draw is the first on the global cursor in a hit.
            Common.rndID = (place + 999) % 1000;
            int draw = (int)(Common.rndList[place] * 100);
            int crits = GameObj.critCount;
            float before = v.hp;

            v.onHurt(o, Vector3.Zero);

            bool crit = GameObj.critCount > crits;
            // The comparison binds tighter than the equality, so this reads as crit == (draw <
            // threshold).
            Assert.True(crit == draw < threshold, $"place {place} draw {draw}");
            // A critical hit doubles the 10 to 20, so the loss confirms what the counter says.
            Assert.Equal(crit ? 20f : 10f, before - v.hp);
        }
    }

    [Fact]
    public void A_light_combo_blow_is_critical_only_inside_a_shadow_window()
    {
        var host = HitKit.Boot();
        HitKit.Camera(host);
        var o = HitKit.Attacker(host, 10, local: true);
        o.luckRatio = 100; // every draw would crit
        // The attack state together with a fall damage of 20 makes this a light combo blow, which
        // stays normal however high the luck is.
        o.state = GameObj.ST_ATTACK;
        o.fallDamage = 20;
        var v = HitKit.Victim(host, hp: 1000);
        v.hurtState = 0;
        Common.frameCount = HitKit.Now;
        Global.isRecord = true;

        v.onHurt(o, Vector3.Zero);
        Assert.Equal(990f, v.hp);
        Assert.Empty(Outbox.Lines("crit "));

        Common.frameCount += 20;
        // The window is open while shadowCritFrame lies ahead of the clock; 5 steps ahead covers
        // the hit that follows at once.
        o.shadowCritFrame = Common.frameCount + 5;
        GameObj.hurtSoundFrame = 0;
        v.onHurt(o, Vector3.Zero);
        // The second blow costs 20, double the 10 of the first: 990 - 20 = 970.
        Assert.Equal(970f, v.hp);
        // The message carries the undoubled 10. It is the small shadow kind, although the attacker
        // was given no element here.
        Assert.StartsWith("crit  ShadowSmall 10 ", Outbox.Lines("crit ")[^1]);
    }

    [Fact]
    public void A_critical_hit_inside_the_effect_throttle_deals_normal_damage_but_shows_as_critical()
    {
        var host = HitKit.Boot();
        HitKit.Camera(host);
        var o = HitKit.Attacker(host, 10, local: true);
        o.luckRatio = 100;
        var v = HitKit.Victim<Player>(host, hp: 1000);
        v.hurtState = 0;
        Common.frameCount = HitKit.Now;
        // A hurt sound 5 steps ago is recent enough to hold the throttle, so the draw succeeds but
        // neither the doubling nor the counter follows.
        GameObj.hurtSoundFrame = HitKit.Now - 5;

        v.onHurt(o, Vector3.Zero);

        Assert.Equal(990f, v.hp);
        Assert.Equal(0, GameObj.critCount);
        var label = host.Scene.FindObject(FloatingText.TemplateName)!.GetComponent<FloatingText>()!;
        // The number shown is the true loss of 10; only the colour and the larger scale mark the
        // hit as critical.
        Assert.Equal("10", label.text);
        Assert.Equal(GameObj.LossColorCrit, label.color);
        Assert.Equal(2.4f, label.labelScale, 4);
    }

    [Theory]
    [InlineData(25f, 25f)] // the hit outweighs what is left: the rest counts
    [InlineData(8f, 10f)]  // a nearly beaten victim always counts 10
    [InlineData(50f, 30f)] // otherwise the attack's damage
    public void Damage_experience_of_a_hit_of_30(float victimHP, float credited)
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 30, local: true);
        var v = HitKit.Victim(host, hp: victimHP);

        v.onHurt(o, Vector3.Zero);

        // With 25 left, the hit of 30 credits 25. With 8 left the remainder would be 8, but the
        // lower limit lifts it to 10. With 50 left the full 30 counts.
        Assert.Equal(credited, Global.totalDamage[0]);
    }

    [Theory]
    [InlineData(GameObj.ENEMYGNOME, 4f, 1f, false)]
    [InlineData(GameObj.ENEMYGNOME, 40f, 1f, false)]
    [InlineData(GameObj.BOSSMAGNEMMAR, 4f, 1f, true)]
    [InlineData(GameObj.ENEMYBRUCE, 4f, 1f, false)]
    [InlineData(GameObj.ENEMYBRUCE, 4.5f, 0f, true)]
    public void Kind_floors_decide_who_dies_at_one_hit_point(int kind, float hit, float hpLeft, bool dies)
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, hit);
        var v = HitKit.Victim(host, hp: 5);
        v.defaultState = v.state = kind;

        v.onHurt(o, Vector3.Zero);

        // Each victim starts at 5. The gnome is held at 1 by a hit of 4 and of 40 alike; the
        // ordinary fighter survives at exactly 1, but 4.5 leaves 0.5, which drops to 0 and kills.
        Assert.Equal(hpLeft, v.hp);
        // BOSSMAGNEMMAR is the odd case: it dies with 1 hit point still showing, so death cannot
        // be told from hp alone for that kind.
        Assert.Equal(dies, v.state == GameObj.ST_DIE);
    }

    [Fact]
    public void Hits_on_a_gnome_never_kill_it()
    {
        var host = HitKit.Boot();
        var o = HitKit.Attacker(host, 30);
        var v = HitKit.Victim(host, hp: 50);
        v.defaultState = v.state = GameObj.ENEMYGNOME;
        for (int i = 0; i < 5; i++)
        {
            // The hits come 10 steps apart so that each is judged at a new time. Five of 30 make
            // 150 against 50 hit points, and the floor of 1 must hold on the repeated hits too.
            Common.frameCount = HitKit.Now + i * 10;
            v.onHurt(o, Vector3.Zero);
        }
        Assert.Equal(1f, v.hp);
        Assert.NotEqual(GameObj.ST_DIE, v.state);
    }

    [Fact]
    public void Only_the_deciding_side_takes_hit_points_and_knocks_down()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 10);
        // The blow belongs to another peer's side, so this side does not decide its outcome.
        o.belongOtherPlayer = true;
        var v = HitKit.Victim(host, hp: 50);
        v.fallPoint = 10;
        int cursor = v.rndID;

        v.onHurt(o, Vector3.Zero);

        // Hit points and state are untouched, but the fall points, the victim's cursor and
        // hurtFrame move on as for a decided hit.
        Assert.Equal(50f, v.hp);
        Assert.Equal(GameObj.ST_STAND, v.state); // the knock-down waits for the deciding side's message
        Assert.Equal(10 - o.fallDamage, v.fallPoint);
        // The cursor wraps at 1000, so a start of 998 would end at 2.
        Assert.Equal((cursor + 4) % 1000, v.rndID); // evade, block, stun and absorb draws

        Assert.Equal(Common.frameCount + 1, v.hurtFrame);
    }

    [Theory]
    [InlineData("p1p", 40f, true)]
    [InlineData("p2p", 50f, false)]
    [InlineData("", 50f, false)]
    public void Online_a_blow_between_AI_fighters_is_taken_and_published_by_the_victim_s_owner_alone(string owner, float hpLeft, bool published)
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        Global.isMulti = true;
        // Actor number 1 makes this peer the owner "p1p", so only the first row's victim belongs
        // to it. The row with no owner is treated like one owned by someone else.
        RoomMenu.localActorNumber = 1;
        var o = HitKit.Attacker(host, 10);
        var v = HitKit.Victim(host, hp: 50);
        v.ownerID = owner;

        v.onHurt(o, Vector3.Zero);

        Assert.Equal(hpLeft, v.hp);
        // The hurt state appears for every owner, so a peer that does not own the victim still
        // shows the reaction without taking hit points or sending anything.
        Assert.Equal(GameObj.ST_HURT, v.state);
        Assert.Equal(published ? new[] { GameObj.ST_HURT } : Array.Empty<int>(), Outbox.Actions(v));
    }

    [Fact]
    public void An_attack_without_damage_or_with_a_grab_is_ignored_without_draws()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 0);
        var v = HitKit.Victim(host);
        // Both cursors are noted, because a draw on either one before the hit is refused would
        // change later random results.
        int cursor = v.rndID, global = Common.rndID;
        v.onHurt(o, Vector3.Zero);
        o.damage = 10;
        // The attack now has damage 10, so the grab animation alone is what makes the second call
        // return early.
        o.grabAnim = "grab";
        v.onHurt(o, Vector3.Zero);
        Assert.Equal(cursor, v.rndID);
        Assert.Equal(global, Common.rndID);
        Assert.Equal(100f, v.hp);
    }

    [Fact]
    public void A_drawn_absorption_heals_by_the_damage_and_protects_for_70_steps()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 10);
        var v = HitKit.Victim(host, hp: 100);
        // The maximum is raised above the current 100, or the heal of 10 would be capped and could
        // not be seen.
        v.maxHP = 200;
        // At 100 percent the absorption draw succeeds whatever the table holds, so the cursor need
        // not be placed.
        v.absorbPercent = 100;

        v.onHurt(o, Vector3.Zero);

        Assert.Equal(110f, v.hp);
        Assert.Equal(70, v.flashFrame);
        Assert.Equal(HitKit.Now + 70, v.invFrame);
        Assert.Equal(GameObj.ST_STAND, v.state);
    }

    [Fact]
    public void A_magic_shield_charge_protects_without_healing()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 10);
        var v = HitKit.Victim(host, hp: 100);
        v.magicShieldHP = 2;

        v.onHurt(o, Vector3.Zero);

        Assert.Equal(100f, v.hp);
        // One hit uses up one charge, whatever its damage: the 10 here costs 1 of the 2, not 10.
        Assert.Equal(1, v.magicShieldHP);
        // The shield protects for 50 steps, against 70 for a drawn absorption.
        Assert.Equal(HitKit.Now + 50, v.invFrame);
    }

    [Fact]
    public void A_stunning_hit_hurts_turns_and_pushes_the_victim_away_from_the_attacker()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 10); // stands at x = -1, behind the victim
        var v = HitKit.Victim(host, hp: 100);

        v.onHurt(o, Vector3.Zero);

        Assert.Equal(GameObj.ST_HURT, v.state);
        // Being stunned sets the victim's own damage to 0, so a blow it had begun no longer hurts.
        Assert.Equal(0f, v.damage);
        Assert.Equal(-1f, v.Transform.LocalScale.X); // turned to face the attacker
        Assert.True(v.hurtVel.X > 0);                // pushed away from it
        Assert.Equal(o, v.objAttacker);
        // The attacker is affected as well: it shakes for 4 steps as the hit lands.
        Assert.Equal(4, o.shakeFrame);
        Assert.True(v.flashFrame > 0);
    }

    [Fact]
    public void Local_players_hold_their_max_hp_to_300_when_healed()
    {
        var host = HitKit.Boot();
        var p = HitKit.Actor(host, "p1p_0", Vector3.Zero, 1, hp: 340);
        p.maxHP = 350;
        p.isPlrLocal = true;
        var ai = HitKit.Actor(host, "ally", Vector3.Zero, 1, hp: 340);
        ai.maxHP = 350;

        p.addHP(50);
        ai.addHP(50);

        // Healing pulls the local player's maximum from 350 down to 300, and 340 + 50 is then held
        // to it, so the player ends lower than it began. The ally keeps its 350 and is filled up
        // to that.
        Assert.Equal((300f, 300f), (p.maxHP, p.hp));
        Assert.Equal((350f, 350f), (ai.maxHP, ai.hp));
        var label = host.Scene.FindObject(FloatingText.TemplateName)!.GetComponent<FloatingText>()!;
        // The label shows the 50 asked for, not the real change, which is -40 for the player and
        // +10 for the ally.
        Assert.Equal("50", label.text);
        Assert.Equal(GameObj.HealColor, label.color);
    }

    [Fact]
    public void Losses_show_as_numbers_only_on_fighters_and_not_when_clutter_is_hidden()
    {
        var host = HitKit.Boot();
        var plain = HitKit.Actor(host, "prop", Vector3.Zero, 2);
        // Being a Player is what brings out the number; the plain GameObj above loses the same 3.2
        // and shows none.
        var f = HitKit.Actor<Player>(host, "vic", Vector3.Zero, 2);
        var labels = new List<FloatingText>();
        plain.deductHP(3.2f);
        host.Scene.FindAll(labels);
        Assert.Empty(labels);

        f.deductHP(3.2f, false, true);
        host.Scene.FindAll(labels);
        var label = Assert.Single(labels);
        // A loss of 3.2 is shown rounded up to 4. The third argument marks a blocked hit and
        // brings the block colour and the smaller scale.
        Assert.Equal("4", label.text);
        Assert.Equal(GameObj.LossColorBlock, label.color);
        Assert.Equal(0.7f, label.labelScale, 4);

        Global.isHideClutter = true;
        f.deductHP(1);
        labels.Clear();
        host.Scene.FindAll(labels);
        // The one label found is still the first, so the second loss added none.
        Assert.Single(labels);
    }

    [Fact]
    public void Another_peers_player_keeps_one_hit_point()
    {
        var host = HitKit.Boot();
        var p = HitKit.Actor(host, "p2p_0", Vector3.Zero, 1, hp: 5);
        p.isOtherPlayer = true;
        p.deductHP(50);
        // 5 - 50 would be far below 0, but the other peer's player is held at 1 here.
        Assert.Equal(1f, p.hp);
    }

    [Fact]
    public void A_grab_links_both_actors_and_sends_only_the_grabbers_state()
    {
        var host = HitKit.Boot();
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 10, local: true);
        // The animation name picks the grabber's state: "carryGuy" leads to ST_CARRYGUY0.
        o.grabAnim = "carryGuy";
        var v = HitKit.Victim<Player>(host);
        // Set-up may already have sent states, so the count is taken just before the grab and
        // compared with one more afterwards.
        int sent = Outbox.Actions().Count;

        v.onGrabbed(o);

        Assert.Same(v, o.objGrabbed);
        Assert.Same(o, v.objGrabber);
        Assert.Equal((GameObj.ST_CARRYGUY0, GameObj.ST_GRABBED), (o.state, v.state));
        // Both actors are out of reach for 60 steps from the grab.
        Assert.Equal((HitKit.Now + 60, HitKit.Now + 60), (o.invFrame, v.invFrame));
        // The grab itself is entered in the combo counter, though it dealt no blow through onHurt.
        Assert.Single(ComboCounter.list);
        Assert.Equal(sent + 1, Outbox.Actions().Count);
        Assert.Equal(o.objectID, Outbox.Last.objectID);

        // The grabber still holds the first victim, and a second grab must leave the new one
        // unlinked.
        var other = HitKit.Victim(host, "vic2");
        other.onGrabbed(o); // already holding someone
        Assert.Null(other.objGrabber);
    }

    [Fact]
    public void A_kill_with_no_hud_and_no_camera_does_not_fail()
    {
        var host = HitKit.Boot();
        // States the precondition: if a HUD were left over from elsewhere, the test would pass
        // without trying the case it is meant for.
        Assert.Null(UIGame.instance);
        Common.frameCount = HitKit.Now;
        var o = HitKit.Attacker(host, 50, local: true);
        var v = HitKit.Victim<Player>(host, hp: 10);

        v.onHurt(o, Vector3.Zero);

        Assert.Equal(GameObj.ST_DIE, v.state);
        // The credit is the full 50 although only 10 hit points were left, unlike the damage
        // experience, which counts the remainder.
        Assert.Equal(50f, v.plrDamage);
        Assert.True(GameObj.deadMap.ContainsKey("vic"));
    }
}
