using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>The healer keeps its distance: it wanders to points around itself inside the area, faces its target and now and then casts its skill.</summary>
[RegistersActions]
public static class HealerStates
{
    public const int ReplanPeriod = 30;
    /// <summary>A first point keeps this far inside the area's edges.</summary>
    public const float AreaMargin = 2f;
    /// <summary>The skill comes when Rnd(100) is at most this.</summary>
    public const int SkillRoll = 9;

    static void Register() => ActionTable.Register(ENEMYHEALER, 4, stHealer);

    internal static void stHealer(Player p)
    {
        if (p.lostTarget()) return;
        p.resendPeriodic();
        var t = p.targetObj!;
        if (p.stateFrame % ReplanPeriod == 1) Replan(p);
        if (ApproachBlocks.SteppingWalk(p, t) == Walked.Dropped) return;
        if (!KindSteps.Decides(p, t, out _)) return;
        if (p.dice(100) <= SkillRoll) p.sendAndEnd(ST_SKILLX);
    }

    static void Replan(Player p)
    {
        p.defaultState = p.state;
        var pos = p.Transform.Position;
        p.angle = p.dice(6.3f);
        var point = pos + new Vector3(8 * MathF.Sin(p.angle), 0, 8 * MathF.Cos(p.angle));
        var box = KindSteps.AreaBox();
        point.X = MathF.Min(MathF.Max(point.X, box.Min.X + AreaMargin), box.Max.X - AreaMargin);
        point.Z = MathF.Min(MathF.Max(point.Z, box.Min.Z + AreaMargin), box.Max.Z - AreaMargin);
        p.targetPos = point;
        // The retries are not pulled inside the area.
        ApproachBlocks.GroundCheck(p, 3, Roll.Staged(5), keepAngle: true);
        p.prevPos = pos;
    }
}
