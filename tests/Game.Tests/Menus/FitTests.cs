/*
 * Opens menu screens at several window sizes and measures each drawn part. Screens pairs every
 * screen name with every size; the test boots the world, sets the window, and has Open build the
 * screen, with its pop-up if the name has one after a "+". It then walks the UIRects under the
 * returned root, checks that drawn ones lie inside the window, and passes texts to Fitted to
 * estimate their final size.
 */
using Corvath.Items;
using Corvath.Menus;

namespace Corvath.Game.Tests.Menus;

// Every menu screen stays inside the window and its texts stay readable, from 800 x 600 to 2560 x 1440.
public class FitTests
{
    /// <summary>The smallest text, in screen pixels, a player is asked to read.</summary>
    const float SmallestText = 11f;

    /// <summary>
    /// Sixteen screens at four sizes give 64 cases. 1024x1280 is the one window taller than it is
    /// wide, where a layout scaled by height alone would run off the sides.
    /// </summary>
    public static IEnumerable<object[]> Screens()
    {
        foreach (var size in new[] { "800x600", "1280x720", "2560x1440", "1024x1280" })
            foreach (var screen in new[] { "title", "title+rating", "select", "select+buy", "select+gold", "select+info", "message", "question", "loading", "credits",
                "inventory", "inventory+details", "stats", "stats+help", "talents", "talents+exit" })
                yield return new object[] { screen, size };
    }

