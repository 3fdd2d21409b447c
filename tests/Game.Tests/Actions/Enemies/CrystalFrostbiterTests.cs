/*
 * Checks the step-by-step timing of two enemy kinds, the crystal with its looping hop and the
 * frostbiter with its charge. The tests either enter the kind state and step through it from the
 * start, or write the state and step count to begin in the middle. The step number passed in acts
 * as the clock, and stamps such as invFrame and endFrame are compared against it, so these numbers
 * must rise from step to step.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

public class CrystalFrostbiterTests
{
    [Fact]
    public void The_crystal_hops_by_its_200_step_table_and_starts_again()
    {
        var host = KindKit.Boot();
        // Target to its left: it turns to it at step 1 and hops that way.
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYCRYSTAL, new Vector3(5, 0.2f, 0), new Vector3(-5, 0.2f, 3));
        p.walkSpeed = 0.1f;
        // A spawn height of 50 keeps the crystal far below it; above it, the crystal would stop
        // and hang after step 90, as the next test shows.
        p.spawnPos = new Vector3(5, 50, 0);
        p.setState(GameObj.ENEMYCRYSTAL);
        // Speeds are kept by step and checked after the loop. At step 40, for example, a share of
        // 2.8 of the walk speed 0.1, facing left, gives -0.28.
        var velX = new Dictionary<int, float>();
        var velY = new Dictionary<int, float>();
        for (int f = 1; f <= 200; f++)
        {
            AIKit.Steps(p, 1000 + f, 1);
            velX[f] = p.vel.X;
            velY[f] = p.vel.Y;
            if (f == 1)
            {
                Assert.True(p.Transform.LocalScale.X < 0);
                Assert.Equal(1001 + 26, p.invFrame);
                Assert.InRange(velY[1], -0.13f, -0.05f);
            }
            if (f == 25) Assert.Equal(9, p.volleyDist);
            if (f < 40) Assert.True(p.vel.Z > 0, "steers toward the target's depth at " + f);
        }
        // step, x speed as a share of the walk speed along its facing (left)
        foreach (var (f, share) in new[] { (25, 1.3f), (40, 2.8f), (70, 1.2f), (90, 0.8f) })
            Assert.Equal(-0.1f * share, velX[f], 4);
        Assert.Equal(0.1f, velY[70], 4);
        Assert.Equal(0.15f, velY[90], 4);
        // Step 200 enters the kind state again (unsent); the next step is step 1 of a new hop.
        Assert.Equal(0, p.stateFrame);
        Assert.DoesNotContain(GameObj.ENEMYCRYSTAL, FrameKit.Sent(p));
        AIKit.Steps(p, 1201, 1);
        Assert.Equal(1201 + 26, p.invFrame);
    }

    [Fact]
    public void A_crystal_above_its_spawn_height_after_step_90_hangs_there_unhurt()
    {
        var host = KindKit.Boot();
        var (p, _) = KindKit.Pair(host, GameObj.ENEMYCRYSTAL, new Vector3(5, 3, 0), new Vector3(-5, 0.2f, 0));
        p.spawnPos = new Vector3(5, 0.2f, 0);
        p.state = GameObj.ENEMYCRYSTAL;
        // The next step is the 96th, past the limit of 90, with the crystal at height 3 over a
        // spawn height of 0.2.
        p.stateFrame = 95;
        AIKit.Steps(p, 1000, 1);
        Assert.Equal(0f, p.vel.X);
        // Only two steps ahead of the clock, so the protection lasts only while it is renewed.
        Assert.Equal(1002, p.invFrame);
    }

    [Fact]
    public void Frostbiters_entering_their_charge_in_one_step_charge_40_steps_apart()
    {
        var host = KindKit.Boot();
        var bitters = new List<Player>();
        var (first, t) = KindKit.Pair(host, GameObj.ENEMYFROSTBITER, new Vector3(-5, 0.2f, 0), new Vector3(0, 0.2f, 0));
        bitters.Add(first);
        for (int i = 1; i < 3; i++)
        {
            var b = AIKit.Enemy(host, new Vector3(-5 - i, 0.2f, 2), GameObj.ENEMYFROSTBITER, "e" + (i + 1));
            b.targetObj = t;
            bitters.Add(b);
        }
        foreach (var b in bitters) b.setState(GameObj.ENEMYFROSTBITER);
        Common.frameCount = 1000;
        // The order of stepping sets the order of charging: the first gets a stamp 10 to 49 steps
        // ahead, each later one 40 more than the one before, such as 1010, 1050, 1090.
        foreach (var b in bitters) FighterKit.Step(b, 1000);
        int e = bitters[0].endFrame;
        Assert.InRange(e, 1010, 1049);
        Assert.Equal(e + 40, bitters[1].endFrame);
        Assert.Equal(e + 80, bitters[2].endFrame);
        // Unhurt while waiting for its turn.
        Assert.Equal(e + 3, bitters[0].invFrame);

        // At its stamp it charges along its facing (right, toward the target).
        var p = bitters[0];
        for (int now = 1001; now <= e; now++) FighterKit.Step(p, now);
        Assert.Equal(p.walkSpeed, p.vel.X, 4);
    }

    [Fact]
    public void A_charging_frostbiter_slows_near_its_area_edge_and_the_host_starts_the_next_charge_at_it()
    {
        var host = KindKit.Boot();
        var (p, _) = KindKit.Pair(host, GameObj.ENEMYFROSTBITER, new Vector3(14, 0.2f, 0), new Vector3(18, 0.2f, 0));
        p.walkSpeed = 0.2f;
        p.state = GameObj.ENEMYFROSTBITER;
        p.stateFrame = 5;
        // A stamp already past, with the step count beyond entry, puts the fighter in the middle
        // of its charge.
        p.endFrame = 990;
        p.vel = new Vector3(0.2f, 0, 0);
        bool slowed = false;
        for (int now = 1000; now < 1100 && p.stateFrame != 0; now++)
        {
            FighterKit.Step(p, now);
            // The slowed speed is 0.7 x 0.2 = 0.14. It is latched because the speed is back to 0
            // when the loop ends.
            slowed |= MathF.Abs(p.vel.X - 0.14f) < 1e-4f;
        }
        Assert.True(slowed);
        Assert.Equal(0, p.stateFrame);
        Assert.Equal(0f, p.vel.X);
        // Unlike the crystal's new hop, this return to the kind state is sent.
        Assert.Contains(GameObj.ENEMYFROSTBITER, FrameKit.Sent(p));
        Assert.True(p.Transform.Position.X > 20 - 3);
    }
}
