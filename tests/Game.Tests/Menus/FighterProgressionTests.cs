/*
 * Checks how a character's saved record and equipment reach a fighter when it is set up, and again
 * when uiInventoryCommon.updateEquip or updateStats is called on it. Tests boot FighterWorld
 * first, fill Global where needed, then build the fighter through Local or Remote and read its
 * fields. A local fighter draws its level and talents from Global by character number, while a
 * remote one carries its own and must not pick up this device's. Both helpers set their fields in
 * the before callback, so that these are in place when set-up applies the record.
 */
using Corvath.Actors;
using Corvath.Art;
using Corvath.Game.Tests.Actors;
using Corvath.Menus;
using Corvath.World;

namespace Corvath.Game.Tests.Menus;

// The record carried onto the fighters: level, talents and values for a local one, the weapon, move
// variants, abilities, pet and clock for every player fighter.
public class FighterProgressionTests
{
    /// <summary>
    /// Writes the record before building the fighter, because set-up reads it. Global state must be
    /// ready by then: weapons and stats set after this call need an explicit update.
    /// </summary>
    static Player Local(string template, int c, int level, params int[] talents)
    {
        Global.myCharID[0] = Global.getCharName(c);
        Global.charLv[c] = level;
        // Talents come in pairs, one choice for each of five places: 1 and 2 go to place 0, 3 and
        // 4 to place 1, up to 9 and 10 in place 4. Two ids of one pair would overwrite each other.
        foreach (var t in talents) Global.charTalent[c, (t - 1) / 2] = t;
        return FighterWorld.SetUp(template, new Vector3(1, 0, 0), before: f =>
        {
            f.isSpawned = true;
            f.isPlrLocal = true;
            Player.plrLocal[0] = f;
            f.charNo = c;
        });
    }

    /// <summary>
    /// Leaves charNo unset, since set-up finds it from the template. Level and talents sit on the
    /// fighter itself, placed by the same pair rule: talent 9 gives { 0, 0, 0, 0, 9 }.
    /// </summary>
    static Player Remote(string template, int level, params int[] talents) =>
        FighterWorld.SetUp(template, new Vector3(3, 0, 0), before: f =>
        {
            f.isSpawned = true;
            f.isOtherPlayer = true;
            f.level = level;
            var t = new int[5];
            foreach (var id in talents) t[(id - 1) / 2] = id;
            f.talent = t;
        });

    /// <summary>
    /// Level 20 is the border: with talent 3, level 19 gives pet 1 and level 20 pet 2. Without the
    /// talent, even level 20 gives pet 0.
    /// </summary>
    [Theory]
    [InlineData(19, true, "petVoriruda1")]
    [InlineData(20, true, "petVoriruda2")]
    [InlineData(20, false, "petVoriruda0")]
    public void Voriruda_keeps_one_pet_chosen_by_her_talent_and_level(int level, bool talent3, string pet)
    {
        FighterWorld.Boot();
        var p = talent3 ? Local("charVoriruda", 3, level, 3) : Local("charVoriruda", 3, level);
        Assert.Equal(pet, p.objPet!.Object.Name);
        Assert.Same(p.Object, p.objPet.Object.Parent);
        // Applying again replaces the pet rather than adding one.
        var first = p.objPet;
        uiInventoryCommon.updateEquip(p);
        // Destruction may be put off to a later step, and none is run here, so a pending one
        // counts too.
        Assert.True(first.Object.IsDestroyPending || first.Object.IsDestroyed);
        Assert.NotSame(first, p.objPet);
    }

