using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

/// <summary>
/// The swordsmen of the ninja clan: they stalk their target from behind or beside it, lead it as it moves, strike
/// back at a foe coming down on them and choose among many moves. Okoi also beats foes lying down and now and then
/// calls its super move; Eagle and Gou are mid-bosses with bars and titles of their own. All three come out of
/// Damien's hidden start. Each re-plan makes the kind state their resting state again, so every move returns to it.
/// </summary>
[RegistersActions]
public static class NinjaStates
{
    public const string EagleTitle = "EAGLE";
    public const string GouTitle = "ONI NINJA";
    public const int OkoiReplan = 40, BossReplan = 20;
    /// <summary>Okoi's super: first possible 700 to 1199 steps after its first re-plan, then 3000 to 3499 after each.</summary>
    public const int FirstSuper = 700, NextSuper = 3000, SuperSpread = 500;
    public const float BossAnimSpeed = 1.8f;
    /// <summary>A foe coming down on the fighter is met three times in ten.</summary>
    public const int StrikeBackChance = 30;
    public const float StrikeBackReach = 6f;

    [PlaysClip(Kind = ENEMYOKOI)] const string StandClip = "stand";
    [PlaysClip(Kind = ENEMYOKOI), PlaysClip(Kind = BOSSEAGLE), PlaysClip(Kind = BOSSGOU)] const string JumpClip = "jump";
    [PlaysClip(Kind = ENEMYOKOI)] const string VolleyClip = "volley";
    [PlaysClip(Kind = BOSSGOU)] const string Special1Clip = "special1";
    [PlaysClip(Kind = BOSSGOU)] const string Special2Clip = "special2";
    [PlaysClip(Kind = BOSSGOU)] const string Special3Clip = "special3";
    [PlaysClip(Kind = BOSSGOU)] const string Special4Clip = "special4";

    /// <summary>What sets one ninja apart in its approach.</summary>
    public sealed record Ninja(int State, int ReplanSteps, float Back, int StrikeBack, bool BeatsTheFallen, float AnimSpeed);

    public static readonly Ninja Okoi = new(ENEMYOKOI, OkoiReplan, 4, ST_VOLLEY, true, 1f);
    public static readonly Ninja Eagle = new(BOSSEAGLE, BossReplan, 5, ST_UPPER, false, BossAnimSpeed);
    public static readonly Ninja Gou = new(BOSSGOU, BossReplan, 5, 0, true, BossAnimSpeed);

    static void Register()
    {
        ActionTable.Register(ENEMYOKOI, 5, stOkoi);
        ActionTable.Register(BOSSEAGLE, 5, stEagle);
        ActionTable.Register(BOSSGOU, 5, stGou);
    }

    internal static void stOkoi(Player p) => Run(p, Okoi);
    internal static void stEagle(Player p) => Run(p, Eagle);
    internal static void stGou(Player p) => Run(p, Gou);

