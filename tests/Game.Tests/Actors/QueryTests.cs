/*
 * Checks the searches an actor makes for others: nearest enemy, player or ally, rescue and ground
 * targets, crowd count, sight, volleys and fireballs. A test registers actors at chosen distances
 * around an asker, calls one query, then changes a single property and asks again to see the
 * answer move. Most queries walk the shared object registry, so an actor must be registered to be
 * found and registration order settles ties. Fireballs are the exception and come from
 * Weapon.list.
 */
using Corvath.Actors;
using Corvath.Items;

namespace Corvath.Game.Tests.Actors;

public class QueryTests
{
    /// <summary>
    /// Makes a fighter and enters it in the registry under the given id. The object's name gets an
    /// "f" in front, so name and id differ and a query that goes by name cannot match through the
    /// id by accident. The order of calls to this helper is the order in which the queries see the
    /// actors.
    /// </summary>
    static Player Registered(HeadlessHost host, string id, Vector3 at, int team, bool player = false, bool ai = false)
    {
        var p = FighterKit.Make(host, "f" + id, at, team, ai);
        p.isPlrLocal = player;
        p.addObject(id);
        return p;
    }

    [Theory]
    [InlineData(5f, "plr")]  // 9 - 5 = 4 beats 5
    [InlineData(3.9f, "ai")] // 5.1 loses to 5
    [InlineData(4f, "ai")]   // a tie keeps the first registered
    public void Player_priority_draws_the_asker_to_players(float priority, string expected)
    {
        var host = TestWorld.Boot();
        var asker = Registered(host, "asker", Vector3.Zero, 2, ai: true);
        Registered(host, "ai", new Vector3(5, 0, 0), 1, ai: true);
        Registered(host, "plr", new Vector3(-9, 0, 0), 1, player: true);
        // Distances run from the asker at the origin. Were they taken from the point at x 100, ai
        // would be 95 away and plr 109, and a priority of 5 could not bring plr ahead.
        Assert.Equal(expected, asker.getClosestEnemyPlr(new Vector3(100, 0, 0), priority)!.objectID);
        // The point given does not count; plain choice takes the nearest.
        Assert.Equal("ai", asker.getClosestEnemy(new Vector3(-50, 0, 0))!.objectID);
        // Seen from x -50, plr at 41 would beat ai at 55, so getting the same actor with and
        // without the point shows it is not used.
        Assert.Same(asker.getClosestEnemy(), asker.getClosestEnemy(new Vector3(-50, 0, 0)));
    }

    /// <summary>
    /// Both candidates stand 3 away, so b wins by being registered first. It stays dead after its
    /// turn, which leaves a as the only candidate: each later null is caused by the one property of
    /// a just changed.
    /// </summary>
    [Fact]
    public void Nearest_members_skip_the_dead_the_ignored_kind_and_the_disabled_and_break_ties_by_registry_order()
    {
        var host = TestWorld.Boot();
        var asker = Registered(host, "asker", Vector3.Zero, 2, ai: true);
        var b = Registered(host, "b", new Vector3(0, 0, 3), 1);
        var a = Registered(host, "a", new Vector3(3, 0, 0), 1);
        Assert.Same(b, asker.getClosestEnemy());
        b.hp = 0;
        Assert.Same(a, asker.getClosestEnemy());
        a.defaultState = GameObj.ALLYPEASANT;
        asker.ignoreType = GameObj.ALLYPEASANT;
        Assert.Null(asker.getClosestEnemy());
        asker.ignoreType = 0;
        a.Enabled = false;
        Assert.Null(asker.getClosestEnemy());
        a.Enabled = true;
        // Added to the real distance of 3, this pushes a out of reach although it is alive and
        // enabled.
        a.addTargetDist = 99999;
        Assert.Null(asker.getClosestEnemy());
    }

