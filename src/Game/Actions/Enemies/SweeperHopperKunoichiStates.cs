using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

// Three later kinds that keep round their target and away from walls. The sweeper lies hidden until the view is
// level with it and its turn comes (hidden sweepers rise one at a time), and leaps across to a foe out of line.
// The hopper springs at foes above or below it and laughs at a player it has just floored. The kunoichi walks
// with a paced step whatever happens and leaps onto raised ground near its target.
[RegistersActions]
public static class SweeperHopperKunoichiStates
{
    public const int Hidden = ENEMYSWEEPER + 1;
    public const int Emerge = ENEMYSWEEPER + 3;
    public const int SpawnedEntrance = ENEMYSWEEPER + 4;
    public const int HopperIntro = ENEMYHOPPER + 1;
    public const int ShrimpIntro = ENEMYSHRIMP + 1;
    public const int SweeperReplan = 50, HopperReplan = 50, KunoichiReplan = 40;
    /// <summary>Hidden sweepers come out at least this many steps apart.</summary>
    public const int EmergeSpacing = 200;
    /// <summary>Nobody comes out before the stage has run this long, nor farther than this in depth from the view.</summary>
    public const int EmergeAfter = 51;
    public const float EmergeDepth = 5f;
    /// <summary>The hopper laughs at a player who fell less than this many steps ago.</summary>
    public const int FreshFall = 40;
    /// <summary>The kunoichi's frozen walk pose moves on this share of its clip each step.</summary>
    public const float PaceStep = 0.02f;
    public const float LeapRise = 0.3f;
    public const int LeapTries = 30;

    [PlaysClip(Kind = ENEMYSWEEPER), PlaysClip(Kind = ENEMYKUNOICHI)] const string IntroClip = "intro";
    [PlaysClip(Kind = ENEMYSWEEPER), PlaysClip(Kind = ENEMYHOPPER)] const string Special1Clip = "special1";
    [PlaysClip(Kind = ENEMYHOPPER)] const string Special2Clip = "special2";
    [PlaysClip(Kind = ENEMYKUNOICHI)] const string WalkClip = "walk";
    [PlaysClip(Kind = ENEMYKUNOICHI)] const string WalkBClip = "walkB";

    static void Register()
    {
        ActionTable.Register(ENEMYSWEEPER, 5, stSweeper);
        ActionTable.Register(Hidden, 5, stHidden);
        ActionTable.Register(Emerge, 5, stEmerge);
        ActionTable.Register(SpawnedEntrance, 5, stSpawnedEntrance);
        ActionTable.Register(ENEMYKUNOICHI, 5, stKunoichi);
        ActionTable.Register(ShrimpIntro, 5, stStraightIn);
        ActionTable.Register(ENEMYHOPPER, 5, stHopper);
        ActionTable.Register(HopperIntro, 5, stStraightIn);
    }

    /// <summary>Four in ten take a slot while the target has at most one pursuer, and anyone within 4; the close point lies 3 beside it.</summary>
    public static readonly PursuerRule Pursuit = new(40, Limit: 1, Distance: 4, Side: 3);

    // The re-plan the three share: the wake-up counter, a ring point 5 and more from the target, its pursuer and
    // the wall check. A pursuer runs at three times its pace unless it keeps its own speed.
    static void Replan(Player p, GameObj t, float radiusRange, float tolerance, bool pursuerSprints = true)
    {
        if (p.stateFrame < 50) WakeCounter(p);
        p.attackDelay = p.dice(6) + 2;
        float angle = RingPoint(p, t, 2f, Roll.Real(radiusRange, 5f));
        if (Pursuer(p, t, angle, Pursuit) && pursuerSprints) p.walkSpeed = 3 * p.defaultWalkSpeed;
        WallCheck(p, t, tolerance);
        p.prevPos = p.Transform.Position;
    }

