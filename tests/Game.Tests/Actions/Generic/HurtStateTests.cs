/*
 * Checks the three states a struck fighter can be in: the short stun, the break out of a chain of
 * stuns, and the dizzy spell. Fields such as hurtTime and hurtCount are set first, FrameKit.Enter
 * then starts the state, and FrameKit.Step advances the frame counter and the fighter together.
 * Durations are counted in steps, and a state whose limit is n ends on step n + 1.
 */
using Corvath.Actors;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Generic;

public class HurtStateTests
{
    /// <summary>
    /// hurtTime and hurtCount are in place before the state is entered, so a test that passes its
    /// own values gets them from the first step on.
    /// </summary>
    static Player Hurt(HeadlessHost host, int hurtCount = 0, int hurtTime = 25, float height = 0.2f)
    {
        var p = MovesKit.Plain(host, new Vector3(0, height, 0));
        p.hurtTime = hurtTime;
        p.hurtCount = hurtCount;
        Common.frameCount = 1000;
        FrameKit.Enter(p, ST_HURT);
        return p;
    }

    [Theory]
    [InlineData(0)]   // the first stun leans one way ...
    [InlineData(1)]   // ... the next one the other
    public void The_hurt_pose_rocks_with_every_second_stun_and_settles(int hurtCountBefore)
    {
        var host = FrameKit.Boot();
        var p = Hurt(host, hurtCountBefore);
        var ratios = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            FrameKit.Step(p);
            ratios.Add(p.animRatio);
        }
        var anim = FrameKit.Anim(p);
        Assert.Equal("hurt", anim.CurrentClipName);
        // The clip does not play; the state writes animRatio and the clip is held at that point,
        // so the pose can rock back and forth.
        Assert.Equal(0f, anim.Speed);
        Assert.Equal(p.animRatio, anim.NormalizedTime, 4);
        var lean = ratios.Take(9).ToList();
        // An even count swings from 0.06 up to about 0.1, an odd one from 0.06 down to about 0.
        // Both then come to rest between 0.01 and 0.03.
        if (hurtCountBefore % 2 == 0) Assert.True(lean.Max() >= 0.099f && lean.All(r => r >= 0.06f), string.Join(" ", lean));
        else Assert.True(lean.Min() <= 0.001f && lean.All(r => r <= 0.06f), string.Join(" ", lean));
        Assert.InRange(ratios.Last(), 0.0099f, 0.0301f);
        Assert.All(ratios.Skip(12), r => Assert.True(r > 0.009f));
    }

    [Theory]
    [InlineData(25, 26)]
    [InlineData(0, 1)]   // no stun time: over at once
    public void The_stun_lasts_the_hurt_time(int hurtTime, int stepsInState)
    {
        var host = FrameKit.Boot();
        var p = Hurt(host, hurtTime: hurtTime);
        int steps = 0;
        while (p.state == ST_HURT && steps < 100) { FrameKit.Step(p); steps++; }
        Assert.Equal(stepsInState, steps);
        Assert.Equal(ST_STAND, p.state);
        // The end of a stun is not sent to other peers.
        Assert.Empty(FrameKit.Sent(p));
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(0.2f, false)]
    public void At_its_fourth_step_a_stun_high_in_the_air_pops_up_and_one_near_the_ground_is_put_down(float height, bool pops)
    {
        var host = FrameKit.Boot();
        var p = Hurt(host, height: height);
        p.hurtVel = new Vector3(0.1f, 0.5f, 0.02f);
        // The first three steps leave the height to be compared with; the decision falls in the
        // step after them.
        FrameKit.Steps(p, 3);
        float y = p.Transform.Position.Y;
        FrameKit.Step(p);
        if (pops)
        {
            Assert.Equal(-0.01f, p.gravY);
            Assert.True(p.vel.Y > 0.05f, "popped up: " + p.vel.Y);
            Assert.True(p.Transform.Position.Y > y - 0.1f);
        }
        else
        {
            Assert.Equal(0.2f, p.Transform.Position.Y, 3);
            // The blow's upward push of 0.5 is dropped near the ground; only its sideways part is
            // kept.
            Assert.Equal(0f, p.vel.Y);
        }
        // The push of the blow, less the ground friction on a grounded fighter.
        Assert.Equal(pops ? 0.1f : 0.08f, p.vel.X, 4);
    }

    [Theory]
    [InlineData(50, true, false)]
    [InlineData(51, true, true)]
    [InlineData(119, true, true)]
    [InlineData(120, true, false)]
    [InlineData(80, false, false)]   // in the air
    public void A_stun_chain_breaks_only_between_50_and_120_steps_old_on_the_ground(int age, bool grounded, bool breaks)
    {
        var host = FrameKit.Boot();
        var p = Hurt(host, height: grounded ? 0.2f : 3f);
        p.hasStunBreak = true;
        p.stunBreakState = ST_STUNBREAK;
        // The step raises the counter by one before the age is taken, which the + 1 makes up for.
        // For age 51 the chain starts at 950 and is looked at on frame 1001, just inside the
        // window; 50 and 120 themselves are outside it.
        p.stunCounterFrame = Common.frameCount + 1 - age;
        FrameKit.Step(p);
        Assert.Equal(breaks ? ST_STUNBREAK : ST_HURT, p.state);
        if (!breaks) return;
        Assert.Equal(34, p.fallPoint);
        Assert.Equal(Common.frameCount + 10, p.invFrame);
        Assert.Equal(new[] { ST_STUNBREAK }, FrameKit.Sent(p));
    }

    [Fact]
    public void A_stun_does_not_break_while_the_fighter_cannot_guard()
    {
        var host = FrameKit.Boot();
        var p = Hurt(host);
        p.hasStunBreak = true;
        // The chain is 81 frames old when the step looks at it, well inside the window, so only
        // cantBlockFrame can hold the break back.
        p.stunCounterFrame = Common.frameCount - 80;
        p.cantBlockFrame = Common.frameCount + 5;
        FrameKit.Step(p);
        Assert.Equal(ST_HURT, p.state);
    }

    [Theory]
    [InlineData(null, "block0")]
    [InlineData("ching", "ching")]
    public void The_stun_break_guards_for_41_steps_and_turns_the_global_dice_once(string? guard, string sound)
    {
        var host = FrameKit.Boot();
        var p = MovesKit.Plain(host, new Vector3(0, 0.2f, 0));
        p.blockSound = guard;
        MovesKit.Clips(p, "block");
        Common.initRnd();
        int cursor = Common.rndID;
        FrameKit.Enter(p, ST_STUNBREAK);
        FrameKit.Step(p);
        // Exactly one draw: rndID is a shared cursor, so one more or one less would shift the
        // numbers that later draws get.
        Assert.Equal(cursor + 1, Common.rndID);
        var sounds = FrameKit.Sounds();
        Assert.Single(sounds);
        Assert.StartsWith(sound, sounds[0]);
        Assert.Equal("block", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(34, p.fallPoint);
        int steps = 1;
        while (p.state == ST_STUNBREAK && steps < 100)
        {
            // The protection is always 10 frames ahead, renewed by each step, and so outlasts the
            // guard by a little.
            Assert.Equal(Common.frameCount + 10, p.invFrame);
            FrameKit.Step(p);
            steps++;
        }
        Assert.Equal(41, steps);
        Assert.Equal(ST_STAND, p.state);
    }

    [Theory]
    [InlineData(true, 150)]
    [InlineData(false, 400)]
    public void A_dizzy_spell_sways_without_protection_and_ends_after_its_time(bool local, int lasts)
    {
        var host = FrameKit.Boot();
        var p = local ? FrameKit.LocalPlayer(host) : MovesKit.Plain(host, new Vector3(0, 0.2f, 0));
        MovesKit.Clips(p, "hurt");
        Common.frameCount = 1000;
        // These values are deliberately different from what the spell sets, so the checks after
        // the first step show that it overwrites them.
        p.blockPercent = 60;
        p.stunPercent = 10;
        p.blackFrame = 40;
        p.invFrame = 5000;
        FrameKit.Enter(p, ST_DIZZYSPELL);
        FrameKit.Step(p);
        int start = Common.frameCount;
        Assert.Equal(start + lasts, p.endFrame);
        Assert.Equal(0, p.blockPercent);
        Assert.Equal(100, p.stunPercent);
        Assert.Equal(0, p.invFrame);
        // The 40 frames are cut to 1 and not to 0, so the value runs out by itself in the next
        // step.
        Assert.Equal(1, p.blackFrame);
        FrameKit.Step(p);
        Assert.Equal(0, p.blackFrame);

        // One sway takes 50 steps and holds each of the ten values for five. At stateFrame 27 the
        // index is 27 / 5 = 5, the peak of 0.1; at 52 it is back to 0. The 60 steps below
        // therefore pass the point where it repeats.
        float[] sway = { 0f, 0.02f, 0.04f, 0.06f, 0.08f, 0.1f, 0.08f, 0.06f, 0.04f, 0.02f };
        for (int i = 0; i < 60; i++)
        {
            FrameKit.Step(p);
            Assert.Equal(sway[p.stateFrame % 50 / 5], p.animRatio);
        }
        Assert.Equal("hurt", FrameKit.Anim(p).CurrentClipName);
        while (p.state == ST_DIZZYSPELL && Common.frameCount < start + 1000) FrameKit.Step(p);
        Assert.Equal(start + lasts + 1, Common.frameCount);
        Assert.Equal(ST_STAND, p.state);
    }
}
