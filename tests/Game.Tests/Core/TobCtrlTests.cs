/*
 * Feeds injected keys, pads and mouse to TobCtrl sources and to UIGame's on-screen controls, then
 * checks the stamps, hold counters and stick values that come out. Order matters within a step:
 * change the injected state, call Engine.Input.BeginFrame, set Common.frameCount, then sample with
 * FixedStep or UIGame.SampleTouch. A stamp is a step number, one more than the step at which the
 * button was seen. Injected input and the frame counter are static, so every test boots a
 * TestWorld first.
 */
using Corvath.Play;

namespace Corvath.Game.Tests.Core;

public class TobCtrlTests
{
    static TobCtrl Source(HeadlessHost host, int type, int controllerID = 0)
    {
        var o = host.Scene.CreateObject("source");
        var c = o.AddComponent<TobCtrl>();
        c.type = type;
        c.controllerID = controllerID;
        return c;
    }

    /// <summary>One frame of input with exactly these keys held, then the sources sample at step <paramref name="now"/>.</summary>
    static void Step(int now, Key[] held, params TobCtrl[] sources)
    {
        // Injected.Keys keeps what an earlier step wrote, so it is wiped first; otherwise a key
        // released in this step would still read as held.
        Array.Clear(Engine.Input.Injected.Keys);
        foreach (var k in held) Engine.Input.Injected.Keys[(int)k] = true;
        // BeginFrame goes between writing the keys and sampling, because a press is found by
        // comparing one frame with the next: a further BeginFrame with the key still held ends the
        // went-down answer.
        Engine.Input.BeginFrame();
        Common.frameCount = now;
        foreach (var s in sources) s.FixedStep();
    }

    static readonly Key[] none = Array.Empty<Key>();

    [Theory]
    [InlineData(TobCtrl.KEYS0, Key.N, Key.M)]
    [InlineData(TobCtrl.KEYS1, Key.Comma, Key.Period)]
    public void Stamps_are_the_step_after_the_last_held_sample_and_B_keeps_its_hold(int type, Key a, Key b)
    {
        var host = TestWorld.Boot();
        var c = Source(host, type);
        Assert.Equal(TobCtrl.NoStamp, c.btnA);
        Assert.Equal(TobCtrl.NoStamp, c.btnBStart);
        // For now = 10, 11 and 12 the stamp of A moves along as 11, 12, 13, while btnBPress counts
        // the held samples as 1, 2, 3.
        for (int now = 10; now <= 12; now++)
        {
            Step(now, new[] { a, b }, c);
            Assert.Equal(now + 1, c.GetBtnA());
            Assert.Equal(now - 9, c.btnBPress);
        }
        // Release is sampled at 13: A stays at 12 + 1 = 13, B's start stays at 10 + 1 = 11, its
        // release becomes 13 + 1 = 14 and its hold count returns to 0.
        Step(13, none, c);
        Assert.Equal(13, c.GetBtnA());
        Assert.Equal(11, c.GetBtnBStart());
        Assert.Equal(13, c.GetBtnB());
        Assert.Equal(14, c.GetBtnBRelease());
        Assert.Equal(0, c.btnBPress);
        Step(14, none, c);
        Assert.True(c.GetBtnA() < 14, "read at 14 the stamp is below now");
        Assert.Equal(14, c.GetBtnBRelease());

        // A new hold starts a new stamp.
        Step(20, new[] { b }, c);
        Assert.Equal(21, c.GetBtnBStart());
    }

    /// <summary>
    /// Opposite keys do not cancel: A with D gives 1 on x, W with S gives -1 on y, up being
    /// positive. The axes are worked out apart, so A with W keeps both at full size. The last row
    /// shows that the second layout ignores A and D.
    /// </summary>
    [Theory]
    [InlineData(TobCtrl.KEYS0, new[] { Key.A, Key.D }, 1f, 0f)]
    [InlineData(TobCtrl.KEYS0, new[] { Key.W, Key.S }, 0f, -1f)]
    [InlineData(TobCtrl.KEYS0, new[] { Key.A, Key.W }, -1f, 1f)]
    [InlineData(TobCtrl.KEYS1, new[] { Key.Left, Key.Right, Key.Up, Key.Down }, 1f, -1f)]
    [InlineData(TobCtrl.KEYS1, new[] { Key.A, Key.D }, 0f, 0f)]
    public void Keyboard_stick_lets_right_and_down_win(int type, Key[] held, float x, float y)
    {
        var host = TestWorld.Boot();
        var c = Source(host, type);
        Step(5, held, c);
        Assert.Equal(x, c.GetJoyX());
        Assert.Equal(y, c.GetJoyY());
    }

