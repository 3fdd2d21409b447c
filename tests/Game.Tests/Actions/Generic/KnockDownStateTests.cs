/*
 * Checks the knocked-down state from launch to getting up: how long it lasts, which protections
 * follow, the hit volume the flying body carries, juggling, landing sounds and the states it can
 * hand over to. Falling prepares a fighter with its clips and launch speed and enters ST_FALL; the
 * tests then step it and compare frame fields with Common.frameCount, which FrameKit.Step advances
 * by one. Boot adds the game camera, which landing sounds are measured against.
 */
using Corvath.Actors;
using Corvath.Art;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Generic;

public class KnockDownStateTests
{
    /// <summary>
    /// hurtVel is set before the state is entered because the fall takes its launch speed from it.
    /// A fighter that is not local goes to team 2 for both teamID and attackTeamID, and an empty id
    /// on a local one becomes p0p_0.
    /// </summary>
    static Player Falling(HeadlessHost host, Vector3 at, Vector3 hurtVel, bool local = false, string id = "")
    {
        var p = local ? FrameKit.LocalPlayer(host, at, id.Length > 0 ? id : "p0p_0") : FrameKit.Fighter(host, at, id: id);
        p.soundName = "charJulius";
        MovesKit.Clips(p, "hurt", "spin", "land", "wake", "die");
        if (!local) p.teamID = p.attackTeamID = 2;
        p.hurtVel = hurtVel;
        FrameKit.Enter(p, ST_FALL);
        return p;
    }

    static HeadlessHost Boot()
    {
        var host = FrameKit.Boot();
        HitKit.Camera(host);
        Common.frameCount = 1000;
        return host;
    }

    [Theory]
    [InlineData(true, 61)]
    [InlineData(false, 121)]
    public void A_knock_down_lasts_61_steps_for_a_player_and_121_for_anyone_else(bool player, int steps)
    {
        var host = Boot();
        var p = Falling(host, new Vector3(0, 0.2f, 0), new Vector3(0.1f, 0.2f, 0), local: player);
        p.wakeInv = 40;
        p.wakeupStunFrame = 20;
        int n = 0;
        // n includes the step that leaves the state; the cap of 400 turns a body that never rises
        // into a failed count instead of an endless loop.
        while (p.state == ST_FALL && n < 400) { FrameKit.Step(p); n++; }
        int now = Common.frameCount;
        Assert.Equal(steps, n);
        Assert.Equal(ST_STAND, p.state);
        Assert.Equal(100, p.fallPoint);
        Assert.Equal(now + 40, p.invFrame);
        // One less than wakeupStunFrame: 20 gives now + 19, while the 40 of wakeInv is added
        // whole.
        Assert.Equal(now + 19, p.blockStunFrame);
        // The longer of the two protections shows as the dark tint.
        Assert.Equal(40, p.blackFrame);
        Assert.Equal(now + 1, p.wakeFrame);
        // Getting up is not published; each game is left to work it out from the fall.
        Assert.Empty(FrameKit.Sent(p));
        var box = p.Object.Find(HitEffects.HitboxSpecialName);
        // Either outcome counts as gone, since a volume marked for destruction may still be found
        // in this frame.
        Assert.True(box == null || box.IsDestroyPending, "the body's hit volume is gone once it is up");
    }

