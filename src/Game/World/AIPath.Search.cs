namespace Corvath.World;

// Route search: the nearest visible node, the cached first step between two nodes, and the
// depth-first search behind it. Costs are sums of the nodes' addDist, not distances.
public partial class AIPath
{
    const float NoNode = 9999f;
    const float NoRoute = 999f;
    const float FlatHeight = 2f;
    const float HeightPenalty = 5f;
    const float WalkToNearest = 5f;

    /// <summary>Key of a cached first step: start node, target node and the node the walker came from, by name.</summary>
    public readonly record struct PathKey(string from, string to, string? prev);

    /// <summary>First steps already searched for, by node names; a stored none is searched again on request.</summary>
    // Both start with room for a large stage's routes, so a route first searched in play does not grow them.
    public static readonly Dictionary<PathKey, AIPath?> pathSaved = new(1024);

    // The search's marks, reused for every candidate first step.
    static readonly List<AIPath> marked = new(64);

    static bool live(AIPath? p) => p != null && !p.IsDestroyed;

    /// <summary>Empties the route cache (a destroyed door opens new ways).</summary>
    public static void clearPathSaved() => pathSaved.Clear();

    /// <summary>
    /// The nearest node seen from one unit above pos. Nodes more than 2 above or below that point cost
    /// five times the height difference on top of their distance.
    /// </summary>
    public static AIPath? getClosest(Vector3 pos)
    {
        var q = pos + Vector3.UnitY;
        AIPath? best = null;
        float bestCost = NoNode;
        for (int i = 0; i < list.Count; i++)
        {
            var node = list[i];
            if (!live(node)) continue;
            var np = node.Transform.Position;
            float cost = Vector3.Distance(np, q);
            float dh = MathF.Abs(np.Y - q.Y);
            if (dh > FlatHeight) cost += HeightPenalty * dh;
            // The ray is cast only for a node that would win.
            if (cost < bestCost && Common.canSee(q, np))
            {
                best = node;
                bestCost = cost;
            }
        }
        return best;
    }

    /// <summary>The next node for a walker at start heading to end; prevPath is never the step out of the start node.</summary>
    public static AIPath? findPath(Vector3 start, Vector3 end, AIPath? prevPath)
    {
        var p0 = getClosest(start);
        var p1 = getClosest(end);
        if (ReferenceEquals(p0, p1)) return p0;
        if (p0 == null || p1 == null) return null;
        var next = findPathSaved(p0, p1, prevPath);
        var p0Pos = p0.Transform.Position;
        if (next == null || Vector3.Distance(start, p0Pos) < WalkToNearest) return next;
        if (p0.needsSee && !Common.canSee(start, p0Pos)) return next;
        // Far from its nearest node the walker first goes there.
        return p0;
    }

    /// <summary>The cached first step from p0 toward p1; searched and stored on the first request.</summary>
    public static AIPath? findPathSaved(AIPath p0, AIPath p1, AIPath? prevPath)
    {
        var key = new PathKey(p0.Name, p1.Name, prevPath?.Name);
        bool known = pathSaved.TryGetValue(key, out var saved);
        if (known && live(saved)) return saved;

        float best = NoRoute;
        AIPath? choice = null;
        var links = p0.link;
        for (int i = 0; i < links.Count; i++)
        {
            var c = links[i];
            marked.Clear();
            marked.Add(p0);
            for (int j = 0; j < links.Count; j++) marked.Add(links[j]);
            if (!p0.canSee(c) || ReferenceEquals(c, prevPath)) continue;
            float r = findPath(p0, c, p1, marked, 0f);
            if (r < best)
            {
                best = r;
                choice = c;
            }
        }
        marked.Clear();
        if (!known) pathSaved.Add(key, choice);
        return choice;
    }

    /// <summary>Depth-first cost from current to end; 999 when there is no route. Marks stay for the whole candidate.</summary>
    public static float findPath(AIPath start, AIPath current, AIPath end, List<AIPath> marked, float dist)
    {
        marked.Add(current);
        if (ReferenceEquals(current, end) || (current.link.Contains(end) && current.canSee(end))) return dist;
        float result = NoRoute;
        var links = current.link;
        for (int i = 0; i < links.Count; i++)
        {
            var n = links[i];
            if (marked.Contains(n) || !current.canSee(n)) continue;
            float r = findPath(start, n, end, marked, dist + current.addDist);
            if (r < result) result = r;
        }
        return result;
    }
}
