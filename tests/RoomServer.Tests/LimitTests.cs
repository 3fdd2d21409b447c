/*
 * Checks the limits the room service puts on its clients: relayed messages and bytes, requests,
 * password guesses, rooms, time-outs, the lobby page, and who may change a room. RoomKit starts
 * one or more nodes and connects clients, and Manual gives them a clock and sweeps that only the
 * test drives. A typical test spends a limit, waits with Settled or Until for the answers, then
 * advances the clock and looks again. Try, GuessAtOnce and Raw hold the shared steps for joining
 * with a password, guessing in parallel, and calling the hub without the room client.
 */
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Corvath.RoomServer.Tests;

// What one client may not do to the others or to the service. The limits read the node's clock, which only the
// test moves, so every count is exact.
public class LimitTests
{
    /// <summary>
    /// The infinite interval switches off the timed sweep, so rooms expire and lobby changes go out
    /// only when a test calls Sweep. The low iteration count keeps password hashes cheap; a test
    /// about overlapping checks must not use it.
    /// </summary>
    static RoomServerOptions Manual(ManualTime t, RoomLimits? limits = null) =>
        new() { Time = t, SweepInterval = Timeout.InfiniteTimeSpan, PasswordIterations = 1000, Limits = limits ?? new RoomLimits() };

    static readonly RoomOptions Listed = new() { Visible = true, Open = true, ListedKeys = new[] { "name" } };

