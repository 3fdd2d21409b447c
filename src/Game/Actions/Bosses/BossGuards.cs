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

    static void Register() => ActionTable.Register(VivianGuard, 5, static p => Guard(p, countBlocks: false));

    /// <summary>
    /// One step of a guard. Entered afresh (not from itself), the counting guard poses and counts the block
    /// (a third within 50 steps gives 100 steps dark and untouchable), the other one rings its block sound.
    /// Then the blocking kinds' guard moves, whose counter here is breaking off to the resting state with 10
    /// steps of protection. Nothing here is sent.
    /// </summary>
    public static void Guard(Player p, bool countBlocks)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.blockPercent = 100;
            if (p.prevState != p.state)
            {
                if (countBlocks) BlockCounters.CountBlock(p, now);
                else if (!string.IsNullOrEmpty(p.blockSound)) p.PlaySound(Player.digitName(p.blockSound, Common.Rnd(3)));
            }
        }
        BlockCounters.GuardMoves(p, static q => q.setState(q.defaultState), 10);
    }
}
