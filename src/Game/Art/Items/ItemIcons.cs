namespace Corvath.Art;

/// <summary>
/// Draws the picture of every item of the catalogue from its record: the family gives the shape, the
/// rarity the metal and the finish, the level the size, the element or strongest stat the gem. The
/// pictures sit in "spriteAtlas/spriteChars" under the item's sprite name (gloves also as "wep" and the
/// name), drawn the first time a screen asks for them and kept for the run.
/// </summary>
public static class ItemIcons
{
    public const int Size = 48;
    const string Group = Global.CharSpriteGroup;

    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    static readonly ColorF Outline = new(0.1f, 0.07f, 0.12f);
    static readonly ColorF Wood = new(0.52f, 0.34f, 0.18f);
    static readonly ColorF DarkWood = new(0.3f, 0.2f, 0.14f);
    static readonly ColorF Gold = new(0.97f, 0.8f, 0.2f);

    /// <summary>Promises a picture for every catalogue item (and the portal edition's renamed two).</summary>
    public static void Register()
    {
        foreach (var row in ItemTable.Rows)
        {
            string id = row.itemID;
            Provide(id, id);
            if (ItemArt.KindOf(id) == ItemKind.Glove) Provide("wep" + id, id);
        }
    }

    static void Provide(string spriteName, string itemID) => SpriteGroups.Provide(Group, spriteName, () => Get(spriteName, itemID));

    /// <summary>The picture of an item under a sprite name, drawn once per run.</summary>
    public static Sprite Get(string spriteName, string itemID)
    {
        if (cache.TryGetValue(spriteName, out var s)) return s;
        s = Draw(spriteName, new Item(itemID));
        cache[spriteName] = s;
        return s;
    }

    static Sprite Draw(string name, Item item)
    {
        var c = new FigureCanvas(Size, Size);
        c.SetFrame(Vector2.Zero, 0);
        var metal = ItemArt.Metal(item);
        var gem = ItemArt.Gem(item);
        int rarity = Math.Clamp(item.rarity, 0, 4);
        // Level 1 to 20: the higher, the longer the blade and the larger the gem.
        float grow = Math.Clamp((item.level - 1) / 19f, 0f, 1f);
        if (rarity >= 3) Glow(c, gem, ItemArt.KindOf(item.itemID));
        switch (ItemArt.KindOf(item.itemID))
        {
            case ItemKind.Sword: Sword(c, metal, gem, rarity, grow); break;
            case ItemKind.Glove: Glove(c, metal, gem, rarity); break;
            case ItemKind.Staff: Staff(c, metal, gem, rarity, grow); break;
            case ItemKind.Daggers: Daggers(c, metal, gem, rarity, grow); break;
            case ItemKind.Claw: Claw(c, metal, gem, rarity, grow); break;
            case ItemKind.Axe: Axe(c, metal, gem, rarity, grow); break;
            case ItemKind.Batons: Batons(c, metal, gem, rarity); break;
            case ItemKind.Armor: Armor(c, metal, gem, rarity, grow); break;
            default: Ring(c, metal, gem, rarity, grow); break;
        }
        c.Outline(Outline);
        // Hung on a shop rack or dropped in a stage, an item stands about one and a half units tall.
        var picture = c.ToImage(name);
        picture.PixelsPerUnit = 32;
        return picture;
    }

    static readonly Vector2 Diag = Vector2.Normalize(new Vector2(1, 1));
    static readonly Vector2 Across = new(-Diag.Y, Diag.X);

    static Vector2 P(float x, float y) => new(x, y);

    // A soft halo behind the rarest items.
    static void Glow(FigureCanvas c, ColorF gem, ItemKind kind)
    {
        var halo = gem.WithAlpha(0.22f);
        if (kind is ItemKind.Armor or ItemKind.Ring or ItemKind.Glove) c.Circle(P(24, 24), 20, halo, shade: false);
        else c.Capsule(P(10, 10), P(38, 38), 7, 7, halo, shade: false);
    }

