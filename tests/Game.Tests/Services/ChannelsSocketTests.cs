/*
 * Drives ChannelsSocket through its protocol without a network or real time. Rig builds the socket
 * with a FakeFactory, which hands out a FakeSocket that records what is sent and lets a test play
 * the server, and with a clock that moves only in Advance. Heartbeats, join retries and timeouts
 * therefore happen only while a test advances the rig. Tests read the sent frames back, answer
 * them by their ref, and check which events, closes and errors come out.
 */
using System.Text.Json;
using Corvath.Services;

namespace Corvath.Game.Tests.Services;

/// <summary>The channels protocol over a scripted websocket and a clock stepped by hand.</summary>
public class ChannelsSocketTests
{
    /// <summary>
    /// Plays both ends of the connection: the IWebsocket methods only record what the client did,
    /// while Open and Receive call the config's callbacks as a server's actions would.
    /// </summary>
    sealed class FakeSocket(WebsocketConfig config) : IWebsocket
    {
        public readonly Uri Address = config.Address;
        public readonly List<string> Sent = new();
        public ushort? ClosedWith;
        public bool Closed, Connecting;
        public void Connect() => Connecting = true;
        public void Send(string message) => Sent.Add(message);
        /// <summary>
        /// Raises no callback, so a close that shows up in Rig.Closes comes from ChannelsSocket
        /// itself and not from this fake.
        /// </summary>
        public void Close(ushort? code = null, string? reason = null) { Closed = true; ClosedWith = code; }
        public void Open() => config.OnOpen(this);
        public void Receive(string text) => config.OnMessage(this, text);

        /// <summary>
        /// Parses all sent frames anew on each call and keeps their order, so index 0 is the oldest
        /// frame of that event and a later call sees newer ones.
        /// </summary>
        public List<JsonElement> SentOf(string evt) => Sent.Select(s => JsonDocument.Parse(s).RootElement).Where(e => e.GetProperty("event").GetString() == evt).ToList();

        /// <summary>
        /// The ref must be the one of the frame being answered, since replies are matched by it.
        /// Arguments are pasted in unescaped, so they must not contain quotes or backslashes.
        /// </summary>
        public void Reply(string topic, string msgRef, string status) =>
            Receive("{\"topic\":\"" + topic + "\",\"event\":\"phx_reply\",\"payload\":{\"status\":\"" + status + "\",\"response\":{}},\"ref\":\"" + msgRef + "\"}");
    }

    sealed class FakeFactory : IWebsocketFactory
    {
        public FakeSocket? Last;
        /// <summary>
        /// Keeps only the newest websocket; if the client built another, Rig.Ws would point to that
        /// one from then on.
        /// </summary>
        public IWebsocket Build(WebsocketConfig config) => Last = new FakeSocket(config);
    }

    sealed class Rig
    {
        public double Now;
        public readonly FakeFactory Factory = new();
        public readonly ChannelsSocket Socket;
        public readonly List<string> Closes = new();
        public FakeSocket Ws => Factory.Last!;

        public Rig(bool open = true)
        {
            // Comes before the socket is built because tests count lines in the shared Log and
            // need it to start empty.
            TestWorld.ResetAll();
            Socket = new ChannelsSocket("ws://127.0.0.1:1/socket", new[] { new KeyValuePair<string, string>("token", "t") }, new ChannelsOptions
            {
                Factory = Factory,
                Logger = new TbServer.BasicLogger(),
                Clock = () => Now,
            });
            Socket.OnClose += (code, reason) => Closes.Add(reason);
            // Connect must build the websocket before it returns, because Ws.Open() uses it right
            // away.
            Socket.Connect();
            if (open) Ws.Open();
        }

        /// <summary>
        /// Moves the clock in steps of 0.02 s and ticks after each one, so timers fire near their
        /// due time instead of after one large jump. The small tolerance absorbs rounding in the
        /// sum: 0.2 s gives ten steps and not an eleventh.
        /// </summary>
        public void Advance(double seconds)
        {
            // Steps of a frame, as the game ticks it.
            for (double t = 0; t < seconds - 1e-9; t += 0.02)
            {
                Now += 0.02;
                Socket.Tick();
            }
        }

        /// <summary>
        /// Answers only the heartbeats sent since the last call by skipping those already counted,
        /// so none gets a second reply.
        /// </summary>
        public void AnswerHeartbeats()
        {
            foreach (var h in Ws.SentOf("heartbeat").Skip(answered)) Ws.Reply("phoenix", h.GetProperty("ref").GetString()!, "ok");
            answered = Ws.SentOf("heartbeat").Count;
        }
        /// <summary>
        /// Number of heartbeats answered so far, and so the index of the first one still open.
        /// </summary>
        int answered;
    }

