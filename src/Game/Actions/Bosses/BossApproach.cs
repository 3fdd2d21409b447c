using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>How a walk step went: standing at the point, walking toward it, or dropped off a ledge (the step has ended).</summary>
public enum BossWalk : byte { Near, Moved, Dropped }

/// <summary>
/// The pieces of the approach the bosses share: their walk points (ring, stalk and flank points, pursuer
/// points), the checks of those points with their retries, the three walks, and the words their decision
/// lists are written in. Each boss calls them in its own order with its own numbers, so the draws on its
/// cursor come in that order and only when a piece reaches them.
/// </summary>
public static class BossApproach
{
    static readonly Vector3 Up = Vector3.UnitY;
    public const int CheckTries = 30;
    public const int HoldOffSteps = 30;
    /// <summary>The stepping walk aims again on the steps where the state's count leaves 1 over this.</summary>
    public const int ReaimPeriod = 5;

    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string WalkBClip = "walkB";

    // ---- Facing and small words ----

    /// <summary>The x of the fighter's local scale: its facing times its size.</summary>
    public static float Facing(GameObj f) => f.Transform.LocalScale.X;

    /// <summary>Faces right or left at the fighter's own size.</summary>
    public static void Face(Player f, bool right) =>
        f.Transform.LocalScale = new Vector3(right ? f.scale : -f.scale, 1.1f * f.scale, f.scale);

    /// <summary>The fighter and its target face the same way: the target shows its back.</summary>
    public static bool SameFacing(GameObj f, GameObj t) => (Facing(f) <= 0) == (Facing(t) <= 0);

    /// <summary>Two or more foes press the fighter (a player counts whole), it stands, and this peer runs it.</summary>
    public static bool Crowded(Player f) => f.imRelevant() && f.getEnemyInRadius(Global.diffID + 3) >= 2 && f.isGrounded;

    /// <summary>The protection after getting up on the hardest level: grows with the party.</summary>
    public static int PartyWakeInv(float perPlayer, int add) => roundToInt(Global.ExtraPlayerCount() * perPlayer) + add;

    /// <summary>The path checks of the standard approach, on stages with a waypoint graph.</summary>
    public static bool NeedsPath(Player f, GameObj t) => AIPath.hasGraph && StandardEnemy.NeedsPath(f, t, ApproachParams.Standard);

    /// <summary>A target that can be decided on: there, up, and not protected.</summary>
    public static bool Open(GameObj t) => t.state != ST_FALL && Common.frameCount > t.invFrame;

    // ---- Walk points ----

    /// <summary>
    /// A point on a ring around the target: the angle from the target to the fighter turned by
    /// Rnd(<paramref name="jitter"/>) + <paramref name="turn"/>, at Rnd(<paramref name="radiusRange"/>) +
    /// <paramref name="radiusBase"/> (drawn in this order), at the fighter's height; the depth offset scaled by
    /// <paramref name="depthScale"/>. Returns the angle, which a pursuer point reuses.
    /// </summary>
    public static float RingPoint(Player f, GameObj t, float jitter, float turn, float radiusRange, float radiusBase, float depthScale = 1f)
    {
        var pos = f.Transform.Position;
        var tp = t.Transform.Position;
        float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
        float a = f.dice(jitter);
        float b = f.dice(radiusRange);
        angle += a + turn;
        float r = b + radiusBase;
        f.targetPos = new Vector3(tp.X + r * MathF.Sin(angle), pos.Y, tp.Z + depthScale * r * MathF.Cos(angle));
        return angle;
    }

    /// <summary>
    /// The pursuer test of a ring re-plan: the target up, at most <paramref name="limit"/> pursuers on it (or fewer
    /// than its own limit when <paramref name="limit"/> is negative) and a draw below <paramref name="chance"/>; or,
    /// with a <paramref name="distance"/>, nearer than that whatever the first test said. A pursuer raises the
    /// target's count. True for a pursuer.
    /// </summary>
    public static bool Pursues(Player f, GameObj t, int chance, int limit = -1, float distance = 0)
    {
        bool free = limit < 0 ? t.persueCount < t.maxPersue : t.persueCount <= limit;
        bool pursues = t.state != ST_FALL && free && f.dice(100) < chance;
        if (!pursues && distance > 0) pursues = Vector3.Distance(t.Transform.Position, f.Transform.Position) < distance;
        if (pursues) t.persueCount += 1;
        return pursues;
    }

