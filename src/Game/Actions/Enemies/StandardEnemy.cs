namespace Corvath.Actions;

/// <summary>
/// The numbers of the standard melee approach. <see cref="Standard"/> holds the model enemy's; other kinds
/// take a copy with their own values (<c>ApproachParams.Standard with { ReplanPeriod = 100 }</c>).
/// </summary>
public sealed record ApproachParams
{
    /// <summary>Steps between re-publishing the state (owner only).</summary>
    public int ResendPeriod { get; init; } = 200;
    /// <summary>Steps between choosing a new walk point.</summary>
    public int ReplanPeriod { get; init; } = 40;
    /// <summary>attackDelay = Rnd(range) + base at each re-plan.</summary>
    public int AttackDelayRange { get; init; } = 6;
    public int AttackDelayBase { get; init; } = 6;
    /// <summary>Hand over to path-finding when the target is out of sight, above or behind a wall (stages with waypoints only).</summary>
    public bool PathChecks { get; init; } = true;
    /// <summary>The target above the fighter by more than this sends it pathing.</summary>
    public float PathHeight { get; init; } = 3.5f;
    /// <summary>Angle jitter Rnd(range) + offset, in radians.</summary>
    public float AngleJitterRange { get; init; } = 2f;
    public float AngleJitterOffset { get; init; } = -1f;
    /// <summary>Ring radius Rnd(range) + base.</summary>
    public float RingRadiusRange { get; init; } = 2f;
    public float RingRadiusBase { get; init; } = 4f;
    /// <summary>A free pursuer slot is taken when Rnd(100) is below this.</summary>
    public int PursuerChance { get; init; } = 40;
    /// <summary>Pursuer point: side offset times sin, depth offset times cos of the angle.</summary>
    public float PursuerSide { get; init; } = 5f;
    public float PursuerDepth { get; init; } = 1f;
    /// <summary>Distances from the fighter toward its walk point at which the ground is probed too.</summary>
    public float GroundNear { get; init; } = 3f;
    public float GroundFar { get; init; } = 6f;
    /// <summary>A probed ground may lie this far above or below the fighter.</summary>
    public float GroundTolerance { get; init; } = 2f;
    public int GroundTries { get; init; } = 30;
    /// <summary>Retry point around the fighter: angle Rnd(range), radius Rnd(whole range) + base.</summary>
    public float RetryAngleRange { get; init; } = 6.2f;
    public int RetryRadiusRange { get; init; } = 2;
    public float RetryRadiusBase { get; init; } = 3f;
    /// <summary>Walk point over a lower target's side: this far along x from the fighter's ground.</summary>
    public float LedgeStep { get; init; } = 9f;
    /// <summary>Whether the re-plan steps toward a lower target over a ledge at all.</summary>
    public bool StepsOffLedges { get; init; } = true;
    /// <summary>The state a fighter takes where the ground falls away while it walks; none: it drops.</summary>
    public Func<Player, int>? LedgeState { get; init; }
    /// <summary>Share of the target's x speed added to the walk point every step.</summary>
    public float Lead { get; init; } = 0.6f;
    /// <summary>Ground farther below than this makes the fighter drop.</summary>
    public float DropMargin { get; init; } = 2f;
    /// <summary>"walkB" when the target lies deeper than this.</summary>
    public float WalkBDepth { get; init; } = 1.5f;
    /// <summary>Lunge: |lz| below depth, lx below reach, aggressionRatio x factor above Rnd(100).</summary>
    public float LungeDepth { get; init; } = 2.2f;
    public float LungeReach { get; init; } = 7f;
    public float LungeFactor { get; init; } = 35f;
    /// <summary>Close attack: |lz| below depth and lx below reach.</summary>
    public float CloseDepth { get; init; } = 1.5f;
    public float CloseReach { get; init; } = 2f;
    /// <summary>Attacks on one target come at least this many steps apart.</summary>
    public int HoldOff { get; init; } = 30;
    /// <summary>Hurt protection set at each re-plan.</summary>
    public int InvFrameHurt { get; init; } = 10;
    public int AttackState { get; init; } = GameObj.ST_ATTACK;

