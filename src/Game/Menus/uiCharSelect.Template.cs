/*
 * Builds the whole character select screen in code and keeps its picture in step with the choices
 * made on it. BuildTemplate creates the object tree once and binds the buttons to the screen
 * component; after a choice, UpdateDisplay reads the selections, the ready flags and the joined
 * slots, then spawns previews through loadChar and refreshes the character buttons. Code finds
 * objects by path, so the names given while building must match the ones looked up here and in the
 * button handlers. The small components at the end poll once per frame instead of being told about
 * changes.
 */
using System.Globalization;

namespace Corvath.Menus;

// The look of character select: the join panels, the four slot displays with their fighter previews, the
// row of character buttons with one cursor frame per slot, the action buttons and the pop-ups.
public sealed partial class uiCharSelect
{
    /// <summary>
    /// loadChar finds its own earlier preview by this name, so it must differ from the
    /// placeholder's name "char".
    /// </summary>
    public const string PreviewName = "charLoad";
    /// <summary>Reference pixels per pixel of a fighter's sprite in the previews.</summary>
    public const float PreviewScale = 3f;
    /// <summary>
    /// Anchors are fractions of the parent with y running downwards, so a negative y offset from
    /// Bottom moves an element up into its parent.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0), Middle = new(0.5f, 0.5f), Bottom = new(0.5f, 1);
    static readonly ColorF TileOff = new(0.18f, 0.21f, 0.31f, 1f), TileChosen = new(0.62f, 0.42f, 0.12f, 1f);

    /// <summary>
    /// A slot without an entry in plrColor, or whose entry has zero alpha, falls back to gold.
    /// </summary>
    static ColorF SlotColor(int k) => k < Global.plrColor.Length && Global.plrColor[k].A > 0 ? Clamp(Global.plrColor[k]) : MenuKit.Gold;
    /// <summary>
    /// Caps the channels at 1 and forces full opacity: (1.4, 0.5, 0, 0.3) becomes (1, 0.5, 0, 1).
    /// </summary>
    static ColorF Clamp(ColorF c) => new(Math.Min(1, c.R), Math.Min(1, c.G), Math.Min(1, c.B), 1);

    /// <summary>Redraws the slot displays: the shown character of each joined slot, its name, level and preview; the row stays centred.</summary>
    public void UpdateDisplay()
    {
        // Counted during the loop because the row's position at the end depends on it.
        int joined = 0;
        for (int k = 0; k < Slots; k++)
        {
            var d = Part("chars/char" + Num(k));
            if (d == null) continue;
            string name = selectedCharID[k] ?? "";
            var level = d.Find(name + "/charLevel")?.GetComponent<UIText>();
            if (level != null)
            {
                var label = d.Find(name + "/charName")?.GetComponent<UIText>();
                if (label != null) label.Text = TextDB.Translate("char" + selectedSkinID[k] + "Name");
                int c = Global.getCharNo(name);
                // A character number outside charLv shows as level 0 instead of failing on the
                // index.
                level.Text = "Lv." + (c >= 0 && c < Global.charLv.Length ? Global.charLv[c] : 0).ToString(CultureInfo.InvariantCulture);
            }
            bool on = Joined(k);
            if (on)
            {
                d.Find(name)?.SetActive(true);
                joined++;
            }
            if (d.ActiveSelf != on) d.SetActive(on);
            // Each display holds one child per character. Only the child named after the selection
            // stays active, which is how the name, level and preview change together.
            foreach (var child in d.Children)
            {
                bool mine = child.Name == name;
                if (child.ActiveSelf != mine) child.SetActive(mine);
                // Previews are made on demand, for joined slots only. Calling this on each redraw
                // is cheap, since loadChar returns early while the skin is unchanged.
                if (mine && on) loadChar(child, selectedSkinID[k]);
            }
            var tag = Part("chars/txtP" + Num(k))?.GetComponent<UIText>();
            if (tag != null) tag.Text = "P" + Num(k + 1) + (readyClick[k] ? "  READY" : "");
        }
        var row = Part("chars")?.GetComponent<UIRect>();
        // Displays stand 200 apart with slot 0 at x 0, so the row moves left by half a spacing for
        // each slot after the first. With three joined it sits at -200 and the displays land at
        // -200, 0 and 200. This centres them as long as the joined slots have no gap between them;
        // the 100 must stay half of SlotSpacing.
        if (row != null) row.Position = new Vector2(-100 * (joined - 1), 0);
        RefreshButtons();
    }