    /// <summary>The pursuer's close point: <paramref name="side"/> times the ring angle's sine beside the target, its depth the cosine unscaled.</summary>
    public static void PursuerPoint(Player f, GameObj t, float angle, float side)
    {
        var tp = t.Transform.Position;
        f.targetPos.X = tp.X + side * MathF.Sin(angle);
        f.targetPos.Z = tp.Z + MathF.Cos(angle);
    }

    /// <summary>
    /// A point on the fighter's own side of the target: <paramref name="back"/> + GRnd(<paramref name="spread"/>)
    /// along x on the global cursor, then a real draw of twice <paramref name="depth"/> across the depth.
    /// </summary>
    public static void StalkPoint(Player f, GameObj t, float back, int spread, float depth)
    {
        var tp = t.Transform.Position;
        float ls = Facing(f);
        f.targetPos.Y = f.Transform.Position.Y;
        f.targetPos.X = tp.X - ls * (back + Common.Rnd(spread));
        f.targetPos.Z = tp.Z - depth + f.dice(2f * depth);
    }

    /// <summary>The point beyond the target: 4 past it as the fighter faces, <paramref name="offset"/> away in depth on the fighter's side.</summary>
    public static void FlankPoint(Player f, GameObj t, float offset)
    {
        var tg = t.groundPos;
        f.targetPos.X = tg.X + 4 * Facing(f);
        f.targetPos.Z = tg.Z < f.groundPos.Z ? tg.Z - offset : tg.Z + offset;
    }

    /// <summary>Close in x (under 5 on the ground), a draw below <paramref name="chance"/> moves the point beyond the target.</summary>
    public static void Flank(Player f, GameObj t, int chance, float offset)
    {
        if (!(MathF.Abs(t.groundPos.X - f.groundPos.X) < 5) || f.dice(100) >= chance) return;
        FlankPoint(f, t, offset);
    }

    /// <summary>
    /// The stalker's pursuer: the target up with at most <paramref name="limit"/> pursuers, one in five takes a slot
    /// and a point <paramref name="near"/> - GRnd(<paramref name="spread"/>) beside it as the fighter faces, a whole
    /// draw of twice <paramref name="depth"/> across the depth.
    /// </summary>
    public static void StalkPursuer(Player f, GameObj t, int limit, float near, int spread, int depth)
    {
        if (t.state == ST_FALL || t.persueCount > limit || f.dice(100) >= 20) return;
        t.persueCount += 1;
        var tp = t.Transform.Position;
        float ls = Facing(f);
        f.targetPos.Y = f.Transform.Position.Y;
        f.targetPos.X = tp.X + ls * (near - Common.Rnd(spread));
        f.targetPos.Z = tp.Z - depth + f.dice(2 * depth);
    }

    /// <summary>A point 8 away in the direction Rnd(6.3), kept in the camera area shrunk by <paramref name="margin"/>.</summary>
    public static void WanderPoint(Player f, float margin)
    {
        f.angle = f.dice(6.3f);
        f.targetPos = f.Transform.Position + 8 * new Vector3(MathF.Sin(f.angle), 0, MathF.Cos(f.angle));
        var b = CameraBound.GetBounds();
        f.targetPos.X = Clamp(f.targetPos.X, b.Min.X + margin, b.Max.X - margin);
        f.targetPos.Z = Clamp(f.targetPos.Z, b.Min.Z + margin, b.Max.Z - margin);
    }

    // A bound narrower than its margins keeps the upper edge.
    static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>Every step: the walk point drifts with three tenths of the target's motion in x and z.</summary>
    public static void Lead(Player f, GameObj t)
    {
        f.targetPos.X += t.vel.X * 0.3f;
        f.targetPos.Z += t.vel.Z * 0.3f;
    }

    // ---- Point checks: up to 30 checks; after the 30th failure the last new point stays. True when one passed. ----

    /// <summary>
    /// Level ground (within 3) at the point; a failure draws the angle Rnd(6.2), kept in <c>angle</c>, then
    /// r2 = Rnd(4.0) and tries around the fighter at r2 + 5 on the siege stages, elsewhere at a further
    /// Rnd(2.5) + 4. The point's height stays.
    /// </summary>
    public static bool GroundCheck(Player f)
    {
        var pos = f.Transform.Position;
        for (int i = 0; i < CheckTries; i++)
        {
            if (Level(f.targetPos, pos.Y, 3)) return true;
            f.angle = f.dice(6.2f);
            float r2 = f.dice(4f);
            float r = Global.stageID > 99 ? r2 + 5 : f.dice(2.5f) + 4;
            f.targetPos.X = pos.X + r * MathF.Sin(f.angle);
            f.targetPos.Z = pos.Z + r * MathF.Cos(f.angle);
        }
        return false;
    }

