/*
 * Covers pickups from creation to collection, and the shower of coins a boss leaves. PickupKit
 * supplies either a bare stage with ground and hand-made players, or the full yard with a walking
 * player. Tests of touch and timing use the yard and let the steps do the collecting; tests of
 * worth, healing and drops spawn the pickup far away and call doPickup directly, which passes by
 * the touch delay. Results are read from the static coin count, the owned lists and the pickup's
 * own state, where 0 means at rest.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actions;
using Corvath.Game.Tests.Actors;
using Corvath.Items;
using Corvath.Play;
using Corvath.Game.Tests.Play;

namespace Corvath.Game.Tests.Items;

/// <summary>A stage with ground and the content's pickup templates, and local player records to collect with.</summary>
public static class PickupKit
{
    public static HeadlessHost Boot(int stage = 1)
    {
        var host = DeathKit.Boot(stage);
        var ground = host.Scene.CreateObject("ground", Global.rootRoom);
        // The box is 1 high and centred half a unit down, so the walking surface lies at height 0.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 40);
        return host;
    }

    /// <summary>A local player with a hurt volume, so that pickups feel its touch; it stands still, with no script of its own.</summary>
    public static Player Local(HeadlessHost host, int slot = 0, int charNo = 1, Vector3 at = default, float maxHP = 100)
    {
        var p = DeathKit.Local(host, slot, charNo, at);
        p.maxHP = p.hp = maxHP;
        var hurt = p.Object.CreateChild("hurtBox");
        // The box is 2 high and centred at 1, so it reaches from the feet at 0 up to 2. It is a
        // trigger, so it feels touches without blocking.
        hurt.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 1), Center = new Vector3(0, 1, 0), IsTrigger = true });
        return p;
    }

    /// <summary>
    /// The test yard with player 1, who walks a few steps first: a fighter facing no way yet has no extent
    /// to touch anything with until it moves.
    /// </summary>
    public static (HeadlessHost host, Player player) Yard()
    {
        var (host, _) = PlayKit.Stage(player: true);
        host.Run(30);
        // The key is held for three steps and then let go; left down, the player would walk on
        // through the test that follows. The last ten steps let it come to rest.
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = true;
        host.Run(3);
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = false;
        host.Run(10);
        return (host, Player.plrLocal[0]!);
    }

    /// <summary>
    /// Fails at once when the template cannot be spawned, so callers may use the result without a
    /// null check.
    /// </summary>
    public static Pickup Spawn(string template, Vector3 at = default)
    {
        var p = Pickup.Spawn(template, at, Quaternion.Identity, Global.rootRoom);
        Assert.NotNull(p);
        return p!;
    }
}

public class PickupTests
{
    [Fact]
    public void A_touch_collects_only_after_20_steps_and_a_player_standing_on_it_gets_it_at_step_21()
    {
        var (host, p) = PickupKit.Yard();
        int coins = DeathKit.Coins;
        var coin = PickupKit.Spawn("pickupCoin10", p.Transform.Position);
        // Setting the state by hand skips the hop, which would otherwise carry the coin away from
        // the player.
        coin.state = 0; // at rest under the player's feet
        int born = coin.spawnFrame;

        host.Run(20);
        // Shows that the frame counter moved by one per step since the spawn, so the 20 steps
        // below are measured from spawnFrame.
        Assert.Equal(born + 20, Common.frameCount);
        Assert.Equal(coins, DeathKit.Coins);
        Assert.Equal(0, coin.state);

        host.Run(1);
        Assert.Equal(coins + 10, DeathKit.Coins);
        Assert.Equal(Pickup.PICKUPCOINZOOM, coin.state);

        // More touches while it flies off pay nothing more.
        host.Run(5);
        Assert.Equal(coins + 10, DeathKit.Coins);
    }

    [Theory]
    [InlineData(false)] // another peer's fighter: its own machine collects for it
    [InlineData(true)]  // a downed local player, lying on it
    public void Only_a_standing_local_player_collects(bool downed)
    {
        var (host, p) = PickupKit.Yard();
        int coins = DeathKit.Coins;
        var coin = PickupKit.Spawn("pickupCoin5", p.Transform.Position);
        coin.state = 0;
        // Forty steps go well past the 21 a standing player needs, so a coin still lying there was
        // refused and not merely delayed. The condition is written again before each step so that
        // it holds all the way.
        for (int i = 0; i < 40; i++)
        {
            if (downed) p.hp = 0;
            else p.isPlrLocal = false;
            host.Run(1);
        }
        Assert.Equal(coins, DeathKit.Coins);
        Assert.True(coin.isLive);
    }

    /// <summary>
    /// The digit in a gem's name is not its worth: pickupGem7 pays 2. pickupCoinOriel has no digit
    /// and counts as a single coin.
    /// </summary>
    [Theory]
    [InlineData("pickupCoin10(Clone)", Pickup.PICKUPCOIN10, 10)]
    [InlineData("pickupCoin1 (3)", Pickup.PICKUPCOIN1, 1)]
    [InlineData("pickupCoin20", Pickup.PICKUPCOIN20, 20)]
    [InlineData("pickupCoinOriel", Pickup.PICKUPCOIN1, 1)]
    [InlineData("pickupGem7", Pickup.PICKUPGEM, 2)]
    public void A_coin_takes_its_kind_and_worth_from_its_name_cut_at_the_copy_suffix(string name, int kind, int pays)
    {
        var host = PickupKit.Boot();
        var p = PickupKit.Local(host);
        string template = GameObj.cleanName(name);
        host.Scene.BeginBuild();
        var o = Templates.Spawn(template, new Vector3(30, 0, 0), Quaternion.Identity, Global.rootRoom);
        // The copy name is put on while the build is still open; by the first assert the pickup
        // has cut it back to the template name.
        o!.Name = name;
        host.Scene.EndBuild();
        var coin = o.GetComponent<Pickup>()!;

        Assert.Equal(template, coin.Name);
        Assert.Equal(kind, coin.state);
        // The coin lies 30 units from the player, so only this direct call can collect it.
        coin.doPickup(p);
        Assert.Equal(pays, DeathKit.Coins);
        Assert.Equal(Pickup.PICKUPCOINZOOM, coin.state);
    }

    [Fact]
    public void Two_coins_in_one_step_pay_twice_with_one_sound_and_a_collected_coin_flies_31_steps()
    {
        var host = PickupKit.Boot();
        HitKit.Camera(host);
        var p = PickupKit.Local(host);
        var a = PickupKit.Spawn("pickupCoin3", new Vector3(30, 0, 0));
        var b = PickupKit.Spawn("pickupCoin5", new Vector3(31, 0, 0));
        // No step runs between the two calls, so both fall on the same frame, where the coin sound
        // may start once but the pay must add up: 3 + 5 = 8.
        a.doPickup(p);
        b.doPickup(p);
        Assert.Equal(8, DeathKit.Coins);
        Assert.Single(FrameKit.Sounds(), s => s.StartsWith("sfxCoin", StringComparison.Ordinal));

        host.Run(30);
        Assert.True(a.isLive);
        host.Run(1);
        Assert.False(a.isLive);
    }

    // Character 3 with talent 5, maximum 200: 0.1 x 200 + 20 + 7 in a party of two, 10 less with three
    // extra players; the luck food gets no talent bonus; allies gain 15 whenever the talent holds.
    [Theory]
    [InlineData(3, 5, 2, "pickupFood", 47f, 15f)]
    [InlineData(3, 5, 4, "pickupFood", 37f, 15f)]
    [InlineData(1, 7, 1, "pickupFood", 47f, 15f)]
    [InlineData(6, 3, 1, "pickupFoodChuck", 47f, 15f)]
    [InlineData(3, 0, 1, "pickupFood", 40f, 0f)]
    [InlineData(3, 5, 1, "pickupFoodLuck", 40f, 15f)]
    public void Food_heals_by_the_table(int charNo, int talent, int locals, string food, float heal, float allyHeal)
    {
        var host = PickupKit.Boot();
        var p = PickupKit.Local(host, 0, charNo, maxHP: 200);
        // Starting at 10 of 200 leaves room for the largest heal, 47, so the maximum never cuts a
        // result short.
        p.hp = 10;
        p.talent = new[] { talent, 0, 0, 0, 0 };
        // The extra party members are marked slots without a fighter, so the party size is taken
        // from the controls and not from players in the scene.
        for (int s = 1; s < locals; s++) Global.myControl[s] = 1;
        var ally = HitKit.Actor(host, "ally", new Vector3(5, 0, 0), 1, hp: 100);
        ally.isAI = true;
        ally.hp = 50;
        // Set up like the ally but on team 2, so its unchanged 50 shows that the shared healing
        // goes by team.
        var enemy = HitKit.Actor(host, "enemy", new Vector3(6, 0, 0), 2, hp: 100);
        enemy.isAI = true;
        enemy.hp = 50;
        Player.plrLocal[0] = p;
        if (food == "pickupFoodLuck") p.luckRatio = 2f; // sure to survive its creation

        var pickup = PickupKit.Spawn(food, new Vector3(30, 0, 0));
        pickup.doPickup(p);

        Assert.Equal(10 + heal, p.hp, 3);
        Assert.Equal(50 + allyHeal, ally.hp, 3);
        Assert.Equal(50f, enemy.hp);
        Assert.False(pickup.isLive);
    }

    [Fact]
    public void Food_is_refused_at_full_health_and_within_30_steps_of_the_last_and_stays_for_a_later_touch()
    {
        var host = PickupKit.Boot();
        var p = PickupKit.Local(host);
        var first = PickupKit.Spawn("pickupFood", new Vector3(30, 0, 0));
        var second = PickupKit.Spawn("pickupFoodFly", new Vector3(31, 0, 0));

        // The player still has full health here. A refusal must leave the food alive, since the
        // same object is eaten a few lines on.
        first.doPickup(p);
        Assert.True(first.isLive);

        p.hp = 20;
        first.doPickup(p);
        Assert.False(first.isLive);
        Assert.Equal(50f, p.hp); // 0.1 x 100 + 20

        // Moves the clock without running steps, so nothing else changes: 29 steps after the meal
        // is still too soon, and one more is enough.
        Common.frameCount += 29;
        second.doPickup(p);
        Assert.True(second.isLive);
        Assert.Equal(50f, p.hp);
        Common.frameCount += 1;
        second.doPickup(p);
        Assert.False(second.isLive);
        Assert.Equal(65f, p.hp); // flying food heals 15
    }

    [Fact]
    public void A_drop_gives_the_pending_item_to_the_slot_it_was_drawn_for_once()
    {
        var host = PickupKit.Boot();
        var hud = DeathKit.Hud(host);
        var julius = PickupKit.Local(host, 0, charNo: 1);
        PickupKit.Local(host, 1, charNo: 2);
        Item.dropPlrNo = 1;
        hud.drop = new Item("fist3");

        var drop = PickupKit.Spawn("pickupDrop", new Vector3(30, 0, 0));
        Assert.Equal(Pickup.PICKUPDROP, drop.state);
        // Julius in slot 0 picks it up, but the cursor says slot 1, so character 2 receives the
        // item. Clearing the pending drop is what keeps a second pickup from giving it again.
        drop.doPickup(julius);

        Assert.True(Global.hasItem(2, "fist3"));
        Assert.False(Global.hasItem(1, "fist3"));
        Assert.Null(hud.drop);
        Assert.Equal("fist3", UIGame.lastAddItem?.itemID);
        Assert.False(drop.isLive);
    }

    [Fact]
    public void A_luck_pickup_survives_by_player_1s_luck_and_every_creation_draws_once_on_the_shared_cursor()
    {
        var host = PickupKit.Boot();
        int before = Common.rndID;
        // No local player 1: a luck pickup is gone at once, and the draw still happens.
        var gone = Pickup.Spawn("pickupFoodLuck", Vector3.Zero, Quaternion.Identity, Global.rootRoom)!;
        Assert.False(gone.isLive);
        // The cursor wraps at 1000, so 999 is followed by 0. A creation that skipped its draw when
        // no player is there would shift the later draws.
        Assert.Equal((before + 1) % 1000, Common.rndID);

        var p = PickupKit.Local(host);
        // Luck 0 and luck 2 are extremes chosen so that the result does not hang on where the
        // cursor stands.
        p.luckRatio = 0f;
        Assert.False(PickupKit.Spawn("pickupFoodLuck").isLive);
        p.luckRatio = 2f;
        Assert.True(PickupKit.Spawn("pickupFoodLuck").isLive);
    }

    [Fact]
    public void A_coin_hops_settles_on_the_ground_and_stays_inside_the_camera_area()
    {
        var host = PickupKit.Boot();
        var coin = PickupKit.Spawn("pickupCoin1", new Vector3(0, 2, 1));
        // Stops as soon as the coin is at rest; the limit of 200 keeps a coin that never settles
        // from hanging the test, and the next assert then fails.
        for (int i = 0; i < 200 && coin.state != 0; i++) host.Run(1);
        Assert.Equal(0, coin.state);
        Assert.InRange(coin.Transform.Position.Y, -0.8f, 0.2f);
        var at = coin.Transform.Position;
        host.Run(20);
        Assert.Equal(at, coin.Transform.Position);
    }

    [Fact]
    public void Steady_play_with_coins_spawned_and_collected_allocates_nothing()
    {
        var (host, p) = PickupKit.Yard();
        void Round()
        {
            for (int i = 0; i < 6; i++)
            {
                // Dropped at the player's feet, where the player collects them once they may be.
                PickupKit.Spawn(i % 2 == 0 ? "pickupCoin1" : "pickupGem3", p.Transform.Position).state = 0;
                host.Run(10);
            }
            // The last coin needs 21 steps to be collected and 31 to fly off, 52 in all. It gets
            // 10 in the loop and 60 here, so a round leaves no coin in flight for the next one.
            host.Run(60);
        }
        // Sounds are made the first time they play: every variant once, as a long play would.
        for (int v = 0; v < 3; v++)
        {
            Common.PlaySound(Player.digitName("sfxCoin", v));
            Common.PlaySound(Player.digitName("sfxPickupGem", v));
        }
        // Two rounds run before the probe is reset, so that allocations made on first use are not
        // counted against steady play.
        Round();
        Round();
        int coins = DeathKit.Coins;
        host.Loop.ResetAllocationProbe();
        Round();
        // Without this check the test could pass on a round in which nothing was collected.
        Assert.True(DeathKit.Coins > coins);
        TestWorld.AssertStepsAllocateNothing(host);
    }
}

/// <summary>
/// Follows the boss's coin shower, which keeps its remaining budget in the static
/// BossCoins.coinVal. Spawning the template sets the budget for the stage, and each choose call
/// names a pickup and takes its worth off, until exactly 0 is left.
/// </summary>
public class BossCoinsTests
{
    [Theory]
    [InlineData(1, 55f)]
    [InlineData(10, 100f)]
    [InlineData(22, 100f)]
    public void The_budget_is_the_stage_bonus_and_is_spent_to_exactly_0_every_other_step(int stage, float budget)
    {
        var host = PickupKit.Boot(stage);
        // The marker has to exist before the spawn, which reads its position and places the shower
        // half a unit above it.
        var coinPos = host.Scene.CreateObject("coinPos", Global.rootRoom);
        coinPos.Transform.Position = new Vector3(3, 0, 0);
        var o = Templates.Spawn(BossCoins.TemplateName, Vector3.Zero, Quaternion.Identity, Global.rootRoom)!;
        Assert.Equal(budget, BossCoins.coinVal);
        Assert.Equal(new Vector3(3, 0.5f, 0), o.Transform.Position);

        var pickups = new List<Pickup>();
        // The first step drops nothing and the second drops one coin, which fixes the rhythm of
        // every other step.
        host.Run(1);
        host.Scene.FindAll(pickups);
        Assert.Empty(pickups);
        host.Run(1);
        pickups.Clear();
        host.Scene.FindAll(pickups);
        Assert.Single(pickups);

        // Even 100 single coins at one per two steps need 200 steps, so 400 is enough to empty any
        // of these budgets.
        host.Run(400);
        Assert.Equal(0f, BossCoins.coinVal);
        pickups.Clear();
        host.Scene.FindAll(pickups);
        int paid = 0;
        // No player is there to collect, so the worth of what lies about must equal the budget,
        // with nothing overspent by a last large coin.
        foreach (var pk in pickups) paid += Pickup.coinWorth(pk.Name);
        Assert.Equal(budget, paid);
    }

    [Fact]
    public void With_5_or_less_left_only_single_coins_fall_and_with_50_no_ten_ever()
    {
        PickupKit.Boot();
        for (int start = 1; start <= 5; start++)
        {
            BossCoins.coinVal = start;
            // Each call spends what it returns: from 5, five single coins lead to 0.
            for (int i = 0; i < start; i++) Assert.Equal("pickupCoin1", BossCoins.choose());
            Assert.Equal(0f, BossCoins.coinVal);
        }
        for (int round = 0; round < 200; round++)
        {
            // The budget is refilled each round because choose lowers it; the many rounds are
            // there because the choice varies.
            BossCoins.coinVal = 50;
            Assert.NotEqual("pickupCoin10", BossCoins.choose());
        }
    }
}
