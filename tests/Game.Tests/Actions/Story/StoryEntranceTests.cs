/*
 * Tests three scripted entrances that end with the fighter in its normal fighting state. Placed
 * puts an enemy at its spawn point in the entrance state; the tests then run it by step count,
 * since the entrances look around at set steps and not all the time. Several checks therefore stop
 * just short of such a step, change the world, and show that nothing happens until the step comes.
 * introState records the entrance still under way, and the balcony landing clears it to 0.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actions.Enemies;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.Actions.Story;

// The story fighters' own ways in: the balcony jump, the walk from respawn point to respawn point, stage 5's gate.
public class StoryEntranceTests
{
    static Player Placed(HeadlessHost host, Vector3 at, int state, string id)
    {
        var p = AIKit.Enemy(host, at, GameObj.ENEMYBRUCE, id);
        MovesKit.Clips(p, "balcony", "gate");
        // Spawn point, ground and introState are filled in before the state is entered, so its
        // entry and first step find them ready.
        p.spawnPos = p.groundPos = at;
        p.introState = state;
        p.setState(state);
        return p;
    }

    /// <summary>
    /// Adds n enemies in their fighting state to the static GameObj.enemyList, which the waiting
    /// fighter's count depends on. They stand at x -8, -6, -4 and so on; three of them stay clear
    /// of the balcony, which begins at 2.
    /// </summary>
    static void Enemies(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var e = AIKit.Enemy(host, new Vector3(-8 + 2 * i, 0.2f, 0), GameObj.ENEMYBRUCE, "crowd" + i);
            e.state = GameObj.ENEMYBRUCE;
            GameObj.enemyList.Add(e);
        }
    }

    [Fact]
    public void The_balcony_fighter_waits_while_three_enemies_fight_then_walks_off_the_edge_jumps_and_lands_fighting()
    {
        var host = KindKit.Boot();
        // The balcony: its floor at y 5 from x 2 to 6.
        FighterKit.Solid(host, "balcony", new Vector3(4, 4.8f, 0), new Vector3(4, 0.4f, 4));
        Enemies(host, 3);
        var spawn = new Vector3(5, 5, 0);
        var p = Placed(host, spawn, GameObj.AI_INTROBALCONY, "bal");
        // Waits long enough to cover several looks; with three enemies alive none of them may
        // release the fighter.
        AIKit.Steps(p, 1001, 430);
        Assert.Equal(GameObj.AI_INTROBALCONY, p.state);
        Assert.Equal(spawn, p.Transform.Position);
        // Zero hp is enough to stop counting as a fighter; the body stays in the list.
        GameObj.enemyList[0].hp = 0;
        // Steps 431 to 440 fall between two looks, so the free place goes unnoticed.
        AIKit.Steps(p, 1431, 10);
        Assert.Equal(GameObj.AI_INTROBALCONY, p.state);
        // Its next look, at step 441 of the wait.
        AIKit.Steps(p, 1441, 1);
        Assert.Equal(GameObj.AI_INTROBALCONYJUMP, p.state);
        // State and introState move on together, and the new state is published.
        Assert.Equal(GameObj.AI_INTROBALCONYJUMP, p.introState);
        Assert.Equal(GameObj.AI_INTROBALCONYJUMP, FrameKit.Sent(p)[^1]);

        AIKit.Steps(p, 1442, 10);
        // Walks toward smaller x, where the edge lies at 2; after ten steps it is still on the
        // floor at y 5.
        Assert.Equal(spawn.X - 10 * BalconyPathStates.WalkSpeed, p.Transform.Position.X, 3);
        Assert.Equal(spawn.Y, p.Transform.Position.Y, 3);
        bool jumped = false;
        for (int step = 1452; step < 1700 && p.state == GameObj.AI_INTROBALCONYJUMP; step++)
        {
            AIKit.Steps(p, step, 1);
            // Gathered over the whole flight, because the upward speed is gone again by the time
            // it lands.
            jumped |= p.vel.Y > 0;
        }
        Assert.True(jumped);
        Assert.Equal(GameObj.ENEMYBRUCE, p.state);
        Assert.Equal(0, p.introState);
        Assert.InRange(p.Transform.Position.Y, -0.3f, 0.2f);
        Assert.True(p.Transform.Position.X < 2, "it came down off the balcony");
        // The jump is still the last state sent, so the change to fighting on landing is not
        // published.
        Assert.Equal(GameObj.AI_INTROBALCONYJUMP, FrameKit.Sent(p)[^1]);
    }

    static RespawnPoint Point(HeadlessHost host, string name, Vector3 at)
    {
        var o = host.Scene.CreateObject(name, FighterWorld.Root);
        o.Transform.Position = at;
        return o.AddComponent<RespawnPoint>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_story_path_hops_to_the_next_respawn_point_every_20_steps_waking_checkpoints_until_it_finds_a_foe(bool hasTarget)
    {
        var host = KindKit.Boot();
        Point(host, "rp0", new Vector3(-10, 0, 0));
        var rp1 = Point(host, "rp1", new Vector3(0, 0, 0));
        var rp2 = Point(host, "rp2", new Vector3(10, 0, 0));
        var cpo = host.Scene.CreateObject("checkpoint", FighterWorld.Root);
        cpo.Transform.Position = new Vector3(2, 0, 3);
        // The checkpoint stands about 3.6 from rp1, the first point the path hops to, and is woken
        // by that hop.
        var cp = cpo.AddComponent<Checkpoint>();
        var p = Placed(host, new Vector3(-9, 0.2f, 0), GameObj.AI_PATHSTORY, "path");
        if (hasTarget)
        {
            // A target known beforehand ends the path on the first step, without waiting for a
            // look.
            p.targetObj = AIKit.Foe(host, new Vector3(15, 0.2f, 0));
            AIKit.Steps(p, 1001, 1);
            Assert.Equal(GameObj.ENEMYBRUCE, p.state);
            return;
        }
        // Starting beside rp0, the fighter is put exactly on rp1 at step 20; the path moves in
        // jumps and does not walk between points.
        AIKit.Steps(p, 1001, 20);
        Assert.Equal(GameObj.AI_PATHSTORY, p.state);
        Assert.Equal(rp1.Transform.Position, p.Transform.Position);
        Assert.Equal(GameObj.ST_ACTIVATE, cp.state);
        Assert.Equal(GameObj.AI_PATHSTORY, FrameKit.Sent(p)[^1]);
        AIKit.Steps(p, 1021, 20);
        Assert.Equal(rp2.Transform.Position, p.Transform.Position);
        var foe = AIKit.Foe(host, new Vector3(15, 0.2f, 0));
        // Its next look, at remainder 10.
        AIKit.Steps(p, 1041, 9);
        Assert.Equal(GameObj.AI_PATHSTORY, p.state);
        AIKit.Steps(p, 1050, 1);
        Assert.Equal(GameObj.ENEMYBRUCE, p.state);
        Assert.Same(foe, p.targetObj);
    }

    [Fact]
    public void Two_gate_enemies_pace_out_of_step_each_opens_the_gate_at_its_step_200_gathering_the_players_and_walks_out()
    {
        var host = FrameKit.Boot(5);
        var before = FrameKit.Area(host);
        var gateArea = FighterKit.Area(host, new Vector3(30, 4, 0), new Vector3(20, 12, 20), 3);
        gateArea.Object.SetParent(FighterWorld.Root);
        before.setCurrent();
        // The respawn point is looked up in the area the camera holds until the gate opens.
        var rp = Point(host, "rpGate", new Vector3(18, 0, 0));
        var gate = host.Scene.CreateObject(BalconyStairsStates.GateObject, FighterWorld.Root);
        var gateAnim = gate.AddComponent<Animator>();
        foreach (var clip in new[] { "idle", "open" }) gateAnim.AddClip(new AnimationClip(clip, new[] { new AnimFrame(null, 0.1f) }, loop: true));
        // Left behind, up on a wall, and near enough.
        var behind = FrameKit.LocalPlayer(host, new Vector3(10, 0.2f, 0), "p0p_0");
        var above = FrameKit.LocalPlayer(host, new Vector3(25, 8, 0), "p0p_1");
        var near = FrameKit.LocalPlayer(host, new Vector3(24, 0.2f, 0), "p0p_2");
        Player[] locals = { behind, above, near };
        for (int i = 0; i < 3; i++)
        {
            locals[i].groundPos = locals[i].Transform.Position;
            // The static table of local players is filled by hand, in the same order as the locals
            // array.
            Player.plrLocal[i] = locals[i];
        }
        var a = Placed(host, new Vector3(30, 0.2f, 0), GameObj.AI_INTROGATE, "gateA");
        var b = Placed(host, new Vector3(31, 0.2f, 1), GameObj.AI_INTROGATE, "gateB");
        // Neighbouring rndID values are what set the two paces apart, visible in animRatio from
        // the first step.
        b.rndID = a.rndID + 1;
        Common.frameCount = 1000;
        for (int step = 1; step <= 199; step++)
        {
            // The count goes up once for both fighters, so they run on the same frame as they
            // would in play.
            Common.frameCount++;
            a.FixedStep();
            b.FixedStep();
            if (step == 1) Assert.NotEqual(a.animRatio, b.animRatio);
        }
        // After 199 steps neither the players nor the camera's area have changed.
        Assert.Equal(new Vector3(10, 0.2f, 0), behind.Transform.Position);
        Assert.Same(before, CameraBound.current);
        Common.frameCount++;
        // Step 200 for the first fighter does it all at once: the camera changes area, two players
        // are moved to the respawn point and the gate plays "open". The one at x 24 on the floor
        // keeps its place; the one at x 25 is moved because of its height of 8.
        a.FixedStep();
        Assert.Same(gateArea, CameraBound.current);
        Assert.Equal(rp.Transform.Position, behind.Transform.Position);
        Assert.Equal(rp.Transform.Position, above.Transform.Position);
        Assert.Equal(new Vector3(24, 0.2f, 0), near.Transform.Position);
        Assert.Equal("open", gateAnim.CurrentClipName);
        // The second fighter has its own step 200 in the same frame, with the gate already open.
        // After this only the first is stepped.
        b.FixedStep();
        int leftAt = 0;
        for (int step = 201; step < 600 && leftAt == 0; step++)
        {
            Common.frameCount++;
            a.FixedStep();
            if (a.state != GameObj.AI_INTROGATE) leftAt = step;
        }
        // Past step 250 the pace runs on from wherever it was in its loop to the clip's end.
        Assert.InRange(leftAt, 250 + (int)((1 - GateEntranceStates.PaceRatio) / GateEntranceStates.RatioPerStep), 250 + (int)(1 / GateEntranceStates.RatioPerStep) + 1);
        Assert.Equal(GameObj.ENEMYBRUCE, a.state);
        // Walking out into the fighting state is not published either.
        Assert.DoesNotContain(GameObj.ENEMYBRUCE, FrameKit.Sent(a));
    }
}