    // Characters nobody has bought show dimmed, with their price.
    void RefreshButtons()
    {
        foreach (var name in CharacterNames)
        {
            var b = Part("btnChars/btn" + name);
            if (b == null) continue;
            bool owned = Owned(name);
            var face = b.Find("face")?.GetComponent<UIImage>();
            // Only the colour changes; the button still works, because choosing an unowned
            // character is how its price and the buy button come up.
            if (face != null) face.Color = owned ? ColorF.White : new ColorF(0.45f, 0.45f, 0.5f, 0.7f);
            var price = b.Find("price");
            if (price != null)
            {
                price.SetActive(!owned);
                var t = price.GetComponent<UIText>();
                if (t != null) t.Text = Global.getCharCost(name).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// Builds the preview of a skin under a display child: the fighter template "char" + skin, standing still
    /// (its fighter switched off, its body kept in place), drawn by the UI where the placeholder "char" sits.
    /// </summary>
    public static void loadChar(SceneObject parent, string skin)
    {
        var placeholder = parent.Find("char");
        string template = Global.CharPrefix + skin;
        var old = parent.Find(PreviewName);
        // A preview whose Tag equals the wanted template name is kept, so its animation is not
        // restarted by every redraw.
        if (old != null && old.Tag == template) return;
        if (old != null)
        {
            // Renamed before it is destroyed, so a lookup by PreviewName cannot meet the old
            // object if it is still under the parent.
            old.Name = PreviewName + "Old";
            old.Destroy();
        }
        var copy = Templates.Spawn(template, parent);
        // If nothing was spawned the placeholder keeps its state, but the previous preview is
        // already gone.
        if (copy == null) return;
        placeholder?.SetActive(false);
        copy.Name = PreviewName;
        var fighter = copy.GetComponent<Player>();
        if (fighter != null) fighter.Enabled = false;
        var body = copy.GetComponent<Rigidbody>();
        // Without its Rigidbody, physics has nothing to move the preview out of its display with.
        if (body != null) copy.Scene.Destroy(body);
        foreach (var part in new[] { "movebox", "hurtBox", "hitBox" }) copy.Find(part)?.SetActive(false);
        // The copy takes over the placeholder's anchors, pivot, position and size, so moving the
        // placeholder in BuildDisplays moves the previews too. Without a placeholder the new rect
        // keeps its defaults.
        var rect = copy.AddComponent<UIRect>();
        var from = placeholder?.GetComponent<UIRect>();
        if (from != null)
        {
            rect.AnchorMin = from.AnchorMin;
            rect.AnchorMax = from.AnchorMax;
            rect.Pivot = from.Pivot;
            rect.Position = from.Position;
            rect.Size = from.Size;
        }
        copy.Transform.LocalScale = placeholder?.Transform.LocalScale ?? Vector3.One;
        var shadow = copy.Find(Player.ShadowName);
        // The shadow gets a fixed 110 by 22 box, whereas the body below starts at zero size and is
        // sized from its sprite by PreviewSprite.
        if (shadow != null) PreviewImage(shadow, new Vector2(0.5f, 1), new Vector2(110, 22), fixedSize: true);
        var look = copy.Find("body");
        if (look != null) PreviewImage(look, new Vector2(0.5f, 1), Vector2.Zero, fixedSize: false);
    }

    // The UI shows what the sprite renderer would: the image follows the renderer's sprite, which the
    // fighter's animator keeps playing; the renderer itself is not drawn.
    static void PreviewImage(SceneObject o, Vector2 anchor, Vector2 size, bool fixedSize)
    {
        var r = o.AddComponent<UIRect>();
        // Anchor, pivot and parent point coincide. With (0.5, 1) the image hangs from its bottom
        // centre, so frames of different heights keep their feet on one line.
        r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
        r.Size = size;
        var img = o.AddComponent<UIImage>();
        // Keeps the picture from catching pointer clicks.
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        img.Alignment = new Vector2(0.5f, 1f);
        // Added after the rect and the image because PreviewSprite looks both up in its Awake.
        var mirror = o.AddComponent<PreviewSprite>();
        // A scale of 0 tells PreviewSprite to leave the size alone.
        mirror.Scale = fixedSize ? 0 : PreviewScale;
        var sr = o.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            // Copies the current sprite at once, so the image is not blank until PreviewSprite
            // first runs.
            img.Sprite = sr.Sprite;
            sr.Enabled = false;
        }
        o.Transform.LocalScale = Vector3.One;
    }

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = MenuKit.Screen(scene, TemplateName, 0, out var area);
        // Woken when the template is complete, before the buttons' hotkeys, so a joining press is seen first.
        var screen = root.AddComponent<uiCharSelect>();
        MenuKit.Fill(area, "bg").AddComponent<UIImage>().Color = MenuKit.Backdrop;
        MenuKit.Label(area, "header", "Choose your fighter", Top, new Vector2(0, 38), new Vector2(640, 52), 40, MenuKit.Gold);
        var coins = MenuKit.Label(area, "coins", "", new Vector2(1, 0), new Vector2(-130, 38), new Vector2(220, 44), 30, MenuKit.Gold, TextAlign.Right);
        coins.Object.AddComponent<CoinLabel>();
        var back = MenuKit.Button(area, "btnBack", "Back", new Vector2(0, 0), new Vector2(100, 38), new Vector2(160, 52), screen.btnBack, 26);
        MenuKit.Hotkey(back, "B", back: true);

        BuildJoinPanels(area);
        BuildDisplays(area);
        var buttons = BuildCharButtons(area, screen);

        var help = MenuKit.Button(area, "btnHelp", "Info", Middle, new Vector2(-360, 244), new Vector2(180, 60), screen.btnHelp, 26);
        MenuKit.Hotkey(help, "LB", l: true, r: true);
        var skin = MenuKit.Button(area, "btnSkin", "Skin", Middle, new Vector2(-150, 244), new Vector2(200, 60), screen.btnSkin, 28);
        MenuKit.Hotkey(skin, "Y", x: true);
        var select = MenuKit.Button(area, "btnSelect", "Start", Middle, new Vector2(170, 244), new Vector2(340, 64), screen.btnSelect, 34);
        MenuKit.Hotkey(select, "A", select: true, a: true, menu: true);
        // Buy and Start share the same place and the same keys. ShowSelect turns one on and the
        // other off, so they must not both be active.
        var buy = MenuKit.Button(area, "btnBuy", "", Middle, new Vector2(170, 244), new Vector2(340, 64), screen.btnBuy, 34);
        // "Buy" on the left, the price (its label "txt", with a shadow copy behind) on the right.
        var price = MenuKit.LabelOf(buy)!;
        price.Color = MenuKit.Gold;
        price.Shadow = false;
        var pr = price.Object.GetComponent<UIRect>()!;
        // The price takes the right 65% of the button and the caption below the left 35%: of 340
        // pixels, 221 and 119 before the insets given by the negative sizes.
        pr.AnchorMin = new Vector2(0.35f, 0);
        pr.Size = new Vector2(-12, -6);
        var shadowText = MenuKit.Fill(price.Object, "txtShadow");
        shadowText.Transform.LocalPosition = new Vector3(0, 0, 0.01f);
        shadowText.GetComponent<UIRect>()!.Position = new Vector2(2, 2);
        MenuKit.Text(shadowText, "", 34, new ColorF(0, 0, 0, 0.7f)).Shadow = false;
        var caption = MenuKit.Fill(buy.Object, "caption");
        var cr = caption.GetComponent<UIRect>()!;
        cr.AnchorMax = new Vector2(0.35f, 1);
        cr.Size = new Vector2(-8, -6);
        MenuKit.Text(caption, "Buy", 30);
        MenuKit.Hotkey(buy, "A", select: true, a: true, menu: true);
        // SetBuyPrice writes to "btnBuy/txt" and "btnBuy/txt/txtShadow", so both names and their
        // nesting must stay.
        price.Object.Name = "txt";
        buy.Object.SetActive(false);
        MenuKit.Row(help, skin, select);
        // Buy is not part of the row above, so its links with Skin are set by hand.
        skin.NavRight = buy;
        buy.NavLeft = skin;
        foreach (var b in buttons) b.NavDown = select;

        MenuKit.Label(area, "hint1", "Keyboard: WASD or arrows to choose, N or Enter to start, H for skins, Esc to go back",
            Bottom, new Vector2(0, -46), new Vector2(1220, 26), MenuKit.SmallFont, MenuKit.MutedText);
        MenuKit.Label(area, "hint2", "More players: press a button on a gamepad, or Comma for a second keyboard player (arrow keys)",
            Bottom, new Vector2(0, -18), new Vector2(1220, 26), MenuKit.SmallFont, MenuKit.MutedText);

        // isPopupVisable checks only the pop-ups in this list, so a new pop-up has to be added
        // here to count as open.
        screen.popupList.Add(BuyPopup(area, "uiPopupBuyChar", "Unlock this character?", screen.btnBuyCharYes, screen.btnBuyCharNo));
        screen.popupList.Add(BuyPopup(area, "uiPopupBuySkin", "Buy this skin?", screen.btnBuySkinYes, screen.btnBuySkinNo));
        // Reuses the purchase layout with other texts. The body text set here stays, because
        // NotEnoughCoins activates this pop-up directly and not through OpenPopup, which would
        // write a price over it.
        var gold = BuyPopup(area, "uiPopupGold", "Not enough coins", screen.btnBuyGoldYes, screen.btnBuyGoldNo);
        var goldBody = gold.Find("panel/txtBody")!.GetComponent<UIText>()!;
        goldBody.Text = "Win more coins in the stages, or get some in the shop.";
        MenuKit.LabelOf(gold.Find("panel/btnYes")!.GetComponent<UIButton>()!)!.Text = "Shop";
        MenuKit.LabelOf(gold.Find("panel/btnNo")!.GetComponent<UIButton>()!)!.Text = "Close";
        // Without a registered shop screen the button is made unusable, and NotEnoughCoins then
        // puts the focus on Close.
        MenuKit.SetUsable(gold.Find("panel/btnYes")!.GetComponent<UIButton>()!, Templates.Has(uiTitle.ShopScreen));
        screen.popupList.Add(gold);
        screen.popupList.Add(InfoPopup(area, screen));
        foreach (var p in screen.popupList) p.SetActive(false);
        return root;
    }

    static void BuildJoinPanels(SceneObject area)
    {
        var panels = MenuKit.Fill(area, "multiplayer");
        for (int k = 0; k < Slots; k++)
        {
            // Four panels 300 apart, at -450, -150, 150 and 450, are centred on the screen.
            var p = MenuKit.Panel(panels, "P" + Num(k + 1), Top, new Vector2(-450 + 300 * k, 96), new Vector2(280, 44));
            MenuKit.Label(p, "txtP", "P" + Num(k + 1), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(50, 36), 26, SlotColor(k));
            var tick = MenuKit.Label(p, "tick", "\u2713 in", Middle, new Vector2(24, 0), new Vector2(200, 36), 26, new ColorF(0.5f, 1f, 0.55f, 1f));
            // The tick and the "press a button" text are opposites. They start from the controls
            // already assigned when the template is built; btnChar switches them when its slot
            // picks a character.
            tick.Object.SetActive(Joined(k));
            MenuKit.Label(p, "connect", "press a button", Middle, new Vector2(24, 0), new Vector2(210, 36), MenuKit.SmallFont, MenuKit.MutedText).Object.SetActive(!Joined(k));
            MenuKit.Label(p, "txtMove", "", Middle, Vector2.Zero, new Vector2(1, 1), 1).Object.SetActive(false);
        }
    }

    static void BuildDisplays(SceneObject area)
    {
        var row = MenuKit.Node(area, "chars", Middle, Vector2.Zero, new Vector2(SlotSpacing, 10));
        for (int k = 0; k < Slots; k++)
        {
            // Panels are 188 wide at a spacing of 200, which leaves a gap of 12 between
            // neighbours.
            var d = MenuKit.Panel(row, "char" + Num(k), Top, new Vector2(SlotSpacing * k, -70), new Vector2(188, 290));
            d.GetComponent<UIImage>()!.BorderColor = SlotColor(k).WithAlpha(0.8f);
            foreach (var name in CharacterNames)
            {
                // Named exactly after the character, because UpdateDisplay finds the entry by the
                // selected id.
                var c = MenuKit.Fill(d, name);
                var ph = MenuKit.Node(c, "char", Bottom, new Vector2(0, -70), new Vector2(170, 190));
                // With the pivot at the bottom, the position marks where the feet stand: 70 above
                // the panel's lower edge, leaving room for the name and level below.
                ph.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1);
                MenuKit.Label(c, "charName", name, Bottom, new Vector2(0, -46), new Vector2(180, 30), 24);
                MenuKit.Label(c, "charLevel", "Lv.1", Bottom, new Vector2(0, -18), new Vector2(180, 26), MenuKit.SmallFont, MenuKit.MutedText);
                c.SetActive(false);
            }
            d.SetActive(false);
            // The tag is a sibling of the display: it moves with the row but is not switched on or
            // off with the display.
            var tag = MenuKit.Label(row, "txtP" + Num(k), "P" + Num(k + 1), Top, new Vector2(SlotSpacing * k, -196), new Vector2(180, 30), 26, SlotColor(k));
            tag.Object.SetActive(false);
        }
    }

