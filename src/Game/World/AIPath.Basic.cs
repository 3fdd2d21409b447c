namespace Corvath.World;

public partial class AIPath
{
    static readonly List<AIPath> scratch = new();

    /// <summary>The waypoint nearest to one unit above pos among all live waypoints (nearer than 9999), or none.</summary>
    public static AIPath? getClosestBasic(Vector3 pos)
    {
        scratch.Clear();
        Scene.Current.FindAll(scratch);
        var at = pos + Vector3.UnitY;
        AIPath? best = null;
        float bestDist = 9999f;
        for (int i = 0; i < scratch.Count; i++)
        {
            float d = Vector3.Distance(scratch[i].Transform.Position, at);
            if (d < bestDist) { bestDist = d; best = scratch[i]; }
        }
        scratch.Clear();
        return best;
    }
}