    // Builds a screen with the named pop-up open; every pad glyph is shown (a pad is connected).
    static SceneObject Open(HeadlessHost host, string screen)
    {
        Input.Injected.PadConnected[0] = true;
        // "stats+help" splits into the screen "stats" and the pop-up "help"; a plain name gives
        // one part, hence the length checks below.
        string[] parts = screen.Split('+');
        SceneObject root;
        switch (parts[0])
        {
            case "title":
                root = uiTitle.instance!.Object;
                if (parts.Length > 1) root.Find(uiTitle.RatingPath)!.SetActive(true);
                break;
            case "select":
                // The select screen is reached through the title, and its instance exists only
                // once the fade has settled.
                uiTitle.instance!.btnStory();
                MenuWorld.Settle(host);
                // Fills all four slots to test the widest row.
                for (int k = 1; k < 4; k++) Global.myControl[k] = TobCtrl.CONTROLLER0;
                var s = uiCharSelect.instance!;
                s.UpdateDisplay();
                root = s.Object;
                if (parts.Length > 1)
                {
                    string popup = parts[1] switch { "buy" => "uiPopupBuyChar", "gold" => "uiPopupGold", _ => "uiPopupCharInfo" };
                    // Goes through btnHelp, which also chooses the character and controls to show;
                    // the other two pop-ups are only switched on.
                    if (popup == "uiPopupCharInfo") s.btnHelp();
                    else root.Find(uiCharSelect.Area + popup)!.SetActive(true);
                }
                break;
            case "message":
            case "question":
                if (parts[0] == "message") uiPopup.showMessage("Alert", "The game server did not answer. Your progress is kept on this device and sent when it can be.", "OK");
                else uiPopup.showYesNo("Question", "Are you sure you want to exit the game?", "Yes", "No");
                host.Run(10);
                root = host.Scene.FindObject(uiPopup.TemplateName)!;
                break;
            case "loading":
                uiLoading.showLoading();
                root = uiLoading.instance!;
                break;
            case "inventory":
            case "stats":
            case "talents":
                // The longest name, a high level with every mark shown, the details or help open.
                Global.myControl[0] = TobCtrl.KEYS0;
                // Penrose is character 6, so the name here and the index 6 below must be changed
                // together.
                Global.myCharID[0] = Global.mySkinID[0] = "Penrose";
                Global.charLv[6] = 20;
                Global.charEquip[6, 0] = "axe9";
                Item.AddItem(6, "axe9");
                Global.addMyCoin(123456);
                // Spawned only after the record is filled, so that the screen opens on these
                // values; the instance calls below need it to exist.
                root = Templates.Spawn(parts[0] == "inventory" ? uiCharInventory.TemplateName : parts[0] == "stats" ? uiCharStats.TemplateName : uiCharTalents.TemplateName)!;
                if (parts.Length > 1 && parts[1] == "details") uiCharInventory.instance!.btnItem(0);
                if (parts.Length > 1 && parts[1] == "help") uiCharStats.instance!.btnSkill(5);
                if (parts.Length > 1 && parts[1] == "exit") root.Find(uiInventoryCommon.ExitPopup)!.SetActive(true);
                if (parts[0] == "talents") uiCharTalents.instance!.btnTalentView(7);
                break;
            default:
                root = Templates.Spawn(uiCredits.TemplateName)!;
                break;
        }
        host.Run(3);
        return root;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_part_lies_inside_the_window_and_every_text_is_readable(string screen, string size)
    {
        var host = TestWorld.Boot();
        var dims = size.Split('x').Select(float.Parse).ToArray();
        var window = new Vector2(dims[0], dims[1]);
        // Set before the steps and before Open, so that screens are laid out for this window from
        // the start.
        Engine.Camera.ScreenSize = window;
        host.Run(2);
        var root = Open(host, screen);
        var rects = root.GetComponentsInChildren<UIRect>();
        Assert.NotEmpty(rects);
        int texts = 0;
        foreach (var r in rects)
        {
            var o = r.Object;
            if (!UIRect.IsShown(o)) continue;
            var text = o.GetComponent<UIText>();
            // An image or a non-empty text counts as drawn; bare containers may reach beyond the
            // window.
            bool drawn = o.GetComponent<UIImage>() is { Enabled: true } || (text is { Enabled: true } && text.Text.Length > 0);
            if (!drawn) continue;
            var rect = r.ScreenRect(window);
            // X and Y are the near corner, Z and W the width and height. One pixel of slack on
            // each side absorbs rounding.
            Assert.True(rect.X >= -1 && rect.Y >= -1 && rect.X + rect.Z <= window.X + 1 && rect.Y + rect.W <= window.Y + 1,
                $"{screen} at {size}: {o.Path} lies at {rect} outside the window");
            if (text == null || text.Text.Length == 0) continue;
            texts++;
            // Font sizes are in canvas units: size 24 at a scale of 0.5 is 12 px and passes, size
            // 20 is 10 px and fails.
            float px = text.FontSize * r.CanvasScale(window);
            float fitted = Fitted(text, px, rect);
            Assert.True(fitted >= SmallestText, $"{screen} at {size}: \"{text.Text}\" ({o.Path}) comes out at {fitted:F1} px");
        }
        // Keeps a screen whose texts were all hidden or empty from passing unmeasured.
        Assert.True(texts > 0);
    }

    // The size the text is drawn at once it is shrunk to fit its box, with the font's rough width.
    static float Fitted(UIText t, float px, Vector4 rect)
    {
        float widest = 0;
        var lines = t.Text.Split('\n');
        foreach (var line in lines) widest = MathF.Max(widest, UIFont.EstimateWidth(line, px));
        // A line is taken as 1.1 times the font size, so two lines at 20 px stand 44 px tall.
        float tall = lines.Length * px * 1.1f;
        // Text that does not shrink is drawn at its full size whatever its box, so the
        // measurements above do not matter.
        if (!t.ShrinkToFit) return px;
        if (t.Wrap)
        {
            // Wrapped: the lines share the box's area.
            float area = UIFont.EstimateWidth(t.Text, px) * px * 1.1f;
            // Only 0.8 of the box counts as usable. A 200 x 50 box and a text area of 16000 give
            // 10000 / 16000 * 0.8 = 0.5.
            float k = MathF.Min(1, rect.Z * rect.W / MathF.Max(1, area) * 0.8f);
            // Area grows with the square of the font size, hence the root: a k of 0.5 brings 20 px
            // down to about 14.1.
            return px * MathF.Sqrt(k);
        }
        return px * MathF.Min(1, MathF.Min(rect.Z / MathF.Max(1, widest), rect.W / MathF.Max(1, tall)));
    }
}
