/*
 * Checks where the HUD is drawn and that it covers the world behind it. The layout test measures
 * the rectangles of the visible elements on several screen sizes and control types without opening
 * a window. The portrait test opens a hidden window twice through WindowHost, with and without a
 * number in the world behind the portrait, and compares the captured frames pixel by pixel. It
 * needs a display and is skipped where there is none.
 */
using Corvath.Engine.Backends;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

public class HudLayoutTests
{
    /// <summary>
    /// Walks the tree from the root. An inactive object ends the walk for its whole subtree, and an
    /// object counts only if it has an image or a text that is not empty, so bare containers may
    /// reach past the screen.
    /// </summary>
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
            // The rectangle holds x, y, width and height in that order, so Z and W are sizes, not
            // corners. Half a pixel of slack allows for rounding after scaling.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Z <= w + 0.5f && r.Y + r.W <= h + 0.5f, $"{path} at {r} on {w}x{h}");
        }
        float s = HudLayout.Scale(screen);
        var pause = hud.Layout!.Find("btnPause")!.GetComponent<UIRect>()!.ScreenRect(screen);
        // The margin scales with the HUD: at a scale of 1 on a 1280 wide screen the button's right
        // edge lies at 1264.
        Assert.Equal(w - 16 * s, pause.X + pause.Z, 2);
        var portraits = hud.Layout.Find(UIGame.PortraitBar)!.GetComponent<UIRect>()!.ScreenRect(screen);
        Assert.Equal(14 * s, portraits.X, 2);
        if (control == TobCtrl.TOUCHSCREEN)
        {
            // Each round button answers to the pointer where it is drawn.
            foreach (var b in HudLayout.Buttons(Global.btnLayout))
            {
                var o = UIGame.layout!.Find(b.Name)!;
                // Hidden buttons have no drawn place to compare with, so they are passed over.
                if (!o.ActiveSelf) continue;
                var r = o.GetComponent<UIRect>()!.ScreenRect(screen);
                var centre = new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
                Assert.True(HudLayout.OnButton(b, centre, screen, Global.btnSize), b.Name);
                // One full width to the right is outside the button: centred at 100 and 60 wide,
                // it ends at 130 and the point tested is 160.
                Assert.False(HudLayout.OnButton(b, centre + new Vector2(r.Z, 0), screen, Global.btnSize), b.Name);
            }
        }
    }

    // A bright number kept in the world right behind player 1's portrait, as a damage number rising from a foe
    // at the top left of the view comes to be.
    sealed class BehindPortrait : Component, IFrame
    {
        public WorldText? Text;
        public void Frame()
        {
            var cam = Engine.Camera.Main;
            var slot = UIGame.hasHUD() ? UIGame.instance!.Layout?.Find(UIGame.PortraitBar + "/char0")?.GetComponent<UIRect>() : null;
            // In frames before the camera, HUD or text exists there is nothing to place, so the
            // component waits for a later one.
            if (cam == null || slot == null || Text == null) return;
            var r = slot.ScreenRect(Engine.Camera.ScreenSize);
            var at = new Vector2(r.X + r.Z * 0.6f, r.Y + r.W * 0.6f);
            // Placed anew each frame, 30 units along the ray through that screen point, so it
            // stays behind the portrait when the camera moves.
            Text.Transform.Position = cam.Transform.Position + cam.ScreenToWorldDirection(at) * 30f;
        }
    }

    // Player 1's portrait as drawn on the test stage, with or without a bright number in the world behind it.
    static (Sprite frame, Vector4 rect) Portrait(bool numberBehind)
    {
        // One test calls this twice, so the second run must not inherit the world of the first.
        TestWorld.ResetAll();
        var loop = new LoopCore(new Scene());
        Corvath.Boot.CreateStartScene(loop.Scene);
        var options = new WindowOptions
        {
            MaxFrames = 50, FpsCap = 0, Hidden = true, CaptureLastFrame = true, Width = 1280, Height = 720,
            OnOpen = () =>
            {
                // The stage is entered from the open callback, inside the window's run, so all 50
                // frames belong to that run.
                Assert.True(TitleStart.EnterStage(PlayKit.TestStage, standalone: true));
                if (!numberBehind) return;
                var o = loop.Scene.CreateObject("ten");
                var t = o.AddComponent<WorldText>();
                t.Text = "10";
                t.Height = 0.6f;
                o.AddComponent<BehindPortrait>().Text = t;
            },
        };
        Assert.Equal(0, WindowHost.Run(loop, options));
        var frame = WindowHost.LastFrame!;
        var slot = UIGame.instance!.Layout!.Find(UIGame.PortraitBar + "/char0")!;
        Assert.True(slot.ActiveInHierarchy);
        // Measured against the size of the captured frame, so the rectangle can index its pixels
        // directly.
        return (frame, slot.GetComponent<UIRect>()!.ScreenRect(new Vector2(frame.Width, frame.Height)));
    }

    [SkippableFact]
    public void A_number_floating_up_behind_player_ones_portrait_does_not_show_through_it()
    {
        Skip.IfNot(Display.Available, "no display here (run under xvfb-run -a to include the window test)");
        var (plain, r) = Portrait(numberBehind: false);
        var (behind, _) = Portrait(numberBehind: true);
        int differ = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.W); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Z); x++)
            {
                var a = plain.GetPixel(x, y);
                var b = behind.GetPixel(x, y);
                // The three channel differences are added up: 0.02 in each makes 0.06 and counts,
                // 0.01 in each makes 0.03 and does not.
                if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.05f) differ++;
            }
        Assert.True(differ == 0, differ + " pixels of the portrait show the number behind it");
    }
}
