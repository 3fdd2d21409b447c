namespace Corvath.Play;

/// <summary>
/// What the game-over screen opens while the game has no shop: a notice that says so and how continues come
/// back, with a back button that only closes it. The shop itself replaces it by name once it is built.
/// </summary>
public sealed class ShopPending : Component
{
    public const string TemplateName = "uiShopPending";
    /// <summary>Over the game-over screen, under the pop-ups.</summary>
    public const int SortOrder = 30;
    public const string BackPath = UIGame.SafeArea + "/panel/btnBack";

    public void btnBack()
    {
        Common.PlaySound("sfxClick0");
        Object.Destroy();
    }

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = scene.CreateObject(TemplateName);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = MenuKit.Reference;
        canvas.SortOrder = SortOrder;
        var screen = root.AddComponent<ShopPending>();
        var ui = HudKit.Fill(root, UIGame.SafeArea);
        MenuKit.Shade(ui);
        var middle = new Vector2(0.5f, 0.5f);
        var panel = MenuKit.Panel(ui, "panel", middle, Vector2.Zero, new Vector2(760, 360));
        MenuKit.Label(panel, "txtTitle", "Shop", new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(680, 56), 40, MenuKit.Gold);
        var body = MenuKit.Label(panel, "txtMessage",
            "The shop is not open yet. Your continues come back to 5 when you restart the stage from its start, clear a stage or open the world map.",
            middle, new Vector2(0, -10), new Vector2(680, 150), MenuKit.BodyFont);
        body.Wrap = true;
        var back = MenuKit.Button(panel, "btnBack", "Back", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(260, 64), screen.btnBack);
        MenuKit.Hotkey(back, "B", popup: true, back: true);
        back.Object.AddComponent<TbSetFocus>();
        return root;
    }
}
