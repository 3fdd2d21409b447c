/*
 * Checks what fighting pays: coins and a pending item when an enemy dies, experience and a shorter
 * wait for the next drop when a player deals damage. addDamageXP finds the player to credit and
 * lowers the HUD's dropTime, while doLoot turns the enemy's plrDamage into coins and hands
 * hud.drop to the character in slot Item.dropPlrNo. Experience is stored by charNo but total
 * damage by slot, so the tests give the two different numbers. Stage 101 halves the credit, hides
 * the coin text and holds back the drop.
 */
using Corvath.Items;
using Corvath.Play;
using Corvath.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.Actors;

public class LootTests
{
    /// <summary>
    /// Destroyed objects can stay among the roots for a while, so those waiting to be destroyed are
    /// left out of the count.
    /// </summary>
    static List<FloatingText> CoinTexts(HeadlessHost host)
    {
        var list = new List<FloatingText>();
        foreach (var o in host.Scene.Roots)
            if (o.Name == GameObj.GoldTextTemplate && !o.IsDestroyPending && o.GetComponent<FloatingText>() is { } t) list.Add(t);
        return list;
    }

    [Theory]
    [InlineData(1, 100f, 37f, 6, true)]    // ceil(5.92)
    [InlineData(1, 100f, 0f, 0, false)]    // only allies hit it: nothing, no text
    [InlineData(1, 0f, 0f, 0, false)]      // no hit points to measure against
    [InlineData(101, 100f, 37f, 6, false)] // coins are booked but not shown on the siege stage
    public void Death_pays_coins_for_the_local_players_damage(int stage, float maxHP, float dealt, int coins, bool text)
    {
        var host = DeathKit.Boot(stage);
        var e = DeathKit.Enemy(host, "e1", Vector3.Zero);
        e.maxHP = maxHP;
        e.plrDamage = dealt;
        // Hit points go to zero before the die state is entered, and the pay-out comes with that
        // change of state.
        e.hp = 0;

        e.setState(e.dieState);

        Assert.Equal(coins, DeathKit.Coins);
        var labels = CoinTexts(host);
        Assert.Equal(text ? 1 : 0, labels.Count);
        if (text) Assert.Equal("6", labels[0].text);
    }

    [Fact]
    public void Hidden_clutter_hides_the_coin_text_but_still_pays()
    {
        var host = DeathKit.Boot();
        Global.isHideClutter = true;
        var e = DeathKit.Enemy(host, "e1", Vector3.Zero);
        e.plrDamage = 50;

        e.doLoot();

        // 37 damage is worth 5.92 coins in the rows above, or 0.16 a point, so 50 gives exactly 8
        // with nothing to round up.
        Assert.Equal(8, DeathKit.Coins);
        Assert.Empty(CoinTexts(host));
    }

    [Theory]
    [InlineData(1, 100f, 18, 800f)]
    [InlineData(101, 100f, 9, 900f)]  // halved before the factor
    [InlineData(1, 50f, 9, 900f)]     // a credit of 50 brings the drop 100 steps closer
    public void Damage_earns_experience_and_shortens_the_drop_wait(int stage, float val, int xp, float dropTime)
    {
        var host = DeathKit.Boot(stage);
        var hud = DeathKit.Hud(host, 1000);
        var p = DeathKit.Local(host, 0, charNo: 2);
        // Levels are looked up by charNo, so it is entry 2 that has to be set, although the player
        // sits in slot 0.
        Global.charLv[2] = 1;

        p.addDamageXP(val);

        Assert.Equal(xp, Global.charXP[2]);
        // The wait drops by twice the credited damage: a credit of 100 takes 1000 to 800, and one
        // of 50 takes it to 900.
        Assert.Equal(dropTime, hud.dropTime);
        // The siege stage halves the damage before anything is booked, so both totals hold the
        // halved figure, not the raw one.
        float credited = stage == 101 ? val * 0.5f : val;
        Assert.Equal(credited, Global.totalDamage[0]);
        Assert.Equal(credited, p.totalDamage);
    }

    [Fact]
    public void Damage_and_death_without_a_HUD_still_pay()
    {
        // No HUD is made, so there is neither a wait to shorten nor a drop to hand out; coins and
        // experience must not depend on it.
        var host = DeathKit.Boot();
        var p = DeathKit.Local(host, 0, charNo: 1);
        Global.charLv[1] = 1;
        var e = DeathKit.Enemy(host, "e1", Vector3.Zero);
        e.plrDamage = 37;

        p.addDamageXP(100);
        e.doLoot();

        Assert.Equal(18, Global.charXP[1]);
        Assert.Equal(6, DeathKit.Coins);
    }