    static List<UIButton> BuildCharButtons(SceneObject area, uiCharSelect screen)
    {
        var holder = MenuKit.Fill(area, "btnChars");
        var list = new List<UIButton>();
        for (int i = 0; i < CharacterNames.Length; i++)
        {
            // The click handler below captures this per-iteration copy. Capturing i would make
            // every button see its final value, 7, which is past the end of the array.
            string name = CharacterNames[i];
            // Seven buttons 160 apart run from -480 to 480, so the row is centred; an eighth name
            // would need a new start or spacing.
            var b = MenuKit.Button(holder, "btn" + name, "", Middle, new Vector2(-480 + 160 * i, 140), new Vector2(150, 88), null);
            // The button's own transition is off because uiCharSelectHighlightSelected swaps the
            // sprite itself, by committed character and not by focus.
            b.Transition = SelectionTransition.None;
            var img = b.TargetGraphic!;
            // Must be set before the highlight component wakes, since that component records this
            // sprite as the normal look.
            img.Sprite = MenuKit.Solid("btnCharOff", TileOff);
            b.SelectedSprite = MenuKit.Solid("btnCharChosen", TileChosen);
            var label = MenuKit.LabelOf(b)!;
            // Pins the name to a strip 26 high along the bottom edge of the button.
            label.Object.GetComponent<UIRect>()!.AnchorMin = new Vector2(0, 1);
            label.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1);
            label.Object.GetComponent<UIRect>()!.Size = new Vector2(-8, 26);
            label.Text = name;
            label.FontSize = 20;
            var face = MenuKit.Node(b.Object, "face", Top, new Vector2(0, 32), new Vector2(70, 58));
            var fi = MenuKit.Image(face, ColorF.White, StandSprite(Global.CharPrefix + name));
            fi.PreserveAspect = true;
            fi.RaycastTarget = false;
            var price = MenuKit.Label(b.Object, "price", "", Top, new Vector2(0, 30), new Vector2(140, 30), 22, MenuKit.Gold);
            price.Object.SetActive(false);
            b.Object.AddComponent<uiCharSelectHighlightSelected>();
            b.Object.AddComponent<ButtonPop>();
            b.OnClick.Add(() =>
            {
                // The mouse stands for the first player, as a finger does on a phone.
                if (UIPointer.IsClicking) playerNo = 0;
                // btnChar acts for whichever slot playerNo names, so the slot has to be settled
                // before this call.
                screen.btnChar(name);
            });
            list.Add(b);
        }
        MenuKit.Row(list.ToArray());
        // A slot's cursor: a frame over the button and its tag above it, side by side with the other slots' tags.
        for (int k = 0; k < Slots; k++)
        {
            var cursor = MenuKit.Cursor(holder, "cursor" + Num(k), SlotColor(k), 3);
            // Tags are 36 wide and 37 apart, at 19, 56, 93 and 130, so all four fit over one
            // button of width 150 when every slot points at the same character.
            var tag = MenuKit.Node(cursor, "tag", new Vector2(0, 0), new Vector2(19 + 37 * k, -11), new Vector2(36, 24));
            MenuKit.Image(tag, SlotColor(k)).RaycastTarget = false;
            MenuKit.Text(tag, "P" + Num(k + 1), 18, new ColorF(0.05f, 0.05f, 0.08f, 1f)).Shadow = false;
            cursor.SetActive(false);
        }
        return list;
    }

    /// <summary>The first standing frame of a fighter template (only that clip is drawn); none when it has none.</summary>
    static Sprite? StandSprite(string template)
    {
        // An unregistered template gives no sprite, and the button then simply has no face
        // picture.
        if (!FighterTemplates.TryGet(template, out var e)) return null;
        foreach (var recipe in e.Clips)
        {
            // Skips other clips by name before building anything, so the cost is one clip per
            // character.
            if (recipe.Name != "stand") continue;
            var stand = FighterClips.BuildClip(e.ResolveLook(), recipe);
            return stand.FrameCount > 0 ? stand.Frames[0].Sprite : null;
        }
        return null;
    }

    /// <summary>
    /// Shared frame for the purchase and coin pop-ups. OpenPopup and NotEnoughCoins reach the body
    /// and buttons as "panel/txtBody", "panel/btnYes" and "panel/btnNo".
    /// </summary>
    static SceneObject BuyPopup(SceneObject area, string name, string title, Action yes, Action no)
    {
        var popup = MenuKit.Fill(area, name);
        MenuKit.Shade(popup);
        var panel = MenuKit.Panel(popup, "panel", Middle, Vector2.Zero, new Vector2(640, 320));
        MenuKit.Label(panel, "txtTitle", title, Top, new Vector2(0, 52), new Vector2(580, 50), 36, MenuKit.Gold);
        var body = MenuKit.Label(panel, "txtBody", "", Middle, new Vector2(0, -12), new Vector2(560, 100), 30);
        body.Wrap = true;
        var y = MenuKit.Button(panel, "btnYes", "Buy", Bottom, new Vector2(-130, -52), new Vector2(220, 62), yes);
        var n = MenuKit.Button(panel, "btnNo", "Cancel", Bottom, new Vector2(130, -52), new Vector2(220, 62), no);
        MenuKit.Row(y, n);
        // The same keys also belong to buttons on the screen behind; popup: true sets these two
        // apart from them.
        MenuKit.Hotkey(y, "A", popup: true, select: true, a: true);
        MenuKit.Hotkey(n, "B", popup: true, back: true);
        return popup;
    }

    static SceneObject InfoPopup(SceneObject area, uiCharSelect screen)
    {
        var popup = MenuKit.Fill(area, "uiPopupCharInfo");
        MenuKit.Shade(popup);
        MenuKit.Panel(popup, "panel", Middle, Vector2.Zero, new Vector2(720, 400));
        var chars = MenuKit.Fill(popup, "chars");
        foreach (var name in CharacterNames)
        {
            // Lower case because btnHelp lowers the selected id before looking up "chars/" plus
            // the name. The entries lie on top of each other, and btnHelp leaves just the matching
            // one active.
            var entry = MenuKit.Node(chars, name.ToLowerInvariant(), Middle, new Vector2(0, -90), new Vector2(640, 150));
            MenuKit.Label(entry, "txtTitle", name, Top, new Vector2(0, 24), new Vector2(600, 48), 38, MenuKit.Gold);
            var info = MenuKit.Label(entry, "txtInfo", TextDB.Translate("char" + name + "Info"), Top, new Vector2(0, 100), new Vector2(620, 90), MenuKit.BodyFont);
            info.Wrap = true;
        }
        // The keyboard, controller and mobile texts share one position; btnHelp shows the one that
        // fits the slot's control type and hides the others.
        var keys = MenuKit.Label(popup, "keyboard", "Keyboard: N attack, M jump, H and J skills, K super, 1 menu", Middle, new Vector2(0, 50), new Vector2(640, 60), MenuKit.SmallFont, MenuKit.MutedText);
        keys.Wrap = true;
        var pad = MenuKit.Label(popup, "controller", "Gamepad: left button attack, bottom jump, top and right skills, right trigger super", Middle, new Vector2(0, 50), new Vector2(640, 60), MenuKit.SmallFont, MenuKit.MutedText);
        pad.Wrap = true;
        MenuKit.Label(popup, "mobile", "Touch: the stick and the buttons on the screen", Middle, new Vector2(0, 50), new Vector2(640, 60), MenuKit.SmallFont, MenuKit.MutedText);
        var close = MenuKit.Button(popup, "btnClose", "Close", Middle, new Vector2(0, 140), new Vector2(220, 62), screen.btnHelpClose);
        // With a single button, both the back and the confirm keys close the pop-up.
        MenuKit.Hotkey(close, "B", popup: true, back: true, select: true, a: true);
        return popup;
    }
}