    /// <summary>
    /// A talent number has no fixed meaning across characters: 9 brings absorb 15 to Duve and
    /// Shishima, but no absorb to Roland. Level matters as well, as Bishop without talents has
    /// upper 1 at level 6.
    /// </summary>
    [Theory]
    // Each character's block by its number, for its base look and for a skin (Duve's and Voriruda's too).
    [InlineData("charJulius", 1, 10, new[] { 2, 4, 5, 8 }, "upper 2 atk 1 regen 4 block 0.25")]
    [InlineData("charDuveSkin1", 2, 20, new[] { 1, 3, 5, 8, 9 }, "upper 1 atk 1 regen 4 super 2 absorb 15")]
    [InlineData("charVorirudaSkin2", 3, 20, new[] { 2, 4, 8, 10 }, "upper 2 atk 1 x 1 regen 4")]
    [InlineData("charBishop", 4, 6, new int[0], "upper 1 walk 0.18")]
    [InlineData("charBishop", 4, 5, new[] { 4, 7 }, "upper 2 walk 0.22")]
    [InlineData("charShishima", 5, 20, new[] { 1, 3, 8, 9 }, "upper 1 regen 4 super 1 absorb 15")]
    [InlineData("charShishimaSkin1", 5, 20, new[] { 4, 10 }, "atk 1 x 1")]
    [InlineData("charPenrose", 6, 6, new[] { 1, 4, 8 }, "upper 1 atk 1 x 1 walk 0.23")]
    [InlineData("charPenrose", 6, 20, new[] { 2, 10 }, "upper 1 jumpAtk 1 super 2 walk 0.19")]
    [InlineData("charPenrose", 6, 5, new int[0], "walk 0.19")]
    [InlineData("charRoland", 7, 20, new[] { 1, 4, 7, 9 }, "upper 2 atk 1 x 1 walk 0.22")]
    [InlineData("charRoland", 7, 20, new[] { 2, 8, 10 }, "jumpX 1 regen 4 super 1 walk 0.18")]
    public void Every_characters_talents_set_its_move_variants_and_abilities(string template, int c, int level, int[] talents, string expected)
    {
        FighterWorld.Boot();
        var p = Local(template, c, level, talents);
        Assert.Equal(expected, Describe(p));
        Assert.Equal(level, p.level);
    }

