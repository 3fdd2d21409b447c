using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// An enemy in the saddle: it circles its target on a ring, steering the mount under it, and now and then
// strikes from the saddle, lets the mount attack or charges straight ahead. The three riders differ in how
// they test the ground of a ring point and in their odds; the beezer never charges.
[RegistersActions]
public static class RiderStates
{
    /// <summary>A rider's odds: the saddle blow below, the charge below (0 never), the mount's reach and its roll at most.</summary>
    public sealed record Rider(bool OneSample, int AttackBelow, int ChargeBelow, float SkillReach, int SkillAtMost);

    public static readonly Rider Story = new(true, 25, 15, 6, 24);
    public static readonly Rider Shmog = new(false, 15, 4, 6, 19);
    public static readonly Rider Beezer = new(false, 20, 0, 10, 24);

    public const int PlanPeriod = 40;
    public const float RingSpeed = 0.11f;
    public const int PointTries = 30;
    public const int ChargeDashStep = 20;
    public const float ChargeSpeed = 0.25f;
    public const int ChargeBrakeStep = 80;
    public const int ChargeSteps = 100;
    [PlaysClip] const string RideClip = "mount";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountStandClip = "stand";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountWalkClip = "walk";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountRunClip = "run";
    static readonly Vector3 Up = Vector3.UnitY;

    static void Register()
    {
        ActionTable.Register(AI_MOUNTCHARGE, 1, stCharge);
        ActionTable.Register(AI_MOUNTSTORY, 1, static p => Ride(p, Story));
        ActionTable.Register(AI_SHMOG, 1, static p => Ride(p, Shmog));
        ActionTable.Register(AI_BEEZER, 1, static p => Ride(p, Beezer));
    }

    static Mount? ridden(Player p)
    {
        var m = p.mount;
        if (m != null && m.IsDestroyed) p.mount = m = null;
        return m;
    }

    static void mountClip(Mount m, string clip, float speed)
    {
        var anim = m.getAnimator();
        if (anim == null) return;
        anim.Play(clip);
        anim.Speed = speed;
    }

    // The rider routine of AI_MOUNTSTORY, AI_SHMOG and AI_BEEZER.
    public static void Ride(Player p, Rider k)
    {
        var m = ridden(p);
        if (!Player.present(p.targetObj))
        {
            if (m != null) m.getAnimator()?.Play(MountStandClip);
            p.endFindTarget();
            return;
        }
        p.resendPeriodic();
        if (m == null)
        {
            p.endToDefault();
            return;
        }
        var t = p.targetObj!;
        if (p.stateFrame % PlanPeriod == 1)
        {
            p.restartAnim(RideClip, 0f);
            m.getAnimator()?.Play(MountWalkClip);
            m.objGrabber = p;
            m.setState(MOUNTED);
            p.gravY = -0.01f;
            RingPoint(p, t, k);
        }
        p.targetPos.X += t.vel.X * 0.5f;
        p.targetPos.Z += t.vel.Z * 0.3f;

        var pos = p.Transform.Position;
        if (Vector3.Distance(pos, p.targetPos) > p.walkSpeed)
        {
            p.vel = Player.direction(p.targetPos - pos) * p.walkSpeed;
            if (p.localOffset(t.Transform.Position).X < 0)
            {
                p.reverseFacing();
                p.endStep();
                return;
            }
        }
        else p.vel = Vector3.Zero;
        p.doMove();
        Settle(p, m);
        bool still = MathF.Abs(p.vel.X) < 0.02f && MathF.Abs(p.vel.Z) < 0.02f;
        p.setAnimSpeed(still ? 0 : 1);
        var anim = m.getAnimator();
        if (anim != null) anim.Speed = still ? 0 : 1;
        Decide(p, t, k);
    }

    // The shadow on the ground, the rider on it (or falling toward it), the mount under the rider.
    static void Settle(Player p, Mount m)
    {
        p.shadowToGround(9, 0.2f);
        var pos = p.Transform.Position;
        if (pos.Y - p.groundPos.Y < 2)
        {
            p.Transform.Position = p.groundPos;
            p.vel.Y = 0;
        }
        else p.vel.Y = -0.1f;
        m.Transform.Position = p.Transform.Position;
    }

