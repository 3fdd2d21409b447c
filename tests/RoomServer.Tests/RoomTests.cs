/*
 * Runs a room service node in the test's process with clients connected to it, and checks what the
 * clients are told and what the store keeps. A test gets both from a RoomKit, acts through a
 * client, then waits in Until or Settled. Those waits also move arrivals into each peer's Events
 * and Messages, so an assert on these lists sees nothing newer than the last wait. Actor numbers
 * follow the order of taking seats, the room's creator being 1. Where order or time matters, a
 * test holds a store write with HoldingStore or moves the kit's clock by hand.
 */
using System.Numerics;

namespace Corvath.RoomServer.Tests;

public class RoomTests
{
    static byte[] Bytes(params byte[] b) => b;

    [Fact]
    public async Task Two_clients_create_list_join_share_properties_relay_and_leave()
    {
        await using var kit = await RoomKit.StartAsync();
        // The key pw is listed but not among the properties given; the lobby still shows it, as an
        // empty string, for a room made without a password.
        var options = new RoomOptions { Visible = true, Open = true, ListedKeys = new[] { "StageID", "pw", "name" } };
        var props = new Dictionary<string, object?> { ["StageID"] = 3, ["name"] = "Ann", ["deadStr"] = "e1,e2", ["spawn"] = new Vector3(1, 2.5f, -3) };
        var a = await kit.Host("Ann", "r1", options, props);
        Assert.Equal(1, a.Client.LocalActor);
        Assert.True(a.Client.IsMaster);

        var b = await kit.Client("Bob");
        var listed = Assert.Single(b.Client.Rooms);
        Assert.Equal("r1", listed.Name);
        // The options set no MaxPlayers, so the 4 here is the default.
        Assert.Equal((1, 4, true), (listed.PlayerCount, listed.MaxPlayers, listed.Open));
        // Only the listed keys, in the types they were written in.
        Assert.Equal(new Dictionary<string, object?> { ["StageID"] = 3, ["pw"] = "", ["name"] = "Ann" }, listed.Props);

        Assert.True(b.Client.Join("r1", ""));
        // Bob being in does not mean that Ann's news of him has been drained, and the assert on
        // her last PlayerJoined needs it, so both are waited for.
        await kit.Until(() => b.Client.State == RoomClientState.Joined && a.Saw(RoomEventKind.PlayerJoined), "Bob in r1, Ann told");
        Assert.Equal((2, 1), (b.Client.LocalActor, b.Client.MasterActor));
        Assert.Equal("Bob", a.Last(RoomEventKind.PlayerJoined).Name);
        Assert.Equal(new Vector3(1, 2.5f, -3), b.Client.Properties["spawn"]);
        Assert.Equal("e1,e2", b.Client.Properties["deadStr"]);

        // Writes merge key by key, and the master's own later write stays in its copy while the room as changed
        // by its earlier one arrives. Only the master writes.
        bool keptOwn = true;
        // The three updates go out with no wait between them, so the room with only hint added,
        // its StageID still 3, can arrive after Ann has written 5. Her copy is checked at each
        // change event, and &= keeps a single miss until the assert further down.
        a.Client.Event += e => { if (e.Kind == RoomEventKind.PropertiesChanged) keptOwn &= a.Client.Properties.TryGetValue("StageID", out var v) && (int)v! == 5; };
        Assert.False(b.Client.Update(null, null, new Dictionary<string, object?> { ["name"] = "Bob's" }));
        a.Client.Update(null, null, new Dictionary<string, object?> { ["hint"] = "x" });
        a.Client.Update(null, null, new Dictionary<string, object?> { ["StageID"] = 5 });
        // A null value removes its key: deadStr must be missing from both copies afterwards, not
        // present with null.
        a.Client.Update(null, null, new Dictionary<string, object?> { ["diffID"] = 2, ["deadStr"] = null });
        await kit.Settled();
        // Settled covers the answers to requests, not the changes pushed to Bob. Equal revisions
        // alone would also hold while both copies stood at the same earlier one, hence the floor.
        await kit.Until(() => a.Client.Room!.Rev == b.Client.Room!.Rev && a.Client.Room.Rev >= 5, "both copies at the last change");
        foreach (var p in new[] { a, b })
        {
            Assert.Equal(5, p.Client.Properties["StageID"]);
            Assert.Equal(2, p.Client.Properties["diffID"]);
            Assert.False(p.Client.Properties.ContainsKey("deadStr"));
            Assert.Equal("Ann", p.Client.Properties["name"]);
        }
        Assert.True(keptOwn);

        a.Client.Send(Target.Others, 1, Bytes(10));
        b.Client.Send(Target.All, 2, Bytes(20));
        b.Client.Send(Target.Master, 3, Bytes(30));
        // The master's message to the master goes nowhere; the sender runs its own "all" itself.
        a.Client.Send(Target.Master, 0, Bytes(40));
        for (byte i = 0; i < 40; i++) a.Client.Send(Target.Others, (byte)(i % 4), Bytes(100, i));
        // Ann gets two, Bob's to all and Bob's to the master. Bob gets 41: the one on channel 1
        // and the forty from the loop.
        await kit.Until(() => a.Messages.Count == 2 && b.Messages.Count == 41, "every message relayed");
        Assert.Equal(new[] { (2, 2, 20), (2, 3, 30) }, a.Messages.Select(m => (m.Sender, (int)m.Channel, (int)m.Data.Span[0])));
        Assert.Equal((1, 1, 10), (b.Messages[0].Sender, (int)b.Messages[0].Channel, (int)b.Messages[0].Data.Span[0]));
        for (int ch = 0; ch < 4; ch++)
        {
            // Order is checked within a channel, not across them. The second byte is the loop's i
            // and the channel is i % 4, so channel 1 must give 1, 5, 9 and so on up to 37. The
            // first message is skipped because it has no second byte to read.
            var order = b.Messages.Skip(1).Where(m => m.Channel == ch).Select(m => (int)m.Data.Span[1]).ToArray();
            Assert.Equal(Enumerable.Range(0, 40).Where(i => i % 4 == ch), order);
        }
        // Both ends agree on 41, so Ann's message to the master, herself, is counted at neither.
        Assert.Equal(41, b.Client.ArrivedFrom(1));
        Assert.Equal(41, a.Client.SentTo(2));

        Assert.True(b.Client.Leave());
        // Read with no wait after Leave, so the client must give up its seat number at once, not
        // when the service answers.
        Assert.Equal(0, b.Client.LocalActor);
        await kit.Until(() => a.Saw(RoomEventKind.PlayerLeft, 2) && b.Saw(RoomEventKind.LeftRoom), "Bob gone");
        // The list Bob held before joining also showed one player, so the next assert could pass
        // on that old copy. A second list event is therefore waited for.
        await kit.Until(() => b.Events.Count(e => e.Kind == RoomEventKind.RoomList) >= 2, "Bob's list after leaving");
        Assert.Equal(1, Assert.Single(b.Client.Rooms).PlayerCount);
        a.Client.Send(Target.Others, 0, Bytes(1));
        Assert.Single(a.Client.Players);
    }