    [Fact]
    public void Stick_counters_count_steps_held_and_drop_to_zero()
    {
        var host = TestWorld.Boot();
        var c = Source(host, TobCtrl.KEYS0);
        for (int now = 1; now <= 3; now++) Step(now, new[] { Key.D }, c);
        Assert.Equal(3, c.joyPressX);
        Assert.Equal(0, c.joyPressY);
        // Swapping D for W in one step drops the x count from 3 straight to 0 and starts y at 1.
        Step(4, new[] { Key.W }, c);
        Assert.Equal(0, c.joyPressX);
        Assert.Equal(1, c.joyPressY);
    }

    [Fact]
    public void K_is_skill_S_of_the_first_layout_and_X_of_the_second()
    {
        var host = TestWorld.Boot();
        var first = Source(host, TobCtrl.KEYS0);
        var second = Source(host, TobCtrl.KEYS1);
        Step(30, new[] { Key.K }, first, second);
        Assert.Equal(31, first.GetBtnS());
        Assert.Equal(TobCtrl.NoStamp, first.GetBtnX());
        Assert.Equal(31, second.GetBtnX());
        Assert.Equal(TobCtrl.NoStamp, second.GetBtnS());
    }

    [Fact]
    public void Menu_key_stamps_only_the_frame_it_went_down()
    {
        var host = TestWorld.Boot();
        var first = Source(host, TobCtrl.KEYS0);
        var second = Source(host, TobCtrl.KEYS1);
        // D1 is held for four steps but went down at step 1, so the stamp stays at 1 + 1 = 2 where
        // a held-button stamp would have reached 5.
        for (int now = 1; now <= 4; now++) Step(now, new[] { Key.D1 }, first, second);
        Assert.Equal(2, first.btnMenu);
        Assert.Equal(0, second.btnMenu);
        Step(5, none, first, second);
        Step(6, new[] { Key.D2 }, first, second);
        Assert.Equal(2, first.btnMenu);
        Assert.Equal(7, second.btnMenu);
    }

    [Fact]
    public void Pad_direction_wins_over_the_crossed_analogue_actions()
    {
        var host = TestWorld.Boot();
        var c = Source(host, TobCtrl.CONTROLLER0, controllerID: 1);
        var inj = Engine.Input.Injected;
        inj.PadConnected[1] = true;
        inj.PadAxes[1, (int)PadAxis.LeftX] = 0.6f;
        inj.PadAxes[1, (int)PadAxis.LeftY] = 0.4f; // pushed down
        // The left direction button is set against a stick pushed right by 0.6, so x must come out
        // as -1 and not as a sum. LeftY is positive downwards while GetJoyY is positive upwards,
        // hence -0.4 from 0.4.
        inj.PadButtons[1, (int)PadInput.ButtonOf("LEFT")] = true;
        Engine.Input.BeginFrame();
        Common.frameCount = 8;
        c.FixedStep();
        Assert.Equal(-1f, c.GetJoyX());
        Assert.Equal(-0.4f, c.GetJoyY(), 5);
        Assert.Equal(1, c.joyPressX);

        inj.PadButtons[1, (int)PadInput.ButtonOf("LEFT")] = false;
        inj.PadButtons[1, (int)PadInput.ButtonOf("A")] = true;
        Engine.Input.BeginFrame();
        Common.frameCount = 9;
        c.FixedStep();
        Assert.Equal(0.6f, c.GetJoyX(), 5);
        Assert.Equal(10, c.GetBtnA());
        // Y is also read at the moment of the call.
        Assert.Equal(TobCtrl.NoStamp, c.GetBtnY());
        // No FixedStep follows this press. GetBtnY still answers 9 + 1 = 10 from the pad's present
        // state, and the btnY field keeps NoStamp because the getter does not store what it saw.
        inj.PadButtons[1, (int)PadInput.ButtonOf("Y")] = true;
        Engine.Input.BeginFrame();
        Assert.Equal(10, c.GetBtnY());
        Assert.Equal(TobCtrl.NoStamp, c.btnY);
    }

