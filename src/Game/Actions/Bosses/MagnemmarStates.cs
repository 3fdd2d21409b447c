using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;
using static Corvath.Actions.BossApproach;

namespace Corvath.Actions;

/// <summary>
/// Magnemmar, the graveyard's boss, in two forms: the first circles its target wide, strikes, charges and
/// casts its special on a timer; beaten, it does not die but grows into the second form, which fights on
/// with tougher settings, a guard and a quicker special. On its stage its hit points and growth open the
/// extra waves.
/// </summary>
[RegistersActions]
public static class MagnemmarStates
{
    public const int Intro = BOSSMAGNEMMAR + 1;
    public const int Growth = BOSSMAGNEMMAR + 2;
    public const int Special = BOSSMAGNEMMAR + 3;
    public const int Charge = BOSSMAGNEMMAR + 4;

    public const int ReplanPeriod = 30;
    public const int GrowthSteps = 400;
    /// <summary>The second form takes over at this step of the growth.</summary>
    public const int TurnStep = 200;
    public const float BigScale = 1.2f;
    public const float BigWalkSpeed = 0.12f;
    public const string Music = "bgmBoss1";
    public const string FirstWave = "wave0", SecondWave = "wave1";

    [PlaysClip(Kind = BOSSMAGNEMMAR)] const string WalkClip = "walk";
    [PlaysClip(Kind = BOSSMAGNEMMAR)] const string DieClip = "die";
    [PlaysClip(Kind = BOSSMAGNEMMAR)] const string GrowClip = "special2";
    [PlaysClip(Kind = BOSSMAGNEMMAR), PlaysClip(Kind = BOSSMAGNEMMARBIG)] const string ChargeClip = "special1";

    static void Register()
    {
        ActionTable.Register(Growth, 5, stGrowth);
        ActionTable.Register(Intro, 5, stIntro);
        ActionTable.Register(Charge, 5, stCharge);
        ActionTable.Register(BOSSMAGNEMMAR, 5, stMagnemmar);
        ActionTable.Register(Special, 5, stSpecial);
        ActionTable.Register(BOSSMAGNEMMARBIG, 5, stMagnemmar);
    }

    static bool big(Player p) => p.defaultState == BOSSMAGNEMMARBIG;

    // One step: a target, out of reach for a while, on the ground, then the generic entrance.
    internal static void stIntro(Player p)
    {
        p.targetObj = p.getClosestEnemy();
        p.invFrame = Common.frameCount + 50;
        p.groundPos = Common.getGroundPos(p.Transform.Position + 2 * Vector3.UnitY, 9);
        p.Transform.Position = p.groundPos;
        p.changeAndSend(ST_INTRO);
    }