    /// <summary>
    /// Level ground (within 2) at the point and 3 and 6 from the fighter toward it; a failure draws Rnd(6.2)
    /// then Rnd(2) and tries 3 to 4 away from the fighter, at its height.
    /// </summary>
    public static bool ProbeCheck(Player f)
    {
        var pos = f.Transform.Position;
        for (int i = 0; i < CheckTries; i++)
        {
            var d = Player.direction(f.targetPos - pos);
            if (Level(f.targetPos, pos.Y, 2) && Level(pos + d * 3, pos.Y, 2) && Level(pos + d * 6, pos.Y, 2)) return true;
            float e = f.dice(6.2f);
            int k = f.dice(2);
            f.targetPos = new Vector3(pos.X + (k + 3) * MathF.Sin(e), pos.Y, pos.Z + (k + 3) * MathF.Cos(e));
        }
        return false;
    }

    /// <summary>
    /// Level ground (within 3), the point seen from the fighter and not inside a wall; a failure draws Rnd(6.2)
    /// and a Rnd(4) nothing uses (the peers make it too) and tries round the midpoint of target and fighter.
    /// </summary>
    public static bool SightCheck(Player f, GameObj t)
    {
        var pos = f.Transform.Position;
        for (int i = 0; i < CheckTries; i++)
        {
            var at = f.targetPos;
            if (Level(at, pos.Y, 3) && Common.canSee(at + Up, pos + Up) && !Common.inWall(at + Up)) return true;
            float a = f.dice(6.2f);
            f.dice(4);
            var mid = (t.Transform.Position + pos) * 0.5f;
            f.targetPos = new Vector3(mid.X + 4 * MathF.Sin(a), mid.Y, mid.Z + 3 * MathF.Cos(a));
        }
        return false;
    }

    static bool Level(Vector3 at, float y, float tolerance) =>
        MathF.Abs(Common.getGroundPos(at + 3 * Up, 7).Y - y) <= tolerance;

    // ---- Walks ----

    /// <summary>
    /// Far from the point the fighter aims again every 5 steps (turns to the target, picks its clip, finds the
    /// ground, sets its speed toward the point on all three axes, drops when the ground lies more than 2 below)
    /// and glides by that speed in between with its pose running; near, the pose freezes.
    /// </summary>
    public static BossWalk SteppingWalk(Player f, GameObj t)
    {
        var pos = f.Transform.Position;
        if (!(Vector3.Distance(f.targetPos, pos) > f.walkSpeed))
        {
            f.setAnimSpeed(0);
            return BossWalk.Near;
        }
        if (f.stateFrame % ReaimPeriod == 1)
        {
            FaceAndPickClip(f, f.localOffset(t.Transform.Position), 1.5f);
            f.probeGround();
            if (pos.Y < f.groundPos.Y) f.targetPos.Y = f.groundPos.Y + 0.1f;
            f.vel = Player.direction(f.targetPos - pos) * f.walkSpeed;
            if (f.groundPos.Y < pos.Y - 2)
            {
                f.endDrop();
                return BossWalk.Dropped;
            }
            f.Transform.Position = f.groundPos;
        }
        f.selfMove();
        f.setAnimSpeed(1);
        return BossWalk.Moved;
    }

    /// <summary>
    /// Every step, no gravity, at the fighter's height: the pose runs only farther than 1 from the point; farther
    /// than 0.1 the fighter turns by the local offset <paramref name="lo"/> taken at the step's start, "walkB"
    /// deeper than <paramref name="walkBDepth"/>, a raised speed decays toward 0.2 (with <paramref name="decay"/>),
    /// and it moves on the ground, dropping when the ground falls away by more than 2.
    /// </summary>
    public static BossWalk GroundWalk(Player f, Vector3 lo, float walkBDepth, bool decay)
    {
        var pos = f.Transform.Position;
        f.vel.Y = 0;
        f.gravY = 0;
        f.targetPos.Y = pos.Y;
        float d = Vector3.Distance(f.targetPos, pos);
        f.setAnimSpeed(d > 1 ? 1 : 0);
        if (!(d > 0.1f)) return BossWalk.Near;
        FaceAndPickClip(f, lo, walkBDepth);
        if (decay && f.walkSpeed > 0.2f) f.walkSpeed *= 0.9f;
        f.vel = Player.direction(f.targetPos - pos) * f.walkSpeed;
        f.doMove();
        if (f.groundPos.Y < f.Transform.Position.Y - 2)
        {
            f.endDrop();
            return BossWalk.Dropped;
        }
        f.Transform.Position = f.groundPos;
        f.vel.Y = 0;
        return BossWalk.Moved;
    }

