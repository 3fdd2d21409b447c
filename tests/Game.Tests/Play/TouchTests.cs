/*
 * Checks the touch stick and the pause button. The stick keeps its state in UIGame statics:
 * PressStick and DragStick move knobPos against basePos, StickDirection turns their offset into
 * joyX and joyY, and ReleaseStick ends the press. The first tests call these methods directly,
 * while the last two run a whole stage, where the steps of the host do the turning. A drag has to
 * follow a press, and a world has to be booted before the statics are set.
 */
using Corvath.Actors;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

public class TouchTests
{
    static readonly Vector2 Screen2000 = new(2000, 1200);

    /// <summary>
    /// Puts the knob at a chosen offset without a press or a drag and converts it at once, so the
    /// result in joyX and joyY depends on the offset alone.
    /// </summary>
    static void Stick(Vector3 baseAt, Vector2 knobOffset)
    {
        UIGame.basePos = baseAt;
        UIGame.knobPos = baseAt + new Vector3(knobOffset.X, knobOffset.Y, 0);
        UIGame.StickDirection();
    }

    /// <summary>
    /// Directions lie 360 / 16 = 22.5 degrees apart, and past the dead zone the length is 1 however
    /// far the knob is. The offset (60, 20) lies 18.4 degrees above the right, nearest to 22.5,
    /// which gives cos 0.924 and sin 0.383.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 0f, 0f)]        // at the dead zone's edge: nothing
    [InlineData(0f, -19f, 0f, 0f)]
    [InlineData(21f, 0f, 1f, 0f)]        // just past it: full right
    [InlineData(0f, 50f, 0f, 1f)]        // up is up
    [InlineData(60f, 60f, 0.70710677f, 0.70710677f)]
    [InlineData(60f, 20f, 0.9238795f, 0.38268343f)]   // 71.6 degrees snaps to 67.5
    [InlineData(-30f, -80f, -0.38268343f, -0.9238795f)]
    public void The_stick_gives_nothing_inside_20_units_and_one_of_16_unit_directions_beyond(float x, float y, float joyX, float joyY)
    {
        TestWorld.Boot();
        Stick(new Vector3(300, 200, 0), new Vector2(x, y));
        Assert.Equal(joyX, UIGame.joyX, 4);
        Assert.Equal(joyY, UIGame.joyY, 4);
        if (joyX != 0 || joyY != 0) Assert.Equal(1f, MathF.Sqrt(UIGame.joyX * UIGame.joyX + UIGame.joyY * UIGame.joyY), 4);
    }

    [Fact]
    public void Fixed_stick_press_and_drag_add_up_and_the_knob_stays_within_100()
    {
        TestWorld.Boot();
        UIGame.isFixed = true;
        UIGame.joyStartPos = UIGame.basePos = UIGame.knobPos = new Vector3(300, 200, 0);
        // A fixed stick leaves its base alone, so the press already counts as an offset of 10.
        // With the drag of 1 that makes 11, and at three units of knob travel each on this screen
        // the knob ends at 300 + 33 = 333.
        UIGame.PressStick(new Vector2(310, 200));
        Assert.Equal(new Vector3(300, 200, 0), UIGame.basePos);
        UIGame.DragStick(1, 0, Screen2000);
        Assert.Equal(333f, UIGame.knobPos.X, 3);
        Assert.Equal(200f, UIGame.knobPos.Y, 3);

        // This drag would carry the knob far past the rim; it has to stop at a distance of 100
        // from the base.
        UIGame.DragStick(400, 300, Screen2000);
        Assert.Equal(100f, Vector3.Distance(UIGame.knobPos, UIGame.basePos), 3);

        UIGame.ReleaseStick();
        Assert.False(UIGame.isPressMove);
        Assert.Equal(UIGame.joyStartPos, UIGame.knobPos);
    }

    [Fact]
    public void Floating_stick_moves_its_base_under_the_finger_and_a_narrower_screen_drags_further()
    {
        TestWorld.Boot();
        UIGame.joyStartPos = UIGame.basePos = UIGame.knobPos = new Vector3(300, 200, 0);
        UIGame.PressStick(new Vector2(500, 260));
        Assert.Equal(new Vector3(500, 260, 0), UIGame.basePos);
        Assert.Equal(UIGame.basePos, UIGame.knobPos);
        UIGame.DragStick(4, 0, new Vector2(2000, 1200));
        float wide = UIGame.knobPos.X - UIGame.basePos.X;
        // Release and press again, so that the second drag starts from a centred knob and the two
        // distances can be compared: 4 x 3 = 12 on the wide screen, 4 x 6 = 24 on the narrow one.
        UIGame.ReleaseStick();
        UIGame.PressStick(new Vector2(500, 260));
        UIGame.DragStick(4, 0, new Vector2(1000, 600));
        float narrow = UIGame.knobPos.X - UIGame.basePos.X;
        Assert.Equal(12f, wide, 3);
        Assert.Equal(2 * wide, narrow, 3);
    }

    [Fact]
    public void The_first_ten_steps_give_no_direction_and_the_stick_rests_while_released()
    {
        var (host, _) = PlayKit.Stage(player: true, control: TobCtrl.TOUCHSCREEN);
        Assert.True(UIGame.layout!.ActiveSelf);
        UIGame.PressStick(new Vector2(UIGame.basePos.X, UIGame.basePos.Y));
        UIGame.DragStick(100, 0, Engine.Camera.ScreenSize);
        host.Run(5);
        Assert.Equal(0f, UIGame.joyX);
        // The warm-up put the knob back on the base, so the early drag is gone.
        host.Run(10);
        Assert.Equal(0f, UIGame.joyX);
        // The same drag as before, now after the warm-up, shows that the earlier zeros came from
        // the warm-up and not from the drag.
        UIGame.DragStick(100, 0, Engine.Camera.ScreenSize);
        host.Run(1);
        Assert.Equal(1f, UIGame.joyX, 4);
        Assert.Equal(1f, Player.plrLocal[0]!.getJoyX(), 4);
        UIGame.ReleaseStick();
        host.Run(1);
        Assert.Equal(0f, UIGame.joyX);
    }

    [Fact]
    public void The_mouse_on_the_pause_button_stops_the_game_and_a_click_on_resume_goes_on()
    {
        var (host, _) = PlayKit.Stage(player: true);
        host.Run(5);
        var screen = Engine.Camera.ScreenSize;
        var inj = Input.Injected;
        // A click needs the button down in one step and up in a later one, so the host runs once
        // after each change.
        inj.MousePosition = new Vector2(screen.X - 40, 50);
        inj.Mouse[0] = true;
        host.Run(1);
        inj.Mouse[0] = false;
        host.Run(1);
        Assert.Equal(0f, GameTime.TimeScale);
        int frozen = Common.frameCount;
        host.Run(3);
        Assert.Equal(frozen, Common.frameCount);
        // The pause opens the character screen; its OK button resumes.
        var resume = Corvath.Menus.uiInventoryCommon.instance!.Object.Find(Corvath.Menus.uiInventoryCommon.Area + "btnOK")!.GetComponent<UIRect>()!;
        inj.MousePosition = resume.ScreenCenter(screen);
        inj.Mouse[0] = true;
        host.Run(1);
        inj.Mouse[0] = false;
        host.Run(2);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(Common.frameCount > frozen);
        // The mouse also serves as a finger, so the two clicks must not leave a stick press
        // behind.
        Assert.False(UIGame.isPressMove);
    }
}
