using System.Globalization;

namespace Corvath.Menus;

/// <summary>
/// The inventory screen, the first of the character screens: the items the character owns, one kind at a
/// time (weapons, armour, rings, newest first), its three equipped items and the details of the item last
/// touched. Touching an item equips it when the character's level allows; touching an equipped item takes
/// it off. Its statics name the slot and character every character screen and rule works on. The look is
/// in uiCharInventory.Template.cs.
/// </summary>
public sealed partial class uiCharInventory : Component, IAwake, IDestroyHandler
{
    public const string TemplateName = "uiCharInventory";
    public const string Area = uiInventoryCommon.Area;
    public const string Grid = Area + "groupRight/groupInventory";
    public const string EquipCell = Area + "groupLeft/skills/btnEquip";
    public const string Details = Area + "groupLeft/textBox";
    public const int WeaponSlot = 0, ArmorSlot = 1, RingSlot = 2;

    public static uiCharInventory? instance;
    /// <summary>Local slot 0 to 3 the character screens are open for; whoever opens them sets it.</summary>
    public static int playerNo;
    /// <summary>Screens the co-op pause has loaded so far; the pause starts it at 0.</summary>
    public static int loadCount;
    /// <summary>Character number (1 to 7) the screens and the stat rules read: the character of that slot.</summary>
    public static int charNo;
    /// <summary>The slot's fighter when the screen opened; none outside a stage.</summary>
    public static Player? player;
    /// <summary>Kind of items listed: 0 weapons, 1 armour, 2 rings.</summary>
    public static int sortType;
    /// <summary>The item whose details are shown; none after opening.</summary>
    public static Item? selectedItem;
    /// <summary>The items listed, rebuilt on every refresh.</summary>
    public static readonly List<Item> sortedList = new();

    static bool Live(Component? c) => c != null && !c.IsDestroyed && c.Object != null && !c.Object.IsDestroyed && !c.Object.IsDestroyPending;
    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The slot the screens serve, kept inside the four local slots.</summary>
    static int Slot => Math.Clamp(playerNo, 0, Global.LocalSlots - 1);

    public void Awake()
    {
        if (Live(instance) && !ReferenceEquals(instance, this))
        {
            // One inventory screen at a time; the shared part of the one that stays is the open one.
            uiInventoryCommon.instance = instance!.GetComponent<uiInventoryCommon>();
            Object.Destroy();
            return;
        }
        instance = this;
        selectedItem = null;
        int slot = Slot;
        charNo = Global.getCharNo(Global.myCharID[slot]);
        player = slot < Player.plrLocal.Length ? Player.plrLocal[slot] : null;
        sortType = 0;
        int c = uiInventoryCommon.Row(charNo);
        if (string.IsNullOrEmpty(Global.charEquip[c, WeaponSlot])) Global.charEquip[c, WeaponSlot] = Global.getDefaultWep(Global.myCharID[slot]).itemID;
        uiInventoryCommon.loadChar(Object.Find(uiInventoryCommon.FigurePlace), Global.mySkinID[slot]);
        updateDisplay();
    }

