using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// Two set-pieces that fight without behaving like enemies: the tunnel runner, which nobody can target, chases
/// the players along the tunnel once the camera has passed it and takes over the stage flow while it runs; the
/// shaggy ambusher stands at its spot and strikes into a zone in front of it at most once every 200 steps.
/// </summary>
[RegistersActions]
public static class TunnelShaggyStates
{
    [PlaysClip] const string HideClip = "hide";
    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string DieClip = "die";
    [PlaysClip] const string FallClip = "fall";

    /// <summary>The runner's chase repeats every this many steps, with its two pauses inside.</summary>
    public const int ChaseCycle = 100;
    /// <summary>The shaggy strikes at most once in this many steps.</summary>
    public const int StrikeGap = 200;
    /// <summary>The area the runner makes current when it starts, and the one after it when it is beaten.</summary>
    public const string ChaseArea = "camBound4", AfterArea = "camBound5";

    static void Register()
    {
        ActionTable.Register(ENEMYTUNNEL + 1, 1, stTunnelHidden);
        ActionTable.Register(ENEMYTUNNEL + 3, 1, stTunnelStart);
        ActionTable.Register(ENEMYTUNNEL, 1, stTunnel);
        ActionTable.Register(ENEMYTUNNEL + 2, 1, stTunnelBeaten);
        ActionTable.Register(ENEMYSHAGGY, 5, stShaggy);
    }

    internal static void stTunnelHidden(Player p)
    {
        p.playAnim(HideClip);
        if (FollowCam.camPos.X > p.Transform.Position.X + 6) p.changeAndSend(ENEMYTUNNEL + 3);
    }

    internal static void stTunnelStart(Player p)
    {
        // Nobody joins an online room while the chase runs.
        if (Global.isMulti) RoomMenu.IsTransition(true);
        var root = Global.rootRoom;
        if (root != null && !root.IsDestroyed)
        {
            var cp = root.GetComponentInChildren<Checkpoint>();
            if (cp != null) Checkpoint.checkpointPos = cp.Transform.Position;
            root.Find(ChaseArea)?.GetComponent<CameraBound>()?.setCurrent();
        }
        p.setState(ST_INTRO);
    }

    internal static void stTunnel(Player p)
    {
        if (p.stateFrame % ChaseCycle == 1)
        {
            p.fallDamage = 100;
            p.invFrameHurt = 100;
            p.isBlockable = false;
            p.hurtImpact.X = 0.3f;
            p.teamID = 0;
            p.attackTeamID = 2;
            p.restartAnim(WalkClip);
        }
        p.vel.X = ChaseSpeed(p);
        p.vel.Y = 0;
        var pos = p.Transform.Position + p.vel;
        pos.Y = p.spawnPos.Y;
        p.Transform.Position = pos;
    }

    /// <summary>The runner's x speed this step: slow within 8 of the target (or ahead of it), fast beyond 20, still in its pauses.</summary>
    public static float ChaseSpeed(Player p)
    {
        int phase = p.stateFrame % ChaseCycle;
        if ((phase >= 35 && phase <= 50) || phase >= 85) return 0;
        float v = p.walkSpeed;
        var t = p.targetObj;
        if (!Player.present(t)) return v;
        float tx = t!.Transform.Position.X, x = p.Transform.Position.X;
        if (tx < x + 8) v = 0.5f * p.walkSpeed;
        if (tx > x + 20) v = 1.3f * p.walkSpeed;
        return v;
    }

    internal static void stTunnelBeaten(Player p)
    {
        if (!p.entering) return;
        p.restartAnim(DieClip);
        if (Global.isMulti) RoomMenu.IsTransition(false);
        var current = CameraBound.current;
        var root = Global.rootRoom;
        if (current == null || current.IsDestroyed || current.boundID > 5 || root == null || root.IsDestroyed) return;
        root.Find(AfterArea)?.GetComponent<CameraBound>()?.setCurrent();
    }

    internal static void stShaggy(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        int now = Common.frameCount;
        // Just hurt, it shows the blow; otherwise it keeps to its spot.
        if (p.prevState == p.hurtState) p.playAnim(FallClip);
        else
        {
            p.playAnim(WalkClip);
            BackToSpot(p);
        }
        if (FollowCam.camPos.X > p.Transform.Position.X)
        {
            p.DestroyObj();
            p.endStep();
            return;
        }
        p.stateEndFrame = 130;
        if (p.stateFrame == 20) BackToSpot(p);
        p.setAnimSpeed(1);
        var pos = p.Transform.Position;
        float zoneX = pos.X + 6.5f * p.Transform.LocalScale.X;
        if (t.state != ST_FALL && now > p.phaseFrame && MathF.Abs(t.groundPos.Z - pos.Z) < 6 && MathF.Abs(t.groundPos.X - zoneX) < 3)
        {
            BackToSpot(p);
            p.phaseFrame = now + StrikeGap;
            p.sendAndEnd(ST_ATTACK);
        }
    }

    static void BackToSpot(Player p)
    {
        p.Transform.Position = p.spawnPos;
        p.Transform.EulerAngles = p.startEuler;
    }
}
