/*
 * Steps one fighter at a time through FighterKit.Step and checks what a single step does: clocks
 * and time-outs, button moves, AI targeting and ownership, the hold inside the camera area, and
 * regeneration. The step number is passed in, and most rules compare it with a stored one, such as
 * the step of a button press, so tests pick both to meet or miss each other. Local builds a
 * grounded player with a keyboard controller for the input tests, and Published lists the actions
 * sent for a fighter. Switches such as FollowCam.isBound and UIGame.showFrame are static and have
 * to be set before the step that reads them.
 */
using Corvath.Actors;
using Corvath.Online;
using Corvath.Play;
using Corvath.World;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actors;

public class StepTests
{
    [Theory]
    [InlineData(0, 6)]
    [InlineData(3, 9)]
    public void Hit_stop_freezes_the_state_clock_so_the_time_out_comes_later(int shake, int expectedStep)
    {
        // With no hit stop a state with stateEndFrame 5 ends on step 6. Each shake step holds the
        // state clock for one step, so a shake of 3 moves the end to 6 + 3 = 9.
        var host = TestWorld.Boot();
        var p = FighterKit.Make(host);
        p.setState(GameObj.ST_ATTACK);
        p.stateEndFrame = 5;
        p.shakeFrame = shake;
        int endedAt = 0;
        // Stops at the first step that finds the default state. If the time-out never came,
        // endedAt would stay 0 and the comparison below would fail.
        for (int now = 1; now <= 20 && endedAt == 0; now++)
        {
            FighterKit.Step(p, now);
            if (p.state == p.defaultState) endedAt = now;
        }
        Assert.Equal(expectedStep, endedAt);
        Assert.True(Log.Contains("charJulius stateEnd=5"));
        Assert.Equal(0, p.shakeFrame);
    }

    /// <summary>
    /// The reset falls on steps that leave 1 when divided by 100, so 100 and 200 keep the counters
    /// while 101 and 201 clear them. An ALLYPEASANT gets -15 instead of 0 for addTargetDist, so the
    /// bias towards or against picking it is not neutral after a reset.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(100, false)]
    [InlineData(101, true)]
    [InlineData(200, false)]
    [InlineData(201, true)]
    public void Crowd_counters_reset_on_the_first_step_of_each_hundred(int now, bool reset)
    {
        var host = TestWorld.Boot();
        var p = FighterKit.Make(host);
        var peasant = FighterKit.Make(host, "allyPeasant", ai: true);
        peasant.defaultState = GameObj.ALLYPEASANT;
        peasant.state = 0; // keeps the AI upkeep out of it
        foreach (var f in new[] { p, peasant })
        {
            f.enemyCount = 3;
            f.persueCount = 2;
            f.addTargetDist = 7;
            FighterKit.Step(f, now);
        }
        Assert.Equal(reset ? 0 : 3, p.enemyCount);
        Assert.Equal(reset ? 0 : 2, p.persueCount);
        Assert.Equal(reset ? 0 : 7, p.addTargetDist);
        Assert.Equal(reset ? -15 : 7, peasant.addTargetDist);
    }

    [Theory]
    [InlineData(1999, true)]  // no siege script for it: the siege dispatch says so
    [InlineData(1000, false)] // the frame's own number space: nothing to do, no siege dispatch
    [InlineData(2000, false)]
    public void Navigation_and_siege_states_go_to_their_own_dispatch(int state, bool siege)
    {
        var host = TestWorld.Boot();
        var p = FighterKit.Make(host);
        // Written directly, not through setState, so no entry work runs and stateFrame is still 0.
        // It reads 1 after the step in all three cases: the clock runs even where the dispatch has
        // nothing to do.
        p.state = state;
        FighterKit.Step(p, 5);
        Assert.Equal(siege ? 1 : 0, Log.Count("no siege script yet for state " + state));
        Assert.Equal(1, p.stateFrame);
    }

    static Player Local(HeadlessHost host, int now)
    {
        // Set before the fighter is made and enters ST_STAND, so that both happen at the step
        // number from which the test goes on.
        Common.frameCount = now;
        Outbox.Listen();
        var p = FighterKit.Make(host);
        p.isPlrLocal = true;
        p.isGrounded = true;
        p.ctrl = p.Object.AddComponent<TobCtrl>();
        p.ctrl.type = TobCtrl.KEYS0;
        p.setState(GameObj.ST_STAND);
        p.chargeSpeedX = 0.01f;
        return p;
    }

    static List<int> Published(Player p) => Outbox.Actions(p);

