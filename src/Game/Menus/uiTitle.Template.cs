/*
 * Builds the title screen's object tree: the difficulty rows, the main buttons, the rating
 * question and the links that move the selection between them. The main and rating buttons are
 * created without handlers and are wired to the uiTitle component once all of them exist. The
 * component later finds its parts by path, so the object names used here must match its path
 * constants and the paths in updateDisplay. What depends on the player, such as which difficulty
 * row shows and what lies above Story, is left to the component's Awake.
 */
namespace Corvath.Menus;

// The look of the title: the name at the top, the difficulty row, the Story button and the others under
// it, the rating question, and the cursor frame that follows the selection.
public sealed partial class uiTitle
{
    /// <summary>
    /// Anchors are fractions of the parent, with y counted down from its top edge. A negative y
    /// offset therefore moves up: -232 from Middle puts the logo above the centre, and -28 from
    /// Bottom lifts the hint off the lower edge.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 1);

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = MenuKit.Screen(scene, TemplateName, 0, out var area);
        // Woken when the template is complete, so it finds every part below.
        var title = root.AddComponent<uiTitle>();
        MenuKit.Fill(area, "bg").AddComponent<UIImage>().Color = MenuKit.Backdrop;
        var band = MenuKit.Node(area, "band", Middle, new Vector2(0, -210), new Vector2(0, 190));
        var br = band.GetComponent<UIRect>()!;
        // The x anchors run from 0 to 1 to stretch the band across its parent, which is why it was
        // made with a width of 0; y stays at 0.5 in both, so the height remains 190.
        br.AnchorMin = new Vector2(0, 0.5f);
        br.AnchorMax = new Vector2(1, 0.5f);
        MenuKit.Image(band, new ColorF(0.3f, 0.06f, 0.08f, 0.55f)).RaycastTarget = false;

        var logo = MenuKit.Label(area, "txtLogo", "CORVATH 2", Middle, new Vector2(0, -232), new Vector2(1000, 130), 112, MenuKit.Gold);
        logo.Shadow = false;
        logo.Object.AddComponent<TobOutline>().size = 4f;
        MenuKit.Label(area, "subtitle", "A beat-'em-up for one to four players", Middle, new Vector2(0, -146), new Vector2(900, 40), 28, MenuKit.MutedText);

        // Difficulty: two rows, one shown, the second with Gamer once it is unlocked.
        var off = MenuKit.Fill(area, "gamerOff");
        // Both groups hold a btnNormal and a btnHard, so only the group name in the path tells
        // them apart. updateDisplay shows one group and hides the other.
        var on = MenuKit.Fill(area, "gamerOn");
        var offRow = new[] { Difficulty(off, "btnNormal", "Normal", 0, -135, title), Difficulty(off, "btnHard", "Hard", 1, 135, title) };
        // The spacing of 230 relies on the later scaling. A chosen button is 330 * 0.65 = 214.5
        // wide and another 330 * 0.58 = 191.4, so neighbours need about 203 between centres; at
        // full size they would overlap.
        var onRow = new[] { Difficulty(on, "btnNormal", "Normal", 0, -230, title), Difficulty(on, "btnHard", "Hard", 1, 0, title), Difficulty(on, "btnGamer", "Gamer", 2, 230, title) };
        MenuKit.Row(offRow);
        MenuKit.Row(onRow);

        var story = MenuKit.Button(area, "btnStory", "Story", Middle, new Vector2(0, 25), new Vector2(380, 76), null, 36);
        story.Object.AddComponent<DefaultSelection>();
        MenuKit.Hotkey(story, "\u25B6", menu: true);
        var multi = MenuKit.Button(area, "btnMulti", "Online Co-op", Middle, new Vector2(-275, 120), new Vector2(250, 62), null, 28);
        var shop = MenuKit.Button(area, "btnShop", "Shop", Middle, new Vector2(0, 120), new Vector2(250, 62), null, 28);
        var settings = MenuKit.Button(area, "btnSettings", "Settings", Middle, new Vector2(275, 120), new Vector2(250, 62), null, 28);
        // Decides three things together: whether the link shows, whether Quit moves aside for it,
        // and which navigation branch below applies. The link is built either way, so the code
        // that wires it needs no null check.
        bool community = UrlOpener.IsAllowed(UrlOpener.CommunityUrl);
        var link = MenuKit.Button(area, "btnCommunity", "Community", Middle, new Vector2(-140, 206), new Vector2(250, 58), null, 26);
        var quit = MenuKit.Button(area, "btnQuit", "Quit", Middle, new Vector2(community ? 140 : 0, 206), new Vector2(250, 58), null, 26);
        MenuKit.Hotkey(quit, "B", back: true);
        link.Object.SetActive(community);
        // Presses of the title's main buttons are counted for the game's makers (labels only when the settings ask).
        foreach (var b in new[] { story, multi, shop, settings, link, quit }) b.Object.AddComponent<TbClickCounter>();
        // A button whose screen is missing shows greyed out.
        MenuKit.SetUsable(multi, Templates.Has(LobbyScreen));
        // Looked up once, during the build, so a screen has to be registered before the title is
        // built for its button to be usable.
        MenuKit.SetUsable(shop, Templates.Has(ShopScreen));
        MenuKit.SetUsable(settings, Templates.Has(SettingsScreen));

