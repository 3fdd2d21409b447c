using Corvath.Services;

namespace Corvath.Game.Tests.Services;

public class ClickCounterTests
{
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
        await kit.Until(() => TbClickCounter.serverData.Count > 0, what: "totals from the server");

        story.Press();
        again.Press();
        kit.Host.RunFrames(1);
        var label = counter.TbClickCounterObj!.GetComponent<UIText>()!;
        Assert.Equal("10k", label.Text);
        Assert.Equal("{\"uiTitle_btnStory\":2}", TbClickCounter.ToJson());
        // Each press is in the preferences file at once.
        Assert.Contains("uiTitle_btnStory", File.ReadAllText(Prefs.FilePath));
    }
}
