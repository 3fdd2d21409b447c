namespace Corvath.World;

/// <summary>
/// The siege portrait bar. For now only its roster: the portraits it would show, by object id,
/// bosses and players apart. Nothing is drawn yet.
/// </summary>
public sealed partial class FortBosses : Singleton<FortBosses>
{
    /// <summary>Object ids of the boss portraits, in the order they were added.</summary>
    public readonly List<string> bosses = new();
    /// <summary>Object ids of the player portraits, in the order they were added.</summary>
    public readonly List<string> players = new();

    bool shows(string id) => bosses.Contains(id) || players.Contains(id);

    /// <summary>Adds a boss portrait named by the actor's id, once.</summary>
    public static void AddBoss(GameObj obj)
    {
        var bar = instance;
        if (bar == null || obj == null) return;
        if (bar.shows(obj.objectID))
        {
            Log.Dev(obj.Name + " AddBoss " + obj.objectID + " ignored");
            return;
        }
        bar.bosses.Add(obj.objectID);
        Log.Dev(obj.Name + " AddBoss " + obj.objectID);
    }

    /// <summary>Adds a player portrait named by the fighter's id, once.</summary>
    public static void AddPlayer(GameObj obj)
    {
        var bar = instance;
        if (bar == null || obj == null || bar.shows(obj.objectID)) return;
        bar.players.Add(obj.objectID);
    }
}
