/*
 * Drives each step of three enemy kinds while they close in on a target, and routes Pierre's guard
 * to a counter choice. A step gives up without a target, renews its plan when the state's step
 * counter comes round, walks, and tries an attack last, unless the walk ended the step. Huntress
 * and Pierre share RunGuarded, where a flag picks the values and the attack chooser. The plan
 * lives on the Player, so the steps between two re-plans walk by what the last one stored. Attack
 * tests run top down and the first to pass wins, so their order sets the odds.
 */
using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Egward re-plans slowly on a wide ring and picks among three attacks. The Huntress and Pierre re-plan every
// 50 steps with their guard values, burst toward their point and choose among several moves; Pierre's guard
// (the blocking kinds' shared guard) may counter a chain of hits.
[RegistersActions]
public static class EgwardHuntressPierreStates
{
    public const int EgwardReplanSteps = 100;
    public const int RingReplanSteps = 50;
    [PlaysClip(Kind = ENEMYPIERRE)] const string Special1Clip = "special1";
    [PlaysClip(Kind = ENEMYPIERRE)] const string Special2Clip = "special2";

    static void Register()
    {
        ActionTable.Register(ENEMYEGWARD, 5, stEgward);
        ActionTable.Register(ENEMYHUNTRESS, 5, stHuntress);
        ActionTable.Register(ENEMYPIERRE, 5, stPierre);
        ActionTable.Register(ENEMYPIERRE + 3, 5, stPierreGuard);
    }

    /// <summary>Egward's numbers for the standard approach where they differ.</summary>
    public static readonly ApproachParams Egward = ApproachParams.Standard with { ReplanPeriod = EgwardReplanSteps, DropMargin = 1f };

    internal static void stEgward(Player p)
    {
        var k = Egward;
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        StandardEnemy.Resend(p, k);
        // The remainder 1 puts re-plans at steps 1, 101, 201 and so on, so a fresh state has a
        // plan before its first walk.
        if (p.stateFrame % k.ReplanPeriod == 1) ReplanEgward(p, t);
        ApproachBlocks.Lead(p, t);
        if (StandardEnemy.Walk(p, k)) return;
        EgwardAttack(p, t);
    }

    static void ReplanEgward(Player p, GameObj t)
    {
        p.attackDelay = p.dice(14) + 5;
        p.invFrameHurt = 10;
        // Read before the ring and ground calls, so prevPos records where the re-plan began
        // whatever those calls do.
        var pos = p.Transform.Position;
        ApproachBlocks.PressRing(p, t);
        ApproachBlocks.GroundCheck(p, 2f, Roll.Staged(5));
        p.prevPos = pos;
    }

    static void EgwardAttack(Player p, GameObj t)
    {
        if (!p.replans || !p.ownedHere) return;
        // The last protected frame still counts: with invFrame 200 the first attack can come at
        // frame 201.
        if (t.state == ST_FALL || Common.frameCount <= t.invFrame) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        bool open = ApproachBlocks.HoldOffPassed(t);
        float az = MathF.Abs(lo.Z);
        // With the height gate above, this covers targets between 2 and 3 up. At aggression 0.5
        // the roll must be under 25; a miss still falls through to the tests below.
        if (lo.Y > 2 && az < 2.5f && lo.X < 4.2f && open && p.aggressionRatio * 50 > p.dice(100))
        {
            p.attackDelay = 0;
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        if (az < 2 && lo.X < 4.2f && open && p.dice(100) < 20)
        {
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        // Point-blank there is no die: once the hold-off has passed, the attack starts, with the
        // planned delay cleared.
        if (az < 1.2f && lo.X < 1.5f && open)
        {
            p.attackDelay = 0;
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
        }
    }

    /// <summary>Four in ten take a slot while the target has one free, and anyone nearer than 4 does; the close point lies 3 beside the target.</summary>
    static readonly PursuerRule GuardedPursuit = new(40, Distance: 4, Side: 3);

    /// <summary>Pierre's ground check: the standard three samples and retries, with no ledge step.</summary>
    static readonly ApproachParams PierreGround = ApproachParams.Standard with { StepsOffLedges = false };

    internal static void stHuntress(Player p) => RunGuarded(p, huntress: true);

    internal static void stPierre(Player p) => RunGuarded(p, huntress: false);

    static void RunGuarded(Player p, bool huntress)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        // Taken before the walk, so the attack ranges below use the offset from the start of the
        // step; Egward measures after walking.
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.stateFrame % RingReplanSteps == 1 && ReplanGuarded(p, t, huntress)) return;
        if (ApproachBlocks.GroundWalk(p, lo) == Walked.Dropped) return;
        if (!p.replans || !p.ownedHere) return;
        if (!(MathF.Abs(lo.Y) < 3) || Common.frameCount <= t.invFrame) return;
        if (huntress) HuntressAttack(p, t, lo);
        else PierreAttack(p, t, lo);
    }

