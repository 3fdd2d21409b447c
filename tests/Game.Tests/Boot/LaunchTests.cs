/*
 * Checks the launch from three sides: parsing of the command line, a run without a window, and a
 * real window whose last frame is examined pixel by pixel. Parsing needs no world, while the other
 * two go through TestWorld before they use a scene. The window test is skipped where there is no
 * display.
 */
using Corvath.Engine.Backends;

namespace Corvath.Game.Tests.Boot;

public class LaunchTests
{
    /// <summary>
    /// The rows pin the pairs: --steps needs --headless and the reverse, and --screenshot needs
    /// --frames. A count must be plain digits, so "-3" and "1e3" are refused.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--headless", "--steps", "500" }, true)]
    [InlineData(new[] { "--frames", "120", "--screenshot", "a.png" }, true)]
    [InlineData(new[] { "--steps", "5" }, false)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--headless", "--steps", "-3" }, false)]
    [InlineData(new[] { "--headless", "--steps", "1e3" }, false)]
    [InlineData(new[] { "--headless", "--steps" }, false)]
    [InlineData(new[] { "--screenshot", "a.png" }, false)]
    [InlineData(new[] { "--bogus" }, false)]
    public void Command_line_is_checked(string[] args, bool ok)
    {
        var o = LaunchOptions.Parse(args, out var error);
        Assert.Equal(ok, o != null);
        // Both results must agree: options with an empty error, or null with a message.
        Assert.Equal(ok, error == "");
    }

    [Fact]
    public void Headless_run_counts_its_steps()
    {
        var host = TestWorld.Boot();
        host.Run(500);
        Assert.Equal(500, Common.frameCount);
        Assert.NotNull(host.Scene.FindObject("Main Camera"));
    }

    [SkippableFact]
    public void Window_draws_the_title_screen()
    {
        Skip.IfNot(Display.Available, "no display here (run under xvfb-run -a to include the window test)");
        TestWorld.ResetAll();
        var loop = new LoopCore(new Scene());
        Corvath.Boot.CreateStartScene(loop.Scene);
        int rc = WindowHost.Run(loop, new WindowOptions { MaxFrames = 5, Hidden = true, CaptureLastFrame = true, Width = 640, Height = 360 });
        Assert.Equal(0, rc);
        var frame = WindowHost.LastFrame!;
        // The title is drawn in warm gold on a dark background around the upper middle of the screen.
        int gold = 0, dark = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                var c = frame.GetPixel(x, y);
                // The ceiling on blue keeps white or grey pixels from counting as gold.
                if (c.R > 0.8f && c.G > 0.6f && c.B < 0.45f) gold++;
                if (c.R < 0.15f && c.G < 0.15f && c.B < 0.25f) dark++;
            }
        Assert.True(gold > 500, $"title pixels: {gold}");
        // For a 640 by 360 frame more than 115200 pixels must be dark.
        Assert.True(dark > frame.Width * frame.Height / 2, $"background pixels: {dark}");
    }
}