    public void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The items of the listed kind, newest first; weapons only those a controlled slot's character can use.</summary>
    public static void updateSort()
    {
        sortedList.Clear();
        var items = Global.myItemList[uiInventoryCommon.Row(charNo)];
        if (items == null) return;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item == null) continue;
            var id = item.itemID ?? "";
            bool listed = sortType switch
            {
                0 => item.isWeapon && Item.isCompatible(item),
                1 => id.StartsWith("armor", StringComparison.Ordinal),
                2 => id.StartsWith("ring", StringComparison.Ordinal),
                _ => false,
            };
            if (listed) sortedList.Add(item);
        }
    }

    SceneObject? Part(string path) => Object.Find(path);

    public void updateDisplay()
    {
        updateSort();
        uiInventoryCommon.UpdateDisplay();
        Part(Area + "groupLeft/arrowWeapon")?.SetActive(sortType == 0);
        Part(Area + "btnItemType/weapon")?.SetActive(sortType == 0);
        Part(Area + "groupLeft/arrowArmor")?.SetActive(sortType == 1);
        Part(Area + "btnItemType/armor")?.SetActive(sortType == 1);
        Part(Area + "groupLeft/arrowRing")?.SetActive(sortType == 2);
        Part(Area + "btnItemType/ring")?.SetActive(sortType == 2);

        var grid = Part(Grid);
        if (grid != null)
            for (int n = 0; n < grid.Children.Count; n++) DrawCell(grid.Children[n], n < sortedList.Count ? sortedList[n] : null);
        int c = uiInventoryCommon.Row(charNo);
        for (int k = 0; k < Global.EquipSlots; k++)
        {
            var id = Global.charEquip[c, k];
            var cell = Part(EquipCell + Num(k));
            if (cell != null) DrawCell(cell, string.IsNullOrEmpty(id) ? null : new Item(id));
        }
        uiInventoryCommon.loadChar(Part(uiInventoryCommon.FigurePlace), Global.mySkinID[Slot]);
        ShowDetails();
    }

    /// <summary>A cell filled with an item (its picture on the frame of its rarity), or empty.</summary>
    public static void DrawCell(SceneObject cell, Item? x)
    {
        var frame = cell.GetComponent<UIImage>();
        var img = cell.Find("img");
        if (x == null || string.IsNullOrEmpty(x.itemID))
        {
            if (frame != null) frame.Sprite = Common.loadSlicedSprite("uiItem0", MenuSprites.Group);
            img?.SetActive(false);
            return;
        }
        if (frame != null) frame.Sprite = Common.loadSlicedSprite("uiItem" + Num(Math.Clamp(x.rarity, 0, 4)), MenuSprites.Group);
        if (img == null) return;
        img.SetActive(true);
        // Weapon pictures are drawn on the diagonal already, as a weapon lies in its cell.
        var picture = img.GetComponent<UIImage>();
        if (picture != null) picture.Sprite = Common.loadSlicedSprite(Item.getPath(x.itemID), Global.CharSpriteGroup);
    }

    void ShowDetails()
    {
        var box = Part(Details);
        if (box == null) return;
        var x = selectedItem;
        box.SetActive(x != null);
        if (x == null) return;
        var header = box.Find("header")?.GetComponent<UIImage>();
        if (header != null) header.Color = MenuSprites.RarityColors[Math.Clamp(x.rarity, 0, MenuSprites.RarityColors.Length - 1)];
        SetText(box, "txtHeader", TextDB.Translate(x.displayName));
        SetText(box, "txtHeaderLvl", "Lv." + Num(x.level));
        // Red while the character is below the item's level.
        var lvl = box.Find("txtHeaderLvl")?.GetComponent<UIText>();
        if (lvl != null) lvl.Color = Global.charLv[uiInventoryCommon.Row(charNo)] < x.level ? new ColorF(1f, 0.45f, 0.4f, 1f) : MenuKit.TextColor;
        for (int i = 0; i < Global.StatCount; i++)
        {
            int v = i < x.stat.Length ? x.stat[i] : 0;
            SetText(box, "txtStat" + Num(i), Num(Math.Abs(v)));
            var arrow = box.Find("iconUp" + Num(i));
            if (arrow == null) continue;
            var img = arrow.GetComponent<UIImage>();
            if (img != null) img.Sprite = Common.loadSlicedSprite(v < 1 ? MenuSprites.ArrowDown : MenuSprites.ArrowUp, MenuSprites.Group);
            arrow.SetActive(v != 0);
        }
        var element = box.Find("iconElement");
        if (element == null) return;
        element.SetActive(!string.IsNullOrEmpty(x.elementID));
        var icon = element.GetComponent<UIImage>();
        if (icon != null && !string.IsNullOrEmpty(x.elementID)) icon.Sprite = Common.loadSlicedSprite("iconElement" + Item.getElementPath(x.elementID), MenuSprites.Group);
    }

    static void SetText(SceneObject parent, string path, string text)
    {
        var t = parent.Find(path)?.GetComponent<UIText>();
        if (t != null) t.Text = text;
    }

    /// <summary>Weapons, armour, rings, and round again.</summary>
    public void btnSort()
    {
        Common.PlaySound("sfxClick0");
        sortType = (sortType + 1) % 3;
        updateDisplay();
    }

    static readonly string[] removeSounds = { "uiWeaponRemove", "uiArmorRemove", "uiRingRemove" };

    /// <summary>An equipped cell: the list shows that kind, and a worn item comes off.</summary>
    public void btnEquip(int i)
    {
        if (i < 0 || i >= Global.EquipSlots) return;
        sortType = i;
        int c = uiInventoryCommon.Row(charNo);
        if (!string.IsNullOrEmpty(Global.charEquip[c, i]))
        {
            Common.PlaySound(removeSounds[i]);
            Global.charEquip[c, i] = "";
            uiInventoryCommon.Stamp(uiInventoryCommon.EquipStampKey);
        }
        updateDisplay();
    }

    /// <summary>A listed item: equipped in its slot when the character's level allows, shown in any case.</summary>
    public void btnItem(int i)
    {
        if (i < 0 || i >= sortedList.Count) return;
        var x = sortedList[i];
        int c = uiInventoryCommon.Row(charNo);
        if (Global.charLv[c] < x.level) Common.PlaySound("uiFailEquip");
        else
        {
            var id = x.itemID ?? "";
            int slot = id.StartsWith("ring", StringComparison.Ordinal) ? RingSlot : id.StartsWith("armor", StringComparison.Ordinal) ? ArmorSlot : WeaponSlot;
            Common.PlaySound(slot == RingSlot ? "uiRingEquip" : slot == ArmorSlot ? "uiArmorEquip" : "uiWeaponEquip");
            Global.charEquip[c, slot] = id;
            uiInventoryCommon.Stamp(uiInventoryCommon.EquipStampKey);
        }
        selectedItem = x;
        updateDisplay();
    }

    /// <summary>An inventory screen is open with its exit question shown.</summary>
    public static bool isPopupVisable() => Live(instance) && instance!.Object.Find(uiInventoryCommon.ExitPopup) is { ActiveSelf: true };

    internal static void ResetStatics()
    {
        instance = null;
        playerNo = 0;
        loadCount = 0;
        charNo = 0;
        player = null;
        sortType = 0;
        selectedItem = null;
        sortedList.Clear();
    }
}
