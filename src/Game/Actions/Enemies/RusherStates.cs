using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// Kinds that rush their target from a ring point re-planned every 100 steps (damned, Derek, Dynamo and the
/// story Gillius). Derek and Dynamo also go for mounts, climb ledges and cross pits toward the target; the
/// damned strikes with its skill, more readily from behind; the dying Dynamo is a neutral hazard for a while.
/// </summary>
[RegistersActions]
public static class RusherStates
{
    public enum Tiers : byte { Damned, OverheadFirst, FrontFirst }

    /// <summary>A rusher's numbers: attack delay, ring die, far radius added to it, pursuer limit, lead, walk clips, front weight and reach.</summary>
    public sealed record Rusher(Roll AttackDelay, float RingDie, float FarAdd, int PursuerLimit, float Lead, bool WalkB, Tiers Tiers, float FrontWeight, float FrontReach, bool Climbs);

    public static readonly Rusher Damned = new(Roll.Whole(10), 2.5f, 5, 1, 0.3f, false, Tiers.Damned, 0, 5, false);
    public static readonly Rusher Derek = new(Roll.Whole(10, 5), 3f, 6, 1, 0.6f, true, Tiers.OverheadFirst, 40, 5, true);
    public static readonly Rusher GilliusStory = new(Roll.Whole(10, 8), 2.5f, 5, 0, 0.3f, true, Tiers.FrontFirst, 20, 4.2f, false);

    public const int ReplanPeriod = 100;
    /// <summary>The dying Dynamo cannot be hurt for this many steps.</summary>
    public const int DyingGuard = 50;
    /// <summary>The story Gillius's walk in lasts this many steps.</summary>
    public const int WalkInSteps = 250;
    /// <summary>The team of hazards that hurt every side.</summary>
    public const int NeutralTeam = 3;

    [PlaysClip] const string DieClip = "die";
    [PlaysClip] const string WalkClip = "walk";
    static readonly Vector3 Up = Vector3.UnitY;

    static void Register()
    {
        ActionTable.Register(ENEMYDAMNED, 1, static p => Run(p, Damned));
        ActionTable.Register(ENEMYDEREK, 5, static p => Run(p, Derek));
        ActionTable.Register(ENEMYDYNAMO, 5, static p => Run(p, Derek));
        ActionTable.Register(ENEMYGILLIUSSTORY, 5, static p => Run(p, GilliusStory));
        ActionTable.Register(ENEMYDYNAMO + 2, 5, stDynamoDying);
        ActionTable.Register(ENEMYGILLIUSSTORY + 1, 5, stGilliusWalkIn);
    }

    public static void Run(Player p, Rusher k)
    {
        if (p.lostTarget()) return;
        p.resendPeriodic();
        if (k.Climbs && p.entering && p.mount != null && !p.mount.IsDestroyed && KindSteps.Scripted(AI_SHMOG))
        {
            p.endWith(AI_SHMOG);
            return;
        }
        if (p.stateFrame % ReplanPeriod == 1 && Replan(p, k)) return;
        var t = p.targetObj!;
        KindSteps.Lead(p, t, k.Lead);
        var ledge = k.Climbs ? climbOrDrop : null;
        if (KindSteps.Walk(p, t, k.WalkB, ledge: ledge) == Walked.Dropped) return;
        if (k.Tiers == Tiers.Damned) DamnedDecides(p, t);
        else TiersDecide(p, t, k);
    }

    static readonly Func<Player, int> climbOrDrop = ClimbOrDrop;

    // At a ledge with a wall right behind the ground point it climbs down rather than drops.
    static int ClimbOrDrop(Player p) => Common.getWallDist(p.groundPos, Vector3.UnitZ) < 1 ? AI_CLIMBDOWN : AI_DROP;

    // True when the fighter left its kind state (the step has ended).
    static bool Replan(Player p, Rusher k)
    {
        var t = p.targetObj!;
        if (k.Climbs)
        {
            if (CrossOrClimb(p, t)) return true;
        }
        else if (k == GilliusStory && p.Transform.Position.X < t.Transform.Position.X - 15)
        {
            var rp = RespawnPoint.GetClosest(t.Transform.Position);
            if (rp != null) p.Transform.Position = rp.Transform.Position;
        }
        if (k.Climbs || k == Damned) Unpin(p);
        p.attackDelay = (int)k.AttackDelay.Draw(p);
        p.invFrameHurt = 10;
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
        float a = p.dice(4f);
        float b = p.dice(k.RingDie);
        float radius = b + k.FarAdd;
        bool pursues = t.state != ST_FALL && t.persueCount <= k.PursuerLimit && p.dice(100) < 30;
        // Close by, it presses in whatever the die and the target's state said.
        if (pursues || Vector3.Distance(pos, tp) < 3)
        {
            t.persueCount += 1;
            radius = 2;
        }
        float c = angle + a - 2;
        p.targetPos = new Vector3(tp.X + radius * MathF.Sin(c), pos.Y, tp.Z + radius * MathF.Cos(c));
        ApproachBlocks.GroundCheck(p, 2, Roll.Staged(5));
        p.prevPos = pos;
        return false;
    }

