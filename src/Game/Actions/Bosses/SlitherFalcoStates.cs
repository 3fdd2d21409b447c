using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

/// <summary>
/// Two stalkers of the side route. Slither, stage 21's mid-boss, slides in with a stepping walk and strikes
/// when its target faces it or shows its back. Falco, a ninja, keeps behind its target, shrugs off a blow with a
/// short guarded recoil and answers it, and calls for its special arts while few enemies are about.
/// </summary>
[RegistersActions]
public static class SlitherFalcoStates
{
    public const int SlitherDeath = BOSSSLITHER + 2;
    public const int FalcoHurt = BOSSFALCO + 3;
    public const int FalcoSpecial = BOSSFALCO + 4;
    public const string SlitherTitle = "SLITHERIS";
    public const string FalcoTitle = "FALCO";
    public const int SlitherStage = 21;
    public const int SlitherReplan = 30, FalcoReplan = 50;
    public const float FalcoAnimSpeed = 1.8f;
    /// <summary>Falco's recoil: it is out of reach this long and runs back from its pose at this share.</summary>
    public const int FalcoHurtSteps = 30;
    public const float FalcoHurtPose = 0.1f, FalcoHurtPoseStep = 0.01f, FalcoHurtDamp = 0.97f;
    /// <summary>Falco's special call waits 1000 steps, 2000 after its longest art.</summary>
    public const int FalcoCallWait = 1000, FalcoLongCallWait = 2000;
    /// <summary>Right after its recoil, this many steps of its state favour the counter.</summary>
    public const int FalcoCounterWindow = 39;

    [PlaysClip(Kind = BOSSFALCO)] const string HurtClip = "hurt";
    // The moves their decisions start through the generic special states.
    [PlaysClip(Kind = BOSSSLITHER), PlaysClip(Kind = BOSSFALCO)] const string Special1Clip = "special1";
    [PlaysClip(Kind = BOSSSLITHER), PlaysClip(Kind = BOSSFALCO)] const string Special2Clip = "special2";
    [PlaysClip(Kind = BOSSFALCO)] const string Special3Clip = "special3";
    [PlaysClip(Kind = BOSSFALCO)] const string Special4Clip = "special4";

    static void Register()
    {
        ActionTable.Register(BOSSSLITHER, 5, stSlither);
        ActionTable.Register(SlitherDeath, 5, stSlitherDeath);
        ActionTable.Register(BOSSFALCO, 5, stFalco);
        ActionTable.Register(FalcoHurt, 5, stFalcoHurt);
        ActionTable.Register(FalcoSpecial, 5, stFalcoSpecial);
    }

    internal static void stSlither(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.every(SlitherReplan, 1))
        {
            if (Global.stageID == SlitherStage) p.setMidBoss(SlitherTitle);
            p.stunPercent = 100;
            p.attackDelay = 0;
            p.wakeupStunFrame = roundToInt(Global.ExtraPlayerCount() * 30) + 50;
            p.wakeInv = 50;
            p.invFrameHurt = 90;
            BossApproach.CloseStalk(p, t);
        }
        if (SteppingWalk(p, t) == Walked.Dropped) return;
        if (!p.replans || !p.ownedHere || !BossApproach.Open(t)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3) || t.state == t.fallState) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        bool close = lx < 2 && az < 1.5f;
        if (az < 2 && lx < 4 && Common.frameCount < p.wakeFrame + 10 && Chance(p, 50)) { p.sendAndEnd(ST_SPECIAL0 + 1); return; }
        if (close && Chance(p, 25)) { p.sendAndEnd(ST_SPECIAL0 + 1); return; }
        if (lx < 6 && az < 1 && FaceEachOther(p, t) && AggChance(p, 30)) { p.sendAndEnd(ST_ATTACK); return; }
        if (close && AggChance(p, 15)) { p.sendAndEnd(ST_ATTACK); return; }
        if (HoldOffPassed(t) && az < 6 && lx < 12 && TurnedAway(p, t) && Chance(p, 20)) { p.sendAndEnd(ST_SPECIAL0 + 2); return; }
        if (lx > 6 && lx < 15 && az < 3 && Chance(p, 10)) p.sendAndEnd(ST_SKILLX);
    }

    // Drawn behind what lies near it as it dies.
    internal static void stSlitherDeath(Player p)
    {
        p.sortGroupOrder(-1);
        p.setState(ST_DIE);
    }

    internal static void stFalco(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.every(FalcoReplan, 1)) falcoReplan(p, t);
        Lead(p, t);
        if (StalkingWalk(p, t, FalcoAnimSpeed) == Walked.Dropped) return;
        if (!p.replans || !p.ownedHere || !BossApproach.Open(t)) return;
        int now = Common.frameCount;
        if (getEnemyActive() < Global.ExtraPlayerCount() + 3 && now > p.phaseFrame)
        {
            p.sendAndEnd(FalcoSpecial);
            return;
        }
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        bool free = HoldOffPassed(t);
        float up = t.groundPos.Y - p.groundPos.Y;
        if (p.prevState == p.hurtState && lx < 6 && p.stateFrame <= FalcoCounterWindow && Chance(p, 70)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
        if (az < 4 && lx < 2 && free && Chance(p, 50)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 3); return; }
        if (az < 2.5f && lx < 4 && free && Chance(p, 12)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2 && lx < 5 && free && Chance(p, 12)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 2); return; }
        if (az < 9 && lx < 13 && up > 2 && AggChance(p, 10)) { Jump(p, AI_JUMP, 0.1f, 0.35f, 0.1f, rightFactor: true); return; }
        if (lx < 13 && up < -2 && AggChance(p, 15)) Jump(p, AI_JUMP, 0.1f, 0.15f, -0.12f, rightFactor: true);
    }

    static void falcoReplan(Player p, GameObj t)
    {
        p.stunPercent = 100;
        p.hurtState = FalcoHurt;
        p.isHitFireBall = true;
        p.defaultState = p.state;
        if (Global.diffID >= 2) p.wakeInv = BossApproach.PartyWakeInv(40, 40);
        p.setBoss(FalcoTitle);
        p.attackDelay = p.dice(10);
        p.invFrameHurt = 10;
        StalkPoint(p, t, 4, 3, 4);
        GroundCheck(p, 3, Roll.Real(2f, 1f), keepAngle: true);
        p.prevPos = p.Transform.Position;
    }

    // A guarded recoil: pushed back a little, out of reach, the pose running back to its start.
    internal static void stFalcoHurt(Player p)
    {
        if (p.entering)
        {
            p.vel = new Vector3(p.hurtVel.X * 0.2f, 0, 0);
            p.gravY = 0;
            p.animRatio = FalcoHurtPose;
            p.velDamp.X = FalcoHurtDamp;
        }
        p.invFrame = Common.frameCount + 5;
        if (p.animRatio > 0) p.animRatio -= FalcoHurtPoseStep;
        p.showPose(HurtClip, p.animRatio);
        p.doMove();
        if (p.stateFrame > FalcoHurtSteps) p.setState(p.defaultState);
    }

    // Its arts: the long one now and then, else the short one; every peer draws alike.
    internal static void stFalcoSpecial(Player p)
    {
        int now = Common.frameCount;
        p.phaseFrame = now + FalcoCallWait;
        if (Chance(p, 50))
        {
            p.setState(ST_SPECIAL0 + 4);
            p.phaseFrame = now + FalcoLongCallWait;
        }
        else p.setState(ST_SPECIAL0 + 1);
    }
}