    /// <summary>
    /// The order inside the step shows in the numbers: the charge first gains 0.01 and becomes
    /// 1.41, the HUD receives that value uncapped, and only then does the skill fire and empty the
    /// bar.
    /// </summary>
    [Fact]
    public void A_charge_above_full_still_fires_and_empties_and_the_HUD_gets_the_raw_value()
    {
        var host = TestWorld.Boot();
        var p = Local(host, 50);
        p.chargeX = 1.4f;
        p.ctrl!.btnX = 50;
        FighterKit.Step(p, 50);
        Assert.Equal(0f, p.chargeX);
        Assert.Equal(1.41f, UIGame.chargeX, 5);
        Assert.Equal(GameObj.ST_SKILLX, p.state);
        Assert.Equal(new[] { GameObj.ST_SKILLX }, Published(p));
    }

    [Fact]
    public void Skill_Y_waits_out_its_block_and_keeps_the_charge()
    {
        var host = TestWorld.Boot();
        var p = Local(host, 50);
        p.chargeY = 1;
        // A block equal to the current step still holds, so step 50 is refused and 51 is the first
        // free one. The press from step 50 is not repeated, yet it still counts one step later.
        p.blockBtnY = 50;
        p.ctrl!.btnY = 50;
        FighterKit.Step(p, 50);
        Assert.Equal(GameObj.ST_STAND, p.state);
        Assert.True(p.chargeY >= 1);
        FighterKit.Step(p, 51);
        Assert.Equal(GameObj.ST_SKILLY, p.state);
        Assert.Equal(0f, p.chargeY);
        Assert.Equal(53, p.invFrame);
    }

    /// <summary>
    /// Skill Y refuses other changes during its first five steps, so a super handled after it in
    /// the same step cannot take over the state. Its bar is emptied all the same.
    /// </summary>
    [Fact]
    public void Skill_Y_and_super_in_one_step_spend_both_bars_and_stay_in_skill_Y()
    {
        var host = TestWorld.Boot();
        var p = Local(host, 50);
        p.chargeY = 1;
        p.chargeS = 1;
        p.ctrl!.btnY = 50;
        p.ctrl.btnS = 50;
        FighterKit.Step(p, 50);
        Assert.Equal(GameObj.ST_SKILLY, p.state);
        Assert.Equal(0f, p.chargeY);
        Assert.Equal(0f, p.chargeS);
    }

    [Fact]
    public void Riding_turns_skill_X_into_the_mounted_skill_and_spends_the_air_charge_without_a_jump_skill()
    {
        var host = TestWorld.Boot();
        var p = Local(host, 50);
        p.mount = Corvath.Game.Tests.Actors.ActorKit.Make<Mount>(host, "mountHorse");
        p.chargeX = 1;
        p.ctrl!.btnX = 50;
        FighterKit.Step(p, 50);
        Assert.Equal(GameObj.MOUNTSKILLX, p.state);

        // One statement does two things: it makes the fighter character 1 and sets that
        // character's level to 5. The mount from above is still set, so with hasJumpX on, the
        // press in the air costs the full charge and brings no ST_JUMPX.
        Global.charLv[p.charNo = 1] = 5;
        p.hasJumpX = true;
        p.setState(GameObj.ST_JUMP);
        p.isGrounded = false;
        p.chargeX = 1;
        p.ctrl.btnX = 60;
        FighterKit.Step(p, 60);
        Assert.Equal(0f, p.chargeX);
        Assert.NotEqual(GameObj.ST_JUMPX, p.state);
    }

    [Fact]
    public void Uppercut_and_back_attack_can_both_fire_in_one_step()
    {
        var host = TestWorld.Boot();
        var p = Local(host, 70);
        p.upperID = 1;
        p.hasBack = true;
        p.backDirX = -1;
        // The back input is two steps old when A is pressed at 70 and still counts. Both moves go
        // out in order, uppercut first, so other peers receive two actions; the fighter ends in
        // the second one, facing backDirX.
        p.backFrame = 68;
        p.ctrl!.joy = new Vector2(0, 1);
        p.ctrl.btnA = 70;
        FighterKit.Step(p, 70);
        Assert.Equal(GameObj.ST_BACK, p.state);
        Assert.Equal(new[] { GameObj.ST_UPPER, GameObj.ST_BACK }, Published(p));
        Assert.Equal(-1f, p.Transform.LocalScale.X);
        Assert.Equal(1, p.pressUp);
        Assert.Equal(70, p.btnAFrame);
    }

