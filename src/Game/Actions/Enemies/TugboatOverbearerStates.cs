using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Two heavy enemies that keep to a wide ring around their target and choose among several blows. The tugboat
// re-plans every 100 steps and rams from mid range. The overbearer re-plans every 50, clears a crowd round it,
// answers a fallen target with a ground blow or a taunt, hits back as it gets up, and is the mid-boss of stages
// 3 and 5 when its template carries the hole it climbs out of.
[RegistersActions]
public static class TugboatOverbearerStates
{
    public const int TugboatReplanSteps = 100;
    public const int OverbearerReplanSteps = 50;
    /// <summary>A fallen target is looked at this often.</summary>
    public const int DownCheckSteps = 10;
    /// <summary>The overbearer waits in its hole until a local player comes this near, then 0 to 149 steps more.</summary>
    public const float IntroWakeDistance = 8f;
    public const int IntroDelayRange = 150;
    public const int OverbearerWakeInv = 29;
    public const string HoleChild = "holeCopy";
    public const string OverbearersTerm = "MIDBOSS_THE OVERBEARERS";
    [PlaysClip(Kind = ENEMYOVERBEAR)] const string IntroClip = "intro";

    static void Register()
    {
        ActionTable.Register(ENEMYTUGBOAT, 2, stTugboat);
        ActionTable.Register(ENEMYOVERBEAR + AIINTRO, 3, stOverbearerIntro);
        ActionTable.Register(ENEMYOVERBEAR, 4, stOverbearer);
    }

    /// <summary>What a wide-ring re-plan puts back: full stun, a body physics moves, a wind-up of 0 to 9 steps, hurt protection.</summary>
    public static void WideSetUp(Player p)
    {
        p.stunPercent = 100;
        p.setKinematic(false);
        p.attackDelay = p.dice(10);
        p.invFrameHurt = 10;
    }

    /// <summary>A point 6 to 8.5 from the target, the angle turned by up to 2 either way. Returns the angle.</summary>
    public static float WideRingPoint(Player p, GameObj t) => ApproachBlocks.RingPoint(p, t, 4f, Roll.Real(2.5f, 6f));

    /// <summary>A pursuer of the wide ring: 30 % while the target has at most one, or anyone within 3.</summary>
    public static readonly PursuerRule TugboatPursuer = new(30, Limit: 1, Distance: 3);
    /// <summary>The overbearer's pursuer comes 4 from the target in both axes.</summary>
    public static readonly PursuerRule OverbearerPursuer = TugboatPursuer with { Side = 4, Depth = 4 };

    /// <summary>
    /// The walk of the wide ring: the point drifts with three tenths of the target's motion in x and z and is never
    /// raised; a drop past 1 below; without <paramref name="walkB"/> the walk never plays "walkB". True when the
    /// fighter dropped (the step has ended).
    /// </summary>
    public static bool LeadAndWalk(Player p, GameObj t, float animSpeed = 1f, bool walkB = true)
    {
        ApproachBlocks.Lead(p, t);
        return ApproachBlocks.StalkingWalk(p, t, animSpeed, walkB) == Walked.Dropped;
    }

    /// <summary>
    /// Crowd clearing: where this peer counts for the fighter and at least two foes stand within the difficulty + 3,
    /// a grounded fighter clears them 15 % of the time. True when it did (published, the step has ended).
    /// </summary>
    public static bool ClearsCrowd(Player p)
    {
        if (!p.imRelevant() || p.getEnemyInRadius(Global.diffID + 3) < 2 || !p.isGrounded || p.dice(100) >= 15) return false;
        p.sendAndEnd(ST_CLEARING);
        return true;
    }

    /// <summary>
    /// Every 10 steps on every peer, a target lying down or flying: a ground blow when it lies 2 to 6 ahead (half the
    /// time), else a taunt at a player of this peer. True when one started (published, the step has ended).
    /// </summary>
    public static bool AnswersFall(Player p, GameObj t, Vector3 lo)
    {
        if (p.stateFrame % DownCheckSteps != 1 || (t.state != ST_FALL && t.state != ST_VICTIMFLY)) return false;
        if (MathF.Abs(lo.Z) < 3 && MathF.Abs(lo.X - 4) < 2 && p.dice(100) < 50)
        {
            p.sendAndEnd(ST_SPECIAL0 + 2);
            return true;
        }
        if (!t.isPlrLocal || Common.frameCount <= Player.laughFrame) return false;
        p.sendAndEnd(ST_LAUGH);
        return true;
    }

    /// <summary>A target close in front of a fighter that has just got up is answered at once. True when it was.</summary>
    public static bool WakeCounter(Player p, Vector3 lo, int move)
    {
        if (!(MathF.Abs(lo.Z) < 3 && lo.X < 4 && Common.frameCount < p.wakeFrame + 10)) return false;
        p.sendAndEnd(move);
        return true;
    }

