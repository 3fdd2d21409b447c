/*
 * Checks grabs, carries, back throws and thrown bodies from both the holder's and the victim's
 * side. HoldStateTests links two fighters directly through onGrabbed and steps them by hand, which
 * lets it compare exact frame numbers. GrabComboTests instead starts from a button press and runs
 * the whole host, so the grab comes out of the attack itself. In both, a button press is a frame
 * stamp that has to be set before the step meant to see it.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Art;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Generic;

public class HoldStateTests
{
    static HeadlessHost Boot()
    {
        var host = FrameKit.Boot();
        Common.frameCount = 1000;
        return host;
    }

    // A local player holding a foe, linked as a connected grab leaves them.
    static (Player holder, Player victim) Hold(HeadlessHost host, string grabAnim)
    {
        // The name in grabAnim decides whether the holder enters ST_GRAB or ST_CARRYGUY0, so it
        // has to be set before onGrabbed. The child named by HoldStates.DummyName is the point a
        // carried victim is pinned to, and canGrab opens the victim to the grab.
        var h = FrameKit.LocalPlayer(host);
        MovesKit.Clips(h, "grab", "throw", "carryGuy0", "carryGuy1", "carryGuy2");
        h.Object.CreateChild(HoldStates.DummyName).Transform.LocalPosition = new Vector3(0.8f, 1, 0);
        h.baseDamage = 10;
        var v = FrameKit.Fighter(host, new Vector3(1, 0.2f, 0), "enemyBruce", team: 2, id: "victim");
        v.isAI = true;
        v.canGrab = v.canGrabDefault = true;
        MovesKit.Clips(v, "hurt", "jump");
        h.grabAnim = grabAnim;
        v.onGrabbed(h);
        return (h, v);
    }

    /// <summary>
    /// The holder steps before the victim, so the victim follows where the holder is in this frame
    /// and not where it was in the last.
    /// </summary>
    static void StepBoth(Player h, Player v)
    {
        Common.frameCount++;
        h.FixedStep();
        v.FixedStep();
    }

    [Fact]
    public void A_grab_named_carry_lifts_the_victim_and_pins_it_to_the_holders_point()
    {
        var host = Boot();
        var (h, v) = Hold(host, "carryGuy0");
        Assert.Equal(GameObj.ST_CARRYGUY0, h.state);
        Assert.Equal(GameObj.ST_GRABBED, v.state);
        Assert.Equal(GameObj.ST_CARRYGUY0, FrameKit.Sent(h)[^1]);
        StepBoth(h, v);
        StepBoth(h, v);
        Assert.Equal(h.Object.Find("dummy")!.Transform.Position, v.Transform.Position);
        Assert.Equal(new Vector3(-0.2f, 0.05f, 0), h.victimVel);
        // The holder's baseDamage is 10, so a carry deals twice that.
        Assert.Equal(20f, h.damage);
        Assert.Equal(100, h.fallDamage);
        // Only two frames ahead after two steps: the victim's protection is renewed as the carry
        // goes on and runs out soon after it ends.
        Assert.Equal(Common.frameCount + 2, v.invFrame);
        Assert.Equal(1f, FrameKit.Anim(v).NormalizedTime);
    }

    [Fact]
    public void Carry_presses_one_and_two_start_the_first_carry_attack_and_the_third_the_second()
    {
        var host = Boot();
        var (h, v) = Hold(host, "carryGuy0");
        StepBoth(h, v);
        var entered = new List<int>();
        for (int press = 1; press <= 3; press++)
        {
            // StepBoth raises the counter before it steps, so the press has to carry the number of
            // the coming frame.
            h.ctrl!.btnA = MovesKit.NextStep;
            StepBoth(h, v);
            entered.Add(h.state);
            // phaseID counts the presses of this carry and survives the return to ST_CARRYGUY0;
            // that is how the third press can choose a different attack from the first two.
            Assert.Equal(press, h.phaseID);
            Assert.Equal(Common.frameCount + HoldStates.CarryAttackSteps, h.endFrame);
            Assert.Equal(h.state, FrameKit.Sent(h)[^1]);
            StepBoth(h, v);
            // The state changes in the step of the press, but its clip starts one step later,
            // hence the extra StepBoth before this check.
            Assert.Equal(h.state == GameObj.ST_CARRYGUY0 + 1 ? "carryGuy1" : "carryGuy2", FrameKit.Anim(h).CurrentClipName);
            // The carry attack's clip ends at its knee, back to the carry with its count and timer.
            int end = h.endFrame;
            h.onKneeWait();
            StepBoth(h, v);
            Assert.Equal(GameObj.ST_CARRYGUY0, h.state);
            // Returning to the carry must not grant new time; only another press moves endFrame.
            Assert.Equal(end, h.endFrame);
        }
        Assert.Equal(new[] { GameObj.ST_CARRYGUY0 + 1, GameObj.ST_CARRYGUY0 + 1, GameObj.ST_CARRYGUY0 + 2 }, entered);
    }

    /// <summary>
    /// The limit runs from the carry's first step, or from the press of the latest carry attack.
    /// The drop comes on the step after the limit has passed: a new carry lasts 200 steps and ends
    /// on the 201st, one that has attacked ends on the 101st.
    /// </summary>
    [Theory]
    [InlineData(false, 200)] // a new carry
    [InlineData(true, 100)]  // after a carry attack
    public void A_carry_held_too_long_drops_its_victim(bool attacked, int lasts)
    {
        var host = Boot();
        var (h, v) = Hold(host, "carryGuy0");
        StepBoth(h, v);
        if (attacked)
        {
            h.ctrl!.btnA = MovesKit.NextStep;
            StepBoth(h, v);
            h.onKneeWait();
        }
        // onKneeWait takes no step, so after an attack this is still the frame of the press from
        // which the 100 steps count.
        int start = Common.frameCount;
        while (h.state != h.defaultState && Common.frameCount < start + 400) StepBoth(h, v);
        Assert.Equal(lasts + 1, Common.frameCount - start);
        Assert.Equal(GameObj.ST_DROP, v.state);
        Assert.Equal(Common.frameCount + 50, v.invFrame);
        Assert.Equal(Common.frameCount + 50, h.invFrame);
    }

    [Fact]
    public void A_victim_whose_holder_lets_go_or_holds_another_jumps_free()
    {
        var host = Boot();
        var (h, v) = Hold(host, "grab");
        StepBoth(h, v);
        var other = FrameKit.Fighter(host, new Vector3(3, 0.2f, 0), "enemyBruce", team: 2, id: "other");
        // The victim still points at its holder, but the holder now names another fighter. The
        // victim finds this in its own step and frees itself, with no call from the holder.
        h.objGrabbed = other;
        StepBoth(h, v);
        Assert.Equal(GameObj.ST_JUMP, v.state);
        Assert.Equal(0.1f, v.vel.Y);
        Assert.Equal(-0.015f, v.gravY);
    }

    /// <summary>
    /// The holder faces right, towards the victim at x 1, so a stick of -1 points away from the
    /// facing.
    /// </summary>
    [Theory]
    [InlineData(GameObj.ST_GRAB, 0f, false, false)]  // no stick, no button
    [InlineData(GameObj.ST_GRAB, -1f, false, true)]  // the stick away from the facing throws behind at once
    [InlineData(GameObj.ST_GRAB, 0f, true, true)]    // so does B
    [InlineData(GameObj.ST_CARRYGUY0, -1f, false, false)] // carrying, the stick needs A in the same step
    public void A_back_throw_takes_the_stick_away_from_the_facing_or_B(int state, float stick, bool pressB, bool throws)
    {
        var host = Boot();
        var (h, v) = Hold(host, state == GameObj.ST_GRAB ? "grab" : "carryGuy0");
        StepBoth(h, v);
        h.backThrow = "throw";
        h.ctrl!.joy = new Vector2(stick, 0);
        if (pressB) h.ctrl.btnB = MovesKit.NextStep;
        int sent = FrameKit.Sent(h).Count;
        StepBoth(h, v);
        // A back throw out of a grab stays in ST_GRAB, so the state alone cannot show it; a newly
        // sent message can.
        Assert.Equal(throws, FrameKit.Sent(h).Count > sent);
        if (!throws) return;
        Assert.Equal(GameObj.ST_GRAB, h.state);
        StepBoth(h, v);
        Assert.Equal("throw", FrameKit.Anim(h).CurrentClipName);
        // The name is used up by the throw, so the same request cannot start a second one.
        Assert.Equal("", h.backThrow);
    }

    [Fact]
    public void A_waiting_grab_resumes_on_A_only_while_its_clip_is_held()
    {
        var host = Boot();
        var (h, v) = Hold(host, "grab");
        StepBoth(h, v);
        var anim = FrameKit.Anim(h);
        Assert.Equal(1f, anim.Speed);
        // This press arrives while the clip is running and must not be saved up: after onKneeWait
        // stops the clip, the next step leaves it stopped until A is pressed anew.
        h.ctrl!.btnA = MovesKit.NextStep;
        StepBoth(h, v);
        Assert.Equal(1f, anim.Speed);
        h.onKneeWait();
        Assert.Equal(0f, anim.Speed);
        StepBoth(h, v);
        Assert.Equal(0f, anim.Speed);
        h.ctrl.btnA = MovesKit.NextStep;
        StepBoth(h, v);
        Assert.Equal(1f, anim.Speed);
    }

    /// <summary>
    /// The time on the ground includes the flight, so a longer flight does not lengthen it. As with
    /// the carry, the victim gets up one step past the limit, on step 91 or 131.
    /// </summary>
    [Theory]
    [InlineData(false, 90)]  // a player character or ally
    [InlineData(true, 130)]  // an AI enemy
    public void A_thrown_victim_lies_its_time_counted_from_the_start_of_its_flight(bool enemyAI, int lies)
    {
        var host = Boot();
        var (h, v) = Hold(host, "grab");
        v.isAI = enemyAI;
        // Enough hit points to live through the throw, since a body without any would end in
        // ST_DIE instead of getting up.
        v.hp = v.maxHP = 500;
        v.wakeInv = 30;
        StepBoth(h, v);
        StepBoth(h, v);
        h.victimVel = new Vector3(0.2f, 0.1f, 0);
        h.releaseVictim();
        Assert.Equal(GameObj.ST_VICTIMFLY, v.state);
        int n = 0;
        while (v.state == GameObj.ST_VICTIMFLY && n < 400)
        {
            Common.frameCount++;
            v.FixedStep();
            n++;
        }
        Assert.Equal(lies + 1, n);
        Assert.Equal(v.defaultState, v.state);
        // The 30 is the wakeInv set above, counted from the step in which the victim gets up.
        Assert.Equal(Common.frameCount + 30, v.invFrame);
        Assert.True(v.Transform.Position.X > 1.5f, "thrown along the holder's facing");
    }

    [Fact]
    public void A_thrown_body_hurts_for_the_players_side_carries_a_hit_volume_and_dies_where_it_lands()
    {
        var host = Boot();
        var (h, v) = Hold(host, "grab");
        StepBoth(h, v);
        StepBoth(h, v);
        h.victimVel = new Vector3(0.2f, 0.2f, 0);
        // The throw itself takes the last of its hit points.
        v.hp = 15;
        v.objDie = null;
        h.releaseVictim();
        Common.frameCount++;
        v.FixedStep();
        // The victim belongs to team 2, but while it flies its attacks count for team 1, so it can
        // strike its own side.
        Assert.Equal(1, v.attackTeamID);
        Assert.Equal(20f, v.damage);
        // The pose moves along the flight from 0.2 of "hurt".
        Assert.Equal(0.21f, v.animRatio, 4);
        for (int i = 0; i < 14; i++) { Common.frameCount++; v.FixedStep(); }
        // The body has flown 15 steps by now, one before the pose check and 14 in the loop.
        Assert.NotNull(v.Object.Find(HitEffects.HitboxSpecialName));
        int sent = FrameKit.Sent(v).Count;
        // The count of messages was taken just before, so the entry at that index is the first one
        // sent afterwards, and it has to be the death.
        for (int i = 0; i < 100 && v.state == GameObj.ST_VICTIMFLY; i++) { Common.frameCount++; v.FixedStep(); }
        Assert.Equal(GameObj.ST_DIE, v.state);
        Assert.Equal(GameObj.ST_DIE, FrameKit.Sent(v)[sent]);
    }
}

/// <summary>Grabs as the shipped clips start them: the first blow of a combo grabs when the stick is pushed up or down.</summary>
public class GrabComboTests
{
    /// <summary>
    /// The level is looked up by character number, so charNo and the index into charLv have to
    /// agree. The foe stands one unit to the right, within reach of the first blow, and two steps
    /// run before any input is given.
    /// </summary>
    static (HeadlessHost host, Player hero, Player foe) Fight(string character, int level)
    {
        var host = FighterWorld.Boot(standalone: true);
        Corvath.Game.Tests.Online.Outbox.Listen();
        Common.initRnd();
        var hero = MovesKit.Character(character, Vector3.Zero);
        var foe = MovesKit.Target("enemyAlleyRat", new Vector3(1f, 0, 0));
        hero.charNo = 1;
        Global.charLv[1] = level;
        Common.frameCount = 1000;
        host.Run(2);
        return (host, hero, foe);
    }

    [Theory]
    [InlineData("charJulius", 4, GameObj.ST_GRAB)]
    [InlineData("charDuve", 5, GameObj.ST_CARRYGUY0)]  // the big fighter lifts what he grabs
    [InlineData("charJulius", 3, GameObj.ST_ATTACK)]   // below level 4 the blow is only a blow
    public void An_attack_with_the_stick_pushed_down_grabs_a_foe_in_reach(string character, int level, int expected)
    {
        var (host, hero, foe) = Fight(character, level);
        hero.ctrl!.joy = new Vector2(0, -1);
        hero.ctrl.btnA = MovesKit.NextStep;
        host.Run(1);
        // The grab happens some steps into the blow, not on the press. The loop ends as soon as
        // the state changes; at level 3 it runs out with the hero still in ST_ATTACK.
        for (int i = 0; i < 4 && hero.state == GameObj.ST_ATTACK; i++) host.Run(1);
        Assert.Equal(expected, hero.state);
        if (expected == GameObj.ST_ATTACK)
        {
            Assert.NotEqual(GameObj.ST_GRABBED, foe.state);
            return;
        }
        Assert.Equal(GameObj.ST_GRABBED, foe.state);
        Assert.Same(foe, hero.objGrabbed);
        Assert.Equal(expected, FrameKit.Sent(hero)[^1]);
    }

    [Fact]
    public void Tapping_A_through_the_grab_knees_the_foe_and_throws_it_forward()
    {
        var (host, hero, foe) = Fight("charJulius", 6);
        hero.ctrl!.joy = new Vector2(0, -1);
        hero.ctrl.btnA = MovesKit.NextStep;
        host.Run(3);
        Assert.Equal(GameObj.ST_GRAB, hero.state);
        hero.ctrl.joy = Vector2.Zero;
        float hp = foe.hp;
        for (int i = 0; i < 80 && foe.state != GameObj.ST_VICTIMFLY; i++)
        {
            // A tap every sixth step leaves the grab's clip time to reach its next wait, where a
            // press counts.
            if (i % 6 == 0) hero.ctrl.btnA = MovesKit.NextStep;
            host.Run(1);
        }
        Assert.Equal(GameObj.ST_VICTIMFLY, foe.state);
        Assert.True(foe.hp < hp - 20, "knees and the throw hurt");
        host.Run(10);
        Assert.True(foe.Transform.Position.X > 2f, "thrown along the facing");
        // The foe is released before the hero's clip is over, so the hero needs further steps to
        // leave ST_GRAB.
        for (int i = 0; i < 60 && hero.state == GameObj.ST_GRAB; i++) host.Run(1);
        Assert.Equal(hero.defaultState, hero.state);
    }

    [Fact]
    public void A_carried_foe_takes_two_slams_and_the_third_press_throws_it()
    {
        var (host, hero, foe) = Fight("charDuve", 6);
        hero.ctrl!.joy = new Vector2(0, -1);
        hero.ctrl.btnA = MovesKit.NextStep;
        host.Run(3);
        Assert.Equal(GameObj.ST_CARRYGUY0, hero.state);
        hero.ctrl.joy = Vector2.Zero;
        host.Run(5);
        var seen = new List<int>();
        for (int press = 0; press < 3; press++)
        {
            hero.ctrl.btnA = MovesKit.NextStep;
            host.Run(1);
            seen.Add(hero.state);
            // Waits for the slam to end before pressing again. The first two return to the carry,
            // while the third has let go of the foe and ends in the resting state, so both exits
            // are needed.
            for (int i = 0; i < 60 && hero.state != GameObj.ST_CARRYGUY0 && hero.state != hero.defaultState; i++) host.Run(1);
        }
        Assert.Equal(new[] { GameObj.ST_CARRYGUY0 + 1, GameObj.ST_CARRYGUY0 + 1, GameObj.ST_CARRYGUY0 + 2 }, seen);
        Assert.Equal(hero.defaultState, hero.state);
        Assert.Equal(GameObj.ST_VICTIMFLY, foe.state);
    }
}