    static void Unpin(Player p)
    {
        if (p.rb != null && !p.rb.IsDestroyed) p.rb.IsKinematic = false;
    }

    // Derek's and Dynamo's re-plan: a mount in sight, a ledge down or up toward the target, a pit before it.
    static bool CrossOrClimb(Player p, GameObj t)
    {
        if (p.dice(100) <= 9 && KindSteps.GoForMount(p, 20)) return true;
        var fg = p.groundPos;
        var tg = t.groundPos;
        bool below = tg.Y < fg.Y - 4 && tg.Z < fg.Z;
        if (below && Common.getWallDist(fg, new Vector3(0, 0, -4)) < 3.5f && tg.X > fg.X)
        {
            p.sendAndEnd(AI_CLIMBDOWN);
            return true;
        }
        if (p.dice(100) <= 7 && below)
        {
            p.sendAndEnd(AI_CLIMBDOWN);
            return true;
        }
        if (p.dice(100) <= 7 && MathF.Abs(tg.X - fg.X) < 7 && tg.Y > fg.Y + 4 && tg.Z > fg.Z)
        {
            p.sendAndEnd(AI_CLIMBUP);
            return true;
        }
        if (tg.X > fg.X + 15)
        {
            float floor = KindSteps.AreaBox().Min.Y;
            if (Common.getGroundHeight(fg + new Vector3(2, 0, 0), 6) < floor && Common.getGroundHeight(fg + new Vector3(7, 0, 0), 6) < floor)
            {
                var rp = RespawnPoint.GetClosest(tg);
                if (rp != null)
                {
                    // A pit ahead: it comes in again next to the target.
                    p.Transform.Position = rp.Transform.Position;
                    p.sendAndEnd(ST_INTRO);
                    return true;
                }
            }
        }
        return false;
    }

    static void DamnedDecides(Player p, GameObj t)
    {
        if (!KindSteps.Decides(p, t, out var lo)) return;
        if (!(MathF.Abs(lo.Z) < 2 && lo.X < 5 && ApproachBlocks.HoldOffPassed(t))) return;
        if (p.dice(100) < 20 || (ApproachBlocks.TurnedAway(p, t) && p.dice(100) <= 59)) KindSteps.Strike(p, t, ST_SKILLX);
    }

    static void TiersDecide(Player p, GameObj t, Rusher k)
    {
        if (!KindSteps.Decides(p, t, out var lo)) return;
        if (!ApproachBlocks.HoldOffPassed(t)) return;
        float az = MathF.Abs(lo.Z);
        if (k.Tiers == Tiers.FrontFirst)
        {
            if (Front(p, t, k, lo, az) || Overhead(p, t, lo, az)) return;
        }
        else if (Overhead(p, t, lo, az) || Front(p, t, k, lo, az)) return;
        if (az < 1.2f && lo.X < 1.5f) KindSteps.Strike(p, t, now: true);
    }

    static bool Overhead(Player p, GameObj t, Vector3 lo, float az)
    {
        if (!(lo.Y > 2 && az < 2.5f && lo.X < 4.2f) || !ApproachBlocks.AggChance(p, 50)) return false;
        KindSteps.Strike(p, t, now: true);
        return true;
    }

    static bool Front(Player p, GameObj t, Rusher k, Vector3 lo, float az)
    {
        if (!(az < 2 && lo.X < k.FrontReach) || !ApproachBlocks.AggChance(p, k.FrontWeight)) return false;
        KindSteps.Strike(p, t);
        return true;
    }

    internal static void stDynamoDying(Player p)
    {
        if (!p.entering) return;
        // Struck down again once its guard is over, it dies for good rather than rising with 1 hit point again.
        if (p.prevState == ENEMYDYNAMO + 2)
        {
            p.setState(ST_DIE);
            return;
        }
        int now = Common.frameCount;
        p.invFrame = now + DyingGuard;
        p.lockStateFrame = now + DyingGuard;
        p.restartAnim(DieClip);
        p.hp = 1;
        p.attackTeamID = NeutralTeam;
    }

    internal static void stGilliusWalkIn(Player p)
    {
        p.playAnim(WalkClip, 0.5f);
        p.invFrame = Common.frameCount + 10;
        p.Transform.Position += new Vector3(p.Transform.LocalScale.X * 0.025f, 0, 0);
        if (p.stateFrame == WalkInSteps) p.setState(p.defaultState);
    }
}