    [Fact]
    public async Task Players_joining_at_once_all_see_the_whole_room()
    {
        await using var kit = await RoomKit.StartAsync();
        var everyone = new List<Peer>();
        for (int r = 0; r < 20; r++) everyone.Add(await kit.Host("H" + r, "crowd" + r));
        var guests = new List<Peer>();
        // The guests are all in the lobby before the first join, so the sixty joins can go out
        // back to back with nothing awaited in between.
        for (int i = 0; i < 60; i++) guests.Add(await kit.Client("G" + i));
        // Each room's three guests take their seats while the others' are being taken.
        for (int i = 0; i < guests.Count; i++) Assert.True(guests[i].Client.Join("crowd" + (i % 20), ""));
        everyone.AddRange(guests);
        // Four is the host and three guests: crowd0 gets G0, G20 and G40. Every peer's own copy
        // must reach four, so one that missed a neighbour's arrival fails the test at the guard.
        await kit.Until(() => everyone.TrueForAll(p => p.Client.Players.Count == 4), "everyone seeing the four players of their room");
    }

    /// <summary>Holds the next write of one room back, once it is made, until the test lets it go on.</summary>
    sealed class HoldingStore(IRoomStore inner) : IRoomStore
    {
        /// <summary>
        /// The room whose next write is to be held; null holds none.
        /// </summary>
        public string? Room;
        /// <summary>
        /// Tells the test that the write is made and its caller is waiting. Continuations run
        /// asynchronously so that the test does not resume inside the store's call to SetResult.
        /// </summary>
        public readonly TaskCompletionSource Held = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Set by the test to let the held caller go on.
        /// </summary>
        public readonly TaskCompletionSource Go = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<RoomState?> Get(string name) => inner.Get(name);
        public Task<List<RoomState>> All() => inner.All();
        public Task<long> Count() => inner.Count();
        public Task MarkAlive(string node, TimeSpan ttl) => inner.MarkAlive(node, ttl);
        public Task<bool> IsAlive(string node) => inner.IsAlive(node);
        public Task<long> TakeGuess(string room, long now, GuessRule rule) => inner.TakeGuess(room, now, rule);
        public Task<long> SettleGuess(string room, long taken, bool wrong, long now, GuessRule rule) => inner.SettleGuess(room, taken, wrong, now, rule);

