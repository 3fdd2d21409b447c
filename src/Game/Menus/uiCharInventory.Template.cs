/*
 * Builds the object tree of the inventory screen and wires its clicks and directional navigation,
 * without reading any game state. BuildTemplate gets the frame from CharScreenKit, adds the screen
 * component and fills the two halves, using Cell for equipped and listed items alike and
 * DetailsBox for the item text. Clicks go to btnEquip, btnSort and btnItem, whose updateDisplay
 * then fills the tree. That code finds objects by path, so the object names and parents chosen
 * here must match the strings used there.
 */
namespace Corvath.Menus;

// The look of the inventory screen: the character panel with the three equipped cells under it, the kind
// button and the item grid on the right, the details of the item last touched under the grid.
public sealed partial class uiCharInventory
{
    /// <summary>
    /// These sizes fit the 800 by 300 grid node: the last column is centred at 46 + 101 * 7 = 753
    /// and ends at 799, the last row ends at 294. Larger counts need a larger node or a smaller
    /// step.
    /// </summary>
    public const int Columns = 8, Rows = 3;
    /// <summary>
    /// Both arrays are indexed by equip slot, in the order of WeaponSlot, ArmorSlot and RingSlot,
    /// and need an entry for each of the Global.EquipSlots cells.
    /// </summary>
    static readonly string[] slotNames = { "Weapon", "Armour", "Ring" };
    static readonly string[] arrowNames = { "arrowWeapon", "arrowArmor", "arrowRing" };

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = CharScreenKit.Frame(scene, TemplateName, CharTab.Inventory, "Equipment", out var area, out var common, out var tabs, out var back, out var ok);
        var screen = root.AddComponent<uiCharInventory>();
        var left = area.Find("groupLeft")!;
        var right = area.Find("groupRight")!;
        CharScreenKit.StatPanel(left, new Vector2(220, 255));

        var skills = MenuKit.Fill(left, "skills");
        var equipped = new UIButton[Global.EquipSlots];
        for (int k = 0; k < equipped.Length; k++)
        {
            // A copy per pass, because the click lambda would otherwise share the loop variable
            // and see its final value.
            int slot = k;
            float x = 95 + 125 * k;
            equipped[k] = Cell(skills, "btnEquip" + Num(k), new Vector2(x, 510), 100, () => screen.btnEquip(slot));
            CharScreenKit.Label(skills, "txtSlot" + Num(k), slotNames[k], new Vector2(x, 574), new Vector2(120, 26), 22, MenuKit.MutedText);
            // The mark over the slot whose kind the list shows.
            var arrow = CharScreenKit.Label(left, arrowNames[k], "\u2193", new Vector2(x, 446), new Vector2(40, 24), 22, MenuKit.Gold);
            arrow.Shadow = false;
        }
        MenuKit.Row(equipped);

        var sort = CharScreenKit.Button(area, "btnItemType", "", new Vector2(560, 106), new Vector2(230, 46), screen.btnSort, 24);
        // All three labels lie on top of each other in the button; updateDisplay leaves active the
        // one that matches sortType.
        foreach (var (name, label) in new[] { ("weapon", "Weapons \u25B6"), ("armor", "Armour \u25B6"), ("ring", "Rings \u25B6") })
            MenuKit.Text(MenuKit.Fill(sort.Object, name), label, 24);
        MenuKit.Hotkey(sort, "X", x: true);
        CharScreenKit.Label(area, "txtSort", "Touch an item to equip it", new Vector2(980, 106), new Vector2(520, 30), 20, MenuKit.MutedText, TextAlign.Right);

        var grid = CharScreenKit.Node(right, "groupInventory", new Vector2(845, 286), new Vector2(800, 300));
        var cells = new UIButton[Rows, Columns];
        for (int r = 0; r < Rows; r++)
            for (int col = 0; col < Columns; col++)
            {
                // Cells are numbered row by row, so row 1, column 2 is 10. updateDisplay pairs the
                // grid's children with sortedList by position and btnItem uses the same index, so
                // creation order must follow this numbering.
                int n = r * Columns + col;
                cells[r, col] = Cell(grid, "item" + Num(n), new Vector2(46 + 101 * col, 46 + 101 * r), 92, () => screen.btnItem(n));
            }
        for (int r = 0; r < Rows; r++)
        {
            var row = new UIButton[Columns];
            for (int col = 0; col < Columns; col++) row[col] = cells[r, col];
            MenuKit.Row(row);
            // Left from the first cell of any row leads to the ring cell, the equipped cell
            // nearest the grid.
            row[0].NavLeft = equipped[Global.EquipSlots - 1];
        }
        for (int col = 0; col < Columns; col++)
        {
            var column = new UIButton[Rows];
            for (int r = 0; r < Rows; r++) column[r] = cells[r, col];
            MenuKit.Column(column);
            // The column's outer ends lead out of the grid, up to the kind button and down to the
            // OK button.
            cells[0, col].NavUp = sort;
            cells[Rows - 1, col].NavDown = ok;
        }
        equipped[Global.EquipSlots - 1].NavRight = cells[0, 0];
        foreach (var e in equipped)
        {
            e.NavUp = tabs[0];
            e.NavDown = back;
        }
        foreach (var t in tabs) t.NavDown = sort;
        sort.NavUp = tabs[0];
        sort.NavDown = cells[0, 0];
        sort.NavLeft = equipped[Global.EquipSlots - 1];
        back.NavUp = equipped[0];
        ok.NavUp = cells[Rows - 1, Columns - 1];
        cells[0, 0].Object.AddComponent<DefaultSelection>();