    [Fact]
    public void Players_allies_and_the_scarecrows()
    {
        var host = TestWorld.Boot();
        var asker = Registered(host, "me", Vector3.Zero, 1, player: true);
        var mate = Registered(host, "mate", new Vector3(0.5f, 0, 0), 1, player: true);
        // The asker counts as a player too and is nearest to itself at distance 0, whereas
        // getValidPlayer passes over it and gives the mate.
        Assert.Same(asker, asker.getClosestPlayer());
        Assert.Same(mate, asker.getValidPlayer());

        var near = Registered(host, "near", new Vector3(1, 0, 0), 1, ai: true);
        var leader = Registered(host, "leader", new Vector3(8, 0, 0), 1, ai: true);
        leader.leaderShip = 2;
        // The leader is chosen at 8 units although near stands at 1 and mate at 0.5, so with true
        // passed leadership outweighs distance.
        Assert.Same(leader, asker.getClosestAlly(Vector3.Zero, 1, true));
        leader.leaderShip = 0;
        Assert.Null(asker.getClosestAlly(Vector3.Zero, 1, false));

        near.defaultState = GameObj.ALLYSCARECROW;
        near.hp = 40;
        var crow = Registered(host, "crow", new Vector3(20, 0, 0), 1, ai: true);
        crow.defaultState = GameObj.ALLYSCARECROW;
        crow.hp = 15;
        Assert.Equal(2, asker.getScarecrowCount(asker));
        // Weakest means fewest hit points, 15 against 40; that crow stands 20 away plays no part.
        Assert.Same(crow, asker.getWeakestScarecrow(asker));
        // Only the object's name marks this player as a bishop; its id and the rest of its setup
        // are like the others'.
        Registered(host, "bish", new Vector3(3, 0, 0), 1, player: true).Object.Name = "charBishopSkin1";
        Assert.Equal(1, asker.getBishopCount(asker));
    }

    [Fact]
    public void Rescue_and_ground_beat_find_the_first_that_qualifies()
    {
        var host = TestWorld.Boot();
        // Set above the frame stamps used below, so that endFrame 50 and landFrame 90 both lie in
        // the past.
        Common.frameCount = 100;
        var asker = Registered(host, "me", Vector3.Zero, 1, player: true);
        var fallen = Registered(host, "fallen", new Vector3(1, 0, 0), 1, player: true);
        fallen.state = GameObj.ST_DIEPLAYER;
        Assert.Same(fallen, asker.getClosestRescue());
        // Rescue reach ends somewhere between 1 and 1.5 units; the fallen player is otherwise
        // unchanged.
        fallen.Transform.Position = new Vector3(1.5f, 0, 0);
        Assert.Null(asker.getClosestRescue());

        var flying = Registered(host, "flying", new Vector3(2, 0, 0), 2, ai: true);
        flying.state = GameObj.ST_FALL;
        // An endFrame already passed is not enough to be beaten on the ground; the target also
        // needs a landFrame.
        flying.endFrame = 50;
        Assert.Null(asker.getClosestGroundBeat()); // not landed yet
        flying.landFrame = 90;
        Assert.Same(flying, asker.getClosestGroundBeat());
        // The target stands exactly 2 units away: passing 2 leaves it out, while the call without
        // an argument takes it.
        Assert.Null(asker.getClosestGroundBeat(2));
        // Nearer than flying and also landed, yet not chosen: this query stops at the first match
        // in registry order and does not compare distances.
        var neutral = Registered(host, "neutral", new Vector3(0.5f, 0, 0), 0);
        neutral.state = GameObj.ST_VICTIMFLY;
        neutral.landFrame = 1;
        Assert.Same(flying, asker.getClosestGroundBeat()); // registered first
    }

    /// <summary>
    /// The weights are summed first and the total is then rounded to the nearest whole, so two
    /// others add nothing to a player's 1 and three lift it to 2.
    /// </summary>
    [Theory]
    [InlineData(2, 1)] // 1 + 0.4 = 1.4
    [InlineData(3, 2)] // 1 + 0.6 = 1.6
    [InlineData(5, 2)] // 1 + 1.0 = 2
    public void Enemies_around_count_a_player_whole_and_others_a_fifth(int aiFoes, int expected)
    {
        var host = TestWorld.Boot();
        var asker = Registered(host, "me", Vector3.Zero, 2, ai: true);
        // Close to the corner of the box. Its straight distance is about 4.9, so a circle of
        // radius 3 would miss it; x is held below 3 and z below 4, each on its own.
        Registered(host, "plr", new Vector3(2.9f, 0, 3.9f), 1, player: true);
        for (int i = 0; i < aiFoes; i++) Registered(host, "ai" + i, new Vector3(-1 - 0.1f * i, 0, 0), 1, ai: true);
        // Outside the box, fallen, or of the asker's own team: not counted.
        Registered(host, "far", new Vector3(3, 0, 0), 1, player: true);
        Registered(host, "deep", new Vector3(0, 0, 4), 1, player: true);
        Registered(host, "down", new Vector3(1, 0, 0), 1, player: true).state = GameObj.ST_FALL;
        Registered(host, "mate", new Vector3(1, 0, 0), 2, player: true);
        Assert.Equal(expected, asker.getEnemyInRadius(3));
    }

