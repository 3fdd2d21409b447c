using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The numbered special moves any fighter may have and the evade: each plays its own clip from the start
// (a special entered again from itself starts over) and moves; the clip's events, a hit or the time-out end them.
[RegistersActions]
public static class SpecialMoves
{
    public const int EvadeSteps = 200;
    const string SpecialClipStem = "special";
    [PlaysClip] const string EvadeClip = "evade";

    static void Register()
    {
        ActionTable.RegisterRange(ST_SPECIAL0 + 1, ST_SPECIAL0 + 9, 5, stSpecial);
        ActionTable.Register(ST_EVADE, 6, stEvade);
    }

    /// <summary>The clip of special move n (1 to 9): "special1" to "special9", each name built once.</summary>
    public static string SpecialClip(int n) => Player.numberedName(SpecialClipStem, n);

    // The kinds that enter a special move declare its clip themselves; the state says only which one.
    internal static void stSpecial(Player p)
    {
        if (p.entering) p.restartAnim(SpecialClip(p.state - ST_SPECIAL0));
        p.setAnimSpeed(1);
        p.doMove();
    }

    internal static void stEvade(Player p)
    {
        if (p.entering)
        {
            p.restartAnim(EvadeClip);
            p.stateEndFrame = EvadeSteps;
        }
        p.setAnimSpeed(1);
        p.doMove();
        p.endStep();
    }
}
