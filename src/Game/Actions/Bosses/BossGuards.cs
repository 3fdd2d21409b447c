using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// The guards the armoured bosses block with: the headless knight's own, which counts the blocks, and the
/// fencer's guard that Obsidian and Magnemmar's second form take as theirs. Both step back from a close
/// attacker or toward a far one and break off inside a long chain of hits instead of countering.
/// </summary>
[RegistersActions]
public static class BossGuards
{
    public const int VivianGuard = ENEMYVIVIAN + 3;
    public const int GuardSteps = 50;
    /// <summary>A chain of hits opens the break-off window this many steps after it began, and closes it at the second number.</summary>
    public const int WindowOpens = 40, WindowCloses = 100;

    [PlaysClip(Kind = BOSSHEADLESS)] const string BlockClip = "block";

    static void Register() => ActionTable.Register(VivianGuard, 5, static p => Guard(p, countBlocks: false));

    /// <summary>
    /// One step of a guard. Entered afresh (not from itself), the counting guard poses and counts the block
    /// (a third within 50 steps gives 100 steps dark and untouchable), the other one rings its block sound.
    /// At step 4 the step back or in; inside the window the guard breaks off to the resting state (the step
    /// ends); from step 51 it is over. Nothing here is sent.
    /// </summary>
    public static void Guard(Player p, bool countBlocks)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.blockPercent = 100;
            if (p.prevState != p.state)
            {
                if (countBlocks) countBlock(p, now);
                else if (!string.IsNullOrEmpty(p.blockSound)) p.PlaySound(Player.digitName(p.blockSound, Common.Rnd(3)));
            }
        }
        if (p.atFrame(4))
        {
            p.velDamp.X = 0.8f;
            var a = p.objAttacker;
            if (Player.present(a))
            {
                float dx = MathF.Abs(a!.Transform.Position.X - p.Transform.Position.X);
                if (dx < 1.5f) p.setVelX(-0.18f);
                else if (dx > 2) p.setVelX(0.18f);
            }
            p.setAnimSpeed(1);
            if (p.stunCounterFrame + WindowOpens < now && now < p.stunCounterFrame + WindowCloses)
            {
                p.setState(p.defaultState);
                p.invFrame = now + 10;
                p.endStep();
                return;
            }
        }
        p.doMove();
        if (p.stateFrame > GuardSteps) p.setState(p.defaultState);
    }

    static void countBlock(Player p, int now)
    {
        p.playAnim(BlockClip);
        if (now > p.blockResetFrame) p.blockCount = 0;
        p.blockCount += 1;
        p.blockResetFrame = now + GuardSteps;
        if (p.blockCount >= 3)
        {
            p.blackFrame = 100;
            p.invFrame = now + 100;
        }
    }
}