    [Fact]
    public void A_kind_with_a_wake_up_clip_gets_up_through_it()
    {
        var host = Boot();
        var p = Falling(host, new Vector3(0, 0.2f, 0), new Vector3(0.1f, 0.2f, 0));
        p.hasWakeAnim = true;
        p.wakeInv = 10;
        // The lying time is the same 121 steps; the flag changes only the state that follows. The
        // protection is then given by the first step of ST_WAKE.
        FrameKit.Steps(p, 121);
        Assert.Equal(ST_WAKE, p.state);
        FrameKit.Step(p);
        Assert.Equal("wake", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(1f, FrameKit.Anim(p).Speed);
        Assert.Equal(0f, p.damage);
        Assert.Equal(Common.frameCount + 10, p.invFrame);
        Assert.Equal(Common.frameCount + 20, p.fallFrame);
    }

    [Fact]
    public void The_flying_body_turns_against_its_own_side_and_carries_a_hit_volume_until_it_bounces()
    {
        var host = Boot();
        // Starting 3 up keeps the body in the air long enough for the volume, looked for at the
        // tenth step, to appear before the bounce.
        var p = Falling(host, new Vector3(0, 3f, 0), new Vector3(0.05f, 0.1f, 0));
        FrameKit.Step(p);
        // The fighter was put on team 2, so the attack side flips to 1 and the body can hit its
        // own side.
        Assert.Equal(1, p.attackTeamID);
        Assert.Equal(0f, p.damage);
        Assert.Equal(300, p.stateEndFrame);
        Assert.Equal(0f, FrameKit.Anim(p).Speed);
        Assert.Equal("hurt", FrameKit.Anim(p).CurrentClipName);
        FrameKit.Steps(p, 9);
        var box = p.Object.Find(HitEffects.HitboxSpecialName);
        Assert.NotNull(box);
        Assert.Equal(100, p.fallDamage);
        while (p.landFrame == 0 && p.stateFrame < 100) FrameKit.Step(p);
        // The reference was taken during the flight, so it can be checked after the bounce,
        // whether the volume was destroyed or went back to its pool.
        Assert.True(box!.IsDestroyPending || box.IsInPool);
        Assert.True(p.vel.Y > 0, "bounced: " + p.vel.Y);
    }

    [Theory]
    [InlineData(3, 3, true)]    // four or more players: the fourth juggle protects
    [InlineData(2, 3, false)]
    [InlineData(3, 2, false)]   // the third juggle does not
    public void The_fourth_juggle_in_a_crowded_game_makes_the_body_untouchable_for_70_steps(int localSlots, int jugglesBefore, bool guarded)
    {
        var host = Boot();
        for (int i = 0; i < localSlots; i++) Global.myControl[i] = TobCtrl.KEYS0;
        var p = Falling(host, new Vector3(0, 3f, 0), new Vector3(0.05f, 0.3f, 0));
        FrameKit.Step(p);
        // Written between two falls: entering ST_FALL again while already falling adds one, so 3
        // becomes 4 and can be guarded, while 2 becomes 3 and is not.
        p.juggleCount = jugglesBefore;
        FrameKit.Enter(p, ST_FALL);
        FrameKit.Step(p);
        Assert.Equal(jugglesBefore + 1, p.juggleCount);
        Assert.Equal(guarded ? 70 : 0, p.blackFrame);
        Assert.Equal(guarded, p.invFrame >= Common.frameCount + 60);
        // Juggled bodies fall heavier.
        Assert.Equal(jugglesBefore + 1 >= 3 ? -0.02f : -0.012f, p.gravY);
    }

    /// <summary>
    /// Matched by prefix, so any landing sound whose name starts with fall is counted.
    /// </summary>
    static int FallSounds() => FrameKit.Sounds().Count(s => s.StartsWith("fall", StringComparison.Ordinal));

    [Fact]
    public void Only_one_landing_thud_is_heard_every_6_steps_and_none_far_from_the_camera()
    {
        var host = Boot();
        // Falling at 0.3 a step from a height of 0.35 reaches the ground in the first step, so
        // each body lands exactly when it is stepped.
        var hard = new Vector3(0, -0.3f, 0);
        var a = Falling(host, new Vector3(-1, 0.35f, 0), hard, id: "a");
        var b = Falling(host, new Vector3(1, 0.35f, 0), hard, id: "b");
        var far = Falling(host, new Vector3(30, 0.35f, 0), hard, id: "far");
        var soft = Falling(host, new Vector3(2, 0.25f, 0), new Vector3(0, -0.05f, 0), id: "soft");
        FrameKit.Step(a);
        // Takes back the frame the step added, so all four bodies land in the same frame T and
        // compete for one thud.
        Common.frameCount--;
        FrameKit.Step(b);
        Common.frameCount--;
        FrameKit.Step(far);
        Common.frameCount--;
        FrameKit.Step(soft);
        Assert.Equal(1, FallSounds());
        Assert.True(soft.vel.Y > 0, "a soft landing still bounces");

        // Five steps later a third body lands quietly, six steps later a fourth is heard.
        for (int i = 0; i < 4; i++) { Common.frameCount++; }
        // The clock stands at T + 4 here. Stepping c lands it at T + 5, still quiet, and stepping
        // d lands it at T + 6, where a thud is allowed again.
        var c = Falling(host, new Vector3(-2, 0.35f, 0), hard, id: "c");
        FrameKit.Step(c);
        Assert.Equal(1, FallSounds());
        var d = Falling(host, new Vector3(-3, 0.35f, 0), hard, id: "d");
        FrameKit.Step(d);
        Assert.Equal(2, FallSounds());
    }

    [Fact]
    public void A_kind_with_a_landing_clip_lies_down_and_slides_back_when_it_lands_slowly()
    {
        var host = Boot();
        var p = Falling(host, new Vector3(0, 0.3f, 0), new Vector3(0.02f, -0.2f, 0));
        p.hasLandAnim = true;
        p.wakeInv = 5;
        FrameKit.Step(p);
        Assert.Equal(ST_LAND, p.state);
        Assert.Equal(100, p.fallPoint);
        // Facing right, it slides to the left.
        Assert.Equal(-0.1f, p.vel.X, 4);
        FrameKit.Step(p);
        Assert.Equal("land", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(1f, FrameKit.Anim(p).Speed);
        Assert.Equal(Common.frameCount + 5, p.invFrame);
    }

    [Fact]
    public void During_a_transition_a_downed_player_is_left_lying_in_state_0()
    {
        var host = Boot();
        // The presence of this component in the scene is enough; it wins over hasLandAnim, which
        // would otherwise lead to ST_LAND.
        host.Scene.CreateObject("transition").AddComponent<Corvath.Cutscenes.Transition>();
        var p = Falling(host, new Vector3(0, 0.3f, 0), new Vector3(0.02f, -0.2f, 0), local: true);
        p.hasLandAnim = true;
        p.dieState = ST_DIEPLAYER;
        FrameKit.Step(p);
        Assert.Equal(0, p.state);
        Assert.Equal("die", FrameKit.Anim(p).CurrentClipName);
        // The death clip is held at 78 % as the lying pose, and five further steps do not raise
        // the player.
        Assert.Equal(0.78f, FrameKit.Anim(p).NormalizedTime, 3);
        FrameKit.Steps(p, 5);
        Assert.Equal(0, p.state);
    }

    [Fact]
    public void A_rider_knocked_down_leaves_its_mount_and_the_mount_suffers()
    {
        var host = Boot();
        var mountObj = host.Scene.CreateObject("mountBeekus");
        var m = mountObj.AddComponent<Corvath.World.Mount>();
        m.hp = m.maxHP = 50;
        var p = MovesKit.Plain(host, new Vector3(0, 0.2f, 0));
        // Rider and mount point at each other, and both ends are set by hand. The first step of
        // the fall must clear both, and it costs the mount 10 of its 50 hp.
        p.mount = m;
        m.objGrabber = p;
        p.hurtVel = new Vector3(0.05f, 0.2f, 0);
        FrameKit.Enter(p, ST_FALL);
        FrameKit.Step(p);
        Assert.Null(p.mount);
        Assert.Null(m.objGrabber);
        Assert.Equal(40f, m.hp);
    }
}
