using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Zodovaze's states beside its rest: the entrance, the death that takes the area's enemies with it, the stream
// of shots it walks toward the nearest foe, the close attack, and the minion sent in from the area's left edge.
// Every one ends the step. The spawns happen on every peer with the boss's own cursor.
[RegistersActions]
public static class ZodovazeStates
{
    public const int Entrance = BOSSZODOVAZE + 1;
    public const int Death = BOSSZODOVAZE + 2;
    public const int Stream = BOSSZODOVAZE + 3;
    public const int Close = BOSSZODOVAZE + 4;
    public const int EdgeSpawn = BOSSZODOVAZE + 5;
    /// <summary>Spawn list entries: the stream's shot and the minion at the edge.</summary>
    public const int ShotEntry = 0, MinionEntry = 3;
    /// <summary>The aim point moves this far toward the target every step.</summary>
    public const float AimStep = 0.3f;
    public const int ShotPeriod = 6, ShotPhase = 4;
    public const int RetargetPeriod = 20;
    public const int CloseSteps = 300;
    /// <summary>The rest state waits this long before it sends another minion.</summary>
    public const int EdgeSpawnWait = 300;

    [PlaysClip(Kind = BOSSZODOVAZE)] const string DieClip = "die";
    [PlaysClip(Kind = BOSSZODOVAZE)] const string StreamClip = "skillY";
    [PlaysClip(Kind = BOSSZODOVAZE)] const string CloseClip = "attack";

    static void Register()
    {
        ActionTable.Register(Entrance, 6, static p => p.sendAndEnd(ST_INTRO));
        ActionTable.Register(Death, 6, stDeath);
        ActionTable.Register(Stream, 6, stStream);
        ActionTable.Register(Close, 6, stClose);
        ActionTable.Register(EdgeSpawn, 6, stEdgeSpawn);
    }

    internal static void stDeath(Player p)
    {
        if (p.entering)
        {
            Common.StopMusic();
            nuke();
            p.playAnim(DieClip);
            AllyMoves.setKinematic(p, true);
        }
        p.invFrame = Common.frameCount + 10;
        p.endStep();
    }

    internal static void stStream(Player p)
    {
        int now = Common.frameCount;
        var pos = p.Transform.Position;
        if (p.entering)
        {
            // How long the rest state waits before the next stream.
            p.endFrame = now + 600 + p.dice(600);
            p.playAnim(StreamClip);
            p.targetPos = pos + new Vector3(2 * p.Transform.LocalScale.X, 0, -3);
        }
        p.lockStateFrame = now + 2;
        if (p.stateFrame % RetargetPeriod == 1) p.targetObj = p.getClosestEnemy(p.targetPos);
        var t = p.targetObj;
        if (Player.present(t)) p.targetPos += AimStep * Player.direction(t!.groundPos - p.targetPos);
        float sx = p.targetPos.X > pos.X ? p.scale : -p.scale;
        p.Transform.LocalScale = new Vector3(sx, 1.1f * p.scale, p.scale);
        if (p.stateFrame % ShotPeriod == ShotPhase)
        {
            var shot = p.doSpawn(ShotEntry)?.GetComponent<GameObj>();
            if (shot != null) shot.targetPos = p.targetPos;
        }
        p.endStep();
    }

    internal static void stClose(Player p)
    {
        if (p.entering) p.attackTeamID = 3;
        p.playAnim(CloseClip);
        if (p.stateFrame > CloseSteps) p.setState(p.defaultState);
        p.endStep();
    }

    internal static void stEdgeSpawn(Player p)
    {
        p.phaseFrame = Common.frameCount + EdgeSpawnWait;
        var minion = p.doSpawn(MinionEntry);
        if (minion != null)
        {
            var pos = p.Transform.Position;
            minion.Transform.Position = new Vector3(CameraBound.GetBounds().Min.X, pos.Y, pos.Z - 2 - p.dice(8f));
        }
        p.endToDefault();
    }
}