    // Both forms.
    internal static void stMagnemmar(Player p)
    {
        if (p.state == BOSSMAGNEMMARBIG) p.defaultState = BOSSMAGNEMMARBIG;
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(ReplanPeriod, 1) && replan(p, t)) return;
        if (GroundWalk(p, lo, 0.5f, decay: false) == Walked.Dropped) return;
        chooseMove(p, t, lo);
    }

    // True when the step has ended (it clears the crowd).
    static bool replan(Player p, GameObj t)
    {
        var shadowSprite = p.shadow?.Object.GetComponent<SpriteRenderer>();
        if (shadowSprite != null) shadowSprite.Enabled = true;
        bool stage8 = Global.stageID == 8;
        if (stage8) p.setBoss(TextDB.Translate("BOSS_MAGNEMMAR"));
        Common.PlayMusic(Music);
        p.getAnimator()?.Play(WalkClip);
        if (stage8)
        {
            var root = Global.rootRoom;
            if (p.hp < p.maxHP * 0.5f) root?.Find(FirstWave)?.SetActive(true);
            if (big(p)) root?.Find(SecondWave)?.SetActive(true);
        }
        p.attackDelay = p.dice(6) + 5;
        p.stunPercent = 100;
        if (big(p)) secondFormSettings(p);
        if (Global.diffID >= 2) p.wakeInv = PartyWakeInv(40, 60);
        if (Crowded(p) && p.dice(100) < 15)
        {
            p.sendAndEnd(ST_CLEARING);
            return true;
        }

        p.walkSpeed = p.defaultWalkSpeed;
        float angle = RingPoint(p, t, 5f, Roll.Real(5f, 7f), turn: -2f);
        if (ClaimsSlot(p, t, new PursuerRule(30, Limit: 0, Distance: 4)))
        {
            t.persueCount += 1;
            var tp = t.Transform.Position;
            p.targetPos.X = tp.X - 4 * Facing(p);
            p.targetPos.Z = tp.Z + MathF.Cos(angle);
            p.walkSpeed = p.defaultWalkSpeed * 1.5f;
        }
        ProbeCheck(p, 3, 6, 2, 2, Roll.Whole(2, 3));
        p.prevPos = p.Transform.Position;
        return false;
    }

    static void secondFormSettings(Player p)
    {
        p.hasLandAnim = true;
        p.hurtTime = 9;
        p.maxFallPoint = p.fallPoint = 200;
        p.blockPercent = 60;
        if (Global.diffID >= 2)
        {
            p.stunPercent = 0;
            p.hurtTime = 6;
            p.blockPercent = 0;
        }
        p.blockState = BossGuards.VivianGuard;
        p.dieState = ST_DIE;
        p.walkSpeed = p.defaultWalkSpeed = BigWalkSpeed;
        p.attackDelay = 0;
    }

    // Every attack holds other attackers off the target; the timed special does not.
    static void chooseMove(Player p, GameObj t, Vector3 lo)
    {
        int now = Common.frameCount;
        if (!p.replans || !p.ownedHere || now <= t.invFrame) return;
        if (now > p.phaseFrame)
        {
            Start(p, Special);
            return;
        }
        if (!(MathF.Abs(lo.Y) < 3) || !HoldOffPassed(t)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        if (az < 1.7f && lx < 5 && Chance(p, p.aggressionRatio * 20)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 1.7f && lx > 4 && lx < 7 && Chance(p, p.aggressionRatio * 20)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
        if (big(p) && az < 2 && lx > 4 && lx < 7 && Chance(p, p.aggressionRatio * 40)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
        if (az < 3 && lx > 4 && Chance(p, p.aggressionRatio * 15)) StartWithHoldOff(p, t, Charge);
    }

    // One step: the next special is scheduled, and the skill plays (every peer takes this step from the message).
    internal static void stSpecial(Player p)
    {
        int now = Common.frameCount;
        p.phaseFrame = big(p) ? now + 100 + p.dice(200) : now + 200 + p.dice(200);
        p.setState(ST_SKILLX);
    }

    // A run along its facing that bends toward the target's depth; its clip ends it.
    internal static void stCharge(Player p)
    {
        if (p.entering) p.restartAnim(ChargeClip);
        if (p.atFrame(20))
        {
            p.vel = p.Transform.Right * (Facing(p) * 0.2f);
            var t = p.targetObj;
            if (Player.present(t))
            {
                if (t!.groundPos.Z > p.groundPos.Z + 2) p.vel.Z = 0.19f;
                else if (t.groundPos.Z < p.groundPos.Z - 2) p.vel.Z = -0.19f;
            }
        }
        if (p.atFrame(45)) p.vel.Z = 0;
        p.doMove();
    }

    // Beaten, the first form kills what is left around it, lies still, then grows into the second form.
    internal static void stGrowth(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            // Everyone else in the area dies; it keeps itself for its growth.
            p.blockNukeFrame = now;
            nuke();
            p.hasDizzy = false;
            Common.StopMusic();
            p.restartAnim(DieClip);
            if (Global.isStandalone && uiStageClear.isOpen)
            {
                p.Object.Destroy();
                p.endStep();
                return;
            }
            if (p.hp <= 1) p.hp = 1;
            deadMap.Remove(p.objectID);
            p.stateEndFrame = GrowthSteps;
            p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY, 8);
            if (p.groundPos.Y > CameraBound.GetBounds().Min.Y) p.Transform.Position = p.groundPos;
        }
        if (p.blackFrame >= 1) p.blackFrame = 1;
        p.lockStateFrame = now + 2;
        p.invFrame = now + 50;
        if (p.atFrame(TurnStep))
        {
            p.defaultState = BOSSMAGNEMMARBIG;
            p.restartAnim(GrowClip);
            UIGame.PlayBossMusic();
        }
        if (p.stateFrame > 250 && p.stateFrame < 350)
        {
            if (p.scale < BigScale) p.scale += 0.004f;
            Face(p, Facing(p) > 0);
            if (p.hp < p.maxHP * 0.6f)
            {
                p.hp += p.maxHP * 0.01f;
                updateBossBar();
            }
        }
    }
}
