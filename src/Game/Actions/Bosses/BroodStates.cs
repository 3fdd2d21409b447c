using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

/// <summary>
/// The brood father and his broodlings hunt as a pack: every member circles its target on a wide ellipse whose
/// angle turns slowly with time, each at its own place in the pack, so together they surround it; now and then
/// one breaks from the ring and charges, and those close by attack. One handler runs father and broodlings,
/// a broodling keeping its father's time so the ring stays whole.
/// </summary>
[RegistersActions]
public static class BroodStates
{
    public const int Entrance = BOSSBROOD + 1;
    public const int Guard = BOSSBROOD + 3;
    public const int ChargeSkill = BOSSBROOD + 4;
    public const string Title = "BOSS_BROOD FATHER";
    public const string IntroSound = "bossBroodIntro";
    public const int BossStage = 6;
    public const int ReplanPeriod = 50;
    /// <summary>The ring turns this much per step, and each member stands this far on from the one before.</summary>
    public const float TurnPerStep = 0.01f, PlaceAngle = 0.63f;
    /// <summary>Ring radius 11 to 13, stretched in depth.</summary>
    public const float RingRadius = 11f, RingDepth = 1.1f;
    public const int ChargeWindow = 150;
    public const int EntranceSteps = 250;
    public const float EntranceStep = 0.025f;
    public const int GuardWindow = 50, GuardsToDarken = 3, DarkSteps = 100;

    [PlaysClip(Kind = BOSSBROOD), PlaysClip(Kind = BOSSBROODSMALL)] const string GuardClip = "block";
    [PlaysClip(Kind = BOSSBROOD), PlaysClip(Kind = BOSSBROODSMALL)] const string WalkClip = "walk";

    static void Register()
    {
        ActionTable.Register(Entrance, 5, stEntrance);
        ActionTable.Register(Guard, 5, stGuard);
        ActionTable.Register(ChargeSkill, 5, stChargeSkill);
        ActionTable.Register(BOSSBROOD, 5, stBrood);
        ActionTable.Register(BOSSBROODSMALL, 5, stBrood);
    }

    static bool isFather(Player p) => p.defaultState == BOSSBROOD;

    /// <summary>The member's angle on the ring: the pack's time since its start, plus its own place.</summary>
    public static float RingAngle(int now, int spawnFrame, int phaseID) => (now - spawnFrame) * TurnPerStep + phaseID * PlaceAngle;

    internal static void stBrood(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        int now = Common.frameCount;
        var link = p.objLink != null && p.objLink.Count > 0 ? p.objLink[0] : null;
        var father = link != null && !link.IsDestroyed ? link.GetComponent<GameObj>() : null;
        if (father != null) p.spawnFrame = father.spawnFrame;
        // Larger members judge distances at their own size.
        float k = 0.9f * p.Transform.LocalScale.Y + 0.1f;
        var lo = p.localOffset(t.Transform.Position) / k;
        p.resendPeriodic();
        if (p.every(ReplanPeriod, 1)) replan(p, t, now);
        if (GroundWalk(p, lo, walkBDepth: 0.5f) == Walked.Dropped) return;
        if (!p.replans || !p.ownedHere || !(MathF.Abs(lo.Y) < 3) || now <= t.invFrame) return;
        float lx = lo.X, az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        bool free = HoldOffPassed(t);
        if (az < 1.8f && lx < 4.5f && free)
        {
            p.attackDelay = 0;
            p.blockPercent = 0;
            StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        if (az < 2.4f && lx < 7.5f && free && AggChance(p, 40))
        {
            p.blockPercent = 0;
            StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        if (lx > 6 && free && az < 2.5f && TurnedAway(p, t) && AggChance(p, 15))
        {
            p.sendAndEnd(ST_SKILLX);
            return;
        }
        if (az < 2.8f && lx < 8.5f && free && p.dice(100) <= 9)
        {
            p.blockPercent = 0;
            HoldOff(t);
            Jump(p, AI_JUMP, 0.1f, 0.28f, 0);
        }
    }

    static void replan(Player p, GameObj t, int now)
    {
        bool father = isFather(p);
        if (father && Global.stageID == BossStage) p.setBoss(TextDB.Translate(Title));
        p.stunPercent = 100;
        if (father) p.wakeupStunFrame = roundToInt(Global.ExtraPlayerCount() * 25) + 50;
        else p.dieSound = "";
        if (p.stateFrame > 100 || p.prevState == p.blockState) p.blockPercent = 100;
        p.attackDelay = 0;
        p.walkSpeed = 1.5f * p.defaultWalkSpeed;
        p.angle = RingAngle(now, p.spawnFrame, p.phaseID);
        if (father && p.state == BOSSBROOD && Global.diffID >= 2) p.wakeInv = BossApproach.PartyWakeInv(30, 60);
        var tp = t.Transform.Position;
        var pos = p.Transform.Position;
        float radius = p.dice(2f) + RingRadius;
        p.targetPos = new Vector3(tp.X + radius * MathF.Sin(p.angle), pos.Y, tp.Z + RingDepth * radius * MathF.Cos(p.angle));
        // A charge keeps going while its window is open; each one opens it again.
        if (t.state != ST_FALL && (now < p.endFrame || (t.persueCount <= 0 && p.dice(100) <= 4)))
        {
            p.blockPercent = 0;
            p.endFrame = now + ChargeWindow;
            t.persueCount += 1;
            p.targetPos.X = tp.X + 3 * MathF.Sin(p.angle);
            p.targetPos.Z = tp.Z + MathF.Cos(p.angle);
            p.walkSpeed = 2.4f * p.defaultWalkSpeed;
            p.attackDelay = p.dice(6) + 2;
        }
        p.prevPos = pos;
    }

    // Walks in slowly the way it faces, out of reach.
    internal static void stEntrance(Player p)
    {
        int now = Common.frameCount;
        if (p.entering && isFather(p)) p.PlaySound(IntroSound);
        p.playAnim(WalkClip, 0.5f);
        p.invFrame = now + 10;
        p.blockDizzyFrame = now + 10;
        p.Transform.Position += new Vector3(EntranceStep * p.Transform.LocalScale.X, 0, 0);
        if (p.atFrame(EntranceSteps)) p.setState(p.defaultState);
    }

    // The shell: its clip ends it; a third guard in quick succession leaves the member dark for a while.
    internal static void stGuard(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.playAnim(GuardClip);
            if (now > p.blockResetFrame) p.blockCount = 0;
            p.blockCount += 1;
            p.blockResetFrame = now + GuardWindow;
            if (p.blockCount >= GuardsToDarken) p.blackFrame = DarkSteps;
        }
        p.invFrame = now + 10;
    }

    internal static void stChargeSkill(Player p)
    {
        p.endFrame = Common.frameCount + ChargeWindow;
        p.setState(ST_SKILLX);
    }
}
