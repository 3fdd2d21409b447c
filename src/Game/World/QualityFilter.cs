namespace Corvath.World;

/// <summary>
/// Decoration that only shows at or above a quality level: below it, its object is switched off as it is
/// made. A pooled copy looks again each time it comes back, and <see cref="ApplyAll"/> looks again over a whole
/// scene, so a changed quality setting takes hold without building anything anew. It belongs on a part of a
/// template (a decoration child), not on an object whose own life has to run out.
/// </summary>
public sealed class QualityFilter : Component, IAwake, IReusable
{
    public const int DefaultMinQuality = 2;

    public int minQuality = DefaultMinQuality;

    /// <summary>Whether decoration of this level shows at the current quality setting.</summary>
    public static bool Shows(int minQuality) => Global.qualityLevel >= minQuality;

    public void Awake() => Apply();

    void IReusable.OnReuse() => Apply();

    /// <summary>Shows or hides the object for the current quality setting.</summary>
    public void Apply()
    {
        bool on = Shows(minQuality);
        if (Object.ActiveSelf != on) Object.SetActive(on);
    }

    /// <summary>Every filter of the scene looks at the quality setting again (after the setting changed).</summary>
    public static void ApplyAll(Scene scene)
    {
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is QualityFilter f && !f.IsDestroyed && !f.Object.IsDestroyed) f.Apply();
    }
}
