/*
 * Drives the TbServer state machine through whole runs against a local game server and compares
 * the states it passes with the path expected. ServerKit runs frames until a condition holds and
 * collects the states in States, while the server's counts per endpoint show which requests really
 * reached it. Where the server pushes or drops something, a Mark is taken first and Arrived
 * awaited after it, so the client has received it before anything is judged. Waits and back-offs
 * are measured on GameTime.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Corvath.GameServer;
using Corvath.Services;
using Microsoft.Extensions.Logging;
using S = Corvath.Services.TbServer.STATE;

namespace Corvath.Game.Tests.Services;

public class LifecycleTests
{
    [Fact]
    public async Task A_fresh_install_creates_an_account_walks_to_ready_and_a_later_start_logs_straight_in()
    {
        await using var kit = await ServerKit.StartAsync();
        // Blanks, "&", "=", "+" and "%" must survive the query as they are.
        const string name = "Ann & Bo = 1 + 2%";
        kit.Host.RunFrames(1);
        // Has to be set before the account request goes out, because the server stores the name
        // that comes with it, as NameOf shows below.
        Global.myName = name;

        await kit.UntilState(S.READY);

        // ACCOUNT_CREATE and ACCOUNT_WAITING belong to a device without a login; the second start
        // below passes neither.
        Assert.Equal(new[] { S.INIT, S.SOCIAL_AUTH, S.SOCIAL_AUTH_WAIT, S.CREATE_OR_LOGIN, S.ACCOUNT_CREATE, S.ACCOUNT_WAITING, S.SOCKET_CONNECT, S.SOCKET_CONNECTING, S.READY }, kit.States);
        string uid = TbServer.uid;
        Assert.NotEqual("", uid);
        Assert.Equal(name, kit.State.NameOf(uid));
        Assert.Equal(name, Global.myName);
        Assert.Equal(name, Global.getPlayerName(uid));
        Assert.True(kit.State.CheckPassword(uid, TbServer.password));
        Assert.True(Log.Contains("game server: connected"));
        // The password and the token are kept encrypted, the id in plain.
        Assert.Equal(uid, Prefs.GetString(TbServer.UserIdKey, ""));
        Assert.StartsWith("enc1:", Prefs.GetString(TbServer.PasswordKey, ""));
        // Searches the whole preferences file, so a plain copy under some other key would be found
        // too.
        Assert.DoesNotContain(TbServer.password, File.ReadAllText(Prefs.FilePath));
        Assert.DoesNotContain(TbServer.token, File.ReadAllText(Prefs.FilePath));

        // READY saves and syncs the record once: the server now holds this account's copy.
        await kit.Until(() => kit.State.Record(uid).Length > 0, what: "record uploaded");
        // The server keeps the record in its upload form, which has to be decoded before a key can
        // be read.
        Assert.Equal(uid, RecordVault.tempModelFromString(kit.State.Record(uid)).GetValueFromKey("uid", ""));

        // Keeps the stored login but begins a new list of states, so the comparison below covers
        // the second start alone.
        kit.Reboot();
        await kit.UntilState(S.READY);

        Assert.Equal(new[] { S.INIT, S.SOCIAL_AUTH, S.SOCIAL_AUTH_WAIT, S.CREATE_OR_LOGIN, S.SOCKET_CONNECT, S.SOCKET_CONNECTING, S.READY }, kit.States);
        Assert.Equal(uid, TbServer.uid);
        // The server ran through both starts, so its counts cover both: one account was made, and
        // the stored token still opened the socket without a new one being fetched.
        Assert.Equal(1, kit.State.Count("autoregistrations"));
        Assert.Equal(0, kit.State.Count("token"));
    }

    [Fact]
    public async Task A_socket_refused_with_403_fetches_a_new_token_and_connects_with_it()
    {
        await using var kit = await ServerKit.StartAsync();
        await kit.UntilState(S.READY);
        string oldToken = TbServer.token;

        // The socket that is already open stays up, so the stale token shows itself only at the
        // next connect.
        kit.State.ExpireTokens();
        // A phx_close makes the client reconnect at once, with the token that no longer works.
        long mark = kit.Mark();
        await kit.Channels.Push("player:" + TbServer.uid, "phx_close", new JsonObject());
        await kit.Arrived(mark);
        // The close has been received but not yet acted on, so the state is still READY. It is
        // entered by hand as the first element, and the list then holds just this reconnect.
        kit.States.Clear();
        kit.States.Add(TbServer.state);
        // Without the count the condition would hold at once, since the state is READY before the
        // reconnect begins.
        await kit.Until(() => kit.States.Count > 1 && TbServer.state == S.READY, what: "ready again");

        // SOCKET_CONNECT and SOCKET_CONNECTING come twice: the first round is refused with 403,
        // SOCKET_GETTING_TOKEN fetches a token, and the second round succeeds with it.
        Assert.Equal(new[] { S.READY, S.SOCKET_DISCONNECTED, S.SOCKET_CONNECT, S.SOCKET_CONNECTING, S.SOCKET_GETTING_TOKEN, S.SOCKET_CONNECT, S.SOCKET_CONNECTING, S.READY }, kit.States);
        Assert.Equal(1, kit.State.Count("token"));
        Assert.NotEqual(oldToken, TbServer.token);
        // The new token must also be in the store, or the next start would try the dead one again.
        Assert.Equal(TbServer.token, SecretStore.GetString(TbServer.TokenKey));
    }

    [Fact]
    public async Task Other_socket_errors_reconnect_after_a_growing_back_off()
    {
        await using var kit = await ServerKit.StartAsync();
        await kit.UntilState(S.READY);
        int sockets = kit.State.Count("socket");
        var connectTimes = new List<double>();
        // Notes the time of each entry into SOCKET_CONNECT, from which the lengths of the waits
        // are worked out below.
        TbServer.StateChanged += s => { if (s == S.SOCKET_CONNECT) connectTimes.Add(GameTime.RealTimeSinceStartup); };

        // Refused with another status than 403, the upgrade fails again; the wait before each try grows.
        kit.Channels.RefuseStatus = 503;
        long mark = kit.Mark();
        kit.Channels.DropAll();
        await kit.Arrived(mark);
        await kit.Until(() => Log.Contains("trying again"), what: "the error");
        // Taken once the error has been logged, so the first wait is measured from the failure and
        // not from the drop.
        double lost = GameTime.RealTimeSinceStartup;
        await kit.Until(() => connectTimes.Count >= 2, maxFrames: 4000, what: "two reconnects");
        // The second SOCKET_CONNECT only begins a try; its request needs time to reach the server
        // and be counted.
        await kit.Settle();

        double first = connectTimes[0] - lost, second = connectTimes[1] - connectTimes[0];
        // The ranges fit a wait between half and the whole of a limit that doubles, 7.5 to 15 s
        // and then 15 to 30 s, with a little room for the length of frames.
        Assert.InRange(first, 7.5, 15.1);
        Assert.InRange(second, 15, 30.2);
        Assert.Equal(sockets + 2, kit.State.Count("socket"));
        // A 503 says nothing against the token, so none is fetched; the 403 test above shows the
        // other case.
        Assert.Equal(0, kit.State.Count("token"));

        // Zero ends the refusals. The client has to recover by its own next try, and the back-off
        // has grown by now, hence the many frames allowed.
        kit.Channels.RefuseStatus = 0;
        await kit.UntilState(S.READY, maxFrames: 4000);
    }

    [Fact]
    public async Task A_join_refused_on_the_player_channel_leaves_the_token_state_without_fetching_a_token()
    {
        await using var kit = await ServerKit.StartAsync();
        // The stored login is one account, the stored token opens another: the socket opens, the join is refused.
        kit.State.AddAccount("acc-a", "pw-a", "A");
        kit.State.AddAccount("acc-b", "pw-b", "B");
        TbServer.setAccountLogin("acc-a", "pw-a", kit.State.IssueToken("acc-b"));

        // SOCKET_GET_TOKEN is not SOCKET_GETTING_TOKEN: the machine stays in the first, and no
        // token request follows.
        await kit.UntilState(S.SOCKET_GET_TOKEN);
        int joins = kit.Channels.Joins;
        // Runs until 21 s on the game clock, counted from start-up and not from here. One rejoin
        // every 5 s makes about four in that time, and the range below allows one more or less.
        await kit.Until(() => GameTime.RealTimeSinceStartup > 21, maxFrames: 2000);

        Assert.Equal(S.SOCKET_GET_TOKEN, TbServer.state);
        Assert.Equal(0, kit.State.Count("token"));
        // The channel keeps rejoining every 5 s meanwhile.
        Assert.InRange(kit.Channels.Joins - joins, 3, 5);
    }

    [Fact]
    public async Task A_phx_close_reconnects_and_a_malformed_frame_is_dropped_with_one_log_line()
    {
        await using var kit = await ServerKit.StartAsync();
        // Waits for the channel joins and not just for READY, since the settings event below comes
        // over a channel.
        await kit.UntilJoined();
        int sockets = kit.State.Count("socket"), settings = kit.State.Count("remotesettings");

        long mark = kit.Mark();
        // JSON that breaks off after "event", so it cannot be parsed.
        await kit.Channels.SendRaw("{\"topic\":\"game:2\",\"event\":");
        kit.State.SetRemoteSettings(new JsonObject { ["news_en"] = "after" });
        // Two frames are awaited, the broken one and the settings event behind it.
        await kit.Arrived(mark, 2);
        // The settings event makes the client fetch the settings again, so a higher count proves
        // that it went on reading after the bad frame.
        await kit.Until(() => kit.State.Count("remotesettings") > settings, what: "the event after the bad frame");
        Assert.Equal(1, Log.Count("malformed frame"));
        Assert.Equal(S.READY, TbServer.state);
        // The same socket is still in use; a bad frame is no reason to reconnect.
        Assert.Equal(sockets, kit.State.Count("socket"));

        kit.States.Clear();
        kit.States.Add(TbServer.state);
        mark = kit.Mark();
        await kit.Channels.Push("player:" + TbServer.uid, "phx_close", new JsonObject());
        await kit.Arrived(mark);
        await kit.Until(() => kit.States.Count > 1 && TbServer.state == S.READY, what: "ready again");
        Assert.Equal(new[] { S.READY, S.SOCKET_DISCONNECTED, S.SOCKET_CONNECT, S.SOCKET_CONNECTING, S.READY }, kit.States);
        // One close leads to one new socket, not to several tries side by side.
        Assert.Equal(sockets + 1, kit.State.Count("socket"));
        // The server must end up with a single connection, so the old socket may not linger beside
        // the new one.
        await kit.UntilServerSockets(1);
    }

    [Fact]
    public async Task A_failing_server_is_asked_a_few_times_a_minute_not_every_frame()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.State.Faults["autoregistrations"] = new Fault { Status = 500 };

        // Worked out for the range below: with the shortest waits the seventh try comes at 0.5 + 1
        // + 2 + 4 + 8 + 16 = 31.5 s, with the longest at 1 + 2 + 4 + 8 + 16 + 32 = 63 s, which is
        // past the minute.
        await kit.Until(() => GameTime.RealTimeSinceStartup >= 60, maxFrames: 4000);

        // Waits of 0.5-1, 1-2, 2-4, 4-8, 8-16 and 16-32 s: six or seven tries in a minute.
        Assert.InRange(kit.State.Count("autoregistrations"), 6, 7);
        // The failures do not move the machine on; it retries from within this state and recovers
        // once the fault is gone.
        Assert.Equal(S.ACCOUNT_WAITING, TbServer.state);

        kit.State.Faults.Clear();
        await kit.UntilState(S.READY, maxFrames: 4000);
    }

    [Fact]
    public async Task An_offline_game_never_calls_out()
    {
        var host = TestWorld.BootServices();
        // Static counts that other tests may have raised, so they are compared with their values
        // from here and not with zero.
        long requests = GameServerApi.RequestsSent, sockets = HttpWebsocketFactory.Built;
        // With a login present, the silence below cannot be put down to a missing account.
        TbServer.SetAccount("u1", "secret-pass");
        bool? outcome = null;
        (bool, string)? deleted = null;

        host.Run(3000);
        Global.saveRecord(true, false, ok => outcome = ok);
        TbServer.syncRecord(TbServer.SYNC, "u1", "secret-pass", true, false, ok => outcome = ok);
        TbServer.DeleteAccount("u1", "secret-pass", (ok, message) => deleted = (ok, message));
        host.Run(10);

        Assert.Equal(requests, GameServerApi.RequestsSent);
        Assert.Equal(sockets, HttpWebsocketFactory.Built);
        Assert.Equal(S.INIT, TbServer.state);
        // Assert.False also fails on null, so this proves that a callback did come, with false; an
        // offline call must not leave its caller waiting.
        Assert.False(outcome);
        Assert.Equal((false, ""), deleted);
        Assert.Equal("", TbServer.getRemoteSetting("news_en", ""));
    }

    /// <summary>
    /// Collects the server's log lines for the search at the end of the test below. The queue is a
    /// concurrent one because the server can log from several threads while the test runs.
    /// </summary>
    sealed class CapturedLogs : ILoggerProvider
    {
        public readonly ConcurrentQueue<string> Lines = new();
        public ILogger CreateLogger(string category) => new Logger(this, category);
        public void Dispose() { }

        sealed class Logger(CapturedLogs owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            /// <summary>
            /// Enabled for each level, so that debug and trace lines are caught as well.
            /// </summary>
            public bool IsEnabled(LogLevel level) => true;
            /// <summary>
            /// The exception's full text is appended, since a secret could sit in its message as
            /// well as in the line itself.
            /// </summary>
            public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
                owner.Lines.Enqueue(category + ": " + format(state, e) + (e == null ? "" : " " + e));
        }
    }

    [Fact]
    public async Task No_log_line_of_a_whole_run_holds_the_password_or_a_token()
    {
        var serverLogs = new CapturedLogs();
        var host = TestWorld.BootServices();
        var server = await LocalGameServer.StartAsync(new GameServerOptions { HashIterations = 1000 }, serverLogs);
        // Put together by hand instead of through StartAsync, so that the server can be given the
        // log collector; PointAt then directs the client to it.
        await using var kit = new ServerKit { Server = server, Host = host };
        kit.PointAt(server.Host);
        TbServer.isDebug = true;
        var secrets = new HashSet<string>();
        // The token changes during the run, so the current one is noted at each state change. The
        // set keeps each different value once.
        TbServer.StateChanged += _ => { if (TbServer.token.Length > 0) secrets.Add(TbServer.token); };

        // Create, connect, sync; an expired token; a broken connection; a refused sync; a deletion.
        await kit.UntilState(S.READY);
        await kit.Until(() => kit.State.Record(TbServer.uid).Length > 0, what: "record uploaded");
        kit.State.ExpireTokens();
        long mark = kit.Mark();
        // The expired token does not matter to the open connection. Dropping it forces a
        // reconnect, which is refused and brings in a second token.
        kit.Channels.DropAll();
        await kit.Arrived(mark);
        // READY may still stand from before the drop; having passed SOCKET_GETTING_TOKEN shows
        // that this is the later one.
        await kit.Until(() => kit.States.Contains(S.SOCKET_GETTING_TOKEN) && TbServer.state == S.READY, maxFrames: 4000, what: "new token");
        bool? synced = null, deleted = null;
        // The wrong password contains the right one, so a log line quoting the refused value would
        // be caught by the search below.
        TbServer.syncRecord(TbServer.SYNC, TbServer.uid, "wrong-" + TbServer.password, true, false, ok => synced = ok);
        await kit.Until(() => synced != null);
        string uid = TbServer.uid, password = TbServer.password;
        // Noted before the deletion, after which TbServer need not hold them any more.
        secrets.Add(password);
        secrets.Add(TbServer.token);
        TbServer.DeleteAccount(uid, password, (ok, _) => deleted = ok);
        await kit.Until(() => deleted != null);

        Assert.False(synced);
        Assert.True(deleted);
        // The password and two different tokens make three. Together with the next check it keeps
        // the loop from passing with nothing to search for or in.
        Assert.True(secrets.Count >= 3);
        Assert.NotEmpty(serverLogs.Lines);
        foreach (var line in Log.Captured.Concat(serverLogs.Lines))
            foreach (var secret in secrets)
                Assert.DoesNotContain(secret, line);
    }

    [Fact]
    public async Task Coming_back_to_the_window_while_not_ready_saves_and_syncs_on_the_first_ready_frame()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.Host.RunFrames(1);
        // Takes away the save that READY makes by itself, so the one sync counted below must come
        // from the focus.
        TbServer.doSaveRecord = false;
        Assert.NotEqual(S.READY, TbServer.state);
        kit.Host.Scene.SendApplicationFocus(false);
        kit.Host.Scene.SendApplicationFocus(true);
        await kit.UntilState(S.READY);
        await kit.Until(() => kit.State.Count("sync") == 1, what: "the save after the focus came back");

        // Losing the focus saves nothing; gaining it again does, at once while ready.
        kit.Host.Scene.SendApplicationFocus(false);
        // Gives a save that was wrongly started by losing the focus the time to reach the server
        // and be counted.
        kit.Seconds(1);
        await kit.Settle();
        Assert.Equal(1, kit.State.Count("sync"));
        kit.Host.Scene.SendApplicationFocus(true);
        await kit.Until(() => kit.State.Count("sync") == 2, what: "the save after the second focus");
    }
}
