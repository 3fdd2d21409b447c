using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The headless knight's flying head, once thrown: it wanders near where it came down, bites what is in front
// of it, dives at its target from a height or glides off. And the knight's entrance on stage 4, which opens
// the gate of the stage before the generic entrance plays.
[RegistersActions]
public static class FlyingHeadStates
{
    public const string KnightTerm = "BOSS_HEADLESS KNIGHT";
    public const int ReplanSteps = 50;
    public const float SnapBackHeight = 4f;
    public const int WanderTries = 30, GlideTries = 30;
    public const float DiveLift = 0.28f;
    public const int GlideSteps = 25;

    [PlaysClip(Kind = BOSSHEAD)] const string WalkClip = "walk";
    [PlaysClip(Kind = BOSSHEAD)] const string WalkBClip = "walkB";

    static void Register()
    {
        ActionTable.Register(BOSSHEADLESS + 1, 5, stKnightEntrance);
        ActionTable.Register(BOSSHEADLESS + 6, 5, stKnightGate);
        ActionTable.Register(BOSSHEAD, 5, stHead);
    }

    internal static void stHead(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.stateFrame % ReplanSteps == 1) Replan(p);
        if (Move(p, lo)) return;
        ChooseAttack(p, t, lo);
    }

    static void Replan(Player p)
    {
        if (Global.stageID == 4)
        {
            // The head carries the knight's title; the knight's own entry gives way to it.
            p.setBoss(TextDB.Translate(KnightTerm));
            var bosses = bossList;
            if (bosses.Count > 0 && !ReferenceEquals(bosses[0], p)) bosses.RemoveAt(0);
        }
        if (p.Transform.Position.Y > p.spawnPos.Y + SnapBackHeight) p.Transform.Position = p.spawnPos;
        p.wakeupStunFrame = roundToInt(Global.ExtraPlayerCount() * 25) + 200;
        p.stunPercent = 100;
        p.attackDelay = p.dice(6) + 2;
        p.walkSpeed = p.defaultWalkSpeed;
        var pos = p.Transform.Position;
        for (int i = 0; i < WanderTries; i++)
        {
            float angle = p.dice(6.2f);
            int k = p.dice(4);
            p.targetPos = new Vector3(pos.X + (k + 4) * MathF.Sin(angle), pos.Y, pos.Z + (k + 4) * MathF.Cos(angle));
            if (Level(p.targetPos, pos.Y) && Level((p.targetPos + pos) * 0.5f, pos.Y)) break;
        }
        p.prevPos = pos;
    }

    static bool Level(Vector3 at, float y) => MathF.Abs(Common.getGroundPos(at + new Vector3(0, 3, 0), 7).Y - y) < 3;

    // The walk to the wander point. True when the head dropped off the ground (the step has ended).
    static bool Move(Player p, Vector3 lo)
    {
        var pos = p.Transform.Position;
        p.vel.Y = 0;
        p.gravY = 0;
        p.targetPos.Y = pos.Y;
        float d = Vector3.Distance(pos, p.targetPos);
        p.setAnimSpeed(d > 1 ? 1 : 0);
        if (!(d > 0.1f)) return false;
        if (lo.X < 0) p.reverseFacing();
        p.getAnimator()?.Play(lo.Z > 0.5f ? WalkBClip : WalkClip);
        if (p.walkSpeed > 0.2f) p.walkSpeed *= 0.9f;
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

    static void ChooseAttack(Player p, GameObj t, Vector3 lo)
    {
        if (!p.replans || !p.ownedHere) return;
        int now = Common.frameCount;
        if (!(MathF.Abs(lo.Y) < 3) || now <= t.invFrame) return;
        if (MathF.Abs(lo.Z) < 1.6f && lo.X < 4.5f && now > t.blockAttackFrame && p.dice(100) <= 29)
        {
            t.blockAttackFrame = now + 30;
            p.sendAndEnd(ST_ATTACK);
            return;
        }
        float height = p.targetPos.Y - p.groundPos.Y;
        if (height > 2 && height < 6 && Vector3.Distance(p.targetPos, p.groundPos) < 5 && p.dice(100) <= 24)
        {
            p.setState(AI_JUMP);
            var dir = Player.direction(t.groundPos - p.groundPos) * p.walkSpeed;
            p.vel = new Vector3(dir.X, DiveLift, dir.Z);
            p.sendAndEnd();
            return;
        }
        if (lo.X < 7 && MathF.Abs(lo.Z) < 3 && p.dice(100) <= 11) Glide(p);
    }

    // Off to a point 3 or 4 away whose ground is near the head's height; after 30 misses the last try stands, level.
    static void Glide(Player p)
    {
        p.setState(ST_SKILLX);
        var pos = p.Transform.Position;
        for (int i = 0; i < GlideTries; i++)
        {
            float angle = p.dice(6.2f);
            int k = p.dice(2);
            p.targetPos = new Vector3(pos.X + (k + 3) * MathF.Sin(angle), pos.Y, pos.Z + (k + 3) * MathF.Cos(angle));
            p.vel = (p.targetPos - pos) / GlideSteps;
            var g = Common.getGroundPos(p.targetPos + new Vector3(0, 3, 0), 7);
            if (MathF.Abs(g.Y - pos.Y) < 3)
            {
                p.vel.Y = (g.Y - pos.Y) / GlideSteps;
                if (p.vel.X != 0) p.Transform.LocalScale = new Vector3(p.vel.X > 0 ? p.scale : -p.scale, 1.1f * p.scale, p.scale);
                break;
            }
        }
        p.sendAndEnd();
    }

    /// <summary>The knight's entrance on stage 4: straight on to opening the gate, on every peer.</summary>
    internal static void stKnightEntrance(Player p) => p.changeAndSend(BOSSHEADLESS + 6);

    /// <summary>The gate of the stage opens and the generic entrance takes over.</summary>
    internal static void stKnightGate(Player p)
    {
        p.blockDizzyFrame = Common.frameCount + 10;
        var gate = Global.RootRoom()?.Object.GetComponentInChildren<Stage4Door>();
        var anim = gate?.Object.GetComponentInChildren<Animator>();
        if (anim != null)
        {
            anim.Play(Stage4Door.OpenClip, 0f);
            anim.Speed = 1;
        }
        p.setState(ST_INTRO);
    }
}
