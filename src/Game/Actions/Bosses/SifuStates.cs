using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

/// <summary>
/// Sifu, the old master: he keeps to a point a few steps in front of or beside his target, aims again only
/// every few steps and glides in between, punishes a foe getting up, and jumps in. Stage 23's boss.
/// His handler always ends the step.
/// </summary>
[RegistersActions]
public static class SifuStates
{
    public const string Title = "BOSS_SIFU";
    public const int BossStage = 23;
    public const int ReplanPeriod = 30;

    static void Register() => ActionTable.Register(BOSSSIFU, 6, stSifu);

    internal static void stSifu(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.every(ReplanPeriod, 1)) replan(p, t);
        if (SteppingWalk(p, t) == Walked.Dropped) return;
        decide(p, t);
        p.endStep();
    }

    static void replan(Player p, GameObj t)
    {
        if (Global.stageID == BossStage) p.setBoss(TextDB.Translate(Title));
        p.stunPercent = 100;
        p.wakeupStunFrame = roundToInt(Global.ExtraPlayerCount() * 30) + 50;
        p.wakeInv = 50;
        p.blockPercent = 30;
        p.sortGroupOrder(0);
        p.attackDelay = 0;
        p.moveBoxLayer(14);
        p.invFrameHurt = 90;
        BossApproach.CloseStalk(p, t);
    }

    static void decide(Player p, GameObj t)
    {
        if (!p.replans || !p.ownedHere || !BossApproach.Open(t)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3) || t.state == t.fallState) return;
        int now = Common.frameCount;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        if (az < 2.5f && lx < 5 && now == p.wakeFrame && AggChance(p, 50)) { Jump(p, AI_JUMP, 0.1f, 0.2f, 0); return; }
        if (az < 2 && lx < 4 && now < p.wakeFrame + 10) { p.sendAndEnd(ST_ATTACK); return; }
        if (lx < 2 && az < 1.5f && AggChance(p, 30)) { p.sendAndEnd(ST_ATTACK); return; }
        if (az < 4 && lx < 4.5f && HoldOffPassed(t) && p.dice(100) <= 9) { Jump(p, AI_JUMP, 0.22f, 0.22f, 0); return; }
        if (lx > 4 && lx < 11 && az < 2 && p.dice(100) <= 39) p.sendAndEnd(ST_SKILLX);
    }
}
