/*
 * Checks what happens to fighters that are beaten, laugh, punch a fallen foe or hold the pause
 * pose. The plain cases build a fighter in code, put it in the state and count single steps,
 * because the exact step at which a state ends or a body goes is what they pin. The cases on real
 * templates run the whole host and keep hitting the body, to show that a death is paid for and
 * timed once. Helpers set up the dying fighter, the repeated blows and the punching pair.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Online;

namespace Corvath.Game.Tests.Actions.Generic;

public class DeathStateTests
{
    /// <summary>
    /// The fighter starts at height 1 with its death state entered but not yet scripted, so the
    /// caller's first step is the first step of the death. The health bar is an object of its own,
    /// which lets a test see whether it is removed along with the body.
    /// </summary>
    static Player Dying(HeadlessHost host, bool boss = false)
    {
        var p = FrameKit.Fighter(host, new Vector3(0, 1, 0), "enemyBruce", team: 2, id: "dying");
        p.isAI = true;
        p.isBoss = boss;
        p.hp = 0;
        p.dieSound = "fall0";
        var bar = host.Scene.CreateObject("hpBarEnemy");
        p.hpBar = bar.AddComponent<Corvath.World.HPBar>();
        p.setState(GameObj.ST_DIE);
        return p;
    }

    [Theory]
    [InlineData(1, false, 600)]
    [InlineData(10, false, 300)]   // stage 10 clears its dead sooner
    [InlineData(1, true, 0)]       // a boss's body stays
    public void A_dead_fighter_lies_and_is_removed_after_its_time(int stage, bool boss, int lies)
    {
        var host = FrameKit.Boot(stage);
        var p = Dying(host, boss);

        FrameKit.Step(p);
        Assert.Equal("die", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(1f, FrameKit.Anim(p).Speed);
        Assert.True(p.faceCamera);
        Assert.False(p.isBound);
        Assert.Contains("fall0", FrameKit.Sounds());
        FrameKit.Step(p);
        // The wait is counted from the second step of the death, the one that also clears the
        // damage and sets invFrame.
        int dead = Common.frameCount;
        Assert.Equal(0, p.damage);
        Assert.Equal(0, p.baseDamage);
        Assert.Equal(dead + 10, p.invFrame);

        // For 600 the loop runs 599 steps that must all leave the body in place, and the single
        // step after it must remove it. A boss has no such end, so 1000 steps stand in for
        // staying.
        int until = lies == 0 ? 1000 : lies - 1;
        for (int i = 0; i < until; i++)
        {
            FrameKit.Step(p);
            Assert.False(p.Object.IsDestroyPending, "removed early, step " + i);
        }
        if (lies == 0)
        {
            Assert.Equal(0, p.endFrame);
            Assert.Equal(GameObj.ST_DIE, p.state);
            return;
        }
        FrameKit.Step(p);
        Assert.Equal(dead + lies, Common.frameCount);
        Assert.True(p.Object.IsDestroyPending);
        Assert.True(p.hpBar!.Object.IsDestroyPending);
    }

    /// <summary>
    /// A fighter of a real template beaten by one blow of a local player, and struck again every 5 steps whenever a
    /// blow could land (a hit volume lands nothing while the victim is out of reach); the steps it was beaten at.
    /// </summary>
    static int BeatAndKeepStriking(HeadlessHost host, Player p, int steps)
    {
        var o = HitKit.Attacker(host, 10, local: true);
        o.Transform.Position = p.Transform.Position - Vector3.UnitX;
        p.setState(p.defaultState);
        // With 1 hit point left, the first blow that lands is the fatal one.
        p.hp = 1;
        int beaten = -1;
        for (int i = 0; i < steps && !p.Object.IsDestroyPending && !p.IsDestroyed; i++)
        {
            host.Run(1);
            // Leaving as soon as the fighter is gone keeps the step counter at the moment of
            // removal, which a caller can then compare with the returned step.
            if (p.IsDestroyed || !p.Object.ActiveInHierarchy) break;
            o.setState(GameObj.ST_STAND);
            o.stateFrame = 10;
            if (i % 5 == 0 && p.invFrame < Common.frameCount) p.onHurt(o, p.Transform.Position);
            // Looked at after the blow, so a death caused in this pass is recorded at this very
            // step. Only the first one counts, and -1 is returned if the fighter was never beaten.
            if (beaten < 0 && p.state == p.dieState) beaten = Common.frameCount;
        }
        return beaten;
    }

    [Theory]
    [InlineData("enemyAraknis", 1)]
    [InlineData("bossEmperor", 1)]
    [InlineData("enemyBloodCageRigged", 1)]
    [InlineData("bossZodovaze", 1)]
    [InlineData("bossInfernus", 1)]
    [InlineData("bossSlither", 1)]
    [InlineData("bossGlobulus", 1)]
    [InlineData("enemyDynamo", 2)] // struck down it rises once as a live bomb, and the next blow ends it for good
    public void A_fighter_with_a_death_of_its_own_pays_its_loot_once_however_often_its_body_is_struck(string template, int pays)
    {
        var host = FighterWorld.Boot(stage: 1);
        HitKit.Camera(host);
        var p = FighterWorld.SetUp(template, new Vector3(2, 0.2f, 0));
        // Guards the premise: a template using the common death state would not test a death of
        // its own.
        Assert.NotEqual(GameObj.ST_DIE, p.dieState);
        Assert.True(BeatAndKeepStriking(host, p, 800) > 0, template + " was never beaten");
        Assert.Equal(pays, p.lootCount);
    }

    [Fact]
    public void A_beaten_Araknis_lies_out_of_reach_and_goes_after_the_same_wait_as_any_body()
    {
        var host = FighterWorld.Boot(stage: 1);
        HitKit.Camera(host);
        var p = FighterWorld.SetUp("enemyAraknis", new Vector3(2, 0.2f, 0));
        p.spawnPos = p.Transform.Position;
        // The 20 spare steps let the loop end by the removal and not by running out, so the step
        // count compared below is that of the removal.
        int beaten = BeatAndKeepStriking(host, p, DeathStates.DieRemoveSteps + 20);
        Assert.Equal(AraknisDamienStates.AraknisDeath, p.state);
        Assert.True(p.Object.IsDestroyPending || p.IsDestroyed, "the body is still there");
        // Its death runs from the step after the blow's.
        Assert.Equal(beaten + 1 + DeathStates.DieRemoveSteps, Common.frameCount);
        Assert.Equal(0, p.damage);
    }

    [Fact]
    public void A_dead_fighter_with_a_death_object_is_replaced_by_it_in_its_first_step()
    {
        var host = FrameKit.Boot();
        Templates.Register("testCorpse", s => s.CreateObject("testCorpse"));
        var p = Dying(host);
        p.objDie = "testCorpse";
        FrameKit.Step(p);
        Assert.True(p.Object.IsDestroyPending);
        Assert.NotNull(host.Scene.FindObject("testCorpse"));
        Assert.NotEqual("die", FrameKit.Anim(p).CurrentClipName);
    }

    [Fact]
    public void A_body_lands_on_the_ground_inside_the_camera_area()
    {
        var host = FrameKit.Boot();
        FrameKit.Area(host);
        var p = Dying(host);
        // One step takes the body from 1.5 down to 0.2, so it is set on the ground at once and
        // does not fall there over time.
        p.Transform.Position = new Vector3(0, 1.5f, 0);
        FrameKit.Step(p);
        Assert.Equal(0.2f, p.Transform.Position.Y, 3);
        Assert.Equal(0.2f, p.groundPos.Y, 3);
    }

    [Fact]
    public void A_laugh_lasts_150_steps_and_holds_off_other_laughs_for_300()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host, default, "enemyBruce", team: 2);
        p.soundName = "enemyBruce";
        p.setState(GameObj.ST_LAUGH);
        FrameKit.Step(p);
        // laughFrame is static, so one fighter's laugh holds off the others.
        Assert.Equal(Common.frameCount + 300, Player.laughFrame);
        Assert.Contains("enemyBruceLaugh", FrameKit.Sounds());
        Assert.Equal("laugh", FrameKit.Anim(p).CurrentClipName);

        // With the step above this makes 150 steps of laughing; the 151st returns to standing, and
        // no action message is sent for that change.
        FrameKit.Steps(p, 149);
        Assert.Equal(GameObj.ST_LAUGH, p.state);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_STAND, p.state);
        Assert.DoesNotContain(GameObj.ST_STAND, FrameKit.Sent(p));
    }

    /// <summary>
    /// Sets a puncher at x = 1 beside a foe lying at x = 2. The foe's velocity and the puncher's
    /// damage start non-zero so that a test can see the punch clear them. An AI puncher has no
    /// controller; the other kind is a local player whose taps the test supplies.
    /// </summary>
    static (Player puncher, Player lying) Punch(HeadlessHost host, bool ai)
    {
        var lying = FrameKit.Fighter(host, new Vector3(2, 0.2f, 0), "enemyBruce", team: 2, id: "lying");
        lying.state = GameObj.ST_FALL;
        lying.vel = new Vector3(0.3f, 0, 0);
        Player p = ai ? FrameKit.Fighter(host, new Vector3(1, 0.2f, 0), "charDuve", id: "puncher") : FrameKit.LocalPlayer(host, new Vector3(1, 0.2f, 0));
        p.isAI = ai;
        p.targetObj = lying;
        p.damage = 9;
        p.setState(GameObj.ST_GROUNDPUNCH);
        return (p, lying);
    }

    [Fact]
    public void A_ground_punch_turns_the_attacker_about_and_sets_it_beside_the_lying_foe()
    {
        var host = FrameKit.Boot();
        var (p, lying) = Punch(host, ai: true);
        FrameKit.Step(p);

        // Both faced right: the attacker turns and stands 0.6 to the foe's right, a little up and nearer.
        Assert.Equal(-1f, p.Transform.LocalScale.X);
        // With the foe at (2, 0.2, 0) this comes to (2.6, 0.4, -0.2), so the attacker has crossed
        // from the foe's left to its right.
        var expected = lying.Transform.Position + new Vector3(0.6f, 0.2f, -0.2f);
        Assert.True(Vector3.Distance(expected, p.Transform.Position) < 1e-3f, p.Transform.Position.ToString());
        Assert.Same(p, lying.targetObj);
        Assert.Equal(Vector3.Zero, lying.vel);
        Assert.Equal(0, p.damage);
        Assert.Equal(0, p.fallDamage);
        Assert.Equal(0, p.shakeDelay);
        Assert.Equal("ground", FrameKit.Anim(p).CurrentClipName);
    }

    [Fact]
    public void An_AI_stops_punching_at_step_31()
    {
        var host = FrameKit.Boot();
        var (p, _) = Punch(host, ai: true);
        FrameKit.Steps(p, 30);
        Assert.Equal(GameObj.ST_GROUNDPUNCH, p.state);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_STAND, p.state);
    }

    [Fact]
    public void A_player_keeps_punching_while_tapping_A_and_stops_when_the_taps_stop()
    {
        var host = FrameKit.Boot();
        var (p, _) = Punch(host, ai: false);
        for (int i = 0; i < 60; i++)
        {
            // Step raises the counter before running the fighter, so a tap for the coming step is
            // stamped one ahead. A tap every 4 steps keeps the punching alive well past the 31
            // steps an AI gets.
            if (i % 4 == 0) p.ctrl!.btnA = Common.frameCount + 1;
            FrameKit.Step(p);
        }
        Assert.Equal(GameObj.ST_GROUNDPUNCH, p.state);
        // The last tap was for step 57, so after these six the fighter has gone 9 steps without
        // one.
        for (int i = 0; i < 6; i++) FrameKit.Step(p);
        Assert.Equal(GameObj.ST_STAND, p.state);
        Assert.DoesNotContain(GameObj.ST_STAND, FrameKit.Sent(p));
    }

    [Fact]
    public void A_ground_punch_whose_foe_is_gone_ends_in_the_same_step()
    {
        var host = FrameKit.Boot();
        var (p, lying) = Punch(host, ai: true);
        FrameKit.Steps(p, 3);
        // The foe vanishes at once, not at the end of a host step, so the very next fighter step
        // meets a missing target. The state clock at 0 shows that standing was entered within that
        // step.
        host.Scene.DestroyImmediate(lying.Object);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_STAND, p.state);
        Assert.Equal(0, p.stateFrame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_pose_shows_its_marker_only_online(bool online)
    {
        var host = FrameKit.Boot();
        Global.isMulti = online;
        var p = FrameKit.Fighter(host, new Vector3(0, 0.6f, 0));
        p.isOtherPlayer = true;
        p.setState(GameObj.ST_PLAYERPAUSED);
        // Three steps, not one, so that a marker added anew on each step would be counted more
        // than once.
        FrameKit.Steps(p, 3);

        int markers = 0;
        foreach (var c in p.Object.Children) if (c.GetComponent<uiPauseMulti>() != null) markers++;
        Assert.Equal(online ? 1 : 0, markers);
        Assert.Equal(online ? 0f : 0.6f, p.Transform.Position.Y, 3);
        Assert.Equal(GameObj.ST_PLAYERPAUSED, p.state);
    }
}
