namespace Corvath.Items;

// What collecting a pickup does: the item of a drop, food that heals, coins and gems that pay and fly to
// the counter. Sound variants are looks: they are drawn from the cosmetic source, since a collection
// happens on one peer only and must not move the cursor the peers share.
public sealed partial class Pickup
{
    public const float FlyingFoodHeal = 15f;
    public const float AllyHeal = 15f;
    public const float TalentBonus = 7f;

    /// <summary>Applies the pickup's effect; <paramref name="plr"/> is none when the pickup collects itself.</summary>
    public void doPickup(Player? plr)
    {
        if (collected || gone) return;
        int now = Common.frameCount;
        string name = Name;

        if (name.StartsWith("pickupDrop", StringComparison.Ordinal) && drop != null) giveDrop(drop);

        if (ends(name, "FoodFly"))
        {
            if (plr != null)
            {
                if (refusesFood(plr, now)) return;
                eat(now);
                plr.addHP(FlyingFoodHeal);
            }
        }
        else if (name.StartsWith("pickupFood", StringComparison.Ordinal) || ends(name, "Chuck"))
        {
            if (plr != null)
            {
                if (refusesFood(plr, now)) return;
                eat(now);
                float h = foodHeal(plr, name);
                if (hasFoodTalent(plr)) healAllies(AllyHeal);
                plr.addHP(h);
            }
        }

        if (defaultState >= PICKUPCOIN1 && defaultState <= PICKUPCOIN20)
        {
            coinSound(CoinSound, now);
            Global.addMyCoin(coinWorth(name));
            zoom();
            return;
        }
        if (defaultState == PICKUPGEM)
        {
            coinSound(GemSound, now);
            // The shower counts a gem as two coins of its budget, and so it pays.
            Global.addMyCoin(coinWorth(name));
            zoom();
            return;
        }
        // Food, drops, continue tokens and the templates' own kinds; a continue is granted by whoever makes the token.
        remove();
    }

    static bool refusesFood(Player plr, int now) => plr.hp >= plr.maxHP || now < blockFoodFrame;

    static void eat(int now)
    {
        blockFoodFrame = now + FoodBlockSteps;
        Common.PlaySound("pickupfood");
    }

    /// <summary>What food heals: a tenth of the eater's maximum and 20, 10 less in a party of more than two extra players, 7 more with a food talent.</summary>
    public static float foodHeal(Player plr, string name)
    {
        float h = 0.1f * plr.maxHP + 20f;
        if (Global.ExtraPlayerCount() > 2) h -= 10f;
        if (hasFoodTalent(plr) && !isLuckName(name)) h += TalentBonus;
        return h;
    }

    /// <summary>Julius with talent 7, Voriruda with talent 5 and Penrose with talent 3 get more from food and share it with their allies.</summary>
    public static bool hasFoodTalent(Player p) =>
        (p.charNo == 1 && p.hasTalent(7)) || (p.charNo == 3 && p.hasTalent(5)) || (p.charNo == 6 && p.hasTalent(3));

    // The drop goes to the slot it was drawn for, whose character it fits; slot 0 when that slot is empty.
    static void giveDrop(Item item)
    {
        int slot = Item.dropPlrNo;
        if (slot < 0 || slot >= Global.myControl.Length || slot >= Global.myCharID.Length || Global.myControl[slot] <= 0) slot = 0;
        int c = Global.getCharNo(Global.myCharID[slot]);
        if (!Global.hasItem(c, item.itemID))
        {
            UIGame.showAddItem(item);
            Item.AddItem(c, item.itemID);
        }
        var hud = UIGame.hasHUD() ? UIGame.instance : null;
        if (hud != null && ReferenceEquals(hud.drop, item)) hud.drop = null;
    }

    const string CoinSound = "sfxCoin", GemSound = "sfxPickupGem";
    const int CoinSoundVariants = 3;

    // The coin sounds' names are built with the first pickup rather than at its collection.
    static void prepareSoundNames()
    {
        Player.prepareDigitNames(CoinSound, CoinSoundVariants);
        Player.prepareDigitNames(GemSound, CoinSoundVariants);
    }

    static void coinSound(string stem, int now)
    {
        if (blockCoinFrame >= now) return;
        blockCoinFrame = now + CoinSoundBlockSteps;
        Common.PlaySound(Player.digitName(stem, Common.RndReal(CoinSoundVariants)));
    }

    void zoom()
    {
        collected = true;
        hideBlob();
        setState(PICKUPCOINZOOM);
    }
}
