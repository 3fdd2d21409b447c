using Corvath.Menus;

namespace Corvath.Game.Tests.Menus;

public class PopupTests
{
    static uiPopup? Shown() => Scene.Current.FindObject(uiPopup.TemplateName)?.GetComponent<uiPopup>();

    // Seconds of game time until a pop-up shows (a step and a frame at a time); -1 when none does within the limit.
    static double FramesUntilShown(HeadlessHost host, int limit = 100)
    {
        double from = GameTime.Time;
        for (int i = 1; i <= limit; i++)
        {
            host.Run(1);
            if (Shown() is { } p && !p.Object.IsDestroyPending) return GameTime.Time - from;
        }
        return -1;
    }

    // A tenth of a second, give or take the step the request and the showing fall in.
    static void TenthLater(double seconds) => Assert.InRange(seconds, 0.099, 0.141);

    [Fact]
    public void Two_messages_asked_for_in_one_frame_show_one_after_the_other()
    {
        var host = TestWorld.BootServices();
        var said = new List<string>();
        uiPopup.showMessage("First", "one", "OK", () => said.Add("one"));
        uiPopup.showMessage("Second", "two", "OK", () => said.Add("two"));
        TenthLater(FramesUntilShown(host));
        var first = Shown()!;
        Assert.Equal("First", first.txtTitle!.Text);
        Assert.True(first.popupMessage!.ActiveSelf);
        Assert.False(first.popupYesNO!.ActiveSelf);
        Assert.Equal(0, GameTime.TimeScale);
        // Time stands still under the message, so the second request waits however long it is up.
        host.Run(200);
        Assert.Same(first, Shown());
        first.btnOK();
        Assert.Equal(1, GameTime.TimeScale);
        Assert.Equal(new[] { "one" }, said);
        // Its tenth of a second was spent long ago: the second shows as soon as the first is gone.
        Assert.InRange(FramesUntilShown(host), 0, 0.041);
        Assert.Equal("Second", Shown()!.txtTitle!.Text);
    }

    [Fact]
    public void A_notification_waits_for_the_open_message_then_shows_for_one_second_of_game_time_without_stopping_it()
    {
        var host = TestWorld.BootServices();
        uiPopup.showYesNo("Question", "Go?", "Yes", "No");
        FramesUntilShown(host);
        var question = Shown()!;
        Assert.True(question.popupYesNO!.ActiveSelf);
        uiPopup.showNotification("Saved");
        host.Run(50);
        Assert.Same(question, Shown());
        // No callbacks given: either button just closes it and time runs again.
        question.btnNo();
        // Asked for while time stood still, its tenth of a second starts when time runs again.
        TenthLater(FramesUntilShown(host));
        var note = Shown()!;
        Assert.True(note.popupNotification!.ActiveSelf);
        Assert.Equal("Saved", note.txtMessage3!.Text);
        Assert.Equal(1, GameTime.TimeScale);
        host.Run(49);
        Assert.Same(note, Shown());
        host.Run(2);
        Assert.Null(Shown());
        Assert.True(uiPopup.ready);
    }

    [Fact]
    public void The_yes_callback_runs_while_time_is_still_stopped_and_time_runs_after_any_button()
    {
        var host = TestWorld.BootServices();
        float during = -1;
        uiPopup.showYesNo("Q", "?", "Yes", "No", () => during = GameTime.TimeScale);
        FramesUntilShown(host);
        // The queue's button as the player presses it: Return on the focused Yes.
        MenuWorld.Press(host, Key.Enter);
        Assert.Equal(0, during);
        Assert.Equal(1, GameTime.TimeScale);
        Assert.Null(Shown());
    }

    [Fact]
    public void In_co_op_a_message_never_stops_time_and_a_pop_up_taken_down_by_anything_frees_the_queue()
    {
        var host = TestWorld.BootServices();
        Global.isMulti = true;
        uiPopup.showMessage("Alert", "the server is away", "OK");
        FramesUntilShown(host);
        Assert.Equal(1, GameTime.TimeScale);
        Global.isMulti = false;
        Shown()!.Object.Destroy();
        host.Run(1);
        Assert.True(uiPopup.ready);
        uiPopup.showMessage("Next", "shows", "OK");
        TenthLater(FramesUntilShown(host));
        Shown()!.Object.Destroy();
        host.Run(1);
        Assert.Equal(1, GameTime.TimeScale);
    }

    [Fact]
    public void Two_shows_of_the_loading_overlay_and_one_hide_leave_none()
    {
        var host = TestWorld.BootServices();
        uiLoading.showLoading();
        var first = uiLoading.instance;
        uiLoading.showLoading();
        Assert.Same(first, uiLoading.instance);
        uiLoading.hideLoading();
        host.Run(1);
        Assert.False(uiLoading.isShowing);
        Assert.Null(host.Scene.FindObject(uiLoading.TemplateName));
        uiLoading.hideLoading();
        uiLoading.showLoading();
        Assert.True(uiLoading.isShowing);
    }

    [Fact]
    public void The_frame_rate_label_reads_the_frames_of_each_five_seconds_of_game_time()
    {
        var host = TestWorld.BootServices();
        double now = 0;
        uiFPS.clock = () => now;
        var o = host.Scene.CreateObject("fps");
        var label = o.AddComponent<UIText>();
        o.AddComponent<uiFPS>();
        for (int i = 0; i < 297; i++) { now = 5.0 * i / 297; host.RunFrames(1); }
        Assert.Equal("", label.Text);
        now = 5.01;
        host.RunFrames(1);
        Assert.Equal("59fps", label.Text);
        Assert.Equal(0, uiFPS.frameCount);
        // While game time stands still the window does not end.
        host.RunFrames(600);
        Assert.Equal("59fps", label.Text);
        Assert.Equal(120, uiFPS.getFPS());
    }

    [Fact]
    public void Credits_labels_get_nine_outline_copies_and_skipping_outside_co_op_leaves_for_the_settings()
    {
        var host = TestWorld.BootServices();
        var credits = Templates.Spawn(uiCredits.TemplateName)!;
        Assert.True(credits.Find(MenuKit.CanvasName)!.ActiveSelf);
        var title = credits.Find("txtTitle")!;
        Assert.Same(credits, title.Parent);
        Assert.Equal(9, title.Children.Count(c => c.Name == TobOutline.CloneName));
        Assert.All(title.Children, c => Assert.Empty(c.Children));
        Assert.Equal(0.01f, title.Children[0].Transform.LocalPosition.Z, 4);
        var role = credits.Find(MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/role0")!;
        Assert.Empty(role.Children);
        credits.GetComponent<uiCredits>()!.btnSkip();
        MenuWorld.Settle(host);
        Assert.True(credits.IsDestroyed);
        Assert.NotNull(uiSettings.instance);
    }
}
