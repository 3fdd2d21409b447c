using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

/// <summary>
/// The clan's swordsmen: they circle their target on a wide ring, send one pursuer in close and strike from
/// the side or at a turned back. Mordicus (and its rigged variant, which re-plans faster and reaches further)
/// catches up at the respawn point nearest its target when left far behind; Alyssa, the stage-7 mid-boss,
/// never blocks, leaps at a turned back and may go for a mount.
/// </summary>
[RegistersActions]
public static class MordicusAlyssaStates
{
    public const int AlyssaReplanPeriod = 50;
    /// <summary>A Mordicus this far left of its target jumps to the respawn point nearest it.</summary>
    public const float CatchUpBehind = 15f;
    public const float MountReach = 20f;
    public const int MountChance = 10;
    public const int AlyssaStage = 7;

    /// <summary>The numbers that tell the two Mordicus kinds apart.</summary>
    public readonly record struct Mordicus(int ReplanPeriod, float CloseDepth, float CloseReach, float SideDepth, float SkillReach);

    public static readonly Mordicus Plain = new(50, 1.6f, 4.5f, 2.5f, 9f);
    public static readonly Mordicus Rigged = new(30, 2f, 5f, 3f, 11f);

    [PlaysClip(Kind = ENEMYALYSSA)] const string StandClip = "stand";
    // The moves their decisions start through the generic states.
    [PlaysClip(Kind = ENEMYMORDICUS), PlaysClip(Kind = ENEMYMORDICUSRIGGED), PlaysClip(Kind = ENEMYALYSSA)] const string AttackClip = "attack";
    [PlaysClip(Kind = ENEMYMORDICUS), PlaysClip(Kind = ENEMYMORDICUSRIGGED), PlaysClip(Kind = ENEMYALYSSA)] const string SpecialClip = "special1";
    [PlaysClip(Kind = ENEMYMORDICUS), PlaysClip(Kind = ENEMYMORDICUSRIGGED), PlaysClip(Kind = ENEMYALYSSA)] const string SkillXClip = "skillX";
    [PlaysClip(Kind = ENEMYALYSSA)] const string SkillYClip = "skillY";

    static readonly PursuerRule ringPursuer = new(40, Limit: 0, Distance: 4, Side: 3);

    static void Register()
    {
        ActionTable.Register(ENEMYMORDICUS, 5, stMordicus);
        ActionTable.Register(ENEMYMORDICUSRIGGED, 5, stMordicus);
        ActionTable.Register(ENEMYALYSSA, 5, stAlyssa);
    }

    public static Mordicus NumbersOf(int kind) => kind == ENEMYMORDICUSRIGGED ? Rigged : Plain;

    internal static void stMordicus(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        var k = NumbersOf(p.state);
        p.resendPeriodic();
        if (p.every(k.ReplanPeriod, 1)) mordicusReplan(p, t);
        if (GroundWalk(p, lo, 0.5f) == Walked.Dropped) return;
        mordicusDecide(p, t, lo, k);
    }

    static void mordicusReplan(Player p, GameObj t)
    {
        var tp = t.Transform.Position;
        if (p.Transform.Position.X < tp.X - CatchUpBehind && RespawnPoint.GetClosest(tp) is { } spot)
            p.Transform.Position = spot.Transform.Position;
        if (Global.diffID >= 2) p.wakeInv = roundToInt(Global.ExtraPlayerCount() * 30) + 30;
        p.stunPercent = 100;
        p.attackDelay = p.dice(6) + 2;
        p.walkSpeed = p.defaultWalkSpeed * 2;
        ringAndCheck(p, t);
    }

    // The wide ring of 7 to 10, a pursuer 3 beside the target at three times the pace, three ground probes.
    static void ringAndCheck(Player p, GameObj t)
    {
        float angle = RingPoint(p, t, 2f, Roll.Real(3f, 7f));
        if (Pursuer(p, t, angle, ringPursuer)) p.walkSpeed = p.defaultWalkSpeed * 3;
        ProbeCheck(p, 3, 6, 2, 2, Roll.Whole(2, 3));
        p.prevPos = p.Transform.Position;
    }

    static void mordicusDecide(Player p, GameObj t, Vector3 lo, Mordicus k)
    {
        if (!DecisionStep(p, t, lo, spareFallen: false) || !HoldOffPassed(t)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        if (az < k.CloseDepth && lx < k.CloseReach && AggChance(p, 40)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (lx > 4 && lx < 8 && az < k.SideDepth && TurnedAway(p, t) && AggChance(p, 8)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 1); return; }
        if (az > 2 && lx > 3 && lx < k.SkillReach && AggChance(p, 15)) p.sendAndEnd(ST_SKILLX);
    }

    internal static void stAlyssa(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(AlyssaReplanPeriod, 1) && alyssaReplan(p, t)) return;
        // Her walk keeps running to her point, where she stands.
        var walked = GroundWalk(p, lo, 0.5f);
        if (walked == Walked.Dropped) return;
        p.setAnimSpeed(1);
        if (walked == Walked.Near) p.getAnimator()?.Play(StandClip);
        alyssaDecide(p, t, lo);
    }

    // True when she left for a mount (the step has ended).
    static bool alyssaReplan(Player p, GameObj t)
    {
        if (p.dice(100) < MountChance && KindSteps.GoForMount(p, MountReach)) return true;
        if (Global.stageID == AlyssaStage) p.setMidBoss(TextDB.Translate(EnemyIntros.DarkClanKey));
        p.blockPercent = 0;
        p.stunPercent = 100;
        p.blockState = 0;
        p.attackDelay = p.dice(6) + 2;
        p.walkSpeed = p.defaultWalkSpeed * 2;
        ringAndCheck(p, t);
        return false;
    }

    static void alyssaDecide(Player p, GameObj t, Vector3 lo)
    {
        if (!DecisionStep(p, t, lo, spareFallen: false) || !HoldOffPassed(t)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        if (az < 1.6f && lx < 4.5f && AggChance(p, 40)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (lx > 4 && lx < 8 && az > 2 && TurnedAway(p, t) && AggChance(p, 8)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 1); return; }
        if (az < 3 && lx > 4 && lx < 10 && AggChance(p, 14)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
        if (lx > 4 && lx < 8 && az < 2.5f && TurnedAway(p, t) && AggChance(p, 10))
        {
            HoldOff(t);
            Jump(p, AI_JUMP, 0.1f, 0.3f, 0, rightFactor: true);
            return;
        }
        if (az < 2 && lx > 3 && lx < 9 && AggChance(p, 15)) p.sendAndEnd(ST_SKILLX);
    }
}
