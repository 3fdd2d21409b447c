using System.Text.Json;

namespace Corvath.Services;

/// <summary>A message sent on a channel that waits for its reply ("ok", "error") or its time-out ("timeout").</summary>
public sealed class ChannelsPush
{
    readonly List<(string status, Action<JsonElement> hook)> hooks = new();
    internal double deadline;

    internal ChannelsPush(ChannelsChannel channel, string evt, JsonElement? payload)
    {
        Channel = channel;
        Event = evt;
        Payload = payload;
    }

    public ChannelsChannel Channel { get; }
    public string Event { get; }
    internal JsonElement? Payload { get; }
    internal string Ref { get; private set; } = "";

    /// <summary>Calls the hook with the reply's response each time a reply of that status comes (a join's hooks fire on every rejoin too).</summary>
    public ChannelsPush Receive(string status, Action<JsonElement> hook)
    {
        hooks.Add((status, hook));
        return this;
    }

    /// <summary>Sends with a new ref; false when the socket is not connected.</summary>
    internal bool Send()
    {
        var socket = Channel.Socket;
        socket.StopAwaiting(this);
        Ref = socket.MakeRef();
        if (!socket.Send(Channel.Topic, Event, Payload, Ref)) return false;
        deadline = socket.Now + socket.Options.PushTimeoutMs / 1000.0;
        socket.Await(this);
        return true;
    }

    internal void Deliver(string status, JsonElement response)
    {
        for (int i = 0; i < hooks.Count; i++)
            if (hooks[i].status == status) hooks[i].hook(response);
    }
}

/// <summary>
/// One topic on a channels socket. A join that is refused, times out or is errored by the server is tried again
/// every rejoin interval while the socket is connected; a close from the server ("phx_close") ends the channel.
/// </summary>
public sealed class ChannelsChannel
{
    public const string JoinEvent = "phx_join", LeaveEvent = "phx_leave", ReplyEvent = "phx_reply";
    public const string CloseEvent = "phx_close", ErrorEvent = "phx_error";

    enum State { Closed, Joining, Joined, Errored, Leaving }

    readonly List<(string evt, Action<JsonElement> handler)> bindings = new();
    readonly ChannelsPush joinPush;
    State state = State.Closed;
    bool joinWanted;
    double rejoinAt = double.PositiveInfinity;

    internal ChannelsChannel(ChannelsSocket socket, string topic, JsonElement? payload)
    {
        Socket = socket;
        Topic = topic;
        joinPush = new ChannelsPush(this, JoinEvent, payload);
        joinPush.Receive("ok", _ => { state = State.Joined; rejoinAt = double.PositiveInfinity; });
        joinPush.Receive("error", _ => Errored("join refused"));
        joinPush.Receive("timeout", _ => Errored("join timed out"));
    }

    public ChannelsSocket Socket { get; }
    public string Topic { get; }
    public bool IsJoined => state == State.Joined;

    /// <summary>The server closed the channel ("phx_close"). Leaving on purpose does not raise it.</summary>
    public event Action? OnClose;

    /// <summary>Calls the handler with the payload of each server event of that name.</summary>
    public ChannelsChannel On(string evt, Action<JsonElement> handler)
    {
        bindings.Add((evt, handler));
        return this;
    }

    /// <summary>Joins now, or as soon as the socket is connected. Join once; the push's hooks see every reply.</summary>
    public ChannelsPush Join()
    {
        if (joinWanted) return joinPush;
        joinWanted = true;
        // Not connected yet: waits like an errored channel and joins when the socket opens.
        state = Socket.IsConnected && joinPush.Send() ? State.Joining : State.Errored;
        return joinPush;
    }

    /// <summary>Leaves on purpose: no rejoin and no close event.</summary>
    public void Leave()
    {
        joinWanted = false;
        rejoinAt = double.PositiveInfinity;
        Socket.StopAwaiting(joinPush);
        if (state is State.Joined or State.Joining && Socket.IsConnected)
        {
            state = State.Leaving;
            var leave = new ChannelsPush(this, LeaveEvent, null);
            leave.Receive("ok", _ => state = State.Closed);
            leave.Receive("timeout", _ => state = State.Closed);
            leave.Send();
        }
        else state = State.Closed;
        Socket.Forget(this);
    }

    void Errored(string why)
    {
        if (!joinWanted) return;
        state = State.Errored;
        Socket.Log(ChannelsLogLevel.Warn, "channel", Topic + ": " + why);
        rejoinAt = Socket.IsConnected ? Socket.Now + Socket.Options.RejoinIntervalMs / 1000.0 : double.PositiveInfinity;
    }

    internal void Tick(double now)
    {
        if (state != State.Errored || now < rejoinAt || !Socket.IsConnected) return;
        rejoinAt = double.PositiveInfinity;
        state = State.Joining;
        Socket.Log(ChannelsLogLevel.Debug, "channel", Topic + ": rejoining");
        joinPush.Send();
    }

    internal void SocketOpened()
    {
        if (!joinWanted || state != State.Errored) return;
        rejoinAt = double.PositiveInfinity;
        state = State.Joining;
        joinPush.Send();
    }

    internal void SocketDropped()
    {
        if (!joinWanted) return;
        state = State.Errored;
        rejoinAt = double.PositiveInfinity;
    }

    internal void Event(string evt, JsonElement payload)
    {
        if (evt == CloseEvent)
        {
            joinWanted = false;
            state = State.Closed;
            rejoinAt = double.PositiveInfinity;
            Socket.StopAwaiting(joinPush);
            Socket.Forget(this);
            OnClose?.Invoke();
            return;
        }
        if (evt == ErrorEvent)
        {
            Errored("errored by the server");
            return;
        }
        for (int i = 0; i < bindings.Count; i++)
            if (bindings[i].evt == evt) bindings[i].handler(payload);
    }
}
