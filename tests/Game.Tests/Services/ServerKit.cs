using Corvath.GameServer;
using Corvath.Services;

namespace Corvath.Game.Tests.Services;

/// <summary>
/// A fresh game (services only) pointed at a local game server on a loopback port. Time is the host's stepped
/// clock: frames advance it by 0.02 s, and the kit awaits real I/O only while the client is waiting on the network.
/// </summary>
public sealed class ServerKit : IAsyncDisposable
{
    // Only a guard against a test that hangs; no timing depends on it.
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    public required LocalGameServer Server { get; init; }
    public required HeadlessHost Host { get; set; }
    public List<TbServer.STATE> States { get; } = new();

    public ServerState State => Server.State;
    public ChannelsHub Channels => Server.Channels;

    /// <summary>Boots the game's services and starts a server; the client is pointed at it before its first frame.</summary>
    public static async Task<ServerKit> StartAsync(GameServerOptions? options = null, bool debug = false)
    {
        var host = TestWorld.BootServices();
        var server = await LocalGameServer.StartAsync(options ?? new GameServerOptions { HashIterations = 1000 });
        var kit = new ServerKit { Server = server, Host = host };
        kit.PointAt(server.Host);
        TbServer.isDebug = debug;
        return kit;
    }

    /// <summary>Points the client at a server ("127.0.0.1:port") and records the states it walks from now on.</summary>
    public void PointAt(string address)
    {
        TbServer.protocol = "http";
        TbServer.wsprotocol = "ws";
        TbServer.host = address;
        States.Clear();
        States.Add(TbServer.state);
        TbServer.StateChanged += s => { if (States[^1] != s) States.Add(s); };
    }

    /// <summary>
    /// Restarts the game on this device: every static back to its default, the preferences read again from the file
    /// as last flushed (the secrets key stays beside it), and the client pointed at the same server.
    /// </summary>
    public void Reboot()
    {
        var file = Prefs.FilePath;
        byte[]? kept = File.Exists(file) ? File.ReadAllBytes(file) : null;
        var keyPath = Path.Combine(Path.GetDirectoryName(file)!, SecretStore.KeyFileName);
        byte[]? key = File.Exists(keyPath) ? File.ReadAllBytes(keyPath) : null;
        bool keyIsFolder = Directory.Exists(keyPath);
        TestWorld.ResetAll();
        if (kept != null) File.WriteAllBytes(Prefs.FilePath, kept);
        if (key != null) File.WriteAllBytes(keyPath, key);
        if (keyIsFolder) Directory.CreateDirectory(keyPath);
        Prefs.Reload();
        Host = new HeadlessHost();
        Corvath.Boot.CreateStartScene(Host.Scene, firstScreen: null);
        PointAt(Server.Host);
    }

    /// <summary>Puts a fake platform in the desktop's place, before the client's first frame.</summary>
    public FakePlatform UsePlatform(FakePlatform platform)
    {
        TbServer.platform = platform;
        TbServer.instance!.googleAPISeverID = FakePlatform.ClientId;
        return platform;
    }

    /// <summary>
    /// Moves to another device: every static back to its default and the game started afresh on the data folder
    /// <paramref name="folder"/> (its own preferences and secrets key), pointed at the same server.
    /// </summary>
    public void SwitchToDevice(string folder)
    {
        TestWorld.ResetAll();
        Directory.CreateDirectory(folder);
        Prefs.UseFile(Path.Combine(folder, Prefs.FileName));
        Prefs.Reload();
        Host = new HeadlessHost();
        Corvath.Boot.CreateStartScene(Host.Scene, firstScreen: null);
        PointAt(Server.Host);
    }

    /// <summary>The accounts list as stored on this device.</summary>
    public static System.Text.Json.Nodes.JsonArray Accounts()
    {
        Assert.True(TbServer.TryReadAccounts(out var list));
        return list;
    }

    /// <summary>Runs frames until the condition holds, awaiting real I/O whenever the client waits on the network.</summary>
    public async Task Until(Func<bool> condition, int maxFrames = 3000, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            await AwaitNetwork();
            Host.RunFrames(1);
        }
        if (!condition()) Assert.Fail("not reached in " + maxFrames + " frames: " + (what ?? "condition") + "; states " + string.Join(", ", States));
    }

    public Task UntilState(TbServer.STATE state, int maxFrames = 3000) => Until(() => TbServer.state == state, maxFrames, state.ToString());

    /// <summary>READY with both channels joined, so that server pushes to either topic reach the client.</summary>
    public Task UntilJoined() =>
        Until(() => TbServer.state == TbServer.STATE.READY && TbServer.gameChannel?.IsJoined == true && TbServer.playerChannel?.IsJoined == true, what: "both channels joined");

    /// <summary>While a request, a connect or a reply is outstanding and nothing has arrived, waits for the network.</summary>
    public async Task AwaitNetwork()
    {
        if (TbServer.PendingNetwork > 0 && TbServer.network.IsEmpty)
            await TbServer.network.WhenPosted().WaitAsync(HangGuard);
    }

    /// <summary>The number of network events so far; <see cref="Arrived"/> waits for more than a mark.</summary>
    public long Mark() => TbServer.network.Posted;

    /// <summary>
    /// Waits (without stepping the clock) until the client has been handed <paramref name="events"/> network events
    /// since the mark: for what the server starts on its own, such as a push or a dropped connection.
    /// </summary>
    public async Task Arrived(long mark, int events = 1)
    {
        while (TbServer.network.Posted < mark + events)
            await TbServer.network.WhenPostedBeyond(TbServer.network.Posted).WaitAsync(HangGuard);
    }

    /// <summary>
    /// Waits (without stepping the clock) until the server holds <paramref name="sockets"/> sockets: a socket the
    /// client closed may still be ending on the server's side when the client is on with the next one.
    /// </summary>
    public async Task UntilServerSockets(int sockets)
    {
        while (true)
        {
            var changed = Channels.WhenConnectedChanges();
            if (Channels.Connected == sockets) return;
            try { await changed.WaitAsync(HangGuard); }
            catch (TimeoutException) { Assert.Fail("the server holds " + Channels.Connected + " sockets, not " + sockets); }
        }
    }

    /// <summary>Steps the clock by whole seconds, delivering whatever arrives meanwhile but never waiting for it.</summary>
    public void Seconds(double seconds) => Host.RunFrames((int)Math.Round(seconds / GameTime.FixedDelta));

    /// <summary>Runs frames until the client has nothing outstanding on the network.</summary>
    public async Task Settle(int maxFrames = 500)
    {
        for (int i = 0; i < maxFrames && TbServer.PendingNetwork > 0; i++)
        {
            await AwaitNetwork();
            Host.RunFrames(1);
        }
    }

    public async ValueTask DisposeAsync()
    {
        TbServer.Reset();
        await Server.DisposeAsync();
    }
}