    /// <summary>The model enemy's numbers.</summary>
    public static readonly ApproachParams Standard = new();
}

/// <summary>
/// The standard enemy approach: walk to a point on a ring around the target, leave only a few pursuers on it
/// at once, keep to walkable ground, hand over to path-finding when the target is out of reach, and decide
/// when to attack. The steps are public so that kinds with their own variant can reuse the ones they keep.
/// </summary>
public static class StandardEnemy
{
    static readonly Vector3 Up = Vector3.UnitY;
    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string WalkBClip = "walkB";

    /// <summary>The model enemy's own state.</summary>
    public static void Run(Player p) => Approach(p, ApproachParams.Standard);

    /// <summary>The whole approach for one step with the kind's numbers.</summary>
    public static void Approach(Player p, ApproachParams k)
    {
        if (p.lostTarget()) return;
        Resend(p, k);
        if (p.stateFrame % k.ReplanPeriod == 1 && Replan(p, k)) return;
        Lead(p, k);
        if (Walk(p, k)) return;
        ChooseAttack(p, k);
    }

    /// <summary>The owner publishes the state again every re-send period.</summary>
    public static void Resend(Player p, ApproachParams k)
    {
        if (p.stateFrame % k.ResendPeriod == 1 && p.ownedHere) p.sendAction();
    }

    /// <summary>A new walk point, checked against the ground. True when the fighter left for path-finding (the step has ended).</summary>
    public static bool Replan(Player p, ApproachParams k)
    {
        var t = p.targetObj!;
        ReplanSettings(p, k);
        if (k.PathChecks && AIPath.hasGraph && NeedsPath(p, t, k))
        {
            p.endPath();
            return true;
        }
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
        float a = p.dice(k.AngleJitterRange);
        float b = p.dice(k.RingRadiusRange);
        angle += a + k.AngleJitterOffset;
        float radius = b + k.RingRadiusBase;
        p.targetPos = new Vector3(tp.X + radius * MathF.Sin(angle), pos.Y, tp.Z + radius * MathF.Cos(angle));
        TakePursuerSlot(p, t, angle, k);
        p.vel = Vector3.Zero;
        CheckGround(p, t, k);
        p.prevPos = p.Transform.Position;
        return false;
    }

    /// <summary>What each re-plan puts back: attack delay, the move box's layer, no gravity, hurt protection, the wake protection on the hard levels.</summary>
    public static void ReplanSettings(Player p, ApproachParams k)
    {
        p.attackDelay = p.dice(k.AttackDelayRange) + k.AttackDelayBase;
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.gravY = 0;
        p.invFrameHurt = k.InvFrameHurt;
        if (Global.diffID >= 2) p.wakeInv = GameObj.roundToInt(Global.ExtraPlayerCount() * 40) + 60;
    }

    /// <summary>The target out of sight, well above, or the last walk point inside a wall.</summary>
    public static bool NeedsPath(Player p, GameObj t, ApproachParams k)
    {
        var pos = p.Transform.Position;
        if (!Common.canSee(pos + Up, t.Transform.Position + Up)) return true;
        if (t.groundPos.Y > pos.Y + k.PathHeight) return true;
        return Common.inWall(p.targetPos + Up);
    }

    /// <summary>When the target has a free slot and the die allows, the fighter presses close on its side.</summary>
    public static void TakePursuerSlot(Player p, GameObj t, float angle, ApproachParams k)
    {
        if (t.state == GameObj.ST_FALL || t.persueCount >= t.maxPersue) return;
        if (p.dice(100) >= k.PursuerChance) return;
        t.persueCount += 1;
        var tp = t.Transform.Position;
        p.targetPos = new Vector3(tp.X + k.PursuerSide * MathF.Sin(angle), tp.Y, tp.Z + k.PursuerDepth * MathF.Cos(angle));
    }

