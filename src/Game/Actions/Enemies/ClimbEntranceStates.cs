using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// Scripted ways into the fight: hanging high until a player comes near, the peasant's and the door's
/// entrances, and climbing down or up a ledge toward a target on another floor. None of them publishes.
/// </summary>
[RegistersActions]
public static class ClimbEntranceStates
{
    [PlaysClip] const string HangClip = "hang";
    [PlaysClip] const string TreadClip = "tread";
    [PlaysClip] const string DoorClip = "door";
    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string ClimbClip = "climb";

    /// <summary>A hanging fighter is let go from this step of its state on.</summary>
    public const int HangRelease = 101;
    /// <summary>A climb hands back to the kind from this step on, once down (or up).</summary>
    public const int ClimbSettle = 51;
    const float ClimbDepthSpeed = 0.2f;
    static readonly Vector3 Up = Vector3.UnitY;

    static void Register()
    {
        ActionTable.Register(AI_INTROHANG, 1, stIntroHang);
        ActionTable.Register(AI_INTROPEASANT, 1, stIntroPeasant);
        ActionTable.Register(AI_INTRODOOR, 1, stIntroDoor);
        ActionTable.Register(AI_CLIMBDOWN, 5, stClimbDown);
        ActionTable.Register(AI_CLIMBUP, 5, stClimbUp);
    }

    internal static void stIntroHang(Player p)
    {
        if (p.entering) p.restartAnim(HangClip);
        float x = p.Transform.Position.X;
        foreach (var local in Player.plrLocal)
        {
            // The first placed local player that has come near (or passed) decides; a player not yet placed has x 0.
            if (local == null || local.IsDestroyed || !local.Object.ActiveInHierarchy || local.groundPos.X == 0) continue;
            if (!(local.groundPos.X + 3 > x)) continue;
            if (p.stateFrame >= HangRelease)
            {
                p.setState(AI_DROP);
                p.vel.Y = 0.03f;
            }
            break;
        }
    }

    internal static void stIntroPeasant(Player p)
    {
        if (p.entering) p.restartAnim(TreadClip);
    }

    internal static void stIntroDoor(Player p)
    {
        if (p.entering) p.restartAnim(DoorClip);
        p.doMove();
    }

    internal static void stClimbDown(Player p)
    {
        if (p.entering)
        {
            p.vel.Z = -ClimbDepthSpeed;
            p.restartAnim(WalkClip);
            var t = p.targetObj;
            if (Player.present(t))
            {
                if (t!.groundPos.X > p.groundPos.X) p.vel.X = p.walkSpeed;
                else if (t.groundPos.X < p.groundPos.X) p.vel.X = -p.walkSpeed;
            }
        }
        p.prevPos = p.Transform.Position;
        p.doMove();
        var pos = p.Transform.Position;
        p.groundPos = Common.getGroundPos(pos + Up, 9);
        float floor = KindSteps.AreaBox().Min.Y;
        if (p.groundPos.Y < floor)
        {
            // Nothing to climb down to inside the area: back where it stood, and back to its kind.
            p.Transform.Position = p.prevPos;
            p.endToDefault();
            return;
        }
        if (p.groundPos.Y < pos.Y - 1 && p.groundPos.Y > floor)
        {
            // Over the edge: the first step hops a unit down, then it climbs.
            if (p.vel.Z != 0) p.Transform.Position = pos - Up;
            p.vel = new Vector3(0, -0.1f, 0);
            p.playAnim(ClimbClip);
        }
        if (p.stateFrame >= ClimbSettle && p.Transform.Position.Y < p.groundPos.Y + 1) p.setState(p.defaultState);
    }

    internal static void stClimbUp(Player p)
    {
        if (p.entering)
        {
            p.vel.Z = ClimbDepthSpeed;
            p.getAnimator()?.Play(WalkClip, 0f);
        }
        p.doMove();
        var pos = p.Transform.Position;
        float g = Common.getGroundPos(pos + Vector3.UnitZ + 9 * Up, 12).Y;
        if (g > pos.Y + 2 && g < KindSteps.AreaBox().Max.Y)
        {
            if (p.vel.Y == 0) p.Transform.Position = pos + Up;
            p.vel.Y = 0.1f;
            p.playAnim(ClimbClip);
        }
        if (p.stateFrame >= ClimbSettle && p.Transform.Position.Y > g) p.setState(p.defaultState);
    }
}
