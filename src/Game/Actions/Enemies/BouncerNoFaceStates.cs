using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

/// <summary>
/// The bouncer, a heavy brawler who sprints at his target, hits a foe jumping over him on the way up and
/// crouches to spring at one who comes near; and the no-face, a tall masked swordsman who walks the model
/// enemy's approach, uppercuts a foe above him and laughs at a player lying at his feet. The no-face that
/// serves as a stage's boss sleeps until the bosses are half beaten. Every handler here ends the step.
/// </summary>
[RegistersActions]
public static class BouncerNoFaceStates
{
    public const int Crouch = ENEMYBOUNCER + 3;
    public const int Leap = ENEMYBOUNCER + 4;
    public const int Sleep = ENEMYNOFACE + 1;
    public const int BouncerReplanPeriod = 50;
    /// <summary>The crouch springs back to the kind state at this step when nobody came near.</summary>
    public const int CrouchSteps = 101;
    /// <summary>The crouch is shown up to this share of its clip and held there.</summary>
    public const float CrouchDepth = 0.4f;
    public const float CrouchRate = 0.02f;
    /// <summary>The leap plays its clip from here.</summary>
    public const float LeapFrom = 0.5f;

    [PlaysClip(Kind = ENEMYBOUNCER)] const string CrouchClip = "special2";
    [PlaysClip(Kind = ENEMYBOUNCER)] const string WalkClip = "walk";
    // The moves the decisions start through the generic states.
    [PlaysClip(Kind = ENEMYBOUNCER), PlaysClip(Kind = ENEMYNOFACE)] const string AttackClip = "attack";
    [PlaysClip(Kind = ENEMYBOUNCER)] const string SkillClip = "skillX";
    [PlaysClip(Kind = ENEMYBOUNCER)] const string SpecialClip = "special1";
    [PlaysClip(Kind = ENEMYNOFACE)] const string UpperClip = "upper1";
    [PlaysClip(Kind = ENEMYNOFACE)] const string IntroClip = "intro";

    static readonly PursuerRule bouncerPursuer = new(40, Limit: 1, Distance: 4, Side: 3);

    /// <summary>The no-face's numbers: the model enemy's, on a wider ring.</summary>
    public static readonly ApproachParams NoFace = ApproachParams.Standard with { RingRadiusRange = 4f, RingRadiusBase = 5f };

    static void Register()
    {
        ActionTable.Register(ENEMYBOUNCER, 6, stBouncer);
        ActionTable.Register(Crouch, 6, stCrouch);
        ActionTable.Register(Leap, 6, stLeap);
        ActionTable.Register(ENEMYNOFACE, 6, stNoFace);
        ActionTable.Register(Sleep, 6, stSleep);
    }

