namespace Corvath.Art;

/// <summary>
/// Places one fighter template on the stage once it is built: a way to look at a template on its own, or
/// (taking the place of a group of the stage's own fighters) to watch it fight.
/// </summary>
public sealed class FighterShowcase : Component, IFixedStep
{
    /// <summary>The AI yard's group of enemies, which a fighter placed to fight there replaces.</summary>
    public const string YardEnemies = "enemies";
    /// <summary>Where that fighter stands in the yard: where the group stood, across the crates from the players.</summary>
    public static readonly Vector3 YardOpponentPlace = new(9, 0, 0);

    public string Template { get; set; } = "";
    /// <summary>Where the fighter stands, relative to the stage root.</summary>
    public Vector3 LocalPosition { get; set; }
    /// <summary>A child of the stage root that goes when the fighter comes; empty: none.</summary>
    public string Replaces { get; set; } = "";

    /// <summary>Shows the fighter on the next stage that is built; false when no fighter template has that name.</summary>
    public static bool Show(string template, Vector3 localPosition = default, string replaces = "")
    {
        if (!FighterTemplates.TryGet(template, out _)) return false;
        var host = Scene.Current.FindObject(Boot.StartObjectName);
        if (host == null) return false;
        var show = host.AddComponent<FighterShowcase>();
        show.Template = template;
        show.LocalPosition = localPosition;
        show.Replaces = replaces;
        return true;
    }

    public void FixedStep()
    {
        var root = Global.rootRoom;
        if (root == null || root.IsDestroyed) return;
        if (Replaces.Length > 0) root.Find(Replaces)?.Destroy();
        var o = Templates.Spawn(Template, root.Transform.TransformPoint(LocalPosition), Quaternion.Identity, root);
        if (o == null) Log.Dev("fighter showcase: could not build " + Template);
        Scene.Current.Destroy(this);
    }
}