    // The values a block may set, those away from their reset value.
    static string Describe(Player p)
    {
        var parts = new List<string>();
        // Skips a value equal to its rest value, so a field missing from the expected text is
        // checked to be at rest. The order of the Add calls fixes the order of words in the
        // expected strings.
        void Add(string name, float v, float rest) { if (v != rest) parts.Add(name + " " + v.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        Add("upper", p.upperID, 0);
        Add("atk", p.atkID, 0);
        Add("x", p.skillXID, 0);
        Add("y", p.skillYID, 0);
        Add("jumpX", p.jumpXID, 0);
        Add("jumpAtk", p.jumpAtkID, 0);
        Add("regen", p.hpRegen, 0);
        Add("super", p.superID, 0);
        Add("absorb", p.absorbPercent, 0);
        Add("block", p.blockRatio, 0.5f);
        // Only these three have a walk speed in their expected text. The rest value of -1 is one
        // no row expects, so the speed is written even when talents leave it plain, as in "walk
        // 0.19".
        if (p.charNo is 4 or 6 or 7) Add("walk", p.walkSpeed, -1);
        return string.Join(" ", parts);
    }

    [Fact]
    public void Rolands_upper_attack_stays_as_it_was_unless_talent_3_or_4_sets_it()
    {
        FighterWorld.Boot();
        var p = Local("charRoland", 7, 20, 3);
        Assert.Equal(1, p.upperID);
        // Place 1 holds talents 3 and 4. The record and the fighter's own array are both cleared,
        // so no copy of talent 3 is left to apply.
        Global.charTalent[7, 1] = 0;
        p.talent = new int[5];
        // Set to 2 so that an untouched value can be told from both a reset to 0 and the 1 that
        // talent 3 gave.
        p.upperID = 2;
        uiInventoryCommon.updateEquip(p);
        Assert.Equal(2, p.upperID);
    }

    /// <summary>
    /// Talent 3 gives shield 1 and ratio 0.1, talent 4 shield 2 and 0.25. With neither, the ratio
    /// is reset to 0.5 on each update, but the shield keeps its last value, 2.
    /// </summary>
    [Fact]
    public void Julius_keeps_the_shield_his_talent_gave_while_the_block_ratio_returns_to_half()
    {
        FighterWorld.Boot();
        var p = Local("charJulius", 1, 9, 3);
        Assert.Equal(0.1f, p.blockRatio);
        var wear = p.Object.GetComponent<FighterWear>()!;
        Assert.Equal(1, wear.shield);
        // Changing only the fighter's array is enough, because updateEquip works from p.talent.
        p.talent = new[] { 0, 4, 0, 0, 0 };
        uiInventoryCommon.updateEquip(p);
        Assert.Equal(2, wear.shield);
        Assert.Equal(0.25f, p.blockRatio);
        p.talent = new int[5];
        uiInventoryCommon.updateEquip(p);
        Assert.Equal(2, wear.shield);
        Assert.Equal(0.5f, p.blockRatio);
    }

    [Theory]
    [InlineData("charJulius", 1, "sword9", "Fire")]
    // A bow bearer: the limbs, the arrow and the spell take the item's colours too.
    [InlineData("charVorirudaSkin1", 3, "wand10", "Lightning")]
    public void The_equipped_weapon_is_drawn_in_the_fighters_hand_and_gives_its_element(string template, int c, string weapon, string element)
    {
        var host = FighterWorld.Boot();
        // Must come before Local, which draws the weapon during set-up.
        Global.charEquip[c, 0] = weapon;
        var p = Local(template, c, 20);
        // Lets the animator put a frame on the sprite renderer before the shown sprite is read.
        host.Run(2);
        Assert.Equal(weapon, p.weaponItemID);
        Assert.Equal(element, p.element);
        var body = p.Object.Find("body")!;
        var anim = body.GetComponent<Animator>()!;
        FighterTemplates.TryGet(template, out var entry);
        // Build hands back the same set for the same look and clips, which the Assert.Same further
        // down relies on.
        var plain = FighterClips.Build(entry.ResolveLook(), entry.Clips);
        Assert.NotSame(plain, anim.Clips);
        // The clip that plays shows the worn look's frames, drawn in the weapon's colours.
        var shown = body.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Same(anim.Clips.Get(anim.CurrentClipName)!.Frames[anim.FrameIndex].Sprite, shown);
        // Compares pixels and not references, since a separate sprite could still hold the same
        // picture.
        Assert.False(plain.Get(anim.CurrentClipName)!.Frames[anim.FrameIndex].Sprite!.Pixels.AsSpan().SequenceEqual(shown.Pixels));

        // An id the catalogue does not hold is the starting weapon: the template's own look.
        Global.charEquip[c, 0] = weapon + "9";
        // The inventory page's character is set to the fighter's own before updateStats, so that
        // the page and the fighter agree.
        uiCharInventory.charNo = c;
        uiInventoryCommon.updateStats(p);
        Assert.Same(plain, anim.Clips);
        Assert.Equal("", p.element);
    }

    [Fact]
    public void A_remote_fighter_gets_only_its_equipment()
    {
        FighterWorld.Boot();
        var p = Remote("charDuve", 7, 9);
        Assert.Equal(2, p.charNo);
        Assert.Equal(15, p.absorbPercent);
        p.maxHP = 150;
        p.hp = 120;
        p.baseDamage = 12;
        // Bait: the page is on another character, at level 20. None of it may reach the remote
        // fighter, whose level, health and damage must come through updateStats as they were.
        uiCharInventory.charNo = 5;
        Global.charLv[5] = 20;
        uiInventoryCommon.updateStats(p);
        Assert.Equal((7, 150f, 120f, 12f), (p.level, p.maxHP, p.hp, p.baseDamage));
        Assert.Equal(new[] { 0, 0, 0, 0, 9 }, p.talent);
    }

    /// <summary>
    /// In a standalone boot the numbers still come from the record, level 8 and 130 health, but the
    /// talent sets no skill variant and no FighterWear is added.
    /// </summary>
    [Fact]
    public void Set_up_without_the_title_a_local_fighter_takes_its_numbers_but_keeps_its_templates_moves()
    {
        FighterWorld.Boot(standalone: true);
        Global.charStat[6, uiInventoryCommon.StatHealth] = 10;
        var p = Local("charPenrose", 6, 8, 1);
        Assert.Equal(8, p.level);
        Assert.Equal(130f, p.maxHP);
        Assert.Equal(0, p.skillXID);
        Assert.Null(p.Object.GetComponent<FighterWear>());
    }

    [Fact]
    public void The_clock_runs_for_any_player_following_the_sun_or_moon_and_shows_its_dial_only_for_this_devices()
    {
        FighterWorld.Boot();
        var clockObj = Scene.Current.CreateObject("clock");
        var face = clockObj.AddComponent<UIImage>();
        var hand = Scene.Current.CreateObject("hand", clockObj).AddComponent<UIImage>();
        clockObj.AddComponent<SunClock>();
        // Switched off first, so that finding it active later proves updateEquip turned it on.
        clockObj.SetActive(false);
        var duve = Remote("charDuve", 20, 10);
        Player.plrListMulti.Add(duve);
        uiInventoryCommon.updateEquip(duve);
        Assert.True(clockObj.ActiveSelf);
        // The clock object is active for the remote fighter while both its images stay off: time
        // runs, but no dial is drawn.
        Assert.False(face.Enabled || hand.Enabled);
        // Needs no updateEquip call, because set-up applies the talents itself, and the dial
        // appears.
        Local("charShishima", 5, 20, 7);
        Assert.True(face.Enabled && hand.Enabled);
    }
}
