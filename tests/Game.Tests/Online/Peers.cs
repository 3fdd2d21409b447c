using System.Reflection;
using System.Runtime.Loader;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

/// <summary>
/// A load context holding one peer's copy of the game and engine, so each peer has statics of its own.
/// Everything else (the framework and the room-link types) comes from the default context, which makes
/// the link one type for every peer.
/// </summary>
sealed class PeerContext : AssemblyLoadContext
{
    static readonly string[] own = { "Corvath", "Corvath.Engine", "Raylib-cs" };

    public PeerContext(string name) : base(name, isCollectible: true) { }

    protected override Assembly? Load(AssemblyName name)
    {
        if (Array.IndexOf(own, name.Name) < 0) return null;
        return LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"));
    }
}

/// <summary>One peer: its own game in its own load context, driven through the game's peer harness.</summary>
public sealed class Peer : IDisposable
{
    readonly PeerContext context;
    readonly Type api;
    readonly Action<int> step;

    public Peer(string name, IRoomLink link)
    {
        Link = link;
        context = new PeerContext(name);
        var game = context.LoadFromAssemblyName(new AssemblyName("Corvath"));
        api = game.GetType("Corvath.Tools.CoopPeer", throwOnError: true)!;
        step = api.GetMethod("Step")!.CreateDelegate<Action<int>>();
    }

    public IRoomLink Link { get; }
    public int Actor => Link.LocalActor;

    object? Call(string method, params object?[] args)
    {
        try
        {
            return api.GetMethod(method)!.Invoke(null, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    public void Boot(string dataDir) => Call("Boot", dataDir);
    public void SetPlayer(string skin, string name) => Call("SetPlayer", skin, name);
    public void Join(string room, int players) => Call("Join", (IRoomLink)Link, room, players);
    public void JoinRunning(string room, int players) => Call("JoinRunning", (IRoomLink)Link, room, players);
    public void PlayerJoined(int actor, string name, int players) => Call("PlayerJoined", actor, name, players);
    public bool EnterStage(int stage) => (bool)Call("EnterStage", stage)!;
    public bool StageReady => (bool)Call("StageReady")!;
    public void Announce() => Call("Announce");
    public void StartBot() => Call("StartBot");
    public bool ShowEnemy(string template, float x, float z) => (bool)Call("ShowEnemy", template, x, z)!;
    public int StateOf(string name) => (int)Call("StateOf", name)!;
    public void StopBot() => Call("StopBot");
    public void Step(int n = 1) => step(n);
    public void Key(Key key, bool down) => Call("Key", (int)key, down);
    public int Frame => (int)Call("Frame")!;
    public string Hash => (string)Call("Hash")!;
    public string HashWithoutProps => (string)Call("HashWithoutProps")!;
    public string HashHitPoints => (string)Call("HashHitPoints")!;
    public int Area => (int)Call("Area")!;
    public int EnemiesAlive => (int)Call("EnemiesAlive", false)!;
    public int EnemiesInArea => (int)Call("EnemiesAlive", true)!;
    public string Dump() => (string)Call("Dump")!;
    public int LogCount(string fragment) => (int)Call("LogCount", fragment)!;

    public void Dispose() => context.Unload();
}

/// <summary>
/// Two to four peers in one loopback room, each with player 1 on its first keyboard layout, stepped in
/// lock-step: every peer runs one step, then the room's clock ticks.
/// </summary>
public sealed class CoopRoom : IDisposable
{
    static int rooms;

    public CoopRoom(int peers, ulong seed = 1, Func<IRoomLink, IRoomLink>? wrap = null)
    {
        Room = new LoopbackRoom(seed);
        var links = new List<IRoomLink>();
        for (int i = 0; i < peers; i++) links.Add(wrap == null ? Room.Join()! : wrap(Room.Join()!));
        Peers.AddRange(Seat(links, "room" + (++rooms).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>One booted peer per link, each with its own data folder and character, all in the room named <paramref name="room"/>.</summary>
    public static List<Peer> Seat(IReadOnlyList<IRoomLink> links, string room)
    {
        var peers = new List<Peer>();
        for (int i = 0; i < links.Count; i++) peers.Add(Make(links[i], room, i));
        foreach (var p in peers) p.Join(room, links.Count);
        return peers;
    }

    /// <summary>A booted peer on <paramref name="link"/>, the <paramref name="index"/>th of room <paramref name="room"/>, not yet in it.</summary>
    public static Peer Make(IRoomLink link, string room, int index)
    {
        string[] skins = { "Julius", "Duve", "Bishop", "Roland" };
        var data = Path.Combine(Path.GetTempPath(), "corvath-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), room);
        var peer = new Peer(room + "-peer" + (index + 1), link);
        peer.Boot(Path.Combine(data, "p" + peer.Actor));
        peer.SetPlayer(skins[index], "Player" + peer.Actor);
        return peer;
    }

    public LoopbackRoom Room { get; }
    public List<Peer> Peers { get; } = new();
    public Peer this[int i] => Peers[i];

    public void Step(int n = 1)
    {
        for (int k = 0; k < n; k++)
        {
            foreach (var p in Peers) p.Step();
            Room.Tick();
        }
    }

    /// <summary>
    /// The peers enter the stage one after the other, <paramref name="stagger"/> steps apart, as players
    /// join a room at different times; each announces its players once its stage is up. False when a stage
    /// never comes up.
    /// </summary>
    public bool Start(int stage, int stagger = 40) =>
        StartStage(Peers, stage, stagger, () =>
        {
            Step();
            return Task.CompletedTask;
        }).GetAwaiter().GetResult();

    /// <summary>The start of <see cref="Start"/> for peers in any room, whose <paramref name="step"/> runs one step of them all.</summary>
    public static async Task<bool> StartStage(IReadOnlyList<Peer> peers, int stage, int stagger, Func<Task> step)
    {
        var announced = new bool[peers.Count];
        for (int t = 0; t < 1000; t++)
        {
            for (int i = 0; i < peers.Count; i++)
            {
                var p = peers[i];
                if (t == i * stagger && !p.EnterStage(stage)) return false;
                if (!announced[i] && t > i * stagger && p.StageReady)
                {
                    p.Announce();
                    announced[i] = true;
                }
            }
            if (Array.TrueForAll(announced, a => a)) return true;
            await step();
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var p in Peers) p.Dispose();
    }
}
