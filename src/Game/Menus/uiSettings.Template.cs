/*
 * Builds the settings screen's object tree in code and ties its buttons to the uiSettings
 * component that it puts on the root. SettingsTemplate hands BuildTemplate to Templates under the
 * screen's name; BuildTemplate lays out the two panels, the bottom row and the navigation between
 * controls, then calls BuildControllerPopup for the help. The object names are a contract: the
 * other half of the class finds controls by path, such as gameSettingsLeft/graphics/btnFast, to
 * mark the chosen options, fill in the language and move the focus. Rename an object here and its
 * path must change there too.
 */
namespace Corvath.Menus;

// The look of the settings: the game's options on the left (graphics, sound, language, the screens behind), the
// touch controls on the right, the links and the wipe at the bottom, and the controls' help over it all. The
// places are those of the reference screen, measured from its top left corner, and kept about the middle of the
// top edge, so a wider window keeps the screen in its middle.
public sealed partial class uiSettings
{
    /// <summary>
    /// Anchors as fractions of the parent, with y growing downwards: 0 is the top edge and 1 the
    /// bottom, so an offset from Bottom needs a negative y to stay inside.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 1);

    /// <summary>A place of the reference screen (from its top left corner), measured from the middle of the top edge.</summary>
    static Vector2 At(float x, float y) => new(x - MenuKit.Reference.X / 2, y);
    static readonly Vector2 Small = new(130, 52), Wide = new(180, 52);

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = MenuKit.Screen(scene, TemplateName, 0, out var area);
        // The button handlers below capture this instance, so the buttons of a built screen act on
        // the component of that same screen.
        var s = root.AddComponent<uiSettings>();
        MenuKit.Fill(area, "bg").AddComponent<UIImage>().Color = MenuKit.Backdrop;
        MenuKit.Label(area, "txtTitle", "Settings", Top, new Vector2(0, 46), new Vector2(600, 64), 50, MenuKit.Gold);

        var left = MenuKit.Fill(area, "gameSettingsLeft");
        MenuKit.Panel(left, "panel", Top, At(330, 330), new Vector2(600, 460));
        var graphics = MenuKit.Fill(left, "graphics");
        Caption(graphics, "Graphics", 130, 110);
        // The three levels are 1, 3 and 5, and Frame marks Fast below 2, Good from 2 to below 4
        // and Best from 4 up, so a stored level in between still marks exactly one button.
        var fast = Choice(graphics, "btnFast", "Fast", new Vector2(265, 130), Small, () => s.btnGraphicQuality(QualityFast));
        var good = Choice(graphics, "btnGood", "Good", new Vector2(405, 130), Small, () => s.btnGraphicQuality(QualityGood));
        var best = Choice(graphics, "btnBest", "Best", new Vector2(545, 130), Small, () => s.btnGraphicQuality(QualityBest));
        MenuKit.Label(graphics, "txtNote", "Fast: 30 frames a second, no decoration. Edge smoothing follows at the next start.",
            Top, At(330, 172), new Vector2(560, 26), 17, MenuKit.MutedText);
        // Frame looks for both a "sound" and a "googleSound" group and skips the one it does not
        // find; this layout has only the first.
        var sound = MenuKit.Fill(left, "sound");
        Caption(sound, "Sound", 225, 110);
        var btnSound = Choice(sound, "btnSound", "Effects", new Vector2(300, 225), Wide, s.btnSound);
        var btnMusic = Choice(sound, "btnMusic", "Music", new Vector2(500, 225), Wide, s.btnMusic);
        var language = MenuKit.Fill(left, "language");
        Caption(language, "Language", 300, 110);
        var langLeft = Plain(language, "btnLanguageLeft", "\u2190", new Vector2(250, 300), new Vector2(64, 52), s.btnLanguageLeft);
        // Starts empty; ShowLanguage finds it by its path and writes the current language's name,
        // on Awake and after each step.
        MenuKit.Label(language, "txtLanguage", "", Top, At(400, 300), new Vector2(220, 46), 28, MenuKit.TextColor);
        var langRight = Plain(language, "btnLanuageRight", "\u2192", new Vector2(550, 300), new Vector2(64, 52), s.btnLanuageRight);
        var accounts = Plain(left, "btnAccount", "Accounts", new Vector2(145, 385), Wide, s.btnAccount);
        var credits = Plain(left, "btnCredits", "Credits", new Vector2(335, 385), Wide, s.btnCredits);
        var controller = Plain(left, "btnController", "Controls", new Vector2(525, 385), Wide, s.btnController);
        // The platform's sign-in, where the platform has game services.
        var signIn = MenuKit.Fill(left, "signIn");
        var login = Plain(signIn, "btnGoogleLogin", "Sign in", new Vector2(240, 465), new Vector2(220, 52), s.btnGoogleLogin);
        login.Object.AddComponent<TbHidden>().isHiddenGooglesAuthenticated = true;
        var logout = Plain(signIn, "btnGoogleLogout", "Sign out", new Vector2(470, 465), new Vector2(220, 52), s.btnGoogleLogout);
        logout.Object.AddComponent<TbHidden>().isHiddenGooglesNotAuthenticated = true;
        // Decided once, while the screen is built. The second test keeps the group when the
        // platform reports itself unavailable but an account is still signed in, so that signing
        // out stays within reach.
        signIn.SetActive(TbServer.platform.IsAvailable || TbServer.platform.SignedIn != null);