    [Fact]
    public void A_scarecrow_credits_the_player_who_summoned_it()
    {
        var host = DeathKit.Boot();
        DeathKit.Local(host, 0, charNo: 1);
        var second = DeathKit.Local(host, 1, charNo: 3);
        Global.charLv[1] = Global.charLv[3] = 1;
        var crow = HitKitActor(host, "crow");
        crow.defaultState = GameObj.ALLYSCARECROW;
        crow.isAI = true;
        // The spawn parent decides who is credited. Experience goes to the second player's
        // character 3 and the total to slot 1, while the scarecrow also keeps a total of its own.
        crow.objSpawnParent = second;

        crow.addDamageXP(100);

        Assert.Equal(18, Global.charXP[3]);
        Assert.Equal(0, Global.charXP[1]);
        Assert.Equal(100f, Global.totalDamage[1]);
        Assert.Equal(0f, Global.totalDamage[0]);
        Assert.Equal(100f, crow.totalDamage);
    }

    [Fact]
    public void An_unspawned_ally_without_a_character_credits_the_first_local_player()
    {
        var host = DeathKit.Boot();
        // The one local player sits in slot 2, so the first local player is the first filled slot,
        // not slot 0.
        DeathKit.Local(host, 2, charNo: 4);
        Global.charLv[4] = 1;
        var ally = HitKitActor(host, "ally");
        ally.isAI = true;

        ally.addDamageXP(100);

        Assert.Equal(18, Global.charXP[4]);
    }

    static GameObj HitKitActor(HeadlessHost host, string id) => HitKit.Actor(host, id, Vector3.Zero, 1);

    [Theory]
    [InlineData("axe1", 0f, true)]
    [InlineData("sword0", 0f, false)]  // the starter sword never drops
    [InlineData("axe1", 5f, false)]    // still waiting
    public void The_pending_drop_goes_to_the_drop_slots_character(string itemID, float dropTime, bool given)
    {
        var host = DeathKit.Boot();
        var hud = DeathKit.Hud(host, dropTime);
        DeathKit.Local(host, 0, charNo: 1);
        DeathKit.Local(host, 1, charNo: 5);
        // Slot 1 holds character 5. The item must end up there and not with character 1 in slot 0.
        Item.dropPlrNo = 1;
        hud.drop = new Item(itemID);
        var e = DeathKit.Enemy(host, "e1", Vector3.Zero);

        e.doLoot();

        Assert.Equal(given, Global.hasItem(5, itemID));
        Assert.False(Global.hasItem(1, itemID));
        // Handing the item over clears the pending drop; a starter sword or a wait not yet over
        // leaves it in place.
        Assert.Equal(given, hud.drop == null);
        Assert.Equal(given ? itemID : null, UIGame.lastAddItem?.itemID);
    }

    [Fact]
    public void No_drop_is_handed_out_on_the_siege_stage()
    {
        var host = DeathKit.Boot(101);
        var hud = DeathKit.Hud(host, 0);
        DeathKit.Local(host, 0, charNo: 1);
        // The wait is 0 and the item is no starter sword, so neither of those rules is what holds
        // it back.
        hud.drop = new Item("axe1");

        DeathKit.Enemy(host, "e1", Vector3.Zero).doLoot();

        Assert.False(Global.hasItem(1, "axe1"));
        Assert.NotNull(hud.drop);
    }

    [Fact]
    public void A_drop_for_an_empty_slot_is_picked_again_and_none_found_leaves_no_drop()
    {
        var host = DeathKit.Boot();
        var hud = DeathKit.Hud(host, 0);
        DeathKit.Local(host, 2, charNo: 1);
        Item.dropPlrNo = 0; // no player there
        hud.drop = new Item("axe1");

        DeathKit.Enemy(host, "e1", Vector3.Zero).doLoot();

        // The new pick finds the player in slot 2 but no item. The old axe is dropped from the HUD
        // and is not passed on to that player's character.
        Assert.Equal(2, Item.dropPlrNo);
        Assert.Null(hud.drop);
        Assert.Null(UIGame.lastAddItem);
        Assert.False(Global.hasItem(1, "axe1"));
    }
}
