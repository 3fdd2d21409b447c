using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// Kinds that re-plan every 50 steps and test the ground three times on the way to their point: longbottom
/// circles wide and leaps in, ebi circles closer at double speed, black keeps to its side of the target and
/// on stage 6 throws its skill at a target far to its right.
/// </summary>
[RegistersActions]
public static class CirclerStates
{
    public const int ReplanPeriod = 50;
    /// <summary>The stage on which black uses its skill.</summary>
    public const int BlackSkillStage = 6;

    static void Register()
    {
        ActionTable.Register(ENEMYLONGBOTTOM, 5, stCircler);
        ActionTable.Register(ENEMYBLACK, 5, stCircler);
        ActionTable.Register(ENEMYEBI, 5, stCircler);
    }

    internal static void stCircler(Player p)
    {
        if (p.lostTarget()) return;
        p.resendPeriodic();
        int kind = p.state;
        if (p.stateFrame % ReplanPeriod == 1) Replan(p, kind);
        var t = p.targetObj!;
        p.targetPos.Y = p.Transform.Position.Y;
        if (KindSteps.Walk(p, t, walkB: kind != ENEMYLONGBOTTOM, keepsToLedges: kind == ENEMYBLACK) == Walked.Dropped) return;
        Decide(p, t, kind);
    }

    static void Replan(Player p, int kind)
    {
        var t = p.targetObj!;
        if (p.rb != null && !p.rb.IsDestroyed) p.rb.IsKinematic = false;
        p.attackDelay = p.dice(10) + 5;
        p.invFrameHurt = 10;
        if (kind == ENEMYEBI) p.walkSpeed = 2 * p.defaultWalkSpeed;
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        if (kind == ENEMYBLACK) SidePoint(p, t);
        else
        {
            float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
            float a = p.dice(2f);
            float b = p.dice(3f);
            float c = angle + a - 1;
            float r = b + (kind == ENEMYLONGBOTTOM ? 7 : 5);
            p.targetPos = new Vector3(tp.X + r * MathF.Sin(c), pos.Y, tp.Z + r * MathF.Cos(c));
            // A pursuer closes in at three times its pace; nothing here slows it again.
            var rule = new PursuerRule(40, kind == ENEMYLONGBOTTOM ? 0 : 1, 4, 3);
            if (ApproachBlocks.Pursuer(p, t, c, rule)) p.walkSpeed = 3 * p.defaultWalkSpeed;
        }
        ApproachBlocks.ProbeCheck(p, 2, 5, 2, 2, Roll.Whole(4, 2));
        if (kind != ENEMYEBI) p.prevPos = pos;
    }

    // Black stays on its side of the target: 3 to 6 left of it from the left, 4 to 9 right of it otherwise.
    static void SidePoint(Player p, GameObj t)
    {
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        // Two draws the others make for their ring, kept so the cursor moves alike.
        p.dice(4f);
        p.dice(2.5f);
        if ((t.state != ST_FALL && t.persueCount <= 1 && p.dice(100) < 30) || Vector3.Distance(pos, tp) < 3) t.persueCount += 1;
        p.targetPos.Y = pos.Y;
        p.targetPos.X = tp.X + 4 + p.dice(5f);
        if (p.groundPos.X < t.groundPos.X) p.targetPos.X = tp.X - 3 - p.dice(3f);
        p.targetPos.Z = tp.Z - 4 + p.dice(8f);
    }

    static void Decide(Player p, GameObj t, int kind)
    {
        if (!KindSteps.MayDecide(p, t)) return;
        bool open = ApproachBlocks.HoldOffPassed(t);
        var lo = p.localOffset(t.Transform.Position);
        if (kind == ENEMYBLACK && Global.GetStageID() == BlackSkillStage && open
            && t.Transform.Position.X > p.Transform.Position.X + 5 && ApproachBlocks.AggChance(p, 20))
        {
            float s = p.scale;
            p.Transform.LocalScale = new Vector3(s, 1.1f * s, s);
            p.sendAndEnd(ST_SKILLX);
            return;
        }
        if (!(MathF.Abs(lo.Y) < 3) || !open) return;
        float az = MathF.Abs(lo.Z);
        if (lo.Y > 2 && az < 2.5f && lo.X < 4.2f && ApproachBlocks.AggChance(p, 50))
        {
            KindSteps.Strike(p, t, now: true);
            return;
        }
        switch (kind)
        {
            case ENEMYLONGBOTTOM when az < 2 && lo.X > 6 && lo.X < 10 && ApproachBlocks.AggChance(p, 25):
                ApproachBlocks.HoldOff(t);
                ApproachBlocks.Jump(p, AI_JUMP, 0.1f, 0.25f, 0);
                return;
            case ENEMYBLACK when az < 2 && lo.X < 4.6f && ApproachBlocks.AggChance(p, 30):
            case ENEMYEBI when az < 2 && lo.X < 5 && ApproachBlocks.AggChance(p, 40):
                KindSteps.Strike(p, t);
                return;
        }
        if (az < 1.2f && lo.X < 1.5f) KindSteps.Strike(p, t, now: true);
    }
}