        var right = MenuKit.Fill(area, "gameSettingsRight");
        MenuKit.Panel(right, "panel", Top, At(960, 330), new Vector2(600, 460));
        MenuKit.Label(right, "caption", "On-screen controls", Top, At(960, 128), new Vector2(500, 34), MenuKit.BodyFont, MenuKit.Gold);
        // The size, layout and stick groups reuse the names btnControls1 and btnControls2; only
        // the group's name in the path tells them apart, so the buttons must stay under their own
        // group.
        var size = MenuKit.Fill(right, "size");
        Caption(size, "Size", 195, 740);
        var large = Choice(size, "btnControls1", "Large", new Vector2(930, 195), Small, () => s.btnButtonSize(SizeLarge));
        var small = Choice(size, "btnControls2", "Small", new Vector2(1070, 195), Small, () => s.btnButtonSize(SizeSmall));
        var layout = MenuKit.Fill(right, "controlsLayout");
        Caption(layout, "Layout", 270, 740);
        var layoutA = Choice(layout, "btnControls1", "Left", new Vector2(930, 270), Small, () => s.btnLayout(0));
        var layoutB = Choice(layout, "btnControls2", "Right", new Vector2(1070, 270), Small, () => s.btnLayout(1));
        var type = MenuKit.Fill(right, "controlsType");
        Caption(type, "Stick", 345, 740);
        // The numbers are the values of Global.btnStyle: updateBtnStyle raises anything below 1 to
        // 1, and Frame marks Drag for whatever is neither 1 nor 2.
        var floating = Choice(type, "btnControls1", "Floating", new Vector2(880, 345), new Vector2(120, 52), () => s.btnStyle(1));
        var fixedStick = Choice(type, "btnControls2", "Fixed", new Vector2(1010, 345), new Vector2(120, 52), () => s.btnStyle(2));
        var drag = Choice(type, "btnControls3", "Drag", new Vector2(1140, 345), new Vector2(120, 52), () => s.btnStyle(3));
        var counters = Choice(right, "btnShowCounter", "Button counts", new Vector2(960, 440), new Vector2(300, 52), s.btnShowCounter);

        var privacy = Plain(area, "btnPrivacyPolicy", "Privacy", new Vector2(145, 600), Wide, s.btnPrivacyPolicy);
        // Visibility is settled here with the language current at build time, while the handler
        // works out the address again at each press.
        privacy.Object.SetActive(UrlOpener.IsAllowed(UrlOpener.PrivacyUrl(Localization.CurrentLanguageCode)));
        var store = Plain(area, "btnMoreGames", "More games", new Vector2(335, 600), Wide, s.btnMoreGames);
        store.Object.SetActive(UrlOpener.IsAllowed(UrlOpener.StoreUrl));
        var wipe = Plain(area, "btnDeleteAll", "Delete everything", new Vector2(1060, 600), new Vector2(260, 52), s.btnDeleteAll);
        MenuKit.LabelOf(wipe)!.Color = new ColorF(1f, 0.6f, 0.55f, 1f);
        // Hung from the bottom edge rather than placed with At, so it keeps its distance from that
        // edge whatever the height.
        var back = MenuKit.Button(area, "btnBack", "Back", Bottom, new Vector2(0, -52), new Vector2(260, 64), s.btnBack);
        MenuKit.Hotkey(back, "B", back: true);
        fast.Object.AddComponent<DefaultSelection>();

        // Each row runs across both panels from left to right: the first goes from the three
        // quality buttons on to the two sizes.
        MenuKit.Row(fast, good, best, large, small);
        MenuKit.Row(btnSound, btnMusic, layoutA, layoutB);
        MenuKit.Row(langLeft, langRight, floating, fixedStick, drag);
        MenuKit.Row(accounts, credits, controller, counters);
        MenuKit.Row(login, logout);
        MenuKit.Row(privacy, store, wipe);
        MenuKit.Column(fast, btnSound, langLeft, accounts, login, privacy, back);
        MenuKit.Column(good, btnMusic, langRight, credits);
        MenuKit.Column(best, btnMusic);
        MenuKit.Column(large, layoutA, floating, counters, wipe, back);
        MenuKit.Column(small, layoutB, fixedStick);
        // drag, controller and logout are in none of the columns above, so their vertical
        // neighbours are set by hand.
        drag.NavUp = layoutB;
        drag.NavDown = counters;
        controller.NavUp = langRight;
        controller.NavDown = logout;
        logout.NavUp = controller;
        // back ends two columns, and this assignment has to come after them to make wipe the
        // control above it.
        back.NavUp = wipe;
        // A button added to the screen must be added to this list as well to get a click counter;
        // the help's OK button has none.
        foreach (var b in new[] { fast, good, best, btnSound, btnMusic, langLeft, langRight, accounts, credits, controller, login, logout,
                     large, small, layoutA, layoutB, floating, fixedStick, drag, counters, privacy, store, wipe, back })
            b.Object.AddComponent<TbClickCounter>();

