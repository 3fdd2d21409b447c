namespace Corvath.World;

/// <summary>A marker of the stage where fighters reappear after falling out, getting stuck or being left behind.</summary>
public class RespawnPoint : Component
{
    static readonly List<RespawnPoint> scratch = new();

    internal static void ResetStatics() => scratch.Clear();

    /// <summary>The respawn point nearest to <paramref name="pos"/> whose point 1 above lies inside the area reached; none without a current area.</summary>
    public static RespawnPoint? GetClosest(Vector3 pos)
    {
        var best = StageMarkers.Closest(pos, 1f, scratch);
        scratch.Clear();
        return best;
    }

    /// <summary>The respawn point after the closest one in the stage's order; the closest itself when it is the last (or none was found).</summary>
    public static RespawnPoint? GetNext(Vector3 pos)
    {
        var closest = StageMarkers.Closest(pos, 1f, scratch);
        var next = closest;
        if (closest != null)
        {
            int i = scratch.IndexOf(closest);
            if (i >= 0 && i + 1 < scratch.Count) next = scratch[i + 1];
        }
        scratch.Clear();
        return next;
    }
}
