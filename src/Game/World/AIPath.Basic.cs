namespace Corvath.World;

public partial class AIPath
{
    /// <summary>The node nearest to one unit above pos by plain distance (nearer than 9999), with no sight or height test; the first wins ties.</summary>
    public static AIPath? getClosestBasic(Vector3 pos)
    {
        var at = pos + Vector3.UnitY;
        AIPath? best = null;
        float bestDist = NoNode;
        for (int i = 0; i < list.Count; i++)
        {
            var node = list[i];
            if (!live(node)) continue;
            float d = Vector3.Distance(node.Transform.Position, at);
            if (d < bestDist)
            {
                bestDist = d;
                best = node;
            }
        }
        return best;
    }
}
