using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The alley rat circles its target on a wide ring, sprints in when it claims a pursuer slot, snaps at a
// target jumping over it and leaps from mid range. The gnome carries loot around the middle of its area,
// never attacks and runs off to the left when its time is up or it is worn down to 1 hit point.
[RegistersActions]
public static class AlleyRatStates
{
    public const int RatReplanSteps = 50;
    public const int GnomeWanderSteps = 1000;
    public const int GnomePlanSteps = 60;
    public const int GnomeEscapeSteps = 80;
    public const float GnomeEscapeSpeed = 0.4f;
    const string HurtBoxName = "hurtBox";
    [PlaysClip(Kind = ENEMYGNOME)] const string StandClip = "stand";
    [PlaysClip(Kind = ENEMYGNOME)] const string WalkClip = "walk";
    [PlaysClip(Kind = ENEMYGNOME)] const string WalkBClip = "walkB";
    const string GoArrow = UIGame.SafeArea + "/uiGo";
    const string GoArrowClip = "uiGo";

    static void Register()
    {
        ActionTable.Register(ENEMYALLEYRAT, 5, stAlleyRat);
        ActionTable.Register(ENEMYGNOME, 5, stGnome);
        ActionTable.Register(ENEMYGNOME + 1, 5, stGnomeEntrance);
        ActionTable.Register(ENEMYGNOME + 3, 5, stGnomeEscape);
    }

    /// <summary>What the ember changes in the rat's approach.</summary>
    public sealed record RatVariant
    {
        public bool ActivatesHurtBox { get; init; } = true;
        public bool DoublesSpeed { get; init; } = true;
        public int WakeupStunFrame { get; init; }
        public float RingRange { get; init; } = 3f;
        public float RingBase { get; init; } = 5f;
        public bool SprintFades { get; init; } = true;
        public bool WalkBWhenDeep { get; init; } = true;
        public required Action<Player, GameObj, Vector3> ChooseAttack { get; init; }
    }

    public static readonly RatVariant Rat = new() { ChooseAttack = RatAttack };

    /// <summary>Four in ten take a slot while the target has at most one pursuer, and anyone nearer than 4 does; the close point lies 3 beside the target.</summary>
    static readonly PursuerRule Pursuit = new(40, Limit: 1, Distance: 4, Side: 3);

    internal static void stAlleyRat(Player p) => RunRat(p, Rat);

