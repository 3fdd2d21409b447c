namespace Corvath.World;

/// <summary>
/// A waypoint of the AI navigation graph. The statics hold the current stage's graph and a cache of
/// first steps; fighters ask for one node at a time (see <see cref="findPath(Vector3, Vector3, AIPath?)"/>).
/// </summary>
public partial class AIPath : Component, IStart, IDestroyHandler
{
    public const float DefaultRandomRange = 3f;
    public const float DefaultAddDist = 1f;

    /// <summary>Neighbours; links always go both ways.</summary>
    public List<AIPath> link = new();
    /// <summary>Walkers aim at a random point within plus or minus this of the node in x and z.</summary>
    public float randomRange;
    /// <summary>Cost of stepping out of this node in the route search.</summary>
    public float addDist;
    /// <summary>The neighbours the stage designer drew.</summary>
    public AIPath?[] manualLinks = Array.Empty<AIPath?>();
    /// <summary>Names of designer-drawn neighbours among the stage's nodes, resolved when the stage starts.</summary>
    public string[] manualLinkNames = Array.Empty<string>();
    /// <summary>Stepping onto this node needs a clear line of sight to it.</summary>
    public bool needsSee;

    /// <summary>Every node of the current stage, in creation order.</summary>
    public static List<AIPath> list;
    /// <summary>The first node created: the stage has a graph while it lives.</summary>
    public static AIPath? instance;

    bool created;
    bool linked;

    /// <summary>Whether the current stage has a waypoint graph.</summary>
    public static bool hasGraph => instance != null && !instance.IsDestroyed;

    /// <summary>Registers the node: first node becomes the instance, zero values take their defaults, sprites are hidden. Runs once.</summary>
    public void create()
    {
        if (created) return;
        created = true;
        if (!hasGraph) instance = this;
        if (randomRange == 0) randomRange = DefaultRandomRange;
        if (addDist == 0) addDist = DefaultAddDist;
        list.Add(this);
        // Waypoint markers are for the stage designer only.
        var sprites = Object.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        for (int i = 0; i < sprites.Count; i++) sprites[i].Enabled = false;
    }

    public void Start()
    {
        create();
        if (linked) return;
        linked = true;
        resolveLinkNames();
        connectLinks();
    }

    /// <summary>Links every designer-drawn neighbour that exists, both ways.</summary>
    public void connectLinks()
    {
        for (int i = 0; i < manualLinks.Length; i++)
        {
            var p = manualLinks[i];
            if (p == null || p.IsDestroyed || ReferenceEquals(p, this) || link.Contains(p)) continue;
            addLink(p);
        }
    }

    /// <summary>Links p to this node and this node to p.</summary>
    public void addLink(AIPath p)
    {
        if (p == null || link.Contains(p)) return;
        link.Add(p);
        if (!p.link.Contains(this)) p.link.Add(this);
    }

    /// <summary>True when p does not need sight, else whether nothing solid lies between this node and p.</summary>
    public bool canSee(AIPath p) => !p.needsSee || Common.canSee(Transform.Position, p.Transform.Position);

    /// <summary>Nothing in the game asks it; kept for the graph's interface.</summary>
    public static bool getPlayerAlive() => false;

    // Names are looked up among the nodes under the same stage root; an unknown name is dropped with one line.
    void resolveLinkNames()
    {
        if (manualLinkNames.Length == 0) return;
        var stage = StageOf(Object);
        var nodes = stage.GetComponentsInChildren<AIPath>(includeInactive: true);
        var resolved = new AIPath?[manualLinks.Length + manualLinkNames.Length];
        Array.Copy(manualLinks, resolved, manualLinks.Length);
        for (int i = 0; i < manualLinkNames.Length; i++)
        {
            string name = manualLinkNames[i];
            AIPath? found = null;
            for (int j = 0; j < nodes.Count && found == null; j++)
                if (string.Equals(nodes[j].Name, name, StringComparison.Ordinal) && ReferenceEquals(StageOf(nodes[j].Object), stage)) found = nodes[j];
            if (found == null) Log.Dev("waypoint " + Name + ": no waypoint " + name + " to link to");
            resolved[manualLinks.Length + i] = found;
        }
        manualLinks = resolved;
    }

    /// <summary>
    /// The stage root an object belongs to. A scene builds the next stage under the one it leaves, until the
    /// hand-over, and both have waypoints of the same names: a node links among its own stage's.
    /// </summary>
    static SceneObject StageOf(SceneObject o)
    {
        for (var up = o.Parent; up != null; up = up.Parent)
            if (IsStageName(up.Name)) return up;
        return o.Root;
    }

    static bool IsStageName(string name)
    {
        int n = Global.StagePrefix.Length;
        if (name.Length <= n || !name.StartsWith(Global.StagePrefix, StringComparison.Ordinal)) return false;
        for (int i = n; i < name.Length; i++)
            if (!char.IsAsciiDigit(name[i])) return false;
        return true;
    }

    public void OnDestroy()
    {
        list.Remove(this);
        if (!ReferenceEquals(instance, this)) return;
        // The graph's first node leaving means the stage goes: its routes go with it, and a stage built
        // meanwhile keeps its graph through its own first node.
        pathSaved.Clear();
        instance = null;
        for (int i = 0; i < list.Count && instance == null; i++)
            if (live(list[i])) instance = list[i];
    }

    /// <summary>The stage reset's part: no nodes, no cached routes.</summary>
    public static void resetStage()
    {
        list.Clear();
        pathSaved.Clear();
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static AIPath() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        list = new();
        instance = null;
        pathSaved.Clear();
        marked.Clear();
    }
}
