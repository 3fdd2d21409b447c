/*
 * Runs one boss through three step handlers: a stalking main state, an evasive running state and a
 * fireball-returning blow. A walking step keeps a fixed order: check the target, re-plan if due,
 * walk, then choose a move. The attack methods are ladders in which the first successful row
 * starts its move and returns, so a row's position is its priority and its chance counts only
 * after the rows above have failed. Between steps the plan lives in the Player's own fields,
 * chiefly targetObj, targetPos and defaultState.
 */
using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;
using static Corvath.Actions.BossApproach;

namespace Corvath.Actions;

/// <summary>
/// Davozez, a sword boss of the arena: it flanks its target, knocks fireballs back at their casters, jumps at
/// distant targets, and now and then turns evasive, running to points of the area and striking from there.
/// Whichever of its two states runs is its resting state, so its moves come back to it.
/// </summary>
[RegistersActions]
public static class DavozezStates
{
    public const int Launch = BOSSDAVOZEZ + 3;
    public const int Evasive = BOSSDAVOZEZ + 4;
    public const int ReplanPeriod = 20;
    public const int EvasiveReplanPeriod = 30;

    [PlaysClip(Kind = BOSSDAVOZEZ)] const string LaunchClip = "launch";
    // The moves its decisions start through the generic states.
    [PlaysClip(Kind = BOSSDAVOZEZ)] const string Special4Clip = "special4";
    [PlaysClip(Kind = BOSSDAVOZEZ)] const string Special5Clip = "special5";
    [PlaysClip(Kind = BOSSDAVOZEZ)] const string Special6Clip = "special6";
    [PlaysClip(Kind = BOSSDAVOZEZ)] const string VolleyClip = "volley";

    static void Register()
    {
        ActionTable.Register(Launch, 4, stLaunch);
        ActionTable.Register(Evasive, 4, stEvasive);
        ActionTable.Register(BOSSDAVOZEZ, 4, stDavozez);
    }

    /// <summary>
    /// Takes 0.18 along the body's right axis, signed by Facing, and a fixed rise of 0.3. The
    /// axis's own height part is dropped, so a tilt cannot change the rise.
    /// </summary>
    static Vector3 jumpVel(Player p)
    {
        var ahead = p.Transform.Right * (Facing(p) * 0.18f);
        return new Vector3(ahead.X, 0.3f, ahead.Z);
    }

    internal static void stDavozez(Player p)
    {
        if (p.lostTarget()) return;
        p.resendPeriodic();
        int now = Common.frameCount;
        if (p.every(ReplanPeriod, 1))
        {
            UIArena.hideDavozezFrame = now + 500;
            p.targetObj = p.getClosestEnemy();
            if (p.targetObj == null)
            {
                p.endStep();
                return;
            }
            if (Global.stageID == 50) p.setMidBoss(TextDB.Translate("BOSS_DAVOZEZ"));
            p.stunPercent = 100;
            p.defaultState = p.state;
            if (p.rb != null && !p.rb.IsDestroyed) p.rb.IsKinematic = false;
            p.attackDelay = p.dice(10);
            if (Global.diffID >= 2) p.wakeInv = PartyWakeInv(40, 60);
            p.invFrameHurt = 10;
            ObsidianEnvoyStates.FlankApproach(p, p.targetObj);
        }
        var t = p.targetObj!;
        Lead(p, t);
        // The aim takes the body's own height, so a target standing higher or lower does not pull
        // the walk up or down.
        p.targetPos.Y = p.Transform.Position.Y;
        if (StalkingWalk(p, t, 1.8f) == Walked.Dropped) return;

        // This has to come before the trade below, which gives up a fallen target. The target must
        // lie more than 2 and less than 6 ahead: at 5 the test is 1 < 2 and passes, at 1.5 it is
        // 2.5 and fails.
        if (p.every(10, 1) && (t.state == ST_FALL || t.state == ST_VICTIMFLY))
        {
            var lo = p.localOffset(t.Transform.Position);
            if (MathF.Abs(lo.Z) < 3 && MathF.Abs(lo.X - 4) < 2 && Chance(p, 50))
            {
                Start(p, ST_VOLLEY);
                return;
            }
        }
        // A target lying down or protected is traded for the nearest one, players counted 5 nearer.
        if (t.state == t.fallState || now < t.invFrame) p.targetObj = p.getClosestEnemyPlr(p.groundPos, 5);

        if (!p.replans || !p.ownedHere) return;
        if (deflect(p)) return;
        // Read again because the trade above may have changed the target or left none, which
        // present then screens out.
        t = p.targetObj!;
        if (Player.present(t)) attack(p, t);
    }