    /// <summary>
    /// The close moves of the sweeper and the kunoichi: a foe just above is struck at once, a near one at 15 %, one
    /// 4 to 8 ahead meets the skill at 50 % (all at the fighter's aggression but the first). True when one started.
    /// </summary>
    static bool CloseMoves(Player p, GameObj t, Vector3 lo)
    {
        if (!HoldOffPassed(t)) return false;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        if (lo.Y > 2 && az < 2.5f && lx < 4.2f && Chance(p, 70)) { KindSteps.Strike(p, t, now: true); return true; }
        if (az < 2 && lx < 4.5f && AggChance(p, 15)) { StartWithHoldOff(p, t, ST_ATTACK); return true; }
        if (az < 3 && lx > 4 && lx < 8 && AggChance(p, 50)) { p.sendAndEnd(ST_SKILLX); return true; }
        return false;
    }

    // ENEMYSWEEPER.
    internal static void stSweeper(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(SweeperReplan, 1))
        {
            p.walkSpeed = 2 * p.defaultWalkSpeed;
            Replan(p, t, 3f, 2f);
        }
        if (GroundWalk(p, lo) == Walked.Dropped) return;
        if (!DecisionStep(p, t, lo, spareFallen: false)) return;
        if (CloseMoves(p, t, lo)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        bool mid = lx > 4 && lx < 8;
        // Out of line in depth: it leaps across, onto ground ahead that lies no lower than the foe.
        if (az > 3 && mid && HoldOffPassed(t) && AggChance(p, 30) && GroundAhead(p, 10).Y > t.groundPos.Y - 0.5f) { p.sendAndEnd(ST_SPECIAL0 + 1); return; }
        if (!(az < 5 && lx > 4 && lx < 13)) return;
        float up = t.groundPos.Y - p.groundPos.Y;
        if (up > 2 && AggChance(p, 7)) Jump(p, AI_JUMP, 0.02f, 0.35f, 0.1f, rightFactor: true);
        else if (up < -2 && AggChance(p, 7)) Jump(p, AI_JUMP, 0.02f, 0.15f, -0.1f, rightFactor: true);
    }

    /// <summary>The ground <paramref name="ahead"/> in front of the fighter, probed from 1 above its own ground over 10.</summary>
    static Vector3 GroundAhead(Player p, float ahead) =>
        Common.getGroundPos(p.groundPos + Vector3.UnitY + new Vector3(ahead * p.Transform.LocalScale.X, 0, 0), 10);