    internal static void stBouncer(Player p)
    {
        p.endStep();
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(BouncerReplanPeriod, 1)) bouncerReplan(p, t);
        if (GroundWalk(p, lo) == Walked.Dropped) return;
        bouncerDecide(p, t, lo);
    }

    // A sprint to a point 5 to 8 from the target, three times its pace for a pursuer, fading as it goes.
    static void bouncerReplan(Player p, GameObj t)
    {
        p.getAnimator()?.Play(WalkClip);
        p.stunPercent = 100;
        if (p.stateFrame < BouncerReplanPeriod) WakeCounter(p);
        p.attackDelay = p.dice(6) + 2;
        p.walkSpeed = 2 * p.defaultWalkSpeed;
        float angle = RingPoint(p, t, 2f, Roll.Real(3f, 5f));
        if (Pursuer(p, t, angle, bouncerPursuer)) p.walkSpeed = 3 * p.defaultWalkSpeed;
        WallCheck(p, t, 2.5f);
        p.prevPos = p.Transform.Position;
    }

    static void bouncerDecide(Player p, GameObj t, Vector3 lo)
    {
        if (!DecisionStep(p, t, lo, spareFallen: false)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        bool free = HoldOffPassed(t);
        // A foe jumping over him is met on the way up, whatever his temper.
        if (lo.Y > 2 && az < 2 && lx < 4.2f && free && Chance(p, 80)) { KindSteps.Strike(p, t, now: true); return; }
        if (az < 2 && lx < 4.5f && free && AggChance(p, 50)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2 && lx > 4 && lx < 6 && free && AggChance(p, 40)) { p.sendAndEnd(ST_SKILLX); return; }
        if (lx > 4 && lx < 8 && az < 6 && AggChance(p, 12)) { p.sendAndEnd(Crouch); return; }
        if (az > 2 && lx > 4 && lx < 8 && free && p.dice(100) <= 12) p.sendAndEnd(ST_SPECIAL0 + 1);
    }

    // Crouched, turning to the nearest player, until one comes within 5 along the ground and 2.5 in depth.
    internal static void stCrouch(Player p)
    {
        p.endStep();
        if (p.entering) p.animRatio = 0;
        p.setAnimSpeed(0);
        if (p.animRatio < CrouchDepth) p.animRatio += CrouchRate;
        p.showPose(CrouchClip, p.animRatio);
        if (p.every(10, 1)) p.targetObj = p.getClosestEnemyPlr(p.groundPos, 5);
        var t = p.targetObj;
        if (Player.present(t))
        {
            var tg = t!.groundPos;
            var own = p.groundPos;
            float s = p.scale;
            p.Transform.LocalScale = new Vector3(tg.X > own.X ? s : -s, 1.1f * s, s);
            if (MathF.Abs(tg.Z - own.Z) < 2.5f && MathF.Abs(tg.X - own.X) < 5)
            {
                p.sendAndEnd(Leap);
                return;
            }
        }
        if (p.stateFrame >= CrouchSteps) p.endToDefault();
    }

    // The spring out of the crouch: the second half of the crouch's clip, which carries the leap and ends it.
    internal static void stLeap(Player p)
    {
        p.endStep();
        if (p.entering)
        {
            p.invFrame = Common.frameCount + 5;
            p.showPose(CrouchClip, LeapFrom);
        }
        p.setAnimSpeed(1);
        p.doMove();
    }

    internal static void stNoFace(Player p)
    {
        p.endStep();
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        StandardEnemy.Resend(p, NoFace);
        if (p.every(NoFace.ReplanPeriod, 1) && StandardEnemy.Replan(p, NoFace)) return;
        StandardEnemy.Lead(p, NoFace);
        if (StandardEnemy.Walk(p, NoFace)) return;
        KindSteps.KeepOutOfPit(p);
        p.prevPos = p.Transform.Position;
        // The fallen player's own peer laughs at it.
        if (p.every(10, 1) && Laugh(p, t, orThrown: true)) return;
        noFaceDecide(p, t);
    }

    static void noFaceDecide(Player p, GameObj t)
    {
        if (!KindSteps.MayDecide(p, t)) return;
        var lo = p.localOffset(t.Transform.Position);
        float lx = lo.X, az = MathF.Abs(lo.Z);
        bool free = HoldOffPassed(t);
        if (az < 2.2f && lo.Y > 1.2f && lx < 6 && free && AggChance(p, 50)) { StartWithHoldOff(p, t, ST_UPPER); return; }
        if (!(MathF.Abs(lo.Y) < 3)) return;
        if (az < 2.5f && lx < 7 && free && AggChance(p, 35)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 1.5f && lx < 2 && free) KindSteps.Strike(p, t, now: true);
    }

    // The boss variant sleeps in the first pose of its intro until the bosses are down to half their hit points.
    internal static void stSleep(Player p)
    {
        p.endStep();
        if (p.entering) p.restartAnim(IntroClip, 0f);
        if (getBossHP() < 0.5f * getBossMaxHP()) p.sendAndEnd(ST_INTRO);
    }
}
