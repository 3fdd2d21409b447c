namespace Corvath.Items;

// The search for a free prop within reach, over the stage's list in creation order.
public partial class wepCarry
{
    public static wepCarry? getClosest(Vector3 pos) => getClosest(pos, 9999f);

    /// <summary>
    /// The nearest prop strictly nearer than <paramref name="minDist"/> that nobody holds, never a spike trap;
    /// on equal distances the earlier prop wins.
    /// </summary>
    public static wepCarry? getClosest(Vector3 pos, float minDist)
    {
        wepCarry? best = null;
        float bestDist = minDist;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (w == null || w.IsDestroyed || !w.Object.ActiveInHierarchy || w.defaultState == WEPSPIKES) continue;
            if (w.objGrabber != null && !w.objGrabber.IsDestroyed) continue;
            float d = Vector3.Distance(w.Transform.Position, pos);
            if (d < bestDist)
            {
                bestDist = d;
                best = w;
            }
        }
        return best;
    }
}