    static void Sword(FigureCanvas c, ColorF metal, ColorF gem, int rarity, float grow)
    {
        var hilt = P(12, 12);
        float len = 23 + 8 * grow;
        c.Circle(hilt - Diag * 6, 2.6f, gem, shade: false);
        c.Capsule(hilt - Diag * 5, hilt, 1.8f, 1.8f, DarkWood, shade: false);
        var guard = rarity >= 4 ? Gold : FigureCanvas.Mix(metal, Outline, 0.35f);
        c.Capsule(hilt + Across * (6 + rarity), hilt - Across * (6 + rarity), 1.7f, 1.7f, guard, shade: false);
        c.Capsule(hilt + Diag * 1.5f, hilt + Diag * len, 3.6f + rarity * 0.3f, 1.2f, metal);
        // A fuller down the blade from blued steel up.
        if (rarity >= 2) c.Capsule(hilt + Diag * 3, hilt + Diag * (len - 5), 0.8f, 0.6f, FigureCanvas.Mix(metal, ColorF.White, 0.5f), shade: false);
    }

    static void Glove(FigureCanvas c, ColorF leather, ColorF gem, int rarity)
    {
        c.Capsule(P(16, 10), P(32, 10), 4, 4, gem, shade: false);
        c.Capsule(P(24, 15), P(24, 25), 10, 9, leather);
        for (int i = 0; i < 4; i++)
        {
            float x = 17 + i * 4.6f;
            c.Capsule(P(x, 28), P(x + 0.5f, 35 - Math.Abs(i - 1.5f) * 1.5f), 2.4f, 2.2f, leather);
        }
        c.Capsule(P(14, 20), P(9, 27), 3, 2.6f, leather);
        // Studs on the knuckles of better gloves, spikes on the best.
        if (rarity >= 1)
            for (int i = 0; i < 4; i++) c.Circle(P(17 + i * 4.6f, 28), rarity >= 3 ? 1.6f : 1.1f, FigureCanvas.Mix(ItemArt.RarityMetal(rarity), ColorF.White, 0.2f), shade: false);
        if (rarity >= 3)
        {
            Span<Vector2> spike = stackalloc Vector2[3];
            for (int i = 0; i < 3; i++)
            {
                var at = P(19 + i * 5, 31);
                spike[0] = at + P(-1.6f, 0);
                spike[1] = at + P(1.6f, 0);
                spike[2] = at + P(0, 5);
                c.Polygon(spike, Gold);
            }
        }
    }

    static void Staff(FigureCanvas c, ColorF metal, ColorF gem, int rarity, float grow)
    {
        var shaft = rarity >= 2 ? FigureCanvas.Mix(Wood, metal, 0.45f) : Wood;
        c.Capsule(P(7, 7), P(33, 33), 1.8f, 1.6f, shaft);
        var top = P(36, 36);
        if (rarity >= 3)
        {
            c.Capsule(top - Across * 6 - Diag * 3, top - Across * 5 + Diag * 3, 1.2f, 1f, metal, shade: false);
            c.Capsule(top + Across * 6 - Diag * 3, top + Across * 5 + Diag * 3, 1.2f, 1f, metal, shade: false);
        }
        float r = 4 + 2.5f * grow;
        c.Circle(top, r, gem);
        c.Circle(top + P(-r * 0.35f, r * 0.35f), r * 0.3f, FigureCanvas.Mix(gem, ColorF.White, 0.7f), shade: false);
    }

    static void Daggers(FigureCanvas c, ColorF metal, ColorF gem, int rarity, float grow)
    {
        // Two short blades crossed: one leaning right, one leaning left.
        float len = 21 + 5 * grow;
        foreach (var flip in new[] { 1f, -1f })
        {
            var d = Vector2.Normalize(new Vector2(flip, 1));
            var n = new Vector2(-d.Y, d.X);
            var hilt = P(24 - flip * 8, 10);
            c.Capsule(hilt - d * 4, hilt, 1.5f, 1.5f, DarkWood, shade: false);
            c.Capsule(hilt + n * (3 + rarity * 0.5f), hilt - n * (3 + rarity * 0.5f), 1.3f, 1.3f, rarity >= 4 ? Gold : gem, shade: false);
            c.Capsule(hilt + d * 1.5f, hilt + d * len, 2.8f, 1f, metal);
        }
    }

