using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;
using static Corvath.Actions.BossApproach;

namespace Corvath.Actions;

/// <summary>
/// The Lord of the Owls, the boss of the owl stage, and its clone: on the ground they circle their target and
/// strike; every 750 steps they take off, circle above the target and drop bombs while the camera is near.
/// The Lord alone shows the boss bar and changes phase with its super move at 70 % and 40 % of its hit points.
/// </summary>
[RegistersActions]
public static class LordStates
{
    public const int Flight = BOSSLORD + 3;
    public const int PhaseChange = BOSSLORD + 4;
    public const int ReplanPeriod = 30;
    /// <summary>Steps between the end of one flight and the start of the next (and from the first re-plan to the first).</summary>
    public const int FlightGap = 750;
    public const int TakeOffSteps = 50;
    public const int LandingStep = 401;
    public const float HoverHeight = 6f;
    /// <summary>The landing comes down this much a step; less than a tenth of it means something holds the body up.</summary>
    public const float LandingDrop = 0.2f, LandingStall = 0.02f;
    /// <summary>Bombs fall every 7 steps from step 31 while the camera's focus is nearer than this.</summary>
    public const int BombPeriod = 7, FirstBombStep = 31;
    public const float BombCameraRange = 20f;
    public const string BombSound = "bossLordBomb";
    public const int BombSpawn = 0;

    [PlaysClip(Kind = BOSSLORD), PlaysClip(Kind = BOSSLORDCLONE)] const string FlightClip = "special2";

    static void Register()
    {
        ActionTable.Register(BOSSLORD, 5, stLord);
        ActionTable.Register(BOSSLORDCLONE, 5, stLord);
        ActionTable.Register(PhaseChange, 5, stPhaseChange);
        ActionTable.Register(Flight, 5, stFlight);
    }

    // The Lord and its clone.
    internal static void stLord(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(ReplanPeriod, 1) && replan(p, t)) return;
        if (GroundWalk(p, lo, 0.5f, decay: true) == Walked.Dropped) return;