    /// <summary>
    /// Choices are counted from spawnFrame, not from step 0, so that fighters set up at different
    /// times choose on different steps. With spawnFrame 10 the first falls on 11, then every 100
    /// steps at difficulty 0 or every 50 at difficulty 1.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 11, 111, 211 })]
    [InlineData(1, new[] { 11, 61, 111, 161, 211 })]
    public void AI_chooses_a_target_every_100_or_50_steps_from_its_set_up(int difficulty, int[] expected)
    {
        var host = TestWorld.Boot();
        Global.diffID = difficulty;
        var ai = FighterKit.Make(host, "enemyBruce", team: 2, ai: true);
        ai.addObject("e");
        ai.spawnFrame = 10;
        ai.state = ai.defaultState;
        var foe = FighterKit.Make(host, position: new Vector3(3, 0, 0));
        foe.addObject("p1p_0");
        var picks = new List<int>();
        for (int now = 10; now <= 240; now++)
        {
            // A choice shows as a rise in the target's enemyCount. The foe itself is never stepped
            // here, so its own reset each hundred steps does not disturb the count, and
            // addTargetDist adds up to 5 for each choice: 15 or 25.
            int before = foe.enemyCount;
            FighterKit.Step(ai, now);
            if (foe.enemyCount > before) picks.Add(now);
        }
        Assert.Equal(expected, picks);
        Assert.Same(foe, ai.targetObj);
        Assert.Equal(5 * expected.Length, foe.addTargetDist);
    }

    [Fact]
    public void A_decoy_draws_the_attack_and_the_wave_clear_screen_drops_the_target()
    {
        var host = TestWorld.Boot();
        var ai = FighterKit.Make(host, "enemyBruce", team: 2, ai: true);
        ai.addObject("e");
        ai.spawnFrame = 0;
        ai.state = ai.defaultState;
        RoomMenu.localActorNumber = 4;
        var foe = FighterKit.Make(host, position: new Vector3(3, 0, 0));
        foe.addObject("p1p_0");
        var decoy = FighterKit.Make(host, "allyScarecrow", new Vector3(30, 0, 0), ai: true);
        // The decoy stands at 30 and the foe at 3, so distance alone would favour the foe. The foe
        // is the one found, and its objDecoy then takes its place as target and in the enemy
        // count.
        foe.objDecoy = decoy;
        FighterKit.Step(ai, 1);
        Assert.Same(decoy, ai.targetObj);
        Assert.Equal(1, decoy.enemyCount);
        Assert.Equal("p4p", ai.ownerID); // the first choice also claims the fighter

        host.Scene.CreateObject("uiArenaClear").AddComponent<UIArenaClear>();
        // Step 101 is the next choice after step 1. With a UIArenaClear object in the scene that
        // choice clears the old target instead of keeping it.
        FighterKit.Step(ai, 101);
        Assert.Null(ai.targetObj);
    }

    public enum Goes { ForMyPlayer, ForAnotherPeersPlayer, ForAnAlly, ForNothingInTheSiege }

    /// <summary>
    /// This peer is 2 and the host is 1. It claims the fighter only when the target is its own
    /// player; a target belonging to peer 3 leaves the owner at "p3p". An ally or no target at all
    /// hands the fighter to the host.
    /// </summary>
    [Theory]
    [InlineData(Goes.ForMyPlayer, "p2p")]
    [InlineData(Goes.ForAnotherPeersPlayer, "p3p")]
    [InlineData(Goes.ForAnAlly, "p1p")]
    [InlineData(Goes.ForNothingInTheSiege, "p1p")]
    public void Online_a_fighter_is_claimed_by_the_peer_whose_player_it_goes_for_and_else_given_to_the_host(Goes goes, string owner)
    {
        var host = TestWorld.Boot();
        if (goes == Goes.ForNothingInTheSiege) ActorKit.Stage(host, 101);
        Global.isMulti = true;
        RoomMenu.localActorNumber = 2;
        RoomMenu.masterActorNumber = 1;
        var ai = FighterKit.Make(host, "enemyBruce", team: 2, ai: true);
        ai.addObject("e");
        ai.spawnFrame = 0;
        ai.state = ai.defaultState;
        ai.ownerID = "p3p";
        if (goes != Goes.ForNothingInTheSiege)
        {
            var foe = FighterKit.Make(host, position: new Vector3(3, 0, 0), ai: goes == Goes.ForAnAlly);
            foe.addObject(goes == Goes.ForAnAlly ? "ally" : goes == Goes.ForMyPlayer ? "p2p_0" : "p3p_0");
            foe.isPlrLocal = goes == Goes.ForMyPlayer;
            foe.isOtherPlayer = goes == Goes.ForAnotherPeersPlayer;
        }
        // A fighter whose owner has left the siege is the host's too.
        else ai.ownerID = "p9p";
        FighterKit.Step(ai, 1);
        Assert.Equal(owner, ai.ownerID);
    }

