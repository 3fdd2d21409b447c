namespace Corvath.Play;

// The level-up and item-found pop-ups: which panel of the level-up pop-up fits player 1's input, the skill
// the new level brings, and the picture of a found item. Each stays up for a while after it opens.
public sealed partial class UIGame
{
    public const string LevelUpPopup = "uiLevelUp", ItemPopup = "uiPopupItem";
    public const string LevelUpAnim = "levelUp", PopupAnim = "popupMessage";
    /// <summary>The level-up pop-up's panels: the console default and one per kind of input.</summary>
    public const string PanelSwitch = "switch", PanelMobile = "mobile", PanelKeyboard = "keyboard", PanelController = "controller";
    const int FirstSkillLevel = 2, LastSkillLevel = 6;

    /// <summary>The panel of the level-up pop-up for player 1's input.</summary>
    public static string levelUpPanelName(int control) => control switch
    {
        TobCtrl.TOUCHSCREEN => PanelMobile,
        TobCtrl.KEYS0 or TobCtrl.KEYS1 => PanelKeyboard,
        TobCtrl.CONTROLLER0 => PanelController,
        _ => PanelSwitch,
    };

    /// <summary>Opens the level-up pop-up of character c for its new level, with the skill that level brings.</summary>
    public static void showLevelUp(int c)
    {
        levelUpCharNo = c;
        string name = Global.getCharName(c);
        Log.Dev("showLvUp " + name);
        int lv = c >= 0 && c < Global.charLv.Length ? Global.charLv[c] : 0;
        if (!hasHUD()) return;
        var ui = instance!.Layout;
        var popup = ui?.Find(LevelUpPopup);
        if (popup == null) return;
        int control = Global.myControl[0];
        var panel = popup.Find(levelUpPanelName(control));
        // The skills the new level opens show on the portraits of the players of that character, each by its own level.
        for (int i = 0; i < Global.myControl.Length; i++)
            if (Global.getCharNo(Global.myCharID[i]) == c) LabelSkills(ui!.Find(PortraitBar + "/char" + Num(i)), i);
        if (panel == null) return;
        foreach (var ch in panel.Children) HudKit.Show(ch, false);
        var skill = panel.Find("skill" + Num(lv));
        if (skill == null || (lv == LastSkillLevel && c != 4 && c != 6)) return;
        HudKit.Show(popup, true);
        foreach (var (other, _) in skillHints) HudKit.Show(popup, other, false);
        HudKit.Show(panel, true);
        popup.GetComponent<Animator>()?.Play(LevelUpAnim, 0f);
        HudKit.Show(skill, true);
        HudKit.SetText(popup, "txtSkillName", skillName(name, lv));
        var img = popup.Find("imgSkill")?.GetComponent<UIImage>();
        if (img != null)
        {
            img.Sprite = Common.loadSlicedSprite(Global.CharPrefix + name + "Skill" + Num(lv + 2), ItemArt.UIGroup);
            // Without a picture for the skill the frame stays empty rather than white.
            img.Color = img.Sprite != null ? ColorF.White : ColorF.Clear;
        }
        LevelUpShown();
    }

    /// <summary>
    /// The translated name of the skill a level brings (term "char" + name + "Skill" + (lv + 1) + "Name");
    /// while the texts have no such term, what the level unlocks.
    /// </summary>
    public static string skillName(string charName, int lv)
    {
        string term = Global.CharPrefix + charName + "Skill" + Num(lv + 1) + "Name";
        return TextDB.Has(term) ? TextDB.Translate(term) : unlockOf(charName, lv);
    }

    static string unlockOf(string charName, int lv) => lv switch
    {
        2 => charName + " learns skill Y",
        3 => charName + " learns the super move",
        5 => charName + " learns the air skill",
        _ => charName + " reaches level " + Num(lv),
    };

