using System.Text;
using System.Text.Json;

namespace Corvath.Services;

public enum ChannelsLogLevel { Trace = 0, Debug = 1, Info = 2, Warn = 3, Error = 4 }

/// <summary>Where the channels socket reports what it does.</summary>
public interface IChannelsLogger
{
    void Log(ChannelsLogLevel level, string source, string message);
}

/// <summary>Settings of a channels socket; the times are milliseconds of the clock it is given.</summary>
public sealed class ChannelsOptions
{
    public required IWebsocketFactory Factory { get; init; }
    public required IChannelsLogger Logger { get; init; }
    /// <summary>Seconds; real time in the game, a stepped clock in tests.</summary>
    public required Func<double> Clock { get; init; }
    public int HeartbeatIntervalMs { get; init; } = 30000;
    /// <summary>A websocket not open by then is given up, on the clock above.</summary>
    public int ConnectTimeoutMs { get; init; } = 8000;
    public int PushTimeoutMs { get; init; } = 10000;
    public int RejoinIntervalMs { get; init; } = 5000;
}

/// <summary>
/// A client of the channels protocol (JSON objects of "topic", "event", "payload" and "ref") over one websocket:
/// channels joined by topic, replies matched to pushes by ref, heartbeats, push time-outs and the rejoin of channels
/// that were refused or errored. Everything runs on the main thread: the websocket's events arrive there and
/// <see cref="Tick"/> runs the timers once per frame. It never reconnects by itself: its owner decides when.
/// </summary>
public sealed class ChannelsSocket
{
    public const string HeartbeatTopic = "phoenix";

    readonly ChannelsOptions options;
    readonly Uri address;
    readonly string endpointForLog;
    readonly List<ChannelsChannel> channels = new();
    readonly List<ChannelsPush> waiting = new();
    readonly List<ChannelsPush> expired = new();
    IWebsocket? conn;
    long nextRef;
    string? pendingHeartbeat;
    double nextHeartbeat, connectDeadline;

    public event Action? OnOpen;
    public event Action<ushort, string>? OnClose;
    public event Action<string>? OnError;
    public event Action<string>? OnMessage;

    /// <summary>A socket for "{endpoint}/websocket" with the parameters in the query (they are never logged).</summary>
    public ChannelsSocket(string endpoint, IReadOnlyList<KeyValuePair<string, string>> parameters, ChannelsOptions options)
    {
        this.options = options;
        endpointForLog = endpoint + "/websocket";
        var sb = new StringBuilder(endpointForLog);
        for (int i = 0; i < parameters.Count; i++)
            sb.Append(i == 0 ? '?' : '&').Append(Uri.EscapeDataString(parameters[i].Key)).Append('=').Append(Uri.EscapeDataString(parameters[i].Value ?? ""));
        address = new Uri(sb.ToString());
    }

    public bool IsConnected { get; private set; }
    public bool IsConnecting => conn != null && !IsConnected;
    internal ChannelsOptions Options => options;
    internal double Now => options.Clock();

    /// <summary>Pushes waiting for their reply (tests await real I/O while there are some).</summary>
    public int AwaitingReplies => waiting.Count + (pendingHeartbeat != null ? 1 : 0);

    public void Connect()
    {
        if (conn != null) return;
        Log(ChannelsLogLevel.Debug, "socket", "connecting to " + endpointForLog);
        IWebsocket? built = null;
        built = options.Factory.Build(new WebsocketConfig
        {
            Address = address,
            OnOpen = ws => { if (ws == conn) Opened(); },
            OnClose = (ws, code, reason) => { if (ws == conn) Closed(code, reason); },
            OnError = (ws, text) => { if (ws == conn) Errored(text); },
            OnMessage = (ws, text) => { if (ws == conn) Received(text); },
        });
        conn = built;
        connectDeadline = Now + options.ConnectTimeoutMs / 1000.0;
        built.Connect();
    }

    /// <summary>Closes on purpose: no close event follows, and nothing reconnects.</summary>
    public void Disconnect(ushort? code = null, string? reason = null)
    {
        var old = conn;
        conn = null;
        if (old == null) return;
        Dropped();
        old.Close(code, reason);
    }

    /// <summary>The channel of a topic (one per topic and socket).</summary>
    public ChannelsChannel Channel(string topic, JsonElement? payload = null)
    {
        // Channels that were left or closed are forgotten, so a topic maps to its one live channel.
        foreach (var c in channels) if (c.Topic == topic) return c;
        var ch = new ChannelsChannel(this, topic, payload);
        channels.Add(ch);
        return ch;
    }

    internal void Forget(ChannelsChannel ch) => channels.Remove(ch);

