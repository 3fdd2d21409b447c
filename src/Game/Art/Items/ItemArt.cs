namespace Corvath.Art;

/// <summary>
/// Draws the item pictures in code, one per catalogue id: the kind's shape (sword, glove, wand, dagger, claw,
/// axe, baton, armour, ring) in the colour of its rarity, with its element as the accent. They go into
/// "spriteAtlas/spriteChars" under the item's id, where the rack, the pop-ups and the drops look them up,
/// with the shop panel's kind and stat icons in "spriteAtlas/spriteUI".
/// </summary>
public static class ItemArt
{
    public const string UIGroup = "spriteAtlas/spriteUI";
    public const string WeaponIcon = "mainUI3_34", ArmorIcon = "mainUI3_35", RingIcon = "mainUI3_36";
    public const string StatDownIcon = "mainUI3_37", StatUpIcon = "mainUI3_38";
    const int Cell = 2, GridW = 16, GridH = 24;

    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    static readonly ColorF[] rarityColors =
    {
        new(0.78f, 0.8f, 0.86f), new(0.45f, 0.88f, 0.45f), new(0.4f, 0.62f, 1f), new(0.78f, 0.48f, 1f), new(1f, 0.76f, 0.25f),
    };
    static readonly ColorF Wood = new(0.5f, 0.32f, 0.16f), Gold = new(1f, 0.82f, 0.3f), Shine = new(1f, 1f, 0.95f);

    /// <summary>Puts every item picture and the panel icons in their groups; drawn once per run.</summary>
    public static void Register()
    {
        foreach (var row in Items.ItemTable.Rows) SpriteGroups.Add(Global.CharSpriteGroup, Get(row.itemID));
        SpriteGroups.Add(UIGroup, Icon(WeaponIcon, "sword", ColorF.White, Gold));
        SpriteGroups.Add(UIGroup, Icon(ArmorIcon, "armor", ColorF.White, Gold));
        SpriteGroups.Add(UIGroup, Icon(RingIcon, "ring", ColorF.White, Gold));
        SpriteGroups.Add(UIGroup, Arrow(StatDownIcon, false));
        SpriteGroups.Add(UIGroup, Arrow(StatUpIcon, true));
    }

    /// <summary>The picture of an item id (its kind from the id's letters, its colours from the catalogue row).</summary>
    public static Sprite Get(string itemID)
    {
        if (cache.TryGetValue(itemID, out var s)) return s;
        int i = Items.ItemTable.IndexOf(itemID);
        var row = i >= 0 ? Items.ItemTable.Rows[i] : default;
        var metal = rarityColors[Math.Clamp(row.rarity, 0, rarityColors.Length - 1)];
        var accent = string.IsNullOrEmpty(row.elementID) ? Gold : ElementColor(row.elementID);
        s = Draw(itemID, KindOf(itemID), metal, accent);
        cache[itemID] = s;
        return s;
    }

