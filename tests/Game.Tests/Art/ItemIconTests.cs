/*
 * Checks that the picture lookup gives a sprite for the catalogue's items, the seven characters'
 * skills and talents, and some screen marks. Both tests boot a world and ask
 * Common.loadSlicedSprite by name and group; where pictures must differ, they compare digests of
 * the pixels.
 */
using Corvath.Art;
using Corvath.Items;

namespace Corvath.Game.Tests.Art;

// Every item of the catalogue has its own picture, and every character its skill and talent pictures.
public class ItemIconTests
{
    /// <summary>
    /// The digest stands for the whole pixel array, so a set or dictionary can find equal pictures.
    /// The sprite's name and size are not part of it.
    /// </summary>
    static string Pixels(Sprite s) => Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(s.Pixels));

    [Fact]
    public void Every_item_has_a_picture_of_its_own_and_gloves_have_one_to_wear()
    {
        TestWorld.Boot();
        var seen = new Dictionary<string, string>();
        foreach (var row in ItemTable.Rows)
        {
            var s = Common.loadSlicedSprite(Item.getPath(row.itemID), Global.CharSpriteGroup);
            Assert.True(s != null, row.itemID);
            Assert.Equal(row.itemID, s!.Name);
            // A pixel is four bytes with alpha last, so i % 4 == 3 picks the alphas; more than 60
            // must be above zero.
            Assert.True(s.Pixels.Where((b, i) => i % 4 == 3 && b > 0).Count() > 60, row.itemID + " is nearly empty");
            // TryAdd keeps the first owner of a digest, so on a clash the message names the
            // earlier item.
            Assert.True(seen.TryAdd(Pixels(s), row.itemID), row.itemID + " looks like " + seen.GetValueOrDefault(Pixels(s)));
            if (ItemArt.KindOf(row.itemID) == ItemKind.Glove) Assert.NotNull(Common.loadSlicedSprite("wep" + row.itemID, Global.CharSpriteGroup));
        }
        // Drawn once a run: a new boot finds the same picture.
        var first = Common.loadSlicedSprite("sword5", Global.CharSpriteGroup);
        TestWorld.Boot();
        Assert.Same(first, Common.loadSlicedSprite("sword5", Global.CharSpriteGroup));
    }

    [Fact]
    public void Every_character_has_its_skill_and_talent_pictures_and_the_screens_their_marks()
    {
        TestWorld.Boot();
        for (int c = 1; c <= 7; c++)
        {
            string name = Global.getCharName(c);
            for (int i = 1; i <= 8; i++) Assert.NotNull(Common.loadSlicedSprite("char" + name + "Skill" + i, MenuSprites.Group));
            // A new set for each character: its ten talents must differ from one another, but two
            // characters may share one.
            var talents = new HashSet<string>();
            for (int i = 0; i < 10; i++) Assert.True(talents.Add(Pixels(Common.loadSlicedSprite("char" + name + "Talent" + i, MenuSprites.Group)!)), name + " talent " + i);
        }
        foreach (var n in new[] { "uiItem0", "uiItem4", MenuSprites.ArrowUp, MenuSprites.ArrowDown, "iconElementFire", "iconElementPoisonOriel", "iconElementDizzy" })
            Assert.NotNull(Common.loadSlicedSprite(n, MenuSprites.Group));
        // Skills run from 1 to 8, so 9 must give null and not some fallback picture.
        Assert.Null(Common.loadSlicedSprite("charJuliusSkill9", MenuSprites.Group));
    }
}
