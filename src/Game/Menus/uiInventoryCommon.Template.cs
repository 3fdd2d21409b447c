namespace Corvath.Menus;

/// <summary>The tabs of the character screens, in their order on the tab bar.</summary>
public enum CharTab { Inventory, Stats, Talents, Shop }

/// <summary>
/// The parts every character screen is built from: the screen with its title, coins and tab bar, the
/// character panel, back and OK, the reset button with its coin price, and the exit question. Positions are
/// reference pixels from the top left of the 1280 x 720 screen, each the centre of its part.
/// </summary>
internal static class CharScreenKit
{
    /// <summary>Over the stage and its HUD, under the loading overlay and the pop-ups.</summary>
    public const int SortOrder = 100;
    public static readonly Vector2 TopLeft = new(0, 0), Middle = new(0.5f, 0.5f);
    static readonly ColorF Backdrop = new(0.05f, 0.06f, 0.1f, 0.95f);
    static readonly ColorF TabOn = new(0.95f, 0.72f, 0.25f, 1f);
    static readonly ColorF Caption = new(0.8f, 0.82f, 0.9f, 1f);
    public static readonly ColorF[] StatColors =
    {
        new(1f, 0.45f, 0.35f, 1f), new(0.45f, 0.9f, 0.5f, 1f), new(0.45f, 0.7f, 1f, 1f), new(1f, 0.85f, 0.35f, 1f),
    };
    public static readonly string[] StatNames = { "Attack", "Health", "Magic", "Luck" };

    static readonly (string name, string label, CharTab tab)[] tabs =
    {
        ("btnInventory", "Items", CharTab.Inventory), ("btnStats", "Stats", CharTab.Stats),
        ("btnTalents", "Talents", CharTab.Talents), ("btnStore", "Shop", CharTab.Shop),
    };

    public static SceneObject Node(SceneObject parent, string name, Vector2 centre, Vector2 size) => MenuKit.Node(parent, name, TopLeft, centre, size);

    public static UIText Label(SceneObject parent, string name, string text, Vector2 centre, Vector2 size, float font, ColorF? color = null, TextAlign align = TextAlign.Center) =>
        MenuKit.Label(parent, name, text, TopLeft, centre, size, font, color, align);

    public static UIButton Button(SceneObject parent, string name, string label, Vector2 centre, Vector2 size, Action? onClick, float font = 26) =>
        MenuKit.Button(parent, name, label, TopLeft, centre, size, onClick, font);

    /// <summary>
    /// A character screen: the shared component first (it wakes before the screen's own), the backdrop, the
    /// title, the coins, the tab bar in "groupRight" and back and OK. The caller adds its own component next.
    /// </summary>
    public static SceneObject Frame(Scene scene, string name, CharTab current, string title,
        out SceneObject area, out uiInventoryCommon common, out UIButton[] tabButtons, out UIButton back, out UIButton ok)
    {
        var root = MenuKit.Screen(scene, name, SortOrder, out area);
        common = root.AddComponent<uiInventoryCommon>();
        MenuKit.Image(MenuKit.Fill(area, "bg"), Backdrop);
        MenuKit.Fill(area, "groupLeft");
        var right = MenuKit.Fill(area, "groupRight");
        Label(area, "txtTitle", title, new Vector2(190, 40), new Vector2(330, 50), 38, MenuKit.Gold, TextAlign.Left);

        var coins = Node(area, "coins", new Vector2(585, 40), new Vector2(180, 40));
        var disc = MenuKit.Node(coins, "icon", new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(28, 28));
        MenuKit.Image(disc, MenuKit.Gold, Play.HudKit.Disc).RaycastTarget = false;
        MenuKit.Label(coins, "txtGold", "0", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(130, 36), 28, MenuKit.Gold, TextAlign.Left);

        var c = common;
        tabButtons = new UIButton[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            var (tabName, label, tab) = tabs[i];
            Action click = tab switch
            {
                CharTab.Inventory => c.btnCharInventory,
                CharTab.Stats => c.btnCharStats,
                CharTab.Talents => c.btnCharTalents,
                _ => c.btnStore,
            };
            var b = Button(right, tabName, label, new Vector2(805 + 120 * i, 40), new Vector2(114, 50), click, 24);
            if (tab == current)
            {
                // The open tab stands out and presses nothing.
                b.Interactable = false;
                b.DisabledColor = TabOn;
                MenuKit.LabelOf(b)!.Color = new ColorF(0.12f, 0.08f, 0.04f, 1f);
                MenuKit.LabelOf(b)!.Shadow = false;
            }
            else if (tab == CharTab.Shop) MenuKit.SetUsable(b, Templates.Has(uiInventoryCommon.ShopScreen));
            if (tab is CharTab.Stats or CharTab.Talents) NotifyMark(b.Object);
            tabButtons[i] = b;
        }
        MenuKit.Row(tabButtons);
        // The bumpers (and the keys in their place) turn to the neighbouring tabs.
        int at = (int)current;
        if (at > 0) MenuKit.Hotkey(tabButtons[at - 1], "LB", l: true);
        if (at + 1 < tabButtons.Length && tabButtons[at + 1].Interactable) MenuKit.Hotkey(tabButtons[at + 1], "RB", r: true);

        back = Button(area, "btnBack", "Back", new Vector2(110, 675), new Vector2(180, 56), c.btnBack);
        MenuKit.Hotkey(back, "B", back: true);
        ok = Button(area, "btnOK", "Start", new Vector2(1150, 675), new Vector2(220, 60), c.btnOK, 30);
        MenuKit.Hotkey(ok, "\u25B6", menu: true);
        MenuKit.Row(back, ok);
        return root;
    }

