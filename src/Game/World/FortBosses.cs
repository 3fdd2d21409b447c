using Corvath.Art;

namespace Corvath.World;

/// <summary>
/// The siege portrait bar: a portrait for every siege boss and every human player. A portrait hides while
/// its actor is in view and sits on the nearest screen edge while it is off screen; a fallen boss's portrait
/// becomes a dead mark in a row, and the ninth mark on the host opens the stage clear and tells the peers.
/// </summary>
public sealed partial class FortBosses : Singleton<FortBosses>, IFixedStep
{
    public const string TemplateName = "fortBosses";
    public const string PortraitsName = "portraits", BossPicName = "pic", PlayerPicName = "picPlayer", AlertName = "alert", DeadName = "dead";
    public const string HornSound = "siegehorn";
    public const float Margin = 30, FollowScale = 1.3f, MarkStep = 50;
    public const int HornGap = 100, AlertSteps = 150;
    /// <summary>The bosses that must fall for the siege to be won.</summary>
    public const int BossesToWin = 9;

    /// <summary>The container of every portrait, each named by its actor's id.</summary>
    public static SceneObject? portraits;
    /// <summary>No horn before this step.</summary>
    public static int blockHornSound;

    /// <summary>The clamp rectangle in the container's reference pixels.</summary>
    public Vector2 min, max;
    int alertUntil;

    public override void Awake()
    {
        base.Awake();
        portraits = Object.Find(PortraitsName);
        var s = HudLayout.Scale(Engine.Camera.ScreenSize);
        min = new Vector2(Margin, Margin);
        max = new Vector2((Engine.Camera.ScreenSize.X - Margin) / s, (Engine.Camera.ScreenSize.Y - Margin) / s);
    }

    public StepPhase Phase => StepPhase.Late;

    static bool has(string id) => portraits != null && !portraits.IsDestroyed && portraits.Find(id) is { IsDestroyPending: false };

    /// <summary>Adds a portrait for a siege boss, once; the horn sounds once for bosses that come within 100 steps.</summary>
    public static void AddBoss(GameObj obj)
    {
        var bar = instance;
        if (bar == null || bar.IsDestroyed || obj == null || portraits == null) return;
        if (has(obj.objectID))
        {
            Log.Dev(obj.Name + " AddBoss " + obj.objectID + " ignored");
            return;
        }
        var copy = bar.copyOf(BossPicName, obj.objectID);
        if (copy == null) return;
        bar.UpdateDisplay();
        var picture = bossPicture(obj.Name);
        var img = copy.GetComponent<UIImage>();
        if (img != null) img.Sprite = picture;
        var alert = bar.Object.Find(AlertName);
        var alertImg = bar.Object.Find(AlertName + "/pic")?.GetComponent<UIImage>();
        if (alertImg != null) alertImg.Sprite = picture;
        if (alert != null)
        {
            alert.SetActive(true);
            bar.alertUntil = Common.frameCount + AlertSteps;
        }
        int now = Common.frameCount;
        if (blockHornSound < now) Common.PlaySound(HornSound);
        blockHornSound = now + HornGap;
        copy.Find(DeadName)?.SetActive(false);
        Log.Dev(obj.Name + " AddBoss " + obj.objectID);
    }

    /// <summary>Adds a portrait for a human player's fighter, once.</summary>
    public static void AddPlayer(GameObj obj)
    {
        var bar = instance;
        if (bar == null || bar.IsDestroyed || obj == null || portraits == null || has(obj.objectID)) return;
        var copy = bar.copyOf(PlayerPicName, obj.objectID);
        if (copy == null) return;
        bar.UpdateDisplay();
        var img = copy.Find("pic")?.GetComponent<UIImage>();
        if (img != null) img.Sprite = Global.getPortrait(obj.Name) ?? standingPicture(obj.Name);
    }

    static Sprite? bossPicture(string name) => Common.loadSlicedSprite("port_" + name, "spriteAtlas/spriteUI") ?? standingPicture(name);

    // The fighter's own first standing frame, drawn from its template's look (written inline or named); a name
    // that is no fighter's gets the look table's figure of that name.
    static Sprite? standingPicture(string name) => Corvath.Play.CharacterArt.Stand(name) ?? SpriteMaker.Make(FighterLooks.Get(name), "stand");

    // A copy is built by the same routine as the template it copies.
    SceneObject? copyOf(string template, string id)
    {
        if (portraits == null || Object.Find(template) == null) return null;
        var copy = template == BossPicName ? FortBossesTemplate.BossPic(portraits, id) : FortBossesTemplate.PlayerPic(portraits, id);
        copy.SetActive(true);
        return copy;
    }

    public void FixedStep()
    {
        int now = Common.frameCount;
        if (Global.qualityLevel > 2 ? now % 2 == 0 : now % 3 == 0) UpdateDisplay();
        if (alertUntil != 0 && now >= alertUntil)
        {
            alertUntil = 0;
            Object.Find(AlertName)?.SetActive(false);
        }
    }

