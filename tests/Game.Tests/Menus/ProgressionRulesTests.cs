using Corvath.Menus;
using Corvath.World;

namespace Corvath.Game.Tests.Menus;

// The character rules: points, caps, totals from points, items and talents, the values that follow, the
// talent tiers and the paid resets.
public class ProgressionRulesTests
{
    static void Character(int c, int level = 1)
    {
        TestWorld.Boot();
        uiCharInventory.charNo = c;
        Global.charLv[c] = level;
    }

    [Theory]
    [InlineData(0, 100f)]
    [InlineData(7, 121f)]
    [InlineData(20, 160f)]
    [InlineData(33, 199f)]
    [InlineData(40, 220f)]
    public void Health_gives_100_hit_points_and_3_more_a_point(int health, float hp)
    {
        Character(1);
        Global.charStat[1, uiInventoryCommon.StatHealth] = health;
        Assert.Equal(hp, uiInventoryCommon.getMaxHP());
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(20, 15f)]
    [InlineData(40, 20f)]
    public void Attack_gives_a_base_damage_of_10_and_10_more_at_40(int attack, float damage)
    {
        Character(2);
        Global.charStat[2, uiInventoryCommon.StatAttack] = attack;
        Assert.Equal(damage, uiInventoryCommon.getDmg());
        Assert.Equal(0f, uiInventoryCommon.getMagicRatio());
        Assert.Equal(0f, uiInventoryCommon.getLuckRatio());
    }

    [Fact]
    public void Totals_add_every_equipped_item_and_never_fall_below_zero()
    {
        Character(1, 20);
        Global.charStat[1, uiInventoryCommon.StatHealth] = 3;
        Global.charStat[1, uiInventoryCommon.StatLuck] = 2;
        // The Laser Sword (9, -4, 5, 2), the Platemail (7, 7, -2, 0), no ring.
        Global.charEquip[1, 0] = "sword9";
        Global.charEquip[1, 1] = "armor7";
        Global.charEquip[1, 2] = null;
        Assert.Equal(16f, uiInventoryCommon.getAttack());
        Assert.Equal(6f, uiInventoryCommon.getHealth());
        Assert.Equal(3f, uiInventoryCommon.getMagic());
        Assert.Equal(4f, uiInventoryCommon.getLuck());
        // The One Eye (7, -8, 7, 7) pulls health below zero: the total stops at 0.
        Global.charEquip[1, 2] = "ring9";
        Assert.Equal(0f, uiInventoryCommon.getHealth());
        Assert.Equal(100f, uiInventoryCommon.getMaxHP());
        // Julius's talent 6 adds 5 luck; no other of his talents touches a total.
        Global.charTalent[1, 2] = 6;
        Global.charTalent[1, 0] = 1;
        Assert.Equal(16f, uiInventoryCommon.getLuck());
        Assert.Equal(23f, uiInventoryCommon.getAttack());
    }

    [Theory]
    // Shishima, moon 1.5: talents 5 and 7 scale attack after its +5; 6 and 7 add magic's +5 after the scale.
    [InlineData(5, 5, 7, 1.5f, 2, 5, 10f, 8f)]    // (2 + 5) x 1.5 = 10.5 -> 10, 5 x 1.5 = 7.5 -> 8 (halves to even)
    [InlineData(5, 6, 7, 1.5f, 7, 7, 10f, 15f)]   // 7 x 1.5 = 10.5 -> 10, 10 + 5
    // Duve, sun 2: talent 6 then 10 scale attack with its +5, magic alone.
    [InlineData(2, 6, 10, 2f, 3, 4, 16f, 8f)]
    // Without a clock both factors are 1: points plus the +5 bonuses.
    [InlineData(5, 5, 7, 0f, 2, 5, 7f, 5f)]
    public void The_sun_and_the_moon_scale_attack_and_magic_rounded_half_to_even(int c, int talentA, int talentB, float factor, int attack, int magic, float wantAttack, float wantMagic)
    {
        Character(c, 20);
        if (factor > 0)
        {
            Scene.Current.CreateObject("clock").AddComponent<SunClock>();
            SunClock.sunScale = SunClock.moonScale = factor;
        }
        Global.charTalent[c, (talentA - 1) / 2] = talentA;
        Global.charTalent[c, (talentB - 1) / 2] = talentB;
        Global.charStat[c, uiInventoryCommon.StatAttack] = attack;
        Global.charStat[c, uiInventoryCommon.StatMagic] = magic;
        Assert.Equal(wantAttack, uiInventoryCommon.getAttack());
        Assert.Equal(wantMagic, uiInventoryCommon.getMagic());
    }

