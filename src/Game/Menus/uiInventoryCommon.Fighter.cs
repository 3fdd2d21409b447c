namespace Corvath.Menus;

// The progression rules carried onto a player's fighter: a local one takes its level, talents and
// derived values from the record; every player fighter takes its weapon, its move variants and ability
// values from its talents, Voriruda her pet, and the day and night clock its dial.
public sealed partial class uiInventoryCommon
{
    /// <summary>Level, talents and values of a local fighter from the record of <see cref="uiCharInventory.charNo"/>, which the caller sets first; others only get their equipment.</summary>
    public static void updateStats(Player? p)
    {
        if (p == null) return;
        // A remote fighter's level, talents and hit points come from its own device.
        if (!p.isPlrLocal)
        {
            updateEquip(p);
            return;
        }
        int c = Row(uiCharInventory.charNo);
        p.level = Global.charLv[c];
        var talents = new int[Global.TalentSlots];
        for (int i = 0; i < talents.Length; i++) talents[i] = Global.charTalent[c, i];
        p.talent = talents;
        if (!Global.isStandalone) updateEquip(p);
        p.luckRatio = getLuckRatio();
        p.magicRatio = getMagicRatio();
        p.baseDamage = getDmg();
        p.maxHP = getMaxHP();
        p.element = "";
        var weapon = Global.charEquip[c, 0];
        if (string.IsNullOrEmpty(weapon)) return;
        var item = new Item(weapon);
        if (!string.IsNullOrEmpty(item.elementID)) p.element = item.elementID;
    }

    /// <summary>
    /// The weapon, the move variants and abilities a player fighter's talents give, Voriruda's pet and the
    /// clock's dial. The character's block is chosen by its number, so every skin of a character gets it.
    /// </summary>
    public static void updateEquip(Player? p)
    {
        if (p == null || p.IsDestroyed) return;
        int c = CharacterOf(p);
        if (p.isPlrLocal) p.weaponItemID = Global.charEquip[Row(c), 0] ?? "";
        var weapon = WeaponOf(p);

        p.absorbPercent = 0;
        p.jumpAtkID = 0;
        p.superID = 0;
        p.skillYID = 0;
        p.jumpXID = 0;
        p.hpRegen = 0;
        p.blockRatio = 0.5f;
        p.atkID = 0;
        p.skillXID = 0;

        int shield = -1;
        switch (c)
        {
            case 1: // Julius
                p.upperID = 0;
                upperFromTalents(p);
                if (p.hasTalent(3)) { shield = 1; p.blockRatio = 0.1f; }
                if (p.hasTalent(4)) { p.blockRatio = 0.25f; shield = 2; }
                if (p.hasTalent(5)) p.hpRegen = 4;
                if (p.hasTalent(8)) p.atkID = 1;
                break;
            case 2: // Duve
                p.upperID = 0;
                upperFromTalents(p);
                if (p.hasTalent(3)) p.atkID = 1;
                if (p.hasTalent(4)) p.skillYID = 1;
                if (p.hasTalent(5)) p.hpRegen = 4;
                if (p.hasTalent(7)) p.superID = 1;
                if (p.hasTalent(8)) p.superID = 2;
                if (p.hasTalent(9)) p.absorbPercent = 15;
                break;
            case 3: // Voriruda
                p.upperID = 0;
                upperFromTalents(p);
                if (p.hasTalent(4)) p.skillXID = 1;
                if (p.hasTalent(8)) p.hpRegen = 4;
                if (p.hasTalent(9)) p.superID = 1;
                if (p.hasTalent(10)) p.atkID = 1;
                Pet.equip(p);
                break;
            case 4: // Bishop
                p.upperID = p.level > 5 ? 1 : 0;
                if (p.hasTalent(2)) p.skillXID = 1;
                if (p.hasTalent(4)) p.upperID = 2;
                if (p.hasTalent(6)) p.hpRegen = 4;
                if (p.hasTalent(8)) p.skillYID = 1;
                if (p.hasTalent(9)) p.superID = 1;
                if (p.hasTalent(10)) p.superID = 2;
                p.walkSpeed = p.hasTalent(7) ? 0.22f : 0.18f;
                break;
            case 5: // Shishima
                p.upperID = 0;
                upperFromTalents(p);
                if (p.hasTalent(3)) p.hpRegen = 4;
                if (p.hasTalent(4)) p.skillXID = 1;
                if (p.hasTalent(8)) p.absorbPercent = 15;
                if (p.hasTalent(9)) p.superID = 1;
                if (p.hasTalent(10)) p.atkID = 1;
                break;
            case 6: // Penrose
                p.upperID = p.level > 5 ? 1 : 0;
                if (p.hasTalent(1)) p.skillXID = 1;
                if (p.hasTalent(2)) p.jumpAtkID = 1;
                p.walkSpeed = p.hasTalent(4) ? 0.23f : 0.19f;
                if (p.hasTalent(8)) p.atkID = 1;
                if (p.hasTalent(9)) p.superID = 1;
                if (p.hasTalent(10)) p.superID = 2;
                break;
            case 7: // Roland: his upper attack comes from talents alone and otherwise stays as it was.
                if (p.hasTalent(1)) p.atkID = 1;
                if (p.hasTalent(2)) p.jumpXID = 1;
                if (p.hasTalent(3)) p.upperID = 1;
                if (p.hasTalent(4)) p.upperID = 2;
                if (p.hasTalent(8)) p.hpRegen = 4;
                if (p.hasTalent(9)) p.skillXID = 1;
                if (p.hasTalent(10)) p.superID = 1;
                p.walkSpeed = p.hasTalent(7) ? 0.22f : 0.18f;
                break;
        }
        if (c >= 1 && c <= 7) loadWep(p.Object, p.Name, weapon, shield);
        showClock();
    }