    /// <summary>Shows the item-found pop-up with the item's picture, as a weapon or as armour or a ring.</summary>
    public static void showAddItem(Item item)
    {
        lastAddItem = item;
        if (item == null) return;
        Log.Dev("showItem " + item.itemID);
        Log.Dev("itemID= " + item.itemID);
        if (!hasHUD()) return;
        var popup = instance!.Layout?.Find(ItemPopup);
        if (popup == null) return;
        HudKit.Show(popup, true);
        popup.GetComponent<Animator>()?.Play(PopupAnim, 0f);
        var sprite = Common.loadSlicedSprite(Item.getPath(item.itemID), Global.CharSpriteGroup);
        foreach (var path in itemImages)
        {
            var img = popup.Find(path)?.GetComponent<UIImage>();
            if (img != null) img.Sprite = sprite;
        }
        HudKit.Show(popup, itemImages[0], item.isWeapon);
        HudKit.Show(popup, itemImages[1], !item.isWeapon);
        HudKit.SetText(popup, "panel/txtName", itemName(item));
        PopupShown();
    }

    static readonly string[] itemImages = { "panel/itemWeapon", "panel/itemArmor" };

    // The hint each panel gives for the level that unlocks something, by input.
    static readonly (string panel, string[] hints)[] skillHints =
    {
        (PanelKeyboard, new[] { "J: skill Y", "K: super, once charged", "new combo moves", "H in the air: air skill", "a new move" }),
        (PanelController, new[] { "right button: skill Y", "right trigger: super, once charged", "new combo moves", "top button in the air: air skill", "a new move" }),
        (PanelMobile, new[] { "Y: skill Y", "S: super, once charged", "new combo moves", "X in the air: air skill", "a new move" }),
        (PanelSwitch, new[] { "Y: skill Y", "S: super, once charged", "new combo moves", "X in the air: air skill", "a new move" }),
    };

    static void BuildPopups(SceneObject ui)
    {
        var lvl = HudKit.Node(ui, LevelUpPopup, HudKit.Centre, new Vector2(0, -170), new Vector2(560, 150));
        // Solid enough to read over whatever lies under it, the boss bar among them.
        HudKit.Image(lvl, HudKit.PanelColor.WithAlpha(0.92f));
        HudKit.Text(HudKit.Node(lvl, "title", HudKit.TopCentre, new Vector2(0, 6), new Vector2(540, 44)), "LEVEL UP!", 38, HudKit.Gold);
        HudKit.Image(HudKit.Node(lvl, "imgSkill", HudKit.TopLeft, new Vector2(14, 54), new Vector2(80, 80)), new ColorF(1f, 1f, 1f, 0f));
        HudKit.Text(HudKit.Node(lvl, "txtSkillName", HudKit.TopLeft, new Vector2(104, 52), new Vector2(440, 40)), "", 26, ColorF.White, TextAlign.Left);
        foreach (var (panelName, hints) in skillHints)
        {
            var panel = HudKit.Node(lvl, panelName, HudKit.TopLeft, new Vector2(104, 94), new Vector2(440, 40));
            for (int lv = FirstSkillLevel; lv <= LastSkillLevel; lv++)
            {
                var s = HudKit.Fill(panel, "skill" + Num(lv));
                HudKit.Text(s, hints[lv - FirstSkillLevel], 22, new ColorF(0.8f, 0.88f, 1f), TextAlign.Left);
                s.SetActive(false);
            }
            panel.SetActive(false);
        }
        HudKit.DrawAt(lvl, FrontSortOrder);
        lvl.SetActive(false);

        var item = HudKit.Node(ui, ItemPopup, HudKit.Centre, new Vector2(0, -250), new Vector2(440, 110));
        HudKit.Image(item, HudKit.PanelColor);
        var body = HudKit.Fill(item, "panel");
        HudKit.Image(HudKit.Node(body, "itemWeapon", HudKit.TopLeft, new Vector2(14, 10), new Vector2(60, 90)), ColorF.White);
        HudKit.Image(HudKit.Node(body, "itemArmor", HudKit.TopLeft, new Vector2(10, 20), new Vector2(70, 70)), ColorF.White);
        HudKit.Text(HudKit.Node(body, "title", HudKit.TopLeft, new Vector2(92, 12), new Vector2(330, 40)), "New item!", 30, HudKit.Gold, TextAlign.Left);
        HudKit.Text(HudKit.Node(body, "txtName", HudKit.TopLeft, new Vector2(92, 56), new Vector2(330, 40)), "", 26, ColorF.White, TextAlign.Left);
        HudKit.DrawAt(item, FrontSortOrder);
        item.SetActive(false);
    }
}
