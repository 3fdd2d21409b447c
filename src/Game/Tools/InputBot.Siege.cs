namespace Corvath.Tools;

// The bot on the fortress siege: it holds a line before the first gate and meets the foes that come within
// reach of it, goes round the walls by their gates, stands its guard against the spears' long blows, backs away
// from a champion's blow as it begins, gets out from under a bombing run and out of a shot's line, and once every
// wave has marched goes after the champions left, wherever they are. Elsewhere none of this applies.
public sealed partial class InputBot
{
    /// <summary>How far out along the first gate's approach the line lies.</summary>
    public const float LineOut = 3f;
    /// <summary>Foes within this (across the ground) of the line are met; the others are left to come to it.</summary>
    public const float LineReach = 12f;
    /// <summary>A foe this much higher stands on the wall-walk or a ladder, out of reach from the ground.</summary>
    public const float ReachUp = 2.5f;
    /// <summary>A blow begun this many steps ago or less, within these distances, is guarded against.</summary>
    public const int GuardSteps = 30;
    public const float GuardAlong = 5f, GuardDepth = 2f;
    /// <summary>A champion flying over within this (along x and in depth) is bombing: the bot gets out from under it.</summary>
    public const float BombRange = 7f;
    /// <summary>A champion's blow begun this many steps ago or less, within these distances, is backed away from.</summary>
    public const int SwingSteps = 40;
    public const float SwingAlong = 5f, SwingDepth = 2.5f;
    /// <summary>A shot that will come within this of the fighter in eight steps is stepped aside from.</summary>
    public const float ShotRange = 2.5f;
    /// <summary>How far into the fortress a wall runs from its gate's outer face.</summary>
    public const float WallDepth = 4f;
    /// <summary>Within this of the gate's middle, in depth, the fighter stands in its passage.</summary>
    public const float PassageHalf = 0.8f;

    // What the bot reads of the siege once a frame: whether it is on, its line, whether every wave marched, and the
    // champions standing (in the order of their portraits).
    static bool siegeOn, allOut;
    static Vector3 siegeLine;
    static readonly List<GameObj> champions = new();

    int dodgeStuck;
    float dodgeLastX;

    internal static void ResetStatics()
    {
        siegeOn = false;
        allOut = false;
        siegeLine = Vector3.Zero;
        champions.Clear();
    }

    static void SiegeLook()
    {
        siegeOn = false;
        if (Global.stageID <= 100) return;
        var gate = FirstGate();
        if (gate == null) return;
        siegeOn = true;
        // The gate's up axis points into the fortress: the line is outside it.
        siegeLine = gate.Transform.Position - gate.Transform.Up * LineOut;
        allOut = false;
        if (GameObj.objectMap.TryGetValue(FortWaves.Id, out var holder) && !holder.IsDestroyed)
        {
            allOut = true;
            var waves = holder.Object.Children;
            for (int i = 0; i < waves.Count; i++)
                if (!waves[i].ActiveSelf) allOut = false;
        }
        champions.Clear();
        var kids = FortBosses.portraits?.Children;
        if (kids == null) return;
        for (int i = 0; i < kids.Count; i++)
            if (GameObj.objectMap.TryGetValue(kids[i].Name, out var c) && c.teamID == 2 && !c.IsDestroyed && !c.Object.IsDestroyed
                && c.Enabled && c.Object.ActiveInHierarchy && c.hp > 0)
                champions.Add(c);
    }