        DetailsBox(left);
        CharScreenKit.Finish(area, common);
        return root;
    }

    /// <summary>An item cell: the frame of the item's rarity, and its picture "img" over it.</summary>
    static UIButton Cell(SceneObject parent, string name, Vector2 centre, float size, Action onClick)
    {
        var b = CharScreenKit.Button(parent, name, "", centre, new Vector2(size, size), onClick);
        b.TargetGraphic!.BorderWidth = 0;
        b.NormalColor = ColorF.White;
        b.HighlightedColor = new ColorF(1.15f, 1.15f, 1.15f, 1f);
        b.SelectedColor = new ColorF(1.3f, 1.15f, 0.9f, 1f);
        b.PressedColor = new ColorF(0.8f, 0.8f, 0.8f, 1f);
        var img = MenuKit.Fill(b.Object, "img");
        // The negative size insets the picture from its cell: a cell of 100 gives -16, leaving 84
        // for the picture and a rim of 8 on each side for the rarity frame.
        img.GetComponent<UIRect>()!.Size = new Vector2(-size * 0.16f, -size * 0.16f);
        var picture = MenuKit.Image(img, ColorF.White);
        picture.PreserveAspect = true;
        // The picture covers most of the button, so it must not catch the pointer in the button's
        // place.
        picture.RaycastTarget = false;
        // Hidden until DrawCell has an item to show; an empty cell keeps only its frame.
        img.SetActive(false);
        return b;
    }

    // The details box: a header in the rarity's colour with the name and level, the four stats with their arrows, the element.
    static void DetailsBox(SceneObject left)
    {
        var box = MenuKit.Panel(left, "textBox", CharScreenKit.TopLeft, new Vector2(845, 535), new Vector2(800, 150));
        var header = MenuKit.Node(box, "header", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(796, 42));
        var hr = header.GetComponent<UIRect>()!;
        // Anchored to both sides of the box, so the width becomes an offset: 800 - 4 = 796.
        hr.AnchorMin = new Vector2(0, 0);
        hr.AnchorMax = new Vector2(1, 0);
        hr.Size = new Vector2(-4, 42);
        MenuKit.Image(header, MenuKit.Gold).RaycastTarget = false;
        MenuKit.Label(box, "txtHeader", "", CharScreenKit.TopLeft, new Vector2(300, 22), new Vector2(560, 36), 28, MenuKit.TextColor, TextAlign.Left);
        MenuKit.Label(box, "txtHeaderLvl", "", CharScreenKit.TopLeft, new Vector2(720, 22), new Vector2(140, 36), 26, MenuKit.TextColor, TextAlign.Right);
        for (int i = 0; i < Global.StatCount; i++)
        {
            // Each stat takes 165 units: for i = 3 the caption is at 590, the arrow at 652 and the
            // value at 690, just left of the element icon at 745.
            float x = 95 + 165 * i;
            CharScreenKit.Label(box, "txtCap" + Num(i), CharScreenKit.StatNames[i], new Vector2(x, 90), new Vector2(100, 30), 22, CharScreenKit.StatColors[i], TextAlign.Left);
            var arrow = CharScreenKit.Node(box, "iconUp" + Num(i), new Vector2(x + 62, 90), new Vector2(22, 22));
            MenuKit.Image(arrow, ColorF.White).RaycastTarget = false;
            CharScreenKit.Label(box, "txtStat" + Num(i), "0", new Vector2(x + 100, 90), new Vector2(50, 32), 28, MenuKit.TextColor, TextAlign.Left);
        }
        var element = CharScreenKit.Node(box, "iconElement", new Vector2(745, 90), new Vector2(48, 48));
        var icon = MenuKit.Image(element, ColorF.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Starts hidden because no item is selected on opening; ShowDetails activates it once
        // selectedItem is set.
        box.SetActive(false);
    }
}

[RegistersContent]
internal static class CharInventoryTemplate
{
    /// <summary>
    /// Passes the builder as a delegate, under the same name that BuildTemplate gives the frame.
    /// </summary>
    internal static void Register() => Templates.Register(uiCharInventory.TemplateName, uiCharInventory.BuildTemplate);
}