    /// <summary>
    /// Each row reaches one limit only. 1000 messages of 10 bytes stop at 200, with 2000 bytes let
    /// through; 100 messages of 8192 bytes stop at 16, which is 131072 bytes, long before 200
    /// messages.
    /// </summary>
    [Theory]
    [InlineData(1000, 10, 200, "relayed messages")]
    [InlineData(100, 8192, 16, "relayed bytes")]
    public async Task A_flood_is_cut_at_its_connection_s_limit_with_one_log_line_and_the_others_still_speak(int count, int size, int relayed, string kind)
    {
        await using var kit = await RoomKit.StartAsync(options: t => Manual(t));
        var flooder = await kit.Host("F", "r");
        var honest = await kit.Guest("H", "r");
        var other = await kit.Guest("O", "r");
        // The clock stands still during the flood, so nothing is refilled and the number let
        // through is the burst exactly.
        for (int i = 0; i < count; i++) flooder.Client.Send(Target.Others, 0, new byte[size]);
        // A request answered means every message sent before it was handled: one connection's calls run in order.
        flooder.Client.SetName("F");
        // Sent after the flood by another connection. It must arrive, which shows that the limit
        // belongs to the connection and not to the room.
        honest.Client.Send(Target.Others, 1, new byte[] { 7 });
        await kit.Settled();
        // The service has decided on every message: what it let through arrives, the rest never does.
        await kit.Until(() => other.Messages.Count(m => m.Sender == 2) == 1
            && honest.Messages.Count(m => m.Sender == 1) >= relayed && other.Messages.Count(m => m.Sender == 1) >= relayed, "what was let through");
        // The wait above accepts more than the limit, so that a surplus ends in this check with
        // its real count instead of in a time-out.
        Assert.Equal(relayed, honest.Messages.Count(m => m.Sender == 1));
        Assert.Equal(relayed, other.Messages.Count(m => m.Sender == 1));

        // One line now; the rest counted, in one line when the second is over.
        Assert.Equal(1, kit.Logs.Count(kind + " over the limit"));
        // The first refusal had its own line, so the summary counts the others: 1000 - 200 - 1 =
        // 799 in the first row and 100 - 16 - 1 = 83 in the second. The clock must pass the second
        // before Tick, or the summary is not yet due.
        kit.Time.Advance(TimeSpan.FromSeconds(1));
        kit.Server.Rooms.Tick();
        // Cuts off what follows the opening bracket, so that only the count and the kind are
        // compared.
        Assert.Equal((count - relayed - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " more " + kind + " refused in the last second",
            Assert.Single(kit.Logs.Matching("more " + kind)).Split(" (")[0]);
    }

    /// <summary>
    /// At 100 tokens a second one token takes 10 ms. In the row of 5, 5, 15 and 5 the bucket holds
    /// 0.5, then 1, then 1.5, of which half a token stays, and the last 5 ms make that half whole
    /// again.
    /// </summary>
    [Theory]
    // Milliseconds the clock moves after the burst is spent, each in turn, and the tokens there are after each.
    [InlineData(new[] { 0 }, new[] { 0 })]
    [InlineData(new[] { 10, 1000 }, new[] { 1, 100 })]
    // Part of a token is kept for later, not rounded away.
    [InlineData(new[] { 5, 5, 15, 5 }, new[] { 0, 1, 1, 1 })]
    // Never more than the burst, however long it waits.
    [InlineData(new[] { 3_600_000 }, new[] { 200 })]
    // A clock that goes back gives nothing, and refills from there on.
    [InlineData(new[] { -1000, 10 }, new[] { 0, 1 })]
    public void A_bucket_refills_from_its_clock_at_its_rate_up_to_its_burst(int[] moves, int[] tokens)
    {
        var t = new ManualTime();
        var bucket = new TokenBucket(100, 200, t);
        // Starts every row from an empty bucket and shows that the whole burst can be taken at
        // once.
        Assert.True(bucket.TryTake(200));
        for (int i = 0; i < moves.Length; i++)
        {
            t.Advance(TimeSpan.FromMilliseconds(moves[i]));
            // Draining the bucket after each move means the next count holds only what that move
            // added, plus any part of a token left over.
            int taken = 0;
            while (bucket.TryTake()) taken++;
            Assert.Equal(tokens[i], taken);
        }
    }

    [Fact]
    public async Task The_relay_s_limits_fill_up_on_the_node_s_clock_and_only_then()
    {
        await using var kit = await RoomKit.StartAsync(options: t => Manual(t));
        var host = await kit.Host("F", "r");
        var guest = await kit.Guest("G", "r");
        // Each flood spends what there is; a marker sent after it, with the one token 10 ms gives, arrives behind
        // every message let through.
        async Task<int> Flood(int count)
        {
            // Drops what the flood before let through, so that neither its messages nor its marker
            // are counted again.
            guest.Messages.Clear();
            for (int i = 0; i < count; i++) host.Client.Send(Target.Others, 0, new byte[] { 1 });
            host.Client.SetName("F");
            // The flood must be decided before the clock moves. Otherwise one of its messages
            // could take the token meant for the marker, and the wait below would never end.
            await kit.Settled();
            kit.Time.Advance(TimeSpan.FromMilliseconds(10));
            host.Client.Send(Target.Others, 0, new byte[] { 2 });
            await kit.Until(() => guest.Messages.Exists(m => m.Data.Span[0] == 2), "the marker");
            // One less than what arrived, for the marker itself.
            return guest.Messages.Count - 1;
        }
        // The full burst of 200 passes first, then nothing while the clock gives only the marker's
        // token. After 500 ms at 100 a second, 50 pass.
        Assert.Equal(200, await Flood(250));
        Assert.Equal(0, await Flood(10));
        kit.Time.Advance(TimeSpan.FromMilliseconds(500));
        Assert.Equal(50, await Flood(60));
    }

    [Fact]
    public async Task Room_requests_beyond_the_burst_are_refused()
    {
        await using var kit = await RoomKit.StartAsync(options: t => Manual(t, new RoomLimits { RequestsBurst = 10 }));
        // The connection has named itself once already.
        var p = await kit.Client("P");
        // One of the ten requests went on the connection's own naming, so 9 of these 20 are taken
        // and 11 refused.
        for (int i = 0; i < 20; i++) p.Client.SetName("P" + i);
        await kit.Settled();
        Assert.Equal(11, p.Events.Count(e => e.Kind == RoomEventKind.RequestFailed && e.Code == (int)RoomError.TooManyRequests));
    }

    /// <summary>
    /// Makes one join attempt and turns its outcome into an error code, None for success. On
    /// success the client stays in the room, so a caller that wants another attempt must leave
    /// first.
    /// </summary>
    static async Task<RoomError> Try(RoomKit kit, Peer p, string room, string password)
    {
        // Without this, the failure of an earlier attempt would end the wait at once and be read
        // as this one's answer.
        p.Events.Clear();
        Assert.True(p.Client.Join(room, password));
        await kit.Until(() => p.Saw(RoomEventKind.JoinFailed) || p.Client.State == RoomClientState.Joined, "an answer for " + password);
        return p.Client.State == RoomClientState.Joined ? RoomError.None : (RoomError)p.Last(RoomEventKind.JoinFailed).Code;
    }

    [Fact]
    public async Task A_connection_giving_wrong_passwords_waits_and_is_refused_meanwhile_without_a_hash()
    {
        await using var kit = await RoomKit.StartAsync(options: t => Manual(t));
        await kit.Host("A", "locked", Listed, password: "1234");
        var guesser = await kit.Client("G");
        // The fifth wrong password is still checked and answered as wrong; the wait begins with
        // the sixth attempt.
        for (int i = 0; i < 5; i++) Assert.Equal(RoomError.WrongPassword, await Try(kit, guesser, "locked", "zz9" + i));
        long hashes = kit.Server.Rooms.Hashes;
        Assert.Equal(RoomError.TooManyTries, await Try(kit, guesser, "locked", "zz95"));
        // Even the right password is refused during the wait, and the unchanged hash count shows
        // that it was not compared at all.
        Assert.Equal(RoomError.TooManyTries, await Try(kit, guesser, "locked", "1234"));
        Assert.Equal(hashes, kit.Server.Rooms.Hashes);
        // Each wrong one logged, never its text.
        Assert.Equal(5, kit.Logs.Count("wrong password for room locked"));
        // All the wrong guesses begin with zz9, so one search covers them.
        Assert.Empty(kit.Logs.Matching("zz9"));

        // The first attempt after the wait is checked again, and the right password gets in.
        kit.Time.Advance(new RoomLimits().PasswordWait);
        Assert.Equal(RoomError.None, await Try(kit, guesser, "locked", "1234"));
    }

    /// <summary>
    /// <paramref name="guessers"/> connections, spread over the kit's nodes, each give one wrong password for one room
    /// at the same moment: no more than the room's limit are hashed, the rest are refused unchecked, and the room then
    /// waits. The hash is the service's real, slow one, so checks under way overlap as they would.
    /// </summary>
    internal static async Task GuessAtOnce(RoomKit kit, int guessers)
    {
        // The number of guessers must be greater than this: with an equal number nobody would be
        // refused, and the table of answers expected below would not match. Each guess has its own
        // connection, so only the room's limit can stop it.
        int limit = new RoomLimits().WrongPasswordsPerRoom;
        await kit.Host("A", "locked", Listed, password: "1234");
        var peers = new List<Peer>();
        for (int i = 0; i < guessers; i++) peers.Add(await kit.Client("G" + i, node: i % kit.Nodes.Count));
        // Summed over the nodes, because a guess is hashed on the node its connection uses while
        // the limit holds for the room as a whole.
        long Hashes() => kit.Nodes.Sum(n => n.Rooms.Hashes);
        long before = Hashes();
        // Sent without waiting for answers, so that later guesses arrive while earlier ones are
        // still being hashed. A limit counted only after the hash would let too many through.
        for (int i = 0; i < guessers; i++) Assert.True(peers[i].Client.Join("locked", "no" + i));
        await kit.Until(() => peers.TrueForAll(p => p.Saw(RoomEventKind.JoinFailed)), "every guess answered");
        Assert.Equal(limit, Hashes() - before);
        var answers = peers.GroupBy(p => (RoomError)p.Last(RoomEventKind.JoinFailed).Code).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<RoomError, int> { [RoomError.WrongPassword] = limit, [RoomError.TooManyTries] = guessers - limit }, answers);
        // The right password from a new connection is refused too, and the check after it shows
        // that no hash was spent on it.
        Assert.Equal(RoomError.TooManyTries, await Try(kit, await kit.Client("Friend"), "locked", "1234"));
        Assert.Equal(limit, Hashes() - before);
    }

