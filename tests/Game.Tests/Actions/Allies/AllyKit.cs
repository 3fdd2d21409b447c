using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actions.Allies;

/// <summary>Allies, their leaders and foes built in code on the flat test ground, with a wide camera area.</summary>
public static class AllyKit
{
    /// <summary>A stage with a camera area; with <paramref name="ground"/> the flat test ground too.</summary>
    public static HeadlessHost Boot(int stage = 1, bool ground = true)
    {
        var host = TestWorld.Boot();
        ActorKit.Stage(host, stage);
        if (ground) FighterKit.Ground(host);
        Outbox.Listen();
        FrameKit.Area(host);
        return host;
    }

    /// <summary>An AI fighter of the players' side in its kind state; the fighter step picks no target of its own before step 99.</summary>
    public static Player Ally(HeadlessHost host, Vector3 at, int kind, string id = "ally1")
    {
        var p = FrameKit.Fighter(host, at, "allyGuard", team: 1, id: id);
        MovesKit.Clips(p, "jump", "run", "intro", "attack", "hurt");
        p.isAI = true;
        p.aiInterval = 10;
        p.walkSpeed = p.defaultWalkSpeed = 0.12f;
        p.spawnFrame = -1001;
        p.groundPos = at;
        p.defaultState = kind;
        p.setState(kind);
        return p;
    }

    /// <summary>A local player standing still (never stepped) as the leader.</summary>
    public static Player Leader(HeadlessHost host, Vector3 at)
    {
        var p = FrameKit.LocalPlayer(host, at);
        p.groundPos = at;
        p.lastValidPos = at;
        return p;
    }

    /// <summary>A foe standing at a point.</summary>
    public static Player Foe(HeadlessHost host, Vector3 at, string id = "foe1")
    {
        var p = FrameKit.Fighter(host, at, "enemyBruce", team: 2, id: id);
        p.isAI = true;
        p.groundPos = at;
        return p;
    }

    /// <summary>A stage respawn point inside the current area.</summary>
    public static void RespawnAt(HeadlessHost host, Vector3 at)
    {
        // Respawn points are markers of the stage.
        var o = host.Scene.CreateObject("respawn", Global.rootRoom);
        o.Transform.Position = at;
        o.AddComponent<Corvath.World.RespawnPoint>();
    }

    /// <summary>
    /// Between re-plans, standing at its walk point (so it walks nowhere) with the ground far below: the next
    /// step's bringing back finds it.
    /// </summary>
    public static void HangOverNothing(Player ally, Vector3 ground)
    {
        ally.stateFrame = 5;
        ally.targetPos = ally.Transform.Position;
        ally.groundPos = ground;
    }

    public static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