    /// <summary>The first gate still there (the list keeps the gates of the stage's earlier builds).</summary>
    static FortDoor? FirstGate()
    {
        var list = FortDoor.list;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { IsDestroyed: false } g && !g.Object.IsDestroyed) return g;
        return null;
    }

    /// <summary>On the siege: the line the bot holds, before the first gate.</summary>
    static bool HoldLine(out Vector3 line)
    {
        line = siegeLine;
        return siegeOn;
    }

    /// <summary>A foe the bot goes out to meet: near its line and within reach from the ground; any foe elsewhere.</summary>
    static bool SiegeInReach(Vector3 pos, Vector3 at)
    {
        if (!siegeOn) return true;
        if (pos.Y > at.Y + ReachUp) return false;
        float dx = pos.X - siegeLine.X, dz = pos.Z - siegeLine.Z;
        return dx * dx + dz * dz < LineReach * LineReach;
    }

    /// <summary>On the siege: a foe whose blow has begun near enough, along the fighter's depth, to guard against.</summary>
    static bool SiegeGuards(GameObj e, Vector3 d) =>
        siegeOn && MathF.Abs(d.Z) <= GuardDepth && MathF.Abs(d.X) < GuardAlong && Striking(e) && e.stateFrame <= GuardSteps;

    /// <summary>Once every wave of the siege has marched: the nearest champion still standing, wherever it is.</summary>
    static GameObj? SiegeQuarry(Player p)
    {
        if (!siegeOn || !allOut) return null;
        GameObj? best = null;
        float bestD = float.MaxValue;
        var at = p.Transform.Position;
        for (int i = 0; i < champions.Count; i++)
        {
            var c = champions[i];
            var pos = c.Transform.Position;
            if (pos.Y > at.Y + ReachUp) continue;
            float d = Vector3.DistanceSquared(pos, at);
            if (d < bestD)
            {
                best = c;
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>
    /// On the siege: out from under a champion's bombing run (the Lord of the Owls circling overhead) and away from
    /// a champion's blow as it begins, along x; or a step along the depth out of the line of a shot about to
    /// arrive. False when nothing threatens.
    /// </summary>
    bool SiegeDodge(Player p, Vector3 at)
    {
        if (!siegeOn || !(p.state == p.defaultState || p.state == GameObj.ST_WALK)) return false;
        var over = Bomber(at) ?? Swinger(at);
        if (over != null)
        {
            bool right = over.Transform.Position.X < at.X;
            // Against a wall the way out is the other way.
            if (MathF.Abs(at.X - dodgeLastX) < 0.01f && ++dodgeStuck > 6) right = !right;
            if (dodgeStuck > 30) dodgeStuck = 0;
            dodgeLastX = at.X;
            Hold(right ? Hand.Right : Hand.Left, true);
            return true;
        }
        var shot = p.getClosestFireball(at);
        if (shot == null) return false;
        var sp = shot.Transform.Position;
        var soon = sp + 8 * shot.vel;
        float sx = soon.X - at.X, sz = soon.Z - at.Z;
        if (sx * sx + sz * sz > ShotRange * ShotRange || MathF.Abs(sp.Y - at.Y) > 3) return false;
        Hold(sp.Z >= at.Z ? Hand.Down : Hand.Up, true);
        return true;
    }

    /// <summary>A champion near the fighter that has just begun one of its blows: spun, leapt or burst, no guard stops them.</summary>
    static GameObj? Swinger(Vector3 at)
    {
        for (int i = 0; i < champions.Count; i++)
        {
            var c = champions[i];
            if (!Striking(c) || c.stateFrame > SwingSteps) continue;
            var d = c.Transform.Position - at;
            if (MathF.Abs(d.X) < SwingAlong && MathF.Abs(d.Z) < SwingDepth) return c;
        }
        return null;
    }

    /// <summary>A champion flying over the fighter on a bombing run.</summary>
    static GameObj? Bomber(Vector3 at)
    {
        for (int i = 0; i < champions.Count; i++)
        {
            var c = champions[i];
            if (c.state != Actions.LordStates.Flight) continue;
            var d = c.Transform.Position - at;
            if (MathF.Abs(d.X) < BombRange && MathF.Abs(d.Z) < BombRange) return c;
        }
        return null;
    }

    /// <summary>
    /// On the siege the walls open only at their gates: with the goal on the other side of a wall, the bot walks to
    /// the gate's passage on its own side and then through it. False when no wall stands between them.
    /// </summary>
    bool SiegeRoute(Vector3 at, Vector3 goal, bool facingRight)
    {
        if (!siegeOn) return false;
        var list = FortDoor.list;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g == null || g.IsDestroyed || g.Object.IsDestroyed) continue;
            var face = g.Transform.Position;
            float inward = MathF.Sign(g.Transform.Up.X);
            if (inward == 0) continue;
            float outerX = face.X, innerX = face.X + inward * WallDepth;
            int botSide = Side(at.X, outerX, innerX, inward), goalSide = Side(goal.X, outerX, innerX, inward);
            if (botSide == goalSide || goalSide == 0) continue;
            bool inPassage = MathF.Abs(at.Z - face.Z) < PassageHalf;
            // Outside the passage, to its mouth on this side; in it (or within the wall's span), on through.
            int toSide = inPassage || botSide == 0 ? goalSide : botSide;
            float toX = toSide > 0 ? outerX - inward * 1.5f : innerX + inward * 1.5f;
            StepDepth(at.Z, face.Z);
            if (inPassage || MathF.Abs(at.X - toX) > MinGap) Walk(toX > at.X, facingRight);
            return true;
        }
        return false;
    }

    // 1 outside the wall, -1 inside it, 0 within its span.
    static int Side(float x, float outerX, float innerX, float inward)
    {
        if ((x - outerX) * -inward > 0.5f) return 1;
        if ((x - innerX) * -inward < -0.5f) return -1;
        return 0;
    }
}
