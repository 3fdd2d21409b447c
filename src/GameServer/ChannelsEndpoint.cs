/*
 * Keeps the live client sockets and relays server events to them by topic. Accept checks the
 * upgrade request, registers a Session and stays in Serve until the socket ends; Serve assembles
 * whole messages and hands them one at a time to Handle, which changes the session's topics and
 * replies. Events travel the other way: the constructor subscribes to ServerState, and Push or
 * PushToPrefix walks the shared session table and sends to sockets that joined. Both directions
 * meet in Send, where a lock per session keeps frames apart.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Corvath.GameServer;

/// <summary>
/// The channels socket at "/socket/websocket?token=…": a token that opens no account is refused with 403 before
/// the upgrade. Clients join "player:" + their own account id (any other is refused) and "game:" + a game id, and
/// send heartbeats; the server pushes events to the joined topics.
/// </summary>
public sealed class ChannelsHub
{
    /// <summary>
    /// Limits a whole message, not one receive: 65,536 bytes pass, one more closes the socket.
    /// </summary>
    const int MaxFrameBytes = 64 * 1024;

    sealed class Session
    {
        public required WebSocket Socket;
        public required string Uid;
        /// <summary>
        /// Used as a set, so the bool means nothing. It is concurrent because pushes read it while
        /// the session's own loop adds and removes topics.
        /// </summary>
        public readonly ConcurrentDictionary<string, bool> Topics = new(StringComparer.Ordinal);
        /// <summary>
        /// A WebSocket allows one outstanding send at a time, and replies and pushes can come from
        /// different threads.
        /// </summary>
        public readonly SemaphoreSlim SendLock = new(1, 1);
    }

    readonly ServerState state;
    readonly ILogger log;
    /// <summary>
    /// Also a set, keyed by reference. Keys returns a snapshot, so sessions may come and go while a
    /// push is awaiting its sends.
    /// </summary>
    readonly ConcurrentDictionary<Session, bool> sessions = new();
    int heartbeats, joins;
    TaskCompletionSource sessionsChanged = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ChannelsHub(ServerState state, ILogger log)
    {
        this.state = state;
        this.log = log;
        // The task is discarded, so whoever changes the settings does not wait for the sends to
        // finish.
        state.RemoteSettingsChanged += () => _ = PushToPrefix("game:", "remote_settings", new JsonObject());
        // This reaches the uploader's own socket too, if it joined; installID in the payload tells
        // which installation made the change.
        state.RecordChanged += (uid, installId) => _ = Push("player:" + uid, "sync", new JsonObject { ["installID"] = installId });
    }

    /// <summary>Refuse every upgrade with this status instead (tests of the client's error path); 0: no fault.</summary>
    public int RefuseStatus { get; set; }
    public int Heartbeats => Volatile.Read(ref heartbeats);
    public int Joins => Volatile.Read(ref joins);
    public int Connected => sessions.Count;
    /// <summary>Completes when a socket is next taken in or ended: take it before reading <see cref="Connected"/>, then await it.</summary>
    public Task WhenConnectedChanges() => Volatile.Read(ref sessionsChanged).Task;
    /// <summary>The close status and reason of the last client that closed its socket.</summary>
    public (int status, string reason)? LastClientClose { get; private set; }

    public void Map(WebApplication app)
    {
        app.Map("/socket/websocket", Accept);
    }

    async Task Accept(HttpContext ctx)
    {
        // Counted before the checks, so refused requests are included.
        state.Requests.AddOrUpdate("socket", 1, (_, n) => n + 1);
        if (!ctx.WebSockets.IsWebSocketRequest) { ctx.Response.StatusCode = StatusCodes.Status400BadRequest; return; }
        if (RefuseStatus != 0) { ctx.Response.StatusCode = RefuseStatus; return; }
        string? uid = state.AccountOfToken(ctx.Request.Query["token"].ToString());
        if (uid == null) { ctx.Response.StatusCode = StatusCodes.Status403Forbidden; return; }
        // Refusals have to come before this line: once the upgrade is accepted, the response
        // status can no longer be set.
        using var socket = await ctx.WebSockets.AcceptWebSocketAsync();
        var session = new Session { Socket = socket, Uid = uid };
        sessions[session] = true;
        // Signalled after the table changes, so a woken waiter that reads Connected sees the new
        // count.
        ConnectedChanged();
        // The request must stay pending while the socket is in use, since returning from the
        // handler ends the connection.
        try { await Serve(session, ctx.RequestAborted); }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException) { }
        finally
        {
            sessions.TryRemove(session, out _);
            ConnectedChanged();
        }
    }

    /// <summary>
    /// The fresh source is swapped in before the old one completes, so a waiter that wakes and asks
    /// again gets a task that is still pending.
    /// </summary>
    void ConnectedChanged() =>
        Interlocked.Exchange(ref sessionsChanged, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();

    async Task Serve(Session s, CancellationToken cancel)
    {
        var buffer = new byte[8 * 1024];
        using var frame = new MemoryStream();
        while (s.Socket.State == WebSocketState.Open)
        {
            var r = await s.Socket.ReceiveAsync(buffer, cancel);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                LastClientClose = ((int)(s.Socket.CloseStatus ?? 0), s.Socket.CloseStatusDescription ?? "");
                await s.Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", cancel);
                return;
            }
            frame.Write(buffer, 0, r.Count);
            // Checked before the end of the message is known, so an endless message is cut off at
            // most one 8 KiB buffer past the limit.
            if (frame.Length > MaxFrameBytes)
            {
                await s.Socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "", cancel);
                return;
            }
            if (!r.EndOfMessage) continue;
            // Decoded only once complete, because a multi-byte character may be split between two
            // receives. GetBuffer can be longer than the data, hence the explicit length.
            string text = Encoding.UTF8.GetString(frame.GetBuffer(), 0, (int)frame.Length);
            frame.SetLength(0);
            await Handle(s, text);
        }
    }

    async Task Handle(Session s, string text)
    {
        string topic, evt, msgRef;
        try
        {
            // A missing or non-string topic or event throws and drops the frame without a reply,
            // leaving the socket open. A missing or non-string ref merely becomes empty.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 16 });
            var root = doc.RootElement;
            topic = root.GetProperty("topic").GetString() ?? "";
            evt = root.GetProperty("event").GetString() ?? "";
            msgRef = root.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() ?? "" : "";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            log.LogWarning("channels: dropped a malformed frame");
            return;
        }
        switch (evt)
        {
            // A heartbeat on another topic falls through to the default case and gets an error
            // reply.
            case "heartbeat" when topic == "phoenix":
                Interlocked.Increment(ref heartbeats);
                await Reply(s, topic, msgRef, "ok", null);
                return;
            case "phx_join":
                // Refused joins count as well.
                Interlocked.Increment(ref joins);
                if (topic == "player:" + s.Uid || IsGameTopic(topic))
                {
                    s.Topics[topic] = true;
                    await Reply(s, topic, msgRef, "ok", null);
                }
                else await Reply(s, topic, msgRef, "error", new JsonObject { ["reason"] = topic.StartsWith("player:", StringComparison.Ordinal) ? "unauthorized" : "unmatched topic" });
                return;
            case "phx_leave":
                // Leaving a topic that was not joined is also answered "ok".
                s.Topics.TryRemove(topic, out _);
                await Reply(s, topic, msgRef, "ok", null);
                return;
            default:
                await Reply(s, topic, msgRef, "error", new JsonObject { ["reason"] = "unmatched topic" });
                return;
        }
    }

    /// <summary>
    /// Only plain digits that fit an int pass: "game:12" does, while "game:", "game:-1" and
    /// "game:2147483648" do not.
    /// </summary>
    static bool IsGameTopic(string topic) =>
        topic.StartsWith("game:", StringComparison.Ordinal) && int.TryParse(topic.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _);

    Task Reply(Session s, string topic, string msgRef, string status, JsonObject? response) =>
        Send(s, new JsonObject
        {
            ["topic"] = topic,
            ["event"] = "phx_reply",
            ["payload"] = new JsonObject { ["status"] = status, ["response"] = response ?? new JsonObject() },
            ["ref"] = msgRef,
        }.ToJsonString());

    static async Task Send(Session s, string text)
    {
        await s.SendLock.WaitAsync();
        try
        {
            // Checked under the lock, as the socket may have closed during the wait. Send failures
            // are swallowed so that one dead socket does not stop a push to the rest.
            if (s.Socket.State == WebSocketState.Open)
                await s.Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException or OperationCanceledException) { }
        finally { s.SendLock.Release(); }
    }

    /// <summary>Sends a server event to every socket that joined the topic; "phx_close" also ends their membership.</summary>
    public async Task Push(string topic, string evt, JsonObject payload)
    {
        // Serialized once for all receivers. This attaches payload to a parent, and a JsonNode can
        // have only one, so callers need a new payload for each call.
        string text = new JsonObject { ["topic"] = topic, ["event"] = evt, ["payload"] = payload, ["ref"] = null }.ToJsonString();
        foreach (var s in sessions.Keys)
        {
            if (!s.Topics.ContainsKey(topic)) continue;
            // Membership ends first, but this socket still gets the closing event below.
            if (evt == "phx_close") s.Topics.TryRemove(topic, out _);
            await Send(s, text);
        }
    }

    async Task PushToPrefix(string prefix, string evt, JsonObject payload)
    {
        // A session in two matching topics gets two frames, each naming its own topic; the payload
        // is cloned because each message needs its own node.
        foreach (var s in sessions.Keys)
            foreach (var topic in s.Topics.Keys)
                if (topic.StartsWith(prefix, StringComparison.Ordinal))
                    await Send(s, new JsonObject { ["topic"] = topic, ["event"] = evt, ["payload"] = payload.DeepClone(), ["ref"] = null }.ToJsonString());
    }

    /// <summary>Sends a raw text frame to every socket (tests send malformed frames with it).</summary>
    public async Task SendRaw(string text)
    {
        foreach (var s in sessions.Keys) await Send(s, text);
    }

    /// <summary>Cuts every connection without a close handshake.</summary>
    public void DropAll()
    {
        // Aborting makes the pending receive in Serve fail, and Accept then removes the session.
        foreach (var s in sessions.Keys) s.Socket.Abort();
    }

    /// <summary>Closes every socket with a close handshake from the server.</summary>
    public async Task CloseAll(WebSocketCloseStatus status, string reason)
    {
        foreach (var s in sessions.Keys)
        {
            // Takes the send lock so the close frame cannot overlap a reply or push. Only the
            // close frame is sent here; the client's answer is read by Serve.
            await s.SendLock.WaitAsync();
            try { await s.Socket.CloseOutputAsync(status, reason, CancellationToken.None); }
            catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException) { }
            finally { s.SendLock.Release(); }
        }
    }
}