    [Fact]
    public void Pad_source_reads_its_own_pad_player_and_a_resting_stick_reads_zero()
    {
        var host = TestWorld.Boot();
        var c = Source(host, TobCtrl.CONTROLLER0, controllerID: 0);
        var inj = Engine.Input.Injected;
        // Pad 1 pushes right while the source listens to pad 0, so a mix-up of pads would show on
        // x.
        inj.PadButtons[1, (int)PadInput.ButtonOf("RIGHT")] = true;
        inj.PadAxes[0, (int)PadAxis.LeftX] = 0.1f; // drift inside the dead zone
        Engine.Input.BeginFrame();
        Common.frameCount = 3;
        c.FixedStep();
        Assert.Equal(0f, c.GetJoyX());
    }

    [Fact]
    public void Touch_source_reads_the_world_map_stick_while_the_map_exists()
    {
        var host = TestWorld.Boot();
        var c = Source(host, TobCtrl.TOUCHSCREEN);
        UIGame.joyX = 0.25f;
        UIGame.btnAFrame = 77;
        UIGame.btnBStart = 70;
        Assert.Equal(0.25f, c.GetJoyX());
        Assert.Equal(77, c.GetBtnA());
        Assert.Equal(70, c.GetBtnBStart());

        // From here a uiWorldMap component exists, so the stick comes from its fields and
        // UIGame.joyX, still 0.25, is passed over.
        var map = host.Scene.CreateObject("uiWorldMap").AddComponent<uiWorldMap>();
        map.joyX = -0.5f;
        map.joyY = 0.75f;
        Assert.Equal(-0.5f, c.GetJoyX());
        Assert.Equal(0.75f, c.GetJoyY());

        // The touch source keeps nothing of its own.
        Common.frameCount = 4;
        c.FixedStep();
        Assert.Equal(Vector2.Zero, c.joy);
        Assert.Equal(0, c.joyPressX);
    }

    [Fact]
    public void Mouse_stands_in_for_the_on_screen_stick_and_buttons()
    {
        TestWorld.Boot();
        var inj = Engine.Input.Injected;
        var screen = Engine.Camera.ScreenSize;
        inj.Mouse[0] = true;
        inj.MousePosition = new Vector2(200, 400);
        Engine.Input.BeginFrame();
        // The first sample after the press sets the stick's centre, and the next one measures from
        // there. The pointer has then travelled two reaches, yet x is held to 1.
        UIGame.SampleTouch(10);
        inj.MousePosition = new Vector2(200 + UIGame.StickReach * 2, 400);
        Engine.Input.BeginFrame();
        UIGame.SampleTouch(11);
        Assert.Equal(1f, UIGame.joyX, 4);
        Assert.Equal(0f, UIGame.joyY, 4);

        inj.Mouse[0] = false;
        Engine.Input.BeginFrame();
        UIGame.SampleTouch(12);
        Assert.Equal(0f, UIGame.joyX);

        // The B button sits at 91 % across and 70 % down.
        inj.Mouse[0] = true;
        inj.MousePosition = new Vector2(screen.X * 0.91f, screen.Y * 0.70f);
        Engine.Input.BeginFrame();
        // B is seen held at 13 and 14 and up at 15, giving start 13 + 1 = 14, last held 14 + 1 =
        // 15 and release 15 + 1 = 16.
        UIGame.SampleTouch(13);
        UIGame.SampleTouch(14);
        inj.Mouse[0] = false;
        Engine.Input.BeginFrame();
        UIGame.SampleTouch(15);
        Assert.Equal(14, UIGame.btnBStart);
        Assert.Equal(15, UIGame.btnBFrame);
        Assert.Equal(16, UIGame.btnBrelease);
        Assert.Equal(-10, UIGame.btnAFrame); // never pressed since the reset
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(-1, false)]
    public void Guarded_pad_queries_need_a_pad_player_of_that_number(int controllerID, bool expected)
    {
        TestWorld.Boot();
        var inj = Engine.Input.Injected;
        // PAUSE is down on pad 0 alone, so the rows 3, 4 and -1 must answer false, and an
        // exception for such a number would fail them too.
        inj.PadButtons[0, (int)PadInput.ButtonOf("PAUSE")] = true;
        Engine.Input.BeginFrame();
        Assert.Equal(expected, Common.PadPlayer_GetButton(controllerID, "PAUSE"));
        Assert.Equal(expected, Common.PadPlayer_GetButtonDown(controllerID, "PAUSE"));
        Assert.Equal(expected, Common.PadPlayer_GetAnyButton(controllerID));
        Engine.Input.BeginFrame();
        Assert.False(Common.PadPlayer_GetButtonDown(controllerID, "PAUSE"));
        Assert.False(Common.PadPlayer_GetButton(0, "NOSUCH"));
    }
}
