/*
 * Checks the generic states of a fighter (standing, walking, blocking, falling off the stage,
 * climbing) one step at a time on a small test ground. A test boots a host through FrameKit,
 * builds a fighter, writes the fields that the state reads, calls setState and then steps. The
 * outcome is read from the fighter's fields, its current clip, the list of published states and
 * the list of sounds. Button and protection stamps are absolute values of Common.frameCount, while
 * stateFrame and endFrame count from the entry into the state.
 */
using Corvath.Actors;
using Corvath.Cutscenes;
using Corvath.World;

namespace Corvath.Game.Tests.Actions.Generic;

public class StandTests
{
    [Theory]
    [InlineData(4f, false)]   // near: glides from where it stands
    [InlineData(10f, true)]   // more than 6 away: jumps to the sent point first
    public void A_remote_walker_glides_to_the_sent_point_then_goes_on_with_the_sent_speed(float distance, bool jumps)
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host, new Vector3(0, 0.2f, 0));
        p.isOtherPlayer = true;
        var sent = new Vector3(distance, 0.2f, 0);
        p.targetPos = sent;
        p.hurtVel = new Vector3(0.05f, 0, 0);
        p.setState(GameObj.ST_WALK);

        FrameKit.Step(p);
        // The near case spreads the distance over 20 steps: 4 / 20 = 0.2 per step, so x is 0.2
        // after the first. The far case is already at 10 after the first step, with no speed.
        float glide = jumps ? 0 : distance / 20f;
        Assert.Equal(glide, p.vel.X, 4);
        Assert.Equal(jumps ? distance : glide, p.Transform.Position.X, 3);

        FrameKit.Steps(p, 19);
        // Step 20: on the sent point, then one step at the sent speed.
        Assert.Equal(distance + 0.05f, p.Transform.Position.X, 3);
        Assert.Equal("walk", FrameKit.Anim(p).CurrentClipName);

        // These are steps 21 to 61. Steps 20 to 60 moved at the sent speed, which is 41 moves of
        // 0.05 or 2.05 in all, and step 61 clears the speed without moving. From 4 the walker thus
        // stops at 6.05.
        FrameKit.Steps(p, 41);
        Assert.Equal(Vector3.Zero, p.vel);
        float stopped = p.Transform.Position.X;
        Assert.Equal(distance + 0.05f * 41, stopped, 3);
        FrameKit.Steps(p, 5);
        Assert.Equal(stopped, p.Transform.Position.X, 4);
        Assert.Equal("stand", FrameKit.Anim(p).CurrentClipName);
        // Running out of sent speed changes the clip but not the state: a remote walker waits in
        // ST_WALK.
        Assert.Equal(GameObj.ST_WALK, p.state);
    }

    /// <summary>
    /// Steps the fighter and returns the stateFrame of each step in which the list of published
    /// states grew. The stick function gets the step number counted from 1. Several messages in one
    /// step would give one entry, because just the change in the count is looked at.
    /// </summary>
    static List<int> WalkSendSteps(Player p, int steps, Func<int, float> stickX)
    {
        var at = new List<int>();
        int before = 0;
        for (int i = 1; i <= steps; i++)
        {
            p.ctrl!.joy = new Vector2(stickX(i), 0);
            FrameKit.Step(p);
            int n = FrameKit.Sent(p).Count;
            if (n != before) at.Add(p.stateFrame);
            before = n;
        }
        return at;
    }

    [Fact]
    public void A_standing_player_is_published_as_walking_in_its_first_step_and_then_every_100_steps()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.LocalPlayer(host);
        p.setState(GameObj.ST_STAND);
        var at = WalkSendSteps(p, 250, _ => 0);
        // The messages lie 101 apart, as 100 quiet steps pass between two of them. The fourth
        // would come at 304, beyond the 250 steps run here.
        Assert.Equal(new[] { 1, 102, 203 }, at);
        Assert.All(FrameKit.Sent(p), s => Assert.Equal(GameObj.ST_WALK, s));
        Assert.Equal(GameObj.ST_STAND, p.state);
    }

    [Fact]
    public void A_player_whose_speed_keeps_changing_is_published_at_most_every_ten_steps()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.LocalPlayer(host);
        p.setState(GameObj.ST_STAND);
        // Even steps push right and odd steps push left, so the wanted speed differs in every step
        // and the limit between messages is what spaces them.
        var at = WalkSendSteps(p, 120, i => (i & 1) == 0 ? 1f : -1f);
        // Even at the widest gap of 12, messages at 1, 13 and so on up to 109 make ten within 120
        // steps.
        Assert.True(at.Count >= 10, "sent " + at.Count + " times");
        // The change is seen the step after a message; the next may go 10 steps after that.
        for (int i = 1; i < at.Count; i++) Assert.InRange(at[i] - at[i - 1], 11, 12);
    }

    [Fact]
    public void Jumping_from_standing_is_not_published_and_waits_for_its_own_script()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.LocalPlayer(host);
        p.setState(GameObj.ST_STAND);
        FrameKit.Steps(p, 3);
        // Standing has already published by now, so the count is taken here and compared after the
        // jump.
        int sends = FrameKit.Sent(p).Count;

        // The stamp is one ahead because the step advances the frame counter before the button is
        // read; the current value would read as an older press.
        p.ctrl!.btnBStart = Common.frameCount + 1;
        FrameKit.Step(p);

        Assert.Equal(GameObj.ST_JUMP, p.state);
        Assert.Equal(0.22f, p.vel.Y, 5);
        // A stateFrame of 0 shows that the jump state was entered but its own script has not run
        // yet, while the upward speed is already set.
        Assert.Equal(0, p.stateFrame);
        Assert.Equal(sends, FrameKit.Sent(p).Count);
    }

    static Player Foe(HeadlessHost host, Vector3 at, string id)
    {
        // The foe counts as lying through these three fields together. The state is written
        // directly instead of through setState, so no entry work of ST_FALL takes place.
        var f = FrameKit.Fighter(host, at, "enemyBruce", team: 2, id: id);
        f.state = GameObj.ST_FALL;
        f.landFrame = 1;
        f.endFrame = 0;
        return f;
    }

    /// <summary>
    /// Names what is placed around the player. The foe lies at x 1.5, the crate at 0.5, and the
    /// downed mate or the horse at -1. The cases pair them to show the order of choice: a crate
    /// wins over a foe, and a foe wins over a mount.
    /// </summary>
    public enum Near { Lying, LyingAndProp, LyingAndDowned, Mount, LyingAndMount }

    [Theory]
    [InlineData(Near.LyingAndProp, 0f, GameObj.ST_PICKUP)]
    [InlineData(Near.Lying, 0f, GameObj.ST_GROUNDPUNCH)]
    [InlineData(Near.Lying, 0.3f, GameObj.ST_ATTACK)]          // any stick input turns the punch into an attack
    [InlineData(Near.LyingAndDowned, 0f, GameObj.ST_ATTACK)]   // a downed mate in reach: always the attack
    [InlineData(Near.Mount, 0.3f, GameObj.MOUNTED)]
    [InlineData(Near.LyingAndMount, 0f, GameObj.ST_GROUNDPUNCH)]
    public void Pressing_A_picks_the_first_thing_in_reach_and_publishes_it(Near near, float stick, int expected)
    {
        var host = FrameKit.Boot();
        var p = FrameKit.LocalPlayer(host);
        p.setState(GameObj.ST_STAND);
        FrameKit.Steps(p, 3);

        GameObj? lying = null, prop = null, mount = null;
        if (near != Near.Mount) lying = Foe(host, new Vector3(1.5f, 0.2f, 0), "foe");
        if (near == Near.LyingAndProp)
        {
            var o = host.Scene.CreateObject("wepCrate", Corvath.Game.Tests.Actors.FighterWorld.Root);
            o.Transform.Position = new Vector3(0.5f, 0.2f, 0);
            prop = o.AddComponent<Corvath.Items.wepCarry>();
            prop.runSetUp();
        }
        if (near == Near.LyingAndDowned)
        {
            var mate = FrameKit.Fighter(host, new Vector3(-1, 0.2f, 0), "charDuve", id: "p0p_1");
            // The mate has to be a local player in ST_DIEPLAYER to count as downed; it turns what
            // would be a ground punch into an attack.
            mate.isPlrLocal = true;
            mate.state = GameObj.ST_DIEPLAYER;
        }
        if (near is Near.Mount or Near.LyingAndMount)
        {
            var o = host.Scene.CreateObject("mountHorse", Corvath.Game.Tests.Actors.FighterWorld.Root);
            o.Transform.Position = new Vector3(-1, 0.2f, 0);
            mount = o.AddComponent<Mount>();
            mount.runSetUp();
        }

        p.ctrl!.joy = new Vector2(stick, 0);
        p.ctrl.btnA = Common.frameCount + 1;
        FrameKit.Step(p);

        Assert.Equal(expected, p.state);
        // Standing has published before the press, so the last entry is the one that belongs to
        // it.
        Assert.Equal(expected, FrameKit.Sent(p)[^1]);
        if (expected == GameObj.ST_PICKUP) Assert.Same(prop, p.objGrabbed);
        if (expected == GameObj.ST_GROUNDPUNCH)
        {
            // The ground punch ties both fighters together: each becomes the other's target.
            Assert.Same(lying, p.targetObj);
            Assert.Same(p, lying!.targetObj);
        }
        if (expected == GameObj.MOUNTED)
        {
            Assert.Same(mount, p.mount);
            Assert.Equal(1f, p.chargeX);
            // Mounting also blocks A for ten frames, by the same stamp that the next test sets by
            // hand.
            Assert.Equal(Common.frameCount + 10, p.blockBtnA);
        }
    }

    [Fact]
    public void A_press_is_ignored_until_the_pick_up_block_has_passed()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.LocalPlayer(host);
        p.setState(GameObj.ST_STAND);
        FrameKit.Steps(p, 3);
        // The press is stamped one frame ahead and the block ends five ahead, so the press falls
        // inside the block.
        p.blockBtnA = Common.frameCount + 5;
        p.ctrl!.btnA = Common.frameCount + 1;
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_STAND, p.state);
    }

    [Fact]
    public void A_player_who_loses_the_ground_over_a_drop_is_published_dropping()
    {
        var host = FrameKit.Boot();
        // At height 4 the player has no ground in reach, so the first standing step already turns
        // into a drop. Unlike a jump, the drop is published.
        var p = FrameKit.LocalPlayer(host, new Vector3(0, 4, 0));
        p.setState(GameObj.ST_STAND);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_DROP, p.state);
        Assert.Equal(GameObj.ST_DROP, FrameKit.Sent(p)[^1]);
    }

    [Fact]
    public void A_standing_player_holding_a_prop_or_on_a_ladder_takes_that_state_at_once()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.LocalPlayer(host);
        var o = host.Scene.CreateObject("wepCrate");
        p.objGrabbed = o.AddComponent<Corvath.Items.wepCarry>();
        p.setState(GameObj.ST_STAND);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_CARRY, p.state);

        // A held fighter is no prop: it is let go.
        var q = FrameKit.LocalPlayer(host, new Vector3(5, 0.2f, 0), "p0p_1");
        // This player has both a held fighter and a ladder. The grab is cleared instead of leading
        // to ST_CARRY, which leaves the ladder to decide the state.
        q.objGrabbed = FrameKit.Fighter(host, new Vector3(6, 0.2f, 0), "enemyBruce", team: 2, id: "held");
        q.ladder = host.Scene.CreateObject("ladder").AddComponent<Ladder>();
        q.setState(GameObj.ST_STAND);
        FrameKit.Step(q);
        Assert.Null(q.objGrabbed);
        Assert.Equal(GameObj.ST_CLIMB, q.state);
    }

    [Theory]
    [InlineData(0.1f, false, 21)]
    [InlineData(0.3f, false, 45)]   // a hard push recoils longer
    [InlineData(0.1f, true, 16)]    // the quick-guard talent
    public void A_block_recoils_for_its_length_then_returns_to_the_default_state(float push, bool talent, int length)
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host);
        if (talent)
        {
            // The shorter recoil is set up by these three fields together: character 1, a local
            // player and a talent value of 3. It takes 5 steps off the usual 21.
            p.charNo = 1;
            p.isPlrLocal = true;
            p.talent[0] = 3;
        }
        p.setState(GameObj.ST_BLOCK);
        // The push must be in place before the first step, because that step works out both the
        // recoil length and the damping from it.
        p.hurtVel = new Vector3(-push, 0, 0);

        FrameKit.Step(p);
        Assert.Equal(length, p.endFrame);
        Assert.Equal("block", FrameKit.Anim(p).CurrentClipName);
        // A push of 0.1 is damped with 0.9 and one of 0.3 with 0.93, so the harder push also
        // slides on longer.
        Assert.Equal(push >= 0.2f ? 0.93f : 0.9f, p.velDamp.X, 5);
        // With the step above this makes exactly the full length, 21 for example, and the fighter
        // still blocks; the next step leaves the state.
        FrameKit.Steps(p, length - 1);
        Assert.Equal(GameObj.ST_BLOCK, p.state);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_STAND, p.state);
    }

    [Fact]
    public void A_third_block_in_a_row_makes_the_blocker_untouchable_for_100_steps()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host);
        for (int i = 0; i < 3; i++)
        {
            p.setState(GameObj.ST_BLOCK);
            FrameKit.Steps(p, 5);
            if (i < 2) Assert.Equal(0, p.blackFrame);
        }
        Assert.Equal(3, p.blockCount);
        // The third block sets both values in its first step and four more have run since.
        // blackFrame counts down, 100 to 96, while invFrame is a fixed stamp, so the four steps
        // are taken off the current frame instead.
        Assert.Equal(100 - 4, p.blackFrame);
        Assert.Equal(Common.frameCount - 4 + 100, p.invFrame);

        // More than 50 steps later the row starts again.
        FrameKit.Steps(p, 60);
        p.setState(GameObj.ST_BLOCK);
        FrameKit.Step(p);
        Assert.Equal(1, p.blockCount);
    }

    [Fact]
    public void A_block_entered_again_keeps_its_clip_running_and_shakes_at_step_8()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host);
        var attacker = FrameKit.Fighter(host, new Vector3(3, 0.2f, 0), "enemyBruce", team: 2, id: "attacker");
        attacker.shakeDelay = 5;
        p.objAttacker = attacker;
        var anim = FrameKit.Anim(p);
        anim.Play("walk");
        p.setState(GameObj.ST_BLOCK);
        // Written after setState so that the first step sees a block following a block. The walk
        // clip played above then stays on, which shows that the block clip was not started again.
        p.prevState = GameObj.ST_BLOCK;
        p.hurtVel = new Vector3(-0.1f, 0, 0);
        FrameKit.Step(p);
        Assert.Equal("walk", anim.CurrentClipName);
        Assert.Equal(1f, anim.Speed);

        // With the step above this reaches step 8, where the blocker takes its shake of 5 from the
        // attacker's shakeDelay.
        FrameKit.Steps(p, 7);
        Assert.Equal(5, p.shakeFrame);
    }

    /// <summary>
    /// Puts a fighter at height -6 in the given falling state, owned by this machine. lastValidPos
    /// is the place it can be brought back to, and fallPoint starts at 3 so that a refill shows.
    /// For a local player the team argument has no effect, as FrameKit.LocalPlayer builds it.
    /// </summary>
    static Player Faller(HeadlessHost host, int state, int team, float hp, bool local = false)
    {
        var p = local ? FrameKit.LocalPlayer(host) : FrameKit.Fighter(host, default, team == 2 ? "enemyBruce" : "charJulius", team);
        p.isAI = !local;
        p.ownerID = Global.getMyPlayerID();
        p.hp = hp;
        p.fallPoint = 3;
        p.lastValidPos = new Vector3(4, 0.2f, 0);
        p.Transform.Position = new Vector3(0, -6, 0);
        p.setState(state);
        return p;
    }

    [Fact]
    public void Falling_in_the_water_hides_and_hurts_an_enemy_and_brings_it_back_on_safe_ground_at_step_30()
    {
        var host = FrameKit.Boot();
        var p = Faller(host, GameObj.ST_SPLASH, 2, 100);

        FrameKit.Step(p);
        Assert.Equal(Vector3.Zero, p.Transform.LocalScale);
        // The splash costs 40, so 100 becomes 60 and the enemy lives on to be brought back.
        Assert.Equal(60, p.hp);
        Assert.Equal(100, p.fallPoint);
        Assert.Equal(Common.frameCount + 30, p.invFrame);
        Assert.Contains("sfxSplash1", FrameKit.Sounds());

        // One step and 28 more make 29, still hidden in the water; the 30th restores scale, place
        // and state.
        FrameKit.Steps(p, 28);
        Assert.Equal(GameObj.ST_SPLASH, p.state);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_STAND, p.state);
        Assert.Equal(new Vector3(1, 1.1f, 1), p.Transform.LocalScale);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), p.Transform.Position) < 1e-3f, p.Transform.Position.ToString());
        Assert.Contains("sfxRespawn", FrameKit.Sounds());
    }

    [Fact]
    public void A_local_player_never_dies_from_falling_off()
    {
        var host = FrameKit.Boot();
        var p = Faller(host, GameObj.ST_FALLOFF, 1, 5, local: true);
        FrameKit.Step(p);
        // The health of 5 does not cover the fall, yet a local player is held at 1 and stays in
        // the falling state, protected for 80 frames instead of the enemy's 30.
        Assert.Equal(1, p.hp);
        Assert.Equal(GameObj.ST_FALLOFF, p.state);
        Assert.Equal(Common.frameCount + 80, p.invFrame);
        Assert.DoesNotContain("sfxSplash1", FrameKit.Sounds());
    }

    [Fact]
    public void An_enemy_that_the_fall_kills_dies_at_once_at_the_nearest_respawn_point()
    {
        var host = FrameKit.Boot();
        FrameKit.Area(host);
        // Respawn points are markers of the stage.
        var rp = host.Scene.CreateObject("respawn", Global.rootRoom);
        rp.Transform.Position = new Vector3(-3, 0, 0);
        rp.AddComponent<RespawnPoint>();
        var far = host.Scene.CreateObject("respawnOutside", Global.rootRoom);
        far.Transform.Position = new Vector3(50, 0, 0);
        far.AddComponent<RespawnPoint>();
        // A health of 30 is too little for this fall. The enemy falls at x 0, so the marker at -3
        // is the near one and the marker at 50 must not be chosen.
        var p = Faller(host, GameObj.ST_FALLOFF, 2, 30);

        FrameKit.Step(p);

        Assert.Equal(GameObj.ST_DIE, p.state);
        Assert.Equal(GameObj.ST_DIE, FrameKit.Sent(p)[^1]);
        Assert.Equal(new Vector3(-3, 0, 0), p.Transform.Position);
        // The respawn point also replaces the last valid position, which was at x 4.
        Assert.Equal(new Vector3(-3, 0, 0), p.lastValidPos);
        Assert.Equal(new Vector3(1, 1.1f, 1), p.Transform.LocalScale);
    }

    [Fact]
    public void A_summoned_guard_that_dies_in_the_water_goes_to_its_summoners_safe_point()
    {
        var host = FrameKit.Boot();
        var owner = FrameKit.LocalPlayer(host, new Vector3(8, 0.2f, 0));
        owner.lastValidPos = new Vector3(7, 0.2f, 0);
        var p = Faller(host, GameObj.ST_SPLASH, 3, 10);
        p.defaultState = GameObj.ALLYGUARD;
        // The three possible places differ on purpose: the guard's own last position is x 4, the
        // summoner stands at 8, and the summoner's last valid position is 7. The guard must end at
        // 7.
        p.objSpawnParent = owner;

        FrameKit.Step(p);

        Assert.Equal(GameObj.ST_DIE, p.state);
        Assert.Equal(new Vector3(7, 0.2f, 0), p.Transform.Position);
    }

    [Fact]
    public void A_transition_cancels_the_fall_and_leaves_the_state_at_zero()
    {
        var host = FrameKit.Boot();
        // A Transition in the scene is enough: the fall then costs no health and the fighter is
        // left in state 0.
        host.Scene.CreateObject("transition").AddComponent<Transition>();
        var p = Faller(host, GameObj.ST_FALLOFF, 2, 100);
        FrameKit.Step(p);
        Assert.Equal(0, p.state);
        Assert.Equal(100, p.hp);
        Assert.Equal(1, Log.Count("transition, ignore!"));
    }

    [Fact]
    public void A_climber_that_lost_its_ladder_at_the_top_steps_off_and_jumps()
    {
        var host = FrameKit.Boot();
        // The ladder's box is 5 high around 2.5, so it reaches from 0 to 5 and the climber is half
        // a unit below its top. prevLadder is set while ladder is not, which is what makes the
        // ladder count as lost.
        var p = FrameKit.Fighter(host, new Vector3(0, 4.5f, 0));
        var ladder = host.Scene.CreateObject("ladder");
        ladder.AddComponent<BoxCollider>().Size = new Vector3(1, 5, 0.2f);
        ladder.Transform.Position = new Vector3(0, 2.5f, 0);
        p.prevLadder = ladder.AddComponent<Ladder>();
        p.setState(GameObj.ST_CLIMB);

        FrameKit.Step(p);

        Assert.Equal(GameObj.ST_JUMP, p.state);
        Assert.Equal(-0.01f, p.gravY);
        Assert.Equal(2f, p.Transform.Position.Z, 4);
    }
}
