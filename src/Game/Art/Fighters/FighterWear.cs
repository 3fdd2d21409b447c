namespace Corvath.Art;

/// <summary>
/// What a player fighter wears over its template's look: the colours of its equipped weapon and, for a
/// shield bearer, the shield a talent gave it. The figure is drawn whole, so wearing something swaps the
/// body's clips for the same clips drawn in the worn look; the clip that plays goes on where it was.
/// </summary>
public sealed class FighterWear : Component
{
    /// <summary>The fighter template whose look and clips are worn over.</summary>
    public string template = "";
    public string weaponID = "";
    /// <summary>0 the look's own, 1 a buckler, 2 a kite shield.</summary>
    public int shield;

    /// <summary>Puts a weapon (none: the template's own) and a shield level (below 0: the one worn now) on a fighter.</summary>
    public static void Put(SceneObject fighter, string template, Item? weapon, int shieldLevel = -1)
    {
        if (fighter == null || fighter.IsDestroyed) return;
        var wear = fighter.GetComponent<FighterWear>() ?? fighter.AddComponent<FighterWear>();
        wear.template = template ?? "";
        wear.weaponID = weapon?.itemID ?? "";
        if (shieldLevel >= 0) wear.shield = shieldLevel;
        wear.Show(weapon);
    }

    void Show(Item? weapon)
    {
        var anim = Object.Find("body")?.GetComponent<Animator>();
        if (anim == null || !FighterTemplates.TryGet(template, out var entry)) return;
        var look = entry.ResolveLook();
        var worn = ItemArt.Wearing(look, weapon, shield);
        var set = worn == look ? FighterClips.Build(look, entry.Clips) : FighterClips.BuildWorn(worn, entry.Clips);
        if (!ReferenceEquals(anim.Clips, set)) anim.SwapClips(set);
    }
}
