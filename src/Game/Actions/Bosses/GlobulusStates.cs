using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

/// <summary>
/// Globulus, a mid-boss of jelly that sheds a part of itself at every blow that hurts it, and those parts: each
/// is thrown out of the body, lands, gets up and presses its target. Both fight with their plain attack only.
/// The part that falls out is drawn on Globulus's own cursor, so every peer sheds the same one.
/// </summary>
[RegistersActions]
public static class GlobulusStates
{
    public const int Death = BOSSGLOBULUS + 2;
    public const int Hurt = BOSSGLOBULUS + 3;
    public const int Thrown = BOSSGLOBULUSPART + 1;
    public const string Title = "MIDBOSS_GLOBULUS";
    /// <summary>The first three entries of its spawn list are its parts.</summary>
    public const int PartTemplates = 3;
    public const int ReplanPeriod = 20, PartReplanPeriod = 100;
    public const float StalkAnimSpeed = 1.8f;

    static void Register()
    {
        ActionTable.Register(Hurt, 4, stHurt);
        ActionTable.Register(BOSSGLOBULUSPART, 4, stPart);
        ActionTable.Register(Thrown, 4, stThrown);
        ActionTable.Register(Death, 4, stDeath);
        ActionTable.Register(BOSSGLOBULUS, 4, stGlobulus);
    }

    // A blow that hurts: one part falls out, then the ordinary hurt state takes over in this same step.
    internal static void stHurt(Player p)
    {
        p.doSpawn(p.dice(PartTemplates));
        p.setState(ST_HURT);
    }

    internal static void stDeath(Player p)
    {
        if (Global.isMulti) RoomMenu.IsTransition(false);
        p.setState(ST_DIE);
    }

    // Flung out of the body a little to either side, it falls.
    internal static void stThrown(Player p)
    {
        p.hurtVel = new Vector3(p.dice(0.4f) - 0.2f, 0.2f, p.hurtVel.Z);
        p.setState(ST_FALL);
    }

    internal static void stGlobulus(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.every(ReplanPeriod, 1)) replan(p, t);
        if (StalkingWalk(p, t, StalkAnimSpeed) == Walked.Dropped) return;
        if (!p.replans || !p.ownedHere || !BossApproach.Open(t)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        if (az < 3 && lx < 4 && Common.frameCount < p.wakeFrame + 10 && Chance(p, agg * 30)) { p.sendAndEnd(ST_ATTACK); return; }
        if (t.state == ST_CARRY && az < 2 && MathF.Abs(lx - 7) < 3 && Chance(p, agg * 30)) { p.sendAndEnd(ST_ATTACK); return; }
        if (az < 2 && lx < 8 && HoldOffPassed(t) && Chance(p, agg * 16)) StartWithHoldOff(p, t, ST_ATTACK);
    }

    static void replan(Player p, GameObj t)
    {
        if (Global.stageID == 10 && !midBossList.Contains(p))
        {
            // Nobody joins while it fights.
            if (Global.isMulti) RoomMenu.IsTransition(true);
            p.setMidBoss(TextDB.Translate(Title));
        }
        p.stunPercent = 100;
        p.attackDelay = p.dice(10);
        p.invFrameHurt = 10;
        if (Global.diffID >= 2) p.wakeInv = BossApproach.PartyWakeInv(40, 60);
        var tp = t.Transform.Position;
        var pos = p.Transform.Position;
        p.targetPos = new Vector3(tp.X - 4 * BossApproach.Facing(p), pos.Y, tp.Z - 6 + p.dice(12f));
        Flank(p, t, 4, chance: 30);
        StalkPursuer(p, t, 1, 5, 10, 2);
        GroundCheck(p, 3, Roll.Staged(5), keepAngle: true);
        p.prevPos = pos;
    }

    internal static void stPart(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.every(PartReplanPeriod, 1)) partReplan(p, t);
        if (StalkingWalk(p, t, walkB: false) == Walked.Dropped) return;
        if (!p.replans || !p.ownedHere || !BossApproach.Open(t)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        bool free = HoldOffPassed(t);
        if (az < 2 && lx < 4.2f && free && Chance(p, 20)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 1.2f && lx < 1.5f && free)
        {
            p.attackDelay = 0;
            StartWithHoldOff(p, t, ST_ATTACK);
        }
    }

    // A point on a ring round the target, close for the one part that presses it.
    static void partReplan(Player p, GameObj t)
    {
        p.attackDelay = p.dice(10) + 8;
        p.invFrameHurt = 10;
        var pos = p.Transform.Position;
        PressRing(p, t);
        GroundCheck(p, 2, Roll.Staged(5), keepAngle: true);
        p.prevPos = pos;
    }
}