[RegistersContent]
internal static class CharSelectTemplate
{
    /// <summary>
    /// Hands over the method itself; the screen is not built here.
    /// </summary>
    internal static void Register() => Templates.Register(uiCharSelect.TemplateName, uiCharSelect.BuildTemplate);
}

/// <summary>A character button shows its chosen look while any joined slot has committed to its character.</summary>
public sealed class uiCharSelectHighlightSelected : Component, IAwake, IFrame
{
    /// <summary>
    /// The look to return to when no slot has the character; taken from the button's image in
    /// Awake.
    /// </summary>
    public Sprite? orginalSprite;
    UIButton? button;
    UIImage? image;

    public void Awake()
    {
        button = GetComponent<UIButton>();
        image = button?.TargetGraphic;
        orginalSprite = image?.Sprite;
    }

    public void Frame()
    {
        if (image == null || button == null) return;
        bool chosen = false;
        // Compares the committed id, not the shown one, so browsing an unowned character does not
        // light its button. A joined slot with "Duve" matches "btnDuve"; the loop stops at the
        // first match, as several slots may share a character.
        for (int k = 0; k < uiCharSelect.Slots && !chosen; k++)
            chosen = uiCharSelect.Joined(k) && "btn" + Global.myCharID[k] == Object.Name;
        // A button without a chosen sprite keeps its normal look.
        var want = chosen ? button.SelectedSprite ?? orginalSprite : orginalSprite;
        if (!ReferenceEquals(image.Sprite, want)) image.Sprite = want;
    }
}