    // 5 to 6 round the target (flattened in depth), the bearing turned up to 2 either way; now and then a close
    // pass; then a point with ground under it, up to 30 candidates.
    static void RingPoint(Player p, GameObj t, Rider k)
    {
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
        float a = p.dice(4f);
        p.walkSpeed = RingSpeed;
        float b = p.dice(1f);
        angle += a - 2;
        float radius = b + 5;
        p.targetPos.X = tp.X + radius * MathF.Sin(angle);
        p.targetPos.Z = tp.Z + 0.8f * radius * MathF.Cos(angle);
        // The close point does not take one of the target's pursuer places.
        if (t.state != ST_FALL && t.persueCount < t.maxPersue && p.dice(100) < 30)
        {
            p.targetPos.X = tp.X + 5 * MathF.Sin(angle);
            p.targetPos.Z = tp.Z + MathF.Cos(angle);
        }
        for (int i = 0; i < PointTries; i++)
        {
            if (GroundHolds(p, k) || i == PointTries - 1) break;
            float e = p.dice(6.2f);
            if (k.OneSample)
            {
                float r = p.dice(3f) + 2;
                p.targetPos = (tp + pos) * 0.5f;
                p.targetPos.X += r * MathF.Sin(e);
                p.targetPos.Z += r * MathF.Cos(e);
            }
            else
            {
                float r = p.dice(2) + 3;
                p.targetPos = new Vector3(pos.X + r * MathF.Sin(e), pos.Y, pos.Z + r * MathF.Cos(e));
            }
        }
        p.targetPos.Y = pos.Y;
    }

    static bool GroundHolds(Player p, Rider k)
    {
        float y = p.Transform.Position.Y;
        if (k.OneSample)
            return MathF.Abs(Common.getGroundPos(p.targetPos + 3 * Up, 7).Y - y) <= 2 && !Common.inWall(p.targetPos + Up);
        var pos = p.Transform.Position;
        var d = Player.direction(p.targetPos - pos);
        return Level(p.targetPos, y) && Level(pos + 3 * d, y) && Level(pos + 6 * d, y);
    }

    static bool Level(Vector3 at, float y) => MathF.Abs(Common.getGroundPos(at + 3 * Up, 7).Y - y) <= 2;

    // The owner's choice, aimed a little ahead of the rider's own motion: a blow from the saddle, a charge or the mount's attack.
    static void Decide(Player p, GameObj t, Rider k)
    {
        int now = Common.frameCount;
        if (!p.replans || !p.ownedHere || t.state == ST_FALL || now <= t.invFrame) return;
        var lo = p.localOffset(t.Transform.Position - 5 * p.vel);
        if (lo.X <= 0 || !(MathF.Abs(lo.Y) < 3)) return;
        float az = MathF.Abs(lo.Z);
        if (az < 2.2f && lo.X < 3.5f && now > t.blockAttackFrame && p.dice(100) < k.AttackBelow)
        {
            t.blockAttackFrame = now + 30;
            var kept = p.vel;
            p.setState(AI_MOUNTATTACK);
            p.vel = kept * 0.5f + 0.05f * Player.direction(t.groundPos - p.groundPos);
            p.sendAndEnd();
            return;
        }
        if (k.ChargeBelow > 0 && now > t.blockAttackFrame && az < 4 && MathF.Abs(lo.X - 8) < 4 && p.dice(100) < k.ChargeBelow)
        {
            t.blockAttackFrame = now + 30;
            p.sendAndEnd(AI_MOUNTCHARGE);
            return;
        }
        if (az < 1.5f && lo.X < k.SkillReach && now > t.blockAttackFrame && p.dice(100) <= k.SkillAtMost)
        {
            t.blockAttackFrame = now + 30;
            p.sendAndEnd(MOUNTSKILLX);
        }
    }

    // AI_MOUNTCHARGE: a straight dash along the facing that bends toward the target's depth, brakes and ends.
    internal static void stCharge(Player p)
    {
        var m = ridden(p);
        if (m == null)
        {
            p.endToDefault();
            return;
        }
        if (p.entering)
        {
            p.restartAnim(RideClip);
            m.objGrabber = p;
            m.setState(MOUNTED);
            m.attackTeamID = p.teamID;
            p.gravY = -0.01f;
        }
        mountClip(m, MountRunClip, 1);
        Settle(p, m);
        if (p.atFrame(ChargeDashStep))
        {
            p.volleyDist = 8;
            p.setVelX(ChargeSpeed);
        }
        p.vel.Z = 0;
        if (p.inWindow(ChargeDashStep, 39) && Player.present(p.targetObj))
        {
            float tz = p.targetObj!.Transform.Position.Z, z = p.Transform.Position.Z;
            if (tz < z) p.vel.Z = -0.2f;
            else if (tz > z) p.vel.Z = 0.2f;
        }
        if (p.atFrame(ChargeBrakeStep)) p.velDamp.X = p.velDamp.Y = 0.8f;
        p.doMove();
        if (p.stateFrame >= ChargeSteps) p.setState(p.defaultState);
    }
}