        // The help is left active here. Awake hides it, btnController shows it and
        // btnControllerYes hides it again.
        BuildControllerPopup(area, s);
        MenuKit.Cursor(area, Common.CursorName, MenuKit.Gold);
        return root;
    }

    /// <summary>
    /// Takes y before x, unlike At and the Vector2 places: Caption(graphics, "Graphics", 130, 110)
    /// lands at x 110, y 130 of the reference screen.
    /// </summary>
    static void Caption(SceneObject parent, string text, float y, float x) =>
        MenuKit.Label(parent, "caption", text, Top, At(x, y), new Vector2(150, 40), MenuKit.SmallFont, MenuKit.MutedText, TextAlign.Left);

    /// <summary>
    /// The place is given in reference coordinates and converted here, so callers pass the raw
    /// point; one already passed through At would be shifted left twice.
    /// </summary>
    static UIButton Plain(SceneObject parent, string name, string label, Vector2 at, Vector2 size, Action onClick) =>
        MenuKit.Button(parent, name, label, Top, At(at.X, at.Y), size, onClick, 24);

    /// <summary>
    /// The button holds no choice of its own: its handler changes the setting, and Frame reads the
    /// setting back to mark the button.
    /// </summary>
    static UIButton Choice(SceneObject parent, string name, string label, Vector2 at, Vector2 size, Action onClick) =>
        MenuKit.ChoiceLook(Plain(parent, name, label, at, size, onClick), "btnSetting");

    /// <summary>
    /// Display text only, in the order of the help's columns: action, first player, second player,
    /// gamepad. Nothing here reads the real key bindings, so a changed binding needs its row edited
    /// by hand.
    /// </summary>
    static readonly (string action, string keys1, string keys2, string pad)[] controls =
    {
        ("Move", "W A S D", "Arrow keys", "D-pad or left stick"),
        ("Attack", "N", ",", "Left face button"),
        ("Jump", "M", ".", "Bottom face button"),
        ("Skills", "H, J", "K, L", "Top and right face buttons"),
        ("Super", "K", ";", "Right trigger"),
        ("Pause", "1 or Esc", "2", "Start"),
        ("Buy at a shop rack", "E", "Enter", "Right bumper"),
    };

    static void BuildControllerPopup(SceneObject area, uiSettings s)
    {
        // This name, and panel/btnControllerYes below it, are the paths used to show the help, to
        // focus its OK button and to answer isPopupVisable.
        var popup = MenuKit.Fill(area, "uiPopupController");
        MenuKit.Shade(popup);
        var panel = MenuKit.Panel(popup, "panel", Middle, Vector2.Zero, new Vector2(1000, 560));
        MenuKit.Label(panel, "txtTitle", "Controls", Top, new Vector2(0, 44), new Vector2(700, 52), 40, MenuKit.Gold);
        // xs, heads and the cells of each row share the column index, so a new column needs an
        // entry in all three.
        float[] xs = { 150, 390, 580, 800 };
        string[] heads = { "", "Player 1", "Player 2", "Gamepad" };
        for (int c = 0; c < heads.Length; c++)
            MenuKit.Label(panel, "head" + c, heads[c], TopLeft, new Vector2(xs[c], 100), new Vector2(220, 32), MenuKit.SmallFont, MenuKit.MutedText);
        // Rows are 46 apart from y 145: the first sits at 145 and the seventh at 145 + 6 * 46 =
        // 421, in a panel 560 high with the OK button at its foot.
        for (int r = 0; r < controls.Length; r++)
        {
            var (action, k1, k2, pad) = controls[r];
            string[] cells = { action, k1, k2, pad };
            for (int c = 0; c < cells.Length; c++)
                MenuKit.Label(panel, "cell" + r + "_" + c, cells[c], TopLeft, new Vector2(xs[c], 145 + r * 46), new Vector2(c == 3 ? 300 : 220, 36), MenuKit.SmallFont, c == 0 ? MenuKit.Gold : MenuKit.TextColor);
        }
        var ok = MenuKit.Button(panel, "btnControllerYes", "OK", Bottom, new Vector2(0, -44), new Vector2(240, 60), s.btnControllerYes);
        // The help has a single button, so it takes both the confirm and the back role, where a
        // yes/no question splits them between two.
        MenuKit.Hotkey(ok, "A", popup: true, select: true, a: true, back: true);
    }
}

[RegistersContent]
internal static class SettingsTemplate
{
    /// <summary>
    /// Registers under the same constant that Awake gives the object as its name and that callers
    /// use to ask for the screen.
    /// </summary>
    internal static void Register() => Templates.Register(uiSettings.TemplateName, uiSettings.BuildTemplate);
}
