namespace Corvath.World;

/// <summary>
/// The small bar that floats above a fighter's head: a fill for its hit points, for player fighters also a
/// revive gauge that replaces the fill while the fighter is down, and a name tag in co-op. Bars start hidden;
/// the damage routine, the stand states and the markers show and hide them. The bar templates are
/// reusable: a bar whose fighter is gone serves the next fighter set up with its template.
/// </summary>
public sealed class HPBar : Component, ILateFrame, IReusable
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
    bool drawnHidden;
    // The fighter's rotation the bar's upright turn was last worked out from (none yet: the zero quaternion).
    Quaternion turnedFrom;
    Quaternion upright;

    /// <summary>A bar of the template made a child of the fighter and set up at once; none when the template is missing.</summary>
    public static HPBar? Spawn(string templateName, GameObj fighter)
    {
        var o = Templates.Spawn(templateName, fighter.Transform.Position, fighter.Transform.Rotation, fighter.Object, fighter.Object.Scene);
        var bar = o?.GetComponent<HPBar>();
        bar?.init();
        return bar;
    }

    // Used again for another fighter: as the template built it, before its set-up.
    public void OnReuse()
    {
        isInit = false;
        hideFrame = 0;
        targetObj = null;
        hurtBox = null;
        hurtCollider = null;
        drawnHidden = false;
        for (int i = 0; i < sprites.Count; i++) sprites[i].Enabled = true;
        if (bgRes != null)
        {
            showPart(bg, true);
            showPart(fill, true);
            showPart(bgRes, false);
            showPart(fillRes, false);
        }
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
        if (!isInit) return;
        var f = targetObj;
        if (f == null || f.IsDestroyed || f.Object.IsDestroyed)
        {
            Object.Destroy();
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
        if (Engine.Camera.Drawn) place(f);
        drawHidden(Global.isHideClutter);
    }

    // Over the fighter's head, upright, filled to its hit points: what the picture shows, and all it is for.
    void place(GameObj f)
    {
        // Only the fighter's turn about y, worked out again only when the fighter turned.
        var turn = f.Transform.Rotation;
        if (!Transform.SameBits(turn, turnedFrom))
        {
            turnedFrom = turn;
            upright = Transform.FromEuler(new Vector3(0, Transform.ToEuler(turn).Y, 0));
        }
        Transform.Rotation = upright;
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

}
