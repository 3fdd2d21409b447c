using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// The pieces of the approach only the bosses use: facing at their own size, the crowd and path checks, the
/// wander point, smooth motion, and the starts of their moves. The ring, stalk and pursuer points, the point
/// checks, the walks and the decision words they share with the other fighters live in <see cref="ApproachBlocks"/>.
/// </summary>
public static class BossApproach
{
    // ---- Facing and small words ----

    /// <summary>The x of the fighter's local scale: its facing times its size.</summary>
    public static float Facing(GameObj f) => f.Transform.LocalScale.X;

    /// <summary>Faces right or left at the fighter's own size.</summary>
    public static void Face(Player f, bool right) =>
        f.Transform.LocalScale = new Vector3(right ? f.scale : -f.scale, 1.1f * f.scale, f.scale);

    /// <summary>Two or more foes press the fighter (a player counts whole), it stands, and this peer runs it.</summary>
    public static bool Crowded(Player f) => f.imRelevant() && f.getEnemyInRadius(Global.diffID + 3) >= 2 && f.isGrounded;

    /// <summary>The protection after getting up on the hardest level: grows with the party.</summary>
    public static int PartyWakeInv(float perPlayer, int add) => roundToInt(Global.ExtraPlayerCount() * perPlayer) + add;

    /// <summary>The path checks of the standard approach, on stages with a waypoint graph.</summary>
    public static bool NeedsPath(Player f, GameObj t) => AIPath.hasGraph && StandardEnemy.NeedsPath(f, t, ApproachParams.Standard);

    /// <summary>A target that can be decided on: there, up, and not protected.</summary>
    public static bool Open(GameObj t) => t.state != ST_FALL && Common.frameCount > t.invFrame;

    // ---- Walk points ----

    /// <summary>A point 8 away in the direction Rnd(6.3), kept in the camera area shrunk by <paramref name="margin"/>.</summary>
    public static void WanderPoint(Player f, float margin)
    {
        f.angle = f.dice(6.3f);
        f.targetPos = f.Transform.Position + 8 * new Vector3(MathF.Sin(f.angle), 0, MathF.Cos(f.angle));
        var b = CameraBound.GetBounds();
        f.targetPos.X = Clamp(f.targetPos.X, b.Min.X + margin, b.Max.X - margin);
        f.targetPos.Z = Clamp(f.targetPos.Z, b.Min.Z + margin, b.Max.Z - margin);
    }

    /// <summary>
    /// The close stalker's walk point: 5 to 7 behind the target as the fighter faces, within 3 of it in depth;
    /// beside it, 3 off in depth, half the time when close in x; a pursuer point near it for one in five while
    /// it has at most two; then the ground check, its retry angle kept.
    /// </summary>
    public static void CloseStalk(Player f, GameObj t)
    {
        ApproachBlocks.StalkPoint(f, t, 5, 3, 3);
        ApproachBlocks.Flank(f, t, 3);
        ApproachBlocks.StalkPursuer(f, t, 2, 6, 8, 1);
        ApproachBlocks.GroundCheck(f, 3, Roll.Staged(5), keepAngle: true);
        f.prevPos = f.Transform.Position;
    }

    // A bound narrower than its margins keeps the upper edge.
    static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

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

    /// <summary>Starts a move: published, and the step ends.</summary>
    public static void Start(Player f, int state) => f.sendAndEnd(state);

    /// <summary>Enters a move with a velocity set after the change (which clears it): published, and the step ends.</summary>
    public static void StartMoving(Player f, int state, Vector3 vel)
    {
        f.setState(state);
        f.vel = vel;
        f.sendAndEnd();
    }
}