    static void upperFromTalents(Player p)
    {
        if (p.hasTalent(1)) p.upperID = 1;
        if (p.hasTalent(2)) p.upperID = 2;
    }

    /// <summary>The character a player fighter plays: its number, else the one its name ("char" and the skin id) names.</summary>
    static int CharacterOf(Player p)
    {
        if (p.charNo >= 1 && p.charNo <= 7) return p.charNo;
        var name = p.Name ?? "";
        return Global.getCharNo(name.Length > Global.CharPrefix.Length ? name.Substring(Global.CharPrefix.Length) : "");
    }

    /// <summary>The item of the fighter's weapon id; an empty id, or one the catalogue does not hold, is the character's starting weapon.</summary>
    static Item WeaponOf(Player p)
    {
        var id = p.weaponItemID ?? "";
        if (ItemTable.IndexOf(id) >= 0) return new Item(id);
        var name = p.Name ?? "";
        return Global.getDefaultWep(name.Length > 4 ? name.Substring(4) : "");
    }

    /// <summary>
    /// Shows a weapon on a fighter's figure (a fighter on the stage or the one a screen shows), with a shield
    /// level for a shield bearer (below 0: the shield stays as it is). The figure is drawn whole, so the weapon
    /// is its clips drawn again in the weapon's colours.
    /// </summary>
    public static void loadWep(SceneObject fighter, string template, Item item, int shield = -1) =>
        FighterWear.Put(fighter, template, item, shield);

    /// <summary>Puts an item on a weapon sprite: its animated weapon when it has one, else its picture.</summary>
    public static void loadWep(Transform weaponSprite, Item item) => WepAnim.Load(weaponSprite, item.itemID);

    static bool FollowsSunOrMoon(Player? p) =>
        p != null && !p.IsDestroyed && ((p.charNo == 2 && p.hasTalent(10)) || (p.charNo == 5 && p.hasTalent(7)));

    /// <summary>
    /// The clock runs whenever a player of the party follows the sun or the moon, and shows its dial only when
    /// one on this device does. It is never stopped here.
    /// </summary>
    static void showClock()
    {
        var clock = SunClock.instance;
        if (clock == null || clock.IsDestroyed || clock.Object == null || clock.Object.IsDestroyed) return;
        var face = clock.Object.GetComponent<UIImage>();
        var hand = clock.Object.Find("hand")?.GetComponent<UIImage>();
        if (face != null) face.Enabled = false;
        if (hand != null) hand.Enabled = false;
        foreach (var local in Player.plrLocal)
        {
            if (local == null || !local.isPlrLocal || !FollowsSunOrMoon(local)) continue;
            if (face != null) face.Enabled = true;
            if (hand != null) hand.Enabled = true;
            clock.Object.SetActive(true);
        }
        foreach (var remote in Player.plrListMulti)
            if (FollowsSunOrMoon(remote)) clock.Object.SetActive(true);
    }
}
