using Corvath.Transport;
using Microsoft.AspNetCore.SignalR;

namespace Corvath.RoomServer;

/// <summary>One connection as the service knows it. Invocations of one connection run one at a time, so it needs no lock.</summary>
public sealed class Session
{
    public required string ConnectionId { get; init; }
    public required string User { get; init; }
    public required string Version { get; init; }
    public string Name { get; set; } = "";
    /// <summary>The room this connection sits in; none while in the lobby.</summary>
    public string? Room { get; set; }
    public int Actor { get; set; }
    public string Group => RoomService.GroupOf(Room ?? "");
    /// <summary>How much this connection may ask; made with the session, ended with it.</summary>
    public required SessionLimits Limits { get; init; }
    /// <summary>The rooms this connection made (some may be gone since).</summary>
    public List<string> Made { get; } = new();
}

/// <summary>The room service's hub: every request of a client lands here and goes on to <see cref="RoomService"/>.</summary>
public sealed class RoomHub(RoomService rooms) : Hub
{
    const string SessionKey = "session";

    Session S => (Session)Context.Items[SessionKey]!;

    public override async Task OnConnectedAsync() => Context.Items[SessionKey] = await rooms.Open(Context);

    public override Task OnDisconnectedAsync(Exception? exception) =>
        Context.Items.TryGetValue(SessionKey, out var s) ? rooms.Closed((Session)s!) : Task.CompletedTask;

    public Task<int> CreateRoom(string name, RoomOptions options, Dictionary<string, object?>? props, string? password) =>
        rooms.Create(S, name, options, props, password);

    public Task<int> JoinRoom(string name, string? password) => rooms.Join(S, name, password);

    public Task<int> Rejoin(string name) => rooms.Rejoin(S, name);

    public Task<int> LeaveRoom() => rooms.Leave(S);

    /// <summary>The room's revision with the change in it, or minus the error.</summary>
    public Task<long> UpdateRoom(bool? open, bool? visible, Dictionary<string, object?>? props) => rooms.Update(S, open, visible, props);

    public Task<int> SetMaster(int actor) => rooms.SetMaster(S, actor);

    public int SetName(string? name)
    {
        var s = S;
        if (!rooms.MayRequest(s)) return (int)RoomError.TooManyRequests;
        s.Name = RoomService.CleanName(name);
        return (int)RoomError.None;
    }

    public Task<LobbyPage> LobbyList() => rooms.Page(S);

    public Task Relay(byte target, byte channel, byte[]? data)
    {
        var s = S;
        if (s.Room == null || data == null || data.Length > RoomProtocol.MaxMessageBytes || channel >= RoomProtocol.Channels) return Task.CompletedTask;
        if (!rooms.MayRelay(s, data.Length)) return Task.CompletedTask;
        switch ((Target)target)
        {
            case Target.All:
            case Target.Others:
                // The sender runs its own handler for "all" itself; the service never echoes. The message is handed
                // to the group before this returns, in order behind the sender's earlier ones, but not waited on:
                // the sender's next message need not wait for the backplane's answer (or a slow receiver) first.
                rooms.Relayed(Clients.OthersInGroup(s.Group).SendAsync(RoomProtocol.Message, s.Actor, channel, data), s);
                return Task.CompletedTask;
            case Target.Master:
                return rooms.ToMaster(s, channel, data);
            default:
                return Task.CompletedTask;
        }
    }

    public void Ping() { }
}
