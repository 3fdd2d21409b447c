/*
 * Checks the waypoint graph that walkers steer by: choosing the node nearest to a point, finding
 * the next node on the cheapest route, caching those answers, and building the graph from stage
 * files. getClosest picks a start node, findPath works from positions, and findPathSaved works
 * from two nodes and the node the walker came from. The nodes in AIPath.list, AIPath.instance and
 * the cache pathSaved are static, so a test that changes the graph after a search must call
 * clearPathSaved to see a new answer. Chain and Fork build the graphs that several tests share.
 */
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class WaypointTests
{
    /// <summary>
    /// The level node costs its plain distance, so 17.5 beats the high node's 18 and 18.5 loses to
    /// it.
    /// </summary>
    [Theory]
    [InlineData(17.5f, "level")]
    [InlineData(18.5f, "high")]
    public void A_node_well_above_the_probe_point_pays_five_times_its_height(float levelDist, string winner)
    {
        var host = TestWorld.Boot();
        // The probe point is (0, 1, 0): the high node is 3 above it, so it costs 3 + 15.
        AIKit.Node(host, "level", new Vector3(levelDist, 1, 0));
        AIKit.Node(host, "high", new Vector3(0, 4, 0));
        Assert.Equal(winner, AIPath.getClosest(Vector3.Zero)!.Name);
    }

    /// <summary>
    /// The raised node is 2 above the probe point and 4 across, about 4.47 away. With five times
    /// its height added it would cost 14.47 and lose to the far node at 6, so its win shows that 2
    /// units are still free.
    /// </summary>
    [Fact]
    public void Two_units_of_height_cost_nothing_extra_and_an_unseen_node_is_passed_over()
    {
        var host = TestWorld.Boot();
        AIKit.Node(host, "far", new Vector3(-6, 1, 0));
        AIKit.Node(host, "raised", new Vector3(0, 3, 4));
        AIKit.Node(host, "hidden", new Vector3(3, 1, 0));
        // Stands between x 1.25 and 1.75, across the line to the hidden node at 3, which is the
        // nearest of all. getClosestBasic does not look for walls and still returns it.
        FighterKit.Solid(host, "wall", new Vector3(1.5f, 1, 0), new Vector3(0.5f, 4, 4));
        Assert.Equal("raised", AIPath.getClosest(Vector3.Zero)!.Name);
        Assert.Equal("hidden", AIPath.getClosestBasic(Vector3.Zero)!.Name);
        // A point too far from the whole graph gets null rather than the least distant node, so
        // callers must handle null.
        Assert.Null(AIPath.getClosest(new Vector3(0, 0, 50000)));
    }

    // A - B - C - D along x, 6 apart.
    static AIPath[] Chain(HeadlessHost host)
    {
        // All nodes lie at y 1, the height of the probe point for a walker at y 0, so height adds
        // no cost.
        var a = AIKit.Node(host, "A", new Vector3(0, 1, 0));
        var b = AIKit.Node(host, "B", new Vector3(6, 1, 0));
        var c = AIKit.Node(host, "C", new Vector3(12, 1, 0));
        var d = AIKit.Node(host, "D", new Vector3(18, 1, 0));
        AIKit.Link(a, b);
        AIKit.Link(b, c);
        AIKit.Link(c, d);
        return new[] { a, b, c, d };
    }

    [Fact]
    public void The_answer_is_one_node_the_walker_goes_to_its_nearest_node_first_when_far_from_it()
    {
        var host = TestWorld.Boot();
        var n = Chain(host);
        // Links go both ways, in the order they were drawn.
        Assert.Equal(new[] { n[0], n[2] }, n[1].link);
        Assert.Equal(new[] { n[1] }, n[0].link);
        // Both ends are nearest to A, so the answer is A itself and not a step along a link.
        Assert.Same(n[0], AIPath.findPath(new Vector3(0, 0, 1), new Vector3(1, 0, 0), null));
        // The walker is 1 unit from A, near enough to count as there, so it is sent on to B, the
        // first step towards D.
        Assert.Same(n[1], AIPath.findPath(new Vector3(0, 0, 1), new Vector3(18, 0, 0), null));
        // 10 away from A, which it sees: A itself.
        Assert.Same(n[0], AIPath.findPath(new Vector3(-10, 0, 0), new Vector3(18, 0, 0), null));
        // With no node near the start there is no route at all, whatever the goal.
        Assert.Null(AIPath.findPath(new Vector3(0, 0, 80000), new Vector3(18, 0, 0), null));
    }

    // A links X then Y; both lead to T. The X road costs X's addDist, the Y road Y's and Z's.
    static (AIPath a, AIPath x, AIPath y, AIPath t) Fork(HeadlessHost host, float xCost)
    {
        // The two roads mirror each other in z and have two nodes each between A and T, so xCost
        // alone sets them apart. W is left out of the result because no test asks for it.
        var a = AIKit.Node(host, "A", new Vector3(0, 1, 0));
        var x = AIKit.Node(host, "X", new Vector3(6, 1, 6), addDist: xCost);
        var y = AIKit.Node(host, "Y", new Vector3(6, 1, -6));
        var z = AIKit.Node(host, "Z", new Vector3(12, 1, -6));
        var w = AIKit.Node(host, "W", new Vector3(12, 1, 6));
        var t = AIKit.Node(host, "T", new Vector3(18, 1, 0));
        // The order matters: X is listed before Y, and that decides between equal costs.
        AIKit.Link(a, x, y);
        AIKit.Link(x, w);
        AIKit.Link(w, t);
        AIKit.Link(y, z);
        AIKit.Link(z, t);
        return (a, x, y, t);
    }

    /// <summary>
    /// Raising X from 1 to 3 makes its road 2 dearer while each node stays where it was, so only
    /// addDist can turn the choice to Y.
    /// </summary>
    [Theory]
    [InlineData(1f, "X")]   // equal costs: the neighbour listed first
    [InlineData(3f, "Y")]   // the sum of addDist decides, not the distance
    public void The_first_step_has_the_lowest_summed_cost_and_ties_go_to_the_first_link(float xCost, string first)
    {
        var host = TestWorld.Boot();
        var f = Fork(host, xCost);
        Assert.Equal(first, AIPath.findPathSaved(f.a, f.t, null)!.Name);
    }

    /// <summary>
    /// The roads cost the same here, and X would win the tie. Coming from X therefore forces Y,
    /// while coming from Y leaves X, which keeps a walker from turning straight back.
    /// </summary>
    [Fact]
    public void The_node_the_walker_came_from_is_never_the_step_out_of_the_start()
    {
        var host = TestWorld.Boot();
        var f = Fork(host, 1f);
        Assert.Same(f.y, AIPath.findPathSaved(f.a, f.t, f.x));
        Assert.Same(f.x, AIPath.findPathSaved(f.a, f.t, f.y));
    }

    [Fact]
    public void Routes_are_cached_by_names_and_searched_again_after_the_cache_is_cleared()
    {
        var host = TestWorld.Boot();
        var f = Fork(host, 1f);
        Assert.Same(f.x, AIPath.findPathSaved(f.a, f.t, null));
        // X's road is now the dearer one, but the cache does not notice a changed cost and goes on
        // giving X until it is cleared.
        f.x.addDist = 5;
        Assert.Same(f.x, AIPath.findPathSaved(f.a, f.t, null));
        // The key is made of the start's name, the goal's name and the name of the node come from,
        // here null.
        Assert.Same(f.x, AIPath.pathSaved[new AIPath.PathKey("A", "T", null)]);
        AIPath.clearPathSaved();
        Assert.Same(f.y, AIPath.findPathSaved(f.a, f.t, null));
    }

    /// <summary>
    /// A failed search is stored as null under its key. A null entry does not count as an answer,
    /// so the next request searches again, and a link added later is found without clearing the
    /// cache.
    /// </summary>
    [Fact]
    public void A_pair_without_a_route_gives_none_and_is_searched_again_on_every_request()
    {
        var host = TestWorld.Boot();
        var n = Chain(host);
        var lone = AIKit.Node(host, "lone", new Vector3(30, 1, 0));
        Assert.Null(AIPath.findPathSaved(n[0], lone, null));
        var key = new AIPath.PathKey("A", "lone", null);
        Assert.True(AIPath.pathSaved.ContainsKey(key));
        Assert.Null(AIPath.pathSaved[key]);
        // Joins the lone node to the end of the chain, so that a route from A now exists and
        // starts with B.
        AIKit.Link(n[3], lone);
        Assert.Same(n[1], AIPath.findPathSaved(n[0], lone, null));
        Assert.Null(AIPath.pathSaved[key]); // the key exists, so the new answer is not stored
    }

    [Fact]
    public void A_node_that_needs_sight_is_not_stepped_onto_through_a_wall()
    {
        var host = TestWorld.Boot();
        var a = AIKit.Node(host, "A", new Vector3(0, 1, 0));
        var b = AIKit.Node(host, "B", new Vector3(6, 1, 0), needsSee: true);
        var c = AIKit.Node(host, "C", new Vector3(12, 1, 0));
        AIKit.Link(a, b);
        AIKit.Link(b, c);
        Assert.Same(b, AIPath.findPathSaved(a, c, null));
        // Without this the route found before the wall would be returned from the cache, and the
        // wall would have no effect.
        AIPath.clearPathSaved();
        // Spans x 2.75 to 3.25, between A and B. B is the only way to C, so refusing to step onto
        // it leaves no route.
        FighterKit.Solid(host, "wall", new Vector3(3, 1, 0), new Vector3(0.5f, 4, 4));
        Assert.Null(AIPath.findPathSaved(a, c, null));
    }

    [Fact]
    public void Stage_files_place_waypoints_with_defaults_and_links_joined_both_ways_once_the_stage_starts()
    {
        var host = TestWorld.Boot();
        const string json = """
        { "objects": [
            { "name": "w0", "position": [0, 1, 0], "kind": "waypoint", "props": { "links": "w1, w2" } },
            { "name": "w1", "position": [6, 1, 0], "kind": "waypoint", "props": { "randomRange": 1.5, "addDist": 2, "needsSee": true } },
            { "name": "w2", "position": [0, 1, 6], "kind": "waypoint", "props": { "links": "w0,nowhere", "addDist": "lots" },
              "children": [ { "name": "marker", "box": { "size": [1, 1, 1], "color": "#ff0000" } } ] }
        ] }
        """;
        Assert.True(StageData.TryParse(json, "stage98", out var data, out var error), error);
        data!.Build(host.Scene);
        // Links are given by name and joined when the stage starts, so one step must run before
        // they can be checked.
        host.Run(1);
        var nodes = AIPath.list;
        Assert.Equal(new[] { "w0", "w1", "w2" }, nodes.ConvertAll(n => n.Name));
        Assert.Same(nodes[0], AIPath.instance);
        // The space after the comma in the links text is not part of the name.
        Assert.Equal(new[] { "w1", "w2" }, nodes[0].link.ConvertAll(n => n.Name));
        Assert.Equal(new[] { "w0" }, nodes[1].link.ConvertAll(n => n.Name));
        // w0 and w2 name each other, yet each holds the other once: joining both ways must not add
        // a link that is already there.
        Assert.Equal(new[] { "w0" }, nodes[2].link.ConvertAll(n => n.Name));
        Assert.Equal((3f, 1f, false), (nodes[0].randomRange, nodes[0].addDist, nodes[0].needsSee));
        Assert.Equal((1.5f, 2f, true), (nodes[1].randomRange, nodes[1].addDist, nodes[1].needsSee));
        // A value that is not a number leaves the default of 1 and is logged, and the unknown link
        // name is logged too; neither stops the stage from being built.
        Assert.Equal(1f, nodes[2].addDist);
        Assert.True(Log.Contains("waypoint w2: addDist must be a number of 0 or more, not lots"));
        Assert.True(Log.Contains("waypoint w2: no waypoint nowhere to link to"));
    }

    [Fact]
    public void When_the_old_stage_goes_its_nodes_and_routes_go_and_the_new_stage_keeps_its_graph()
    {
        var host = TestWorld.Boot();
        var old = Chain(host);
        Assert.NotNull(AIPath.findPathSaved(old[0], old[3], null));
        // Has the same name as the old chain's first node. Routes are keyed by name, so an entry
        // left from the old stage could answer for this node.
        var fresh = AIKit.Node(host, "A", new Vector3(0, 1, 40));
        foreach (var n in old) n.Object.Destroy();
        host.Run(1);
        // The old nodes must take only themselves out: the instance passes to the new node and the
        // graph still counts as present.
        Assert.Same(fresh, AIPath.instance);
        Assert.True(AIPath.hasGraph);
        Assert.Equal(new[] { fresh }, AIPath.list);
        Assert.Empty(AIPath.pathSaved);
    }

    /// <summary>
    /// Both stages use the names w0 and w1, so a search by name through everything below the old
    /// root would also find the next stage's nodes. One link per node, with its target under the
    /// same root, shows that the two did not mix.
    /// </summary>
    [Fact]
    public void A_stage_built_under_the_one_it_follows_links_each_waypoint_among_its_own_stages_of_the_same_names()
    {
        var host = TestWorld.Boot();
        const string json = """
        { "objects": [
            { "name": "w0", "position": [0, 1, 0], "kind": "waypoint", "props": { "links": "w1" } },
            { "name": "w1", "position": [6, 1, 0], "kind": "waypoint" }
        ] }
        """;
        Assert.True(StageData.TryParse(json, "stage98", out var first, out var error), error);
        Assert.True(StageData.TryParse(json, "stage99", out var second, out error), error);
        var old = first!.Build(host.Scene);
        // A scene builds the next stage under the one it leaves, until the hand-over.
        var next = second!.Build(host.Scene);
        next.SetParent(old, keepWorldPosition: true);
        next.Transform.Position = new Vector3(100, 0, 0);
        host.Run(1);
        foreach (var root in new[] { old, next })
            foreach (var node in root.GetComponentsInChildren<AIPath>())
            {
                // The next stage hangs below the old one, so the old root's search returns its
                // nodes as well; they are checked under their own root instead.
                if (!ReferenceEquals(node.Object.Parent, root)) continue;
                Assert.Single(node.link);
                Assert.Same(root, node.link[0].Object.Parent);
            }
    }
}
