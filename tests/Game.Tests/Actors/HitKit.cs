using Corvath.Actors;
using Corvath.World;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actors;

/// <summary>Actors set up for one hit: teams, a facing, hit points, and a game camera looking at the origin.</summary>
public static class HitKit
{
    public const int Now = 1000;

    public static HeadlessHost Boot(int stage = 1)
    {
        var host = TestWorld.BootServices();
        ActorKit.Stage(host, stage);
        Common.initRnd();
        Outbox.Listen();
        return host;
    }

    /// <summary>A game camera whose focus is the point (0, 1, 0), so hits near the origin show their effects.</summary>
    public static FollowCam Camera(HeadlessHost host)
    {
        var o = host.Scene.CreateObject("Main Camera");
        o.Transform.Position = new Vector3(0, 1, -16);
        o.AddComponent<Engine.Camera>();
        var cam = o.AddComponent<FollowCam>();
        FollowCam.dist = 16;
        return cam;
    }

    public static T Actor<T>(HeadlessHost host, string id, Vector3 at, int team, float hp = 100) where T : GameObj, new()
    {
        var a = ActorKit.Make<T>(host, id, at);
        a.objectID = id;
        a.teamID = team;
        a.attackTeamID = team;
        a.hp = a.maxHP = hp;
        a.scale = 1;
        a.Transform.LocalScale = new Vector3(1, 1.1f, 1);
        a.defaultState = a.state = GameObj.ST_STAND;
        a.stateFrame = 10;
        a.addObject();
        return a;
    }

    public static GameObj Actor(HeadlessHost host, string id, Vector3 at, int team, float hp = 100) => Actor<GameObj>(host, id, at, team, hp);

    /// <summary>An attacker whose hits always stun and never crit unless asked.</summary>
    public static GameObj Attacker(HeadlessHost host, float damage = 10, bool local = false)
    {
        var o = Actor(host, "att", new Vector3(-1, 0, 0), 1);
        o.baseDamage = damage;
        o.setState(GameObj.ST_STAND); // the per-attack defaults
        o.stateFrame = 10;
        o.isPlrLocal = local;
        o.isAI = !local;
        return o;
    }

    /// <summary>A fighter that takes hits but does not evade, block or absorb by chance, and has the usual reaction states.</summary>
    public static T Victim<T>(HeadlessHost host, string id = "vic", float hp = 100, int team = 2) where T : GameObj, new()
    {
        var v = Actor<T>(host, id, Vector3.Zero, team, hp);
        v.isAI = true;
        v.hurtState = GameObj.ST_HURT;
        v.fallState = GameObj.ST_FALL;
        v.blockState = GameObj.ST_BLOCK;
        v.dieState = GameObj.ST_DIE;
        return v;
    }

    public static GameObj Victim(HeadlessHost host, string id = "vic", float hp = 100, int team = 2) => Victim<GameObj>(host, id, hp, team);
}
