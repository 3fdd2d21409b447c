namespace Corvath.Actors;

/// <summary>
/// Orders all sprites of an actor as one against other actors; a higher order draws in front. The order is
/// added to each sprite's own order below the group (a group nested under it keeps its own).
/// </summary>
public sealed class SortingGroup : Component
{
    int order;
    List<SpriteRenderer>? renderers;
    List<int>? baseOrders;

    public int sortingOrder
    {
        get => order;
        set
        {
            if (value == order) return;
            if (renderers == null) gather();
            order = value;
            apply();
        }
    }

    void apply()
    {
        for (int i = 0; i < renderers!.Count; i++)
            if (!renderers[i].IsDestroyed) renderers[i].SortingOrder = baseOrders![i] + order;
    }

    // The sprites are taken once, with the orders they were made with.
    void gather()
    {
        renderers = new List<SpriteRenderer>();
        baseOrders = new List<int>();
        collect(Object, isRoot: true);
    }

    void collect(SceneObject o, bool isRoot)
    {
        if (!isRoot && o.GetComponent<SortingGroup>() != null) return;
        foreach (var c in o.Components)
            if (c is SpriteRenderer sr)
            {
                renderers!.Add(sr);
                baseOrders!.Add(sr.SortingOrder - order);
            }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) collect(children[i], false);
    }
}
