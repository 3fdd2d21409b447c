namespace Corvath.Play;

// The shop panel of the HUD: what the rack's selected item is (level, name, kind, stats, price), the buy
// button and the coins beside it. The button answers to the pointer and, for the player at the rack, to one
// key of that player's keyboard layout or pad, shown on the button.
public sealed partial class UIGame
{
    public const string ShopPanel = "uiShop", BuyButton = "btnShopBuy", GoldPanel = "goldMobile";
    public const string NoGoldAnim = "anim";
    /// <summary>The buy keys of the two keyboard layouts, and the pad button of a pad player.</summary>
    public const Key BuyKey0 = Key.E, BuyKey1 = Key.Enter;
    public const string BuyPadButton = "R";

    // The buy button, found once rather than by name every frame.
    SceneObject? buyButton;

    static readonly string[] statIcons = { "uiShop/iconUp0", "uiShop/iconUp1", "uiShop/iconUp2", "uiShop/iconUp3" };
    static readonly string[] statTexts = { "uiShop/txtStat0", "uiShop/txtStat1", "uiShop/txtStat2", "uiShop/txtStat3" };

    /// <summary>The name an item shows: its display term, translated; a term the texts lack shows its own words.</summary>
    public static string itemName(Item item)
    {
        var n = item.displayName ?? "";
        if (TextDB.Has(n)) return TextDB.Translate(n);
        return n.StartsWith("ITEM_", StringComparison.Ordinal) ? n.Substring(5) : n;
    }

    /// <summary>Fills the shop panel with the rack's selected item, and shows it when the rack's player may buy it.</summary>
    public static void showShopItem(Item item, Player? buyer)
    {
        if (item == null || !hasHUD()) return;
        var ui = instance!.Layout;
        HudKit.SetText(ui, "uiShop/txtInfoLvl", "Lv." + Num(item.level));
        HudKit.SetText(ui, "uiShop/txtInfoName", itemName(item));
        string icon = item.isWeapon ? ItemArt.WeaponIcon : item.itemID.StartsWith("armor", StringComparison.Ordinal) ? ItemArt.ArmorIcon : ItemArt.RingIcon;
        SetSprite(ui, "uiShop/iconWeapon", icon);
        for (int j = 0; j < statIcons.Length; j++)
        {
            int v = item.stat != null && j < item.stat.Length ? item.stat[j] : 0;
            HudKit.Show(ui, statIcons[j], v != 0);
            SetSprite(ui, statIcons[j], v < 0 ? ItemArt.StatDownIcon : ItemArt.StatUpIcon);
            HudKit.SetText(ui, statTexts[j], Num(Math.Abs(v)));
        }
        if (Global.hasItem(item.itemID))
        {
            hideShop();
            return;
        }
        if (buyer == null || buyer.IsDestroyed || !Item.isCompatible(buyer.charNo, item))
        {
            hideShop();
            return;
        }
        HudKit.Show(ui, ShopPanel, true);
        HudKit.Show(ui, BuyButton, true);
        HudKit.Show(ui, GoldPanel, true);
        HudKit.SetText(ui, "goldMobile/txtGoldMobile", Num(Global.myCoin));
        HudKit.SetText(ui, "btnShopBuy/txtCoin", Num(item.coins));
        HudKit.SetText(ui, "btnShopBuy/txtKey", BuyKeyName(buyer));
        HudKit.Show(ui, PortraitBar, false);
    }

    static void SetSprite(SceneObject? ui, string path, string sprite)
    {
        var img = ui?.Find(path)?.GetComponent<UIImage>();
        if (img != null) img.Sprite = Common.loadSlicedSprite(sprite, ItemArt.UIGroup);
    }

