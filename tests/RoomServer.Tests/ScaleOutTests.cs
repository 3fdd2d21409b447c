/*
 * Checks that room nodes joined by one Redis behave as a single service: relaying and property
 * writes across nodes, seats taken back after a node dies, the master role when a node stops, and
 * password guessing. The tests that need a running Redis get it and a two-node kit from TwoNodes,
 * and are skipped where no redis-server executable is found. They drive clients through the kit
 * and wait with kit.Until for a described state before asserting, since events reach clients of
 * different nodes at different moments. The last test needs no kit, because it expects the start
 * itself to fail.
 */
namespace Corvath.RoomServer.Tests;

// Two nodes in this process share rooms through a real redis-server.
public class ScaleOutTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; an instance field
    /// would start at 0 every time and hand out the same prefix again.
    /// </summary>
    static int prefixes;

    /// <summary>
    /// The caller owns both results and must dispose the kit before Redis. The default of 1000
    /// password iterations is what most tests here run with; the guessing test passes the server's
    /// own default instead.
    /// </summary>
    static async Task<(RedisServer, RoomKit)> TwoNodes(int passwordIterations = 1000)
    {
        var redis = await RedisServer.StartAsync();
        // Each test its own key and channel prefix, so nothing of another test can reach it.
        string prefix = "test" + Interlocked.Increment(ref prefixes).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":";
        // The factory closes over one address and one prefix, and that is what joins the nodes:
        // with different prefixes they would not see each other's rooms. The time source the kit
        // hands in goes into the options, so a test can move the clock itself.
        var kit = await RoomKit.StartAsync(2, t => new RoomServerOptions { Redis = redis.Address, Prefix = prefix, Time = t, PasswordIterations = passwordIterations });
        return (redis, kit);
    }

    [SkippableFact]
    public async Task Clients_on_two_nodes_share_a_room_relay_to_each_other_and_the_master_hands_over_when_its_node_loses_it()
    {
        // Comes before TwoNodes, so that a machine without the executable reports a skipped test
        // and not a failed start.
        Skip.If(RedisServer.Executable == null, RedisServer.Missing);
        var (redis, kit) = await TwoNodes();
        // Declared before the kit because using declarations are disposed in reverse order: the
        // nodes stop first, while their Redis still runs.
        using var _ = redis;
        await using var __ = kit;

        var a = await kit.Host("A", "shared", new RoomOptions { Visible = true, Open = true, ListedKeys = new[] { "StageID", "pw" } }, new() { ["StageID"] = 2 }, password: "9876", node: 0);
        var b = await kit.Client("B", node: 1);
        Assert.Equal("shared", Assert.Single(b.Client.Rooms).Name);
        // The room list shows "1" under the listed key "pw", not the password "9876" the room was
        // made with.
        Assert.Equal("1", b.Client.Rooms[0].Props["pw"]);
        b.Client.Join("shared", "0000");
        await kit.Until(() => b.Saw(RoomEventKind.JoinFailed), "wrong password refused on the other node");
        Assert.Equal((int)RoomError.WrongPassword, b.Last(RoomEventKind.JoinFailed).Code);
        b.Client.Join("shared", "9876");
        await kit.Until(() => b.Client.State == RoomClientState.Joined && a.Saw(RoomEventKind.PlayerJoined, 2), "B in, A told");
        // Joins last and so becomes actor 3, after A as 1 and B as 2; the sender checks below rest
        // on this order.
        var c = await kit.Guest("C", "shared", "9876", node: 1);

        a.Client.Send(Target.Others, 1, new byte[] { 1 });
        b.Client.Send(Target.Master, 2, new byte[] { 2 });
        for (byte i = 0; i < 20; i++) c.Client.Send(Target.All, 0, new byte[] { 3, i });
        // A gets 1 message from B and 20 from C, B gets 1 from A and 20 from C, which makes 21
        // each. C gets just the one from A, so Target.All does not bring a sender its own
        // messages.
        await kit.Until(() => a.Messages.Count == 21 && b.Messages.Count == 21 && c.Messages.Count == 1, "relayed across the nodes");
        // Senders overtake one another; each one's messages keep their order.
        Assert.Equal(2, Assert.Single(a.Messages, m => m.Data.Span[0] == 2).Sender);
        // Compared as a sequence, so a lost, doubled or swapped message from C fails here even
        // when the total is right.
        Assert.Equal(Enumerable.Range(0, 20), a.Messages.Where(m => m.Sender == 3).Select(m => (int)m.Data.Span[1]));
        Assert.Equal(Enumerable.Range(0, 20), b.Messages.Where(m => m.Sender == 3).Select(m => (int)m.Data.Span[1]));
        Assert.Equal(1, Assert.Single(b.Messages, m => m.Sender != 3).Sender);
        Assert.Equal(1, c.Messages[0].Sender);

        // The master's write on node 1 reaches node 2; a guest writes nothing.
        a.Client.Update(null, null, new Dictionary<string, object?> { ["StageID"] = 4 });
        // C is not the master, so its Update returns false at once. The key "diffID" must stay
        // unwritten here, because its appearance is later taken as proof of B's own write.
        Assert.False(c.Client.Update(null, null, new Dictionary<string, object?> { ["diffID"] = 1 }));
        await kit.Settled();
        await kit.Until(() => b.Client.Properties.TryGetValue("StageID", out var s) && (int)s! == 4, "the write seen on node 2");

        a.Client.Leave();
        // The new master's number and the events are waited for together, as B and C learn of the
        // change separately.
        await kit.Until(() => b.Client.MasterActor == 2 && c.Client.MasterActor == 2 && b.Saw(RoomEventKind.MasterSwitched, 2) && c.Saw(RoomEventKind.PlayerLeft, 1),
            "the master on node 1 left: 2 on node 2 is master");
        Assert.True(b.Client.IsMaster);
        // Writes of masters on both nodes merge.
        b.Client.Update(null, null, new Dictionary<string, object?> { ["diffID"] = 1 });
        // B wrote only "diffID". Finding "StageID" still at 4 shows that its update left the value
        // written by A on the other node in place.
        await kit.Until(() => c.Client.Properties.ContainsKey("diffID") && c.Client.Properties.TryGetValue("StageID", out var s) && (int)s! == 4, "both writes seen");
        c.Client.Send(Target.Master, 0, new byte[] { 9 });
        // The 21 messages from before plus this one. It reaches B only if Target.Master now
        // resolves to actor 2.
        await kit.Until(() => b.Messages.Count == 22, "the new master hears its guest");
        Assert.Equal(9, b.Messages[^1].Data.Span[0]);
    }

    [SkippableFact]
    public async Task Clients_of_a_killed_node_take_their_seats_back_on_the_other_node_or_on_the_node_started_again()
    {
        Skip.If(RedisServer.Executable == null, RedisServer.Missing);
        var (redis, kit) = await TwoNodes();
        using var _ = redis;
        await using var __ = kit;
        var a = await kit.Host("A", "r", node: 0);
        // B knows both nodes, C only its own.
        var b = await kit.Guest("B", "r", address: kit.Nodes[1].Url + "," + kit.Nodes[0].Url);
        var c = await kit.Guest("C", "r", node: 1);
        await kit.Until(() => a.Client.Players.Count == 3, "three in the room");

        // Nothing waits on the dead node: not B's seat taken back on node 0, not C's on the node started again. It
        // starts again once B is back, so that B cannot find it up again first however slowly B tries.
        await kit.Kill(1);
        await kit.Until(() => b.Saw(RoomEventKind.Rejoined), "B back in its seat");
        // Node 1 is still down at this point, so B can only have used the second address of its
        // list.
        Assert.Equal(kit.Nodes[0].Url, b.Client.CurrentAddress);
        await kit.Restart(1);
        await kit.Until(() => c.Saw(RoomEventKind.Rejoined), "C back in its seat");
        // The old actor numbers show that the seats were taken back; a fresh join would have been
        // given new ones.
        Assert.Equal((2, 3), (b.Client.LocalActor, c.Client.LocalActor));
        await kit.Until(() => new[] { a, b, c }.All(p => p.Client.Players.Count == 3 && p.Client.Players.All(x => x.Active)), "everyone sees all three back");
        // A stayed on node 0 throughout and must not have been told that B or C left, nor lose the
        // master role to the return of the others.
        Assert.False(a.Saw(RoomEventKind.PlayerLeft));
        Assert.Equal(1, a.Client.MasterActor);

        // And they hear each other across the nodes again.
        foreach (var p in new[] { a, b, c }) p.Client.Send(Target.Others, 1, new byte[] { (byte)p.Client.LocalActor });
        // No one has sent anything earlier in this test, so each of the three holds exactly the
        // messages of the other two.
        await kit.Until(() => new[] { a, b, c }.All(p => p.Messages.Count == 2), "every message after the return relayed");
        Assert.Equal(new[] { 2, 3 }, a.Messages.Select(m => m.Sender).Order());
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_master_sent_on_by_a_stopping_node_is_master_again_when_back_in_time_and_otherwise_every_client_hears_of_the_new_one(bool inTime)
    {
        Skip.If(RedisServer.Executable == null, RedisServer.Missing);
        var (redis, kit) = await TwoNodes();
        using var _ = redis;
        await using var __ = kit;
        string both = kit.Nodes[0].Url + "," + kit.Nodes[1].Url;
        // A, the master, comes back when the test says; B as soon as it can, so always first; C stays on the other node.
        var a = await kit.Client("A", reconnect: false, address: both);
        Assert.True(a.Client.Create("r", new RoomOptions { Open = true }, new Dictionary<string, object?>(), ""));
        await kit.Until(() => a.Client.State == RoomClientState.Joined, "the room made");
        var b = await kit.Guest("B", "r", address: both);
        var c = await kit.Guest("C", "r", node: 1);
        var everyone = new[] { a, b, c };
        await kit.Until(() => everyone.All(p => p.Client.Players.Count == 3), "three in the room");

        await kit.Nodes[0].DisposeAsync();
        await kit.Until(() => b.Saw(RoomEventKind.Rejoined) && a.Saw(RoomEventKind.Disconnected) && c.Saw(RoomEventKind.PlayerInactive, 1), "B back on the other node, A away");
        // A is away but still master: the role stays with actor 1 while the wait runs.
        Assert.Equal(new[] { 1, 1 }, new[] { b, c }.Select(p => p.Client.MasterActor));
        if (!inTime)
        {
            // Moves the kit's clock by the default MasterWait instead of sleeping. The nodes use
            // that default too, as TwoNodes does not set it.
            kit.Time.Advance(new RoomServerOptions().MasterWait);
            await kit.Until(() => b.Saw(RoomEventKind.MasterSwitched, 2) && c.Saw(RoomEventKind.MasterSwitched, 2), "the role passed on, B and C told");
        }
        Assert.True(a.Client.ReconnectAndRejoin());
        await kit.Until(() => a.Saw(RoomEventKind.Rejoined) && everyone.All(p => p.Client.Players.Count(x => x.Active) == 3), "A back, seen by all");

        // Back in time, A is still master and there is no switch to report. Too late, actor 2
        // keeps the role even though actor 1 is back, and one switch is expected per client.
        int master = inTime ? 1 : 2;
        Assert.Equal(new[] { master, master, master }, everyone.Select(p => p.Client.MasterActor));
        // Each client told once of each change of master, A too, which was away when it happened.
        Assert.Equal(new[] { inTime ? 0 : 1, inTime ? 0 : 1, inTime ? 0 : 1 }, everyone.Select(p => p.Events.Count(e => e.Kind == RoomEventKind.MasterSwitched)));
        Assert.Equal((1, 2, 3), (a.Client.LocalActor, b.Client.LocalActor, c.Client.LocalActor));
    }

    [SkippableFact]
    public async Task A_hundred_connections_on_two_nodes_guessing_a_room_s_password_at_once_get_no_more_than_its_limit_hashed()
    {
        Skip.If(RedisServer.Executable == null, RedisServer.Missing);
        // Uses the server's default iteration count in place of the cheap 1000, so that the
        // hashing costs what it costs in service while the guesses arrive together.
        var (redis, kit) = await TwoNodes(passwordIterations: new RoomServerOptions().PasswordIterations);
        using var _ = redis;
        await using var __ = kit;
        await LimitTests.GuessAtOnce(kit, 100);
    }

    [Fact]
    public async Task A_node_whose_redis_does_not_answer_refuses_to_start()
    {
        // Port 0 lets the system pick a free port. Once the listener is stopped nothing listens
        // there, so connecting to it fails.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var e = await Assert.ThrowsAsync<RoomServerStartException>(() => LocalRoomServer.StartAsync(new RoomServerOptions { Redis = "127.0.0.1:" + port }));
        Assert.Contains("does not answer", e.Message);
    }
}
