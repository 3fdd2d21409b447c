namespace Corvath.Actions;

/// <summary>
/// The pieces of the approach shared by the kinds that circle their target on a ring and walk on the
/// ground without gravity (the alley rat, the ember, the Huntress, Pierre, the Executor's family): the ring
/// point, the pursuer's close point, the point checks with their retries, the ground walk and the attack start.
/// Each kind's handler calls them in its own order with its own numbers, so the draws come in that order.
/// </summary>
public static class RingApproach
{
    static readonly Vector3 Up = Vector3.UnitY;
    public const int Tries = 30;
    public const float Tolerance = 2f;
    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string WalkBClip = "walkB";

    /// <summary>
    /// A point on a ring around the target: the angle from the target to the fighter turned by
    /// Rnd(<paramref name="angleRange"/>) + <paramref name="angleOffset"/>, at Rnd(<paramref name="radiusRange"/>) +
    /// <paramref name="radiusBase"/>, drawn in this order, at the fighter's height. Returns the angle.
    /// </summary>
    public static float RingPoint(Player p, GameObj t, float angleRange, float angleOffset, float radiusRange, float radiusBase)
    {
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
        float a = p.dice(angleRange);
        float b = p.dice(radiusRange);
        angle += a + angleOffset;
        float radius = b + radiusBase;
        p.targetPos = new Vector3(tp.X + radius * MathF.Sin(angle), pos.Y, tp.Z + radius * MathF.Cos(angle));
        return angle;
    }

    /// <summary>The fighter takes a pursuer slot: its point moves close beside the target (depth offset unscaled).</summary>
    public static void PursuerPoint(Player p, GameObj t, float angle, float side)
    {
        t.persueCount += 1;
        var tp = t.Transform.Position;
        p.targetPos.X = tp.X + side * MathF.Sin(angle);
        p.targetPos.Z = tp.Z + MathF.Cos(angle);
    }

    /// <summary>Ground under the point (probed from 3 above, 7 deep) within the tolerance of the fighter's height.</summary>
    public static bool LevelGround(Vector3 at, float y, float tolerance = Tolerance) =>
        MathF.Abs(Common.getGroundPos(at + 3 * Up, 7).Y - y) <= tolerance;

    /// <summary>
    /// Checks the walk point up to 30 times: level ground there, and (when asked) a clear line from the fighter
    /// and no wall at the point. A failed check draws Rnd(6.2) and an unused Rnd(4) and tries 4 sin, 3 cos
    /// away from the midpoint of target and fighter, or from the fighter itself. The last point stays.
    /// </summary>
    public static void CheckPoint(Player p, GameObj t, bool sight, bool wall, bool aroundSelf)
    {
        var pos = p.Transform.Position;
        for (int i = 0; i < Tries; i++)
        {
            if (PointHolds(p.targetPos, pos, sight, wall)) return;
            float e = p.dice(6.2f);
            p.dice(4);
            var from = aroundSelf ? pos : (t.Transform.Position + pos) * 0.5f;
            p.targetPos = from + new Vector3(4 * MathF.Sin(e), 0, 3 * MathF.Cos(e));
        }
    }

    static bool PointHolds(Vector3 at, Vector3 pos, bool sight, bool wall)
    {
        if (!LevelGround(at, pos.Y)) return false;
        if (sight && !Common.canSee(at + Up, pos + Up)) return false;
        return !wall || !Common.inWall(at + Up);
    }

    /// <summary>
    /// One step of the ground walk toward the walk point, no gravity: the pose freezes within 1 of it, the fighter
    /// turns by the offset <paramref name="lo"/> taken at the step's start, a raised speed decays by 0.9 per step
    /// (when <paramref name="fade"/>), and it keeps to the ground. True when the ground fell away and it dropped
    /// (the step has ended).
    /// </summary>
    public static bool GroundWalk(Player p, Vector3 lo, bool fade = true, bool walkBWhenDeep = true)
    {
        var pos = p.Transform.Position;
        p.vel.Y = 0;
        p.gravY = 0;
        p.targetPos.Y = pos.Y;
        float d = Vector3.Distance(pos, p.targetPos);
        p.setAnimSpeed(d > 1 ? 1 : 0);
        if (!(d > 0.1f)) return false;
        if (lo.X < 0) p.reverseFacing();
        bool deep = lo.Z > 1.5f;
        p.getAnimator()?.Play(deep == walkBWhenDeep ? WalkBClip : WalkClip);
        if (fade && p.walkSpeed > 0.2f) p.walkSpeed *= 0.9f;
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

    /// <summary>The attack hold-off on the target has passed.</summary>
    public static bool HoldOffPassed(GameObj t) => Common.frameCount > t.blockAttackFrame;

    /// <summary>Starts a move with the hold-off: the target's blockAttackFrame = now + 30, published, and the step ends.</summary>
    public static void StartWithHoldOff(Player p, GameObj t, int move = GameObj.ST_ATTACK)
    {
        t.blockAttackFrame = Common.frameCount + 30;
        p.sendAndEnd(move);
    }

    /// <summary>A fighter that got up within the last 20 steps gets the stun counter window at once.</summary>
    public static void WakeCounter(Player p)
    {
        int now = Common.frameCount;
        if (p.wakeFrame > now - 20) p.stunCounterFrame = now - 20;
    }
}
