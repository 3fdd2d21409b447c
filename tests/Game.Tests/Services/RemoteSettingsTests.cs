/*
 * Checks how the client fetches, looks up and displays settings held by a local game server. A
 * test hands a JSON object to With, ServerKit serves it, and frames must run before the client has
 * the data. Lookups then go through TbServer.getRemoteSetting, directly or by way of a
 * setRemoteText label. Faults placed in the server state make a later fetch fail, and request
 * counts show whether the client tried again.
 */
using System.Text.Json.Nodes;
using Corvath.GameServer;
using Corvath.Services;

namespace Corvath.Game.Tests.Services;

public class RemoteSettingsTests
{
    static GameServerOptions With(JsonObject settings) => new() { HashIterations = 1000, RemoteSettings = settings };

    [Fact]
    public async Task Lookups_prefer_the_platform_key_read_values_as_text_and_fall_back_to_the_default()
    {
        await using var kit = await ServerKit.StartAsync(With(new JsonObject
        {
            ["DISCORD_URL"] = "plain",
            ["DISCORD_URL_ANDROID_GLOBAL"] = "platform",
            ["ANDROID_URL"] = "only plain",
            ["count"] = 5,
            ["flag"] = true,
            ["gone"] = null,
            ["list"] = new JsonArray(1),
            ["group"] = new JsonObject { ["inner"] = "deep" },
        }));
        // StartAsync runs no frame, so nothing has been fetched yet and even a key the server
        // holds gives the default.
        Assert.Equal("d", TbServer.getRemoteSetting("DISCORD_URL", "d"));

        await kit.Until(() => TbServer.remoteSettingsData != null, what: "settings");

        // The key with _ANDROID_GLOBAL appended wins over the plain one; ANDROID_URL has no such
        // variant, so its plain value is used.
        Assert.Equal("platform", TbServer.getRemoteSetting("DISCORD_URL", "d"));
        Assert.Equal("only plain", TbServer.getRemoteSetting("ANDROID_URL", "d"));
        Assert.Equal("5", TbServer.getRemoteSetting("count", "d"));
        Assert.Equal("true", TbServer.getRemoteSetting("flag", "d"));
        Assert.Equal("deep", TbServer.getRemoteSetting("group.inner", "d"));
        // A null, an array or an object is not readable as text and counts as absent, like a
        // missing or empty key.
        foreach (var absent in new[] { "gone", "list", "group", "missing", "" })
            Assert.Equal("d", TbServer.getRemoteSetting(absent, "d"));
    }

    [Fact]
    public async Task A_refused_answer_keeps_the_good_data_and_no_answer_is_retried_with_back_off()
    {
        await using var kit = await ServerKit.StartAsync(With(new JsonObject { ["news_en"] = "good" }));
        await kit.Until(() => TbServer.remoteSettingsData != null, what: "settings");

        kit.State.Faults["remotesettings"] = new Fault { Body = "{\"state\":\"error\"}" };
        TbServer.instance!.getRemoteSettings();
        await kit.Settle();
        kit.Seconds(30);
        Assert.Equal("good", TbServer.getRemoteSetting("news_en", ""));
        // One fetch at the start and one refused: an error that was answered is not asked again,
        // even after 30 s.
        Assert.Equal(2, kit.State.Count("remotesettings"));

        kit.State.Faults["remotesettings"] = new Fault { Status = 502 };
        TbServer.instance.getRemoteSettings();
        // About 30 s have passed already; 2000 frames of 0.02 s allow 40 s more, enough to pass
        // 60.
        await kit.Until(() => GameTime.RealTimeSinceStartup > 60, maxFrames: 2000);
        Assert.Equal("good", TbServer.getRemoteSetting("news_en", ""));
        // Waits of 0.5-1, 1-2, 2-4, 4-8, 8-16 and 16-32 s: five or six tries in half a minute, not one per frame.
        Assert.InRange(kit.State.Count("remotesettings") - 2, 5, 6);
    }

    [Fact]
    public async Task A_remote_label_shows_the_key_of_the_language_and_follows_changes_at_once()
    {
        await using var kit = await ServerKit.StartAsync(With(new JsonObject { ["news_en"] = "news_en", ["news_fr"] = "nouvelles" }));
        var label = kit.Host.Scene.CreateObject("news");
        var text = label.AddComponent<UIText>();
        text.Text = "placeholder";
        label.AddComponent<setRemoteText>().keyName = "news";

        kit.Host.RunFrames(1);
        // The placeholder goes on the first frame, whether or not the settings have arrived.
        Assert.NotEqual("placeholder", text.Text);
        await kit.Until(() => text.Text.Length > 0, what: "label");
        Assert.Equal("news_en", text.Text);

        DeviceInfo.languageCode = () => "fr";
        kit.Host.RunFrames(1);
        Assert.Equal("nouvelles", text.Text);
        DeviceInfo.languageCode = () => "de";
        kit.Host.RunFrames(1);
        // No news_de exists, and the label turns empty instead of falling back to another
        // language.
        Assert.Equal("", text.Text);

        // The server announces new settings on the game channel: the label follows.
        DeviceInfo.languageCode = () => "en";
        await kit.UntilJoined();
        // Taken before the change, or a push arriving early would be missed by the wait.
        long mark = kit.Mark();
        kit.State.SetRemoteSettings(new JsonObject { ["news_en"] = "fresh" });
        await kit.Arrived(mark);
        await kit.Until(() => text.Text == "fresh", what: "new settings");
    }
}
