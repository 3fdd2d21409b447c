/*
 * Covers the press counter attached to buttons: how counts are shortened, how presses are stored
 * and shown, and whether the labels fit on real screens. The counters keep their settings and
 * server totals in static members, so tests set those before creating or spawning buttons. The
 * second test gets totals from a local server, and the last spawns whole screen templates at
 * several sizes and compares rectangles.
 */
using Corvath.Services;

namespace Corvath.Game.Tests.Services;

public class ClickCounterTests
{
    /// <summary>
    /// Below 10,000 the number is written out with separators. Above it, decimals depend on size
    /// and trailing zeros go: 1,234,567 gives 1.23M, 123,456,789 rounds to 123.5M and 100,000,000
    /// is just 100M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9_999, "9,999")]
    [InlineData(10_000, "10k")]
    [InlineData(12_500, "12.5k")]
    [InlineData(150_000, "150k")]
    [InlineData(2_500_000, "2.5M")]
    [InlineData(1_234_567, "1.23M")]
    [InlineData(100_000_000, "100M")]
    [InlineData(123_456_789, "123.5M")]
    public void Counts_are_shortened_from_ten_thousand_on(long count, string shown) =>
        Assert.Equal(shown, TbClickCounter.FormatNumber(count));

    [Fact]
    public async Task The_label_shows_this_devices_presses_with_everybodys_totals_and_buttons_of_one_name_share_a_counter()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.State.AddClicks("{\"uiTitle_btnStory\":10000}");
        TbClickCounter.show = true;
        var screen = kit.Host.Scene.CreateObject("uiTitle");
        // Builds a button under the uiTitle object. The counter's event name joins screen and
        // button name, so two buttons made with the same name share one counter.
        UIButton Counted(string name)
        {
            var o = kit.Host.Scene.CreateObject(name, screen);
            o.AddComponent<UIRect>().Size = new Vector2(200, 60);
            var b = o.AddComponent<UIButton>();
            o.AddComponent<TbClickCounter>();
            return b;
        }
        var story = Counted("btnStory");
        var again = Counted("btnStory");
        var counter = story.Object.GetComponent<TbClickCounter>()!;
        Assert.Equal("uiTitle_btnStory", counter.eventName);
        // The totals arrive asynchronously; without this wait the label could be checked before
        // the server's 10,000 is known.
        await kit.Until(() => TbClickCounter.serverData.Count > 0, what: "totals from the server");

        story.Press();
        again.Press();
        kit.Host.RunFrames(1);
        var label = counter.TbClickCounterObj!.GetComponent<UIText>()!;
        Assert.Equal("10k", label.Text);
        // The JSON holds only this device's presses, one from each button, while the server's
        // 10,000 appears only in the label.
        Assert.Equal("{\"uiTitle_btnStory\":2}", TbClickCounter.ToJson());
        // Each press is in the preferences file at once.
        Assert.Contains("uiTitle_btnStory", File.ReadAllText(Prefs.FilePath));
    }

    // The counts run to "123.5M"; each label keeps to its own button's corner, off every other control and text.
    [Theory]
    [InlineData("uiSettings", 1280, 720)]
    [InlineData("uiSettings", 800, 450)]
    [InlineData("uiSettings", 1024, 768)]
    [InlineData("uiTitle", 1280, 720)]
    [InlineData("uiShop", 1280, 720)]
    public void A_screens_counter_labels_lie_on_their_own_buttons_clear_of_every_other_control_and_text(string screen, int w, int h)
    {
        var host = TestWorld.BootServices();
        TbClickCounter.show = true;
        TbClickCounter.isInit = true;
        var size = new Vector2(w, h);
        Engine.Camera.ScreenSize = size;
        var root = Templates.Spawn(screen)!;
        host.RunFrames(1);
        var counters = root.GetComponentsInChildren<TbClickCounter>().Where(c => c.Object.ActiveInHierarchy).ToList();
        Assert.NotEmpty(counters);
        // Everything visible that a label could cover: active controls and texts that are not
        // empty. Distinct is needed because one object can be both.
        var others = root.GetComponentsInChildren<UISelectable>().Select(c => c.Object)
            .Concat(root.GetComponentsInChildren<UIText>().Where(t => t.Text.Length > 0).Select(t => t.Object))
            .Where(o => o.ActiveInHierarchy).Distinct().ToList();
        var faults = new List<string>();
        foreach (var c in counters)
        {
            var label = c.TbClickCounterObj!;
            label.GetComponent<UIText>()!.Text = "123.5M";
            var r = label.GetComponent<UIRect>()!.ScreenRect(size);
            foreach (var o in others)
            {
                // A label may lie on its own button, so that button, whatever is inside it and
                // whatever contains it are left out of the comparison.
                if (UiGeometry.Within(o, c.Object) || UiGeometry.Within(c.Object, o)) continue;
                if (o.GetComponent<UIRect>() is { } or && UiGeometry.Overlap(r, or.ScreenRect(size))) faults.Add(c.eventName + " reaches " + o.Name);
            }
        }
        // Overlaps are collected first and reported together, so one run names each label and the
        // object it reaches.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
