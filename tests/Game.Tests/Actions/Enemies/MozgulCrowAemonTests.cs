/*
 * Checks the mozgul's draws, leap and blow, the height limit of ENEMYAEMON and the stairs entrance
 * of BOSSBALOR. Most tests set up a fighter and a target with KindKit and pass FighterKit.Step a
 * step number of their own, so a frame or a draw can be asserted exactly. The two tests of landed
 * blows enter the yard through StandingPlayerTests instead, run the whole host and read the victim
 * from objHurt. Tests that need Global.stageID or Global.rootRoom write these statics after
 * KindKit.Ground.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

// The quick kinds' re-plan draws and the area leap; the prince's walk down the stairs.
public class MozgulCrowAemonTests
{
    /// <summary>
    /// The five draws are the wind-up (i6), the ring's angle (f2), its radius (f3), then the blow's
    /// and the leap's rolls (i100 each). The whole sequence is compared, so an added, dropped or
    /// reordered draw fails.
    /// </summary>
    [Fact]
    public void A_mozgul_re_plan_draws_wind_up_ring_angle_and_radius_then_its_blow_and_leap_dice_at_the_decision()
    {
        var (host, target) = KindKit.Ground();
        target.persueCount = 5; // no free slot and far off: no pursuer draw
        var p = KindKit.Kind(host, GameObj.ENEMYMOZGUL, new Vector3(10, 0.2f, 0), target);
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 1);
        // The offset is taken before the walk turns it, so the target behind it is "nearer than 8.5" and the
        // blow's roll is made; the leap's die follows.
        Assert.Equal(new[] { "i6", "f2", "f3", "i100", "i100" }, draws);
        Assert.Equal(2 * p.defaultWalkSpeed, p.walkSpeed, 4);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(6, false)]
    public void The_mozgul_leaps_across_its_area_in_70_steps_except_on_stage_6(int stage, bool leaps)
    {
        var (host, target) = KindKit.Ground();
        Global.stageID = stage;
        var area = FighterKit.Area(host, new Vector3(0, 5, 0), new Vector3(40, 14, 16));
        var p = KindKit.Kind(host, GameObj.ENEMYMOZGUL, new Vector3(3, 0.2f, 1), target);
        var at = new Vector3(3, 0.2f, 1);
        // On another level the melee blow is out; only the leap's 7 % is left.
        var above = new Vector3(12, 4.2f, 0);
        int leapt = 0;
        for (int cursor = 0; cursor < 300; cursor++)
        {
            KindKit.Decide(p, target, at, above, 1000 + cursor, cursor);
            if (p.state != GameObj.AI_JUMP) continue;
            leapt++;
            var c = area.bounds.Center;
            // Atan2 gets x first, so the angle is measured from the z axis and sin goes with x,
            // cos with z. About a centre at x 0, z 0, the spot (3, 1) gives about 1.25 radians
            // before LeapTurn is added.
            float angle = MathF.Atan2(at.X - c.X, at.Z - c.Z) + MozgulCrowAemonStates.LeapTurn;
            var aim = new Vector3(c.X + 8 * MathF.Sin(angle), c.Y, c.Z + 8 * MathF.Cos(angle) + 4);
            Assert.Equal(aim.X, p.targetPos.X, 3);
            Assert.Equal(aim.Z, p.targetPos.Z, 3);
            // The way is split into 70 equal steps, so a leap of 14 in x flies at 0.2 a step,
            // while the rise starts at 0.28 whatever the distance.
            Assert.Equal((p.targetPos.X - at.X) / 70, p.vel.X, 4);
            Assert.Equal(0.28f, p.vel.Y, 4);
            Assert.Equal((p.targetPos.Z - at.Z) / 70, p.vel.Z, 4);
        }
        // At 7 % the 300 cursors should give about 21 leaps; 8 to 40 leaves room for scatter.
        if (leaps) Assert.InRange(leapt, 8, 40);
        else Assert.Equal(0, leapt);
    }

    [Theory]
    // Its blow starts from anywhere within 8.5 in front: the leap carries the armed axe over that distance.
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(6f)]
    [InlineData(8f)]
    public void The_mozgul_s_leaping_blow_lands_from_wherever_its_choice_starts_it(float distance)
    {
        var (host, foe, player) = StandingPlayerTests.Enter("enemyMozgul", Corvath.Art.FighterShowcase.YardOpponentPlace);
        var at = player.Transform.Position;
        foe.Transform.Position = foe.groundPos = at + new Vector3(distance, 0, 0.3f);
        foe.Transform.LocalScale = new Vector3(-foe.scale, 1.1f * foe.scale, foe.scale);
        foe.attackDelay = 0;
        // Cleared so that only a hit made by this blow can satisfy the last assertion.
        foe.objHurt = null;
        foe.setState(GameObj.ST_ATTACK);
        for (int i = 0; i < 100 && foe.state == GameObj.ST_ATTACK; i++) host.Run(1);
        Assert.NotEqual(GameObj.ST_ATTACK, foe.state);
        Assert.Same(player, foe.objHurt);
    }

    [Fact]
    public void A_mozgul_lands_at_least_a_third_of_its_blows_on_a_player_who_stands_still()
    {
        var (host, foe, player) = StandingPlayerTests.Enter("enemyMozgul", Corvath.Art.FighterShowcase.YardOpponentPlace);
        int blows = 0, landed = 0, last = foe.state;
        for (int step = 0; step < 6000 && blows < 12; step++)
        {
            host.Run(1);
            // The state of the step before marks the edges of a blow: objHurt is cleared on
            // entering ST_ATTACK and read on leaving it, so each blow is judged by its own victim
            // and counted once, when it ends.
            bool starts = foe.state == GameObj.ST_ATTACK && last != GameObj.ST_ATTACK;
            bool ends = foe.state != GameObj.ST_ATTACK && last == GameObj.ST_ATTACK;
            last = foe.state;
            if (starts) foe.objHurt = null;
            if (!ends) continue;
            blows++;
            if (ReferenceEquals(foe.objHurt, player)) landed++;
        }
        Assert.True(blows >= 9, blows + " blows");
        // Multiplied out to stay in whole numbers: 12 blows need 4 hits, 9 need 3.
        Assert.True(landed * 3 >= blows, landed + " of " + blows + " blows landed");
    }

    [Fact]
    public void An_aemon_thrown_more_than_4_above_its_spawn_is_put_back_there_at_its_next_re_plan()
    {
        var (host, target) = KindKit.Ground();
        target.invFrame = int.MaxValue;
        var spawn = new Vector3(6, 0.2f, 0);
        var p = KindKit.Kind(host, GameObj.ENEMYAEMON, spawn, target);
        p.Transform.Position = spawn + new Vector3(1, 4.5f, 0);
        FighterKit.Step(p, 1);
        Assert.True(p.Transform.Position.Y < 1, p.Transform.Position.ToString());
        // Now 3.5 above the spawn, under the limit of 4, so it must stay up. State and frame are
        // set by hand to make the next step a re-plan again, where the height is judged.
        p.Transform.Position = spawn + new Vector3(1, 3.5f, 0);
        p.state = GameObj.ENEMYAEMON;
        p.stateFrame = 50;
        FighterKit.Step(p, 51);
        Assert.True(p.Transform.Position.Y > 3, p.Transform.Position.ToString());
    }

    [Fact]
    public void The_stairs_walk_takes_501_steps_wakes_the_first_wave_from_225_and_opens_the_gate_in_411_to_435()
    {
        var (host, target) = KindKit.Ground();
        target.invFrame = int.MaxValue;
        var root = host.Scene.CreateObject("stage5");
        Global.rootRoom = root;
        var gate = host.Scene.CreateObject("stage5gate", root);
        var gateAnim = gate.AddComponent<Animator>();
        foreach (var clip in new[] { "idle", "open", "rest" }) gateAnim.AddClip(new AnimationClip(clip, new[] { new AnimFrame(null, 0.1f) }, loop: true));
        var wave = host.Scene.CreateObject("wave1", host.Scene.CreateObject("enemies", root));
        wave.SetActive(false);
        var p = KindKit.Kind(host, GameObj.BOSSBALOR, new Vector3(10, 6, 0), target);
        // The foot of the stairs hangs below the fighter, so its world position holds only while
        // the fighter stays at (10, 6, 0). The fighter must end the walk on this spot.
        var foot = host.Scene.CreateObject("dummy", p.Object);
        foot.Transform.Position = new Vector3(9, 0.2f, -1);
        p.introState = GameObj.AI_INTROBALCONYSTAIRS;
        p.setState(GameObj.AI_INTROBALCONYSTAIRS);
        int waveFrom = 0, fought = 0;
        var open = new List<int>();
        for (int step = 1; step <= 520 && fought == 0; step++)
        {
            // Put back to "rest" before each step, so "open" is seen only in a step that plays it
            // itself. With 411 first, 435 last and 25 entries, the run has no gap.
            gateAnim.Play("rest");
            FighterKit.Step(p, step);
            if (waveFrom == 0 && wave.ActiveSelf) waveFrom = p.stateFrame;
            if (gateAnim.CurrentClipName == "open") open.Add(p.stateFrame);
            if (p.state == p.defaultState) fought = step;
            else Assert.Equal(new Vector3(10, 6, 0), p.Transform.Position);
        }
        Assert.Equal(225, waveFrom);
        Assert.Equal(411, open[0]);
        Assert.Equal(435, open[^1]);
        Assert.Equal(25, open.Count);
        Assert.Equal(501, fought);
        Assert.Equal(0, p.introState);
        Assert.True(Vector3.Distance(new Vector3(9, 0.2f, -1), p.Transform.Position) < 1e-4f, p.Transform.Position.ToString());
    }
}