    /// <summary>
    /// Far from the point: turns to the target by a fresh local offset, finds the ground, walks toward the point
    /// and drops when the ground lies more than 1 below; the pose runs at <paramref name="animSpeed"/>. Near, the
    /// pose freezes.
    /// </summary>
    public static BossWalk StalkingWalk(Player f, GameObj t, float animSpeed)
    {
        var pos = f.Transform.Position;
        f.targetPos.Y = pos.Y;
        if (!(Vector3.Distance(f.targetPos, pos) > f.walkSpeed))
        {
            f.setAnimSpeed(0);
            return BossWalk.Near;
        }
        FaceAndPickClip(f, f.localOffset(t.Transform.Position), 1.5f);
        f.probeGround();
        f.vel = Player.direction(f.targetPos - pos) * f.walkSpeed;
        if (f.groundPos.Y < pos.Y - 1)
        {
            f.endDrop();
            return BossWalk.Dropped;
        }
        f.Transform.Position = f.groundPos;
        f.doMove();
        f.setAnimSpeed(animSpeed);
        return BossWalk.Moved;
    }

    // Behind the fighter it turns; "walkB" when the target lies deeper than the given depth.
    static void FaceAndPickClip(Player f, Vector3 lo, float walkBDepth)
    {
        if (lo.X < 0) f.reverseFacing();
        f.getAnimator()?.Play(lo.Z > walkBDepth ? WalkBClip : WalkClip);
    }

    // ---- Motion ----

    /// <summary>A point moved at most <paramref name="step"/> toward a goal, landing on it when nearer.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len < 1e-6f ? to : from + d / len * step;
    }

    /// <summary>
    /// The direction <paramref name="share"/> of the way round from direction <paramref name="from"/> to direction
    /// <paramref name="to"/>, as a unit vector; a missing start gives the goal.
    /// </summary>
    public static Vector3 TurnToward(Vector3 from, Vector3 to, float share)
    {
        var a = Player.direction(from);
        var b = Player.direction(to);
        if (a == Vector3.Zero) return b;
        if (b == Vector3.Zero) return a;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var side = b - a * dot;
        // Straight behind: turn round through the side in the ground plane.
        if (side.LengthSquared() < 1e-10f) side = new Vector3(-a.Z, 0, a.X);
        side = Player.direction(side);
        float angle = MathF.Acos(dot) * share;
        return a * MathF.Cos(angle) + side * MathF.Sin(angle);
    }

    // ---- Decision words ----

    /// <summary>The attack hold-off on the target has passed.</summary>
    public static bool Free(GameObj t) => Common.frameCount > t.blockAttackFrame;

    /// <summary>"x %": a draw Rnd(100) below the number.</summary>
    public static bool Chance(Player f, float percent) => f.dice(100) < percent;

    /// <summary>"x % at agg a": the fighter's aggression times a above a draw Rnd(100).</summary>
    public static bool AggChance(Player f, float a) => f.aggressionRatio * a > f.dice(100);

    /// <summary>Starts a move: published, and the step ends.</summary>
    public static void Start(Player f, int state) => f.sendAndEnd(state);

    /// <summary>Starts a move holding other attackers off the target for 30 steps first: published, and the step ends.</summary>
    public static void StartWithHoldOff(Player f, GameObj t, int state)
    {
        t.blockAttackFrame = Common.frameCount + HoldOffSteps;
        f.sendAndEnd(state);
    }

    /// <summary>Enters a move with a velocity set after the change (which clears it): published, and the step ends.</summary>
    public static void StartMoving(Player f, int state, Vector3 vel)
    {
        f.setState(state);
        f.vel = vel;
        f.sendAndEnd();
    }
}