    [Fact]
    public void Area_hold_pulls_a_local_player_back_inside_with_its_margin_once_the_area_has_settled()
    {
        var host = TestWorld.Boot();
        // Centre 0 and size 32 give x from -16 to 16; size 10 gives z from -5 to 5, and clipZ
        // narrows that to 4. The player at (20, 9) is therefore put back to (16, 4).
        var area = FighterKit.Area(host, new Vector3(0, 4, 0), new Vector3(32, 10, 10));
        area.clipZ = 1;
        FollowCam.isBound = true;
        UIGame.showFrame = 11;
        var p = Local(host, 100);
        p.isBound = true;
        p.boundClipRange = -2;
        p.Transform.Position = new Vector3(20, 0, 9);
        CameraBound.boundFrame = 80;
        FighterKit.Step(p, 100);
        // Only x and z are held; the stand state may settle the height on its own.
        Assert.Equal((16f, 4f), (p.Transform.Position.X, p.Transform.Position.Z));
        p.Transform.Position = new Vector3(20, 0, 0);
        // Now 91 steps have passed since boundFrame instead of 20, so the area counts as settled
        // and boundClipRange applies: 16 - 2 = 14. Before that the player is held at the bare
        // edge.
        CameraBound.boundFrame = 10;
        FighterKit.Step(p, 101);
        Assert.Equal(14f, p.Transform.Position.X);

        // Not while a transition runs.
        host.Scene.CreateObject("transition").AddComponent<Corvath.Cutscenes.Transition>();
        p.Transform.Position = new Vector3(20, 0, 0);
        FighterKit.Step(p, 102);
        Assert.Equal(20f, p.Transform.Position.X);
    }

    [Fact]
    public void A_siege_soldier_is_held_in_the_area_as_on_every_stage_so_it_never_walks_off_the_grounds_edge()
    {
        var host = TestWorld.Boot();
        ActorKit.Stage(host, 101);
        // The field ends at z -9 and 9, where the area ends too.
        FighterKit.Solid(host, "ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 18));
        var area = FighterKit.Area(host, new Vector3(0, 4, 0), new Vector3(60, 10, 18));
        area.clipZ = 1;
        FollowCam.isBound = true;
        UIGame.showFrame = 11;
        var p = FighterWorld.SetUp("allyRoger", new Vector3(0, 0, -7));
        // Starts 0.4 beyond the ground's edge at -9, where it would fall. The hold has to bring it
        // back to within 9 - 1 = 8 in time, and keep it there while its AI walks for 300 steps.
        p.Transform.Position = new Vector3(0, 0.2f, -9.4f);
        for (int now = 1; now <= 300; now++) FighterKit.Step(p, now);
        Assert.InRange(p.Transform.Position.Z, -8.01f, 8.01f);
        Assert.True(p.Transform.Position.Y > -1, "dropped to " + p.Transform.Position);
    }

    [Fact]
    public void A_remote_player_far_below_the_area_falls_off_here_unpublished_and_is_never_moved()
    {
        var host = TestWorld.Boot();
        FighterKit.Area(host, new Vector3(0, 4, 0), new Vector3(32, 10, 10));
        FollowCam.isBound = true;
        UIGame.showFrame = 11;
        UIGame.stateFrame = 40;
        var p = FighterKit.Make(host, position: new Vector3(40, -30, 0));
        p.isOtherPlayer = true;
        p.isBound = true;
        p.setState(GameObj.ST_STAND);
        // The x of 10 lies inside the area, but z 9 is beyond its edge at 5, where a local player
        // would be pulled back. A remote one keeps both values, because its position belongs to
        // the peer that controls it. The height of -30 is what triggers ST_FALLOFF.
        p.Transform.Position = new Vector3(10, -30, 9);
        FighterKit.Step(p, 5);
        Assert.Equal(GameObj.ST_FALLOFF, p.state);
        Assert.Empty(Published(p));
        Assert.Equal(10f, p.Transform.Position.X);
        Assert.Equal(9f, p.Transform.Position.Z);
    }

    [Fact]
    public void Menu_key_opens_the_pause_once_for_that_player()
    {
        var host = TestWorld.Boot();
        var p = Local(host, 30);
        Player.plrLocal[1] = p;
        p.charNo = 2;
        p.ctrl!.btnMenu = 30;
        FighterKit.Step(p, 30);
        // The press is used up by setting it to 0, so the next step does not open the menu again.
        // playerNo is the index in plrLocal, 1, while the log line carries charNo, 2.
        Assert.Equal(0, p.ctrl.btnMenu);
        Assert.Equal(1, Corvath.Menus.uiCharInventory.playerNo);
        Assert.True(Log.Contains("charJulius btnMenu 2"));
    }

    [Fact]
    public void Regeneration_every_500_steps_while_hurt()
    {
        var host = TestWorld.Boot();
        var p = Local(host, 500);
        p.hpRegen = 3;
        p.hp = 50;
        // Step 500 gives nothing. The gain comes on 501, the step that leaves 1 when divided by
        // 500, and adds hpRegen once: 50 + 3 = 53.
        FighterKit.Step(p, 500);
        Assert.Equal(50f, p.hp);
        FighterKit.Step(p, 501);
        Assert.Equal(53f, p.hp);
    }
}