    /// <summary>
    /// Tries the walk point against the ground (there and on the way), drawing new points around the fighter
    /// until one passes; the last drawn point stays when none does. Then the ledge step toward a lower target.
    /// </summary>
    public static void CheckGround(Player p, GameObj t, ApproachParams k)
    {
        var pos = p.Transform.Position;
        for (int i = 0; i < k.GroundTries; i++)
        {
            if (GroundHolds(p, pos, k)) break;
            float e = p.dice(k.RetryAngleRange);
            int r = p.dice(k.RetryRadiusRange);
            float rad = r + k.RetryRadiusBase;
            p.targetPos = new Vector3(pos.X + rad * MathF.Sin(e), pos.Y, pos.Z + rad * MathF.Cos(e));
        }
        if (!k.StepsOffLedges) return;
        var own = p.groundPos;
        var tg = t.groundPos;
        if (tg.Y < own.Y - 1 && MathF.Abs(tg.X - own.X) > 4)
            p.targetPos = own + new Vector3(tg.X > own.X ? k.LedgeStep : -k.LedgeStep, 0, 0);
    }

    static bool GroundHolds(Player p, Vector3 pos, ApproachParams k)
    {
        var d = Player.direction(p.targetPos - pos);
        return LevelGround(p.targetPos, pos.Y, k) && LevelGround(pos + d * k.GroundNear, pos.Y, k) && LevelGround(pos + d * k.GroundFar, pos.Y, k);
    }

    static bool LevelGround(Vector3 at, float y, ApproachParams k) =>
        MathF.Abs(Common.getGroundPos(at + 3 * Up, 7).Y - y) <= k.GroundTolerance;

    /// <summary>The walk point drifts with the target's x speed and stays at the fighter's height.</summary>
    public static void Lead(Player p, ApproachParams k)
    {
        var t = p.targetObj!;
        p.targetPos.X += t.vel.X * k.Lead;
        p.targetPos.Y = p.Transform.Position.Y;
    }

    /// <summary>Stands at the walk point, else turns to the target and walks on the ground. True when it dropped (the step has ended).</summary>
    public static bool Walk(Player p, ApproachParams k)
    {
        var pos = p.Transform.Position;
        if (Vector3.Distance(pos, p.targetPos) <= p.walkSpeed)
        {
            p.setAnimSpeed(0);
            return false;
        }
        var lo = p.localOffset(p.targetObj!.Transform.Position);
        if (lo.X < 0) p.reverseFacing();
        p.getAnimator()?.Play(lo.Z > k.WalkBDepth ? WalkBClip : WalkClip);

        p.probeGround();
        if (pos.Y < p.groundPos.Y) p.targetPos.Y = p.groundPos.Y + 0.1f;
        var d = Player.direction(p.targetPos - pos);
        p.vel = new Vector3(d.X * p.walkSpeed, 0, d.Z * p.walkSpeed);
        if (p.groundPos.Y < pos.Y - k.DropMargin)
        {
            if (k.LedgeState != null) p.endWith(k.LedgeState(p));
            else p.endDrop();
            return true;
        }
        p.Transform.Position = p.groundPos;
        p.doMove();
        p.setAnimSpeed(1);
        return false;
    }

    /// <summary>The owner's attack decision on the re-plan steps of aiInterval: a lunge by the die, or a close attack.</summary>
    public static void ChooseAttack(Player p, ApproachParams k)
    {
        if (!p.replans || !p.ownedHere) return;
        var t = p.targetObj!;
        int now = Common.frameCount;
        if (t.state == GameObj.ST_FALL || now <= t.invFrame) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        bool open = now > t.blockAttackFrame;
        if (MathF.Abs(lo.Z) < k.LungeDepth && lo.X < k.LungeReach && open && p.aggressionRatio * k.LungeFactor > p.dice(100))
        {
            Attack(p, t, k);
            return;
        }
        if (MathF.Abs(lo.Z) < k.CloseDepth && lo.X < k.CloseReach && open)
        {
            p.attackDelay = 0;
            Attack(p, t, k);
        }
    }

    /// <summary>Starts the attack: the target is held off from other attacks for a while; published, and the step ends.</summary>
    public static void Attack(Player p, GameObj t, ApproachParams k)
    {
        t.blockAttackFrame = Common.frameCount + k.HoldOff;
        p.sendAndEnd(k.AttackState);
    }
}

[RegistersActions]
static class StandardEnemyActions
{
    static void Register() => ActionTable.Register(GameObj.ENEMYBRUCE, 5, StandardEnemy.Run);
}