    static void Run(Player p, Ninja k)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.every(k.ReplanSteps, 1) && Replan(p, t, k)) return;
        Lead(p, t);
        var walked = StalkingWalk(p, t, k.AnimSpeed);
        if (walked == Walked.Dropped) return;
        if (walked == Walked.Near && k == Okoi)
        {
            // Okoi stands easy at its point; the bosses hold their pose.
            p.vel = Vector3.Zero;
            p.playAnim(StandClip);
        }
        if (!KindSteps.Decides(p, t, out var lo)) return;
        if (k == Okoi) OkoiMoves(p, t, lo);
        else if (k == Eagle) EagleMoves(p, t, lo);
        else GouMoves(p, t, lo);
    }

    // True when the step has ended (a strike back or a ground beat, taken on every peer that re-plans).
    static bool Replan(Player p, GameObj t, Ninja k)
    {
        int now = Common.frameCount;
        if (k == Okoi)
        {
            if (p.phaseFrame == 0) p.phaseFrame = now + FirstSuper + p.dice(SuperSpread);
            if (p.prevState == ST_SUPER) p.phaseFrame = now + NextSuper + p.dice(SuperSpread);
        }
        p.stunPercent = 100;
        if (k == Gou) p.evadePercent = 30;
        p.defaultState = p.state;
        p.blockPercent = k == Okoi ? 20 : 30;
        if (k != Okoi) p.blockState = ST_BLOCK;
        if (Global.diffID >= 2) p.wakeInv = BossApproach.PartyWakeInv(40, 40);
        p.attackDelay = p.dice(10);
        if (k != Okoi)
        {
            p.invFrameHurt = 10;
            p.setMidBoss(k == Eagle ? EagleTitle : GouTitle);
        }
        if (k.StrikeBack != 0 && StrikesBack(p, k.StrikeBack)) return true;
        if (k.BeatsTheFallen && GroundBeat(p, 50)) return true;
        StalkPoint(p, t, k.Back, 5, 6);
        Flank(p, t, 4);
        StalkPursuer(p, t, 1, 5, 10, 2);
        GroundCheck(p, 3, Roll.Staged(5), keepAngle: true);
        p.prevPos = p.Transform.Position;
        return false;
    }

    // A foe's attack coming down on it within 6 and 1 to 7 above its ground: turned to it, it answers.
    static bool StrikesBack(Player p, int move)
    {
        var v = FollowerAllies.FallingShot(p, StrikeBackReach, strict: true);
        if (v == null || p.dice(100) >= StrikeBackChance) return false;
        BossApproach.Face(p, v.Transform.Position.X > p.Transform.Position.X);
        p.sendAndEnd(move);
        return true;
    }

    static void OkoiMoves(Player p, GameObj t, Vector3 lo)
    {
        int now = Common.frameCount;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        bool free = HoldOffPassed(t);
        if (now > p.phaseFrame) { p.sendAndEnd(ST_SUPER); return; }
        if (az < 3 && lx < 4 && now < p.wakeFrame + 10 && AggChance(p, 40)) { p.sendAndEnd(ST_SKILLY); return; }
        if (az < 2 && lx < 6 && free && Chance(p, 11)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2 && lx < 6 && free && Chance(p, 12)) { StartWithHoldOff(p, t, ST_UPPER); return; }
        if (az < 2 && MathF.Abs(lx - 5) < 3 && AggChance(p, 10)) { p.sendAndEnd(ST_SKILLX); return; }
        if (az < 2.5f && lx > 4 && lx < 8 && free && AggChance(p, 8)) { HoldOff(t); Jump(p, AI_JUMP, 0.1f, 0.3f, 0, rightFactor: true); return; }
        if (az < 2.5f && lx > 5 && lx < 9 && free && Chance(p, 8)) { HoldOff(t); Jump(p, AI_JUMPX, 0.1f, 0.3f, 0, rightFactor: true); }
    }

    static void EagleMoves(Player p, GameObj t, Vector3 lo)
    {
        int now = Common.frameCount;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        bool free = HoldOffPassed(t);
        if (az < 3 && lx < 4 && now < p.wakeFrame + 10 && AggChance(p, 60)) { p.sendAndEnd(ST_UPPER); return; }
        if (az < 2 && lx < 6 && free && Chance(p, 12)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2 && lx < 4 && free && Chance(p, 12)) { StartWithHoldOff(p, t, ST_UPPER); return; }
        if (lx > 6 && lx < 11 && az < 2 && AggChance(p, 40)) { p.sendAndEnd(ST_SKILLX); return; }
        if (az < 4 && lx < 8 && free && AggChance(p, 13)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
        if (az < 2.5f && lx > 4 && lx < 8 && free && AggChance(p, 10)) { HoldOff(t); Jump(p, AI_JUMP, 0.1f, 0.3f, 0, rightFactor: true); }
    }

    static void GouMoves(Player p, GameObj t, Vector3 lo)
    {
        int now = Common.frameCount;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        bool free = HoldOffPassed(t);
        // Just up, a foe close in front meets its rising blow, or else it slips aside.
        bool waking = az < 3 && lx < 4 && now < p.wakeFrame + 10;
        if (waking && AggChance(p, 60)) { p.sendAndEnd(ST_SPECIAL0 + 4); return; }
        if (waking && AggChance(p, 60)) { p.sendAndEnd(ST_EVADE); return; }
        if (free && az < 2 && lx < 8 && TurnedAway(p, t) && Chance(p, 30)) { p.sendAndEnd(ST_SPECIAL0 + 4); return; }
        if (az < 2 && lx < 6 && free && Chance(p, 12)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 3 && lx < 6 && free && Chance(p, 8)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 3); return; }
        if (az < 3 && lx < 6 && free && Chance(p, 9)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 1); return; }
        if (az < 5 && lx < 9 && free && Chance(p, 9)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
        if (lx > 6 && lx < 11 && az < 2 && AggChance(p, 30)) { p.sendAndEnd(ST_SKILLX); return; }
        if (az < 4 && lx < 8 && free && AggChance(p, 13)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 2); return; }
        if (az < 3 && lx > 4 && lx < 8 && free && AggChance(p, 10)) { HoldOff(t); Jump(p, AI_JUMP, 0.1f, 0.35f, 0, rightFactor: true); return; }
        // A foe on higher ground behind it in depth: it jumps up after it, or springs up with its sweep.
        if (!(t.groundPos.Y > p.groundPos.Y + 2)) return;
        bool deeper = t.groundPos.Z > p.groundPos.Z;
        if (az < 5 && lx > 4 && lx < 13 && deeper && AggChance(p, 20)) { Jump(p, AI_JUMP, 0.08f, 0.35f, 0.1f, rightFactor: true); return; }
        if (az < 5 && lx < 8 && deeper && AggChance(p, 15)) BossApproach.StartMoving(p, ST_SPECIAL0 + 2, new Vector3(0, 0.2f, 0.1f));
    }
}
