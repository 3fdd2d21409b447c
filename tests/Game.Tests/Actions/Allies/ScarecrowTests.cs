/*
 * Checks how a summoned scarecrow stays tied to its summoner: it dies after it, is put back beside
 * it, leaps home from over a gap and gets its skill from it. Those tests boot a world through
 * AllyKit, place the summoner, then build the crow through the Scarecrow helper, which makes the
 * link in objSpawnParent. They drive single fighters by hand and pass the step number themselves,
 * so a re-plan falls on a known step. The training dummy's test instead runs the whole host, since
 * a clip has to play to its end there, and counts log lines.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Allies;

public class ScarecrowTests
{
    static readonly Vector3 Ground = new(0, 0.2f, 0);

    /// <summary>
    /// The crow finds its summoner through objSpawnParent, so the link must be set before the first
    /// step. Two crows in one world are given different ids.
    /// </summary>
    static Player Scarecrow(HeadlessHost host, Vector3 at, GameObj? summoner, string id = "crow1")
    {
        var p = AllyKit.Ally(host, at, GameObj.ALLYSCARECROW, id);
        p.objSpawnParent = summoner;
        return p;
    }

    [Fact]
    public void The_scarecrow_dies_at_the_first_replan_after_its_summoners_death()
    {
        var host = AllyKit.Boot();
        var summoner = AllyKit.Leader(host, Ground);
        var crow = Scarecrow(host, Ground + new Vector3(2, 0, 0), summoner);
        // Step 1 re-plans with the summoner alive. Its death before step 11 therefore goes
        // unnoticed through step 50, and step 51, one period of 50 after step 1, is where the crow
        // dies.
        for (int step = 1; step <= 10; step++) FighterKit.Step(crow, step);
        summoner.hp = 0;
        for (int step = 11; step <= 50; step++)
        {
            FighterKit.Step(crow, step);
            Assert.Equal(GameObj.ALLYSCARECROW, crow.state);
        }
        FighterKit.Step(crow, 51);
        Assert.Equal(GameObj.ST_DIE, crow.state);
        // The death must also be the last action sent, not just a local change of state.
        Assert.Equal(GameObj.ST_DIE, FrameKit.Sent(crow)[^1]);
    }

    [Theory]
    [InlineData(13f, false, true)]   // the summoner walked more than 12 ahead
    [InlineData(11f, false, false)]
    [InlineData(-3f, true, true)]    // stuck in a wall 3 to the right of its summoner
    public void A_scarecrow_left_behind_or_stuck_in_a_wall_is_put_2_to_6_left_of_its_summoner(float crowBehind, bool inWall, bool moved)
    {
        var host = AllyKit.Boot();
        var summoner = AllyKit.Leader(host, Ground + new Vector3(4, 0, 0));
        // With the summoner at x 4, the three rows start the crow at -9, -7 and 7. Being 13 behind
        // is too far, 11 is still allowed, and the crow at 7 is near enough but has the pillar
        // built around it.
        var start = summoner.Transform.Position - new Vector3(crowBehind, 0, 0);
        if (inWall) FighterKit.Solid(host, "pillar", start + new Vector3(0, 1, 0), new Vector3(1.2f, 3, 1.2f));
        var crow = Scarecrow(host, start, summoner);
        // Between re-plans, standing at its walk point.
        crow.stateFrame = 5;
        // With its walk point where it stands, the crow has nowhere to walk, so a change of
        // position can only come from being put back.
        crow.targetPos = start;

        FighterKit.Step(crow, 50);

        var at = crow.Transform.Position;
        if (!moved)
        {
            Assert.Equal(start, at);
            return;
        }
        // The new place is 2 to 6 left of the summoner's x 4, so between -2 and 2, and up to 2 to
        // either side in depth.
        Assert.InRange(at.X, 4 - 6f, 4 - 2f);
        Assert.InRange(at.Z, -2f, 2f);
        Assert.Equal(0f, at.Y, 3);
        // The last safe point and the walk point must move along with the body, or the crow would
        // still hold places from where it was stuck or left behind.
        Assert.Equal(at, crow.lastValidPos);
        Assert.Equal(at, crow.targetPos);
    }

    [Fact]
    public void A_scarecrow_over_nothing_leaps_back_to_its_summoner_and_says_so()
    {
        var host = AllyKit.Boot();
        var summoner = AllyKit.Leader(host, Ground);
        // The last safe point differs from where the summoner stands in both x and z, so the
        // ranges below can tell which of the two the search used.
        summoner.lastValidPos = Ground + new Vector3(-1, 0, 1);
        var crow = Scarecrow(host, new Vector3(5, 8, 0), summoner);
        AllyKit.HangOverNothing(crow, Ground + new Vector3(5, 0, 0));

        FighterKit.Step(crow, 50);

        Assert.Equal(AllyMoves.Leap, crow.state);
        Assert.Equal(new[] { AllyMoves.Leap }, FrameKit.Sent(crow));
        var place = crow.lastValidPos;
        // The search starts from the summoner's last safe point.
        Assert.InRange(place.X, -1 - 6f, -1 - 2f);
        Assert.InRange(place.Z, -1f, 3f);
        // The way to the landing place is spread over 70 steps: from x 5 to x -5 gives -10 / 70,
        // about -0.143 a step. The rise matches that time, as 0.28 * 70 = 19.6 and 0.008 * 70 * 70
        // / 2 = 19.6, so the leap is back near its starting height after about 70 steps.
        Assert.Equal(new Vector3((place.X - 5) / 70, 0.28f, place.Z / 70), crow.vel);
        Assert.Equal(-0.008f, crow.gravY);
    }

    [Fact]
    public void Scarecrows_strike_one_foe_together_without_the_hold_off_and_the_skill_needs_the_summoners_talent()
    {
        var host = AllyKit.Boot();
        var summoner = AllyKit.Leader(host, Ground + new Vector3(-1, 0, 0));
        summoner.talent = new[] { 1, 0, 0, 0, 0 };
        var foe = AllyKit.Foe(host, Ground + new Vector3(1, 0, 0));
        var a = Scarecrow(host, Ground, summoner, "crow1");
        var b = Scarecrow(host, Ground + new Vector3(0, 0, 0.3f), summoner, "crow2");
        a.targetObj = b.targetObj = foe;
        // Recording has to start before the first step, because the draws checked below are those
        // of that step's re-plan.
        var draws = AIKit.RecordDraws(a);
        FighterKit.Step(a, 1);
        FighterKit.Step(b, 1);

        // The first crow's strike must leave the foe's blockAttackFrame at 0, which is what lets
        // the second strike in the same step.
        Assert.Equal(0, foe.blockAttackFrame);
        Assert.Contains(a.state, new[] { GameObj.ST_SKILLX, GameObj.ST_ATTACK });
        Assert.Contains(b.state, new[] { GameObj.ST_SKILLX, GameObj.ST_ATTACK });
        // Re-plan: radius, target angle, summoner angle; then one draw per row whose geometry holds.
        Assert.Equal(new[] { "f4", "f4", "f4", "i100" }, draws.Take(4));

        // Without the talent the skill row is never tried.
        summoner.talent = new[] { 0, 0, 0, 0, 0 };
        // The choice of move depends on random draws, so 200 different cursors are tried rather
        // than trusting one. State, stateFrame, position and walk point are put back each time
        // because the previous pass left the crow in its attack.
        for (int cursor = 0; cursor < 200; cursor++)
        {
            a.state = GameObj.ALLYSCARECROW;
            a.stateFrame = 10;
            a.rndID = cursor;
            a.Transform.Position = Ground;
            a.targetPos = Ground;
            FighterKit.Step(a, 1000 + cursor);
            Assert.Equal(GameObj.ST_ATTACK, a.state);
        }
    }

    [Fact]
    public void The_training_dummy_logs_each_time_it_stands_again_and_each_time_it_is_hurt()
    {
        var host = Corvath.Game.Tests.Actors.FighterWorld.Boot();
        var dummy = Corvath.Game.Tests.Actors.FighterWorld.SetUp("scarecrowDummy", Ground);
        host.Run(1);
        // Standing up for the first time already logs once, so after hit 1 the count is 2 and
        // after hit 2 it is 3.
        Assert.Equal(1, Log.Count("scarecrowDummy defaultState"));
        for (int hit = 1; hit <= 2; hit++)
        {
            dummy.setState(ScarecrowStates.DummyHurt);
            host.Run(1);
            Assert.Equal(hit, Log.Count("scarecrowDummy hurt"));
            Assert.Equal("hurt", dummy.getAnimator()!.CurrentClipName);
            // Its own short wobble plays through and stands it up again.
            host.Run(60);
            Assert.Equal(GameObj.SCARECROWDUMMY, dummy.state);
            Assert.Equal(hit + 1, Log.Count("scarecrowDummy defaultState"));
        }
    }
}