        public async Task<Outcome<T>> Update<T>(string name, Func<RoomState?, Outcome<T>> change)
        {
            var o = await inner.Update(name, change);
            // The inner write is already done here, so others can read the new room while the
            // caller still waits for its outcome. An update that writes nothing, or one of another
            // room, passes through.
            if (o.Write && name == Room)
            {
                // Cleared before the wait, so a second update of the same room is not held as
                // well. SetResult would also throw if Held were completed twice.
                Room = null;
                Held.SetResult();
                await Go.Task;
            }
            return o;
        }
    }

    [Fact]
    public async Task A_player_seated_while_another_takes_a_seat_sees_that_one_too()
    {
        HoldingStore? store = null;
        // The wrapper is captured when the node asks for its store, which lets the test arm it
        // later. Until then Room is null and nothing is held.
        await using var kit = await RoomKit.StartAsync(options: t => new RoomServerOptions { Time = t, WrapStore = s => store = new HoldingStore(s) });
        var host = await kit.Host("H", "race");
        var early = await kit.Client("Early");
        var late = await kit.Client("Late");
        // Early's seat is written, and before Early is among the room's listeners, Late takes a seat and the room hears of it.
        store!.Room = "race";
        early.Client.Join("race", "");
        // Held is set inside the service, not by an arrival at a client, so it is awaited directly
        // with a guard of its own.
        await store.Held.Task.WaitAsync(TimeSpan.FromSeconds(60));
        late.Client.Join("race", "");
        // The host's three include Early, whose seat is written though its join is still held.
        // Waiting for that count means the news of Late went out before Early is let go on.
        await kit.Until(() => late.Client.State == RoomClientState.Joined && host.Client.Players.Count == 3, "Late in, the host told");
        store.Go.SetResult();
        await kit.Until(() => early.Client.State == RoomClientState.Joined, "Early in");
        await kit.Until(() => early.Client.Players.Count == 3, "Early seeing Late");
        // Seats are numbered in the order they were written: the host 1, Early 2 although its join
        // finished last, Late 3.
        Assert.Equal(new[] { 1, 2, 3 }, early.Client.Players.Select(p => p.Actor));
    }

    [Fact]
    public async Task Joins_are_refused_for_missing_closed_full_or_foreign_rooms_and_names_are_unique()
    {
        await using var kit = await RoomKit.StartAsync();
        await kit.Host("A", "closed", new RoomOptions { Visible = true, Open = false });
        await kit.Host("B", "pair", new RoomOptions { Visible = true, Open = true, MaxPlayers = 2 });
        await kit.Guest("C", "pair");
        // Hidden rooms are not listed, but their name is enough to join.
        await kit.Host("D", "hidden", new RoomOptions { Visible = false, Open = true });
        await kit.Guest("E", "hidden");

        var other = await kit.Client("F");
        foreach (var (room, error) in new[] { ("nowhere", RoomError.NotFound), ("closed", RoomError.Closed), ("pair", RoomError.Full) })
        {
            // Without this, Saw would match the refusal from the round before and the new one
            // would not be waited for.
            other.Events.Clear();
            Assert.True(other.Client.Join(room, ""));
            await kit.Until(() => other.Saw(RoomEventKind.JoinFailed), "refused " + room);
            Assert.Equal((int)error, other.Last(RoomEventKind.JoinFailed).Code);
            // A refusal puts the client back in the lobby, which is what lets this same client try
            // the next room.
            Assert.Equal(RoomClientState.JoinedLobby, other.Client.State);
        }
        Assert.True(other.Client.Create("pair", new RoomOptions(), new Dictionary<string, object?>(), ""));
        await kit.Until(() => other.Saw(RoomEventKind.CreateFailed), "create refused");
        Assert.Equal((int)RoomError.Exists, other.Last(RoomEventKind.CreateFailed).Code);
        // Only the hidden room is left out; closed and pair stay listed though neither can be
        // joined.
        Assert.Equal(new[] { "closed", "pair" }, (await kit.Server.Rooms.List(RoomKit.Version)).Select(r => r.Name));
        // Another game version has a lobby of its own.
        Assert.Empty(await kit.Server.Rooms.List("v-other"));
    }

