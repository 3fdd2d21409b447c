namespace Corvath.World;

/// <summary>
/// The small bar that floats above a fighter's head: a fill for its hit points, for player fighters also a
/// revive gauge that replaces the fill while the fighter is down, and a name tag in co-op. Bars start hidden;
/// the damage routine, the stand states and the markers show and hide them. A bar whose fighter is gone
/// waits hidden in a pool for the next fighter set up with its template.
/// </summary>
public sealed class HPBar : Component, ILateFrame
{
    /// <summary>Height above the fighter when it has no "hurtBox".</summary>
    public const float DefaultHeight = 3f;
    const float AboveHurtBox = 0.5f;
    const int FillSortingOrder = 40;

    /// <summary>When above 0 and passed, the bar hides itself; 0 means no timer.</summary>
    public int hideFrame;
    /// <summary>The fighter the bar belongs to.</summary>
    public GameObj? targetObj;
    public Transform? fill, bg, fillRes, bgRes;
    /// <summary>The fighter's "hurtBox", whose box gives the fighter's height.</summary>
    public Transform? hurtBox;
    /// <summary>Last known world bounds of the hurt box's collider.</summary>
    public Bounds bounds;
    public bool isInit;

    SpriteRenderer? fillSprite;
    Collider? hurtCollider;
    readonly List<WorldText> tags = new();
    readonly List<SpriteRenderer> sprites = new();
    string template = "";
    bool pooled, drawnHidden;

    static readonly Dictionary<string, Stack<HPBar>> pool = new(StringComparer.Ordinal);

    /// <summary>
    /// A bar of the template for the fighter, from the pool when one waits there: made a child of the
    /// fighter and set up at once. None when the template is missing.
    /// </summary>
    public static HPBar? Spawn(string templateName, GameObj fighter)
    {
        var bar = Take(templateName, fighter.Object.Scene);
        if (bar != null)
        {
            bar.pooled = false;
            bar.isInit = false;
            bar.hideFrame = 0;
            bar.Object.SetParent(fighter.Object, keepWorldPosition: false);
            bar.Transform.LocalPosition = Vector3.Zero;
            bar.Object.SetActive(true);
        }
        else
        {
            var o = Templates.Spawn(templateName, fighter.Transform.Position, fighter.Transform.Rotation, fighter.Object, fighter.Object.Scene);
            bar = o?.GetComponent<HPBar>();
            if (bar == null)
            {
                if (o != null) o.Destroy();
                return null;
            }
            bar.template = templateName;
        }
        bar.init();
        return bar;
    }

    static HPBar? Take(string templateName, Scene scene)
    {
        if (!pool.TryGetValue(templateName, out var waiting)) return null;
        while (waiting.Count > 0)
        {
            var b = waiting.Pop();
            if (!b.IsDestroyed && !b.Object.IsDestroyed && ReferenceEquals(b.Object.Scene, scene)) return b;
        }
        return null;
    }

    /// <summary>The bar's fighter is gone: it hides and waits for the next fighter of its template.</summary>
    public void release()
    {
        if (pooled || IsDestroyed) return;
        pooled = true;
        targetObj = null;
        hurtBox = null;
        hurtCollider = null;
        Object.SetActive(false);
        if (string.IsNullOrEmpty(template))
        {
            Object.Destroy();
            return;
        }
        if (!pool.TryGetValue(template, out var waiting)) pool[template] = waiting = new Stack<HPBar>();
        waiting.Push(this);
    }

