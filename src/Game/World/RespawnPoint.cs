namespace Corvath.World;

/// <summary>A point of the stage where a fighter that fell off the world comes back. For now only the search.</summary>
public class RespawnPoint : Component
{
    static readonly List<RespawnPoint> scratch = new();

    internal static void ResetStatics() => scratch.Clear();

    /// <summary>The respawn point nearest to <paramref name="pos"/> whose point 1 above lies inside the current camera area; none without an area.</summary>
    public static RespawnPoint? GetClosest(Vector3 pos)
    {
        var area = CameraBound.current;
        if (area == null || area.IsDestroyed) return null;
        var box = area.bounds;
        var scene = area.Object.Scene;
        RespawnPoint? best = null;
        float bestDist = float.MaxValue;
        scratch.Clear();
        scene.FindAll(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var r = scratch[i];
            if (!r.Object.ActiveInHierarchy) continue;
            var p = r.Transform.Position;
            if (!box.Contains(p + Vector3.UnitY)) continue;
            float d = Vector3.Distance(p, pos);
            if (d < bestDist)
            {
                bestDist = d;
                best = r;
            }
        }
        scratch.Clear();
        return best;
    }
}