    /// <summary>Buys the rack's selected item for the rack's player: paid, owned, worn when the level allows, saved.</summary>
    public static void btnShopBuy()
    {
        var p = Shop.player;
        var item = Shop.selectedItem;
        if (p == null || p.IsDestroyed || item == null) return;
        int c = p.charNo;
        var ui = hasHUD() ? instance!.Layout : null;
        if (Global.myCoin < item.coins)
        {
            var noGold = ui?.Find("btnShopBuy/iconNoGold");
            HudKit.Show(noGold, true);
            noGold?.GetComponent<Animator>()?.Play(NoGoldAnim, 0f);
            return;
        }
        // Heard by this player alone: the cosmetic source picks the line.
        Common.PlaySound(Player.digitName("shopKeeperThanks", Common.RndReal(2)));
        Global.addMyCoin(-item.coins);
        Item.AddItem(c, item.itemID);
        if (c >= 0 && c < Global.charLv.Length && Global.charLv[c] >= item.level)
        {
            if (item.isWeapon) Global.charEquip[c, 0] = item.itemID;
            else if (item.itemID.StartsWith("armor", StringComparison.Ordinal)) Global.charEquip[c, 1] = item.itemID;
            else if (item.itemID.StartsWith("ring", StringComparison.Ordinal)) Global.charEquip[c, 2] = item.itemID;
        }
        uiCharInventory.playerNo = p.getPlayerNo();
        uiInventoryCommon.updateEquip(p);
        Multi.sendPlrEquip(p);
        Global.saveRecord(true, true);
        Shop.selectedItem = null;
        hideShop();
        var rack = Shop.instance;
        if (rack != null && !rack.IsDestroyed) rack.updateDisplay();
    }

    /// <summary>Hides the shop panel, its buy button and coins; the portraits come back unless the touch controls are in use.</summary>
    public static void hideShop()
    {
        if (!hasHUD()) return;
        var ui = instance!.Layout;
        HudKit.Show(ui, ShopPanel, false);
        HudKit.Show(ui, BuyButton, false);
        HudKit.Show(ui, GoldPanel, false);
        HudKit.Show(ui, "btnShopBuy/iconNoGold", false);
        if (Global.myControl[0] != TobCtrl.TOUCHSCREEN) HudKit.Show(ui, PortraitBar, true);
    }

    static string BuyKeyName(Player buyer) => buyer.ctrl?.type switch
    {
        TobCtrl.KEYS0 => "[E]",
        TobCtrl.KEYS1 => "[Enter]",
        TobCtrl.CONTROLLER0 => "[RB]",
        _ => "",
    };

    // Once per displayed frame, while the buy button shows: the rack's player's own key presses it.
    void ShopKeysFrame(SceneObject ui)
    {
        if (buyButton == null || buyButton.IsDestroyed) buyButton = ui.Find(BuyButton);
        if (GameTime.TimeScale <= 0 || !HudKit.Shown(buyButton)) return;
        var ctrl = Shop.player?.ctrl;
        if (ctrl == null) return;
        bool press = ctrl.type switch
        {
            TobCtrl.KEYS0 => Input.GetKeyDown(BuyKey0),
            TobCtrl.KEYS1 => Input.GetKeyDown(BuyKey1) || Input.GetKeyDown(Key.KpEnter),
            TobCtrl.CONTROLLER0 => Common.PadPlayer_GetButtonDown(ctrl.controllerID, BuyPadButton),
            _ => false,
        };
        if (press) btnShopBuy();
    }

    static bool OnBuyButton(UIGame hud, Vector2 point, Vector2 screen)
    {
        var b = hud.Layout?.Find(BuyButton);
        if (!HudKit.Shown(b)) return false;
        var r = b!.GetComponent<UIRect>();
        return r != null && r.Contains(screen, point);
    }

