using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// The small steps the frozen-stage, story and set-piece kinds share: hand-overs to states that may not be
/// scripted yet, the owner's attack decision gate, facing, the current area's box, and their walk.
/// </summary>
public static class KindSteps
{
    static readonly Vector3 Up = Vector3.UnitY;
    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string WalkBClip = "walkB";

    /// <summary>Whether a state has a script a fighter can be handed to.</summary>
    public static bool Scripted(int state) => ActionTable.Handler(state) != null || Player.hasSiegeScript(state);

    /// <summary>
    /// Enters a state the kind hands over to, published, ending the step; false (nothing happens) while that
    /// state has no script yet, so the kind goes on as if it had found nothing to go for.
    /// </summary>
    public static bool TryHandOver(Player p, int state)
    {
        if (!Scripted(state)) return false;
        p.sendAndEnd(state);
        return true;
    }

    /// <summary>A free mount within <paramref name="reach"/> that the fighter can see, and the hand-over to go for it.</summary>
    public static bool GoForMount(Player p, float reach)
    {
        var pos = p.Transform.Position;
        var m = Mount.getClosest(pos, reach);
        return m != null && Common.canSee(pos + 2 * Up, m.Transform.Position + 2 * Up) && TryHandOver(p, AI_GOMOUNT);
    }

    /// <summary>A free prop within <paramref name="reach"/> that the fighter can see, and the hand-over to go for it.</summary>
    public static bool GoForProp(Player p, float reach)
    {
        var pos = p.Transform.Position;
        var w = wepCarry.getClosest(pos, reach);
        return w != null && Common.canSee(pos + 2 * Up, w.Transform.Position + 2 * Up) && TryHandOver(p, AI_GOCARRY);
    }

    /// <summary>The owner's attack decision: a decision step of aiInterval, the target up and not protected.</summary>
    public static bool MayDecide(Player p, GameObj t) =>
        p.replans && p.ownedHere && t.state != ST_FALL && Common.frameCount > t.invFrame;

    /// <summary><see cref="MayDecide"/>, and the target less than 3 above or below; gives its local offset.</summary>
    public static bool Decides(Player p, GameObj t, out Vector3 lo)
    {
        lo = default;
        if (!MayDecide(p, t)) return false;
        lo = p.localOffset(t.Transform.Position);
        return MathF.Abs(lo.Y) < 3;
    }

    /// <summary>Starts the kind's attack with the hold-off on the target, attack delay first set when asked.</summary>
    public static void Strike(Player p, GameObj t, int state = ST_ATTACK, bool now = false)
    {
        if (now) p.attackDelay = 0;
        ApproachBlocks.StartWithHoldOff(p, t, state);
    }

    /// <summary>Faces a point along x: left when the fighter stands right of it, else right.</summary>
    public static void FaceX(Player p, float x)
    {
        float s = p.scale;
        p.Transform.LocalScale = new Vector3(p.Transform.Position.X > x ? -s : s, 1.1f * s, s);
    }

    /// <summary>The current camera area's box; without an area none, and the box reaches everywhere.</summary>
    public static Bounds AreaBox()
    {
        var area = CameraBound.current;
        if (area == null || area.IsDestroyed) return new Bounds(Vector3.Zero, new Vector3(float.MaxValue, float.MaxValue, float.MaxValue));
        return area.bounds;
    }

    /// <summary>Ground more than 2 below the current area's floor: a pit the kinds that keep to their area stay out of.</summary>
    public static bool BelowArea(float groundY) => groundY < AreaBox().Min.Y - 2;

    /// <summary>A move that found a pit under the fighter is taken back: it stands where it stood a step before.</summary>
    public static void KeepOutOfPit(Player p)
    {
        if (!BelowArea(p.groundPos.Y)) return;
        p.Transform.Position = p.prevPos;
        p.groundPos = p.prevPos;
        p.vel.Y = 0;
        ShadowAt(p, p.groundPos);
    }

    /// <summary>Puts the shadow on a ground point the script found itself.</summary>
    public static void ShadowAt(Player p, Vector3 ground)
    {
        if (p.shadow != null && !p.shadow.Object.IsDestroyed) p.shadow.Position = ground;
    }

    /// <summary>
    /// Far from the walk point: turn to the target, pick the clip ("walkB" deeper than 1.5 when the kind has it),
    /// find the ground and walk toward the point. Where the ground lies more than <paramref name="dropMargin"/>
    /// below, the fighter takes <paramref name="ledge"/> (default: drops) and the step ends. With
    /// <paramref name="keepsToLedges"/> a move that carried it over an edge more than 2 deep is undone.
    /// Near the point the pose freezes.
    /// </summary>
    public static Walked Walk(Player p, GameObj t, bool walkB, float dropMargin = 1f, Func<Player, int>? ledge = null, bool keepsToLedges = false)
    {
        var pos = p.Transform.Position;
        p.targetPos.Y = pos.Y;
        if (!(Vector3.Distance(p.targetPos, pos) > p.walkSpeed))
        {
            p.setAnimSpeed(0);
            return Walked.Near;
        }
        var lo = p.localOffset(t.Transform.Position);
        if (lo.X < 0) p.reverseFacing();
        p.getAnimator()?.Play(walkB && lo.Z > 1.5f ? WalkBClip : WalkClip);
        p.probeGround();
        p.vel = Player.direction(p.targetPos - pos) * p.walkSpeed;
        if (p.groundPos.Y < pos.Y - dropMargin)
        {
            p.endWith(ledge?.Invoke(p) ?? AI_DROP);
            return Walked.Dropped;
        }
        p.Transform.Position = p.groundPos;
        if (keepsToLedges) p.oldPos = p.groundPos;
        p.doMove();
        if (keepsToLedges)
        {
            float y = p.Transform.Position.Y;
            if (p.groundPos.Y < y - 2 && p.oldPos.Y > y - 1) p.Transform.Position = p.oldPos;
        }
        p.setAnimSpeed(1);
        return Walked.Moved;
    }

    /// <summary>Every step the walk point drifts with a share of the target's motion in x and z, at the fighter's height.</summary>
    public static void Lead(Player p, GameObj t, float share)
    {
        p.targetPos.X += t.vel.X * share;
        p.targetPos.Z += t.vel.Z * share;
        p.targetPos.Y = p.Transform.Position.Y;
    }
}
