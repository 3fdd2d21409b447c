using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Online;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

/// <summary>
/// This test's own game as actor 1 (the master) of a loopback room, with other actors whose messages the
/// test writes by hand. Messages reach the hub as the room delivers them: the room ticks, the hub polls.
/// </summary>
public sealed class HubRoom
{
    readonly Dictionary<int, LoopbackLink> peers = new();

    public HubRoom(params int[] others)
    {
        Host = TestWorld.BootServices();
        ActorKit.Stage(Host);
        Me = Room.Join()!;
        // Actor numbers only grow: peers that come and go make the higher ones.
        while (peers.Count < others.Length)
        {
            var l = Room.Join() ?? throw new InvalidOperationException("room full");
            if (others.Contains(l.LocalActor)) peers[l.LocalActor] = l;
            else Room.Leave(l);
        }
        // Co-op is always reached through the lobby, never by starting a stage directly.
        Global.isStandalone = false;
        RoomMenu.joinedRoom(Me, "room1", 1 + others.Length);
    }

    public HeadlessHost Host { get; }
    public LoopbackRoom Room { get; } = new();
    public LoopbackLink Me { get; }

    public LoopbackLink Peer(int actor) => peers[actor];

    /// <summary>Actor <paramref name="actor"/> sends this message; it arrives and is handled before this returns.</summary>
    public void From(int actor, byte[] message, byte channel = Multi.LowPriority)
    {
        Peer(actor).Send(Target.Others, channel, message);
        Room.Tick();
        Multi.receiveAll();
    }

    /// <summary>What this game sent that reached actor <paramref name="actor"/>, decoded.</summary>
    public List<WireArgs> SentTo(int actor)
    {
        Room.Tick();
        var list = new List<WireArgs>();
        while (Peer(actor).TryReceive(out var m))
        {
            if (m.Sender != Me.LocalActor) continue;
            var a = new WireArgs();
            Assert.True(a.TryDecode(m.Data.Span, out var error), error);
            list.Add(a);
        }
        return list;
    }

    /// <summary>A plain actor registered under an id.</summary>
    public GameObj Actor(string id, Vector3 at = default, float hp = 100, bool ai = true, int team = 2)
    {
        var a = ActorKit.Make(Host, "enemyBruce", at, Global.rootRoom);
        a.addObject(id);
        a.isAI = ai;
        a.teamID = team;
        a.hp = a.maxHP = hp;
        a.defaultState = GameObj.ST_STAND;
        a.dieState = GameObj.ST_DIE;
        a.state = GameObj.ST_STAND;
        a.stateFrame = 100;
        return a;
    }
}

/// <summary>Messages written by hand, as another peer's hub would write them.</summary>
public static class Msg
{
    public static string Pid(int actor) => GameObj.idPlayer(actor);

    public static byte[] Action(string sender, string id, int state, Vector3 pos = default, float hp = 100, float maxHP = 100,
        Vector3 vel = default, Vector3? scale = null, int rndID = 7, string targetID = "", string grabbedID = "", string mountID = "",
        int spawnID = 0, string grabAnim = "", Vector3 hurtVel = default, float gravY = 0) =>
        new WireWriter().Begin(Call.receiveAction).Str(sender).Str(id).Int(state).Vec(pos).Vec(scale ?? new Vector3(1, 1.1f, 1)).Vec(vel)
            .Vec(hurtVel).Float(gravY).Float(hp).Float(maxHP).Int(rndID).Str(targetID).Str(grabbedID).Str(mountID).Int(spawnID).Str(grabAnim).ToArray();

    public static byte[] Steer(string sender, string id, Vector3 pos, float animSpeed = 1) =>
        new WireWriter().Begin(Call.receiveObjSteer).Str(sender).Str(id).Vec(pos).Vec(new Vector3(1, 1.1f, 1)).Vec(Vector3.UnitX).Float(0).Float(animSpeed).ToArray();

    public static byte[] Spawn(string id, string nick = "Ann", string skin = "Julius", bool othersJoin = false, Vector3 pos = default,
        string weapon = "sword0", int lv = 3, bool ghost = false)
    {
        var w = new WireWriter().Begin(Call.receiveSpawnPlayer).Str(id).Str(nick).Str(skin).Bool(othersJoin).Vec(pos).Str(weapon);
        for (int i = 0; i < 5; i++) w.Int(i == 0 ? 2 : 0);
        return w.Int(lv).Bool(ghost).ToArray();
    }

    public static byte[] Crit(string sender, string element, string attackID = "x") =>
        new WireWriter().Begin(Call.receiveCrit).Str(sender).Str(element).Float(10).Vec(Vector3.Zero).Vec(Vector3.Zero).Float(1).Str(attackID).ToArray();

    public static byte[] Status() =>
        new WireWriter().Begin(Call.receiveGameStatus).Int(1).Str("").Str("").Vec(Vector3.Zero).Float(3).Int(0).Int(0).Bool(false).Vec(Vector3.Zero).ToArray();

    /// <summary>A call that carries only its sender: stage clear, game over, restart.</summary>
    public static byte[] From(Call call, string sender) => new WireWriter().Begin(call).Str(sender).ToArray();

    public static byte[] StageClearEnd(string sender, int step) => new WireWriter().Begin(Call.receiveStageClearEnd).Str(sender).Int(step).ToArray();

    public static byte[] Score(string sender, string id, float damage, int deaths) =>
        new WireWriter().Begin(Call.receivePlrScore).Str(sender).Str(id).Float(damage).Int(deaths).ToArray();

    public static byte[] CamBound(int id) => new WireWriter().Begin(Call.receiveCamBound).Int(id).ToArray();

    public static byte[] Equip(string sender, string id, string weapon) =>
        new WireWriter().Begin(Call.receivePlrEquip).Str(sender).Str(id).Str(weapon).ToArray();
}

/// <summary>A fingerprint of everything a message could change: every registered actor's fields, the scene's size, the hub's clocks.</summary>
public static class WorldPrint
{
    public static int Of(HeadlessHost host)
    {
        var h = new HashCode();
        h.Add(host.Scene.AllComponents.Count);
        h.Add(Player.plrListMulti.Count);
        h.Add(Multi.requestPlayersFrame);
        h.Add(Multi.othersJoinFrame);
        h.Add(Corvath.World.CameraBound.syncBoundID);
        h.Add(GameObj.deadMap.Count);
        var map = GameObj.objectMap;
        h.Add(map.Count);
        for (int i = 0; i < map.Count; i++)
        {
            var (id, o) = map.GetAt(i);
            h.Add(id);
            h.Add(o.state);
            h.Add(o.stateFrame);
            h.Add(o.Transform.Position);
            h.Add(o.Transform.LocalScale);
            h.Add(o.pos);
            h.Add(o.targetPos);
            h.Add(o.vel);
            h.Add(o.hurtVel);
            h.Add(o.gravY);
            h.Add(o.hp);
            h.Add(o.maxHP);
            h.Add(o.rndID);
            h.Add(o.spawnID);
            h.Add(o.ownerID);
            h.Add(o.lockStateFrame);
            h.Add(o.grabAnim);
            h.Add(o.weaponItemID);
            h.Add(o.nickName);
            h.Add(o.targetObj);
            h.Add(o.objGrabbed);
            h.Add(o.objGrabber);
            h.Add(o.mount);
            h.Add(o.Object.ActiveSelf);
        }
        return h.ToHashCode();
    }
}
