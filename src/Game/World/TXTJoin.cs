namespace Corvath.World;

/// <summary>
/// The join marker: "P" and the player's number in the player's colour, with a coloured arrow, over a
/// player's fighter for 500 steps after it enters the stage (a full 500 again when it is shown after being
/// hidden). While it shows, the fighter's HP bar stays hidden; at its end the bar comes back.
/// </summary>
public sealed class TXTJoin : Component, IAwake, IFixedStep, IEnableHandler
{
    public const string TemplateName = "txtJoin";
    public const int ShowSteps = 500;
    const float NoHurtBoxHeight = 2.8f;

    /// <summary>The step after which the marker ends.</summary>
    public int endFrame;
    /// <summary>The player's number from 0; the marker shows one more.</summary>
    public int plrID;
    public GameObj? targetObj;
    /// <summary>The fighter's HP bar, kept hidden while the marker shows.</summary>
    public HPBar? hpBar;
    public Transform? hurtBox;
    Collider? hurtCollider;
    bool created;

    /// <summary>A marker over the fighter, made now: it takes its number from the fighter and is in place at once.</summary>
    public static TXTJoin? Attach(GameObj fighter)
    {
        var o = Templates.Spawn(TemplateName, fighter.Transform.Position, fighter.Transform.Rotation, fighter.Object, fighter.Object.Scene);
        return o?.GetComponent<TXTJoin>();
    }

    public void Awake()
    {
        targetObj = Object.Parent?.GetComponentInParent<GameObj>();
        endFrame = Common.frameCount + ShowSteps;
        var f = targetObj;
        if (f != null)
        {
            var root = Global.rootRoom != null && !Global.rootRoom.IsDestroyed ? Global.rootRoom : null;
            Object.SetParent(root, keepWorldPosition: true);
            hurtBox = f.Object.Find("hurtBox")?.Transform;
            hurtCollider = hurtBox?.Object.GetComponent<Collider>();
            plrID = playerNumber(f);
        }
        string label = "P" + NumberText.Of(plrID + 1);
        var color = Global.playerColor(plrID);
        var texts = Object.GetComponentsInChildren<WorldText>(includeInactive: true);
        for (int i = 0; i < texts.Count; i++) texts[i].Text = label;
        var txt0 = Object.Find("txt0")?.GetComponent<WorldText>();
        if (txt0 != null) txt0.Color = color;
        var arrow = Object.Find("arrow")?.GetComponent<SpriteRenderer>();
        if (arrow != null) arrow.Color = color;
        created = true;
        FixedStep();
    }

    /// <summary>Another peer's player shows its display number; a local one the slot after the "_" of its id ("p3p_2" is slot 2); otherwise 0.</summary>
    public static int playerNumber(GameObj f)
    {
        if (f.isOtherPlayer) return Global.getMultiPlayerID(f);
        var id = f.objectID ?? "";
        int u = id.IndexOf('_');
        if (u < 0) return 0;
        int end = u + 1;
        while (end < id.Length && char.IsAsciiDigit(id[end])) end++;
        return int.TryParse(id.AsSpan(u + 1, end - u - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    public void OnEnable()
    {
        // Shown again after the stage's opening hid it: a full time from now.
        if (created) endFrame = Common.frameCount + ShowSteps;
    }

    public void OnDisable() { }

    public void FixedStep()
    {
        var f = targetObj;
        if (f == null || f.IsDestroyed || f.Object.IsDestroyed)
        {
            Object.Destroy();
            return;
        }
        // A fighter the stage's opening keeps hidden takes its marker along until the scene shows them again.
        var opening = Stage1Intro.instance;
        if (!f.Object.ActiveInHierarchy && opening != null && !opening.IsDestroyed && GetComponent<IntroHide>() == null)
            Object.AddComponent<IntroHide>();
        if (f.hpBar != null && !f.hpBar.IsDestroyed)
        {
            hpBar = f.hpBar;
            if (hpBar.Object.ActiveSelf) hpBar.Object.SetActive(false);
        }
        Transform.EulerAngles = new Vector3(0, f.Transform.EulerAngles.Y, 0);
        Transform.LocalScale = Vector3.One;
        // Half a unit over the top of the hurt box; the box's size is its collider's, not its scale.
        if (hurtCollider != null && !hurtCollider.IsDestroyed)
        {
            var h = hurtBox!.Position;
            Transform.Position = new Vector3(h.X, hurtCollider.Bounds.Max.Y + 0.5f, h.Z);
        }
        else Transform.Position = f.Transform.Position + Vector3.UnitY * NoHurtBoxHeight;
        if (Common.frameCount > endFrame)
        {
            if (hpBar != null && !hpBar.IsDestroyed) hpBar.Object.SetActive(true);
            Object.Destroy();
        }
    }
}
