/*
 * Boots the game without a window, sets injected keyboard and pad state, and advances the
 * simulation in counted steps to check which input drives which local player. Launch settings such
 * as UIGame.launchPlayers are written before TitleStart.EnterStage, and the tests then step until
 * the expected slot of Player.plrLocal fills. Hold and Press write the injected keys, which stay
 * as set until they are changed again, so a step must run before an effect can be seen. Slots 0
 * and 1 belong to the two keyboard layouts and slots 2 and 3 to pads.
 */
using Corvath.Actors;
using Corvath.World;
using Corvath.Art;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

public class KeyboardPlayersTests
{
    /// <summary>
    /// Starts two players together and returns them standing on the ground with no key set by this
    /// helper. Both slots must fill within 600 steps, or the null assertions fail here instead of
    /// later in a test.
    /// </summary>
    static (HeadlessHost host, Player one, Player two) TestStage()
    {
        var host = TestWorld.Boot();
        UIGame.launchPlayers = 2;
        Assert.True(TitleStart.EnterStage(PlayKit.TestStage, standalone: true));
        for (int i = 0; i < 600 && (Player.plrLocal[0] == null || Player.plrLocal[1] == null); i++) host.Run(1);
        var one = Player.plrLocal[0];
        var two = Player.plrLocal[1];
        Assert.NotNull(one);
        Assert.NotNull(two);
        host.Run(30); // set-up, then settle on the ground
        return (host, one!, two!);
    }

    /// <summary>
    /// Replaces the whole key state: a key left out is released, and a call without arguments
    /// releases them all. The keys stay down over later steps until the next call.
    /// </summary>
    static void Hold(params Key[] keys)
    {
        Array.Clear(Engine.Input.Injected.Keys);
        foreach (var k in keys) Engine.Input.Injected.Keys[(int)k] = true;
    }

    [Fact]
    public void Two_keyboard_layouts_walk_two_players_on_the_test_stage()
    {
        var (host, one, two) = TestStage();
        Assert.Equal(TobCtrl.KEYS0, one.ctrl!.type);
        Assert.Equal(TobCtrl.KEYS1, two.ctrl!.type);
        Assert.True(one.isGrounded && two.isGrounded);
        var start1 = one.Transform.Position;
        var start2 = two.Transform.Position;
        Assert.NotNull(FollowCam.instance);
        Assert.True(FollowCam.isBound);

        // Apart, so that neither walks into the other.
        Hold(Key.A, Key.Right);
        // The two layouts are held at once, so a key that reached the wrong player would spoil one
        // of the two distances below.
        host.Run(40);
        Assert.True(one.Transform.Position.X < start1.X - 3, $"player 1 at {one.Transform.Position}");
        Assert.True(two.Transform.Position.X > start2.X + 3, $"player 2 at {two.Transform.Position}");
        // The sign of the X scale is the facing: negative after walking left, positive after
        // walking right.
        Assert.True(one.Transform.LocalScale.X < 0);
        Assert.True(two.Transform.LocalScale.X > 0);
        // The area pulls player 1 back to two units inside its left edge before each step's walk.
        Assert.InRange(one.Transform.Position.X, -14.21f, -14f);

        // This also lets go of A and Right, so the positions taken next are the base for depth
        // alone: W raises Z and Down lowers it.
        Hold(Key.W, Key.Down);
        var mid1 = one.Transform.Position;
        var mid2 = two.Transform.Position;
        host.Run(10);
        Assert.True(one.Transform.Position.Z > mid1.Z + 0.5f);
        Assert.True(two.Transform.Position.Z < mid2.Z - 0.5f);
    }