    /// <summary>Places, shows and hides the portraits, lines up the dead marks and ends the siege at the ninth.</summary>
    public void UpdateDisplay()
    {
        if (portraits == null || portraits.IsDestroyed) return;
        var template = Object.Find(BossPicName)?.GetComponent<UIRect>();
        var origin = template?.Position ?? Vector2.Zero;
        var cam = FollowCam.instance?.GetComponent<Engine.Camera>();
        var screen = Engine.Camera.ScreenSize;
        float s = HudLayout.Scale(screen);
        int k = 0;
        var kids = portraits.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            if (c.IsDestroyed || c.IsDestroyPending) continue;
            var rect = c.GetComponent<UIRect>();
            GameObj.objectMap.TryGetValue(c.Name, out var a);
            float x = origin.X, y = origin.Y;
            bool shown;
            if (a != null && !a.IsDestroyed && (a.hp > 0 || a.teamID == 1))
            {
                var p = cam != null ? cam.WorldToScreenPoint(a.Transform.Position + 2 * Vector3.UnitY) : Vector3.Zero;
                // Behind the camera the point mirrors: push it past the edge it lies toward.
                var local = new Vector2(p.X / s, p.Y / s);
                if (p.Z < 0) local = -local * 10000;
                c.Transform.LocalScale = new Vector3(FollowScale, FollowScale, FollowScale);
                x = Math.Clamp(local.X, min.X, max.X);
                y = Math.Clamp(local.Y, min.Y, max.Y);
                shown = !(min.X < x && x < max.X && min.Y < y && y < max.Y);
            }
            else
            {
                var dead = c.Find(DeadName);
                if (dead == null)
                {
                    // A player who left takes the portrait along.
                    c.Destroy();
                    continue;
                }
                if (!dead.ActiveSelf) dead.SetActive(true);
                c.Transform.LocalScale = Vector3.One;
                x = origin.X + MarkStep * k;
                y = origin.Y;
                k += 1;
                if (k >= BossesToWin && Global.isHost() && !uiStageClear.isOpen) openStageClear();
                shown = true;
            }
            if (c.ActiveSelf != shown) c.SetActive(shown);
            if (rect != null) rect.Position = new Vector2(x, y);
        }
    }

    static void openStageClear()
    {
        var o = Templates.Spawn(uiStageClear.TemplateName);
        if (o == null) return;
        Global.objOverlay = o;
        var screen = o.GetComponent<uiStageClear>();
        if (screen != null) uiStageClear.instance = screen;
        Multi.sendStageClear();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (portraits != null && (portraits.IsDestroyed || ReferenceEquals(portraits.Root, Object.Root))) portraits = null;
    }

    internal static void ResetStatics()
    {
        portraits = null;
        blockHornSound = 0;
    }
}

/// <summary>The bar's canvas: the portraits' container, the two portrait templates and the alert banner.</summary>
[RegistersContent]
public static class FortBossesTemplate
{
    public static readonly Vector2 PicSize = new(56, 56);
    /// <summary>The first dead mark's place, and the row's start.</summary>
    public static readonly Vector2 MarkOrigin = new(60, 120);
    static readonly ColorF BossRim = new(0.75f, 0.15f, 0.12f, 0.9f), PlayerRim = new(0.2f, 0.5f, 0.95f, 0.9f);

    internal static void Register() => Templates.Register(FortBosses.TemplateName, Build);

    static SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject(FortBosses.TemplateName);
        root.AddComponent<UICanvas>().SortOrder = 1;
        HudKit.Fill(root, FortBosses.PortraitsName);
        BossPic(root, FortBosses.BossPicName).SetActive(false);
        PlayerPic(root, FortBosses.PlayerPicName).SetActive(false);
        var alert = HudKit.Node(root, FortBosses.AlertName, HudKit.TopCentre, new Vector2(0, 110), new Vector2(360, 72));
        HudKit.Image(alert, HudKit.PanelColor);
        var pic = HudKit.Node(alert, "pic", HudKit.TopLeft, new Vector2(8, 4), new Vector2(64, 64));
        HudKit.Image(pic, ColorF.White);
        var txt = HudKit.Node(alert, "txt", HudKit.TopLeft, new Vector2(80, 0), new Vector2(270, 72));
        HudKit.Text(txt, TextDB.Translate("siegeBossArrives"), 26, HudKit.Gold);
        alert.SetActive(false);
        root.AddComponent<FortBosses>();
        return root;
    }

    /// <summary>A boss portrait: the picture on a red disc, and its dead mark (hidden) over it.</summary>
    public static SceneObject BossPic(SceneObject parent, string name)
    {
        var o = HudKit.Centred(parent, name, HudKit.TopLeft, MarkOrigin, PicSize);
        HudKit.Image(o, ColorF.White);
        var rim = HudKit.Fill(o, "rim");
        HudKit.Image(rim, BossRim, HudKit.Ring);
        var dead = HudKit.Fill(o, FortBosses.DeadName);
        HudKit.Image(dead, new ColorF(0.1f, 0.05f, 0.05f, 0.7f), HudKit.Disc);
        var cross = HudKit.Fill(dead, "x");
        HudKit.Text(cross, "X", 40, new ColorF(0.95f, 0.2f, 0.15f, 1f));
        return o;
    }

    /// <summary>A player portrait: a blue ring round the image child "pic".</summary>
    public static SceneObject PlayerPic(SceneObject parent, string name)
    {
        var o = HudKit.Centred(parent, name, HudKit.TopLeft, MarkOrigin, PicSize);
        HudKit.Image(o, PlayerRim, HudKit.Disc);
        var pic = HudKit.Fill(o, "pic");
        HudKit.Image(pic, ColorF.White);
        return o;
    }
}
