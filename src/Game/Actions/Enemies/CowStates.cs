using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>The cow: a melee enemy that walks over to free mounts, jumps up to a target on a ledge, and rides when mounted.</summary>
[RegistersActions]
public static class CowStates
{
    public const int ReplanPeriod = 50;
    /// <summary>The front attack comes with aggressionRatio plus this many percent.</summary>
    public const int AttackBonus = 25;
    static readonly Vector3 Up = Vector3.UnitY;
    static readonly Func<Player, int> dropState = static _ => ST_DROP;

    static void Register() => ActionTable.Register(ENEMYCOW, 6, stCow);

    internal static void stCow(Player p)
    {
        p.endStep();
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        if (p.entering && p.mount != null && !p.mount.IsDestroyed && KindSteps.Scripted(AI_MOUNTSTORY))
        {
            p.setState(AI_MOUNTSTORY);
            return;
        }
        p.resendPeriodic();
        if (p.stateFrame % ReplanPeriod == 1 && Replan(p, t)) return;
        if (KindSteps.Walk(p, t, walkB: true, dropMargin: 2, ledge: dropState) == Walked.Dropped) return;
        Decide(p, t);
    }

    // True when the cow went for a mount or jumped (the step has ended).
    static bool Replan(Player p, GameObj t)
    {
        p.invFrameHurt = 10;
        p.walkSpeed = p.defaultWalkSpeed;
        // The draw is made even with no mount about.
        if (p.dice(100) <= 29 && KindSteps.GoForMount(p, 20)) return true;
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
        float a = p.dice(2f);
        p.attackDelay = p.dice(6) + 8;
        p.invFrameHurt = 20;
        float b = p.dice(2f);
        angle += a - 1;
        float radius = b + 4;
        p.targetPos.X = tp.X + radius * MathF.Sin(angle);
        p.targetPos.Z = tp.Z + radius * MathF.Cos(angle);
        ApproachBlocks.Pursuer(p, t, angle, new PursuerRule(40, PursuerRule.BelowMaxPersue, 4, 3));
        CheckPoint(p, t);
        p.prevPos = pos;
        var tg = t.groundPos;
        if (p.dice(100) <= 29 && MathF.Abs(tg.Y - pos.Y) < 5 && tg.Y > pos.Y + 2 && Vector3.Distance(pos, tp) < 14)
        {
            p.sendAndEnd(AI_JUMP);
            return true;
        }
        return false;
    }

    // Ground within 2, in sight and not in a wall; a failure tries 2 to 6 from the cow, turned from the target's side.
    static void CheckPoint(Player p, GameObj t)
    {
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        for (int i = 0; i < ApproachBlocks.CheckTries; i++)
        {
            var at = p.targetPos;
            if (MathF.Abs(Common.getGroundPos(at + 3 * Up, 7).Y - pos.Y) <= 2 && Common.canSee(at + Up, pos + Up) && !Common.inWall(at + Up)) return;
            float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
            float a = p.dice(2f);
            float b = p.dice(4f);
            angle += a - 1;
            float radius = b + 2;
            p.targetPos.X = pos.X + radius * MathF.Sin(angle);
            p.targetPos.Z = pos.Z + radius * MathF.Cos(angle);
        }
    }

    static void Decide(Player p, GameObj t)
    {
        if (!KindSteps.Decides(p, t, out var lo) || !ApproachBlocks.HoldOffPassed(t)) return;
        float az = MathF.Abs(lo.Z);
        if (az < 2 && lo.X < 4.5f && p.dice(100) < p.aggressionRatio + AttackBonus)
        {
            KindSteps.Strike(p, t);
            return;
        }
        if (az < 1.2f && lo.X < 2) KindSteps.Strike(p, t);
    }
}
