using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Two kinds that fight with the player characters' moves: the shadow double of a character (which also
// drives local characters when the game plays them itself) and Ozwuld, stage 1's mid-boss. Both stalk their
// target from behind its back, strike back at a foe falling on them, punch a foe lying down, and choose
// from their own list of moves.
[RegistersActions]
public static class DarkCopyStates
{
    public const int ReplanSteps = 20;
    public const float StalkAnimSpeed = 1.8f;
    public const int OzwuldWakeInv = 29;
    public const string ShadowshifterTerm = "MIDBOSS_THE SHADOWSHIFTER";
    public const string OzwuldTerm = "MIDBOSS_OZWULD";
    /// <summary>The circling run both kinds use.</summary>
    public const int CircleRun = ENEMYJULIUSDARK + 3;
    /// <summary>The punches on a foe lying down.</summary>
    public const int GroundPunch = ALLYCASSANDRA + 3;
    [PlaysClip(Kind = ENEMYJULIUSDARK), PlaysClip(Kind = ENEMYOZWULD)] const string Special3Clip = "special3";

    static void Register()
    {
        ActionTable.Register(ENEMYJULIUSDARK, 4, stDarkCopy);
        ActionTable.Register(ENEMYOZWULD, 4, stOzwuld);
    }

    internal static void stDarkCopy(Player p) => Run(p, ozwuld: false);

    internal static void stOzwuld(Player p) => Run(p, ozwuld: true);

