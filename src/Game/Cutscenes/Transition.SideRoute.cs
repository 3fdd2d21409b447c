using static Corvath.Actors.GameObj;

namespace Corvath.Cutscenes;

// The passes of the side route's scenes: the climb down the grate, the staggered gather on the ship, and the
// Duke who goes on with the party by replacement.
public partial class Transition
{
    /// <summary>The allied Duke of a stage, a direct child of its root.</summary>
    public const string AllyDukeName = "allyDuke";
    public const int ClimbStagger = 18, GatherFirst = 50, GatherStagger = 12, GatherEnd = 200;
    public const float ClimbStep = 0.2f, ClimbNear = 0.3f, SinkStep = 0.2f;
    public static readonly Fan ToGrate = new(-0.4f, 0.6f, 0.2f, 0.2f);
    public static readonly Fan BelowGrate = new(-0.4f, 0.6f, 3f, 1f);
    public static readonly Fan ShipFan = new(-0.4f, 0.6f, 2f, 1f);
    static readonly AxisSteps ClimbSteps = new(AxisOrder.XAndZ, ClimbStep, ClimbStep);
    static readonly AxisSteps DeckSteps = new(AxisOrder.XAndZ, 0.2f, 0.3f, FacingX: true);
    static readonly HoldRule DeckHold = new(true, HoldExtras.ZeroGravity | HoldExtras.ZeroVelocity);

    /// <summary>
    /// Climb-down: the members go one after another (member k from step 18 k + 19) to the top of the grate
    /// ("pos1"), climb down 0.2 a step, and once below it walk to their places round "pos2". Those not due yet
    /// stand where they are, but every member takes its place in the fan.
    /// </summary>
    public void ClimbDown(Transform top, Transform below)
    {
        delay = 0;
        var list = Party();
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            targetPos = ToGrate.Target(top.Position, k);
            if (p.Transform.Position.Y < top.Position.Y + 0.1f) targetPos = BelowGrate.Target(below.Position, k);
            delay += ClimbStagger;
            p.vel = Vector3.Zero;
            if (stateFrame > delay)
            {
                var was = p.pos;
                Steps(p, targetPos, ClimbSteps);
                p.vel = p.pos - was;
                AnimSpeed(p, 1);
                var g = p.groundPos;
                if (MathF.Abs(g.X - targetPos.X) > ClimbNear || MathF.Abs(g.Z - targetPos.Z) > ClimbNear) doPlayerWalk(p, targetPos, WalkForever);
                else if (p.Transform.Position.Y > targetPos.Y)
                {
                    p.pos.Y -= ClimbStep;
                    doPlayerClimb(p);
                }
                else doPlayerStand(p);
            }
            WriteBack(p);
        }
    }

    /// <summary>
    /// Staggered gather: every live actor of the registry, member or not, holds the next member back by 12 steps
    /// (from 50); a member once let go walks to its place round the mark on its own height, sinking 0.2 a step
    /// toward its ground point.
    /// </summary>
    public void StaggeredGather(Transform mark)
    {
        var at = mark.Position;
        delay = GatherFirst;
        int k = 0;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var o = map.GetAt(i).Value;
            if (!Live(o)) continue;
            delay += GatherStagger;
            if (!IsMember(o) || stateFrame <= delay) continue;
            var p = (Player)o!;
            targetPos = ShipFan.Target(at, k++);
            Hold(p, targetPos, DeckHold);
            if (p.shadow != null && !p.shadow.Object.IsDestroyed) p.shadow.Position = p.groundPos;
            AnimSpeed(p, 1);
            if (stateFrame < GatherFirst) doPlayerStand(p);
            else
            {
                Steps(p, targetPos, DeckSteps);
                doPlayerWalk(p, targetPos, GatherEnd);
            }
            if (p.pos.Y > p.groundPos.Y + SinkStep) p.pos.Y -= SinkStep;
            p.Transform.Position = p.pos;
        }
    }

    // The Duke of the new stage takes the old one's place: the party keeps one Duke.
    void ReplaceDuke(SceneObject? oldDuke)
    {
        Show(stage, AllyDukeName, true);
        bool gone = oldDuke == null || oldDuke.IsDestroyed;
        Log.Dev("dukeOld=" + (gone ? "" : oldDuke!.Name));
        if (gone) return;
        var fresh = stage?.Object.Find(AllyDukeName);
        if (fresh != null && !ReferenceEquals(fresh, oldDuke)) fresh.Transform.Position = oldDuke!.Transform.Position;
        if (ReferenceEquals(fresh, oldDuke)) return;
        oldDuke!.Destroy();
        Log.Dev("remove old duke");
    }
}