    static Sprite Icon(string name, string kind, ColorF metal, ColorF accent)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        s = Draw(name, kind, metal, accent);
        cache[name] = s;
        return s;
    }

    /// <summary>The kind of an item id: its letters before the number ("armor" and "ring" included).</summary>
    public static string KindOf(string itemID)
    {
        int n = 0;
        while (n < itemID.Length && char.IsLetter(itemID[n])) n++;
        return itemID.Substring(0, n);
    }

    static ColorF ElementColor(string element) => element switch
    {
        "Fire" => new ColorF(1f, 0.35f, 0.15f),
        "Poison" => new ColorF(0.45f, 0.95f, 0.2f),
        "Lightning" => new ColorF(1f, 0.95f, 0.3f),
        "Dizzy" => new ColorF(1f, 0.5f, 0.85f),
        "Shadow" => new ColorF(0.55f, 0.3f, 0.85f),
        _ => Gold,
    };

    // Shapes on a 16 by 24 grid, y up from the bottom, each cell two pixels.
    static Sprite Draw(string name, string kind, ColorF m, ColorF a)
    {
        var s = new Sprite(name, GridW * Cell, GridH * Cell) { PixelsPerUnit = 32, Pivot = new Vector2(0.5f, 0.5f) };
        var dark = ColorF.Lerp(m, ColorF.Black, 0.45f);
        switch (kind)
        {
            case "sword":
                Box(s, 7, 2, 8, 6, Wood); Box(s, 6, 0, 9, 1, a); Box(s, 3, 7, 12, 8, a);
                Box(s, 6, 9, 9, 22, m); Box(s, 7, 23, 8, 23, m); Box(s, 7, 10, 7, 21, Shine);
                break;
            case "dagger":
                Box(s, 7, 4, 8, 8, Wood); Box(s, 6, 3, 9, 3, a); Box(s, 4, 9, 11, 10, a);
                Box(s, 6, 11, 9, 17, m); Box(s, 7, 18, 8, 19, m); Box(s, 7, 12, 7, 17, Shine);
                break;
            case "axe":
                Box(s, 7, 0, 8, 20, Wood); Box(s, 9, 13, 13, 21, m); Box(s, 14, 12, 14, 22, Shine);
                Box(s, 4, 16, 6, 19, dark); Box(s, 7, 21, 8, 22, a);
                break;
            case "baton":
                Box(s, 7, 0, 8, 17, Wood); Box(s, 5, 17, 10, 23, m); Box(s, 5, 19, 10, 19, a); Box(s, 5, 21, 10, 21, a);
                break;
            case "wand":
                Box(s, 7, 0, 8, 15, Wood); Box(s, 6, 15, 9, 16, m);
                Disc(s, 7.5f, 19.5f, 3.2f, a); Box(s, 6, 21, 6, 21, Shine);
                break;
            case "fist":
                Box(s, 4, 1, 11, 3, Wood); Box(s, 4, 4, 11, 14, m); Box(s, 4, 15, 11, 18, m);
                Box(s, 6, 15, 6, 18, dark); Box(s, 9, 15, 9, 18, dark); Box(s, 12, 8, 13, 12, m); Box(s, 6, 7, 9, 9, a);
                break;
            case "claw":
                Box(s, 4, 2, 11, 8, dark); Box(s, 5, 4, 10, 6, a);
                Box(s, 4, 9, 4, 19, m); Box(s, 7, 9, 8, 22, m); Box(s, 11, 9, 11, 19, m); Box(s, 7, 10, 7, 21, Shine);
                break;
            case "armor":
                Box(s, 3, 4, 12, 17, m); Box(s, 1, 14, 3, 18, m); Box(s, 12, 14, 14, 18, m);
                Box(s, 6, 15, 9, 17, ColorF.Clear); Box(s, 3, 4, 12, 5, Wood); Box(s, 7, 8, 8, 12, a); Box(s, 4, 13, 5, 16, Shine);
                break;
            case "ring":
                Ring(s, 7.5f, 8.5f, 5.5f, 3.6f, m); Disc(s, 7.5f, 14.5f, 2.4f, a); Box(s, 7, 15, 7, 15, Shine);
                break;
            default:
                Disc(s, 7.5f, 11.5f, 5f, m);
                break;
        }
        s.Version++;
        return s;
    }

    static void Cellp(Sprite s, int gx, int gy, ColorF c)
    {
        for (int dy = 0; dy < Cell; dy++)
        for (int dx = 0; dx < Cell; dx++)
            s.SetPixel(gx * Cell + dx, (GridH - 1 - gy) * Cell + dy, c);
    }

    static void Box(Sprite s, int x0, int y0, int x1, int y1, ColorF c)
    {
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
            Cellp(s, x, y, c);
    }

    static void Disc(Sprite s, float cx, float cy, float r, ColorF c)
    {
        for (int y = 0; y < GridH; y++)
        for (int x = 0; x < GridW; x++)
            if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Cellp(s, x, y, c);
    }

    static void Ring(Sprite s, float cx, float cy, float outer, float inner, ColorF c)
    {
        for (int y = 0; y < GridH; y++)
        for (int x = 0; x < GridW; x++)
        {
            float d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
            if (d <= outer * outer && d >= inner * inner) Cellp(s, x, y, c);
        }
    }

    // The stat arrows of the shop panel: green up for a gain, red down for a loss.
    static Sprite Arrow(string name, bool up)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        const int n = 16;
        s = new Sprite(name, n, n) { PixelsPerUnit = 32, Pivot = new Vector2(0.5f, 0.5f) };
        var c = up ? new ColorF(0.35f, 0.95f, 0.4f) : new ColorF(1f, 0.3f, 0.25f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            int row = up ? y : n - 1 - y;
            bool head = row < 8 && Math.Abs(x - 7.5f) <= row;
            bool shaft = row >= 8 && x >= 5 && x <= 10;
            if (head || shaft) s.SetPixel(x, y, c);
        }
        cache[name] = s;
        return s;
    }
}