    /// <summary>
    /// The sight line is 10 long and a maxDist of 0 sets no limit. With the face of the post at x 9
    /// the view is clear, at x 7 it is blocked, and a reach of 20 does not change that.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]   // the obstacle lies within the last 2 units
    [InlineData(3f, 0f, false)]
    [InlineData(3f, 20f, false)]
    [InlineData(50f, 0f, true)]  // none in the way
    public void Sight_ignores_an_obstacle_just_before_the_end(float obstacleBeforeEnd, float maxDist, bool expected)
    {
        var host = TestWorld.Boot();
        var asker = Registered(host, "me", Vector3.Zero, 1);
        var start = new Vector3(0, 1, 0);
        var end = new Vector3(10, 1, 0);
        // The 50 case makes no post. For the others the added 0.25 is half the post's width, which
        // puts its near face exactly obstacleBeforeEnd short of the end.
        if (obstacleBeforeEnd < 10)
            FighterKit.Solid(host, "post", new Vector3(10 - obstacleBeforeEnd + 0.25f, 1, 0), new Vector3(0.5f, 3, 3));
        Assert.Equal(expected, asker.canSee(start, end, maxDist));
    }

    /// <summary>
    /// Nothing solid stands in this scene, so the refusal at 12 units can only come from the limit
    /// of 10.
    /// </summary>
    [Fact]
    public void Sight_beyond_its_reach_is_refused_before_any_ray()
    {
        var host = TestWorld.Boot();
        var asker = Registered(host, "me", Vector3.Zero, 1);
        Assert.False(asker.canSee(Vector3.Zero, new Vector3(12, 0, 0), 10));
        Assert.True(asker.canSee(Vector3.Zero, new Vector3(9, 0, 0), 10));
    }

    [Fact]
    public void Volley_takes_what_is_in_reach_in_front_or_flying_in()
    {
        var host = TestWorld.Boot();
        Common.frameCount = 10;
        var asker = Registered(host, "me", Vector3.Zero, 1, player: true);
        asker.groundPos = Vector3.Zero;
        var behind = Registered(host, "behind", new Vector3(-1, 0, 0), 2, ai: true);
        behind.volleyDist = 3;
        Assert.Null(asker.getClosestVolley(Vector3.Zero));
        // The sign of the X scale is the facing. Turning the asker round puts the actor at x -1 in
        // front of it, within its volleyDist of 3.
        asker.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        Assert.Same(behind, asker.getClosestVolley(Vector3.Zero));
        // Facing right again takes behind out of the answer, so the shot below is the only thing
        // left to find.
        asker.Transform.LocalScale = new Vector3(1, 1.1f, 1);

        // Dead or not, a shot coming down at the asker is taken.
        var shot = Registered(host, "shot", new Vector3(4, 3, 0), 2, ai: true);
        shot.hp = 0;
        shot.groundPos = new Vector3(4, 0, 0);
        shot.vel = new Vector3(-0.5f, -0.1f, 0);
        Assert.Same(shot, asker.getClosestVolley(Vector3.Zero));
        // Frame 20 is still ahead of the current frame 10, so the shot cannot be struck yet and is
        // passed over.
        shot.invFrame = 20;
        Assert.Null(asker.getClosestVolley(Vector3.Zero));
    }

    [Fact]
    public void Fireballs_are_sought_in_the_weapon_list_where_they_will_be()
    {
        var host = TestWorld.Boot();
        var asker = Registered(host, "me", Vector3.Zero, 1, player: true);
        var near = Corvath.Game.Tests.Actors.ActorKit.Make<Weapon>(host, "w1", new Vector3(2, 0, 0));
        near.teamID = 2;
        near.hp = 1;
        near.isFireBall = true;
        near.vel = new Vector3(1, 0, 0); // flies off: 10 away in eight steps
        var far = Corvath.Game.Tests.Actors.ActorKit.Make<Weapon>(host, "w2", new Vector3(6, 0, 0));
        far.teamID = 2;
        far.hp = 1;
        far.isFireBall = true;
        far.vel = new Vector3(-0.5f, 0, 0); // comes in: 2 away
        // Weapons are put in this list by hand, as they are not registered here. near goes in
        // first and starts closer, so only a look ahead along the velocities can favour far.
        Weapon.list.Add(near);
        Weapon.list.Add(far);
        Assert.Same(far, asker.getClosestFireball(Vector3.Zero));
        far.isFireBall = false;
        Assert.Same(near, asker.getClosestFireball(Vector3.Zero));
    }
}
