using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The guard states of the story Zambar and the Huntress, and the Huntress's counter move (Pierre guards the
// same way with a counter of his own). Every peer takes the counters with the fighter's own cursor; none of
// these changes is sent.
[RegistersActions]
public static class BlockCounters
{
    public const int ZambarGuard = ENEMYZAMBARSTORY + 3;
    public const int HuntressGuard = ENEMYHUNTRESS + 3;
    public const int HuntressCounter = ENEMYHUNTRESS + 4;
    /// <summary>A chain of hits opens the counter window this many steps after it began, and closes it at the second number.</summary>
    public const int CounterWindowOpens = 40, CounterWindowCloses = 100;
    public const int GuardSteps = 50;

    [PlaysClip(Kind = ENEMYZAMBARSTORY), PlaysClip(Kind = ENEMYHUNTRESS), PlaysClip(Kind = ENEMYPIERRE), PlaysClip(Kind = BOSSHEADLESS)] const string BlockClip = "block";
    [PlaysClip(Kind = ENEMYHUNTRESS)] const string CounterClip = "special2";

    static void Register()
    {
        ActionTable.Register(ZambarGuard, 5, static p => Guard(p, ZambarCounter, 10));
        ActionTable.Register(HuntressGuard, 5, static p => Guard(p, static q => q.setState(HuntressCounter), 30));
        ActionTable.Register(HuntressCounter, 5, stHuntressCounter);
    }

    static void ZambarCounter(Player p)
    {
        if (p.dice(100) <= 29) p.setState(ST_SPECIAL0 + 1);
        else if (p.dice(100) <= 49) p.setState(ST_ATTACK);
        else p.setState(ST_SPECIAL0 + 2);
    }

    /// <summary>
    /// A blocking kind's guard: the block count (a third block within 50 steps gives 100 steps dark and
    /// untouchable; a guard entered from itself counts nothing), at step 4 a step back from a close attacker or
    /// toward a far one and, inside the counter window of a chain of hits, the kind's <paramref name="counter"/>
    /// with <paramref name="counterInv"/> steps of protection (the step ends); back to the resting state from step 51.
    /// </summary>
    public static void Guard(Player p, Action<Player> counter, int counterInv)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.blockPercent = 100;
            if (p.prevState != p.state)
            {
                p.phaseID += 1;
                CountBlock(p, now);
            }
        }
        GuardMoves(p, counter, counterInv);
    }

    /// <summary>The block pose and count of a guard entered afresh: a third block within 50 steps gives 100 steps dark and untouchable.</summary>
    public static void CountBlock(Player p, int now)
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

    /// <summary>
    /// The moves of a guard, whatever it counts on entry: at step 4 a step back from a close attacker or toward a
    /// far one and, inside the counter window of a chain of hits, <paramref name="counter"/> with
    /// <paramref name="counterInv"/> steps of protection (the step ends); back to the resting state from step 51.
    /// </summary>
    public static void GuardMoves(Player p, Action<Player> counter, int counterInv)
    {
        int now = Common.frameCount;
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
            if (p.stunCounterFrame + CounterWindowOpens < now && now < p.stunCounterFrame + CounterWindowCloses)
            {
                counter(p);
                p.invFrame = now + counterInv;
                p.endStep();
                return;
            }
        }
        p.doMove();
        if (p.stateFrame > GuardSteps) p.setState(p.defaultState);
    }

    // The counter blow: the pose from step 6, the attack at step 16.
    internal static void stHuntressCounter(Player p)
    {
        if (p.atFrame(6)) p.playAnim(CounterClip);
        if (p.atFrame(16))
        {
            p.setState(ST_ATTACK);
            p.attackDelay = 0;
            p.invFrame = Common.frameCount + 20;
        }
    }
}