    // ENEMYTUGBOAT.
    internal static void stTugboat(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.stateFrame % TugboatReplanSteps == 1)
        {
            WideSetUp(p);
            float angle = WideRingPoint(p, t);
            ApproachBlocks.Pursuer(p, t, angle, TugboatPursuer);
            ApproachBlocks.GroundCheck(p, 2f, Roll.Staged(5));
            p.prevPos = p.Transform.Position;
        }
        if (LeadAndWalk(p, t)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (ApproachBlocks.DecisionStep(p, t, lo)) RamMoves(p, t, lo);
    }

    /// <summary>
    /// The tugboat's moves, the tun's too: a ram from 2 to 10 ahead, more often at a foe showing its back, and a
    /// blow from behind close by. Each holds other attackers off.
    /// </summary>
    public static void RamMoves(Player p, GameObj t, Vector3 lo)
    {
        if (!ApproachBlocks.HoldOffPassed(t)) return;
        float az = MathF.Abs(lo.Z);
        bool ram = az < 1.5f && MathF.Abs(lo.X - 6) < 4;
        bool back = ApproachBlocks.TurnedAway(p, t);
        if (ram && p.dice(100) < 15) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
        else if (ram && back && p.dice(100) < 40) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
        else if (back && az < 2 && lo.X < 5 && p.dice(100) < 60) ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
    }

    // ENEMYOVERBEAR + 1: held in its hole until a local player comes near and a random wait passes.
    internal static void stOverbearerIntro(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.endFrame = 0;
            p.showPose(IntroClip, 0f);
        }
        p.Transform.Position = p.spawnPos;
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
        {
            var pl = slots[i];
            if (pl == null || pl.IsDestroyed || p.endFrame != 0) continue;
            if (Vector3.Distance(pl.Transform.Position, p.Transform.Position) < IntroWakeDistance) p.endFrame = now + Common.Rnd(IntroDelayRange);
        }
        if (p.endFrame >= 1 && now > p.endFrame) p.changeAndSend(ST_INTRO);
    }

    // ENEMYOVERBEAR.
    internal static void stOverbearer(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.stateFrame % OverbearerReplanSteps == 1 && ReplanOverbearer(p, t)) return;
        if (LeadAndWalk(p, t)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (AnswersFall(p, t, lo)) return;
        if (!ApproachBlocks.DecisionStep(p, t, lo)) return;
        OverbearerAttack(p, t, lo);
    }

    // True when the fighter left for path-finding or cleared a crowd (the step has ended).
    static bool ReplanOverbearer(Player p, GameObj t)
    {
        if (AIPath.hasGraph && StandardEnemy.NeedsPath(p, t, ApproachParams.Standard))
        {
            p.endPath();
            return true;
        }
        TakeHole(p);
        p.wakeInv = OverbearerWakeInv;
        WideSetUp(p);
        if (ClearsCrowd(p)) return true;
        float angle = WideRingPoint(p, t);
        ApproachBlocks.Pursuer(p, t, angle, OverbearerPursuer);
        ApproachBlocks.GroundCheck(p, 3f, Roll.Staged(5));
        p.prevPos = p.Transform.Position;
        return false;
    }

    // On stages 3 and 5 the hole the overbearer came out of stays where it was, and the overbearer is the mid-boss.
    // The hole leaves the fighter once, so this happens at its first re-plan only.
    static void TakeHole(Player p)
    {
        if (Global.stageID != 3 && Global.stageID != 5) return;
        var hole = p.Object.Find(HoleChild);
        if (hole == null || hole.IsDestroyed) return;
        Log.Dev("t=" + hole.Name);
        var at = p.spawnPos + (hole.Transform.Position - p.Transform.Position);
        var rotation = hole.Transform.Rotation;
        hole.SetParent(p.Object.Parent, keepWorldPosition: true);
        hole.Transform.Position = at;
        hole.Transform.Rotation = rotation;
        hole.SetActive(true);
        p.setMidBoss(TextDB.Translate(OverbearersTerm));
    }

    static void OverbearerAttack(Player p, GameObj t, Vector3 lo)
    {
        if (WakeCounter(p, lo, ST_SPECIAL0 + 1)) return;
        float az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        if (lo.X < 1 && az < 1 && p.dice(100) < 40)
        {
            p.sendAndEnd(ST_SPECIAL0 + 1);
            return;
        }
        if (!ApproachBlocks.HoldOffPassed(t)) return;
        if (az < 2 && MathF.Abs(lo.X - 7) < 4 && agg * 8 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
        else if (az < 2 && MathF.Abs(lo.X - 6) < 3 && agg * 5 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_SPECIAL0 + 2);
        else if (ApproachBlocks.TurnedAway(p, t) && az < 2 && MathF.Abs(lo.X - 8) < 5 && agg * 50 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
        else if (az < 3 && lo.X < 5.5f && agg * 9 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLY);
        else if (az < 2.4f && lo.X < 5 && agg * 50 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
    }
}
