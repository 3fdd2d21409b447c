using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Stand-in for the numbered special moves and the evade until their own script lands: each plays its clip
// from the start and moves; the clip's end, a hit or the evade's time-out ends it.
[RegistersActions]
public static class SpecialMovesStandIn
{
    public const int EvadeSteps = 200;
    [PlaysClip] const string EvadeClip = "evade";

    static void Register()
    {
        ActionTable.RegisterRange(ST_SPECIAL0 + 1, ST_SPECIAL0 + 9, 5, stSpecial);
        ActionTable.Register(ST_EVADE, 6, stEvade);
    }

    static void stSpecial(Player p)
    {
        if (p.entering) p.restartAnim(Player.numberedName("special", p.state - ST_SPECIAL0));
        p.setAnimSpeed(1);
        p.doMove();
    }

    static void stEvade(Player p)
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
