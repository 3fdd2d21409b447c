namespace Corvath.World;

// The search for a free mount within reach; mounts are few, so the scene is walked when a player asks.
public partial class Mount
{
    static readonly List<Mount> closestScratch = new();

    static void ResetClosest() => closestScratch.Clear();

    /// <summary>The nearest active mount nearer than <paramref name="minDist"/> that nobody rides.</summary>
    public static Mount? getClosest(Vector3 pos, float minDist)
    {
        Mount? best = null;
        float bestDist = minDist;
        closestScratch.Clear();
        Scene.Current.FindAll(closestScratch);
        for (int i = 0; i < closestScratch.Count; i++)
        {
            var m = closestScratch[i];
            if (!m.Object.ActiveInHierarchy || !m.Enabled) continue;
            if (m.objGrabber != null && !m.objGrabber.IsDestroyed) continue;
            float d = Vector3.Distance(m.Transform.Position, pos);
            if (d < bestDist)
            {
                bestDist = d;
                best = m;
            }
        }
        closestScratch.Clear();
        return best;
    }
}