        // Both rows lead down to Story, but the way back up is set by LinkDifficultyRow, which
        // picks the current difficulty in the visible row each time the display is updated.
        foreach (var d in offRow) d.NavDown = story;
        foreach (var d in onRow) d.NavDown = story;
        story.NavDown = multi;
        MenuKit.Row(multi, shop, settings);
        shop.NavUp = settings.NavUp = multi.NavUp = story;
        if (community)
        {
            MenuKit.Row(link, quit);
            multi.NavDown = link;
            shop.NavDown = settings.NavDown = quit;
            link.NavUp = multi;
            quit.NavUp = settings;
        }
        else
        {
            // Quit is centred here, directly under Shop, so going up from it leads there rather
            // than to Settings.
            multi.NavDown = shop.NavDown = settings.NavDown = quit;
            quit.NavUp = shop;
        }

        MenuKit.Label(area, "hint", "Arrow keys and Enter, a gamepad, or the mouse", Bottom, new Vector2(0, -28), new Vector2(1100, 30), MenuKit.SmallFont, MenuKit.MutedText);
        var news = MenuKit.Label(area, "news", "", Bottom, new Vector2(0, -66), new Vector2(1100, 34), MenuKit.SmallFont, new ColorF(0.55f, 0.85f, 0.75f, 1f));
        news.Object.AddComponent<setRemoteText>().keyName = "news";
        var fps = MenuKit.Label(area, "fps", "", new Vector2(1, 0), new Vector2(-70, 24), new Vector2(120, 30), MenuKit.SmallFont, MenuKit.MutedText);
        fps.Object.AddComponent<uiFPS>();
        fps.Object.AddComponent<TbHidden>().isHiddenWhenNotisDebug = true;

        var rate = BuildRating(area, out var yes, out var no);
        // Found by name, so it starts shown; the navigation lays it over the selection before the first picture.
        MenuKit.Cursor(area, Common.CursorName, MenuKit.Gold);

        story.OnClick.Add(title.btnStory);
        multi.OnClick.Add(title.btnMulti);
        shop.OnClick.Add(title.btnShop);
        settings.OnClick.Add(title.btnSettings);
        // Passes a marker, not an address: btnOpenURL resolves it at the press, when a remote
        // setting may name another page.
        link.OnClick.Add(() => title.btnOpenURL(CommunityLink));
        quit.OnClick.Add(title.btnQuit);
        yes.OnClick.Add(title.btnRateYes);
        no.OnClick.Add(title.btnRateNo);
        // Hidden before the component wakes, so Awake can still show the question when
        // showPopupRating is set.
        rate.SetActive(false);
        return root;
    }

    /// <summary>
    /// The id is what btnDiff stores as the difficulty and what ShowDifficulty compares with the
    /// current one: 0 Normal, 1 Hard, 2 Gamer. It must agree with the id updateDisplay gives for
    /// the same name, or the wrong button is highlighted.
    /// </summary>
    static UIButton Difficulty(SceneObject group, string name, string label, int id, float x, uiTitle title)
    {
        // Built at full size: the title scales the current one to 0.65 and the others to 0.58.
        var b = MenuKit.ChoiceLook(MenuKit.Button(group, name, label, Middle, new Vector2(x, -60), new Vector2(330, 100), null, 42), "btnDiff");
        b.OnClick.Add(() => title.btnDiff(id));
        return b;
    }

    /// <summary>
    /// Returns the question still shown and its two buttons without handlers; the caller wires and
    /// hides it. The object's name is the last part of RatingPath, by which it is opened, closed
    /// and tested for being visible.
    /// </summary>
    static SceneObject BuildRating(SceneObject area, out UIButton yes, out UIButton no)
    {
        var rate = MenuKit.Fill(area, "uiPopupRating");
        MenuKit.Shade(rate);
        var panel = MenuKit.Panel(rate, "panel", Middle, Vector2.Zero, new Vector2(720, 340));
        MenuKit.Label(panel, "txtTitle", "Enjoying Corvath 2?", Top, new Vector2(0, 56), new Vector2(640, 56), 40, MenuKit.Gold);
        var body = MenuKit.Label(panel, "txtBody", "If you like the game, would you give it a rating? It helps a lot.", Middle, new Vector2(0, -10), new Vector2(620, 110), MenuKit.BodyFont);
        body.Wrap = true;
        yes = MenuKit.Button(panel, "btnRateYes", "Rate it", Bottom, new Vector2(-140, -54), new Vector2(240, 64), null);
        no = MenuKit.Button(panel, "btnRateNo", "Not now", Bottom, new Vector2(140, -54), new Vector2(240, 64), null);
        MenuKit.Row(yes, no);
        MenuKit.Hotkey(yes, "A", popup: true, select: true, a: true);
        MenuKit.Hotkey(no, "B", popup: true, back: true);
        // ShowRating selects nothing when it opens the question; it moves the selection just on
        // closing, back to Story.
        yes.Object.AddComponent<TbSetFocus>();
        return rate;
    }
}

[RegistersContent]
internal static class TitleTemplate
{
    internal static void Register() => Templates.Register(uiTitle.TemplateName, uiTitle.BuildTemplate);
}
