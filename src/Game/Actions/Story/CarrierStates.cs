using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// An enemy fetches a free prop it can see, lifts it, carries it to a spot a few steps short of its target
// (or past it) and throws it. Every peer walks and places alike; only the owner decides the throw.
[RegistersActions]
public static class CarrierStates
{
    /// <summary>Props farther than this are not fetched.</summary>
    public const float PropReach = 20f;
    /// <summary>The fetch gives up after this many steps.</summary>
    public const int FetchSteps = 150;
    public const int PlanPeriod = 20;
    public const int SpotTries = 30;
    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string WalkBClip = "walkB";
    [PlaysClip] const string CarryClip = "carry";
    static readonly Vector3 Up = Vector3.UnitY;

    static void Register()
    {
        ActionTable.Register(AI_GOCARRY, 1, stGoCarry);
        ActionTable.Register(AI_CARRY, 1, stCarry);
    }

    static bool held(GameObj prop) => Player.present(prop.objGrabber);

    // AI_GOCARRY.
    internal static void stGoCarry(Player p)
    {
        var pos = p.Transform.Position;
        if (p.stateFrame % PlanPeriod == 1)
        {
            var prop = wepCarry.getClosest(pos, PropReach);
            if (prop == null || held(prop) || !Common.canSee(pos + 2 * Up, prop.Transform.Position + 2 * Up))
            {
                p.endToDefault();
                return;
            }
            p.targetObj = prop;
            var d = Player.direction(prop.Transform.Position - pos);
            float speed = p.walkSpeed * 2;
            p.vel = new Vector3(d.X * speed, 0, d.Z * speed * 1.8f);
            p.playAnim(p.posLocal.Z > 0 ? WalkBClip : WalkClip, 1.8f);
            if (p.localOffset(prop.Transform.Position).X < 0) p.reverseFacing();
        }
        // The fighter step's own target choice may have put a foe here meanwhile.
        if (p.targetObj is not wepCarry) p.targetObj = wepCarry.getClosest(pos, PropReach);
        var w = p.targetObj as wepCarry;
        if (w == null || w.IsDestroyed || p.stateFrame > FetchSteps || held(w))
        {
            p.endToDefault();
            return;
        }
        if (Vector3.Distance(pos, w.Transform.Position) >= 1)
        {
            p.doMove();
            return;
        }
        p.objGrabbed = w;
        p.targetObj = p.getClosestEnemy();
        p.sendAndEnd(ST_PICKUP);
    }

    // AI_CARRY.
    internal static void stCarry(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            if (p.isAI && Global.ExtraPlayerCount() > 0) p.invFrame = now + 20;
            p.gravY = -0.012f;
        }
        var prop = p.objGrabbed;
        if (!Player.present(prop) || prop is Player || (held(prop!) && !ReferenceEquals(prop!.objGrabber, p)))
        {
            p.endToDefault();
            return;
        }
        if (!Player.present(p.targetObj))
        {
            p.endStep();
            return;
        }
        var t = p.targetObj!;
        float s = p.scale;
        p.Transform.LocalScale = new Vector3(t.groundPos.X > p.groundPos.X ? s : -s, 1.1f * s, s);
        if (p.stateFrame % PlanPeriod == 1) ThrowingSpot(p, t);
        p.doMove();

        var pos = p.Transform.Position;
        if (Vector3.Distance(pos, p.targetPos) > 0.5f)
        {
            var d = Player.direction(p.targetPos - pos);
            p.vel = new Vector3(d.X, d.Y, d.Z * 1.4f) * (p.walkSpeed * 1.5f);
            p.setAnimSpeed(1.5f);
        }
        else
        {
            p.vel.X = p.vel.Z = 0;
            p.setAnimSpeed(0);
        }
        if (p.isGrounded)
        {
            p.playAnim(CarryClip);
            p.vel.Y = 0;
        }
        p.shadowToGround(9, 0.2f);
        PropStates.carryPoint(p, prop!);

        if (!p.replans || !p.ownedHere || t.state == ST_FALL || now <= t.invFrame) return;
        var lo = p.localOffset(t.Transform.Position);
        if (MathF.Abs(lo.Z) < 2 && lo.X < 7 && MathF.Abs(lo.Y) < 3 && p.dice(100) <= 49) p.sendAndEnd(ST_CHUCKFAST);
    }

    // 3 to 5 short of the target on the carrier's side (straight across when it stands off in depth), or half the
    // time past it; a spot without ground under it is drawn again around the carrier, up to 30 candidates.
    static void ThrowingSpot(Player p, GameObj t)
    {
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        float sx = p.Transform.LocalScale.X;
        p.targetPos.Y = pos.Y;
        p.targetPos.X = tp.X + sx * (-3 - Common.Rnd(3));
        p.targetPos.Z = tp.Z - 6 + p.dice(12f);
        if (MathF.Abs(p.targetPos.Z - tp.Z) > 2) p.targetPos.X = tp.X - 6 * sx;
        var tg = t.groundPos;
        if (MathF.Abs(tg.Y - p.groundPos.Y) <= 6 && p.dice(100) <= 49)
        {
            p.targetPos.X = tg.X + 4 * sx;
            p.targetPos.Z = tg.Z < p.groundPos.Z ? tg.Z - 4 : tg.Z + 4;
        }
        for (int i = 0; i < SpotTries; i++)
        {
            var g = Common.getGroundPos(p.targetPos + 3 * Up, 7);
            if (MathF.Abs(g.Y - pos.Y) <= 3 || i == SpotTries - 1) break;
            p.angle = p.dice(6.2f);
            float r = p.dice(4f);
            float radius = Global.stageID > 99 ? r + 5 : p.dice(2.5f) + 4;
            p.targetPos.X = pos.X + radius * MathF.Sin(p.angle);
            p.targetPos.Z = pos.Z + radius * MathF.Cos(p.angle);
        }
        p.prevPos = pos;
    }
}
