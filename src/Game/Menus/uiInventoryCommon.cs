namespace Corvath.Menus;

/// <summary>
/// What the four character screens share, and the progression rules they show: the stat points each
/// character may spend, how points, equipped items and talents add up to the four stat totals, and the
/// fighter values that follow from them. The rules read the record of the current character,
/// <see cref="uiCharInventory.charNo"/>. How they reach a fighter is in uiInventoryCommon.Fighter.cs, the
/// screens' shared panel, tabs, reset, OK and exit in uiInventoryCommon.Frame.cs.
/// </summary>
public sealed partial class uiInventoryCommon : Singleton<uiInventoryCommon>
{
    public const int StatAttack = 0, StatHealth = 1, StatMagic = 2, StatLuck = 3;
    public const int ResetPrice = 1000;
    public const string StatStampKey = Global.CharStatKey + Global.StampSuffix;
    public const string TalentStampKey = Global.CharTalentKey + Global.StampSuffix;
    public const string EquipStampKey = Global.CharEquipKey + Global.StampSuffix;

    /// <summary>The most points each character row may put into each stat (attack, health, magic, luck); rows 0 and 8 play no character.</summary>
    public static readonly int[,] maxStat =
    {
        { 0, 0, 0, 0 },
        { 18, 18, 17, 17 },
        { 20, 19, 15, 16 },
        { 15, 16, 20, 19 },
        { 16, 15, 19, 20 },
        { 19, 16, 15, 20 },
        { 19, 20, 15, 16 },
        { 19, 16, 15, 20 },
        { 15, 16, 20, 19 },
    };

    /// <summary>A character number that indexes the record; anything else reads row 0, which holds nothing.</summary>
    internal static int Row(int c) => c >= 0 && c < Global.MAX_CHAR_ID ? c : 0;

    /// <summary>The cap of a character and stat; 0 for rows the cap table does not have.</summary>
    public static int StatCap(int c, int s) => c >= 0 && c < maxStat.GetLength(0) && s >= 0 && s < Global.StatCount ? maxStat[c, s] : 0;

    public static float getAttack() => StatTotal(uiCharInventory.charNo, StatAttack);
    public static float getHealth() => StatTotal(uiCharInventory.charNo, StatHealth);
    public static float getMagic() => StatTotal(uiCharInventory.charNo, StatMagic);
    public static float getLuck() => StatTotal(uiCharInventory.charNo, StatLuck);

    /// <summary>Maximum hit points: 100, and 120 more at a health of 40, rounded up.</summary>
    public static float getMaxHP() => MathF.Ceiling(getHealth() / 40f * 120f + 100f);

    /// <summary>Base damage: 10, and 10 more at an attack of 40.</summary>
    public static float getDmg() => getAttack() / 40f * 10f + 10f;

    public static float getMagicRatio() => getMagic() / 40f;

    public static float getLuckRatio() => getLuck() / 40f;

    /// <summary>
    /// A stat total of character c: the points put into it, the equipped items' bonuses (which may be
    /// negative), then the character's talents in their order; never below 0.
    /// </summary>
    public static float StatTotal(int c, int s)
    {
        c = Row(c);
        float v = Global.charStat[c, s];
        for (int k = 0; k < Global.EquipSlots; k++)
        {
            var id = Global.charEquip[c, k];
            if (string.IsNullOrEmpty(id)) continue;
            var item = new Item(id);
            if (s < item.stat.Length) v += item.stat[s];
        }
        v = TalentBonus(c, s, v);
        return v < 0 ? 0 : v;
    }

    static float Plus(int c, int t, float v) => Global.hasTalent(c, t) ? v + 5 : v;

    // The sun and moon scale a total and round it, halves to the even neighbour.
    static float Times(int c, int t, float v, float factor) => Global.hasTalent(c, t) ? MathF.Round(v * factor, MidpointRounding.ToEven) : v;

    static float TalentBonus(int c, int s, float v) => (c, s) switch
    {
        (1, StatLuck) => Plus(c, 6, v),
        (2, StatAttack) => Times(c, 10, Plus(c, 6, v), SunClock.SunScale()),
        (2, StatMagic) => Times(c, 10, v, SunClock.SunScale()),
        (3, StatMagic) => Plus(c, 6, v),
        (4, StatMagic) => Plus(c, 5, v),
        (5, StatAttack) => Times(c, 7, Plus(c, 5, v), SunClock.MoonScale()),
        (5, StatMagic) => Plus(c, 6, Times(c, 7, v, SunClock.MoonScale())),
        (6, StatAttack) => Plus(c, 5, v),
        (6, StatLuck) => Plus(c, 6, v),
        (7, StatHealth) => Plus(c, 6, v),
        (7, StatLuck) => Plus(c, 5, v),
        _ => v,
    };

    /// <summary>Stamps the time of a change of the record array this key stands for; the server keeps the newest array.</summary>
    public static void Stamp(string key) => RecordVault.SetString(key, DeviceInfo.UtcStamp());

    /// <summary>Clears character c's stat points for 1000 coins; refused (false, nothing changed) with fewer coins.</summary>
    public static bool ResetStats(int c)
    {
        if (Global.myCoin < ResetPrice) return false;
        Global.addMyCoin(-ResetPrice);
        c = Row(c);
        for (int s = 0; s < Global.StatCount; s++) Global.charStat[c, s] = 0;
        Stamp(StatStampKey);
        return true;
    }
}
