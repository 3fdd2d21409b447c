namespace Corvath.Actions;

/// <summary>
/// Stand-in for enemy and boss kinds whose own move sets are not written yet: such a fighter skips its
/// intro and fights with the standard enemy approach, and a boss still registers as the stage's boss,
/// so a stage full of them can be played to its end. Each kind leaves this path as soon as its own
/// handlers are registered.
/// </summary>
public static class PendingKinds
{
    const int FirstKind = GameObj.ENEMYBRUCE;
    const int LastKind = GameObj.BOSSDRAGON;
    // Until the dormant-enemy rules exist, an entrance waits until a local player is about a screen away.
    const float WakeDistanceX = 22f;

    /// <summary>Runs the stand-in for this step; false when the state has a script of its own or is not a pending kind's.</summary>
    public static bool TryRun(Player p)
    {
        int s = p.state;
        if (ActionTable.Handler(s) != null || !p.isAI || p.teamID != 2) return false;
        int kind = p.defaultState;
        if (kind < FirstKind || kind > LastKind) return false;
        // Some kinds borrow another kind's entrance as their intro state.
        bool entrance = s == kind + GameObj.AIINTRO || (p.introState > 0 && s == p.introState);
        if (s != kind && !entrance) return false;
        if (p.Name.StartsWith("boss", StringComparison.Ordinal) && !p.isBoss) p.setBoss("");
        if (entrance)
        {
            // Counted in the area it stands in while it waits.
            p.groundPos = p.Transform.Position;
            if (NearestLocalPlayerX(p) <= WakeDistanceX) p.setState(kind);
            return true;
        }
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
