using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

/// <summary>
/// Two kinds of the clan's ring approach. Bloodfeather carries a shield: while it holds, every blow is met by
/// it, costing it strength, the fighter cannot be stunned or grabbed and pushes back with a shield bash; once
/// it breaks Bloodfeather fights in the open with its sword. Alice keeps 9 to 12 away on the side she faces
/// her target from and shoots from up to 15.
/// </summary>
[RegistersActions]
public static class BloodfeatherAliceStates
{
    public const int Block = ENEMYBLOODFEATHER + 3;
    public const int ReplanPeriod = 50;
    /// <summary>What a blocked blow costs the shield when its attacker is gone.</summary>
    public const float BlockCostWithoutAttacker = 5f;
    /// <summary>The block reaction's slide back and its damping.</summary>
    public const float BlockSlide = 0.05f, BlockDamp = 0.93f;
    public const int BlockSteps = 8;
    public const float AliceRange = 15f;

    [PlaysClip(Kind = ENEMYBLOODFEATHER)] const string WalkClip = "walk";
    // The moves their decisions start through the generic states.
    [PlaysClip(Kind = ENEMYBLOODFEATHER)] const string BashClip = "special1";
    [PlaysClip(Kind = ENEMYBLOODFEATHER)] const string AttackClip = "attack";
    [PlaysClip(Kind = ENEMYALICE)] const string ShotClip = "skillX";

    static readonly PursuerRule shieldPursuer = new(40, Limit: 0, Distance: 5, Side: 4);

    static void Register()
    {
        ActionTable.Register(Block, 5, stBlock);
        ActionTable.Register(ENEMYBLOODFEATHER, 5, stBloodfeather);
        ActionTable.Register(ENEMYALICE, 5, stAlice);
    }

    /// <summary>The shield the fighter carries: the first among its children; none when it has lost it.</summary>
    public static ShieldBloodFeather? ShieldOf(Player p) => p.Object.GetComponentInChildren<ShieldBloodFeather>(includeInactive: true);

    /// <summary>Whether the shield still holds: a shield at 0 or less, or none, is broken.</summary>
    public static bool ShieldHolds(Player p) => ShieldOf(p) is { } s && s.hp > 0;

    internal static void stBloodfeather(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(ReplanPeriod, 1)) bloodfeatherReplan(p, t);
        // Always its plain walk, and a pursuer keeps its pace.
        if (GroundWalk(p, lo, float.PositiveInfinity, decay: false) == Walked.Dropped) return;
        if (!ringDecision(p, t, lo, 5f)) return;
        if (ShieldHolds(p)) { if (AggChance(p, 14)) StartWithHoldOff(p, t, ST_SPECIAL0 + 1); }
        else if (AggChance(p, 25)) StartWithHoldOff(p, t, ST_ATTACK);
    }

    // The shield's state is taken again here, so a break turns it to open fighting from the next re-plan.
    static void bloodfeatherReplan(Player p, GameObj t)
    {
        p.blockRatio = 0;
        p.stunPercent = 0;
        p.canGrab = false;
        p.blockPercent = 100;
        if (!ShieldHolds(p))
        {
            p.blockPercent = 0;
            p.canGrab = true;
            p.stunPercent = 100;
        }
        p.attackDelay = p.dice(6) + 2;
        float angle = RingPoint(p, t, 2f, Roll.Real(3f, 7f));
        if (Pursuer(p, t, angle, shieldPursuer)) p.walkSpeed = p.defaultWalkSpeed * 3;
        ProbeCheck(p, 3, 6, 2, 2, Roll.Whole(2, 3));
        p.prevPos = p.Transform.Position;
    }

    // A blocked blow: a slide back against its facing, and the shield pays for it. The change of state took
    // the guard away; a shield that still holds meets the next blow of a combo too.
    internal static void stBlock(Player p)
    {
        if (p.entering)
        {
            p.vel = p.Transform.Right * (p.Transform.LocalScale.X * -BlockSlide);
            p.velDamp.X = BlockDamp;
            var shield = ShieldOf(p);
            if (shield != null) shield.hp -= Player.present(p.objAttacker) ? p.objAttacker!.damage : BlockCostWithoutAttacker;
        }
        if (ShieldHolds(p)) p.blockPercent = 100;
        p.doMove();
        if (p.atFrame(BlockSteps)) p.setState(p.defaultState);
    }

    internal static void stAlice(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(ReplanPeriod, 1)) aliceReplan(p, t);
        // A step in which she turns keeps the clip she had.
        if (GroundWalk(p, lo, decay: false, clipByMotion: true) == Walked.Dropped) return;
        if (ringDecision(p, t, lo, AliceRange) && AggChance(p, 60)) StartWithHoldOff(p, t, ST_SKILLX);
    }

    // 9 to 12 off the target on the side she faces it from, anywhere within 3 of it in depth.
    static void aliceReplan(Player p, GameObj t)
    {
        p.blockPercent = 0;
        p.attackDelay = p.dice(6) + 2;
        // A draw the ring kinds make for their angle, kept so her cursor runs alike.
        p.dice(2f);
        float r = p.dice(3f);
        var tp = t.Transform.Position;
        var pos = p.Transform.Position;
        p.targetPos = new Vector3(tp.X - p.Transform.LocalScale.X * (r + 9), pos.Y, tp.Z - 3 + p.dice(6f));
        ProbeCheck(p, 3, 6, 2, 2, Roll.Whole(2, 3));
        p.prevPos = pos;
    }

    // The owner's decision step against a target it can hurt, within 1.6 in depth, 3 in height and less than
    // the reach ahead (a target behind passes too), its hold-off passed.
    static bool ringDecision(Player p, GameObj t, Vector3 lo, float reach) =>
        DecisionStep(p, t, lo, spareFallen: false) && MathF.Abs(lo.Z) < 1.6f && lo.X < reach && HoldOffPassed(t);
}
