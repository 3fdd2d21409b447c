using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Three quick enemies that rush to a ring point round their target in bursts, as the antonel does. The mozgul
// and the crow also leap across their camera area to a point near its middle; the crow slashes from a distance;
// the aemon goes back to where it was placed when thrown up high, and dies with the stage clear.
[RegistersActions]
public static class MozgulCrowAemonStates
{
    public const int ReplanSteps = 50;
    /// <summary>The ground walk plays "walkB" for a target deeper than this.</summary>
    public const float WalkBDepth = 0.5f;
    public const float LeapRadius = 8f;
    public const float LeapTurn = 2f;
    /// <summary>The mozgul never leaps on this stage.</summary>
    public const int NoLeapStage = 6;
    public const float AemonReturnHeight = 4f;

    /// <summary>An area leap: depth shift, flight time and lift.</summary>
    public readonly record struct Leap(float Depth, float Steps, float Lift);

    public static readonly Leap MozgulLeap = new(4f, 70f, 0.28f);
    public static readonly Leap CrowLeap = new(3f, 60f, 0.3f);

    static void Register()
    {
        ActionTable.Register(ENEMYMOZGUL, 5, stMozgul);
        ActionTable.Register(ENEMYCROW, 5, stCrow);
        ActionTable.Register(ENEMYAEMON, 5, stAemon);
    }

    /// <summary>The mozgul's ground check: the walk point and 2 and 5 on the way, retries 2 to 5 around it, no ledge step.</summary>
    static readonly ApproachParams MozgulGround = AngelFlintAntonelStates.FlintGround;

    internal static void stMozgul(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.stateFrame % ReplanSteps == 1)
        {
            p.invFrameHurt = 50;
            p.stunPercent = 100;
            AngelFlintAntonelStates.BurstRing(p, t, 3f, 6f, limit: 0, side: 5f);
            EndReplan(p, t, MozgulGround);
        }
        if (ApproachBlocks.GroundWalk(p, lo, WalkBDepth) == Walked.Dropped) return;
        if (!Decides(p, t)) return;
        if (MathF.Abs(lo.Y) < 3 && MathF.Abs(lo.Z) < 1.6f && lo.X < 8.5f && ApproachBlocks.HoldOffPassed(t) && p.aggressionRatio * 25 > p.dice(100))
        {
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        // The leap's die is cast on every stage, so the draws stay the same where it may not leap.
        if (p.dice(100) < 7 && Global.stageID != NoLeapStage) AreaLeap(p, MozgulLeap, bottomTest: false);
    }

    internal static void stCrow(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.stateFrame % ReplanSteps == 1)
        {
            p.stunPercent = 100;
            AngelFlintAntonelStates.BurstRing(p, t, 5f, 6f, limit: -1, side: 0f);
            EndReplan(p, t, AngelFlintAntonelStates.BurstGround);
        }
        if (ApproachBlocks.GroundWalk(p, lo, WalkBDepth) == Walked.Dropped) return;
        if (!Decides(p, t)) return;
        bool level = MathF.Abs(lo.Y) < 3, open = ApproachBlocks.HoldOffPassed(t);
        float az = MathF.Abs(lo.Z);
        if (level && az < 1.6f && lo.X < 2.5f && open && p.aggressionRatio * 30 > p.dice(100))
        {
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        if (level && lo.X < 9 && az < 6 && p.dice(100) < 8 && AreaLeap(p, CrowLeap, bottomTest: true)) return;
        if (open && (lo.X > 4 || az > 2) && p.dice(100) < 8)
        {
            ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
            return;
        }
        if (az > 2 && lo.X > 3 && lo.X < 9 && open && p.dice(100) < 6) AreaLeap(p, CrowLeap, bottomTest: false);
    }

    internal static void stAemon(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.stateFrame % ReplanSteps == 1)
        {
            // Left over when the stage is won: it falls where it stands.
            if (uiStageClear.isOpen)
            {
                p.hp = 0;
                p.endWith(p.dieState);
                return;
            }
            if (p.Transform.Position.Y > p.spawnPos.Y + AemonReturnHeight) p.Transform.Position = p.spawnPos;
            p.stunPercent = 100;
            p.invFrameHurt = 90;
            AngelFlintAntonelStates.BurstRing(p, t, 3f, 5f, limit: 0, side: 3f);
            EndReplan(p, t, AngelFlintAntonelStates.BurstGround);
        }
        if (ApproachBlocks.GroundWalk(p, lo, WalkBDepth) == Walked.Dropped) return;
        if (!Decides(p, t) || !(MathF.Abs(lo.Y) < 3) || !ApproachBlocks.HoldOffPassed(t)) return;
        float az = MathF.Abs(lo.Z);
        if (az < 1.4f && lo.X < 4.5f && p.aggressionRatio * 40 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
        else if (az > 2 && lo.X > 3 && lo.X < 9 && p.dice(100) < 12) p.sendAndEnd(ST_SKILLX);
    }

    static void EndReplan(Player p, GameObj t, ApproachParams ground)
    {
        StandardEnemy.CheckGround(p, t, ground);
        p.prevPos = p.Transform.Position;
    }

    // The owner decides every aiInterval steps against a target it can hurt, lying or not.
    static bool Decides(Player p, GameObj t) => p.replans && p.ownedHere && Common.frameCount > t.invFrame;

    /// <summary>
    /// The leap across the fighter's start area: to the ground 8 from the area's middle, on the fighter's side turned
    /// by 2 radians and <see cref="Leap.Depth"/> deeper, in <see cref="Leap.Steps"/> steps. With
    /// <paramref name="bottomTest"/> a point below the current area's floor is not taken. True when it leapt
    /// (published, the step has ended). Without a camera area there is nothing to leap across.
    /// </summary>
    public static bool AreaLeap(Player p, Leap leap, bool bottomTest)
    {
        var area = p.getStartBound();
        if (area == null || area.IsDestroyed) return false;
        var c = area.bounds.Center;
        var g = p.groundPos;
        float angle = MathF.Atan2(g.X - c.X, g.Z - c.Z) + LeapTurn;
        var aim = new Vector3(c.X + LeapRadius * MathF.Sin(angle), c.Y, c.Z + LeapRadius * MathF.Cos(angle) + leap.Depth);
        p.targetPos = Common.getGroundPos(aim, 10);
        if (bottomTest && !(p.targetPos.Y > CameraBound.GetBounds().Min.Y - 1)) return false;
        var pos = p.Transform.Position;
        p.setState(AI_JUMP);
        p.vel = new Vector3((p.targetPos.X - pos.X) / leap.Steps, leap.Lift, (p.targetPos.Z - pos.Z) / leap.Steps);
        p.sendAndEnd();
        return true;
    }
}
