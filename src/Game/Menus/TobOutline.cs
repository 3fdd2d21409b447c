namespace Corvath.Menus;

/// <summary>
/// An outline for a credits label: nine copies of it in the outline colour, on a small circle behind it,
/// and the label turned the way the credits camera looks. Copies are named "clone" and carry the component
/// too, so they are neither moved nor copied again.
/// </summary>
public sealed class TobOutline : Component, IAwake, ILateFrame
{
    public const string CloneName = "clone";
    const float Step = 0.7875f, End = 6.3f;

    public Transform? target;
    /// <summary>Radius of the circle of copies, in reference pixels.</summary>
    public float size = 0.2f;
    /// <summary>Distance the copies move along the label's forward axis (behind it).</summary>
    public float dropDist;
    public ColorF color = new(0.3f, 0.1f, 0f, 1f);

    public void Awake()
    {
        var cam = Scene.Current.FindObject("creditsCam");
        if (cam != null) target = cam.Transform;
        bool clone = Object.Name.StartsWith(CloneName, StringComparison.Ordinal);
        if (!clone)
        {
            var credits = Object.Parent?.GetComponentInParent<uiCredits>();
            if (credits != null && !ReferenceEquals(Object.Parent, credits.Object)) Object.SetParent(credits.Object);
        }
        var main = Common.getCamera();
        if (main != null)
        {
            var dir = Transform.Position - main.Transform.Position;
            if (dir.LengthSquared() > 1e-8f) Transform.LookRotation(dir, Transform.Up);
        }
        if (!Object.Name.StartsWith("txt", StringComparison.Ordinal)) return;
        var source = Object;
        // Added in single precision, as the circle has always been walked: nine copies, the ninth almost on the first.
        for (float a = 0; a < End; a += Step)
        {
            var copy = CopyLabel(source, Object);
            copy.Transform.LocalPosition = new Vector3(0, 0, 0.01f) + Vector3.UnitZ * dropDist;
            var r = copy.GetComponent<UIRect>();
            // Our rectangles grow downward: the circle's upward offset turns round.
            if (r != null) r.Position = new Vector2(MathF.Sin(a) * size, -MathF.Cos(a) * size);
            copy.Transform.LocalScale = Vector3.One;
            var t = copy.GetComponent<UIText>();
            if (t != null) t.Color = color;
            if (ReferenceEquals(source, Object)) source = copy;
        }
    }

    // A copy of the label's text and outline laid over the label, named before its outline wakes.
    static SceneObject CopyLabel(SceneObject source, SceneObject parent)
    {
        var o = parent.Scene.CreateObject(CloneName, parent);
        var r = o.AddComponent<UIRect>();
        r.Stretch();
        var from = source.GetComponent<UIText>();
        if (from != null)
        {
            var t = o.AddComponent<UIText>();
            t.Text = from.Text;
            t.FontSize = from.FontSize;
            t.Align = from.Align;
            t.Wrap = from.Wrap;
            t.ShrinkToFit = from.ShrinkToFit;
            t.Shadow = false;
        }
        var outline = source.GetComponent<TobOutline>();
        var mine = new TobOutline();
        if (outline != null)
        {
            mine.size = outline.size;
            mine.dropDist = outline.dropDist;
            mine.color = outline.color;
        }
        o.AddComponent(mine);
        return o;
    }

    public void LateFrame()
    {
        if (target != null && !target.Object.IsDestroyed) Transform.Rotation = target.Rotation;
    }
}