    static void Run(Player p, bool ozwuld)
    {
        if (!Player.present(p.targetObj))
        {
            p.endWith(ozwuld ? AI_FINDTARGET : AI_PATHSTORY);
            return;
        }
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.stateFrame % ReplanSteps == 1 && Replan(p, t, ozwuld)) return;
        ApproachBlocks.Lead(p, t);
        if (ApproachBlocks.StalkingWalk(p, t, StalkAnimSpeed) == Walked.Dropped) return;
        if (!p.replans || !p.ownedHere || t.state == ST_FALL || Common.frameCount <= t.invFrame) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        if (ozwuld) OzwuldDecides(p, t, lo);
        else DarkCopyDecides(p, t, lo);
    }

    // True when the re-plan changed the state (the step has ended).
    static bool Replan(Player p, GameObj t, bool ozwuld)
    {
        if (ozwuld ? OzwuldSetUp(p, t) : DarkCopySetUp(p)) return true;
        var gp = p.groundPos;
        var v = p.getClosestVolley(gp);
        if (v != null)
        {
            var vp = v.Transform.Position;
            if (vp.Y < gp.Y + 7 && MathF.Abs(v.groundPos.X - gp.X) < 6 && v.vel.Y < 0 && vp.Y > gp.Y + 1 && p.dice(100) < 30)
            {
                float s = p.scale;
                p.Transform.LocalScale = vp.X > p.Transform.Position.X ? new Vector3(s, 1.1f * s, s) : new Vector3(-s, 1.1f * s, s);
                p.sendAndEnd(ST_VOLLEY);
                return true;
            }
        }
        var down = p.getClosestGroundBeat(ApproachBlocks.GroundBeatReach);
        if (down != null && p.dice(100) < 50)
        {
            p.targetObj = down;
            p.sendAndEnd(GroundPunch);
            return true;
        }
        StalkPoint(p, t);
        ApproachBlocks.GroundCheck(p, 3f, Roll.Staged(5), keepAngle: true);
        p.prevPos = p.Transform.Position;
        return false;
    }

    // Set-up; true when it changed the state (never, for the dark copy).
    static bool DarkCopySetUp(Player p)
    {
        int now = Common.frameCount;
        if (Global.stageID == 10 && p.teamID == 2) p.setMidBoss(TextDB.Translate(ShadowshifterTerm));
        SuperTimer(p, now);
        p.stunPercent = 100;
        p.defaultState = p.state;
        p.blockPercent = 20;
        if (Global.diffID >= 2) p.wakeInv = roundToInt(Global.ExtraPlayerCount() * 40) + 40;
        Dynamic(p);
        p.attackDelay = p.dice(10);
        p.invFrameHurt = 10;
        return false;
    }

    static bool OzwuldSetUp(Player p, GameObj t)
    {
        int now = Common.frameCount;
        if (Global.stageID == 1) p.setMidBoss(TextDB.Translate(OzwuldTerm));
        SuperTimer(p, now);
        p.stunPercent = 100;
        Dynamic(p);
        p.attackDelay = p.dice(10);
        p.invFrameHurt = 10;
        p.vel = Vector3.Zero;
        p.walkSpeed = p.defaultWalkSpeed;
        p.wakeInv = OzwuldWakeInv;
        if (!AIPath.hasGraph) return false;
        var up = Vector3.UnitY;
        var pos = p.Transform.Position;
        if (!Common.canSee(pos + up, t.Transform.Position + up) || t.groundPos.Y > pos.Y + 3.5f || Common.inWall(p.targetPos + up))
        {
            p.endPath();
            return true;
        }
        return false;
    }

    // The step after which the dark copy uses its super: first 600 to 1099 steps ahead, then a long wait after each.
    static void SuperTimer(Player p, int now)
    {
        if (p.phaseFrame == 0) p.phaseFrame = now + p.dice(500) + 600;
        if (p.prevState == ST_SUPER) p.phaseFrame = now + p.dice(500) + 3000;
    }

    static void Dynamic(Player p)
    {
        if (p.rb != null && !p.rb.IsDestroyed) p.rb.IsKinematic = false;
    }

    /// <summary>
    /// The stalk point: behind the target as the fighter faces, at a depth within 6 of it; beside it when the two
    /// are close in x (a flank); or close behind its back for a pursuer.
    /// </summary>
    static void StalkPoint(Player p, GameObj t)
    {
        ApproachBlocks.StalkPoint(p, t, 4, 5, 6);
        ApproachBlocks.Flank(p, t, 4);
        ApproachBlocks.StalkPursuer(p, t, 1, 5, 2, 2);
    }

    // A jump toward the facing: the jump state clears vel, so only x and y are given.
    static void Jump(Player p, GameObj t, int state)
    {
        ApproachBlocks.HoldOff(t);
        ApproachBlocks.Jump(p, state, 0.1f, 0.3f, 0, rightFactor: true);
    }

    static void DarkCopyDecides(Player p, GameObj t, Vector3 lo)
    {
        int now = Common.frameCount;
        float ax = lo.X, az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        bool open = ApproachBlocks.HoldOffPassed(t);
        bool carried = t.state == ST_CARRY;
        if (now > p.phaseFrame) { p.sendAndEnd(ST_SUPER); return; }
        if (az < 3 && ax < 4 && now < p.wakeFrame + 10 && p.dice(100) < agg * 60) { p.sendAndEnd(ST_SKILLY); return; }
        if (carried && az < 3 && MathF.Abs(ax - 7) < 4 && p.dice(100) < 20) { p.sendAndEnd(CircleRun); return; }
        if (carried && az < 2 && MathF.Abs(ax - 6) < 3 && p.dice(100) < 30) { p.sendAndEnd(ST_SPECIAL0 + 3); return; }
        if (az < 2 && ax < 6 && open && p.dice(100) < 15) { ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2 && ax < 6 && open && p.dice(100) < 15) { ApproachBlocks.StartWithHoldOff(p, t, ST_UPPER); return; }
        if (az < 2 && MathF.Abs(ax - 5) < 3 && p.dice(100) < agg * 15) { p.sendAndEnd(ST_SKILLX); return; }
        if (az < 3 && MathF.Abs(ax - 6) < 3 && p.dice(100) < 25) { p.sendAndEnd(ST_SPECIAL0 + 3); return; }
        if (open && az < 2 && MathF.Abs(ax - 4) < 4 && p.dice(100) < agg * 5) { ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLY); return; }
        if (az < 2.5f && ax > 4 && ax < 8 && open && p.dice(100) < agg * 8) { Jump(p, t, AI_JUMP); return; }
        if (az < 2.5f && ax > 5 && ax < 9 && open && p.dice(100) < 12) { Jump(p, t, AI_JUMPX); return; }
        if (p.hp > p.maxHP * 0.5f && p.dice(100) < 9) { p.sendAndEnd(CircleRun); return; }
        if (p.hp < p.maxHP * 0.5f && p.dice(100) < 20) p.sendAndEnd(CircleRun);
    }

    static void OzwuldDecides(Player p, GameObj t, Vector3 lo)
    {
        int now = Common.frameCount;
        float ax = lo.X, az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        bool open = ApproachBlocks.HoldOffPassed(t);
        bool carried = t.state == ST_CARRY;
        if (az < 3 && ax < 4 && now < p.wakeFrame + 10 && p.dice(100) < agg * 60) { p.sendAndEnd(ST_SKILLY); return; }
        if (carried && az < 3 && MathF.Abs(ax - 7) < 4 && p.dice(100) < agg * 20) { p.sendAndEnd(CircleRun); return; }
        if (carried && az < 2 && MathF.Abs(ax - 6) < 3 && p.dice(100) < agg * 30) { p.sendAndEnd(ST_SPECIAL0 + 3); return; }
        if (az < 2 && ax < 6 && open && p.dice(100) < agg * 15) { ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2 && ax < 7 && open && p.dice(100) < agg * 15) { ApproachBlocks.StartWithHoldOff(p, t, ST_UPPER); return; }
        if (az < 3 && MathF.Abs(ax - 6) < 3 && p.dice(100) < 15) { p.sendAndEnd(ST_SPECIAL0 + 3); return; }
        if (az < 2.5f && ax > 5 && ax < 9 && open && p.dice(100) < 16) { Jump(p, t, AI_JUMPX); return; }
        if (p.dice(100) < 9) p.sendAndEnd(CircleRun);
    }
}