    [Fact]
    public void Player_one_jumps_and_lands_again()
    {
        var (host, one, two) = TestStage();
        float ground = one.Transform.Position.Y;
        Hold(Key.M);
        // The key is down for three steps and then released, so the later landing is not disturbed
        // by a held jump key.
        host.Run(3);
        Hold();
        float top = ground;
        bool jumped = false;
        // Height and state are sampled after each single step because both the peak and the jump
        // state pass before the loop ends; 120 steps must cover the whole jump and the landing.
        for (int i = 0; i < 120; i++)
        {
            host.Run(1);
            top = MathF.Max(top, one.Transform.Position.Y);
            jumped |= one.state == GameObj.ST_JUMP;
        }
        Assert.True(jumped);
        Assert.True(top > ground + 2, $"top {top}");
        Assert.Equal(GameObj.ST_STAND, one.state);
        Assert.Equal(ground, one.Transform.Position.Y, 2);
        // Player 2 must still be standing at the end, on the same ground height to two decimals.
        Assert.Equal(GameObj.ST_STAND, two.state);
        Assert.Equal(ground, two.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_gamepad_connected_during_play_joins_as_the_third_player_when_its_start_is_pressed_and_drives_it()
    {
        var (host, _, _) = TestStage();
        Assert.Null(Player.plrLocal[2]);
        var inj = Engine.Input.Injected;
        // Pad 0 is free for slot 2 because both running players use keyboards.
        inj.PadConnected[0] = true;
        host.Run(60);
        Assert.Null(Player.plrLocal[2]); // connected is not joined
        inj.PadButtons[0, (int)PadButton.Start] = true;
        // Start is down for one step only; the four steps after its release leave time for the
        // player to appear.
        host.Run(1);
        inj.PadButtons[0, (int)PadButton.Start] = false;
        host.Run(4);
        var three = Player.plrLocal[2];
        Assert.NotNull(three);
        Assert.Equal(TobCtrl.CONTROLLER0, three!.ctrl!.type);
        // The controller ID is the player's slot, 2, and not the pad's index; PadInput.PadOf turns
        // slot 2 into pad 0.
        Assert.Equal(2, three.ctrl.controllerID);
        Assert.Equal(0, PadInput.PadOf(2));
        host.Run(30);
        float x = three.Transform.Position.X;
        // The button is looked up by its action name, so the test follows the binding and not a
        // fixed button.
        inj.PadButtons[0, (int)PadInput.ButtonOf("RIGHT")] = true;
        host.Run(20);
        Assert.True(three.Transform.Position.X > x + 2, $"player 3 at {three.Transform.Position}");
        // The button must be up before the stick is tried, or the two would pull in opposite
        // directions.
        inj.PadButtons[0, (int)PadInput.ButtonOf("RIGHT")] = false;
        inj.PadAxes[0, (int)PadAxis.LeftX] = -1f; // the stick walks it back
        x = three.Transform.Position.X;
        host.Run(20);
        Assert.True(three.Transform.Position.X < x - 2, $"player 3 at {three.Transform.Position}");
    }

    /// <summary>
    /// Taps a key: one step down, then one step up. The step with the key up lets a second tap of
    /// the same key count as a new press.
    /// </summary>
    static void Press(HeadlessHost host, Key k)
    {
        Engine.Input.Injected.Keys[(int)k] = true;
        host.Run(1);
        Engine.Input.Injected.Keys[(int)k] = false;
        host.Run(1);
    }

    [Fact]
    public void A_stage_started_directly_has_one_player_until_the_second_keyboard_presses_its_menu_key()
    {
        var host = TestWorld.Boot();
        Assert.True(TitleStart.EnterStage(PlayKit.TestStage, standalone: true));
        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        // The long wait gives a second player time to appear, so that finding slot 1 empty
        // afterwards means something.
        host.Run(300);
        Assert.NotNull(Player.plrLocal[0]);
        Assert.Null(Player.plrLocal[1]);
        // A zero in myControl marks a slot without an input.
        Assert.Equal(new[] { TobCtrl.KEYS0, 0, 0, 0 }, Global.myControl);

        // The second layout's menu key adds a player, once.
        Press(host, TobCtrl.Keys1.Menu);
        var two = Player.plrLocal[1];
        Assert.NotNull(two);
        Assert.Equal(TobCtrl.KEYS1, two!.ctrl!.type);
        // The ID of a further local player is the peer's own ID with the slot index added, here
        // "_1".
        Assert.Equal(Global.getMyPlayerID() + "_1", two.objectID);
        var markers = new List<TXTJoin>();
        host.Scene.FindAll(markers);
        Assert.Contains(markers, m => ReferenceEquals(m.targetObj, two));
        // The layout already has its player, so a second tap must not fill the next slot.
        Press(host, TobCtrl.Keys1.Menu);
        Assert.Null(Player.plrLocal[2]);
    }

    /// <summary>
    /// Each row gives the players asked for, the pads connected and the controls expected per slot.
    /// With 4 players and 1 pad the keyboards take slots 0 and 1, the pad takes slot 2, and slot 3
    /// stays 0 and empty.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new[] { TobCtrl.KEYS0, 0, 0, 0 })]
    [InlineData(2, 0, new[] { TobCtrl.KEYS0, TobCtrl.KEYS1, 0, 0 })]
    [InlineData(3, 1, new[] { TobCtrl.KEYS0, TobCtrl.KEYS1, TobCtrl.CONTROLLER0, 0 })]
    [InlineData(4, 1, new[] { TobCtrl.KEYS0, TobCtrl.KEYS1, TobCtrl.CONTROLLER0, 0 })] // a fourth needs a second pad
    [InlineData(4, 2, new[] { TobCtrl.KEYS0, TobCtrl.KEYS1, TobCtrl.CONTROLLER0, TobCtrl.CONTROLLER0 })]
    public void Players_started_together_take_the_keyboards_then_the_connected_pads(int players, int pads, int[] controls)
    {
        var host = TestWorld.Boot();
        // Pads are connected before the stage is entered, since the controls are handed out at the
        // start.
        for (int i = 0; i < pads; i++) Engine.Input.Injected.PadConnected[i] = true;
        UIGame.launchPlayers = players;
        Assert.True(TitleStart.EnterStage(PlayKit.TestStage, standalone: true));
        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        host.Run(5);
        Assert.Equal(controls, Global.myControl);
        // A slot has a player exactly when its control is above zero.
        for (int slot = 0; slot < 4; slot++) Assert.Equal(controls[slot] > 0, Player.plrLocal[slot] != null);
        // Slots 2 and 3 both hold CONTROLLER0, so only the slot-to-pad mapping shows that the
        // fourth player has the second pad.
        if (pads == 2) Assert.Equal(1, PadInput.PadOf(3));
        // Nobody chose: each takes a character of his own, so no two look alike.
        var characters = Player.plrLocal.Where(p => p != null).Select(p => p!.charNo).ToList();
        Assert.Equal(characters.Count, characters.Distinct().Count());
    }

    [Fact]
    public void Each_players_bar_shows_the_keys_of_his_own_input_and_only_the_skills_his_level_has_opened()
    {
        var host = TestWorld.Boot();
        Engine.Input.Injected.PadConnected[0] = true;
        UIGame.launchPlayers = 3;
        Assert.True(TitleStart.EnterStage(PlayKit.TestStage, standalone: true));
        for (int i = 0; i < 600 && Player.plrLocal[2] == null; i++) host.Run(1);
        // Player 3's character (Voriruda) has reached level 3.
        Assert.Equal(3, Player.plrLocal[2]!.charNo);
        // Levels are indexed by character number, not by slot; player 3 happens to play character
        // 3. The bar is then refreshed by hand because the level was written directly.
        Global.charLv[3] = 3;
        UIGame.UpdateDisplay();
        var bar = UIGame.instance!.Layout!.Find(UIGame.PortraitBar)!;
        string Key(int slot, string name) => bar.Find("char" + slot + "/" + name)!.GetComponent<UIText>()!.Text;
        // Looks at the whole parent chain, so a piece under a hidden parent counts as hidden.
        bool Shown(int slot, string name) => bar.Find("char" + slot + "/" + name)!.ActiveInHierarchy;
        Assert.Equal(new[] { "H", "J", "K" }, new[] { Key(0, "txtKeyX"), Key(0, "txtKeyY"), Key(0, "txtKeySuper") });
        Assert.Equal(new[] { "K", "L", ";" }, new[] { Key(1, "txtKeyX"), Key(1, "txtKeyY"), Key(1, "txtKeySuper") });
        Assert.Equal("RT", Key(2, "txtKeySuper"));
        // Players 1 and 2 must keep their skills closed although player 3's level has gone up.
        foreach (int slot in new[] { 0, 1 })
        {
            Assert.True(Shown(slot, "txtKeyX"));
            Assert.False(Shown(slot, "btnY") || Shown(slot, "txtKeyY") || Shown(slot, "btnYCharge"), "player " + (slot + 1) + " shows skill Y at level 1");
            Assert.False(Shown(slot, "btnSuper") || Shown(slot, "txtKeySuper") || Shown(slot, "btnSuperCharge"), "player " + (slot + 1) + " shows the super at level 1");
        }
        Assert.True(Shown(2, "btnY") && Shown(2, "btnSuper") && Shown(2, "txtKeySuper"));

        // Player 2's character goes up to level 3: his bar opens its skills, player 1's stays as it was.
        int two = Player.plrLocal[1]!.charNo;
        Global.charLv[two] = 3;
        // Takes the character number, from which the bar of the player using that character is
        // updated.
        UIGame.showLevelUp(two);
        Assert.True(Shown(1, "btnY") && Shown(1, "btnSuper"));
        Assert.False(Shown(0, "btnY") || Shown(0, "btnSuper"));
    }

    [Fact]
    public void A_player_who_joins_during_a_stage_takes_a_character_nobody_else_plays()
    {
        var host = TestWorld.Boot();
        // Slot 1's stored choice is made the same as player 1's launch character, so the joiner
        // can only get another one if the clash is noticed: Duve is number 2 and the joiner ends
        // up as number 1.
        Global.myCharID[1] = Global.mySkinID[1] = "Duve";
        UIGame.launchChar = "Duve";
        Assert.True(TitleStart.EnterStage(PlayKit.TestStage, standalone: true));
        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        host.Run(300);
        Press(host, TobCtrl.Keys1.Menu);
        Assert.Equal(2, Player.plrLocal[0]!.charNo);
        Assert.Equal(1, Player.plrLocal[1]!.charNo);
        Assert.Equal("charJulius", Player.plrLocal[1]!.Object.Name);
    }
}