    /// <summary>One step of the rat's approach with a kind's own numbers and attack choice.</summary>
    public static void RunRat(Player p, RatVariant v)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.stateFrame % RatReplanSteps == 1) ReplanRat(p, t, v);
        if (ApproachBlocks.GroundWalk(p, lo, decay: v.SprintFades, walkBWhenDeep: v.WalkBWhenDeep) == Walked.Dropped) return;
        if (!p.replans || !p.ownedHere) return;
        if (!(MathF.Abs(lo.Y) < 3) || Common.frameCount <= t.invFrame) return;
        v.ChooseAttack(p, t, lo);
    }

    static void ReplanRat(Player p, GameObj t, RatVariant v)
    {
        if (v.ActivatesHurtBox) p.Object.Find(HurtBoxName)?.SetActive(true);
        p.stunPercent = 100;
        if (v.WakeupStunFrame > 0) p.wakeupStunFrame = v.WakeupStunFrame;
        if (p.stateFrame == 1) ApproachBlocks.WakeCounter(p);
        p.attackDelay = p.dice(6) + 2;
        if (v.DoublesSpeed) p.walkSpeed = 2 * p.defaultWalkSpeed;
        float angle = ApproachBlocks.RingPoint(p, t, 2f, Roll.Real(v.RingRange, v.RingBase));
        if (ApproachBlocks.Pursuer(p, t, angle, Pursuit)) p.walkSpeed = 3 * p.defaultWalkSpeed;
        ApproachBlocks.WallCheck(p, t, 2f);
        p.prevPos = p.Transform.Position;
    }

    // Snap at a target above, bite one close by, leap at one on another depth in mid range.
    static void RatAttack(Player p, GameObj t, Vector3 lo)
    {
        bool open = ApproachBlocks.HoldOffPassed(t);
        if (lo.Y > 2 && MathF.Abs(lo.Z) < 2.5f && lo.X < 4.2f && open && p.dice(100) < 70)
        {
            p.attackDelay = 0;
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        if (MathF.Abs(lo.Z) < 2 && lo.X < 4 && open)
        {
            int r = p.dice(100);
            if (p.aggressionRatio * 40 > r)
            {
                ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
                return;
            }
        }
        if (MathF.Abs(lo.Z) > 2 && lo.X > 4 && lo.X < 9 && open)
        {
            int r = p.dice(100);
            if (p.aggressionRatio * 10 > r) p.sendAndEnd(ST_SKILLX);
        }
    }

    internal static void stGnomeEntrance(Player p)
    {
        if (p.stateFrame != 5) return;
        p.phaseFrame = Common.frameCount + GnomeWanderSteps;
        p.setState(p.defaultState);
    }

    internal static void stGnome(Player p)
    {
        int now = Common.frameCount;
        if (p.phaseFrame == 0) p.phaseFrame = now + GnomeWanderSteps;
        if (p.stateFrame % GnomePlanSteps == 1)
        {
            if (now > p.phaseFrame || p.hp <= 1)
            {
                p.setState(ENEMYGNOME + 3);
                if (Global.isHost()) p.sendAction();
                p.endStep();
                return;
            }
            WanderPoint(p);
        }
        var pos = p.Transform.Position;
        p.vel.Y = 0;
        p.gravY = 0;
        p.targetPos.Y = pos.Y;
        if (p.walkSpeed > 0.2f) p.walkSpeed *= 0.9f;
        p.vel = Vector3.Distance(pos, p.targetPos) < 0.2f ? Vector3.Zero : Player.direction(p.targetPos - pos) * p.walkSpeed;
        if (p.vel.X < 0) p.Transform.LocalScale = new Vector3(-p.scale, 1.1f * p.scale, p.scale);
        else if (p.vel.X > 0) p.Transform.LocalScale = new Vector3(p.scale, 1.1f * p.scale, p.scale);
        var anim = p.getAnimator();
        if (p.vel.X == 0 && p.vel.Z == 0) anim?.Play(StandClip);
        else anim?.Play(p.vel.Z > 0 ? WalkBClip : WalkClip);
        p.doMove();
        if (p.groundPos.Y < p.Transform.Position.Y - 2)
        {
            p.endDrop();
            return;
        }
        p.Transform.Position = p.groundPos;
        p.vel.Y = 0;
        // The owner publishes where each leg ends. A copy counts its state's steps from the message, so its next
        // wander point falls on the owner's step, from the same place and dice; a re-send from the start of a
        // step, on a grid other than the legs', would move the copies' points off the owner's.
        if (p.stateFrame % GnomePlanSteps == 0 && p.ownedHere) p.sendAction();
    }

    // A point 5 to 11 from the middle of the gnome's own area, roughly on its side of it.
    static void WanderPoint(Player p)
    {
        var pos = p.Transform.Position;
        var area = p.getStartBound();
        var c = area != null ? area.Transform.Position : pos;
        float angle = MathF.Atan2(pos.X - c.X, pos.Z - c.Z);
        float a = p.dice(2f);
        p.setAnimSpeed(1);
        p.walkSpeed = 3 * p.defaultWalkSpeed;
        float b = p.dice(6f);
        angle += a - 2;
        float radius = b + 5;
        p.targetPos = new Vector3(c.X + radius * MathF.Sin(angle), pos.Y, c.Z + radius * MathF.Cos(angle));
        ApproachBlocks.WallCheck(p, p, 2f);
    }

    internal static void stGnomeEscape(Player p)
    {
        int now = Common.frameCount;
        var up = Vector3.UnitY;
        p.isBound = false;
        p.groundPos = Common.getGroundPos(p.Transform.Position + up, 8);
        p.Transform.Position = p.groundPos;
        p.playAnim(WalkClip, 1.5f);
        if (p.rb != null && !p.rb.IsDestroyed) p.rb.IsKinematic = true;
        p.invFrame = now + 50;
        p.Transform.LocalScale = new Vector3(-p.scale, 1.1f * p.scale, p.scale);
        p.Transform.Position += -Vector3.UnitX * GnomeEscapeSpeed;
        if (p.stateFrame <= GnomeEscapeSteps) return;
        p.hp = 0;
        p.Object.Destroy();
        if (getEnemyCount() > 0) return;
        UIGame.PlayStageMusic();
        var go = UIGame.hasHUD() ? UIGame.instance!.Object.Find(GoArrow) : null;
        if (go == null) return;
        go.SetActive(true);
        var anim = go.GetComponent<Animator>();
        if (anim != null)
        {
            anim.Play(GoArrowClip, 0f);
            anim.Speed = 1;
        }
    }
}