    static void Claw(FigureCanvas c, ColorF metal, ColorF gem, int rarity, float grow)
    {
        var leather = FigureCanvas.Mix(DarkWood, metal, 0.25f);
        c.Capsule(P(10, 12), P(20, 22), 6, 6, leather);
        c.Circle(P(13, 15), 2.2f, gem, shade: false);
        float reach = 14 + 6 * grow;
        for (int k = -1; k <= 1; k++)
        {
            var root = P(18, 20) + Across * (k * 4.5f);
            var mid = root + Diag * (reach * 0.55f) + Across * (k * 1.5f);
            var tip = root + Diag * reach + Across * (2.5f + k);
            c.Capsule(root, mid, 1.8f + rarity * 0.15f, 1.3f, metal);
            c.Capsule(mid, tip, 1.3f, 0.5f, metal);
        }
    }

    static void Axe(FigureCanvas c, ColorF metal, ColorF gem, int rarity, float grow)
    {
        c.Capsule(P(8, 8), P(36, 36), 1.9f, 1.7f, rarity >= 2 ? FigureCanvas.Mix(DarkWood, metal, 0.3f) : Wood);
        var e = P(31, 31);
        float w = 8 + 4 * grow;
        Span<Vector2> head = stackalloc Vector2[]
        {
            e + Diag * 4, e + Across * w + Diag * 7, e + Across * (w + 2), e + Across * w - Diag * 7, e - Diag * 4,
        };
        c.Polygon(head, metal);
        if (rarity >= 2) c.Capsule(e + Across * (w + 1) + Diag * 6, e + Across * (w + 1) - Diag * 6, 0.9f, 0.9f, FigureCanvas.Mix(metal, ColorF.White, 0.55f), shade: false);
        c.Circle(e + Across * 2, 1.8f, gem, shade: false);
    }

    static void Batons(FigureCanvas c, ColorF leather, ColorF gem, int rarity)
    {
        var rod = rarity >= 2 ? FigureCanvas.Mix(Wood, leather, 0.5f) : Wood;
        foreach (var flip in new[] { 1f, -1f })
        {
            var a = P(24 - flip * 14, 9);
            var b = P(24 + flip * 12, 38);
            c.Capsule(a, b, 2.2f, 3.2f, rod);
            c.Circle(b, 3.6f, gem);
            if (rarity >= 1) c.Capsule(Vector2.Lerp(a, b, 0.25f), Vector2.Lerp(a, b, 0.3f), 2.8f, 2.8f, ItemArt.RarityMetal(rarity), shade: false);
        }
    }

    static void Armor(FigureCanvas c, ColorF cloth, ColorF gem, int rarity, float grow)
    {
        Span<Vector2> body = stackalloc Vector2[]
        {
            P(10, 36), P(18, 40), P(24, 37), P(30, 40), P(38, 36), P(35, 24), P(34, 8), P(14, 8), P(13, 24),
        };
        c.Polygon(body, cloth);
        // Collar and belt in the gem's colour; plates on the shoulders from blued steel up.
        c.Capsule(P(19, 37), P(29, 37), 1.6f, 1.6f, gem, shade: false);
        // A broader belt and, from blued steel up, larger shoulder plates the higher the level.
        c.Capsule(P(14, 13), P(34, 13), 1.5f + 1.5f * grow, 1.5f + 1.5f * grow, FigureCanvas.Mix(gem, Outline, 0.25f), shade: false);
        if (rarity >= 2)
        {
            var plate = ItemArt.RarityMetal(rarity);
            c.Circle(P(12, 34), 3.5f + 2.5f * grow, plate);
            c.Circle(P(36, 34), 3.5f + 2.5f * grow, plate);
        }
        if (rarity >= 4) c.Capsule(P(24, 34), P(24, 16), 1.2f, 1.2f, Gold, shade: false);
    }

    static void Ring(FigureCanvas c, ColorF metal, ColorF gem, int rarity, float grow)
    {
        var band = rarity == 0 ? new ColorF(0.78f, 0.78f, 0.8f) : metal;
        var centre = P(24, 20);
        c.CutCircle(centre, 13, band, centre, 8.5f);
        float r = 4.5f + 2.5f * grow;
        var at = centre + P(0, 12);
        if (rarity >= 2) c.Circle(at, r + 1.8f, band);
        c.Circle(at, r, gem);
        c.Circle(at + P(-r * 0.35f, r * 0.35f), r * 0.3f, FigureCanvas.Mix(gem, ColorF.White, 0.7f), shade: false);
    }
}