    [Fact]
    public async Task Forty_connections_guessing_a_room_s_password_at_once_get_no_more_than_its_limit_hashed()
    {
        // Leaves PasswordIterations at its default, which gives the slow hash that GuessAtOnce
        // relies on.
        await using var kit = await RoomKit.StartAsync(options: t => new RoomServerOptions { Time = t, SweepInterval = Timeout.InfiniteTimeSpan });
        await GuessAtOnce(kit, 40);
    }

    /// <summary>
    /// Runs with one node on its own and with two that share Redis, where the count of wrong
    /// passwords and the wait must hold across both. The second row is skipped when no Redis
    /// executable is found.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_room_given_too_many_wrong_passwords_by_several_connections_waits_longer_each_time(bool overRedis)
    {
        Skip.If(overRedis && RedisServer.Executable == null, RedisServer.Missing);
        // Declared before the kit, so it is disposed after it and the nodes never outlive the
        // Redis they use.
        using var redis = overRedis ? await RedisServer.StartAsync() : null;
        await using var kit = await RoomKit.StartAsync(overRedis ? 2 : 1, t => new RoomServerOptions
        {
            Time = t, SweepInterval = Timeout.InfiniteTimeSpan, PasswordIterations = 1000, Redis = redis?.Address ?? "",
        });
        await kit.Host("A", "locked", Listed, password: "1234");
        var wait = new RoomLimits().PasswordWait;
        async Task Guess(int times)
        {
            // Four each, below one connection's limit, on every node.
            for (int i = 0; i < times; i += 4)
            {
                // A new connection for every four guesses: ten become 4, 4 and 2, and with two
                // nodes they go to the first, the second and the first again. No connection gets
                // as far as its own limit of five.
                var g = await kit.Client("G" + i, node: i / 4 % kit.Nodes.Count);
                for (int k = i; k < Math.Min(times, i + 4); k++) Assert.Equal(RoomError.WrongPassword, await Try(kit, g, "locked", "no"));
            }
        }
        // Right passwords are given back: counted, these three would leave room for only seven wrong ones.
        var friend = await kit.Client("Friend", node: kit.Nodes.Count - 1);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(RoomError.None, await Try(kit, friend, "locked", "1234"));
            // Try leaves the friend in the room, so it has to go back to the lobby before it can
            // join again.
            friend.Client.Leave();
            await kit.Until(() => friend.Client.State == RoomClientState.JoinedLobby, "the friend back in the lobby");
        }
        // All ten must be answered as wrong and not as too many, so the room's limit is exactly
        // reached here and the friend's next try is refused.
        await Guess(10);
        Assert.Equal(RoomError.TooManyTries, await Try(kit, friend, "locked", "1234"));

