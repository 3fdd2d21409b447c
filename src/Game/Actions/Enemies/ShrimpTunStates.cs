using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

// Two slow planners of the shore: they choose a new point only every 100 steps, lead a moving target, hop down
// from or up onto a ledge on the way to it, and strike mostly from behind. The tun waits far in the background
// until the view's area has come past it, then leaps into the stage near the stage's landing mark.
[RegistersActions]
public static class ShrimpTunStates
{
    public const int ReplanSteps = 100;
    public const int TunWaiting = ENEMYTUN + 1;
    public const int TunLeap = ENEMYTUN + 3;
    /// <summary>The stage's mark the tun lands near, and how far either side of it along x.</summary>
    public const string LandMark = "landPos";
    public const float LandSpread = 5f;
    /// <summary>The tun comes once its x has fallen behind the area's position and this much more.</summary>
    public const float AreaLead = 5f;
    /// <summary>The leap in: the distance covered in 100 steps, rising at 0.25 under a light gravity.</summary>
    public const float LeapSteps = 100f, LeapRise = 0.25f, LeapGravity = -0.005f;
    /// <summary>Half way through the leap the tun comes to the front of the scene.</summary>
    public const int FrontFrom = 50;

    [PlaysClip(Kind = ENEMYTUN)] const string IntroClip = "intro";
    [PlaysClip(Kind = ENEMYTUN)] const string Special1Clip = "special1";

    static void Register()
    {
        ActionTable.Register(ENEMYSHRIMP, 5, stShrimp);
        ActionTable.Register(ENEMYTUN, 5, stTun);
        ActionTable.Register(TunWaiting, 5, stTunWaiting);
        ActionTable.Register(TunLeap, 5, stTunLeap);
    }

    internal static void stShrimp(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.every(ReplanSteps, 1))
        {
            p.setKinematic(false);
            p.attackDelay = p.dice(10);
            p.invFrameHurt = 10;
            PressRing(p, t, limit: 1);
            GroundCheck(p, 2.5f, Roll.Staged(3));
            p.prevPos = p.Transform.Position;
        }
        Lead(p, t);
        if (StalkingWalk(p, t, walkB: false) == Walked.Dropped) return;
        if (!KindSteps.MayDecide(p, t)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (lo.Y < -2 && p.dice(100) <= 17 && DropAhead(p)) { Jump(p, AI_JUMP, 0.15f, 0.25f, 0); return; }
        if (lo.Y > 2 && p.dice(100) <= 8 && RiseAhead(p)) { Jump(p, AI_JUMP, 0.15f, 0.35f, 0); return; }
        if (!(MathF.Abs(lo.Y) < 3) || !HoldOffPassed(t)) return;
        if (!(MathF.Abs(lo.Z) < 2 && lo.X < 5)) return;
        if (FaceEachOther(p, t) && Chance(p, 20)) StartWithHoldOff(p, t, ST_ATTACK);
        else if (Chance(p, 20)) StartWithHoldOff(p, t, ST_SKILLX);
        else if (TurnedAway(p, t) && Chance(p, 60)) StartWithHoldOff(p, t, ST_SKILLX);
    }

    internal static void stTun(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.every(ReplanSteps, 1))
        {
            p.isBound = true;
            TugboatOverbearerStates.WideSetUp(p);
            p.sortGroupOrder(0);
            float angle = TugboatOverbearerStates.WideRingPoint(p, t);
            Pursuer(p, t, angle, TugboatOverbearerStates.TugboatPursuer);
            GroundCheck(p, 2f, Roll.Staged(5));
            p.prevPos = p.Transform.Position;
        }
        if (TugboatOverbearerStates.LeadAndWalk(p, t)) return;
        if (!KindSteps.MayDecide(p, t)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (lo.Y < -2 && p.dice(100) <= 11 && DropAhead(p)) { Jump(p, AI_JUMP, 0.15f, 0.25f, 0); return; }
        if (lo.Y > 2 && p.dice(100) <= 5 && RiseAhead(p)) { Jump(p, ST_SPECIAL0 + 1, 0.15f, 0.37f, 0, -0.01f); return; }
        if (MathF.Abs(lo.Y) < 3) TugboatOverbearerStates.RamMoves(p, t, lo);
    }

    // ENEMYTUN + 1: far behind in its first pose until the view's area has come past it; then it leaps in.
    // Every peer lets its own go by its own view.
    internal static void stTunWaiting(Player p)
    {
        if (p.entering) p.restartAnim(IntroClip, 0f);
        var area = CameraBound.current;
        if (area == null || area.IsDestroyed || !(p.Transform.Position.X < area.Transform.Position.X + AreaLead)) return;
        var root = Global.rootRoom;
        if (root != null && !root.IsDestroyed && !ReferenceEquals(p.Object.Parent, root)) p.Object.SetParent(root, keepWorldPosition: true);
        p.setState(TunLeap);
        p.targetPos = LandingMark(p);
        p.targetPos.X += p.dice(2 * LandSpread) - LandSpread;
        p.vel = (p.targetPos - p.Transform.Position) / LeapSteps + new Vector3(0, LeapRise, 0);
        p.gravY = LeapGravity;
        BossApproach.Face(p, p.vel.X > 0);
    }

    // The stage's landing mark; a stage without one lands the tun where the nearest local player stands.
    static Vector3 LandingMark(Player p)
    {
        var mark = Global.rootRoom?.Find(LandMark);
        if (mark != null && !mark.IsDestroyed) return mark.Transform.Position;
        Log.Once("tun:" + LandMark, "no " + LandMark + " on this stage; the tun lands by the players");
        var near = p.getClosestPlayer();
        return near != null ? near.groundPos : p.Transform.Position;
    }

    // ENEMYTUN + 3: the arc into the stage, in front from half way; its clip or the landing ends it.
    internal static void stTunLeap(Player p)
    {
        if (p.entering) p.restartAnim(Special1Clip);
        p.doMove();
        if (p.stateFrame == FrontFrom) p.sortGroupOrder(0);
    }
}