    // A fireball that will pass within 6 in the next 8 steps is answered before anything else. True when it was.
    static bool deflect(Player p)
    {
        var ball = p.getClosestFireball(p.groundPos);
        if (ball == null) return false;
        var g = p.groundPos;
        var at = ball.Transform.Position;
        // Compares the ball's present depth and its X exactly 8 steps on, not the path between.
        // With the boss at X 0 and a ball at 12, a speed of -1 gives 4 and is answered, while -0.5
        // gives 8 and is left for now.
        if (!(MathF.Abs(at.Z - g.Z) < 2.5f) || !(MathF.Abs(g.X - (at.X + ball.vel.X * 8)) < 6)) return false;
        var caster = ball.objSpawnParent;
        if (Player.present(caster)) Face(p, caster!.groundPos.X > g.X);
        // The second roll is made only when the first fails. Read as percentages the three answers
        // get 20, 24 (30 of the remaining 80) and 56.
        if (Chance(p, 20)) Start(p, ST_SKILLY);
        else if (Chance(p, 30)) Start(p, ST_SPECIAL0 + 6);
        else Start(p, ST_SPECIAL0 + 4);
        return true;
    }

    static void attack(Player p, GameObj t)
    {
        int now = Common.frameCount;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3) || t.state == ST_FALL || now <= t.invFrame) return;
        // lx keeps its sign, so a target behind is negative and passes the plain upper limits.
        // Chances multiplied by agg grow with aggression: 30 becomes 45 at a ratio of 1.5.
        float lx = lo.X, az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        bool free = HoldOffPassed(t);
        if (az < 3 && lx < 4 && now < p.wakeFrame + 10)
        {
            if (Chance(p, agg * 30)) { Start(p, ST_SPECIAL0 + 4); return; }
            if (Chance(p, agg * 70)) { Start(p, ST_VOLLEY); return; }
        }
        if (lx < 3 && az < 1.2f && Chance(p, agg * 20)) { Start(p, ST_SPECIAL0 + 4); return; }
        if (lx < 4 && az < 1.2f && Chance(p, agg * 40)) { Start(p, ST_SPECIAL0 + 5); return; }
        // A test of this form is a band, here more than 3 and less than 11. Bands overlap: at lx 5
        // and az 1 with the hold-off passed, this row, the ST_UPPER row and the AI_JUMPX row can
        // each roll in turn.
        if (free && az < 2 && MathF.Abs(lx - 7) < 4 && Chance(p, agg * 8)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
        if (free && az < 2 && MathF.Abs(lx - 6) < 3 && Chance(p, agg * 11)) { StartWithHoldOff(p, t, ST_UPPER); return; }
        if (az < 2 && lx < 5 && free && Chance(p, agg * 25)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2 && MathF.Abs(lx - 8) < 5 && Chance(p, 20))
        {
            // StartMoving is given a velocity but no target, so the hold-off is written onto the
            // target by hand first.
            t.blockAttackFrame = now + HoldOffSteps;
            StartMoving(p, AI_JUMPX, jumpVel(p));
            return;
        }
        if (az < 3 && MathF.Abs(lx - 8) < 9 && Chance(p, 10)) { StartWithHoldOff(p, t, Launch); return; }
        if (free && (lx > 4 || az > 3) && Chance(p, agg * 11)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 6); return; }
        if (p.hp < p.maxHP * 0.5f && az < 2 && MathF.Abs(lx - 9) < 4 && Chance(p, agg * 30)) { Start(p, ST_SUPER); return; }
        if (lx < 8 && az < 2.5f && Chance(p, 15)) { StartMoving(p, AI_JUMPATTACK, jumpVel(p)); return; }
        // Needs no distance or hold-off, so it can be reached from anywhere the rows above did not
        // fire.
        if (Chance(p, 4)) { Start(p, Evasive); return; }
        if (p.hp < p.maxHP * 0.7f && Chance(p, agg * 13)) StartWithHoldOff(p, t, ST_SPECIAL0 + 4);
    }

    // Its blow that knocks fireballs back; from step 29 it keeps turning to its target. The clip ends it.
    internal static void stLaunch(Player p)
    {
        if (p.entering)
        {
            p.isHitFireBall = true;
            p.restartAnim(LaunchClip);
        }
        var t = p.targetObj;
        if (p.stateFrame >= 29 && Player.present(t))
        {
            // Within 2 to either side the facing is left alone, which stops it flipping back and
            // forth over a close target. From X 10, a target at 11.5 changes nothing and one at
            // 12.5 turns it right.
            float tx = t!.groundPos.X, own = p.groundPos.X;
            if (tx > own + 2) Face(p, true);
            else if (tx < own - 2) Face(p, false);
        }
        p.doMove();
    }

    // Runs to points about the area and strikes from there; back to the main state by its last row or a move.
    internal static void stEvasive(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        // Measured before the walk, so both the walk and the choice of a move use the offset from
        // the start of the step.
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(EvasiveReplanPeriod, 1))
        {
            p.stunPercent = 100;
            p.defaultState = p.state;
            p.attackDelay = p.dice(6) + 2;
            p.walkSpeed = p.defaultWalkSpeed * 2;
            // The order matters: a wander point first, the chance of a flanking point over it,
            // then the ground check on whichever one stands.
            WanderPoint(p, 2);
            Flank(p, t, 3, chance: 30);
            GroundCheck(p, 3, Roll.Staged(5), keepAngle: true);
            p.prevPos = p.Transform.Position;
        }
        if (GroundWalk(p, lo, 1.5f, decay: true) == Walked.Dropped) return;
        evasiveAttack(p, t, lo);
    }

    static void evasiveAttack(Player p, GameObj t, Vector3 lo)
    {
        int now = Common.frameCount;
        if (!p.replans || !p.ownedHere || !(MathF.Abs(lo.Y) < 3) || now <= t.invFrame) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        bool free = HoldOffPassed(t);
        if (az < 3 && lx < 4 && now < p.wakeFrame + 10) { Start(p, ST_SKILLY); return; }
        if (lx < 5 && az < 3 && Chance(p, 5)) { Start(p, Launch); return; }
        if (Crowded(p) && Chance(p, 6)) { Start(p, ST_SPECIAL0 + 5); return; }
        // Together with the height limit of 3 above, this row serves only targets between 2 and 3
        // higher.
        if (lo.Y > 2 && az < 2.5f && lx < 5 && free && Chance(p, 70))
        {
            p.attackDelay = 0;
            StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        if (az < 2 && lx < 5 && free && Chance(p, p.aggressionRatio * 40)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2 && lx > 5 && lx < 10 && free)
        {
            if (Chance(p, 20)) { Start(p, ST_UPPER); return; }
            if (Chance(p, 20)) { Start(p, ST_LAUNCH); return; }
        }
        if (Chance(p, 6)) { Start(p, ST_SPECIAL0 + 6); return; }
        if (Chance(p, 6)) Start(p, BOSSDAVOZEZ);
    }
}
