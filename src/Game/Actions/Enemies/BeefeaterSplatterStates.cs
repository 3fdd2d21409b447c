using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Two melee enemies that rush their target from a ring point re-planned every 100 steps. The splatter hits like
// the model enemy, from above, in front and close by. The beefeater hops at a target above it or at one that
// turns its back, and has an aimed skill that holds its pose until the target comes into reach.
[RegistersActions]
public static class BeefeaterSplatterStates
{
    public const int ReplanSteps = 100;
    /// <summary>The beefeater's skill holds its aim from this step, and gives up at the last.</summary>
    public const int AimStep = 20;
    public const int AimGiveUpStep = 301;
    public const float AimReachX = 6f, AimReachZ = 3f;
    public const float HopSpeed = 0.1f, LongHopSpeed = 0.2f, HopLift = 0.2f;
    [PlaysClip(Kind = ENEMYBEEFEATER)] const string SkillClip = "skillX";

    static void Register()
    {
        ActionTable.Register(ENEMYBEEFEATER, 5, stBeefeater);
        ActionTable.Register(ENEMYBEEFEATER + 3, 5, stBeefeaterSkill);
        ActionTable.Register(ENEMYSPLATTER, 5, stSplatter);
    }

    /// <summary>The walk: the point leads the target in both axes and is never raised; a drop past 1 below.</summary>

    /// <summary>The beefeater's ground check: the standard three samples and retries, with no ledge step.</summary>
    static readonly ApproachParams Ground = AngelFlintAntonelStates.BurstGround;

    internal static void stBeefeater(Player p) => Run(p, beefeater: true);

    internal static void stSplatter(Player p) => Run(p, beefeater: false);

    static void Run(Player p, bool beefeater)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.stateFrame % ReplanSteps == 1) Replan(p, t, beefeater);
        // Their walk plays "walk" whatever the target's depth.
        if (TugboatOverbearerStates.LeadAndWalk(p, t, walkB: false)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!ApproachBlocks.DecisionStep(p, t, lo) || !ApproachBlocks.HoldOffPassed(t)) return;
        if (beefeater) BeefeaterAttack(p, t, lo);
        else SplatterAttack(p, t, lo);
    }

    static void Replan(Player p, GameObj t, bool beefeater)
    {
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        p.setKinematic(false);
        p.attackDelay = p.dice(10) + 5;
        p.invFrameHurt = 10;
        float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
        float a = p.dice(4f);
        float b = p.dice(2.5f);
        float radius = b + 5;
        // A pursuer comes right up to the target; one already close always does.
        if (ApproachBlocks.ClaimsSlot(p, t, TugboatOverbearerStates.TugboatPursuer))
        {
            t.persueCount += 1;
            radius = 2;
        }
        angle += a - 2;
        p.targetPos = new Vector3(tp.X + radius * MathF.Sin(angle), pos.Y, tp.Z + radius * MathF.Cos(angle));
        if (beefeater) StandardEnemy.CheckGround(p, t, Ground);
        else ApproachBlocks.GroundCheck(p, 2f, Roll.Staged(5));
        p.prevPos = pos;
    }

    static void SplatterAttack(Player p, GameObj t, Vector3 lo)
    {
        float az = MathF.Abs(lo.Z);
        if (lo.Y > 2 && az < 2.5f && lo.X < 4.2f && p.aggressionRatio * 50 > p.dice(100))
        {
            p.attackDelay = 0;
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
        }
        else if (az < 2 && lo.X < 5 && p.aggressionRatio * 40 > p.dice(100)) ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
        else if (az < 1.2f && lo.X < 1.5f)
        {
            p.attackDelay = 0;
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
        }
    }

    static void BeefeaterAttack(Player p, GameObj t, Vector3 lo)
    {
        float az = MathF.Abs(lo.Z);
        if (lo.Y > 2 && az < 2.5f && lo.X < 4.2f && p.dice(100) <= 39) Hop(p, t, HopSpeed);
        else if (az < 2 && lo.X < 5 && p.dice(100) < 18) ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
        else if (az < 1.2f && lo.X < 1.5f)
        {
            p.attackDelay = 0;
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
        }
        else if (az > 2 && lo.X > 4 && lo.X < 10 && p.dice(100) < 10) p.sendAndEnd(ENEMYBEEFEATER + 3);
        // A target that turns its back is jumped at from behind.
        else if (lo.X < 5.5f && az < 2 && ApproachBlocks.TurnedAway(p, t) && p.dice(100) <= 15) Hop(p, t, LongHopSpeed);
    }

    static void Hop(Player p, GameObj t, float speed)
    {
        t.blockAttackFrame = Common.frameCount + 30;
        p.attackDelay = 0;
        p.setState(AI_JUMPATTACK);
        p.vel = new Vector3(speed * p.Transform.Right.X * p.Transform.LocalScale.X, HopLift, 0);
        p.sendAndEnd();
    }

    // ENEMYBEEFEATER + 3: the skill's clip holds its aim until the target is in reach in front, or gives up.
    internal static void stBeefeaterSkill(Player p)
    {
        if (p.targetObj == null || p.targetObj.IsDestroyed)
        {
            p.endToDefault();
            return;
        }
        if (p.entering) p.restartAnim(SkillClip);
        if (p.atFrame(AimStep)) p.setAnimSpeed(0);
        var lo = p.localOffset(p.targetObj.Transform.Position);
        if (lo.X > 0 && lo.X < AimReachX && MathF.Abs(lo.Z) < AimReachZ) p.setAnimSpeed(1);
        if (p.stateFrame >= AimGiveUpStep) p.endToDefault();
    }
}
