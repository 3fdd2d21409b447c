/*
 * Checks how an ally keeps to its leader: choosing a walk point, catching up, coming back after a
 * fall, and when it may attack, heal or throw. Most tests place a leader, an ally and perhaps a
 * foe with `AllyKit`, run a single step and read the state, speed and positions it leaves; the
 * others step on to see what holds over time. The leader is never stepped, so distances change
 * only through the ally. The step number matters, because timers and decisions are measured
 * against it.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Online;

namespace Corvath.Game.Tests.Actions.Allies;

public class FollowerAllyTests
{
    static readonly Vector3 Ground = new(0, 0.2f, 0);

    /// <summary>
    /// The order of the random draws is checked as well as the distance: a foe adds a third "f4",
    /// Duke begins with "i14", and Hagen facing a foe ends with "i100". A draw added, dropped or
    /// moved in the walk code breaks this test even if the ally walks the same.
    /// </summary>
    [Theory]
    [InlineData(GameObj.ALLYGUARD, false, new[] { "f4", "f4" }, 2f)]
    [InlineData(GameObj.ALLYGUARD, true, new[] { "f4", "f4", "f4" }, 2f)]
    [InlineData(GameObj.ALLYDUKE, true, new[] { "i14", "f4", "f4", "f4" }, 2f)]
    [InlineData(GameObj.ALLYHAGEN, false, new[] { "f4", "f4" }, 4f)]
    [InlineData(GameObj.ALLYHAGEN, true, new[] { "f4", "f4", "f4", "i100" }, 4f)] // and his throw at the foe 10 ahead
    public void The_walk_point_lies_2_from_the_leader_whatever_the_target_and_4_for_Hagen(int kind, bool withFoe, string[] draws, float ring)
    {
        var host = AllyKit.Boot();
        // The leader is 8 away in x, short of the 12 at which catching up would replace the walk.
        var leader = AllyKit.Leader(host, Ground + new Vector3(-2, 0, 1));
        var ally = AllyKit.Ally(host, Ground + new Vector3(6, 0, 0), kind);
        if (withFoe) ally.targetObj = AllyKit.Foe(host, Ground + new Vector3(16, 0, -2));
        // Recording must start before the first step, since that is the step that plans the walk.
        var recorded = AIKit.RecordDraws(ally);

        FighterKit.Step(ally, 1);

        Assert.Same(leader, ally.objSpawnParent);
        Assert.Equal(draws, recorded);
        Assert.Equal(ring, AllyKit.Flat(ally.targetPos, leader.Transform.Position), 3);
        if (kind == GameObj.ALLYHAGEN) Assert.Equal((90, GameObj.ST_BLOCK), (ally.blockPercent, ally.blockState));

        // Walking there, it stays about that far from its leader (nearer only on its way across to the next point);
        // the foe is left out of reach so that no blow or throw holds it up.
        if (withFoe) ally.targetObj!.invFrame = int.MaxValue;
        for (int step = 2; step < 300; step++) FighterKit.Step(ally, step);
        // For a ring of 2 this allows 1 to 2.6, for Hagen's 4 it allows 2 to 4.6.
        Assert.InRange(AllyKit.Flat(ally.Transform.Position, leader.Transform.Position), ring / 2, ring + 0.6f);
        Assert.Equal(kind, ally.state);
    }

    /// <summary>
    /// Worked from the ally at x -10: a respawn point 10 ahead is at 0, so places lie at -6 to -2,
    /// which is 4 to 8 away. One only 4 ahead is at -6 and gives -12 to -8, at most 2.9 away even
    /// with the depth, so the ally isn't moved.
    /// </summary>
    [Theory]
    [InlineData(13f, 10f, true)]   // far ahead, the place found lies 4 to 8 away: put there
    [InlineData(13f, 4f, false)]   // far ahead, but the place found lies within 4: it walks on
    [InlineData(11f, 10f, false)]  // not quite 12 ahead: no catch-up
    public void A_leader_more_than_12_ahead_pulls_the_ally_to_a_place_beside_it_only_when_that_is_more_than_4_away(float ahead, float spawnAhead, bool moved)
    {
        var host = AllyKit.Boot();
        var start = Ground + new Vector3(-10, 0, 0);
        var leader = AllyKit.Leader(host, start + new Vector3(ahead, 0, 0));
        // The search starts from the respawn point nearest the leader: 2 to 6 back from it in x, within 2 in depth.
        AllyKit.RespawnAt(host, start + new Vector3(spawnAhead, 0, 0));
        var ally = AllyKit.Ally(host, start, GameObj.ALLYCASSANDRA);
        ally.introState = 0;

        FighterKit.Step(ally, 1);

        float travelled = AllyKit.Flat(ally.Transform.Position, start);
        if (moved)
        {
            Assert.InRange(ally.Transform.Position.X, start.X + spawnAhead - 6, start.X + spawnAhead - 2);
            Assert.InRange(ally.Transform.Position.Z, -2f, 2f);
            // Both remembered points must follow the jump in position; a stale one would still
            // tell of the place left behind.
            Assert.Equal(ally.Transform.Position, ally.lastValidPos);
            Assert.Equal(ally.Transform.Position, ally.groundPos);
        }
        else Assert.True(travelled <= ally.walkSpeed + 1e-3f, "moved " + travelled);
        Assert.Equal(GameObj.ALLYCASSANDRA, ally.state);
    }

    [Fact]
    public void A_guard_left_below_its_leader_runs_up_to_it_in_70_steps()
    {
        var host = AllyKit.Boot();
        // The leader stands on a block 3 high; the only places beside it are on the block.
        FighterKit.Solid(host, "block", new Vector3(8, 1.5f, 0), new Vector3(14, 3, 20));
        var leader = AllyKit.Leader(host, new Vector3(10, 3.2f, 0));
        var ally = AllyKit.Ally(host, new Vector3(-5, 0.2f, 0), GameObj.ALLYGUARD);

        FighterKit.Step(ally, 1);

        Assert.Equal(GameObj.ALLYRUN, ally.state);
        // Catching up sends both states, the guard's own and then the run, unlike the return from
        // a fall, which sends nothing.
        Assert.Equal(new[] { GameObj.ALLYGUARD, GameObj.ALLYRUN }, FrameKit.Sent(ally));
        // The run's goal is worked back from its speed: the ally hasn't moved yet, so its position
        // plus the whole flight gives the place it is heading for.
        var place = ally.Transform.Position + AllyMoves.FlightSteps * ally.vel;
        Assert.InRange(place.X, 4f, 8f);
        Assert.Equal(3f, place.Y, 3);
        Assert.Equal(leader.groundPos.Y - 0.2f, place.Y, 3);
    }

    /// <summary>
    /// The foe is 1 away, within reach of a blow, so only the host rule can hold the attack back.
    /// The first case has `master` false and still attacks: offline the flag isn't what decides.
    /// </summary>
    [Theory]
    [InlineData(GameObj.ALLYGUARD, false, false, true)]   // offline this peer is the host
    [InlineData(GameObj.ALLYGUARD, true, false, false)]   // online, another peer hosts: no attack from here
    [InlineData(GameObj.ALLYGUARD, true, true, true)]
    [InlineData(GameObj.ALLYHAGEN, true, false, false)]
    [InlineData(GameObj.ALLYHAGEN, true, true, true)]
    public void An_ally_attacks_only_on_the_host(int kind, bool online, bool master, bool attacks)
    {
        var host = AllyKit.Boot();
        Global.isMulti = online;
        RoomMenu.isMasterClient = master;
        AllyKit.Leader(host, Ground + new Vector3(-1, 0, 0));
        var ally = AllyKit.Ally(host, Ground, kind);
        ally.targetObj = AllyKit.Foe(host, Ground + new Vector3(1, 0, 0));

        FighterKit.Step(ally, 1);

        Assert.Equal(attacks ? GameObj.ST_ATTACK : kind, ally.state);
        if (attacks) Assert.Equal(0, ally.attackDelay);
    }

    [Theory]
    [InlineData(GameObj.ALLYAELIUS, true)]
    [InlineData(GameObj.ALLYGUARD, false)]
    [InlineData(GameObj.ALLYCASSANDRA, false)]
    [InlineData(GameObj.ALLYDUKE, false)]
    public void Only_Aelius_strikes_a_foe_lying_on_the_ground(int kind, bool strikes)
    {
        var host = AllyKit.Boot();
        AllyKit.Leader(host, Ground + new Vector3(-1, 0, 0));
        var ally = AllyKit.Ally(host, Ground, kind);
        ally.introState = 0;
        ally.aggressionRatio = 5;
        var foe = AllyKit.Foe(host, Ground + new Vector3(1, 0, 0));
        // Set directly, without `setState`, because the foe is only a target here and is never
        // stepped.
        foe.state = GameObj.ST_FALL;
        ally.targetObj = foe;
        bool struck = false;
        // A strike may take several decisions to come, so up to 60 steps are allowed; for the
        // other kinds the state must hold through all of them.
        for (int step = 1; step <= 60 && !struck; step++)
        {
            FighterKit.Step(ally, step);
            struck = ally.state != kind;
            // Laid down again after each step, so that whatever the ally does to it, the next
            // decision still finds it on the ground.
            foe.state = GameObj.ST_FALL;
        }
        Assert.Equal(strikes, struck);
    }

    /// <summary>
    /// She hangs at height 6 over ground at 0.2 with her walk point under her own feet, so it is
    /// the fall and not the walk that makes her move.
    /// </summary>
    [Fact]
    public void Cassandra_fallen_off_the_floor_leaps_back_beside_her_leader()
    {
        var host = AllyKit.Boot();
        var leader = AllyKit.Leader(host, Ground);
        var ally = AllyKit.Ally(host, new Vector3(3, 6, 0), GameObj.ALLYCASSANDRA);
        ally.objSpawnParent = leader;
        AllyKit.HangOverNothing(ally, Ground + new Vector3(3, 0, 0));

        FighterKit.Step(ally, 50);

        Assert.Equal(AllyMoves.Leap, ally.state);
        // The landing place is kept in `lastValidPos` as soon as the leap starts, 2 to 6 back from
        // the leader at x 0. A place at x -4, for example, gives a speed of (-4 - 3) / 70 = -0.1.
        var place = ally.lastValidPos;
        Assert.InRange(place.X, -6f, -2f);
        Assert.Equal(0f, place.Y, 3);
        var pos = ally.Transform.Position;
        Assert.Equal((place.X - pos.X) / 70, ally.vel.X, 5);
        Assert.Equal((place.Z - pos.Z) / 70, ally.vel.Z, 5);
        Assert.Equal(AllyMoves.LeapRise, ally.vel.Y);
        Assert.Equal(AllyMoves.LeapGravity, ally.gravY);
        Assert.DoesNotContain(AllyMoves.Leap, FrameKit.Sent(ally));
    }

    [Fact]
    public void A_guard_fallen_off_the_floor_is_put_back_near_its_leaders_last_safe_point_unsent()
    {
        var host = AllyKit.Boot();
        var leader = AllyKit.Leader(host, Ground);
        // Set apart from where the leader stands (x 0), so the result tells which of the two is
        // used: 1 to 3 back from x 2, and within 1 of depth 1.
        leader.lastValidPos = Ground + new Vector3(2, 0, 1);
        var ally = AllyKit.Ally(host, new Vector3(3, 6, 0), GameObj.ALLYGUARD);
        ally.objSpawnParent = leader;
        AllyKit.HangOverNothing(ally, Ground + new Vector3(3, 0, 0));

        FighterKit.Step(ally, 50);

        Assert.Equal(GameObj.ALLYGUARD, ally.state);
        var at = ally.Transform.Position;
        Assert.InRange(at.X, 2 - 3f, 2 - 1f);
        Assert.InRange(at.Z, 0f, 2f);
        Assert.Equal(at, ally.lastValidPos);
        Assert.Empty(FrameKit.Sent(ally));
    }

    /// <summary>
    /// Duke is 25 behind. His place is sought 3 to 9 back from the leader's last safe point at x
    /// 15, wider than Cassandra's 2 to 6.
    /// </summary>
    [Fact]
    public void Duke_far_behind_leaps_toward_his_leaders_last_safe_point()
    {
        var host = AllyKit.Boot();
        var leader = AllyKit.Leader(host, Ground + new Vector3(15, 0, 0));
        var ally = AllyKit.Ally(host, Ground + new Vector3(-10, 0, 0), GameObj.ALLYDUKE);
        ally.objSpawnParent = leader;
        // Walking, more than 18 behind in x.
        ally.stateFrame = 5;
        ally.targetPos = Ground + new Vector3(-5, 0, 0);

        FighterKit.Step(ally, 50);

        Assert.Equal(AllyMoves.Leap, ally.state);
        Assert.InRange(ally.lastValidPos.X, 15 - 9f, 15 - 3f);
        Assert.Equal(1, Log.Count("foundValid "));
        // Unlike Cassandra's leap, his rise makes up for the difference in height: for a place at
        // 0 it is 0.28 - 0.2 / 70, about 0.277.
        Assert.Equal(AllyMoves.LeapRise + (ally.lastValidPos.Y - 0.2f) / 70, ally.vel.Y, 5);
    }

    [Fact]
    public void Duke_regains_5_every_250_steps_while_below_half()
    {
        var host = AllyKit.Boot();
        var ally = AllyKit.Ally(host, Ground, GameObj.ALLYDUKE);
        ally.maxHP = 100;
        ally.hp = 40;
        // 600 steps run past the point near step 503 where a third gain would fall due; at 50 of
        // 100 he is no longer below half, so it must not come.
        for (int step = 1; step <= 600; step++) FighterKit.Step(ally, step);
        Assert.Equal(50, ally.hp);   // 45 at step 1, 50 at step 252, none from half on
    }

    /// <summary>
    /// The three cases are a foe in range, one too far off in depth, and one in the gap between a
    /// blow and a throw; the last two must never bring a throw.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, 10)]
    [InlineData(10f, 12f, 0)]   // 12 off in depth
    [InlineData(4f, 3f, 0)]     // too near for a throw, too far for a blow
    public void Hagen_hurls_his_ball_at_one_in_ten_of_his_decisions_at_a_foe_5_to_15_ahead(float ahead, float depth, double percent)
    {
        var host = AllyKit.Boot();
        AllyKit.Leader(host, Ground + new Vector3(-1, 0, 0));
        var ally = AllyKit.Ally(host, Ground, GameObj.ALLYHAGEN);
        var foe = AllyKit.Foe(host, Ground + new Vector3(ahead, 0, depth));
        double rate = Enemies.KindKit.Rate(ally, () =>
        {
            // Each trial puts back what the one before may have changed (state, timer, target,
            // place and facing), so that all of them make the same decision at step 200 and differ
            // only in their draws.
            ally.state = GameObj.ALLYHAGEN;
            ally.stateFrame = 10;
            ally.targetObj = foe;
            // The walk point is the ally's own position, so it doesn't walk and the distance to
            // the foe is exactly the case's.
            ally.Transform.Position = ally.groundPos = ally.targetPos = Ground;
            ally.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            foe.blockAttackFrame = 0;
            FighterKit.Step(ally, 200);
            return ally.state == GameObj.ST_SKILLX;
        });
        Enemies.KindKit.AssertRate(percent, rate, "throw");
    }
}
