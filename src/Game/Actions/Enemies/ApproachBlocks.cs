using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>A die roll plus an offset on the fighter's own cursor: Rnd(Range) + Add, whole-number or real.</summary>
public readonly record struct Roll(float Range, float Add, RollForm Form)
{
    /// <summary>Rnd(range) + add with the whole-number draw (0 to range - 1).</summary>
    public static Roll Whole(int range, float add = 0) => new(range, add, RollForm.Whole);

    /// <summary>Rnd(range) + add with the real draw.</summary>
    public static Roll Real(float range, float add = 0) => new(range, add, RollForm.Real);

    /// <summary>
    /// The radius the later kinds retry with: r2 = Rnd(4.0) is always drawn; on the siege stages (above 99)
    /// the radius is r2 + <paramref name="add"/>, elsewhere a second draw Rnd(2.5) + 4.
    /// </summary>
    public static Roll Staged(float add) => new(4f, add, RollForm.Staged);

    public float Draw(Player p)
    {
        switch (Form)
        {
            case RollForm.Whole: return p.dice((int)Range) + Add;
            case RollForm.Staged:
                float r2 = p.dice(Range);
                return Global.stageID > 99 ? r2 + Add : p.dice(2.5f) + 4f;
            default: return p.dice(Range) + Add;
        }
    }
}

public enum RollForm : byte { Real, Whole, Staged }

/// <summary>How a walk step went: standing at the point, walking toward it, or dropped off a ledge (the step has ended).</summary>
public enum Walked : byte { Near, Moved, Dropped }

/// <summary>
/// Who takes a close pursuer point at a ring re-plan: a draw below <see cref="Chance"/> when the target is up
/// and has a free slot (fewer than its maxPersue, or at most <see cref="Limit"/> when that is 0 or more), and,
/// with a <see cref="Distance"/>, anyone nearer than that whatever the first test said. The close point lies
/// <see cref="Side"/> times the sine of the ring angle beside the target, <see cref="Depth"/> times the cosine in depth.
/// </summary>
public readonly record struct PursuerRule(int Chance, int Limit = PursuerRule.BelowMaxPersue, float Distance = 0, float Side = 5, float Depth = 1)
{
    public const int BelowMaxPersue = -1;
}

/// <summary>
/// The building blocks the later fighters compose their approach from: where the walk point goes (ring and
/// stalk points, pursuer points), how it is checked (probe, sight, wall and ground checks with their retries),
/// how the fighter walks to it (stepping, ground and stalking walks), the jumps, and the words their decision
/// lists are written in. Each kind calls the blocks in its own order with its own numbers; the draws happen in
/// that order and only when a block reaches them. No block keeps state of its own.
/// </summary>
public static class ApproachBlocks
{
    static readonly Vector3 Up = Vector3.UnitY;
    public const int CheckTries = 30;
    public const int HoldOffSteps = 30;
    /// <summary>The stepping walk aims again on the steps where the state's count leaves 1 over this.</summary>
    public const int ReaimPeriod = 5;
    /// <summary>A leap to the walk point arrives in about this many steps.</summary>
    public const float LeapSteps = 60f;
    /// <summary>The ground beat looks this far for a foe lying down.</summary>
    public const float GroundBeatReach = 9f;

    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string WalkBClip = "walkB";

    // ---- Walk points ----

