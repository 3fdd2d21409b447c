namespace Corvath.World;

/// <summary>
/// The search that checkpoints and respawn points share: the nearest marker under the stage root inside the
/// box of the area the stage has reached (the current area, or the area of the stage's progress when a peer
/// is further on).
/// </summary>
public static class StageMarkers
{
    /// <summary>Only markers nearer than this count.</summary>
    public const float MaxDistance = 9999f;

    /// <summary>The box to search: none without a current area.</summary>
    public static bool TrySearchBox(out Bounds box)
    {
        box = default;
        var current = CameraBound.current;
        if (current == null || current.IsDestroyed) return false;
        box = current.bounds;
        if (current.boundID < CameraBound.syncBoundID)
        {
            var ahead = Global.RootRoom()?.Object.Find(CameraBound.AreaName(CameraBound.syncBoundID))?.GetComponent<CameraBound>();
            if (ahead != null && !ahead.IsDestroyed) box = ahead.bounds;
        }
        return true;
    }

    /// <summary>
    /// The marker nearest to <paramref name="pos"/> whose test point (its position plus <paramref name="lift"/>
    /// up) lies in the box: strictly nearer wins, so the first found wins a tie. <paramref name="scratch"/> is
    /// left holding every marker under the stage root, in hierarchy order.
    /// </summary>
    public static T? Closest<T>(Vector3 pos, float lift, List<T> scratch) where T : Component
    {
        scratch.Clear();
        if (!TrySearchBox(out var box)) return null;
        var root = Global.RootRoom();
        if (root == null) return null;
        root.Object.GetComponentsInChildren(scratch);
        T? best = null;
        float bestDist = MaxDistance;
        for (int i = 0; i < scratch.Count; i++)
        {
            var m = scratch[i];
            var p = m.Transform.Position;
            if (!box.Contains(p + new Vector3(0, lift, 0))) continue;
            float d = Vector3.Distance(p, pos);
            if (d < bestDist)
            {
                bestDist = d;
                best = m;
            }
        }
        return best;
    }
}
