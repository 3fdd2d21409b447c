using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The angel hovers a little above its spawn point (or at its target's ground when that is higher), keeps to one
// side of its target or crosses over it, and strikes from close by or a short way off. The flint keeps a wide ring
// with a long reach and a blow into depth. The antonel rushes to its ring point in bursts, rides a mount when it
// has one and goes looking for a free one.
[RegistersActions]
public static class AngelFlintAntonelStates
{
    public const int AngelPlanSteps = 30;
    public const float AngelLift = 2f;
    public const float AngelSpeed = 0.18f;
    public const int FlintReplanSteps = 100;
    public const int AntonelReplanSteps = 50;
    public const float MountSearchRange = 20f;
    public const string BeezerSuffix = "Beezer";
    [PlaysClip(Kind = ENEMYANGEL)] const string WalkClip = "walk";
    [PlaysClip(Kind = ENEMYANGEL)] const string WalkBClip = "walkB";

    static void Register()
    {
        ActionTable.Register(ENEMYANGEL, 4, stAngel);
        ActionTable.Register(ENEMYFLINT, 5, stFlint);
        ActionTable.Register(ENEMYANTONEL, 5, stAntonel);
    }

    // ENEMYANGEL.
    internal static void stAngel(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        p.setAnimSpeed(1);
        if (p.stateFrame % AngelPlanSteps == 1 && PlanAngel(p, t)) return;
        var own = p.groundPos;
        var tg = t.groundPos;
        p.Transform.LocalScale = new Vector3(tg.X > own.X ? p.scale : -p.scale, 1.1f * p.scale, p.scale);
        p.placeShadow(own);
        p.targetPos.Y = tg.Y > p.spawnPos.Y ? tg.Y : p.spawnPos.Y + AngelLift;
        if (Vector3.Distance(p.Transform.Position, p.targetPos) > 0.2f)
        {
            p.vel = Player.direction(p.targetPos - p.Transform.Position) * AngelSpeed;
            p.doMove();
        }
        p.getAnimator()?.Play(tg.Z > p.groundPos.Z + 1.5f ? WalkBClip : WalkClip);
        var lo = p.localOffset(t.Transform.Position);
        if (!p.replans || !p.ownedHere || Common.frameCount <= t.invFrame || !(MathF.Abs(lo.Y + 2) < 4)) return;
        float az = MathF.Abs(lo.Z);
        // Close by it strikes at once, whatever the hold-off.
        if (lo.X < 4 && az < 2 && p.dice(100) < 40) p.sendAndEnd(ST_ATTACK);
        else if (az < 3 && lo.X > 4 && lo.X < 9 && ApproachBlocks.HoldOffPassed(t) && p.dice(100) < 20) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
    }

    // True when it left for path-finding (the step has ended).
    static bool PlanAngel(Player p, GameObj t)
    {
        p.gravY = 0;
        p.stunPercent = 100;
        p.defaultState = p.state;
        if (Global.diffID >= 2) p.wakeInv = roundToInt(Global.ExtraPlayerCount() * 40) + 50;
        if (AIPath.hasGraph && StandardEnemy.NeedsPath(p, t, ApproachParams.Standard))
        {
            p.endPath();
            return true;
        }
        p.angle = p.dice(6.3f);
        float sx = p.Transform.LocalScale.X;
        var tg = t.groundPos;
        p.targetPos.X = tg.X - sx * (p.dice(4f) + 6);
        p.targetPos.Z = tg.Z - 5 + p.dice(10f);
        // Now and then it crosses over to the target's far side.
        if (p.dice(100) < 30)
        {
            p.targetPos.X = tg.X + sx * 6;
            p.targetPos.Z = p.groundPos.Z > tg.Z ? tg.Z + 4 : tg.Z - 4;
        }
        return false;
    }

    /// <summary>The flint's ground check: the walk point and 2 and 5 on the way, retries 2 to 5 around the fighter, no ledge step.</summary>
    public static readonly ApproachParams FlintGround = ApproachParams.Standard with
    {
        GroundNear = 2f,
        GroundFar = 5f,
        RetryRadiusRange = 4,
        RetryRadiusBase = 2f,
        StepsOffLedges = false,
    };

    // ENEMYFLINT.
    internal static void stFlint(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.stateFrame % FlintReplanSteps == 1)
        {
            TugboatOverbearerStates.WideSetUp(p);
            TugboatOverbearerStates.WideRingPoint(p, t);
            if (ApproachBlocks.ClaimsSlot(p, t, new PursuerRule(20, Limit: 1, Distance: 3)))
            {
                // 7 from the target against the flint's facing: on its own side while it faces the target, in reach of its long blow.
                t.persueCount += 1;
                p.targetPos = t.Transform.Position - 7 * p.Transform.LocalScale.X * p.Transform.Right;
            }
            StandardEnemy.CheckGround(p, t, FlintGround);
            p.prevPos = p.Transform.Position;
        }
        if (TugboatOverbearerStates.LeadAndWalk(p, t)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!ApproachBlocks.DecisionStep(p, t, lo) || !ApproachBlocks.HoldOffPassed(t)) return;
        float az = MathF.Abs(lo.Z);
        bool reach = az < 1.2f && MathF.Abs(lo.X - 6) < 4;
        if (reach && p.aggressionRatio * 30 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
        else if (reach && ApproachBlocks.TurnedAway(p, t) && p.dice(100) < 50) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
        else if (az > 2.5f && lo.X < 6 && p.dice(100) < 30) p.sendAndEnd(ST_SKILLY);
    }

    // ENEMYANTONEL.
    internal static void stAntonel(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        if (p.entering && p.rides)
        {
            p.endWith(p.mount!.Name.EndsWith(BeezerSuffix, StringComparison.Ordinal) ? AI_BEEZER : AI_SHMOG);
            return;
        }
        p.resendPeriodic();
        if (p.stateFrame % AntonelReplanSteps == 1 && ReplanAntonel(p, t)) return;
        if (ApproachBlocks.GroundWalk(p, lo) == Walked.Dropped) return;
        if (!ApproachBlocks.DecisionStep(p, t, lo, spareFallen: false) || !ApproachBlocks.HoldOffPassed(t)) return;
        float az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        if (az < 2 && lo.X < 5 && agg * 20 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
        else if (az > 2 && lo.X > 3 && lo.X < 9 && agg * 10 > p.dice(100)) p.sendAndEnd(ST_SKILLX);
    }

    /// <summary>The antonel's ground check: the standard three samples and retries, with no ledge step.</summary>
    public static readonly ApproachParams BurstGround = ApproachParams.Standard with { StepsOffLedges = false };

    // True when it went for a mount (the step has ended).
    static bool ReplanAntonel(Player p, GameObj t)
    {
        if (p.dice(100) < 20 && MountInSight(p))
        {
            p.sendAndEnd(AI_GOMOUNT);
            return true;
        }
        p.stunPercent = 100;
        if (p.stateFrame < AntonelReplanSteps) ApproachBlocks.WakeCounter(p);
        BurstRing(p, t, 3f, 5f, limit: 1, side: 3f);
        StandardEnemy.CheckGround(p, t, BurstGround);
        p.prevPos = p.Transform.Position;
        return false;
    }

    static bool MountInSight(Player p)
    {
        var m = Mount.getClosest(p.Transform.Position, MountSearchRange);
        if (m == null) return false;
        var up = 2 * Vector3.UnitY;
        return Common.canSee(p.Transform.Position + up, m.Transform.Position + up);
    }

    /// <summary>
    /// The burst kinds' re-plan: a short wind-up, twice the walking speed, a ring point Rnd(<paramref name="radiusRange"/>)
    /// + <paramref name="radiusBase"/> away and, for a pursuer (40 % while the target has at most
    /// <paramref name="limit"/> pursuers, or anyone nearer than 4), a close point <paramref name="side"/> sin, cos
    /// beside it at three times the speed. A negative limit: never a pursuer.
    /// </summary>
    public static void BurstRing(Player p, GameObj t, float radiusRange, float radiusBase, int limit, float side)
    {
        p.attackDelay = p.dice(6) + 2;
        p.walkSpeed = 2 * p.defaultWalkSpeed;
        float angle = ApproachBlocks.RingPoint(p, t, 2f, Roll.Real(radiusRange, radiusBase));
        if (limit < 0 || !ApproachBlocks.Pursuer(p, t, angle, new PursuerRule(40, limit, 4, side))) return;
        p.walkSpeed = 3 * p.defaultWalkSpeed;
    }
}
