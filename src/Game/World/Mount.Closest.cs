namespace Corvath.World;

// The search for a free mount within reach, over the stage's mounts in set-up order.
public partial class Mount
{
    public static Mount? getClosest(Vector3 pos) => getClosest(pos, 9999f);

    /// <summary>The nearest active mount nearer than <paramref name="minDist"/> that nobody rides; on equal distances the earlier one.</summary>
    public static Mount? getClosest(Vector3 pos, float minDist)
    {
        Mount? best = null;
        float bestDist = minDist;
        var list = mountList;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (m == null || m.IsDestroyed || !m.Object.ActiveInHierarchy) continue;
            if (m.objGrabber != null && !m.objGrabber.IsDestroyed) continue;
            float d = Vector3.Distance(m.Transform.Position, pos);
            if (d < bestDist)
            {
                bestDist = d;
                best = m;
            }
        }
        return best;
    }
}
