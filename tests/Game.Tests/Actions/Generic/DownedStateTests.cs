/*
 * Checks how a downed player lies, refills its revive meter, is rescued by a partner, gets a ghost
 * and stands up again. Boot gives a host with a known frame counter; Downed and Rescuer put the
 * two fighters into slots 0 and 1 of Player.plrLocal, and the tests then advance them step by step
 * and read their fields. Time is Common.frameCount, a shared static, so it has to move once for
 * each step, and Boot has to run before a fighter is made.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Online;

namespace Corvath.Game.Tests.Actions.Generic;

public class DownedStateTests
{
    /// <summary>
    /// The counter starts at 1000, so a frame field left at zero reads as 1000 frames old and not
    /// as something that has just happened.
    /// </summary>
    static HeadlessHost Boot()
    {
        var host = FrameKit.Boot();
        Common.frameCount = 1000;
        return host;
    }

    /// <summary>A downed player character (or ally kind) lying in its state, not yet scripted.</summary>
    static Player Downed(HeadlessHost host, int state = GameObj.ST_DIEPLAYER, int kind = GameObj.ST_STAND, string id = "p0p_0")
    {
        var p = FrameKit.LocalPlayer(host, new Vector3(0, 0.2f, 0), id);
        Player.plrLocal[0] = p;
        MovesKit.Clips(p, "die", "charHideAnim", "revive");
        // The kind goes into defaultState, which is also the state the body returns to once it has
        // stood up. setState comes last, when the fields a state can read are in place.
        p.defaultState = kind;
        p.dieState = GameObj.ST_DIEPLAYER;
        p.maxHP = 200;
        p.hp = 0;
        p.dieSound = "fall0";
        p.setState(state);
        return p;
    }

    /// <summary>
    /// Stands one unit from the downed player, near enough for an attack to turn into a rescue.
    /// </summary>
    static Player Rescuer(HeadlessHost host, int charNo = 1, int talent = 0)
    {
        var r = FrameKit.LocalPlayer(host, new Vector3(1f, 0.2f, 0), "p0p_1");
        Player.plrLocal[1] = r;
        MovesKit.Clips(r, "revive", "attack");
        r.charNo = charNo;
        r.talent[0] = talent;
        r.hp = 50;
        r.maxHP = 100;
        return r;
    }

    // One step of both, the rescuer first; it keeps tapping A.
    static void StepBoth(Player downed, Player? rescuer)
    {
        // The counter moves once for the pair, so both see the same frame and the tap stamped with
        // it is fresh. With the rescuer first, the downed player's step already finds what its
        // partner did in this frame.
        Common.frameCount++;
        if (rescuer != null)
        {
            rescuer.ctrl!.btnA = Common.frameCount;
            rescuer.FixedStep();
        }
        downed.FixedStep();
    }

    public enum Case { Alone, Crowded, Rescue, RescueTalent, Rejoin, Ally }

    [Theory]
    [InlineData(Case.Alone, 1200)]
    [InlineData(Case.Crowded, 1400)]      // more than two extra players: a slower refill
    [InlineData(Case.Rescue, 400)]
    [InlineData(Case.RescueTalent, 250)]  // character 3 or 6 with talent 7
    [InlineData(Case.Rejoin, 1000)]
    [InlineData(Case.Ally, 6000)]
    public void The_revive_meter_fills_in_the_steps_of_its_case(Case c, int steps)
    {
        var host = Boot();
        if (c == Case.Crowded) RoomMenu.playerCount = 4;
        var p = Downed(host, c == Case.Rejoin ? GameObj.ST_REJOINGHOST : GameObj.ST_DIEPLAYER, c == Case.Ally ? GameObj.ALLYHAGEN : GameObj.ST_STAND);
        Player? r = null;
        if (c is Case.Rescue or Case.RescueTalent)
        {
            r = Rescuer(host, c == Case.RescueTalent ? 3 : 1, c == Case.RescueTalent ? 7 : 0);
            // These are the links an attack beside the body would make; set by hand, they let the
            // count start with the rescue already under way.
            r.targetObj = p;
            p.targetObj = r;
            r.setState(GameObj.ST_RESCUE);
        }
        int n = 0;
        // n includes the step that changes the state. The bound of 7000 lies above the longest
        // case, 6000, so a meter that never fills ends in a failed assert and not in an endless
        // loop.
        while (p.state != GameObj.ST_DIESTAND && n < 7000) { StepBoth(p, r); n++; }
        Assert.Equal(steps, n);
        Assert.Equal(120f, p.hp, 3);
        Assert.Equal(GameObj.ST_DIESTAND, FrameKit.Sent(p)[^1]);
        // Standing up plays the fall backwards, protected, and returns to the resting state.
        FrameKit.Steps(p, 50);
        Assert.Equal(p.defaultState, p.state);
        Assert.True(p.invFrame > Common.frameCount);
    }

    [Fact]
    public void Another_peer_s_player_gets_up_here_by_itself_and_only_its_own_peer_tells_of_it()
    {
        var host = Boot();
        Global.isMulti = true;
        var p = Downed(host, id: "p2p_0");
        // Downed has just entered the body in a local slot; emptying it and turning the two flags
        // makes it a player that another peer owns.
        Player.plrLocal[0] = null;
        p.isPlrLocal = false;
        p.isOtherPlayer = true;
        int n = 0;
        while (p.state != GameObj.ST_DIESTAND && n < 2000) { StepBoth(p, null); n++; }
        Assert.Equal(GameObj.ST_DIESTAND, p.state);
        Assert.Empty(FrameKit.Sent(p));
    }

    [Fact]
    public void The_fall_counts_a_death_lies_on_the_ground_and_plays_the_die_sound()
    {
        var host = Boot();
        var p = Downed(host);
        p.Transform.Position = new Vector3(0, 1.5f, 0);
        FrameKit.Step(p);
        Assert.Equal(1, Global.totalDeath[0]);
        Assert.Equal(1, p.totalDeath);
        // The body was lifted to 1.5 above, so this shows that the first step puts it on the
        // ground at once instead of letting it sink.
        Assert.Equal(0.2f, p.Transform.Position.Y, 3);
        Assert.Contains("fall0", FrameKit.Sounds());
        Assert.Equal(Common.frameCount + 90, p.invFrame);
        Assert.Equal("die", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(0f, FrameKit.Anim(p).Speed);
    }

    [Fact]
    public void A_partner_starting_an_attack_beside_it_with_the_stick_still_starts_a_rescue_and_lets_go_without_A()
    {
        var host = Boot();
        var p = Downed(host);
        var r = Rescuer(host);
        FrameKit.Step(p);

        // With the stick held, the attack is only an attack.
        r.ctrl!.joy = new Vector2(1, 0);
        r.setState(GameObj.ST_ATTACK);
        StepBoth(p, r);
        Assert.Equal(GameObj.ST_ATTACK, r.state);

        r.ctrl.joy = Vector2.Zero;
        // Entering the state again gives a fresh attack; the one begun with the stick held has
        // already been passed over.
        r.setState(GameObj.ST_ATTACK);
        StepBoth(p, r);
        Assert.Equal(GameObj.ST_RESCUE, r.state);
        Assert.Equal(GameObj.ST_RESCUE, FrameKit.Sent(r)[^1]);
        Assert.Same(p, r.targetObj);
        Assert.Same(r, p.targetObj);

        // The rescuer kneels facing it; A taps keep it going past step 31, a pause lets go.
        StepBoth(p, r);
        Assert.Equal("revive", FrameKit.Anim(r).CurrentClipName);
        // Opposite signs of the X scale mean that the two face each other.
        Assert.NotEqual(MathF.Sign(r.Transform.LocalScale.X), MathF.Sign(p.Transform.LocalScale.X));
        for (int i = 0; i < 40; i++) StepBoth(p, r);
        Assert.Equal(GameObj.ST_RESCUE, r.state);
        // Still 70 frames ahead after more than 40 steps of rescue, so the block on A is renewed
        // while the rescue lasts and not set once at its start.
        Assert.Equal(Common.frameCount + 70, r.blockBtnA);
        // StepBoth would tap A, so the steps are written out here; the last tap is 7 frames old
        // when the loop ends.
        for (int i = 0; i < 7; i++)
        {
            Common.frameCount++;
            r.FixedStep();
            p.FixedStep();
        }
        Assert.Equal(r.defaultState, r.state);
    }

    [Fact]
    public void A_rescue_waits_for_the_downed_players_end_frame_and_for_a_fresh_attack()
    {
        var host = Boot();
        var p = Downed(host);
        var r = Rescuer(host);
        FrameKit.Step(p);
        // StepBoth moves the counter by one, which leaves endFrame 4 frames ahead when the downed
        // player looks at the attack.
        p.endFrame = Common.frameCount + 5;
        r.setState(GameObj.ST_ATTACK);
        StepBoth(p, r);
        Assert.Equal(GameObj.ST_ATTACK, r.state);
        // An attack three steps old does not count.
        p.endFrame = 0;
        r.setState(GameObj.ST_ATTACK);
        // Only the partner steps here, so its attack ages before the downed player gets a step in
        // which to notice it.
        for (int i = 0; i < 3; i++)
        {
            Common.frameCount++;
            r.FixedStep();
        }
        Common.frameCount++;
        p.FixedStep();
        Assert.Equal(GameObj.ST_ATTACK, r.state);
    }

    [Fact]
    public void The_stage_clear_stands_everyone_up_the_next_step_and_the_coop_game_over_holds_the_meter()
    {
        var host = Boot();
        var p = Downed(host);
        FrameKit.Steps(p, 10);
        var over = host.Scene.CreateObject("uiGameOverMulti").AddComponent<Corvath.Play.uiGameOverMulti>();
        Corvath.Play.uiGameOverMulti.instance = over;
        FrameKit.Step(p);
        // Ten steps have gone before, yet the value expected is zero and not whatever they had
        // filled.
        Assert.Equal(0f, p.reviveRatio);
        over.Object.Destroy();
        // The static reference is cleared as well as the object, so that the next step meets the
        // stage clear alone.
        Corvath.Play.uiGameOverMulti.instance = null;

        var clear = host.Scene.CreateObject("uiStageClear").AddComponent<Corvath.Play.uiStageClear>();
        Corvath.Play.uiStageClear.instance = clear;
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_DIESTAND, p.state);
        Assert.Equal(120f, p.hp, 3);
    }

    /// <summary>
    /// The ghost is not simply the skin's name with an ending: a skin number is dropped, and two
    /// different characters share charDuveGhost.
    /// </summary>
    [Theory]
    [InlineData("charJuliusSkin2", "charJuliusGhost")]
    [InlineData("charUnderbearer", "charDuveGhost")]
    [InlineData("charAlleyCat", "charDuveGhost")]
    [InlineData("charVoriruda", "charVorirudaGhost")]
    public void The_ghost_template_follows_the_character_of_the_skin(string name, string ghost)
    {
        Assert.Equal(ghost, DownedStates.ghostTemplate(name));
    }

    [Theory]
    [InlineData(GameObj.ST_STAND, false, 1)]   // a player's ghost comes at step 50
    [InlineData(GameObj.ST_STAND, true, 0)]    // never a second one while one is registered
    [InlineData(GameObj.ALLYAELIUS, false, 0)] // the two story allies never get one
    public void A_ghost_appears_at_step_50_once(int kind, bool registered, int made)
    {
        var host = Boot();
        int built = 0;
        Templates.Register("charJuliusGhost", s =>
        {
            built++;
            var o = s.CreateObject("charJuliusGhost");
            o.AddComponent<GameObj>();
            return o;
        });
        var p = Downed(host, kind: kind);
        // The object is registered under the downed player's id plus "ghost", and that entry alone
        // is enough to keep a new one from being built.
        if (registered) host.Scene.CreateObject("oldGhost").AddComponent<GameObj>().addObject(p.objectID + "ghost");
        FrameKit.Steps(p, 49);
        Assert.Equal(0, built);
        FrameKit.Step(p);
        Assert.Equal(made, built);
        if (made == 1)
        {
            Assert.NotNull(p.objGhost);
            Assert.Same(p.Object, p.objGhost!.Object.Parent);
        }
    }
}
