using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

/// <summary>
/// Two street-fighting monks with a slow re-plan of their own. Wu circles far out with his staff and strikes
/// from range with a ball of chi, and faces a foe that turns to him with it even when he is calm; the noodle
/// presses in close with fists and kicks and springs at a foe the moment he has got up. Both come out of
/// their hidden start when the camera nears and always end the step.
/// </summary>
[RegistersActions]
public static class WuNoodleStates
{
    public const int ReplanPeriod = 100;
    /// <summary>A Wu closer than this to its target always takes a pursuer place.</summary>
    public const float CloseDistance = 3f;
    /// <summary>Wu's pursuer point lies this far from the target on Wu's side.</summary>
    public const float WuPursuerBack = 7f;
    /// <summary>The noodle's pursuer presses the target from this far.</summary>
    public const float NoodlePressRadius = 2f;
    /// <summary>The noodle counters within this many steps of getting up.</summary>
    public const int WakeCounterSteps = 10;

    [PlaysClip(Kind = ENEMYWU), PlaysClip(Kind = ENEMYNOODLE)] const string AttackClip = "attack";
    [PlaysClip(Kind = ENEMYWU), PlaysClip(Kind = ENEMYNOODLE)] const string SkillClip = "skillX";

    static readonly PursuerRule wuPursuer = new(20, Limit: 1, Distance: CloseDistance);
    static readonly PursuerRule noodlePursuer = new(30, Limit: 1, Distance: CloseDistance);

    static void Register()
    {
        ActionTable.Register(ENEMYWU, 6, stWu);
        ActionTable.Register(ENEMYNOODLE, 6, stNoodle);
    }

    internal static void stWu(Player p)
    {
        p.endStep();
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.every(ReplanPeriod, 1)) wuReplan(p, t);
        Lead(p, t);
        var walked = KindSteps.Walk(p, t, walkB: true, dropMargin: 1);
        if (walked == Walked.Dropped) return;
        if (walked == Walked.Moved) KindSteps.KeepOutOfPit(p);
        p.prevPos = p.Transform.Position;
        wuDecide(p, t);
    }

    internal static void stNoodle(Player p)
    {
        p.endStep();
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.every(ReplanPeriod, 1)) noodleReplan(p, t);
        Lead(p, t);
        if (KindSteps.Walk(p, t, walkB: true, dropMargin: 1) == Walked.Dropped) return;
        noodleDecide(p, t);
    }

    // Far out on a wide ring; a pursuer stands off 7 from the target on its own side.
    static void wuReplan(Player p, GameObj t)
    {
        p.stunPercent = 100;
        p.setKinematic(false);
        p.attackDelay = p.dice(10);
        p.invFrameHurt = 10;
        RingPoint(p, t, 4f, Roll.Real(3f, 6f));
        if (ClaimsSlot(p, t, wuPursuer))
        {
            t.persueCount += 1;
            p.targetPos = t.Transform.Position - WuPursuerBack * p.Transform.LocalScale.X * p.Transform.Right;
        }
        ProbeCheck(p, 2, 5, 2, 2, Roll.Whole(4, 2));
    }

    // A ring of 5 to 7.5; a pursuer presses from 2.
    static void noodleReplan(Player p, GameObj t)
    {
        p.setKinematic(false);
        p.attackDelay = p.dice(10) + 5;
        p.invFrameHurt = 10;
        float angle = RingPoint(p, t, 4f, Roll.Real(2.5f, 5f));
        if (ClaimsSlot(p, t, noodlePursuer))
        {
            t.persueCount += 1;
            var tp = t.Transform.Position;
            p.targetPos.X = tp.X + NoodlePressRadius * MathF.Sin(angle);
            p.targetPos.Z = tp.Z + NoodlePressRadius * MathF.Cos(angle);
        }
        GroundCheck(p, 2, Roll.Staged(5));
        p.prevPos = p.Transform.Position;
    }

    static void wuDecide(Player p, GameObj t)
    {
        if (!KindSteps.Decides(p, t, out var lo)) return;
        int now = Common.frameCount;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        if (az < 1.2f && MathF.Abs(lx) < 5 && HoldOffPassed(t) && AggChance(p, 40)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        // The skills wait twice as long after another's attack.
        bool longFree = now > t.blockAttackFrame + HoldOffSteps;
        if (longFree && az < 1.5f && MathF.Abs(lx - 9) < 4 && AggChance(p, 60)) { StartWithHoldOff(p, t, ST_SKILLX); return; }
        if (longFree && FaceEachOther(p, t) && az < 1.5f && MathF.Abs(lx - 8) < 3 && p.dice(100) <= 69) StartWithHoldOff(p, t, ST_SKILLX);
    }

    static void noodleDecide(Player p, GameObj t)
    {
        if (!KindSteps.Decides(p, t, out var lo)) return;
        int now = Common.frameCount;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        if (az < 3 && lx < 4 && now < p.wakeFrame + WakeCounterSteps && p.dice(100) <= 49)
        {
            p.invFrame = now + 29;
            p.sendAndEnd(ST_SKILLX);
            return;
        }
        if (az < 2 && lx < 5 && HoldOffPassed(t) && AggChance(p, 30)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 1.2f && lx > 4 && lx < 6 && HoldOffPassed(t) && AggChance(p, 60))
        {
            HoldOff(t);
            p.attackDelay = 0;
            p.sendAndEnd(ST_SKILLX);
        }
    }
}
