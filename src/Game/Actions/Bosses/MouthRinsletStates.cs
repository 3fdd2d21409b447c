using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

/// <summary>
/// Nimble mid-bosses that stalk their target with a fast walk slowing after each sprint: Mouth and its copy,
/// which ring their target and sprint in, Mouth itself turning to its super once at each of 80, 60 and 40 %
/// of its hit points; Rinslet, who wanders about the area and pounces; and Rinsweak, a lesser Rinslet that is
/// no mid-boss. Each has its own list of attacks. Every handler here ends the step.
/// </summary>
[RegistersActions]
public static class MouthRinsletStates
{
    public const int PhaseChange = BOSSMOUTH + 4;
    public const string MouthTitle = "BOSS_MOUTH";
    public const string RinsletTitle = "BOSS_RINSLET";
    public const int MouthReplan = 50, RinsletReplan = 30;
    /// <summary>Mouth's super comes once its hit points fall below each of these shares, in turn.</summary>
    public static readonly float[] PhaseShares = { 0.8f, 0.6f, 0.4f };
    public const int SuperLock = 150;
    /// <summary>Rinslet's wander point keeps this far inside the camera area.</summary>
    public const float WanderMargin = 2f;
    public const string HurtBoxName = "hurtBox";

    [PlaysClip(Kind = BOSSMOUTH), PlaysClip(Kind = BOSSMOUTHCLONE), PlaysClip(Kind = BOSSRINSLET), PlaysClip(Kind = BOSSRINSWEAK)] const string Special1Clip = "special1";
    [PlaysClip(Kind = BOSSRINSWEAK), PlaysClip(Kind = BOSSMOUTH), PlaysClip(Kind = BOSSMOUTHCLONE)] const string Special2Clip = "special2";
    [PlaysClip(Kind = BOSSMOUTH), PlaysClip(Kind = BOSSMOUTHCLONE)] const string Special3Clip = "special3";

    static void Register()
    {
        ActionTable.Register(PhaseChange, 6, stPhaseChange);
        ActionTable.Register(BOSSMOUTH, 6, stMouth);
        ActionTable.Register(BOSSMOUTHCLONE, 6, stMouth);
        ActionTable.Register(BOSSRINSWEAK, 6, stRinsweak);
        ActionTable.Register(BOSSRINSLET, 6, stRinslet);
    }

    enum Kind : byte { Mouth, Rinsweak, Rinslet }

    internal static void stMouth(Player p) => run(p, Kind.Mouth);

    internal static void stRinsweak(Player p) => run(p, Kind.Rinsweak);

    internal static void stRinslet(Player p) => run(p, Kind.Rinslet);