    // ENEMYSWEEPER + 1: lies in its first pose until the view is level with it and no other sweeper rose lately.
    // Every peer releases its own by its own clock; the one that does publishes it.
    internal static void stHidden(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) p.restartAnim(IntroClip, 0f);
        if (now > Player.patternFrame && UIGame.stateFrame >= EmergeAfter && MathF.Abs(FollowCam.camPos.Z - p.Transform.Position.Z) < EmergeDepth)
        {
            Player.patternFrame = now + EmergeSpacing;
            p.sendAndEnd(Emerge);
        }
    }

    // ENEMYSWEEPER + 3: rises; its clip's end lets it fight.
    internal static void stEmerge(Player p)
    {
        if (p.entering)
        {
            Player.patternFrame = Common.frameCount + EmergeSpacing;
            p.restartAnim(IntroClip);
        }
        p.setAnimSpeed(1);
        p.doMove();
    }

    // ENEMYSWEEPER + 4: a sweeper another fighter brought leaps in; its clip's end lets it fight.
    internal static void stSpawnedEntrance(Player p)
    {
        if (p.entering)
        {
            p.introState = 0;
            p.restartAnim(Special1Clip);
        }
        p.setAnimSpeed(1);
        p.doMove();
    }

    // ENEMYHOPPER + 1 and ENEMYSHRIMP + 1: straight to the generic entrance, which first runs next step.
    internal static void stStraightIn(Player p) => p.changeAndSend(ST_INTRO);

    // ENEMYHOPPER.
    internal static void stHopper(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(HopperReplan, 1))
        {
            // A player it has just floored is laughed at first, before anything else is planned.
            if (t.isPlrLocal && t.state == ST_FALL && t.stateFrame < FreshFall && Common.frameCount > Player.laughFrame)
            {
                p.endWith(ST_LAUGH);
                return;
            }
            p.stunPercent = 100;
            p.walkSpeed = 2 * p.defaultWalkSpeed;
            Replan(p, t, 3f, 2.5f);
        }
        if (GroundWalk(p, lo) == Walked.Dropped) return;
        if (!p.replans || !p.ownedHere || Common.frameCount <= t.invFrame) return;
        // A foe well below or above is sprung at before the height gate.
        if (lo.Y < -2 && p.dice(100) <= 11) { p.sendAndEnd(ST_SKILLX); return; }
        if (lo.Y > 2 && p.dice(100) <= 5) { p.sendAndEnd(ST_SPECIAL0 + 2); return; }
        if (!(MathF.Abs(lo.Y) < 3) || !HoldOffPassed(t)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        if (lo.Y > 2 && az < 2 && lx < 4.2f && Chance(p, 70)) KindSteps.Strike(p, t, now: true);
        else if (az < 2 && lx < 4.5f && AggChance(p, 40)) StartWithHoldOff(p, t, ST_ATTACK);
        else if (az > 2 && lx > 4 && lx < 9 && AggChance(p, 10)) p.sendAndEnd(ST_SKILLX);
        else if (az < 2 && lx > 4 && lx < 8 && Chance(p, 10)) p.sendAndEnd(ST_SPECIAL0 + 1);
        else if (az < 3 && lx > 4 && lx < 11 && p.dice(100) <= 9) p.sendAndEnd(ST_SPECIAL0 + 2);
    }

    // ENEMYKUNOICHI.
    internal static void stKunoichi(Player p)
    {
        p.animRatio += PaceStep;
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(KunoichiReplan, 1))
        {
            p.walkSpeed = p.defaultWalkSpeed;
            Replan(p, t, 4f, 2f, pursuerSprints: false);
        }
        if (PacedWalk(p, lo)) return;
        if (!DecisionStep(p, t, lo, spareFallen: false)) return;
        int now = Common.frameCount;
        // Up again 10 steps or more, it leaps one time in eleven; just up, whenever the target is 3 to 9 ahead.
        bool rested = now > p.wakeFrame + 10;
        int draw = rested ? p.dice(100) : 0;
        if (lo.X > 3 && lo.X < 9 && (!rested || draw < 9))
        {
            LeapNear(p, t);
            return;
        }
        CloseMoves(p, t, lo);
    }

    // Every step, with no arrival test: the frozen walk pose steps on by a share of its clip, and the kunoichi
    // goes toward its point at its pace. True when it dropped off a ledge (the step has ended).
    static bool PacedWalk(Player p, Vector3 lo)
    {
        var pos = p.Transform.Position;
        p.vel.Y = 0;
        p.gravY = 0;
        p.targetPos.Y = pos.Y;
        p.setAnimSpeed(0);
        if (lo.X < 0) p.reverseFacing();
        p.showPose(lo.Z > 1.5f ? WalkBClip : WalkClip, p.animRatio);
        p.vel = Player.direction(p.targetPos - pos) * p.walkSpeed;
        p.doMove();
        if (p.groundPos.Y < p.Transform.Position.Y - 2)
        {
            p.endDrop();
            return true;
        }
        p.Transform.Position = p.groundPos;
        p.vel.Y = 0;
        return false;
    }

    // A leap onto ground near the target that lies higher than it, searched round it 6 to 9 away; on flat ground the
    // last place tried. The radius is drawn on the global cursor.
    static void LeapNear(Player p, GameObj t)
    {
        int now = Common.frameCount;
        var tg = t.groundPos;
        var fg = p.groundPos;
        float a = MathF.Atan2(fg.X - tg.X, fg.Z - tg.Z);
        float r = 6 + Common.Rnd(3f);
        var at = tg;
        for (int i = 0; i < LeapTries; i++)
        {
            a += 2;
            at = tg + new Vector3(r * MathF.Sin(a), 0, r * MathF.Cos(a));
            if (Common.getGroundPos(at + Vector3.UnitY, 10).Y > tg.Y + 0.5f) break;
        }
        p.targetPos = Common.getGroundPos(at, 10);
        LeapTo(p, AI_JUMP, LeapRise, outOfReach: 9);
    }
}