/// <summary>A short grow and shrink of a button (a chosen character's button when its player is ready).</summary>
public sealed class ButtonPop : Component, IFrame
{
    /// <summary>
    /// Length is in seconds; Grow is the largest extra share of the scale.
    /// </summary>
    const float Length = 0.3f, Grow = 0.18f;
    /// <summary>
    /// Seconds into the pop; a negative value means none is running.
    /// </summary>
    float t = -1;
    Vector3 rest = Vector3.One;

    public void Play()
    {
        // The resting scale is taken only when idle. Replaying in the middle of a pop would
        // otherwise record an enlarged scale, and the button would grow with each press.
        if (t < 0) rest = Transform.LocalScale;
        t = 0;
    }

    public void Frame()
    {
        if (t < 0) return;
        // Unscaled time keeps the pop at its normal speed when game time is slowed or stopped.
        t += GameTime.UnscaledDeltaTime;
        // Half a sine wave: halfway, at 0.15 seconds, the scale is 1.18 times the rest. From
        // Length on k is 0, so the last write restores the resting scale exactly before t goes
        // back to idle.
        float k = t >= Length ? 0 : MathF.Sin(t / Length * MathF.PI) * Grow;
        Transform.LocalScale = rest * (1 + k);
        if (t >= Length) t = -1;
    }
}