    // The shared step: target, re-send, re-plan, walk, and the owner's attack choice.
    static void run(Player p, Kind kind)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(kind == Kind.Rinslet ? RinsletReplan : MouthReplan, 1))
        {
            switch (kind)
            {
                case Kind.Mouth:
                    if (mouthReplan(p, t)) return;
                    break;
                case Kind.Rinsweak:
                    rinsweakReplan(p, t);
                    break;
                default:
                    rinsletReplan(p, t);
                    break;
            }
        }
        // The lesser Rinslet walks the same way whatever the depth.
        if (GroundWalk(p, lo, kind == Kind.Rinsweak ? float.PositiveInfinity : 1.5f) == Walked.Dropped) return;
        if (p.replans && p.ownedHere && MathF.Abs(lo.Y) < 3 && Common.frameCount > t.invFrame)
        {
            switch (kind)
            {
                case Kind.Mouth: mouthAttacks(p, t, lo); break;
                case Kind.Rinsweak: rinsweakAttacks(p, t, lo); break;
                default: rinsletAttacks(p, t, lo); break;
            }
        }
        p.endStep();
    }

    static bool mouthReplan(Player p, GameObj t)
    {
        p.setMidBoss(TextDB.Translate(MouthTitle));
        p.stunPercent = 100;
        if (p.stateFrame < 50) WakeCounter(p);
        p.attackDelay = p.dice(6) + 2;
        p.walkSpeed = 2 * p.defaultWalkSpeed;
        p.evadePercent = 30;
        if (p.defaultState == BOSSMOUTH)
        {
            p.blockPercent = 100;
            if (NextPhase(p) > p.phaseID)
            {
                p.sendAndEnd(PhaseChange);
                return true;
            }
        }
        ringAndCheck(p, t);
        return false;
    }

    static void rinsweakReplan(Player p, GameObj t)
    {
        p.vel = Vector3.Zero;
        p.Object.Find(HurtBoxName)?.SetActive(true);
        p.stunPercent = 100;
        if (p.stateFrame < 50) WakeCounter(p);
        p.attackDelay = p.dice(6) + 2;
        p.walkSpeed = 2 * p.defaultWalkSpeed;
        ringAndCheck(p, t);
    }

    /// <summary>
    /// A point on a ring 5 to 8 round the target; a pursuer (two in five, or anyone within 4) sprints to a
    /// point next to it; then the wall check.
    /// </summary>
    static void ringAndCheck(Player p, GameObj t)
    {
        float angle = RingPoint(p, t, 2f, Roll.Real(3f, 5f));
        if (Pursuer(p, t, angle, new PursuerRule(40, Limit: 1, Distance: 4, Side: 3))) p.walkSpeed = 3 * p.defaultWalkSpeed;
        WallCheck(p, t, 2);
        p.prevPos = p.Transform.Position;
    }

    static void rinsletReplan(Player p, GameObj t)
    {
        p.stunPercent = 100;
        p.setMidBoss(TextDB.Translate(RinsletTitle));
        if (p.stateFrame < 50) WakeCounter(p);
        p.attackDelay = p.dice(6) + 2;
        p.walkSpeed = 2 * p.defaultWalkSpeed;
        BossApproach.WanderPoint(p, WanderMargin);
        Flank(p, t, 3, chance: 30);
        GroundCheck(p, 3, Roll.Staged(5), keepAngle: true);
        p.prevPos = p.Transform.Position;
    }

    /// <summary>The phase Mouth's hit points call for: 1 below 80 %, 2 below 60 %, 3 below 40 %, else 0.</summary>
    public static int NextPhase(Player p)
    {
        int phase = 0;
        for (int i = 0; i < PhaseShares.Length; i++)
            if (p.hp < PhaseShares[i] * p.maxHP) phase = i + 1;
        return phase;
    }

    // Once per threshold passed: the phase follows the hit points, so a heavy loss skips the phases between.
    internal static void stPhaseChange(Player p)
    {
        int phase = NextPhase(p);
        if (phase > 0) p.phaseID = phase;
        p.setState(ST_SUPER);
        p.lockStateFrame = Common.frameCount + SuperLock;
        p.endStep();
    }

    // Ground at d ahead lies less than 2 below the fighter's ground.
    static bool groundAhead(Player p, float d)
    {
        var ahead = p.Transform.Position + new Vector3(d * BossApproach.Facing(p), 0, 0);
        return Common.getGroundPos(ahead, 5).Y > p.groundPos.Y - 2;
    }

    static void closeAttack(Player p, GameObj t)
    {
        p.attackDelay = 0;
        StartWithHoldOff(p, t, ST_ATTACK);
    }

    // A leap along the facing: h ahead along the right axis, v up.
    static void leap(Player p, float h, float v)
    {
        float sx = BossApproach.Facing(p);
        var right = p.Transform.Right;
        p.setState(AI_JUMP);
        p.vel = new Vector3(right.X * sx * h, v, right.Z * sx * h);
        p.sendAndEnd();
    }

    static void mouthAttacks(Player p, GameObj t, Vector3 lo)
    {
        float lx = lo.X, ly = lo.Y, az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        bool free = HoldOffPassed(t);
        if (az < 3 && lx < 4 && Common.frameCount < p.wakeFrame + 10) { p.sendAndEnd(ST_VOLLEY); return; }
        if (lx < 1.5f && az < 1.5f && p.dice(100) <= 49) { p.sendAndEnd(ST_VOLLEY); return; }
        if (ly > 2 && az < 2.5f && lx < 5 && free && Chance(p, 70)) { closeAttack(p, t); return; }
        if (az < 2 && lx < 5 && free && Chance(p, agg * 40)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2 && lx > 6 && lx < 12 && free && p.dice(100) <= 10 && groundAhead(p, 8)) { p.sendAndEnd(ST_SKILLX); return; }
        if (az < 2 && lx > 4 && lx < 10 && free && p.dice(100) <= 24 && groundAhead(p, 8)) { p.sendAndEnd(ST_SKILLY); return; }
        if (az < 3 && lx < 11 && free && p.dice(100) <= 14 && groundAhead(p, 7)) { leap(p, 0.15f, 0.29f); return; }
        if (az > 2 && lx > 4 && lx < 9 && free && Chance(p, agg * 15)) { p.sendAndEnd(ST_SPECIAL0 + 3); return; }
        if (az < 3 && lx > 3 && lx < 13 && free && p.dice(100) <= 24) p.sendAndEnd(ST_SPECIAL0 + 1);
    }

    static void rinsweakAttacks(Player p, GameObj t, Vector3 lo)
    {
        float lx = lo.X, ly = lo.Y, az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        bool free = HoldOffPassed(t);
        if (ly > 2 && az < 2.5f && lx < 4.6f && free && Chance(p, 70)) { closeAttack(p, t); return; }
        if (az < 2 && lx < 4.2f && free && Chance(p, agg * 40)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2 && lx > 4 && lx < 9 && free && Chance(p, agg * 10)) { p.sendAndEnd(ST_SKILLX); return; }
        if (p.dice(100) <= 8) { p.sendAndEnd(ST_SPECIAL0 + 2); return; }
        if (p.dice(100) <= 3) leap(p, 0.08f, 0.3f);
    }

    static void rinsletAttacks(Player p, GameObj t, Vector3 lo)
    {
        float lx = lo.X, ly = lo.Y, az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        bool free = HoldOffPassed(t);
        if (az < 3 && lx < 4 && Common.frameCount < p.wakeFrame + 10) { p.sendAndEnd(ST_SKILLY); return; }
        if (lx < 5 && az < 3 && p.dice(100) <= 4) { p.sendAndEnd(ST_SKILLY); return; }
        if (BossApproach.Crowded(p) && p.dice(100) <= 5) { p.sendAndEnd(ST_SKILLY); return; }
        if (ly > 2 && az < 2.5f && lx < 5 && free && Chance(p, 70)) { closeAttack(p, t); return; }
        if (az < 2 && lx < 5 && free && Chance(p, agg * 40)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2 && lx > 5 && lx < 10 && free && Chance(p, 30)) { p.sendAndEnd(ST_SKILLX); return; }
        if (az > 3 && free && p.dice(100) <= 4) p.sendAndEnd(ST_SPECIAL0 + 1);
    }
}
