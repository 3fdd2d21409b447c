using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The spearmen: on foot a plain attacker that keeps to the stage root; mounted on what carries it (its parent,
// a moving object of the stage) a rider that holds its seat, faces its target and throws its spiked ball, out of
// reach while its linked partner rides along. Knocked off, the rider falls to the stage and fights on foot.
[RegistersActions]
public static class SpiculusStates
{
    public const int ReplanSteps = 50;
    public const int RiderEntrance = ENEMYSPICRIDER + 1;
    public const int KnockedOff = ENEMYSPICRIDER + 3;
    /// <summary>The rider's entrance keeps it out of reach this long before it starts throwing.</summary>
    public const int EntranceSteps = 350;
    /// <summary>While its linked partner rides with it, the rider stays out of reach this much longer each step.</summary>
    public const int PartnerCover = 150;
    /// <summary>Knock-down points of a rider: fewer on the first arena wave (and off the arena).</summary>
    public const int RiderFallPoint = 20, FirstWaveFallPoint = 10;
    public const int ThrowChance = 14;

    [PlaysClip(Kind = ENEMYSPICRIDER)] const string WalkClip = "walk";
    [PlaysClip(Kind = ENEMYSPICRIDER)] const string WalkBClip = "walkB";

    static void Register()
    {
        ActionTable.Register(KnockedOff, 5, stKnockedOff);
        ActionTable.Register(RiderEntrance, 5, stRiderEntrance);
        ActionTable.Register(ENEMYSPICRIDER, 5, stRider);
        ActionTable.Register(ENEMYSPICULUS, 5, stSpiculus);
    }

    /// <summary>Four in ten take the slot of a target nobody presses, and anyone within 4; the close point lies 5 beside it.</summary>
    public static readonly PursuerRule Pursuit = new(40, Limit: 0, Distance: 4, Side: 5);

    static bool onRoot(Player p) => ReferenceEquals(p.Object.Parent, Global.rootRoom);

    static void toRoot(Player p)
    {
        var root = Global.rootRoom;
        if (root != null && !root.IsDestroyed && !onRoot(p)) p.Object.SetParent(root, keepWorldPosition: true);
    }

    // ENEMYSPICULUS.
    internal static void stSpiculus(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(ReplanSteps, 1)) Replan(p, t);
        if (ApproachBlocks.GroundWalk(p, lo, walkBDepth: 0.5f) == Walked.Dropped) return;
        if (!ApproachBlocks.DecisionStep(p, t, lo, spareFallen: false)) return;
        if (MathF.Abs(lo.Z) < 1.6f && lo.X < 8.5f && ApproachBlocks.HoldOffPassed(t) && ApproachBlocks.AggChance(p, 25))
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
    }

    static void Replan(Player p, GameObj t)
    {
        p.canGrabDefault = p.canGrab = true;
        toRoot(p);
        p.setKinematic(false);
        p.isBound = true;
        p.stunPercent = 100;
        p.invFrameHurt = 50;
        p.attackDelay = p.dice(6) + 2;
        p.walkSpeed = 2 * p.defaultWalkSpeed;
        float angle = ApproachBlocks.RingPoint(p, t, 2f, Roll.Real(3f, 6f));
        if (ApproachBlocks.Pursuer(p, t, angle, Pursuit)) p.walkSpeed = 3 * p.defaultWalkSpeed;
        ApproachBlocks.ProbeCheck(p, 2, 5, 2, 2, Roll.Whole(4, 2));
        p.prevPos = p.Transform.Position;
    }

    // On what carries it the rider sits still at its place; its body follows the carrier, not physics.
    static void holdSeat(Player p)
    {
        if (onRoot(p) || p.Object.Parent == null) return;
        p.Transform.LocalPosition = p.posLocal;
        var rb = p.rb;
        if (rb != null && !rb.IsDestroyed)
        {
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Its linked partner still rides the same carrier.</summary>
    public static bool PartnerRides(Player p)
    {
        var link = p.objLink;
        if (link == null || link.Count == 0) return false;
        var o = link[0];
        return o != null && !o.IsDestroyed && ReferenceEquals(o.Parent, p.Object.Parent);
    }

    // ENEMYSPICRIDER: seated, turned to its target, throwing now and then. The protection and the pose are
    // worked out on every peer.
    internal static void stRider(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        int now = Common.frameCount;
        if (p.entering)
        {
            if (!onRoot(p)) p.posLocal = p.Transform.LocalPosition;
            p.fallPoint = UIArena.waveNo <= 1 ? FirstWaveFallPoint : RiderFallPoint;
        }
        holdSeat(p);
        if (PartnerRides(p)) p.invFrame = now + PartnerCover;
        var fx = p.Transform.Position.X;
        p.Transform.LocalScale = (t.groundPos.X > fx ? one : flip) * p.scale;
        p.setAnimSpeed(0);
        p.getAnimator()?.Play(t.groundPos.Z > p.Transform.Position.Z + 0.5f ? WalkBClip : WalkClip, 0f);
        if (!p.replans || !p.ownedHere || now <= t.invFrame) return;
        var lo = p.localOffset(t.Transform.Position);
        if (MathF.Abs(lo.Y) < 3 && MathF.Abs(lo.Z) < 11 && p.dice(100) <= ThrowChance) p.sendAndEnd(ST_SKILLX);
    }

    // ENEMYSPICRIDER + 1: out of reach on its seat for the first 350 steps.
    internal static void stRiderEntrance(Player p)
    {
        p.invFrame = Common.frameCount + 10;
        holdSeat(p);
        if (p.stateFrame > EntranceSteps) p.setState(p.defaultState);
    }

    // ENEMYSPICRIDER + 3: knocked off its seat it falls to the stage, and from now on fights on foot.
    internal static void stKnockedOff(Player p)
    {
        p.defaultState = ENEMYSPICULUS;
        p.hurtState = ST_HURT;
        toRoot(p);
        var bar = p.hpBar;
        if (bar != null && !bar.IsDestroyed) bar.Object.SetParent(p.Object.Parent, keepWorldPosition: true);
        p.fallState = ST_FALL;
        p.setState(ST_FALL);
    }
}