    [Fact]
    public async Task A_room_password_is_checked_by_the_service_and_the_lobby_sees_only_a_lock()
    {
        await using var kit = await RoomKit.StartAsync();
        var options = new RoomOptions { Visible = true, Open = true, ListedKeys = new[] { "StageID", "pw" } };
        var a = await kit.Host("A", "locked", options, new() { ["StageID"] = 1 }, password: "1234");
        var b = await kit.Client("B");

        var listing = Assert.Single(b.Client.Rooms);
        Assert.Equal("1", listing.Props["pw"]);
        Assert.Equal(new[] { "StageID", "pw" }, listing.Props.Keys);
        var stored = await kit.Server.Rooms.Store.Get("locked");
        // Searching the encoded room covers its fields together, instead of checking them one at a
        // time.
        var kept = RoomCodec.Encode(stored!);
        // Neither the password nor its plain digest is kept anywhere: only a salted hash.
        Assert.DoesNotContain("1234", System.Text.Encoding.UTF8.GetString(kept));
        Assert.DoesNotContain("81dc9bdb52d04dc20036dbd8313ed055", System.Text.Encoding.UTF8.GetString(kept));
        Assert.Equal(16, stored!.Password!.Salt.Length);

        // An empty password, a wrong one of the right length, and the right one with a digit
        // added, which a prefix match would let in.
        foreach (var wrong in new[] { "", "4321", "12345" })
        {
            b.Events.Clear();
            Assert.True(b.Client.Join("locked", wrong));
            await kit.Until(() => b.Saw(RoomEventKind.JoinFailed), "refused " + wrong);
            Assert.Equal((int)RoomError.WrongPassword, b.Last(RoomEventKind.JoinFailed).Code);
        }
        // The three wrong tries just before must not bar the right password.
        Assert.True(b.Client.Join("locked", "1234"));
        await kit.Until(() => b.Client.State == RoomClientState.Joined, "joined with the password");
        Assert.Equal("1", b.Client.Properties["pw"]);
        // No player can take the lock off, not even the master.
        a.Client.Update(null, null, new Dictionary<string, object?> { ["pw"] = "" });
        // The refusal comes back from the service as an event, so it is waited for before the
        // store is read to see which value was kept.
        await kit.Until(() => a.Saw(RoomEventKind.RequestFailed), "lock write refused");
        Assert.Equal("1", (await kit.Server.Rooms.Store.Get("locked"))!.Props["pw"]);
    }

    [Fact]
    public async Task The_master_role_passes_on_leave_on_drop_and_on_request_and_a_dropped_player_takes_its_seat_back()
    {
        await using var kit = await RoomKit.StartAsync();
        var a = await kit.Host("A", "m");
        var b = await kit.Guest("B", "m");
        // C takes its seat back when the test says, once the service has seen it go: a client back first would find
        // its seat still held by the connection that dropped, and take it over with nothing to tell.
        var c = await kit.Client("C", reconnect: false);
        Assert.True(c.Client.Join("m", ""));
        await kit.Until(() => c.Client.State == RoomClientState.Joined, "C in");

        // Only the master hands the role over.
        Assert.False(b.Client.SetMaster(3));
        Assert.True(a.Client.SetMaster(3));
        await kit.Until(() => new[] { a, b, c }.All(p => p.Client.MasterActor == 3 && p.Saw(RoomEventKind.MasterSwitched, 3)), "3 is master");
        Assert.False(a.Client.IsMaster);
        // The next actor goes by number and wraps round: after 3 comes 1, after 1 comes 2. The
        // role moves the same way below, to 1 when 3 drops and to 2 when 1 leaves.
        Assert.Equal(1, c.Client.NextActorAfter(3));
        Assert.Equal(2, c.Client.NextActorAfter(1));

        // The master's connection drops: the role passes at once to the next player, the seat is kept.
        Assert.Equal(1, kit.Server.Rooms.Drop(c.Client.Options.UserId));
        await kit.Until(() => a.Saw(RoomEventKind.PlayerInactive, 3) && a.Client.MasterActor == 1 && b.Client.MasterActor == 1, "3 dropped, 1 master");
        // The service and the others can know of the drop before C's own client does, and C must
        // have noticed it before it is told to reconnect.
        await kit.Until(() => c.Saw(RoomEventKind.Disconnected), "3 cut off");
        Assert.True(c.Client.ReconnectAndRejoin());
        await kit.Until(() => c.Saw(RoomEventKind.Rejoined), "3 back");
        // The seat comes back but the role does not: C is 3 again, and 1 stays master.
        Assert.Equal((3, 1), (c.Client.LocalActor, c.Client.MasterActor));
        // Told of the master that changed while it was away.
        Assert.Equal(1, c.Last(RoomEventKind.MasterSwitched).Actor);
        await kit.Until(() => a.Saw(RoomEventKind.PlayerReturned, 3) && b.Saw(RoomEventKind.PlayerReturned, 3), "3 seen back");
        // A drop is told as PlayerInactive and then PlayerReturned; PlayerLeft would mean the seat
        // had been given up.
        Assert.False(a.Saw(RoomEventKind.PlayerLeft));
        c.Client.Send(Target.Others, 0, new byte[] { 7 });
        await kit.Until(() => a.Messages.Count == 1 && b.Messages.Count == 1, "3's message after its return");
        Assert.Equal(3, a.Messages[0].Sender);

        a.Client.Leave();
        await kit.Until(() => b.Client.MasterActor == 2 && c.Client.MasterActor == 2, "the master left: 2 next");
    }