    /// <summary>
    /// A point on a ring around the target: the angle from the target to the fighter turned by Rnd(J) - J/2 (or
    /// Rnd(J) + <paramref name="turn"/> when given), the radius drawn after it, at the fighter's height; the depth
    /// offset scaled by <paramref name="depthScale"/>. Returns the angle, which a pursuer point reuses.
    /// </summary>
    public static float RingPoint(Player f, GameObj t, float jitter, Roll radius, float depthScale = 1f, float? turn = null)
    {
        var pos = f.Transform.Position;
        var tp = t.Transform.Position;
        float spin = f.dice(jitter);
        spin = turn is { } k ? spin + k : spin - jitter / 2f;
        float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z) + spin;
        float r = radius.Draw(f);
        f.targetPos = new Vector3(tp.X + r * MathF.Sin(angle), pos.Y, tp.Z + depthScale * r * MathF.Cos(angle));
        return angle;
    }

    /// <summary>The pursuer test of a ring re-plan; a pursuer raises the target's count and moves its point close to the target. True for a pursuer.</summary>
    public static bool Pursuer(Player f, GameObj t, float angle, in PursuerRule rule)
    {
        if (!ClaimsSlot(f, t, rule)) return false;
        t.persueCount += 1;
        var tp = t.Transform.Position;
        f.targetPos.X = tp.X + rule.Side * MathF.Sin(angle);
        f.targetPos.Z = tp.Z + rule.Depth * MathF.Cos(angle);
        return true;
    }

    /// <summary>The pursuer test alone, for kinds that place their pursuer point their own way (the count is left to them).</summary>
    public static bool ClaimsSlot(Player f, GameObj t, in PursuerRule rule)
    {
        bool free = rule.Limit == PursuerRule.BelowMaxPersue ? t.persueCount < t.maxPersue : t.persueCount <= rule.Limit;
        bool pursues = t.state != ST_FALL && free && f.dice(100) < rule.Chance;
        if (!pursues && rule.Distance > 0) pursues = Vector3.Distance(t.Transform.Position, f.Transform.Position) < rule.Distance;
        return pursues;
    }

    /// <summary>
    /// A point on a ring of 5 to 7.5 round the target, turned by Rnd(4.0) - 2 from the fighter's side; the
    /// fighter presses the target from 2 away instead (raising its count) three times in ten while the target
    /// is up and nobody presses it (or at most <paramref name="limit"/> do), and always within 3 of it. Draws Rnd(4.0),
    /// Rnd(2.5), then the chance.
    /// </summary>
    public static void PressRing(Player f, GameObj t, int limit = 0)
    {
        var pos = f.Transform.Position;
        var tp = t.Transform.Position;
        float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
        float a = f.dice(4f);
        float b = f.dice(2.5f);
        angle += a - 2;
        bool pursue = false;
        if (t.state != ST_FALL && t.persueCount <= limit) pursue = f.dice(100) < 30;
        if (!pursue) pursue = Vector3.Distance(tp, pos) < 3;
        float radius = b + 5;
        if (pursue)
        {
            t.persueCount += 1;
            radius = 2;
        }
        f.targetPos = new Vector3(tp.X + radius * MathF.Sin(angle), pos.Y, tp.Z + radius * MathF.Cos(angle));
    }

    /// <summary>
    /// A point behind the target as the fighter faces: B + GRnd(N) along x on the global cursor, then a real
    /// draw of 2H across the depth.
    /// </summary>
    public static void StalkPoint(Player f, GameObj t, float back, int spread, float depth)
    {
        var tp = t.Transform.Position;
        float ls = f.Transform.LocalScale.X;
        f.targetPos.Y = f.Transform.Position.Y;
        f.targetPos.X = tp.X - ls * (back + Common.Rnd(spread));
        f.targetPos.Z = tp.Z - depth + f.dice(2f * depth);
    }

    /// <summary>Close in x to the target (under 5), a draw below <paramref name="chance"/> moves the point to its side: 4 ahead of it as the fighter faces, <paramref name="offset"/> away in depth on the fighter's side.</summary>
    public static void Flank(Player f, GameObj t, float offset, int chance = 50)
    {
        var tg = t.groundPos;
        var fg = f.groundPos;
        if (!(MathF.Abs(tg.X - fg.X) < 5) || f.dice(100) >= chance) return;
        float ls = f.Transform.LocalScale.X;
        f.targetPos.X = tg.X + 4 * ls;
        f.targetPos.Z = tg.Z < fg.Z ? tg.Z - offset : tg.Z + offset;
    }

    /// <summary>
    /// The stalker's pursuer: when the target is up and has at most <paramref name="limit"/> pursuers, one in five
    /// takes a slot and a point Q - GRnd(R) beside it as the fighter faces, a whole draw of 2W across the depth.
    /// True for a pursuer.
    /// </summary>
    public static bool StalkPursuer(Player f, GameObj t, int limit, float q, int r, int w)
    {
        if (t.state == ST_FALL || t.persueCount > limit || f.dice(100) >= 20) return false;
        t.persueCount += 1;
        var tp = t.Transform.Position;
        float ls = f.Transform.LocalScale.X;
        f.targetPos.Y = f.Transform.Position.Y;
        f.targetPos.X = tp.X + ls * (q - Common.Rnd(r));
        f.targetPos.Z = tp.Z - w + f.dice(2 * w);
        return true;
    }

    /// <summary>Every step: the walk point drifts with three tenths of the target's motion in x and z.</summary>
    public static void Lead(Player f, GameObj t)
    {
        f.targetPos.X += t.vel.X * 0.3f;
        f.targetPos.Z += t.vel.Z * 0.3f;
    }

    // ---- Point checks: up to 30 checks; after the 30th failure the last new point stays. True when one passed. ----

    /// <summary>
    /// Ground at the point and at <paramref name="near"/> and <paramref name="far"/> from the fighter toward it,
    /// the first within <paramref name="firstTolerance"/> of the fighter's height and the others within
    /// <paramref name="tolerance"/>; a failure draws Rnd(6.2), then the radius, around the fighter.
    /// </summary>
    public static bool ProbeCheck(Player f, float near, float far, float firstTolerance, float tolerance, Roll retry)
    {
        var pos = f.Transform.Position;
        for (int i = 0; i < CheckTries; i++)
        {
            var d = Player.direction(f.targetPos - pos);
            if (Level(f.targetPos, pos.Y, firstTolerance) && Level(pos + d * near, pos.Y, tolerance) && Level(pos + d * far, pos.Y, tolerance)) return true;
            float e = f.dice(6.2f);
            float r = retry.Draw(f);
            f.targetPos = new Vector3(pos.X + r * MathF.Sin(e), pos.Y, pos.Z + r * MathF.Cos(e));
        }
        return false;
    }

    /// <summary>Ground within <paramref name="tolerance"/>, the point seen from the fighter, not inside a wall; retries round the midpoint of target and fighter.</summary>
    public static bool SightCheck(Player f, GameObj t, float tolerance = 3f)
    {
        var pos = f.Transform.Position;
        for (int i = 0; i < CheckTries; i++)
        {
            var at = f.targetPos;
            if (Level(at, pos.Y, tolerance) && Common.canSee(at + Up, pos + Up) && !Common.inWall(at + Up)) return true;
            RetryNearMidpoint(f, t);
        }
        return false;
    }

    /// <summary>Ground within <paramref name="tolerance"/> and no wall at the point; retries as the sight check.</summary>
    public static bool WallCheck(Player f, GameObj t, float tolerance)
    {
        var pos = f.Transform.Position;
        for (int i = 0; i < CheckTries; i++)
        {
            var at = f.targetPos;
            if (Level(at, pos.Y, tolerance) && !Common.inWall(at + Up)) return true;
            RetryNearMidpoint(f, t);
        }
        return false;
    }

    // a = Rnd(6.2), then a draw Rnd(4) that nothing uses (the peers must make it too).
    static void RetryNearMidpoint(Player f, GameObj t)
    {
        float a = f.dice(6.2f);
        f.dice(4);
        var mid = (t.Transform.Position + f.Transform.Position) * 0.5f;
        f.targetPos = new Vector3(mid.X + 4 * MathF.Sin(a), mid.Y, mid.Z + 3 * MathF.Cos(a));
    }

    /// <summary>Ground within <paramref name="tolerance"/> at the point; retries around the fighter, the angle kept in <c>angle</c> when asked, the point's height kept.</summary>
    public static bool GroundCheck(Player f, float tolerance, Roll retry, bool keepAngle = false)
    {
        var pos = f.Transform.Position;
        for (int i = 0; i < CheckTries; i++)
        {
            if (Level(f.targetPos, pos.Y, tolerance)) return true;
            float a = f.dice(6.2f);
            if (keepAngle) f.angle = a;
            float r = retry.Draw(f);
            f.targetPos.X = pos.X + r * MathF.Sin(a);
            f.targetPos.Z = pos.Z + r * MathF.Cos(a);
        }
        return false;
    }

    static bool Level(Vector3 at, float y, float tolerance) =>
        MathF.Abs(Common.getGroundPos(at + 3 * Up, 7).Y - y) <= tolerance;

    // ---- Walks ----

    /// <summary>
    /// Far from the point, the fighter aims again every 5 steps (turns to the target, picks its clip, finds the
    /// ground, sets its speed toward the point, drops when the ground lies more than <paramref name="dropMargin"/>
    /// below, or takes <paramref name="ledgeState"/> there when given) and glides by that speed in between.
    /// </summary>
    public static Walked SteppingWalk(Player f, GameObj t, float dropMargin = 2f, Func<Player, int>? ledgeState = null)
    {
        var pos = f.Transform.Position;
        if (!(Vector3.Distance(f.targetPos, pos) > f.walkSpeed))
        {
            f.setAnimSpeed(0);
            return Walked.Near;
        }
        if (f.stateFrame % ReaimPeriod == 1)
        {
            FaceAndPickClip(f, f.localOffset(t.Transform.Position), 1.5f);
            f.probeGround();
            if (pos.Y < f.groundPos.Y) f.targetPos.Y = f.groundPos.Y + 0.1f;
            f.vel = Player.direction(f.targetPos - pos) * f.walkSpeed;
            if (f.groundPos.Y < pos.Y - dropMargin)
            {
                if (ledgeState != null) f.endWith(ledgeState(f));
                else f.endDrop();
                return Walked.Dropped;
            }
            f.Transform.Position = f.groundPos;
        }
        f.selfMove();
        f.setAnimSpeed(1);
        return Walked.Moved;
    }

    /// <summary>
    /// Every step, no gravity, at the fighter's height: the pose runs only farther than 1 from the point; farther
    /// than 0.1 the fighter turns by the step's local offset <paramref name="lo"/>, a raised speed decays toward
    /// 0.2 (when <paramref name="decay"/>), and it moves on the ground, dropping when the ground falls away by 2.
    /// A kind that walks the other way round plays "walk" deep and "walkB" shallow (<paramref name="walkBWhenDeep"/> false).
    /// With <paramref name="guardsLedges"/> (from the state's third step) a move off an edge of solid ground is
    /// taken back and the fighter evades instead. With <paramref name="refusesPits"/> ground below the current
    /// area (a pit) puts the fighter back where it stood a step before (<c>prevPos</c>) instead of dropping.
    /// With <paramref name="clipByMotion"/> the clip follows the last step's motion ("walkB" going away from the
    /// viewer), and a step in which the fighter turns keeps the clip it had.
    /// </summary>
    public static Walked GroundWalk(Player f, Vector3 lo, float walkBDepth = 1.5f, bool decay = true, bool walkBWhenDeep = true, bool guardsLedges = false, bool refusesPits = false, bool clipByMotion = false)
    {
        var pos = f.Transform.Position;
        f.vel.Y = 0;
        f.gravY = 0;
        f.targetPos.Y = pos.Y;
        float d = Vector3.Distance(f.targetPos, pos);
        f.setAnimSpeed(d > 1 ? 1 : 0);
        if (!(d > 0.1f)) return Walked.Near;
        if (!clipByMotion) FaceAndPickClip(f, lo, walkBDepth, walkBWhenDeep);
        else if (lo.X < 0) f.reverseFacing();
        else f.getAnimator()?.Play(f.vel.Z > 0 ? WalkBClip : WalkClip);
        if (decay && f.walkSpeed > 0.2f) f.walkSpeed *= 0.9f;
        return StepOnGround(f, guardsLedges, refusesPits);
    }

    /// <summary>
    /// The ground walk's move: one step toward the point at <c>walkSpeed</c>, then on the ground it finds, or
    /// <c>AI_DROP</c> (the step ends) where that lies more than 2 below; the guards of <see cref="GroundWalk"/>.
    /// </summary>
    public static Walked StepOnGround(Player f, bool guardsLedges = false, bool refusesPits = false)
    {
        f.vel = Player.direction(f.targetPos - f.Transform.Position) * f.walkSpeed;
        var before = f.groundPos;
        f.doMove();
        float y = f.Transform.Position.Y;
        if (guardsLedges && f.stateFrame >= 3 && f.groundPos.Y < y - 2 && before.Y > y - 1)
        {
            f.Transform.Position = before;
            f.endWith(f.evadeState);
            return Walked.Dropped;
        }
        if (f.groundPos.Y < y - 2)
        {
            if (!refusesPits || !KindSteps.BelowArea(f.groundPos.Y))
            {
                f.endDrop();
                return Walked.Dropped;
            }
            f.groundPos = f.prevPos;
            KindSteps.ShadowAt(f, f.groundPos);
        }
        f.Transform.Position = f.groundPos;
        f.vel.Y = 0;
        return Walked.Moved;
    }

    /// <summary>
    /// Far from the point: turn to the target by a fresh local offset (when there is one), find the ground, walk
    /// toward the point and drop when the ground lies more than 1 below; the pose runs at
    /// <paramref name="animSpeed"/>. Near, the pose freezes (a kind may set its own pose after).
    /// </summary>
    public static Walked StalkingWalk(Player f, GameObj? t, float animSpeed = 1f, bool walkB = true)
    {
        var pos = f.Transform.Position;
        f.targetPos.Y = pos.Y;
        if (!(Vector3.Distance(f.targetPos, pos) > f.walkSpeed))
        {
            f.setAnimSpeed(0);
            return Walked.Near;
        }
        if (Player.present(t)) FaceAndPickClip(f, f.localOffset(t!.Transform.Position), walkB ? 1.5f : float.PositiveInfinity);
        f.probeGround();
        f.vel = Player.direction(f.targetPos - pos) * f.walkSpeed;
        if (f.groundPos.Y < pos.Y - 1)
        {
            f.endDrop();
            return Walked.Dropped;
        }
        f.Transform.Position = f.groundPos;
        f.doMove();
        f.setAnimSpeed(animSpeed);
        return Walked.Moved;
    }

    // Behind the fighter it turns; "walkB" when the target lies deeper than the given depth (or, the other way
    // round, when it does not).
    static void FaceAndPickClip(Player f, Vector3 lo, float walkBDepth, bool walkBWhenDeep = true)
    {
        if (lo.X < 0) f.reverseFacing();
        f.getAnimator()?.Play((lo.Z > walkBDepth) == walkBWhenDeep ? WalkBClip : WalkClip);
    }

    // ---- Jumps: published, and the step ends. The AI jump states put their own gravity on. ----

    /// <summary>Enters <paramref name="state"/> with vx along the facing (times the right axis's x with <paramref name="rightFactor"/>), vy and vz, and the gravity when given.</summary>
    public static void Jump(Player f, int state, float vx, float vy, float vz, float? gravity = null, bool rightFactor = false)
    {
        float ls = f.Transform.LocalScale.X;
        if (rightFactor) ls *= RightFactor(f);
        f.setState(state);
        f.vel = new Vector3(vx * ls, vy, vz);
        if (gravity is { } g) f.gravY = g;
        f.sendAndEnd();
    }

    /// <summary>
    /// Enters <paramref name="state"/> leaping to the walk point in about 60 steps, rising at <paramref name="vy"/>;
    /// with <paramref name="outOfReach"/> it cannot be hurt for that many steps as it takes off.
    /// </summary>
    public static void LeapTo(Player f, int state, float vy, float? gravity = null, int outOfReach = 0)
    {
        var pos = f.Transform.Position;
        f.setState(state);
        f.vel = new Vector3((f.targetPos.X - pos.X) / LeapSteps, vy, (f.targetPos.Z - pos.Z) / LeapSteps);
        if (gravity is { } g) f.gravY = g;
        if (outOfReach > 0) f.invFrame = Common.frameCount + outOfReach;
        f.sendAndEnd();
    }

    // ---- Ledges ahead: the ground 5 ahead of the fighter, probed over 9 from its height or from 5 above it ----

    /// <summary>The ground 5 ahead lies more than 2 below the fighter: a drop it can hop down.</summary>
    public static bool DropAhead(Player f)
    {
        var pos = f.Transform.Position;
        return Common.getGroundPos(pos + new Vector3(5 * f.Transform.LocalScale.X, 0, 0), 9).Y < pos.Y - 2;
    }

    /// <summary>The ground 5 ahead lies more than 2 above the fighter: a ledge it can hop onto.</summary>
    public static bool RiseAhead(Player f)
    {
        var pos = f.Transform.Position;
        return Common.getGroundPos(pos + 5 * Up + new Vector3(5 * f.Transform.LocalScale.X, 0, 0), 9).Y > pos.Y + 2;
    }

    // ---- Decision words ----

    /// <summary>The x of the fighter's right axis: 1 unturned.</summary>
    public static float RightFactor(Player f) => f.Transform.Right.X;

    /// <summary>The fighter and its target face the same way: the target shows its back.</summary>
    public static bool TurnedAway(GameObj f, GameObj t) => (f.Transform.LocalScale.X <= 0) == (t.Transform.LocalScale.X <= 0);

    /// <summary>The fighter and its target face each other.</summary>
    public static bool FaceEachOther(GameObj f, GameObj t) => !TurnedAway(f, t);

    /// <summary>
    /// The owner's decision step: every <c>aiInterval</c> steps the peer that owns the fighter may choose a move
    /// against a target it can hurt standing less than 3 above or below it (<paramref name="lo"/> is the target's
    /// local offset); with <paramref name="spareFallen"/> a target lying in <c>ST_FALL</c> is left alone.
    /// </summary>
    public static bool DecisionStep(Player f, GameObj t, Vector3 lo, bool spareFallen = true)
    {
        if (!f.replans || !f.ownedHere) return false;
        if (spareFallen && t.state == ST_FALL) return false;
        return Common.frameCount > t.invFrame && MathF.Abs(lo.Y) < 3;
    }

    /// <summary>The attack hold-off on the target has passed.</summary>
    public static bool HoldOffPassed(GameObj t) => Common.frameCount > t.blockAttackFrame;

    /// <summary>A fighter that got up within the last 20 steps gets the stun counter window at once.</summary>
    public static void WakeCounter(Player f)
    {
        int now = Common.frameCount;
        if (f.wakeFrame > now - 20) f.stunCounterFrame = now - 20;
    }

    /// <summary>Holds other attackers off the target for 30 steps (before the state change).</summary>
    public static void HoldOff(GameObj t) => t.blockAttackFrame = Common.frameCount + HoldOffSteps;

    /// <summary>Starts a move with the hold-off: published, and the step ends.</summary>
    public static void StartWithHoldOff(Player f, GameObj t, int state)
    {
        HoldOff(t);
        f.sendAndEnd(state);
    }

    /// <summary>"x %": a draw Rnd(100) below the number (a real one where the odds scale with something).</summary>
    public static bool Chance(Player f, float percent) => f.dice(100) < percent;

    /// <summary>"x % at agg a": the fighter's aggression times a above a draw Rnd(100).</summary>
    public static bool AggChance(Player f, float a) => f.aggressionRatio * a > f.dice(100);

    /// <summary>
    /// A local player lies on the ground (or, <paramref name="orThrown"/>, flies thrown) and nobody laughed lately:
    /// the fighter laughs (published, the step ends).
    /// </summary>
    public static bool Laugh(Player f, GameObj t, bool orThrown = false)
    {
        bool down = t.state == ST_FALL || (orThrown && t.state == ST_VICTIMFLY);
        if (!down || !t.isPlrLocal || Common.frameCount <= Player.laughFrame) return false;
        f.sendAndEnd(ST_LAUGH);
        return true;
    }

    /// <summary>
    /// A foe lies on the ground within 9 (and, for kinds that say so, a draw falls below <paramref name="chance"/>):
    /// it becomes the target and the fighter goes to punch it (published, the step ends).
    /// </summary>
    public static bool GroundBeat(Player f, int chance = 100)
    {
        var lying = f.getClosestGroundBeat(GroundBeatReach);
        if (lying == null || (chance < 100 && f.dice(100) >= chance)) return false;
        f.targetObj = lying;
        f.sendAndEnd(ALLYCASSANDRA + 3);
        return true;
    }
}
