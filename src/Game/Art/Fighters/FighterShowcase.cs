namespace Corvath.Art;

/// <summary>Places one fighter template on the stage once it is built: a way to look at a template on its own.</summary>
public sealed class FighterShowcase : Component, IFixedStep
{
    public string Template { get; set; } = "";
    /// <summary>Where the fighter stands, relative to the stage root.</summary>
    public Vector3 LocalPosition { get; set; }

    /// <summary>Shows the fighter on the next stage that is built; false when no fighter template has that name.</summary>
    public static bool Show(string template, Vector3 localPosition = default)
    {
        if (!FighterTemplates.TryGet(template, out _)) return false;
        var host = Scene.Current.FindObject(Boot.StartObjectName);
        if (host == null) return false;
        var show = host.AddComponent<FighterShowcase>();
        show.Template = template;
        show.LocalPosition = localPosition;
        return true;
    }

    public void FixedStep()
    {
        var root = Global.rootRoom;
        if (root == null || root.IsDestroyed) return;
        var o = Templates.Spawn(Template, root.Transform.TransformPoint(LocalPosition), Quaternion.Identity, root);
        if (o == null) Log.Dev("fighter showcase: could not build " + Template);
        Scene.Current.Destroy(this);
    }
}