    [Fact]
    public async Task Kept_seats_and_empty_rooms_go_when_their_time_runs_out()
    {
        // With no sweep on a timer and a clock moved by hand, seats and rooms run out just where
        // the test calls Sweep.
        await using var kit = await RoomKit.StartAsync(options: t => new RoomServerOptions { Time = t, SweepInterval = Timeout.InfiniteTimeSpan });
        var a = await kit.Host("A", "t");
        var b = await kit.Client("B", reconnect: false);
        b.Client.Join("t", "");
        await kit.Until(() => b.Client.State == RoomClientState.Joined, "B in");

        kit.Server.Rooms.Drop(b.Client.Options.UserId);
        // The drop must have been handled before the clock moves, or the seat's time could start
        // from the later reading.
        await kit.Until(() => a.Saw(RoomEventKind.PlayerInactive, 2) && b.Saw(RoomEventKind.Disconnected), "B dropped");
        // One millisecond short of 15 s the sweep must leave the seat; at exactly 15,000 ms the
        // next sweep must take it.
        kit.Time.Advance(TimeSpan.FromMilliseconds(14999));
        await kit.Server.Sweep();
        Assert.Equal(2, (await kit.Server.Rooms.Store.Get("t"))!.Players.Count);
        kit.Time.Advance(TimeSpan.FromMilliseconds(1));
        await kit.Server.Sweep();
        await kit.Until(() => a.Saw(RoomEventKind.PlayerLeft, 2), "B's seat gone");

        // The last player leaves: the room stays, with nobody in it, for 5 s.
        a.Client.Leave();
        await kit.Settled();
        var lobby = await kit.Client("C");
        Assert.Equal(0, Assert.Single(lobby.Client.Rooms).PlayerCount);
        // The same edge for the empty room: kept at 4,999 ms, gone at 5,000.
        kit.Time.Advance(TimeSpan.FromMilliseconds(4999));
        await kit.Server.Sweep();
        Assert.NotNull(await kit.Server.Rooms.Store.Get("t"));
        kit.Time.Advance(TimeSpan.FromMilliseconds(1));
        await kit.Server.Sweep();
        Assert.Null(await kit.Server.Rooms.Store.Get("t"));
        await kit.Until(() => lobby.Client.Rooms.Count == 0, "the list pushed without the room");

        // A room kept for no time goes with its last player.
        var d = await kit.Host("D", "brief", new RoomOptions { Open = true, EmptyRoomTtl = 0 });
        d.Client.Leave();
        await kit.Settled();
        // The clock has not moved and no sweep was called since the leave, so the leave itself
        // must have removed the room.
        Assert.Null(await kit.Server.Rooms.Store.Get("brief"));
    }

    [Fact]
    public async Task Refused_connections_report_the_status_and_leave_the_client_idle()
    {
        await using var kit = await RoomKit.StartAsync(options: t => new RoomServerOptions { Time = t, Regions = new[] { "us" }, AppId = "app-1" });
        // Connecting through the kit would wait for the lobby, which this client does not reach,
        // so the test connects by hand.
        var p = await kit.Client("A", region: "eu", connect: false);
        p.Client.Connect();
        await kit.Until(() => p.Saw(RoomEventKind.ConnectFailed), "refused");
        Assert.Equal(403, p.Last(RoomEventKind.ConnectFailed).Code);
        Assert.Equal(kit.Server.Url, p.Last(RoomEventKind.ConnectFailed).Detail);
        Assert.Equal(RoomClientState.PeerCreated, p.Client.State);
        // Join returns false at once in this state, with no event to wait for.
        Assert.False(p.Client.Join("x", ""));
    }
}
