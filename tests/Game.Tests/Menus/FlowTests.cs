using Corvath.Actors;
using Corvath.Menus;
using Corvath.Play;

namespace Corvath.Game.Tests.Menus;

// A new player's road from the title into stage 1, pressing only what a player presses.
public class FlowTests
{
    static Player? One => Player.plrLocal[0] is { IsDestroyed: false } p ? p : null;

    // Runs until the stage has spawned player 1 (at most ten seconds of game time).
    static Player WaitForPlayer(HeadlessHost host)
    {
        for (int i = 0; i < 500 && One == null; i++) host.Run(1);
        Assert.NotNull(One);
        return One!;
    }

    // Holds a control for a second and returns how far player 1 went along x.
    static float Walk(HeadlessHost host, Action<bool> hold)
    {
        var p = One!;
        float x = p.Transform.Position.X;
        hold(true);
        host.Run(50);
        hold(false);
        host.Run(1);
        return p.Transform.Position.X - x;
    }

    static void StageOneWith(string character, int control)
    {
        Assert.Equal(1, Global.stageID);
        Assert.Equal("stage1", Global.rootRoom!.Name);
        Assert.True(UIGame.hasHUD());
        Assert.Null(uiCharSelect.instance);
        Assert.Null(uiTitle.instance);
        var p = One!;
        Assert.Equal("char" + character, p.Name);
        Assert.Equal(control, p.ctrl!.type);
        Assert.True(p.isPlrLocal);
    }

    [Fact]
    public void From_a_fresh_record_the_keyboard_alone_goes_from_the_title_through_select_into_stage_1()
    {
        var (host, _) = MenuWorld.Title();
        Assert.Equal(new[] { "Julius", "Duve" }, Global.charList);
        Assert.Equal("btnStory", UISelection.Selected!.Name);
        MenuWorld.Press(host, Key.Enter);
        MenuWorld.Settle(host);
        var select = uiCharSelect.instance!;
        Assert.NotNull(select);
        MenuWorld.Press(host, Key.D);
        Assert.Equal("Duve", Global.myCharID[0]);
        MenuWorld.Press(host, TobCtrl.Keys0.A);
        WaitForPlayer(host);
        StageOneWith("Duve", TobCtrl.KEYS0);
        // Player 1 answers the keys at once.
        host.Run(100);
        Assert.True(Walk(host, on => Input.Injected.Keys[(int)Key.D] = on) > 1f);
    }

    [Fact]
    public void A_gamepad_alone_goes_the_same_road_and_plays()
    {
        Input.Injected.PadConnected[0] = true;
        var (host, _) = MenuWorld.Title();
        MenuWorld.PadPress(host, 0, PadButton.FaceDown);
        MenuWorld.Settle(host);
        Assert.NotNull(uiCharSelect.instance);
        // The first press joins the pad in player 1's place; it does not start the run.
        MenuWorld.PadPress(host, 0, PadButton.FaceDown);
        Assert.Equal(TobCtrl.CONTROLLER0, Global.myControl[0]);
        Assert.Null(uiFade.instance);
        MenuWorld.Wait(host);
        MenuWorld.PadPress(host, 0, PadButton.DpadRight);
        Assert.Equal("Duve", Global.myCharID[0]);
        MenuWorld.PadPress(host, 0, PadButton.FaceDown);
        WaitForPlayer(host);
        StageOneWith("Duve", TobCtrl.CONTROLLER0);
        host.Run(100);
        Assert.True(Walk(host, on => Input.Injected.PadButtons[0, (int)PadButton.DpadRight] = on) > 1f);
    }

    [Fact]
    public void Two_keyboard_players_and_a_pad_pick_their_characters_and_all_start_the_run()
    {
        var (host, s) = MenuWorld.Select();
        MenuWorld.Press(host, Key.D);
        MenuWorld.Press(host, TobCtrl.Keys1.A);
        MenuWorld.Wait(host);
        MenuWorld.PadPress(host, 0, PadButton.FaceDown);
        Assert.Equal(new[] { TobCtrl.KEYS0, TobCtrl.KEYS1, TobCtrl.CONTROLLER0, 0 }, Global.myControl);
        host.Run(uiCharSelect.ChangeBlockSteps);
        // Once a second keyboard player is in, the arrows are theirs.
        MenuWorld.Press(host, Key.Right);
        Assert.Equal("Duve", s.selectedCharID[1]);
        // The first player's start waits for the others.
        MenuWorld.Wait(host);
        MenuWorld.Press(host, TobCtrl.Keys0.A);
        Assert.Null(uiFade.instance);
        host.Run(uiCharSelect.ButtonBlockSteps);
        MenuWorld.Press(host, TobCtrl.Keys1.B);
        host.Run(uiCharSelect.ButtonBlockSteps);
        MenuWorld.PadPress(host, 0, PadButton.FaceLeft);
        host.Run(uiCharSelect.ButtonBlockSteps);
        Assert.Equal(new[] { true, true, true, false }, s.readyClick);
        MenuWorld.Press(host, Key.Enter);
        WaitForPlayer(host);
        host.Run(5);
        Assert.Equal(new[] { "charDuve", "charDuve", "charJulius" }, Player.plrLocal.Take(3).Select(p => p!.Name));
        Assert.Equal(new[] { TobCtrl.KEYS0, TobCtrl.KEYS1, TobCtrl.CONTROLLER0 }, Player.plrLocal.Take(3).Select(p => p!.ctrl!.type));
    }
}
