/*
 * Checks small screen components in a headless scene. Most tests call Thing or boot the services
 * themselves, attach a component to an object, run one frame and read back its scale, active flag
 * or text. Flags, preferences, pads and the clock are set before that frame, because the component
 * reads them while it starts and updates. The bonus label, stage name and text table tests call
 * static functions directly and run no frames.
 */
using System.Globalization;
using System.Text.Json;

namespace Corvath.Game.Tests.Core;

public class SmallUITests
{
    /// <summary>
    /// The object hangs under a parent named "screen" and has no component yet, so a test can add
    /// one and set its flags before the first frame starts it.
    /// </summary>
    static (HeadlessHost host, SceneObject o) Thing(string name = "thing")
    {
        var host = TestWorld.BootServices();
        var root = host.Scene.CreateObject("screen");
        var o = host.Scene.CreateObject(name, root);
        return (host, o);
    }

    /// <summary>
    /// The preference holds a JSON string, quotes included, cut to whole seconds. The Z in the
    /// format is copied as a plain letter and converts nothing, so the time must already be UTC.
    /// </summary>
    static void BonusFor(double minutes) =>
        Prefs.SetString("BonusEnd", JsonSerializer.Serialize(DateTime.UtcNow.AddMinutes(minutes).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)));

    [Fact]
    public void The_last_rule_that_applies_decides_and_the_object_is_never_seen_before_its_first_frame()
    {
        var (host, o) = Thing();
        var hidden = o.AddComponent<TbHidden>();
        hidden.isHiddenDuringBonus = true;
        hidden.isHiddenWhenNoGamepadConnected = true;
        BonusFor(30);
        Input.Injected.PadConnected[0] = true;
        host.RunFrames(1);
        // Started, scaled to zero, then its first frame's rules: the bonus hides, the pad shows again.
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        // Now both rules hide. The change after a second frame proves the rules are applied again
        // as frames run, not just at the start.
        Input.Injected.PadConnected[0] = false;
        host.RunFrames(1);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
    }

    [Fact]
    public void Hidden_once_shown_more_than_three_times_counting_this_one()
    {
        var host = TestWorld.BootServices();
        // The count lives in the preferences under parent name, underscore, object name, so it
        // outlasts the destroyed objects. Each pass needs a new object because the count rises
        // when one starts. Passes 1 to 3 show the tip; pass 4 stores 4 and hides it.
        for (int i = 1; i <= 4; i++)
        {
            var root = host.Scene.CreateObject("uiTitle");
            var o = host.Scene.CreateObject("tip", root);
            o.AddComponent<TbHidden>().isHiddenWhenShownThreeTimes = true;
            host.RunFrames(1);
            Assert.Equal(i <= 3 ? Vector3.One : Vector3.Zero, o.Transform.LocalScale);
            Assert.Equal(i, Prefs.GetInt("uiTitle_tip"));
            root.Destroy();
        }
    }

    [Fact]
    public void Edition_and_build_rules_deactivate_the_object_when_it_starts()
    {
        // Each case gets its own world, so one flag is tested at a time. The expected values show
        // that the test build counts as Android, as non-development and as not beta.
        foreach (var (set, gone) in new (Action<TbHidden> set, bool gone)[]
        {
            (h => h.isHiddenForAndroid = true, true),
            (h => h.isHiddenForSwitch = true, false),
            (h => h.isHiddenForNonDevelopment = true, true),
            (h => h.isHiddenForDevelopment = true, false),
            (h => h.isHiddenWhenNotBeta = true, true),
        })
        {
            var (host, o) = Thing();
            set(o.AddComponent<TbHidden>());
            host.RunFrames(1);
            Assert.Equal(!gone, o.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("2020-10-31 10:00", false)]
    [InlineData("2020-10-30 23:59", true)]
    [InlineData("2020-01-01 00:00", true)]
    [InlineData("2019-12-31 23:59", false)]
    public void A_dated_object_shows_from_the_start_date_until_the_end_date_begins(string now, bool shown)
    {
        var (host, o) = Thing();
        // The clock is replaced before the component starts, and its dates stay at their defaults.
        // January 1 at 00:00 is already inside the range; October 30 at 23:59 is the last minute
        // shown.
        TbDateActive.now = () => DateTime.ParseExact(now, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        o.AddComponent<TbDateActive>();
        host.RunFrames(1);
        Assert.Equal(shown, o.ActiveSelf);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 59.9 gives 0:59. They are not padded either, so 65 gives 1:5.
    /// </summary>
    [Theory]
    [InlineData(90, "1:30")]
    [InlineData(65, "1:5")]
    [InlineData(59.9, "0:59")]
    [InlineData(0, "0:0")]
    public void The_bonus_label_reads_minutes_and_seconds_without_a_leading_zero(double seconds, string text) =>
        Assert.Equal(text, TbShowBonusTimeLeft.Format(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Labels_show_the_account_and_a_portal_only_sprite_is_switched_off()
    {
        var (host, o) = Thing();
        var label = o.AddComponent<UIText>();
        o.AddComponent<TbPlayerID>();
        var art = host.Scene.CreateObject("art", o.Parent);
        var sr = art.AddComponent<SpriteRenderer>();
        art.AddComponent<ForOriel>().showSprite = true;
        host.RunFrames(1);
        Assert.Equal("#", label.Text);
        Assert.False(sr.Enabled);
        Assert.False(SteamManager.Initialized);
        Assert.True(SwitchParentalControled.CheckFreeCommunicationPermission());
    }

    /// <summary>
    /// Known ids are not one unbroken run: 10 and 101 have names while 11 has none.
    /// </summary>
    [Theory]
    [InlineData(1, false, "Kings Corner")]
    [InlineData(1, true, "STREET")]
    [InlineData(10, false, "Emperor's Castle")]
    [InlineData(101, true, "FORT")]
    [InlineData(0, false, "unknown stage")]
    [InlineData(11, true, "unknown stage")]
    public void Stage_names_come_short_or_long_and_unknown_ids_say_so(int id, bool getShort, string name)
    {
        TestWorld.BootServices();
        Assert.Equal(name, TextDB.getStageName(id, getShort));
    }

    [Fact]
    public void The_text_table_gives_each_skins_name_and_a_bad_table_is_skipped_with_one_line()
    {
        TestWorld.BootServices();
        foreach (var name in Corvath.Menus.uiCharSelect.CharacterNames)
            for (int n = 0; n < Global.getMaxSkin(name); n++)
            {
                // Skin 0 carries no number in its term, while skin 2 adds "Skin2" before "Name".
                string term = "char" + name + (n == 0 ? "" : "Skin" + n.ToString(CultureInfo.InvariantCulture)) + "Name";
                Assert.True(TextDB.Has(term), term);
            }
        // The JSON breaks off after a comma, so parsing fails; Load must then return an empty
        // table instead of throwing.
        var bad = Path.Combine(Path.GetTempPath(), "corvath-bad-texts.json");
        File.WriteAllText(bad, "{ \"a\": 1, ");
        Assert.Empty(TextDB.Load(bad));
        Assert.Equal(1, Log.Count("texts:"));
        File.Delete(bad);
    }
}
