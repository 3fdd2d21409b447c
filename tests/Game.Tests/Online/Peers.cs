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

    public Peer(string name, LoopbackLink link)
    {
        Link = link;
        context = new PeerContext(name);
        var game = context.LoadFromAssemblyName(new AssemblyName("Corvath"));
        api = game.GetType("Corvath.Tools.CoopPeer", throwOnError: true)!;
        step = api.GetMethod("Step")!.CreateDelegate<Action<int>>();
    }

    public LoopbackLink Link { get; }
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
    public bool EnterStage(int stage) => (bool)Call("EnterStage", stage)!;
    public bool StageReady => (bool)Call("StageReady")!;
    public void Announce() => Call("Announce");
    public void StartBot() => Call("StartBot");
    public void StopBot() => Call("StopBot");
    public void Step(int n = 1) => step(n);
    public void Key(Key key, bool down) => Call("Key", (int)key, down);
    public int Frame => (int)Call("Frame")!;
    public string Hash => (string)Call("Hash")!;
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

    public CoopRoom(int peers, ulong seed = 1)
    {
        Room = new LoopbackRoom(seed);
        var data = Path.Combine(Path.GetTempPath(), "corvath-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "room" + (++rooms).ToString(System.Globalization.CultureInfo.InvariantCulture));
        string[] skins = { "Julius", "Duve", "Bishop", "Roland" };
        for (int i = 0; i < peers; i++)
        {
            var peer = new Peer("peer" + (i + 1), Room.Join()!);
            peer.Boot(Path.Combine(data, "p" + peer.Actor));
            peer.SetPlayer(skins[i], "Player" + peer.Actor);
            Peers.Add(peer);
        }
        foreach (var p in Peers) p.Join("room" + rooms, peers);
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
    public bool Start(int stage, int stagger = 40)
    {
        var announced = new bool[Peers.Count];
        for (int t = 0; t < 1000; t++)
        {
            for (int i = 0; i < Peers.Count; i++)
            {
                var p = Peers[i];
                if (t == i * stagger && !p.EnterStage(stage)) return false;
                if (!announced[i] && t > i * stagger && p.StageReady)
                {
                    p.Announce();
                    announced[i] = true;
                }
            }
            if (Array.TrueForAll(announced, a => a)) return true;
            Step();
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var p in Peers) p.Dispose();
    }
}