    [Fact]
    public void Heartbeats_go_every_30_seconds_of_the_given_clock_and_an_unanswered_one_closes_the_socket()
    {
        var rig = new Rig();
        Assert.Equal("ws://127.0.0.1:1/socket/websocket?token=t", rig.Ws.Address.ToString());
        // Running total: none at 29.9 s, the first by 30.1, still one at 59.9, the second by 60.1
        // and the third by 90.1. The first two are answered, so no close is raised up to there.
        rig.Advance(29.9);
        Assert.Empty(rig.Ws.SentOf("heartbeat"));
        rig.Advance(0.2);
        Assert.Single(rig.Ws.SentOf("heartbeat"));
        rig.AnswerHeartbeats();
        rig.Advance(29.8);
        Assert.Single(rig.Ws.SentOf("heartbeat"));
        rig.Advance(0.2);
        rig.AnswerHeartbeats();
        rig.Advance(30);
        Assert.Equal(3, rig.Ws.SentOf("heartbeat").Count);
        Assert.Equal("phoenix", rig.Ws.SentOf("heartbeat")[0].GetProperty("topic").GetString());
        Assert.Empty(rig.Closes);

        // The third is never answered: at the fourth the connection counts as dead.
        rig.Advance(30);
        Assert.Equal(new[] { "heartbeat timeout" }, rig.Closes);
        Assert.True(rig.Ws.Closed);
        Assert.False(rig.Socket.IsConnected);
    }

    [Fact]
    public void A_websocket_not_open_after_8_seconds_of_the_given_clock_is_closed_with_one_error()
    {
        var rig = new Rig(open: false);
        var errors = new List<string>();
        rig.Socket.OnError += errors.Add;
        // The limit lies between the two checks: still connecting at 7.9 s, given up by 8.1 s with
        // one error and the websocket closed.
        rig.Advance(7.9);
        Assert.True(rig.Socket.IsConnecting);
        Assert.False(rig.Ws.Closed);
        rig.Advance(0.2);
        Assert.Equal(new[] { "WebSocketException: the connection did not open within 8 s" }, errors);
        Assert.True(rig.Ws.Closed);
        Assert.False(rig.Socket.IsConnecting);
        // Opening late changes nothing: that websocket was given up.
        rig.Ws.Open();
        rig.Advance(1);
        Assert.False(rig.Socket.IsConnected);
        Assert.Single(errors);
    }

    [Fact]
    public void A_refused_or_unanswered_join_is_tried_again_every_5_seconds_until_it_is_taken()
    {
        var rig = new Rig();
        var replies = new List<string>();
        var ch = rig.Socket.Channel("player:u1");
        ch.Join().Receive("ok", _ => replies.Add("ok")).Receive("error", _ => replies.Add("error"));
        // A function and not a stored list, because each check needs the joins sent up to that
        // moment.
        var joins = () => rig.Ws.SentOf("phx_join");
        Assert.Single(joins());

        // The refusal comes at time 0, so the second join is due at 5 s: absent at 4.9, present by
        // 5.1. It carries a new ref, which lets replies to different attempts be told apart.
        rig.Ws.Reply("player:u1", joins()[0].GetProperty("ref").GetString()!, "error");
        rig.Advance(4.9);
        Assert.Single(joins());
        rig.Advance(0.2);
        Assert.Equal(2, joins().Count);
        Assert.NotEqual(joins()[0].GetProperty("ref").GetString(), joins()[1].GetProperty("ref").GetString());

        // No reply: the push times out after 10 s, then the rejoin comes 5 s later.
        rig.AnswerHeartbeats();
        // The second join went out at about 5 s, so its push times out at about 15 s and the third
        // join follows at about 20 s. The clock reads 15.0 after this step and 20.2 after the
        // next.
        rig.Advance(9.9);
        Assert.Equal(2, joins().Count);
        rig.AnswerHeartbeats();
        rig.Advance(5.2);
        Assert.Equal(3, joins().Count);

        // A reply to an old ref is not this join's.
        rig.Ws.Reply("player:u1", joins()[1].GetProperty("ref").GetString()!, "ok");
        Assert.False(ch.IsJoined);
        rig.Ws.Reply("player:u1", joins()[2].GetProperty("ref").GetString()!, "ok");
        Assert.True(ch.IsJoined);
        // The handlers were attached once, to the first join, and still receive the answer to the
        // third. The unanswered attempt and the stale reply add nothing.
        Assert.Equal(new[] { "error", "ok" }, replies);
        rig.AnswerHeartbeats();
        rig.Advance(20);
        // Twenty more seconds cover several retry intervals, so a retry timer left running after
        // the join was accepted would show up here.
        Assert.Equal(3, joins().Count);
    }