        int now = Common.frameCount;
        if (p.state == BOSSLORD && ((p.phaseID == 0 && p.hp < p.maxHP * 0.7f) || (p.phaseID == 1 && p.hp < p.maxHP * 0.4f)))
        {
            p.sendAndEnd(PhaseChange);
            return;
        }
        // Every peer keeps the schedule by itself.
        if (now > p.phaseFrame)
        {
            p.sendAndEnd(Flight);
            return;
        }
        if (!p.replans || !p.ownedHere || !(MathF.Abs(lo.Y) < 3) || now <= t.invFrame || !HoldOffPassed(t)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        if (Global.diffID >= 2 && az < 2.5f && lx < 5.5f && Chance(p, p.aggressionRatio * 20)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
        if (az < 1.7f && lx < 5 && Chance(p, p.aggressionRatio * 30)) StartWithHoldOff(p, t, ST_ATTACK);
    }

    // True when the step has ended (it clears the crowd or goes pathing).
    static bool replan(Player p, GameObj t)
    {
        if (Global.stageID == 7 && p.defaultState == BOSSLORD) p.setBoss(TextDB.Translate("BOSS_LORD OF THE OWLS"));
        if (p.phaseFrame == 0) p.phaseFrame = Common.frameCount + FlightGap;
        p.blockPercent = 30;
        p.stunPercent = 100;
        p.wakeupStunFrame = 100;
        if (Global.diffID >= 2) p.wakeInv = PartyWakeInv(30, 100);
        p.attackDelay = p.dice(6) + 2;
        p.walkSpeed = p.defaultWalkSpeed * 2;
        if (Crowded(p) && p.dice(100) < 15)
        {
            p.sendAndEnd(ST_CLEARING);
            return true;
        }
        if (NeedsPath(p, t))
        {
            p.endPath();
            return true;
        }
        float angle = RingPoint(p, t, 5f, Roll.Real(5f, 7f), turn: -2f);
        if (Pursuer(p, t, angle, new PursuerRule(40, Limit: 0, Distance: 4, Side: 3))) p.walkSpeed = p.defaultWalkSpeed * 3;
        ProbeCheck(p, 3, 6, 2, 2, Roll.Whole(2, 3));
        p.prevPos = p.Transform.Position;
        return false;
    }

    // One step: the phase that the hit points call for (straight to the second from above 70 %), and the super move.
    internal static void stPhaseChange(Player p)
    {
        if (p.hp < p.maxHP * 0.7f) p.phaseID = 1;
        if (p.hp < p.maxHP * 0.4f) p.phaseID = 2;
        p.setState(ST_SUPER);
        p.lockStateFrame = Common.frameCount + 150;
    }

    // Up to 6 over the ground, circling the target wide and then close, bombs below; down again from step 401.
    internal static void stFlight(Player p)
    {
        int now = Common.frameCount;
        var up = Vector3.UnitY;
        if (p.entering)
        {
            p.playAnim(FlightClip);
            Common.PlaySoundDist(BombSound, p.groundPos);
        }
        p.lockStateFrame = now + 2;
        p.phaseFrame = now + FlightGap;
        p.groundPos = Common.getGroundPos(p.Transform.Position + up, 9);
        p.placeShadow(p.groundPos + 0.1f * up);

        if (p.stateFrame < TakeOffSteps)
        {
            if (p.Transform.Position.Y < p.groundPos.Y + HoverHeight) p.Transform.Position += 0.2f * up;
            p.targetPos = p.Transform.Position;
        }
        if (p.every(40, 1)) p.targetObj = p.getClosestEnemyPlr(p.Transform.Position, 7);
        var t = p.targetObj;
        bool target = Player.present(t);
        if (p.stateFrame > TakeOffSteps && p.stateFrame < LandingStep - 1 && target) circle(p, t!);
        if (p.stateFrame >= FirstBombStep && p.every(BombPeriod, 1) && target && t!.state != ST_FALL
            && Vector3.Distance(FollowCam.camPos, p.Transform.Position) < BombCameraRange)
            p.doSpawn(BombSpawn);
        if (p.stateFrame >= LandingStep) land(p);
    }

    // The hover centre (targetPos) follows the target 6 above it; the fighter circles round the centre.
    static void circle(Player p, GameObj t)
    {
        var tg = t.groundPos;
        if (p.stateFrame < 200)
        {
            p.angle += 0.04f;
            if (p.radius < 4) p.radius += 0.3f;
            var goal = new Vector3(tg.X, MathF.Max(tg.Y, p.spawnPos.Y) + HoverHeight, tg.Z);
            p.targetPos = MoveTowards(p.targetPos, goal, 0.12f);
        }
        else if (p.stateFrame > 200)
        {
            p.angle += 0.06f;
            if (p.radius > 2) p.radius -= 0.5f;
            p.targetPos = MoveTowards(p.targetPos, tg + HoverHeight * Vector3.UnitY, 0.09f);
        }
        p.Transform.Position = p.targetPos + Vector3.UnitX * (p.radius * MathF.Sin(p.angle)) + Vector3.UnitZ * (p.radius * MathF.Cos(p.angle));
    }

    static void land(Player p)
    {
        var pos = p.Transform.Position;
        // Over the edge of a wall the ray below it misses, the wall's top holds the body up and the descent makes no
        // headway: it comes down on the ground below at once, beside the wall.
        bool heldUp = p.stateFrame > LandingStep && pos.Y > p.prevPos.Y - LandingStall;
        p.prevPos = pos;
        if (pos.Y >= p.groundPos.Y + 1 && !heldUp)
        {
            p.Transform.Position = pos - LandingDrop * Vector3.UnitY;
            return;
        }
        p.Transform.Position = p.groundPos;
        if (Common.inWall(p.groundPos + Vector3.UnitY))
        {
            var spot = RespawnPoint.GetClosest(p.groundPos);
            if (spot != null) p.Transform.Position = spot.Transform.Position;
        }
        p.setState(p.defaultState);
    }
}
