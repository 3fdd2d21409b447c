/*
 * Steps the route panel through its countdown and its hold, and checks who may change the pick and
 * when. Shown opens the panel on a test stage with one player, and the tests read the static
 * uiRoute.routeID together with the panel's own pieces.
 */
using Corvath.Game.Tests.Menus;
using Corvath.Online;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

public class RouteTests
{
    static (HeadlessHost host, SceneObject panel) Shown()
    {
        var (host, _) = PlayKit.Stage(player: true);
        uiRoute.Show();
        var panel = UIGame.instance!.Object.Find(uiRoute.PanelPath)!;
        Assert.True(panel.ActiveSelf);
        return (host, panel);
    }

    static string Seconds(SceneObject panel) => panel.Find("txtTime")!.GetComponent<UIText>()!.Text;

    [Fact]
    // 410 steps in all with the step that shows it: 350 counting down and 60 without the countdown.
    public void The_panel_counts_down_350_steps_keeps_the_pick_60_more_and_hides()
    {
        var (host, panel) = Shown();
        Assert.Equal(uiRoute.MainRoute, uiRoute.routeID);
        host.Run(1);
        Assert.Equal("7", Seconds(panel));
        // One step has already run, so this completes the 350 of the countdown.
        host.Run(uiRoute.PickSteps - 1);
        Assert.Equal(0, uiRoute.timeLeft);
        Assert.False(panel.Find("txtTime")!.ActiveSelf);
        Assert.False(panel.Find("txtSec")!.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        // With the 350 already run, 58 more make 408 and the panel is still up; the next step, the
        // 409th after the one that showed it, hides it.
        host.Run(uiRoute.HoldSteps - 2);
        Assert.True(panel.ActiveSelf);
        host.Run(1);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(uiRoute.MainRoute, uiRoute.routeID);
    }

    [Fact]
    public void The_host_picks_by_button_or_key_and_the_cursor_follows()
    {
        var (host, panel) = Shown();
        MenuWorld.Press(host, Key.Left);
        Assert.Equal(uiRoute.SideRoute, uiRoute.routeID);
        // The cursor marks the pick by taking the position of the chosen box.
        Assert.Equal(panel.Find("box1")!.GetComponent<UIRect>()!.Position, panel.Find("cursor")!.GetComponent<UIRect>()!.Position);
        MenuWorld.Button(panel, "box2").Press();
        host.Run(1);
        Assert.Equal(uiRoute.MainRoute, uiRoute.routeID);
        Assert.Equal(panel.Find("box2")!.GetComponent<UIRect>()!.Position, panel.Find("cursor")!.GetComponent<UIRect>()!.Position);
    }

    [Fact]
    public void A_peer_that_is_not_the_host_or_a_press_after_the_countdown_changes_nothing()
    {
        var (host, panel) = Shown();
        var route = panel.GetComponent<uiRoute>()!;
        Global.isMulti = true;
        RoomMenu.isMasterClient = false;
        // The sound record is emptied first, so the count of zero at the end covers both refused
        // presses.
        Engine.Audio.Null!.Clear();
        route.btnRoute(uiRoute.SideRoute);
        Assert.Equal(uiRoute.MainRoute, uiRoute.routeID);
        // Back to single play, so that the second refusal can come only from the finished
        // countdown.
        Global.isMulti = false;
        // One step past the countdown falls within the hold, while the panel is still up.
        host.Run(uiRoute.PickSteps + 1);
        route.btnRoute(uiRoute.SideRoute);
        Assert.Equal(uiRoute.MainRoute, uiRoute.routeID);
        Assert.Equal(0, Engine.Audio.Null!.CountPlays("sfxClick0"));
    }
}