    [Fact]
    public void Server_events_reach_their_bindings_and_phx_close_ends_the_channel()
    {
        var rig = new Rig();
        var seen = new List<string>();
        bool closed = false;
        var ch = rig.Socket.Channel("player:u1").On("sync", p => seen.Add(p.GetProperty("installID").GetRawText()));
        ch.OnClose += () => closed = true;
        ch.Join();
        rig.Ws.Reply("player:u1", rig.Ws.SentOf("phx_join")[0].GetProperty("ref").GetString()!, "ok");

        rig.Ws.Receive("{\"topic\":\"player:u1\",\"event\":\"sync\",\"payload\":{\"installID\":42},\"ref\":null}");
        // Has another topic, so the binding of player:u1 must not see its 7.
        rig.Ws.Receive("{\"topic\":\"player:u2\",\"event\":\"sync\",\"payload\":{\"installID\":7},\"ref\":null}");
        rig.Ws.Receive("{\"topic\":\"player:u1\",\"event\":\"phx_close\",\"payload\":{},\"ref\":null}");
        rig.AnswerHeartbeats();
        // Well past the 5 s retry interval: a channel closed by the server must not join again, so
        // only the first join is ever sent.
        rig.Advance(20);

        Assert.Equal(new[] { "42" }, seen);
        Assert.True(closed);
        Assert.Single(rig.Ws.SentOf("phx_join"));
        // Only joins, leaves and heartbeats are ever sent.
        Assert.All(rig.Ws.Sent, s => Assert.Contains(JsonDocument.Parse(s).RootElement.GetProperty("event").GetString(), new[] { "phx_join", "phx_leave", "heartbeat" }));
    }

    /// <summary>
    /// The rows are, in order: no JSON at all, an array as the frame, a missing topic, a payload
    /// that is not an object, a numeric ref and a duplicate member.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[\"player:u1\",\"sync\",{},null]")]
    [InlineData("{\"event\":\"sync\",\"payload\":{},\"ref\":null}")]
    [InlineData("{\"topic\":\"player:u1\",\"event\":\"sync\",\"payload\":[],\"ref\":null}")]
    [InlineData("{\"topic\":\"player:u1\",\"event\":\"sync\",\"payload\":{},\"ref\":7}")]
    [InlineData("{\"topic\":\"player:u1\",\"event\":\"sync\",\"event\":\"x\",\"payload\":{},\"ref\":null}")]
    public void A_malformed_frame_is_dropped_with_one_log_line(string frame)
    {
        var rig = new Rig();
        int seen = 0;
        // The join is never answered here, yet the valid frame still reaches the binding, so
        // delivery does not wait for the reply.
        rig.Socket.Channel("player:u1").On("sync", _ => seen++).Join();

        rig.Ws.Receive(frame);
        // A valid frame after the bad one shows that the connection survives: the counter reaches
        // 1 from this frame alone.
        rig.Ws.Receive("{\"topic\":\"player:u1\",\"event\":\"sync\",\"payload\":{},\"ref\":null}");

        Assert.Equal(1, Log.Count("malformed frame"));
        Assert.Equal(1, seen);
        Assert.True(rig.Socket.IsConnected);
    }

    [Fact]
    public void A_disconnect_on_purpose_raises_no_close_and_the_logger_is_quiet_outside_diagnostic_mode()
    {
        var rig = new Rig();
        var logger = new TbServer.BasicLogger();
        // Logged while isDebug is still off, so even an error is dropped. With it on, the warning
        // is dropped too and only the later error is captured.
        logger.Log(ChannelsLogLevel.Error, "socket", "boom");
        TbServer.isDebug = true;
        logger.Log(ChannelsLogLevel.Warn, "socket", "quiet");
        logger.Log(ChannelsLogLevel.Error, "socket", "loud");

        // The code is passed on to the websocket, but OnClose stays silent because the caller
        // asked for this close.
        rig.Socket.Disconnect(1000, "bye");

        Assert.Equal(new[] { "Log Level: Error Source: socket Message: loud" }, Log.Captured);
        Assert.Empty(rig.Closes);
        Assert.True(rig.Ws.Closed);
        Assert.Equal((ushort)1000, rig.Ws.ClosedWith);
        Assert.Equal("", HttpWebsocketAdapter.ErrorText(null));
    }
}
