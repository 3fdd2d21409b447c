namespace Corvath.Core;

// The character table: names, starting weapons, prices, looks and portraits.
public sealed partial class Global
{
    public const string CharPrefix = "char";
    public const string CharSpriteGroup = "spriteAtlas/spriteChars";
    public const string EnemySpriteGroup = "spriteAtlas/spriteEnemies";
    const int DefaultCost = 20000;

    /// <summary>Character names by number; 0, 8 and 9 are spare slots.</summary>
    static readonly string[] charNames = { "", "Julius", "Duve", "Voriruda", "Bishop", "Shishima", "Penrose", "Roland", "", "" };
    static readonly string[] startingWeapons = { "sword0", "sword0", "fist0", "wand0", "dagger0", "claw0", "axe0", "baton0", "sword0", "sword0" };
    static readonly int[] unlockCosts = { DefaultCost, DefaultCost, DefaultCost, DefaultCost, 30000, 40000, 50000, 40000, DefaultCost, DefaultCost };

    // Tested as prefixes in this order; the first match wins.
    static readonly (string prefix, int cost)[] skinCosts =
    {
        ("JuliusSkin1", 40000), ("JuliusSkin2", 30000), ("DuveSkin1", 30000), ("DuveSkin2", 30000),
        ("VorirudaSkin1", 30000), ("VorirudaSkin2", 40000), ("VorirudaSkin3", 30000),
        ("BishopSkin1", 40000), ("BishopSkin2", 30000),
        ("ShishimaSkin1", 40000), ("ShishimaSkin2", 30000), ("ShishimaSkin3", 50000),
        ("PenroseSkin1", 20000), ("PenroseSkin2", 30000),
        ("RolandSkin1", 40000), ("RolandSkin2", 30000),
    };

    static readonly (string name, string sprite)[] enemyPortraits =
    {
        ("charAlleyRat", "stage2enemies_24"), ("charPierre", "stage3enemies_6"),
        ("charUndertaker", "stage9enemies_2"), ("charOverbearer", "stage3enemies_10"),
    };

    static bool Starts(string s, string prefix) => s.StartsWith(prefix, StringComparison.Ordinal);

    /// <summary>Number 1 to 7 of the first character name the text starts with ("char" dropped first); 0 for none.</summary>
    public static int getCharNo(string s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        if (Starts(s, CharPrefix)) s = s.Substring(CharPrefix.Length);
        return FirstCharacterOf(s);
    }

    // Table order, without the "char" rule: the name the text starts with, or 0.
    static int FirstCharacterOf(string s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        for (int c = 1; c <= 7; c++)
            if (Starts(s, charNames[c])) return c;
        return 0;
    }

    public static string getCharName(int c) => c >= 0 && c < charNames.Length ? charNames[c] : "";

    /// <summary>A new starting weapon of the first character the text starts with; "sword0" when none.</summary>
    public static Item getDefaultWep(string s) => new(startingWeapons[FirstCharacterOf(s)]);

    /// <summary>Unlock price; Julius and Duve are never bought and take the default.</summary>
    public static int getCharCost(string s)
    {
        if (string.IsNullOrEmpty(s)) return DefaultCost;
        for (int c = 3; c <= 7; c++)
            if (Starts(s, charNames[c])) return unlockCosts[c];
        return DefaultCost;
    }

    public static int getSkinCost(string s)
    {
        if (string.IsNullOrEmpty(s)) return DefaultCost;
        foreach (var (prefix, cost) in skinCosts)
            if (Starts(s, prefix)) return cost;
        return DefaultCost;
    }

    /// <summary>Looks of a character, counting the base look: 4 for Voriruda, 3 otherwise.</summary>
    public static int getMaxSkin(string s) => !string.IsNullOrEmpty(s) && Starts(s, "Voriruda") ? 4 : 3;

    /// <summary>The portrait of a character or one of its looks ("VorirudaSkin2" gives charVoriruda_skin2); none when missing.</summary>
    public static Sprite? getPortrait(string s)
    {
        s ??= "";
        if (!Starts(s, CharPrefix)) s = CharPrefix + s;
        string suffix = "face";
        int i = s.IndexOf("Skin", StringComparison.Ordinal);
        if (i >= 0)
        {
            suffix = s.Substring(i).ToLowerInvariant();
            s = s.Substring(0, i);
        }
        foreach (var (name, sprite) in enemyPortraits)
            if (s == name) return Common.loadSlicedSprite(sprite, EnemySpriteGroup);
        return Common.loadSlicedSprite(s + "_" + suffix, CharSpriteGroup)
            ?? Common.loadSlicedSprite(s + "_face", CharSpriteGroup);
    }

    public static ColorF getElementColor(string s)
    {
        if (string.IsNullOrEmpty(s)) return elementColor[0];
        if (Starts(s, "Li")) return elementColor[1];
        if (Starts(s, "Di")) return elementColor[2];
        if (Starts(s, "Po")) return elementColor[3];
        if (Starts(s, "Sh")) return elementColor[4];
        return elementColor[0];
    }

    /// <summary>The boss coin reward of the current stage.</summary>
    public static int getStageBonus() => Math.Min(stageID * 5 + 50, 100);
}
