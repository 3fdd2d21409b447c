using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The undertaker: a heavy enemy that fetches props to throw, places itself in front of or behind its target,
// answers a fallen target like the overbearer, and on Gamer starts its super at most every 1500 steps. It waits
// to come in until its area is nearly clear, and is the mid-boss of stages 8, 9 and 10.
[RegistersActions]
public static class UndertakerStates
{
    public const int ReplanSteps = 20;
    public const int WaitSteps = 200;
    public const int SuperGap = 1500;
    public const int WaitStage = 9;
    public const string VivianTerm = "MIDBOSS_VIVIAN x UNDERBEARER";
    public const string UnderbearerTerm = "MIDBOSS_THE UNDERBEARER";
    public const string BallRoomTerm = "MIDBOSS_BALL ROOM";
    [PlaysClip(Kind = ENEMYUNDERTAKER)] const string IntroClip = "intro";

    static void Register()
    {
        ActionTable.Register(ENEMYUNDERTAKER + AIINTRO, 4, stWaiting);
        ActionTable.Register(ENEMYUNDERTAKER + 3, 4, stSuperStart);
        ActionTable.Register(ENEMYUNDERTAKER, 4, stUndertaker);
    }

    /// <summary>The wide ring's walk with the walking clip at 1.8 times its speed.</summary>
    public const float WalkAnimSpeed = 1.8f;

    // ENEMYUNDERTAKER + 1: out of the fight until few foes are left (on stage 9, none, in its own area, a while
    // after the camera settled there).
    internal static void stWaiting(Player p)
    {
        int now = Common.frameCount;
        p.playAnim(IntroClip);
        bool check = p.stateFrame % 10 == 1;
        if (Global.stageID != WaitStage && check && getEnemyActive() <= 2 && p.stateFrame > WaitSteps) p.changeAndSend(p.defaultState);
        p.blockDizzyFrame = now + 10;
        if (Global.stageID == WaitStage && check && getEnemyActive() <= 0 && now > CameraBound.boundFrame + 200 && StartAreaIsCurrent(p))
            p.changeAndSend(p.defaultState);
    }

    static bool StartAreaIsCurrent(Player p)
    {
        var current = CameraBound.current;
        return current != null && !current.IsDestroyed && ReferenceEquals(current, p.getStartBound());
    }

    // ENEMYUNDERTAKER + 3: the super, and no other for 1500 steps.
    internal static void stSuperStart(Player p)
    {
        int now = Common.frameCount;
        p.phaseFrame = now + SuperGap;
        p.invFrame = now + 10;
        p.setState(ST_SUPER);
    }

    // ENEMYUNDERTAKER.
    internal static void stUndertaker(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.stateFrame % ReplanSteps == 1 && Replan(p, t)) return;
        if (TugboatOverbearerStates.LeadAndWalk(p, t, WalkAnimSpeed)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (TugboatOverbearerStates.AnswersFall(p, t, lo)) return;
        if (!ApproachBlocks.DecisionStep(p, t, lo)) return;
        Attack(p, t, lo);
    }

    // True when the fighter left for path-finding, a crowd or a prop (the step has ended).
    static bool Replan(Player p, GameObj t)
    {
        int stage = Global.stageID;
        if (stage == 8) p.setMidBoss(TextDB.Translate(VivianTerm));
        else if (stage == 9) p.setMidBoss(TextDB.Translate(UnderbearerTerm));
        else if (stage == 10) p.setMidBoss(TextDB.Translate(BallRoomTerm));
        // Sent back to wait while its area is busy; the re-plan still runs to its end.
        if (stage == WaitStage && getEnemyActive() >= 2)
        {
            p.Transform.Position = p.spawnPos;
            p.setState(ENEMYUNDERTAKER + AIINTRO);
        }
        if (AIPath.hasGraph && StandardEnemy.NeedsPath(p, t, ApproachParams.Standard))
        {
            p.endPath();
            return true;
        }
        TugboatOverbearerStates.WideSetUp(p);
        if (Global.diffID >= 2) p.wakeInv = roundToInt(Global.ExtraPlayerCount() * 40) + 60;
        if (TugboatOverbearerStates.ClearsCrowd(p)) return true;
        if (HuntsProp(p)) return true;
        WalkPoint(p, t);
        ApproachBlocks.GroundCheck(p, 3f, Roll.Staged(5), keepAngle: true);
        p.prevPos = p.Transform.Position;
        return false;
    }