    [Fact]
    public void Points_come_two_a_level_and_stop_at_each_stats_cap()
    {
        Character(1, 1);
        Assert.Equal(2, uiCharStats.getStatUsable());
        Global.charLv[1] = 20;
        Assert.Equal(40, uiCharStats.getStatMax());
        // Julius's attack cap is 18: the 19th point is refused while points remain, other stats still take them.
        for (int i = 0; i < 18; i++) Assert.True(uiCharStats.addPoint(uiInventoryCommon.StatAttack));
        Assert.False(uiCharStats.addPoint(uiInventoryCommon.StatAttack));
        Assert.Equal(22, uiCharStats.getStatUsable());
        for (int i = 0; i < 18; i++) Assert.True(uiCharStats.addPoint(uiInventoryCommon.StatHealth));
        for (int i = 0; i < 4; i++) Assert.True(uiCharStats.addPoint(uiInventoryCommon.StatMagic));
        // 40 of the 70 cap points, and no more.
        Assert.Equal(0, uiCharStats.getStatUsable());
        Assert.False(uiCharStats.addPoint(uiInventoryCommon.StatLuck));
        Assert.Equal(new[] { 18, 18, 4, 0 }, new[] { Global.charStat[1, 0], Global.charStat[1, 1], Global.charStat[1, 2], Global.charStat[1, 3] });
        Assert.True(RecordVault.HasKeyForString(uiInventoryCommon.StatStampKey));
    }

    [Fact]
    public void Nobody_in_row_0_takes_a_point()
    {
        Character(0, 10);
        Assert.Equal(20, uiCharStats.getStatUsable());
        Assert.False(uiCharStats.addPoint(uiInventoryCommon.StatAttack));
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(19, 4)]
    [InlineData(20, 5)]
    public void Talent_tiers_open_at_levels_6_9_12_15_and_20(int level, int open)
    {
        Character(3, level);
        Assert.Equal(open, uiCharTalents.getTalentUnused());
        for (int t = 0; t < 5; t++) Assert.Equal(t < open, uiCharTalents.unlocked(t, level));
    }

    [Fact]
    public void A_tier_outside_the_five_is_open_and_a_chosen_talent_fills_its_tier()
    {
        Character(3, 12);
        Assert.True(uiCharTalents.unlocked(5, 1));
        Global.charTalent[3, 0] = 2;
        Global.charTalent[3, 1] = 3;
        Assert.Equal(1, uiCharTalents.getTalentUnused());
    }

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void A_reset_costs_1000_coins_and_is_refused_without_them(int coins, bool done)
    {
        Character(4, 0);
        Global.addMyCoin(coins - Global.myCoin);
        Global.charStat[4, 2] = 3;
        Global.charTalent[4, 1] = 4;
        Global.charEquip[4, 0] = "dagger5";
        Assert.Equal(done, uiInventoryCommon.ResetStats(4));
        Assert.Equal(done ? 0 : 999, Global.myCoin);
        Assert.Equal(done ? 0 : 3, Global.charStat[4, 2]);
        Global.addMyCoin(coins - Global.myCoin);
        Assert.Equal(done, uiCharTalents.ResetTalents(4));
        Assert.Equal(done ? 0 : 999, Global.myCoin);
        Assert.Equal(done ? 0 : 4, Global.charTalent[4, 1]);
        // The talent reset lifts a level of 0 to 1; equipment stays.
        Assert.Equal(done ? 1 : 0, Global.charLv[4]);
        Assert.Equal("dagger5", Global.charEquip[4, 0]);
        Assert.Equal(done, RecordVault.HasKeyForString(uiInventoryCommon.TalentStampKey));
    }
}