    // The shop panel, its buy button and the coins beside it; built hidden.
    static void BuildShopPanel(SceneObject ui)
    {
        var shop = HudKit.Node(ui, ShopPanel, HudKit.BottomCentre, new Vector2(0, -104), new Vector2(520, 104));
        HudKit.Image(shop, HudKit.PanelColor);
        var icon = HudKit.Node(shop, "iconWeapon", HudKit.TopLeft, new Vector2(10, 10), new Vector2(56, 84));
        HudKit.Image(icon, ColorF.White);
        var lvl = HudKit.Node(shop, "txtInfoLvl", HudKit.TopLeft, new Vector2(76, 8), new Vector2(90, 34));
        HudKit.Text(lvl, "", 26, new ColorF(0.75f, 0.85f, 1f), TextAlign.Left);
        var name = HudKit.Node(shop, "txtInfoName", HudKit.TopLeft, new Vector2(166, 8), new Vector2(344, 34));
        HudKit.Text(name, "", 26, ColorF.White, TextAlign.Left);
        string[] statNames = { "ATK", "HP", "MAG", "LCK" };
        for (int j = 0; j < statNames.Length; j++)
        {
            float x = 76 + j * 108;
            var cap = HudKit.Node(shop, "statName" + Num(j), HudKit.TopLeft, new Vector2(x, 52), new Vector2(44, 40));
            HudKit.Text(cap, statNames[j], 18, new ColorF(0.75f, 0.78f, 0.85f), TextAlign.Left);
            var up = HudKit.Node(shop, "iconUp" + Num(j), HudKit.TopLeft, new Vector2(x + 44, 58), new Vector2(24, 24));
            HudKit.Image(up, ColorF.White);
            var val = HudKit.Node(shop, "txtStat" + Num(j), HudKit.TopLeft, new Vector2(x + 70, 52), new Vector2(36, 40));
            HudKit.Text(val, "", 24, ColorF.White, TextAlign.Left);
        }
        shop.SetActive(false);

        var buy = HudKit.Node(ui, BuyButton, HudKit.BottomCentre, new Vector2(0, -24), new Vector2(240, 66));
        HudKit.Image(buy, new ColorF(0.16f, 0.42f, 0.2f, 0.92f));
        var label = HudKit.Node(buy, "txt", HudKit.TopLeft, new Vector2(12, 0), new Vector2(80, 66));
        HudKit.Text(label, "Buy", 28, ColorF.White, TextAlign.Left);
        var coin = HudKit.Node(buy, "coinIcon", HudKit.TopLeft, new Vector2(84, 19), new Vector2(28, 28));
        HudKit.Image(coin, HudKit.Gold, HudKit.Disc);
        var price = HudKit.Node(buy, "txtCoin", HudKit.TopLeft, new Vector2(118, 0), new Vector2(80, 66));
        HudKit.Text(price, "", 28, HudKit.Gold, TextAlign.Left);
        var key = HudKit.Node(buy, "txtKey", HudKit.TopRight, new Vector2(-6, 0), new Vector2(70, 24));
        HudKit.Text(key, "", 16, new ColorF(0.85f, 0.9f, 0.85f), TextAlign.Right);
        var noGold = HudKit.Node(buy, "iconNoGold", HudKit.TopRight, new Vector2(16, -16), new Vector2(40, 40));
        HudKit.Image(noGold, new ColorF(0.9f, 0.2f, 0.2f, 1f), HudKit.Disc);
        HudKit.Text(HudKit.Fill(noGold, "txt"), "!", 28, ColorF.White);
        noGold.SetActive(false);
        buy.SetActive(false);

        var gold = HudKit.Node(ui, GoldPanel, HudKit.TopLeft, new Vector2(14, 14), new Vector2(250, 60));
        HudKit.Image(gold, HudKit.PanelColor);
        var head = HudKit.Node(gold, "head", HudKit.TopLeft, new Vector2(6, 6), new Vector2(48, 48));
        HudKit.Image(head, ColorF.White, HudKit.Ring);
        head.AddComponent<changeHeadIcon>().headIcon = changeHeadIcon.FigureIcons();
        var goldIcon = HudKit.Node(gold, "icon", HudKit.TopLeft, new Vector2(62, 14), new Vector2(32, 32));
        HudKit.Image(goldIcon, HudKit.Gold, HudKit.Disc);
        var goldText = HudKit.Node(gold, "txtGoldMobile", HudKit.TopLeft, new Vector2(102, 4), new Vector2(140, 52));
        HudKit.Text(goldText, "0", 30, HudKit.Gold, TextAlign.Left);
        gold.SetActive(false);
    }
}
