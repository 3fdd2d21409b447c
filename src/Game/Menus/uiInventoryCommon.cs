namespace Corvath.Menus;

/// <summary>
/// The rules the character screens share. For now only what a fighter takes from the record when
/// it is set up: level, talents, the stats from the spent points, and the move variants its talents
/// give, and Voriruda's pet. Item stats, item elements and weapon pictures come with the item table and the screens.
/// </summary>
public sealed partial class uiInventoryCommon : Singleton<uiInventoryCommon>
{
    const int StatAttack = 0, StatHealth = 1, StatMagic = 2, StatLuck = 3;

    static int CharacterSlot(int c) => c >= 0 && c < Global.MAX_CHAR_ID ? c : 0;

    /// <summary>Level, talents and stats of a local player from the record of <see cref="uiCharInventory.charNo"/>; others only get their equipment.</summary>
    public static void updateStats(Player? p)
    {
        if (p == null) return;
        if (!p.isPlrLocal)
        {
            updateEquip(p);
            return;
        }
        int c = CharacterSlot(uiCharInventory.charNo);
        p.level = Global.charLv[c];
        var talents = new int[Global.TalentSlots];
        for (int i = 0; i < talents.Length; i++) talents[i] = Global.charTalent[c, i];
        p.talent = talents;
        if (!Global.isStandalone) updateEquip(p);
        p.luckRatio = statTotal(c, StatLuck) / 40f;
        p.magicRatio = statTotal(c, StatMagic) / 40f;
        p.baseDamage = statTotal(c, StatAttack) / 40f * 10f + 10f;
        p.maxHP = MathF.Ceiling(statTotal(c, StatHealth) / 40f * 120f + 100f);
        p.element = "";
    }

    // The spent points alone until items carry their stats.
    static float statTotal(int c, int stat) => Math.Max(0, Global.charStat[c, stat]);

    /// <summary>The equipped weapon's id and the move variants, regeneration, absorption and block ratio the character's talents give.</summary>
    public static void updateEquip(Player? p)
    {
        if (p == null) return;
        if (p.isPlrLocal) p.weaponItemID = Global.charEquip[CharacterSlot(p.charNo), 0] ?? "";
        p.absorbPercent = 0;
        p.jumpAtkID = 0;
        p.superID = 0;
        p.skillYID = 0;
        p.jumpXID = 0;
        p.hpRegen = 0;
        p.blockRatio = 0.5f;
        p.atkID = 0;
        p.skillXID = 0;
        string name = p.Name;
        if (starts(name, "charJul"))
        {
            p.upperID = 0;
            upperFromTalents(p);
            if (p.hasTalent(3)) p.blockRatio = 0.1f;
            if (p.hasTalent(4)) p.blockRatio = 0.25f;
            if (p.hasTalent(5)) p.hpRegen = 4;
            if (p.hasTalent(8)) p.atkID = 1;
        }
        else if (starts(name, "charOtu") || starts(name, "charDuve"))
        {
            p.upperID = 0;
            upperFromTalents(p);
            if (p.hasTalent(3)) p.atkID = 1;
            if (p.hasTalent(4)) p.skillYID = 1;
            if (p.hasTalent(5)) p.hpRegen = 4;
            if (p.hasTalent(7)) p.superID = 1;
            if (p.hasTalent(8)) p.superID = 2;
            if (p.hasTalent(9)) p.absorbPercent = 15;
        }
        else if (starts(name, "charScarl") || starts(name, "charVoriruda"))
        {
            p.upperID = 0;
            upperFromTalents(p);
            if (p.hasTalent(4)) p.skillXID = 1;
            if (p.hasTalent(8)) p.hpRegen = 4;
            if (p.hasTalent(9)) p.superID = 1;
            if (p.hasTalent(10)) p.atkID = 1;
            Pet.equip(p);
        }
        else if (starts(name, "charBis"))
        {
            p.upperID = p.level > 5 ? 1 : 0;
            if (p.hasTalent(2)) p.skillXID = 1;
            if (p.hasTalent(4)) p.upperID = 2;
            if (p.hasTalent(6)) p.hpRegen = 4;
            if (p.hasTalent(8)) p.skillYID = 1;
            if (p.hasTalent(9)) p.superID = 1;
            if (p.hasTalent(10)) p.superID = 2;
            p.walkSpeed = p.hasTalent(7) ? 0.22f : 0.18f;
        }
        else if (starts(name, "charShis"))
        {
            p.upperID = 0;
            upperFromTalents(p);
            if (p.hasTalent(3)) p.hpRegen = 4;
            if (p.hasTalent(4)) p.skillXID = 1;
            if (p.hasTalent(8)) p.absorbPercent = 15;
            if (p.hasTalent(9)) p.superID = 1;
            if (p.hasTalent(10)) p.atkID = 1;
        }
        else if (starts(name, "charPen"))
        {
            p.upperID = p.level > 5 ? 1 : 0;
            if (p.hasTalent(1)) p.skillXID = 1;
            if (p.hasTalent(2)) p.jumpAtkID = 1;
            p.walkSpeed = p.hasTalent(4) ? 0.23f : 0.19f;
            if (p.hasTalent(8)) p.atkID = 1;
            if (p.hasTalent(9)) p.superID = 1;
            if (p.hasTalent(10)) p.superID = 2;
        }
        else if (starts(name, "charRol"))
        {
            if (p.hasTalent(1)) p.atkID = 1;
            if (p.hasTalent(2)) p.jumpXID = 1;
            if (p.hasTalent(3)) p.upperID = 1;
            if (p.hasTalent(4)) p.upperID = 2;
            if (p.hasTalent(8)) p.hpRegen = 4;
            if (p.hasTalent(9)) p.skillXID = 1;
            if (p.hasTalent(10)) p.superID = 1;
            p.walkSpeed = p.hasTalent(7) ? 0.22f : 0.18f;
        }
    }

    static void upperFromTalents(Player p)
    {
        if (p.hasTalent(1)) p.upperID = 1;
        if (p.hasTalent(2)) p.upperID = 2;
    }

    static bool starts(string s, string prefix) => s.StartsWith(prefix, StringComparison.Ordinal);
}
