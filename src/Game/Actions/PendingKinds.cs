using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// Stand-in for enemy and boss kinds whose own move sets are not written yet: such a fighter waits in its
/// intro until a player comes near and then fights with the standard enemy approach, so a stage full of them
/// can be played. It never makes anyone a boss: a fighter is the stage's boss only where its own script says
/// so. Each kind leaves this path as soon as its own handlers are registered.
/// </summary>
public static class PendingKinds
{
    const int FirstKind = ENEMYBRUCE;
    const int LastKind = BOSSDRAGON;
    // An entrance without a script of its own waits until a local player is about a screen away.
    const float WakeDistanceX = 22f;

    /// <summary>Runs the stand-in for this step; false when the state has a script of its own or is not a pending kind's.</summary>
    public static bool TryRun(Player p)
    {
        int s = p.state;
        if (ActionTable.Handler(s) != null || !p.isAI) return false;
        int kind = p.defaultState;
        // Some kinds borrow another kind's entrance as their intro state.
        bool entrance = p.teamID == 2 && kind >= FirstKind && kind <= LastKind
            && (s == kind + AIINTRO || (p.introState > 0 && s == p.introState));
        if (!entrance) return PendingState(p, s);
        // Counted in the area it stands in while it waits.
        p.groundPos = p.Transform.Position;
        if (NearestLocalPlayerX(p) <= WakeDistanceX) p.setState(kind);
        return true;
    }

    // Until its own handlers come, a pending kind fights with the standard approach.
    static bool PendingState(Player p, int s)
    {
        int kind = p.defaultState;
        if (p.teamID != 2 || kind < FirstKind || kind > LastKind || s != kind) return false;
        StandardEnemy.Run(p);
        return true;
    }

    static float NearestLocalPlayerX(Player p)
    {
        float best = float.MaxValue;
        foreach (var local in Player.plrLocal)
            if (local != null && !local.IsDestroyed && local.hp > 0)
                best = MathF.Min(best, MathF.Abs(local.Transform.Position.X - p.Transform.Position.X));
        return best;
    }
}
