using Corvath.Play;

namespace Corvath.Game.Tests.Play;

public class HudLayoutTests
{
    static List<(string path, Vector4 rect)> DrawnRects(SceneObject root, Vector2 screen)
    {
        var list = new List<(string, Vector4)>();
        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf) return;
            var r = o.GetComponent<UIRect>();
            if (r != null && (o.GetComponent<UIImage>() != null || o.GetComponent<UIText>() is { Text.Length: > 0 }))
                list.Add((o.Path, r.ScreenRect(screen)));
            foreach (var ch in o.Children) Walk(ch);
        }
        Walk(root);
        return list;
    }

    [Theory]
    [InlineData(1280, 720, TobCtrl.KEYS0)]
    [InlineData(800, 450, TobCtrl.KEYS0)]
    [InlineData(800, 450, TobCtrl.TOUCHSCREEN)]
    [InlineData(1920, 1080, TobCtrl.TOUCHSCREEN)]
    [InlineData(1000, 800, TobCtrl.TOUCHSCREEN)]
    [InlineData(2560, 1080, TobCtrl.KEYS0)]
    public void Everything_the_HUD_draws_lies_on_the_screen_and_keeps_to_its_corner(int w, int h, int control)
    {
        var (_, hud) = PlayKit.Stage(player: true, control: control);
        var screen = new Vector2(w, h);
        var rects = DrawnRects(hud.Object, screen);
        Assert.NotEmpty(rects);
        foreach (var (path, r) in rects)
        {
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Z <= w + 0.5f && r.Y + r.W <= h + 0.5f, $"{path} at {r} on {w}x{h}");
        }
        float s = HudLayout.Scale(screen);
        var pause = hud.Layout!.Find("btnPause")!.GetComponent<UIRect>()!.ScreenRect(screen);
        Assert.Equal(w - 16 * s, pause.X + pause.Z, 2);
        var portraits = hud.Layout.Find(UIGame.PortraitBar)!.GetComponent<UIRect>()!.ScreenRect(screen);
        Assert.Equal(14 * s, portraits.X, 2);
        if (control == TobCtrl.TOUCHSCREEN)
        {
            // Each round button answers to the pointer where it is drawn.
            foreach (var b in HudLayout.Buttons(Global.btnLayout))
            {
                var o = UIGame.layout!.Find(b.Name)!;
                if (!o.ActiveSelf) continue;
                var r = o.GetComponent<UIRect>()!.ScreenRect(screen);
                var centre = new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
                Assert.True(HudLayout.OnButton(b, centre, screen, Global.btnSize), b.Name);
                Assert.False(HudLayout.OnButton(b, centre + new Vector2(r.Z, 0), screen, Global.btnSize), b.Name);
            }
        }
    }
}