    // Now and then it goes for a free prop it can see: usually one close by, seldom one farther off.
    static bool HuntsProp(Player p)
    {
        int near = Global.diffID >= 2 ? 9 : 15;
        if ((p.dice(100) < near && PropInSight(p, 10)) || (p.dice(100) < 4 && PropInSight(p, 30)))
        {
            p.sendAndEnd(AI_GOCARRY);
            return true;
        }
        return false;
    }

    static bool PropInSight(Player p, float range)
    {
        var prop = wepCarry.getClosest(p.Transform.Position, range);
        if (prop == null) return false;
        var up = 2 * Vector3.UnitY;
        return Common.canSee(p.Transform.Position + up, prop.Transform.Position + up);
    }

    // In front of the target on the fighter's side, half the time behind it, and now and then close beside it.
    static void WalkPoint(Player p, GameObj t)
    {
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        float s = p.Transform.LocalScale.X;
        p.targetPos.Y = pos.Y;
        p.targetPos.X = tp.X + s * (-4 - Common.Rnd(5));
        p.targetPos.Z = tp.Z + p.dice(12f) - 6;
        var tg = t.groundPos;
        if (MathF.Abs(tg.Y - p.groundPos.Y) <= 5 && p.dice(100) < 50)
        {
            p.targetPos.X = tg.X + 4 * s;
            p.targetPos.Z = tg.Z < p.groundPos.Z ? tg.Z - 4 : tg.Z + 4;
        }
        if (t.state != ST_FALL && t.persueCount <= 1 && p.dice(100) < 20)
        {
            t.persueCount += 1;
            p.targetPos.X = tp.X + s * (5 - Common.Rnd(10));
            p.targetPos.Z = tp.Z - 2 + p.dice(4);
        }
    }

    static void Attack(Player p, GameObj t, Vector3 lo)
    {
        if (TugboatOverbearerStates.WakeCounter(p, lo, ST_SPECIAL0 + 1)) return;
        float az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        if (lo.X < 3 && az < 1.2f && agg * 50 > p.dice(100))
        {
            p.sendAndEnd(ST_SPECIAL0 + 1);
            return;
        }
        // A target carrying a prop is hit before it can throw.
        if (t.state == ST_CARRY)
        {
            if (az < 2 && MathF.Abs(lo.X - 7) < 3 && p.dice(100) < 30)
            {
                ApproachBlocks.StartWithHoldOff(p, t, ST_SPECIAL0 + 2);
                return;
            }
            if (az < 2 && MathF.Abs(lo.X - 7) < 4 && p.dice(100) < 20)
            {
                ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
                return;
            }
        }
        if (Global.diffID >= 2 && lo.X < 7 && az < 2 && Common.frameCount > p.phaseFrame)
        {
            p.sendAndEnd(ENEMYUNDERTAKER + 3);
            return;
        }
        if (!ApproachBlocks.HoldOffPassed(t)) return;
        bool stage8 = Global.stageID == 8;
        if (az < 2 && MathF.Abs(lo.X - 7) < 4 && agg * 11 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
        else if (az < 2 && MathF.Abs(lo.X - 6) < 3 && agg * 6 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_SPECIAL0 + 2);
        else if (ApproachBlocks.TurnedAway(p, t) && az < 2 && MathF.Abs(lo.X - 8) < 5 && (stage8 ? agg * 15 > p.dice(100) : p.dice(100) < 40))
            ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
        else if (az < 3 && lo.X < 5.5f && agg * 9 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLY);
        else if (az < 2 && lo.X < 6 && agg * 60 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
    }
}
