using Corvath.World;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.World;

public class FloatingTextTests
{
    [Fact]
    public void A_label_follows_its_point_on_screen_rises_fades_and_goes()
    {
        var host = HitKit.Boot();
        var cam = Global.GetCurrentCam()!;
        var at = cam.Transform.Position + cam.Transform.Forward * 10;
        var label = FloatingText.Spawn(at, Quaternion.Identity)!;
        label.setText("12");

        host.Run(1);
        var first = label.rect!.Position;
        var screen = cam.WorldToScreenPoint(at + new Vector3(0, 1.2f / FloatingText.DefaultLife, 0));
        float k = label.canvas!.ScaleFor(Engine.Camera.ScreenSize);
        Assert.True(label.label!.Enabled);
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y) / k, first) < 0.5f, first.ToString());

        host.Run(FloatingText.DefaultLife - 5);
        Assert.True(label.rect.Position.Y < first.Y); // risen on screen
        Assert.True(label.label.Color.A < 0.5f);

        host.Run(5);
        Assert.True(label.Object.IsDestroyed);
    }

    [Fact]
    public void A_label_behind_the_camera_is_not_drawn()
    {
        var host = HitKit.Boot();
        var cam = Global.GetCurrentCam()!;
        var label = FloatingText.Spawn(cam.Transform.Position - cam.Transform.Forward * 5, Quaternion.Identity)!;
        host.Run(1);
        Assert.False(label.label!.Enabled);
    }
}