/// <summary>A label showing the player's coins.</summary>
public sealed class CoinLabel : Component, IAwake, IFrame
{
    UIText? text;
    /// <summary>
    /// Starts at a value no ordinary coin count has, so the first frame writes the label even for 0
    /// coins.
    /// </summary>
    int shown = int.MinValue;

    public void Awake() => text = GetComponent<UIText>();

    public void Frame()
    {
        int coins = Global.myCoin;
        // The text is rebuilt only when the count changes, not on each frame.
        if (text == null || coins == shown) return;
        shown = coins;
        text.Text = coins.ToString(CultureInfo.InvariantCulture) + " coins";
    }
}

/// <summary>A preview image that follows its sprite renderer's sprite; with a scale, sized to the sprite's pixels.</summary>
public sealed class PreviewSprite : Component, IAwake, IFrame
{
    /// <summary>
    /// Reference pixels per sprite pixel; 0 leaves the rect's size as it was set.
    /// </summary>
    public float Scale;
    SpriteRenderer? renderer;
    UIImage? image;
    UIRect? rect;

    public void Awake()
    {
        renderer = GetComponent<SpriteRenderer>();
        image = GetComponent<UIImage>();
        rect = GetComponent<UIRect>();
    }

    public void Frame()
    {
        if (renderer == null || image == null) return;
        // Reads the renderer although it is disabled: the animator still changes its sprite, and
        // only the drawing is off.
        var s = renderer.Sprite;
        if (!ReferenceEquals(image.Sprite, s)) image.Sprite = s;
        if (Scale > 0 && s != null && rect != null)
        {
            // Follows each frame's own dimensions, so at scale 3 a sprite of 40 by 50 gets a rect
            // of 120 by 150.
            var size = new Vector2(s.Width * Scale, s.Height * Scale);
            if (rect.Size != size) rect.Size = size;
        }
    }
}
