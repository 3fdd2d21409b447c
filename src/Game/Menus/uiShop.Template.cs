/*
 * Builds the shop's object tree on the character screens' frame and keeps the count of continues
 * current while the shop is shown. The builder adds the uiShop component first, then takes over
 * the frame's Back and OK and lays out one card per offer, whose button calls the component method
 * that asks for that ad. Awake has to run after the build, because it switches on the objects the
 * builder puts in the component's list. Registration ties the builder to the screen's name.
 */
using System.Globalization;

namespace Corvath.Menus;

// The look of the shop: the character screens' frame (its tab bar and OK shown only as a tab), three offers side
// by side, each with its ad button, and the continues and the coin bonus under them.
public sealed partial class uiShop : IFrame
{
    /// <summary>
    /// BuildTemplate pairs these rows with its handlers by index, so an offer that is added or
    /// moved needs the same change there. The figures are plain text: 250 and 30 must follow
    /// RewardCoins and RewardBonusMinutes by hand, and 375 is 250 plus half of it.
    /// </summary>
    static readonly (string button, string title, string body)[] offers =
    {
        ("btnCoinsAds", "250 coins", "Watch a short video for 250 coins: 375 while the coin bonus runs."),
        ("btnContinueAds", "1 continue", "Watch a short video for a continue: the party stands up where it fell."),
        ("btnBonusAds", "Coin bonus", "Watch a short video for 30 minutes of half as many coins again."),
    };

    UIText? txtContinues;

    public void Frame()
    {
        // The label is made after the component is added, so the field starts out null.
        if (txtContinues == null) return;
        var text = "Continues: " + Global.myContinue.ToString(CultureInfo.InvariantCulture);
        if (txtContinues.Text != text) txtContinues.Text = text;
    }

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = CharScreenKit.Frame(scene, TemplateName, CharTab.Shop, "Shop", out var area, out var common, out _, out var back, out var ok);
        var shop = root.AddComponent<uiShop>();
        // A press must reach btnBack alone, which picks the way out by where the shop was opened
        // from; a handler left over from the frame would run as well.
        back.OnClick.Clear();
        back.OnClick.Add(shop.btnBack);
        ok.OnClick.Clear();
        ok.OnClick.Add(shop.btnOK);

        Action[] handlers = { shop.btnCoinsAds, shop.btnContinueAds, shop.btnBonusAds };
        var buttons = new UIButton[offers.Length];
        for (int i = 0; i < offers.Length; i++)
        {
            var (name, title, body) = offers[i];
            // The centres fall at x 290, 640 and 990; cards 320 wide and 350 apart leave gaps of
            // 30.
            var card = CharScreenKit.Node(area, "offer" + i, new Vector2(290 + 350 * i, 320), new Vector2(320, 330));
            var img = MenuKit.Image(card, MenuKit.PanelColor);
            img.BorderWidth = 2;
            img.BorderColor = MenuKit.PanelEdge;
            var disc = MenuKit.Node(card, "icon", new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(64, 64));
            MenuKit.Image(disc, i == 1 ? new ColorF(0.45f, 0.9f, 0.5f, 1f) : MenuKit.Gold, Play.HudKit.Disc).RaycastTarget = false;
            MenuKit.Label(card, "txtTitle", title, new Vector2(0.5f, 0), new Vector2(0, 126), new Vector2(290, 44), 32, MenuKit.Gold);
            var text = MenuKit.Label(card, "txtBody", body, new Vector2(0.5f, 0), new Vector2(0, 192), new Vector2(280, 90), MenuKit.SmallFont, MenuKit.TextColor);
            text.Wrap = true;
            var b = MenuKit.Button(card, name, "Watch", new Vector2(0.5f, 1), new Vector2(0, -42), new Vector2(220, 58), handlers[i], 26);
            b.Object.AddComponent<isRewardAdsReady>();
            b.Object.AddComponent<TbClickCounter>();
            buttons[i] = b;
        }
        MenuKit.Row(buttons);
        buttons[0].Object.AddComponent<DefaultSelection>();
        foreach (var b in buttons)
        {
            b.NavDown = back;
            // Without an inventory tab in the frame this is null, and no button is linked above.
            b.NavUp = area.Find("groupRight/btnInventory")?.GetComponent<UIButton>();
        }
        back.NavUp = buttons[0];
        ok.NavUp = buttons[^1];

        var info = CharScreenKit.Node(area, "info", new Vector2(640, 540), new Vector2(700, 40));
        shop.txtContinues = MenuKit.Label(info, "txtContinues", "", new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(280, 36), MenuKit.BodyFont, MenuKit.TextColor);
        var bonus = MenuKit.Node(info, "bonus", new Vector2(1, 0.5f), new Vector2(-190, 0), new Vector2(380, 36));
        var hidden = bonus.AddComponent<TbHidden>();
        hidden.isHiddenExpiredBonus = true;
        MenuKit.Label(bonus, "caption", "Coin bonus:", new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(180, 36), MenuKit.BodyFont, MenuKit.Gold, TextAlign.Left);
        var left = MenuKit.Label(bonus, "txtLeft", "", new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(160, 36), MenuKit.BodyFont, MenuKit.Gold);
        left.Object.AddComponent<TbShowBonusTimeLeft>();
        shop.enableObjectsForHiddenScript.Add(bonus);

        CharScreenKit.Finish(area, common);
        return root;
    }
}

[RegistersContent]
internal static class ShopTemplate
{
    /// <summary>
    /// The title tests for this same name before it makes its Shop button usable.
    /// </summary>
    internal static void Register() => Templates.Register(uiShop.TemplateName, uiShop.BuildTemplate);
}