    /// <summary>Main thread, once per frame: heartbeats, push time-outs and rejoins.</summary>
    public void Tick()
    {
        double now = Now;
        if (IsConnecting && now >= connectDeadline)
        {
            var old = conn;
            Errored("WebSocketException: the connection did not open within " + (options.ConnectTimeoutMs / 1000.0).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
            old?.Close();
            return;
        }
        if (IsConnected && now >= nextHeartbeat) Heartbeat(now);
        if (waiting.Count > 0)
        {
            expired.Clear();
            foreach (var p in waiting) if (now >= p.deadline) expired.Add(p);
            foreach (var p in expired)
            {
                waiting.Remove(p);
                p.Deliver("timeout", default);
            }
            expired.Clear();
        }
        for (int i = 0; i < channels.Count; i++) channels[i].Tick(now);
    }

    void Heartbeat(double now)
    {
        nextHeartbeat = now + options.HeartbeatIntervalMs / 1000.0;
        if (pendingHeartbeat != null)
        {
            // The last one was never answered: the connection is dead even if the transport has not noticed.
            Log(ChannelsLogLevel.Warn, "socket", "heartbeat timeout");
            var old = conn;
            conn = null;
            Dropped();
            old?.Close(1000, "heartbeat timeout");
            OnClose?.Invoke(1000, "heartbeat timeout");
            return;
        }
        pendingHeartbeat = MakeRef();
        Send(HeartbeatTopic, "heartbeat", null, pendingHeartbeat);
    }

    internal string MakeRef() => (++nextRef).ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal bool Send(string topic, string evt, JsonElement? payload, string? msgRef)
    {
        if (!IsConnected || conn == null) return false;
        conn.Send(Encode(topic, evt, payload, msgRef));
        return true;
    }

    internal static string Encode(string topic, string evt, JsonElement? payload, string? msgRef)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("topic", topic);
            w.WriteString("event", evt);
            w.WritePropertyName("payload");
            if (payload is { ValueKind: JsonValueKind.Object } p) p.WriteTo(w);
            else { w.WriteStartObject(); w.WriteEndObject(); }
            if (msgRef != null) w.WriteString("ref", msgRef);
            else w.WriteNull("ref");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    internal void Await(ChannelsPush push) => waiting.Add(push);
    internal void StopAwaiting(ChannelsPush push) => waiting.Remove(push);

    void Opened()
    {
        IsConnected = true;
        pendingHeartbeat = null;
        nextHeartbeat = Now + options.HeartbeatIntervalMs / 1000.0;
        Log(ChannelsLogLevel.Debug, "socket", "connected to " + endpointForLog);
        OnOpen?.Invoke();
        for (int i = 0; i < channels.Count; i++) channels[i].SocketOpened();
    }

    void Closed(ushort code, string reason)
    {
        conn = null;
        Dropped();
        Log(ChannelsLogLevel.Debug, "socket", "closed " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + reason);
        OnClose?.Invoke(code, reason);
    }

    void Errored(string text)
    {
        conn = null;
        Dropped();
        Log(ChannelsLogLevel.Error, "socket", text);
        OnError?.Invoke(text);
    }

    // The connection is gone: replies will not come, and every channel waits for the next connection.
    void Dropped()
    {
        IsConnected = false;
        pendingHeartbeat = null;
        waiting.Clear();
        for (int i = 0; i < channels.Count; i++) channels[i].SocketDropped();
    }

    void Received(string text)
    {
        if (!TryDecode(text, out var topic, out var evt, out var payload, out var msgRef))
        {
            global::Corvath.Engine.Log.Dev("channels: dropped a malformed frame (" + text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters)");
            return;
        }
        OnMessage?.Invoke(text);
        if (evt == ChannelsChannel.ReplyEvent && msgRef != null)
        {
            if (msgRef == pendingHeartbeat && topic == HeartbeatTopic) { pendingHeartbeat = null; return; }
            for (int i = 0; i < waiting.Count; i++)
            {
                var p = waiting[i];
                if (p.Ref != msgRef || p.Channel.Topic != topic) continue;
                waiting.RemoveAt(i);
                p.Deliver(ServerJson.Text(payload, "status"), ServerJson.TryGet(payload, "response", out var response) ? response : default);
                return;
            }
            return;
        }
        foreach (var ch in channels)
        {
            if (ch.Topic != topic) continue;
            ch.Event(evt, payload);
            return;
        }
    }

    /// <summary>One frame of the protocol; false for anything that is not exactly that.</summary>
    internal static bool TryDecode(string text, out string topic, out string evt, out JsonElement payload, out string? msgRef)
    {
        topic = evt = "";
        payload = default;
        msgRef = null;
        if (!ServerJson.TryParseObject(text, out var root, out _)) return false;
        if (!root.TryGetProperty("topic", out var t) || t.ValueKind != JsonValueKind.String) return false;
        if (!root.TryGetProperty("event", out var e) || e.ValueKind != JsonValueKind.String) return false;
        if (!root.TryGetProperty("payload", out var p) || p.ValueKind != JsonValueKind.Object) return false;
        if (root.TryGetProperty("ref", out var r))
        {
            if (r.ValueKind == JsonValueKind.String) msgRef = r.GetString();
            else if (r.ValueKind != JsonValueKind.Null) return false;
        }
        topic = t.GetString() ?? "";
        evt = e.GetString() ?? "";
        payload = p;
        return topic.Length > 0 && evt.Length > 0;
    }

    internal void Log(ChannelsLogLevel level, string source, string message) => options.Logger.Log(level, source, message);
}