    // True when the Huntress stopped to laugh at a fallen player (the step has ended).
    static bool ReplanGuarded(Player p, GameObj t, bool huntress)
    {
        int now = Common.frameCount;
        // Leaving here skips the whole re-plan, so speed, guard and walk point keep their earlier
        // values.
        if (huntress && t.isPlrLocal && t.state == ST_FALL && t.stateFrame <= 39 && now > Player.laughFrame)
        {
            p.endWith(ST_LAUGH);
            return true;
        }
        p.stunPercent = 100;
        // Re-plans fall on steps 1, 51, 101, so this passes on the first one alone.
        if (p.stateFrame <= 49) ApproachBlocks.WakeCounter(p);
        // The Huntress guards fully in phase 0 from 80% health up, or within 30 frames of waking.
        // With maxHP 200, 160 gives 100 and 159 gives 30, but the change waits for the next
        // re-plan.
        if (!huntress) p.blockPercent = 25;
        else p.blockPercent = (p.hp >= 0.8f * p.maxHP && p.phaseID == 0) || p.wakeFrame > now - 30 ? 100 : 30;
        p.sortGroupOrder(0);
        p.attackDelay = p.dice(6) + (huntress ? 7 : 9);
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.invFrameHurt = 10;
        // Set afresh from the default each time, so a triple speed from an earlier pursuit neither
        // lingers nor multiplies.
        p.walkSpeed = 2 * p.defaultWalkSpeed;
        float angle = ApproachBlocks.RingPoint(p, t, 2f, Roll.Real(3f, 4f));
        if (ApproachBlocks.Pursuer(p, t, angle, GuardedPursuit)) p.walkSpeed = 3 * p.defaultWalkSpeed;
        if (huntress) ApproachBlocks.WallCheck(p, t, 2f);
        else StandardEnemy.CheckGround(p, t, PierreGround);
        p.prevPos = p.Transform.Position;
        return false;
    }

    static void HuntressAttack(Player p, GameObj t, Vector3 lo)
    {
        if (!ApproachBlocks.HoldOffPassed(t)) return;
        float az = MathF.Abs(lo.Z);
        if (az < 2 && lo.X < 3 && p.aggressionRatio * 22 > p.dice(100))
        {
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        // The bands leave a gap: from 3 to 4 ahead neither move is tried.
        if (az < 2 && lo.X > 4 && lo.X < 8 && p.dice(100) <= 19) p.sendAndEnd(ST_SKILLX);
    }

    static void PierreAttack(Player p, GameObj t, Vector3 lo)
    {
        if (!ApproachBlocks.HoldOffPassed(t)) return;
        float az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        // Each test rolls its own die, and && skips the roll when the range fails. At aggression 1
        // with the target 3 ahead, the weights 28, 10 and 12 are tried in turn, about 43 in 100
        // together.
        if (az < 2 && lo.X < 4 && agg * 28 > p.dice(100))
        {
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        if (az < 2.5f && lo.X < 4 && agg * 10 > p.dice(100))
        {
            ApproachBlocks.StartWithHoldOff(p, t, ST_SPECIAL0 + 1);
            return;
        }
        // Between 4 and 4.5 ahead this is tried first, and a miss can still pass to the skill
        // below.
        if (az < 2 && lo.X < 4.5f && agg * 12 > p.dice(100))
        {
            ApproachBlocks.StartWithHoldOff(p, t, ST_SPECIAL0 + 2);
            return;
        }
        if (az < 2 && lo.X > 4 && lo.X < 8 && agg * 4 > p.dice(100))
        {
            p.sendAndEnd(ST_SKILLX);
            return;
        }
        // From behind: the target shows its back to Pierre.
        if (lo.X > 4 && az < 2.5f && lo.X < 8 && ApproachBlocks.TurnedAway(p, t) && agg * 8 > p.dice(100)) p.sendAndEnd(ST_SKILLX);
    }

    internal static void stPierreGuard(Player p) => BlockCounters.Guard(p, PierreCounter, 10);

    static void PierreCounter(Player p)
    {
        // The second die is thrown only after the first fails, so the split is about 30, 35 and 35
        // in 100.
        if (p.dice(100) <= 29) p.setState(ST_SPECIAL0 + 1);
        else if (p.dice(100) <= 49) p.setState(ST_ATTACK);
        else p.setState(ST_SKILLX);
    }
}