        kit.Time.Advance(wait);
        // After one wait the room takes ten more wrong guesses. The second wait is longer: one
        // PasswordWait later the right password is still refused, and after two it is let in.
        await Guess(10);
        kit.Time.Advance(wait);
        Assert.Equal(RoomError.TooManyTries, await Try(kit, friend, "locked", "1234"));
        kit.Time.Advance(wait);
        Assert.Equal(RoomError.None, await Try(kit, friend, "locked", "1234"));
    }

    [Fact]
    public async Task Time_outs_are_cut_to_the_service_s_bounds_and_rooms_are_capped_per_connection_and_in_all()
    {
        await using var kit = await RoomKit.StartAsync(options: t => Manual(t, new RoomLimits { MaxRooms = 2 }));
        var p = await kit.Client("P");
        // Creates a room and leaves it at once. A ttl above 0 keeps the empty room alive for that
        // many milliseconds, so it goes on counting against the caps while its maker is back in
        // the lobby.
        async Task<RoomError> Make(Peer who, string room, int ttl = 0)
        {
            who.Events.Clear();
            Assert.True(who.Client.Create(room, new RoomOptions { Open = true, PlayerTtl = int.MaxValue, EmptyRoomTtl = ttl }, new Dictionary<string, object?>(), ""));
            await kit.Until(() => who.Saw(RoomEventKind.CreateFailed) || who.Client.State == RoomClientState.Joined, "an answer for " + room);
            if (who.Client.State != RoomClientState.Joined) return (RoomError)who.Last(RoomEventKind.CreateFailed).Code;
            who.Client.Leave();
            await kit.Until(() => who.Client.State == RoomClientState.JoinedLobby, "back in the lobby");
            return RoomError.None;
        }
        Assert.Equal(RoomError.None, await Make(p, "long", ttl: int.MaxValue));
        var kept = (await kit.Server.Rooms.Store.Get("long"))!;
        // Both times were asked for as int.MaxValue and are stored as 30000 ms, so the bounds
        // apply when the room is made.
        Assert.Equal((30000, 30000), (kept.PlayerTtl, kept.EmptyRoomTtl));

        Assert.Equal(RoomError.None, await Make(p, "second", ttl: 5000));
        Assert.Equal(RoomError.TooManyRooms, await Make(p, "third"));
        // A room gone no longer counts.
        kit.Time.Advance(TimeSpan.FromSeconds(5));
        // Moves past the second room's 5000 ms only; the first, cut to 30000, stays and takes one
        // of the two places. The sweep has to be called because none runs on a timer.
        await kit.Server.Sweep();
        Assert.Equal(RoomError.None, await Make(p, "third", ttl: 60000));
        // Two rooms in all is the service's cap here.
        var q = await kit.Client("Q");
        // Q has made no room itself, so only the cap over all connections can refuse it.
        Assert.Equal(RoomError.TooManyRooms, await Make(q, "fourth"));
    }

    // A client of the test's own making, without the room client's checks.
    static async Task<HubConnection> Raw(RoomKit kit, string user)
    {
        // Sets the user and version headers that a connection must carry itself. Negotiation can
        // be skipped only because the transport is fixed to WebSockets. The caller owns the
        // started connection and disposes it.
        var raw = new HubConnectionBuilder()
            .WithUrl(kit.Server.Url + RoomProtocol.HubPath, HttpTransportType.WebSockets, o =>
            {
                o.SkipNegotiation = true;
                o.Headers[RoomProtocol.UserHeader] = user;
                o.Headers[RoomProtocol.VersionHeader] = RoomKit.Version;
            })
            .AddMessagePackProtocol()
            .Build();
        await raw.StartAsync();
        return raw;
    }

    [Fact]
    public async Task Only_the_master_changes_the_room_even_when_a_guest_asks_the_service_itself()
    {
        await using var kit = await RoomKit.StartAsync(options: t => Manual(t));
        var host = await kit.Host("Ann", "r", Listed, new() { ["name"] = "Ann" });
        await using var raw = await Raw(kit, "mallory");
        // The hub methods answer with numbers: 0 here means joined, and an update that is refused
        // returns the error code as a negative number.
        Assert.Equal(0, await raw.InvokeAsync<int>(RoomProtocol.JoinRoom, "r", ""));
        // One key that the room already has and one that it lacks, so that both overwriting and
        // adding are tried.
        var change = new Dictionary<string, object?> { ["name"] = "Mallory's", ["stageID"] = 9 };
        Assert.Equal(-(long)RoomError.NotMaster, await raw.InvokeAsync<long>(RoomProtocol.UpdateRoom, (bool?)false, (bool?)false, change));
        // Without the two flags, so that a change of properties alone is refused as well.
        Assert.Equal(-(long)RoomError.NotMaster, await raw.InvokeAsync<long>(RoomProtocol.UpdateRoom, (bool?)null, (bool?)null, change));

        var room = (await kit.Server.Rooms.Store.Get("r"))!;
        Assert.True(room.Open && room.Visible);
        Assert.Equal("Ann", room.Props["name"]);
        Assert.False(room.Props.ContainsKey("stageID"));
        // The master's own change is taken.
        host.Client.Update(null, null, new Dictionary<string, object?> { ["name"] = "Ann's" });
        await kit.Settled();
        Assert.Equal("Ann's", (await kit.Server.Rooms.Store.Get("r"))!.Props["name"]);
    }

    /// <summary>
    /// The lobby sends one page, then changes that each name the revision they start from. Five
    /// rooms on a page of three leave two waiting, so a room that drops off must be replaced by the
    /// next one.
    /// </summary>
    [Fact]
    public async Task The_lobby_gets_at_most_a_page_and_then_only_what_changed()
    {
        await using var kit = await RoomKit.StartAsync(options: t => Manual(t, new RoomLimits { LobbyPageSize = 3 }));
        var hosts = new List<Peer>();
        for (int i = 0; i < 5; i++) hosts.Add(await kit.Host("H" + i, "room" + i, Listed, new() { ["name"] = "H" + i }));
        await using var raw = await Raw(kit, "watcher");
        var pages = new List<LobbyPage>();
        // The handlers run outside the test's own flow, so changes go through a concurrent queue
        // and the semaphore tells the test when there is one to take.
        var changes = new System.Collections.Concurrent.ConcurrentQueue<LobbyChanges>();
        using var arrived = new SemaphoreSlim(0);
        // Both handlers are registered before the list is requested, so a change sent right after
        // the answer is not lost.
        raw.On<LobbyPage>(RoomProtocol.Lobby, p => { lock (pages) pages.Add(p); });
        raw.On<LobbyChanges>(RoomProtocol.LobbyChanges, c =>
        {
            changes.Enqueue(c);
            arrived.Release();
        });
        var page = await raw.InvokeAsync<LobbyPage>(RoomProtocol.LobbyList);
        Assert.Equal(new[] { "room0", "room1", "room2" }, page.Rooms.Select(r => r.Name));
        var lobby = await kit.Client("L");

        // Changes go out during a sweep, so each call runs one, then takes the one message it
        // caused. The long wait only bounds a failure.
        async Task<LobbyChanges> Next(string what)
        {
            await kit.Server.Sweep();
            Assert.True(await arrived.WaitAsync(TimeSpan.FromSeconds(60)), "not reached: " + what);
            Assert.True(changes.TryDequeue(out var c));
            return c;
        }
        // Nothing changed, nothing sent.
        await kit.Server.Sweep();
        hosts[1].Client.Update(null, null, new Dictionary<string, object?> { ["name"] = "renamed" });
        // The update must have been handled before the sweep in Next, or that sweep would find
        // nothing to send.
        await kit.Settled();
        var renamed = await Next("the rename");
        // Starting from the page's own revision shows that the idle sweep above sent nothing and
        // used up no revision.
        Assert.Equal(page.Rev, renamed.From);
        Assert.Equal("renamed", RoomProps.GetString(RoomProps.Normalize(Assert.Single(renamed.Changed).Props), "name"));
        Assert.Empty(renamed.Removed);
        // A room left empty gives its place on the page to one with players.
        hosts[0].Client.Leave();
        await kit.Settled();
        var moved = await Next("the empty room off the page");
        Assert.Equal(renamed.Rev, moved.From);
        // Only the difference is sent: room3 comes in and room0 goes out, while room1 and room2
        // are not repeated.
        Assert.Equal(("room3", "room0"), (Assert.Single(moved.Changed).Name, Assert.Single(moved.Removed)));
        Assert.True(changes.IsEmpty);

        // The room client's list, kept from the changes, is the service's.
        await kit.Until(() => lobby.Client.Rooms.Count == 3 && lobby.Client.Rooms[0].Name == "room1", "the client's list");
        // Compared in order as well as in content, since the client has to put changed rooms in
        // the same places as the service does.
        Assert.Equal((await kit.Server.Rooms.List(RoomKit.Version)).Select(r => r.Name), lobby.Client.Rooms.Select(r => r.Name));
        Assert.Equal("renamed", RoomProps.GetString(lobby.Client.Rooms[0].Props, "name"));
    }

    [Fact]
    public void An_operator_sets_the_limits_on_the_command_line_and_the_rest_keep_their_defaults()
    {
        // The colon separates section and key, so these options land in the limits section that
        // From reads. A limit that is not given must equal the one in a new RoomLimits.
        var config = Microsoft.Extensions.Configuration.CommandLineConfigurationExtensions.AddCommandLine(
            new Microsoft.Extensions.Configuration.ConfigurationBuilder(), new[] { "--limits:MaxRooms=50", "--limits:RelayMessagesPerSecond=40" }).Build();
        var limits = RoomServerOptions.From(config).Limits;
        Assert.Equal((50, 40, new RoomLimits().MaxPlayerTtl), (limits.MaxRooms, limits.RelayMessagesPerSecond, limits.MaxPlayerTtl));
    }
}