    /// <summary>One-time set-up: its parts, the fighter above it, its place beside the fighter, the name tag, hidden.</summary>
    public void init()
    {
        if (isInit) return;
        isInit = true;
        fill = Object.Find("fill")?.Transform;
        bg = Object.Find("bg")?.Transform;
        fillRes = Object.Find("resfill")?.Transform;
        bgRes = Object.Find("resbg")?.Transform;
        fillSprite = fill?.Object.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        sprites.Clear();
        Object.GetComponentsInChildren(sprites, includeInactive: true);
        targetObj = Object.Parent?.GetComponentInParent<GameObj>();
        var f = targetObj;
        if (f == null) return;

        Object.SetParent(f.Object.Parent, keepWorldPosition: true);
        Transform.LocalScale = Vector3.One;
        hurtBox = f.Object.Find("hurtBox")?.Transform;
        hurtCollider = hurtBox?.Object.GetComponent<Collider>();
        if (hurtCollider != null)
        {
            bounds = hurtCollider.Bounds;
            Transform.Position = new Vector3(hurtBox!.Position.X, bounds.Max.Y + AboveHurtBox, bounds.Max.Z);
        }
        else Transform.Position = f.Transform.Position + new Vector3(0, DefaultHeight, 0);

        tags.Clear();
        Object.GetComponentsInChildren(tags, includeInactive: true);
        string name = string.IsNullOrEmpty(f.nickName) ? "" : PlainText.Line(f.nickName);
        for (int i = 0; i < tags.Count; i++)
        {
            // A fighter without a nickname has no tag; a named one shows it only in co-op.
            tags[i].Enabled = name.Length > 0;
            tags[i].Text = Global.isMulti ? name : "";
        }
        drawnHidden = false;
        Object.SetActive(false);
    }

    public void LateFrame()
    {
        if (!isInit || pooled) return;
        var f = targetObj;
        if (f == null || f.IsDestroyed || f.Object.IsDestroyed)
        {
            release();
            return;
        }
        int now = Common.frameCount;
        if (hideFrame > 0 && now > hideFrame)
        {
            hideFrame = 0;
            Object.SetActive(false);
        }
        if (bgRes != null)
        {
            if (f.state == GameObj.ST_DIEPLAYER)
            {
                if (!bgRes.Object.ActiveSelf)
                {
                    showPart(bgRes, true);
                    showPart(fillRes, true);
                    showPart(bg, false);
                    showPart(fill, false);
                }
                if (fillRes != null) fillRes.LocalScale = new Vector3(1.3f, f.reviveRatio * 1.2f, 1f);
            }
            else if (bg != null && !bg.Object.ActiveSelf)
            {
                showPart(bg, true);
                showPart(fill, true);
                showPart(bgRes, false);
                showPart(fillRes, false);
            }
        }
        Transform.EulerAngles = new Vector3(0, f.Transform.EulerAngles.Y, 0);
        var p = f.Transform.Position;
        float y = p.Y;
        if (hurtBox != null && f.Transform.LossyScale.Y > 0)
        {
            if (hurtCollider != null && !hurtCollider.IsDestroyed && hurtBox.Object.ActiveInHierarchy) bounds = hurtCollider.Bounds;
            y = bounds.Max.Y + AboveHurtBox;
        }
        Transform.Position = new Vector3(p.X, y, p.Z);
        if (fillSprite != null) fillSprite.SortingOrder = FillSortingOrder;
        if (fill != null) fill.LocalScale = new Vector3(fillRatio(f), 0.2f, 1f);
        drawHidden(Global.isHideClutter);
    }

    /// <summary>The fill's share: hit points over their maximum, 0 below 0 or without a maximum.</summary>
    public static float fillRatio(GameObj f)
    {
        if (!(f.maxHP != 0)) return 0f;
        float r = f.hp / f.maxHP;
        return r < 0 || !float.IsFinite(r) ? 0f : r;
    }

    static void showPart(Transform? t, bool on)
    {
        if (t != null && t.Object.ActiveSelf != on) t.Object.SetActive(on);
    }

    // With the clean screen set, bars keep updating but draw nothing.
    void drawHidden(bool hidden)
    {
        if (hidden == drawnHidden) return;
        drawnHidden = hidden;
        for (int i = 0; i < sprites.Count; i++) sprites[i].Enabled = !hidden;
        string name = targetObj != null ? PlainText.Line(targetObj.nickName) : "";
        for (int i = 0; i < tags.Count; i++) tags[i].Enabled = !hidden && name.Length > 0;
    }

    internal static void ResetStatics() => pool.Clear();
}