    /// <summary>The red mark on a tab that says points or talents wait to be spent.</summary>
    static void NotifyMark(SceneObject tab)
    {
        var mark = MenuKit.Node(tab, "iconNotify", new Vector2(1, 0), new Vector2(-6, 6), new Vector2(24, 24));
        MenuKit.Image(mark, new ColorF(0.92f, 0.2f, 0.2f, 1f), Play.HudKit.Disc).RaycastTarget = false;
        MenuKit.Text(mark, "!", 18).Shadow = false;
        mark.SetActive(false);
    }

    /// <summary>Finishes a screen: the exit question over everything, then the cursor frame that follows the selection.</summary>
    public static void Finish(SceneObject area, uiInventoryCommon common)
    {
        ExitPopup(area, common);
        MenuKit.Cursor(area, Common.CursorName, MenuKit.Gold);
    }

    /// <summary>The question before Yes quits the run: it leaves the stage, not the game.</summary>
    public const string LeaveStageQuestion = "Are you sure you want to leave this stage?";

    static void ExitPopup(SceneObject area, uiInventoryCommon common)
    {
        var popup = MenuKit.Fill(area, "uiPopupExit");
        MenuKit.Shade(popup);
        var panel = MenuKit.Panel(popup, "panel", Middle, Vector2.Zero, new Vector2(680, 320));
        MenuKit.Label(panel, "txtTitle", TextDB.Translate("Question"), new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(600, 52), 38, MenuKit.Gold);
        var body = MenuKit.Label(panel, "txtBody", TextDB.Translate(LeaveStageQuestion), Middle, new Vector2(0, -14), new Vector2(600, 90), MenuKit.BodyFont);
        body.Wrap = true;
        var yes = MenuKit.Button(panel, "btnYes", TextDB.Translate("Yes"), new Vector2(0.5f, 1), new Vector2(-140, -54), new Vector2(240, 64), uiInventoryCommon.btnExitYes);
        var no = MenuKit.Button(panel, "btnNo", TextDB.Translate("No"), new Vector2(0.5f, 1), new Vector2(140, -54), new Vector2(240, 64), common.btnExitNo);
        MenuKit.Row(yes, no);
        MenuKit.Hotkey(yes, "A", popup: true, select: true, a: true);
        MenuKit.Hotkey(no, "B", popup: true, back: true);
        popup.SetActive(false);
    }

    /// <summary>
    /// The character panel "charStatWindow": the figure's place "char0/Duve/char", the name, level and
    /// experience bar, maximum hit points and the four stat totals.
    /// </summary>
    public static SceneObject StatPanel(SceneObject left, Vector2 centre)
    {
        var panel = MenuKit.Panel(left, "charStatWindow", TopLeft, centre, new Vector2(380, 290));
        var figure = MenuKit.Node(panel, "char0", TopLeft, new Vector2(95, 148), new Vector2(170, 270));
        var place = MenuKit.Fill(figure, "Duve");
        var ph = MenuKit.Node(place, "char", new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(160, 240));
        ph.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1);
        MenuKit.Label(panel, "txtName", "", TopLeft, new Vector2(282, 30), new Vector2(180, 34), 26, MenuKit.Gold);
        MenuKit.Label(panel, "txtXP", "Lv.1", TopLeft, new Vector2(238, 62), new Vector2(90, 28), 24, MenuKit.TextColor, TextAlign.Left);
        var bar = MenuKit.Node(panel, "xpBar", TopLeft, new Vector2(282, 88), new Vector2(176, 12));
        MenuKit.Image(bar, new ColorF(0.05f, 0.05f, 0.08f, 1f)).RaycastTarget = false;
        var fill = MenuKit.Fill(bar, "xpBarFill");
        MenuKit.Image(fill, new ColorF(0.45f, 0.75f, 1f, 1f)).RaycastTarget = false;
        MenuKit.Label(panel, "txtHP", "HP 100", TopLeft, new Vector2(282, 118), new Vector2(180, 30), 24, StatColors[1]);
        string[] values = { "txtAttack", "txtHealth", "txtMagic", "txtLuck" };
        for (int s = 0; s < values.Length; s++)
        {
            float y = 156 + 32 * s;
            Label(panel, "cap" + values[s], StatNames[s], new Vector2(246, y), new Vector2(100, 28), 22, StatColors[s], TextAlign.Left);
            Label(panel, values[s], "0", new Vector2(340, y), new Vector2(60, 28), 24, MenuKit.TextColor, TextAlign.Right);
        }
        return panel;
    }

    /// <summary>The reset button with its price and the mark shown when the coins do not reach it.</summary>
    public static UIButton ResetButton(SceneObject area, string label, Action onClick)
    {
        var b = Button(area, "btnReset", label, new Vector2(640, 675), new Vector2(300, 56), onClick, 24);
        var txt = MenuKit.LabelOf(b)!.Object.GetComponent<UIRect>()!;
        txt.AnchorMax = new Vector2(0.68f, 1);
        var coins = MenuKit.Node(b.Object, "coins", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(96, 40));
        var disc = MenuKit.Node(coins, "icon", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(20, 20));
        MenuKit.Image(disc, MenuKit.Gold, Play.HudKit.Disc).RaycastTarget = false;
        MenuKit.Label(coins, "txtPrice", "1000", new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(70, 30), 22, MenuKit.Gold);
        var none = MenuKit.Node(coins, "iconNoGold", new Vector2(0.5f, 0), new Vector2(-60, -22), new Vector2(200, 30));
        var img = MenuKit.Image(none, new ColorF(0.75f, 0.12f, 0.12f, 0.95f));
        img.RaycastTarget = false;
        MenuKit.Text(none, "Not enough coins", 20).Shadow = false;
        none.AddComponent<ButtonPop>();
        none.SetActive(false);
        return b;
    }
}
