namespace Corvath.Items;

// The search for a free prop within reach; props are few, so the scene is walked when a player asks.
public partial class wepCarry
{
    static readonly List<wepCarry> closestScratch = new();

    internal static new void ResetStatics() => closestScratch.Clear();

    /// <summary>The nearest carryable prop nearer than <paramref name="minDist"/> that nobody holds, never a spike trap.</summary>
    public static wepCarry? getClosest(Vector3 pos, float minDist)
    {
        wepCarry? best = null;
        float bestDist = minDist;
        closestScratch.Clear();
        Scene.Current.FindAll(closestScratch);
        for (int i = 0; i < closestScratch.Count; i++)
        {
            var w = closestScratch[i];
            if (!w.Object.ActiveInHierarchy || w.defaultState == WEPSPIKES || w.Name.StartsWith("wepSpikes", StringComparison.Ordinal)) continue;
            if (w.objGrabber != null && !w.objGrabber.IsDestroyed) continue;
            float d = Vector3.Distance(w.Transform.Position, pos);
            if (d < bestDist)
            {
                bestDist = d;
                best = w;
            }
        }
        closestScratch.Clear();
        return best;
    }
}
