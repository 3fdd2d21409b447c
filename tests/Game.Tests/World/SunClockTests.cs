/*
 * Tests SunClock, which turns Global.timeUsed into a sun and a moon factor, a hand angle and the
 * glows on fighters. Clock makes the HUD node and its hand before adding the component, and Local
 * fills the global character tables before it sets up a fighter as a local player. A test then
 * sets the time and runs one step, which is a refresh. Later refreshes are 100 steps apart, so a
 * change of time between them does not reach the stats until the next one.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// The day and night clock: the hand and the two factors follow the play clock, and every 100 steps the
// fighters who follow the sun or the moon take the factor into their stats and show a glow of its strength.
public class SunClockTests
{
    static Player Local(string template, int c, int slot, params int[] talents)
    {
        // The tables are filled before SetUp, so the fighter is set up with this level, attack and
        // talents in place.
        Global.myCharID[slot] = Global.getCharName(c);
        Global.charLv[c] = 20;
        Global.charStat[c, Corvath.Menus.uiInventoryCommon.StatAttack] = 10;
        // Two neighbouring talents share one slot: 7 goes to slot 3, and both 9 and 10 to slot 4.
        // Given both of a pair, the later one would overwrite the earlier.
        foreach (var t in talents) Global.charTalent[c, (t - 1) / 2] = t;
        return FighterWorld.SetUp(template, new Vector3(slot * 2, 0, 0), before: f =>
        {
            // These are set in the before callback, so they hold by the time the setup does its
            // work.
            f.isSpawned = true;
            f.isPlrLocal = true;
            Player.plrLocal[slot] = f;
            f.charNo = c;
        });
    }

    static (HeadlessHost host, SunClock clock) Clock()
    {
        var host = FighterWorld.Boot();
        var o = host.Scene.CreateObject(HudClock.NodeName);
        host.Scene.CreateObject(SunClock.HandName, o);
        return (host, o.AddComponent<SunClock>());
    }

    static bool Glows(Player p, string name, out string level)
    {
        var fx = p.Object.Find(name)!;
        var anim = fx.GetComponent<Animator>()!;
        // Array.Find gives null when no level is playing; that becomes an empty text, the same as
        // in the test data.
        level = Array.Find(SunClock.GlowLevels, anim.IsPlaying) ?? "";
        return fx.ActiveSelf;
    }

    /// <summary>
    /// A day is 360 long, so 450 gives the same as 90. The hand stands at 90 less the time: 0 gives
    /// 90, which is the same turn as -270, and 180 gives -90. In these rows the two factors add up
    /// to 2.5, and a factor of 0.5 shows no glow.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.25f, 1.25f, -270f, "lv0", "lv0")]
    [InlineData(90f, 2f, 0.5f, 0f, "lv2", "")]
    [InlineData(180f, 1.25f, 1.25f, -90f, "lv0", "lv0")]
    [InlineData(270f, 0.5f, 2f, -180f, "", "lv2")]
    [InlineData(450f, 2f, 0.5f, 0f, "lv2", "")]
    public void The_factors_hand_and_glows_follow_the_time_of_day(float played, float sun, float moon, float hand, string sunGlow, string moonGlow)
    {
        var (host, clock) = Clock();
        var duve = Local("charDuve", 2, 0, 10);
        var shishima = Local("charShishima", 5, 1, 7);
        Global.timeUsed = played;
        host.Run(1);
        Assert.Equal(sun, SunClock.SunScale(), 4);
        Assert.Equal(moon, SunClock.MoonScale(), 4);
        var turn = Transform.FromEuler(0, 0, hand);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // both mean a match.
        Assert.True(Quaternion.Dot(turn, clock.hand!.LocalRotation) is > 0.9999f or < -0.9999f);
        Assert.Equal(sunGlow != "", Glows(duve, SunClock.SunGlowName, out var sunLevel));
        Assert.Equal(moonGlow != "", Glows(shishima, SunClock.MoonGlowName, out var moonLevel));
        if (sunGlow != "") Assert.Equal(sunGlow, sunLevel);
        if (moonGlow != "") Assert.Equal(moonGlow, moonLevel);
    }

    [Theory]
    [InlineData(1.39f, "lv0")]
    [InlineData(1.4f, "lv1")]
    [InlineData(1.69f, "lv1")]
    [InlineData(1.7f, "lv2")]
    public void Glow_levels_change_at_1_4_and_1_7(float factor, string level) => Assert.Equal(level, SunClock.GlowLevel(factor));

    [Fact]
    public void Duves_attack_follows_the_clock_at_each_refresh_and_not_between()
    {
        var (host, _) = Clock();
        var duve = Local("charDuve", 2, 0, 10);
        Global.timeUsed = 90;
        host.Run(1);
        // The first step was a refresh, so this is the attack under the full sun factor of 2.
        float midday = duve.baseDamage;
        // Midnight is reached at once, but the stats wait for the next refresh step (101).
        Global.timeUsed = 270;
        host.Run(99);
        Assert.Equal(midday, duve.baseDamage);
        Assert.Equal(2f, SunClock.sunScale);
        host.Run(1);
        Assert.Equal(0.5f, SunClock.sunScale);
        Assert.True(duve.baseDamage < midday, $"{duve.baseDamage} at midnight, {midday} at midday");
    }

    [Fact]
    public void Fighters_without_the_talent_are_untouched_and_the_fallen_show_no_glow()
    {
        var (host, _) = Clock();
        var plain = Local("charDuve", 2, 0);
        // Julius has the same talent number as Duve above, yet gets neither glow nor stats: the
        // number counts together with the character.
        var julius = Local("charJulius", 1, 1, 10);
        var fallen = Local("charShishima", 5, 2, 7);
        // Written after the setup, so a refresh that touched either fighter would replace the 123.
        plain.baseDamage = julius.baseDamage = 123;
        // At 270 the moon factor is at its highest and this fighter has the talent, so the fallen
        // state alone hides the glow.
        fallen.state = GameObj.ST_DIEPLAYER;
        Global.timeUsed = 270;
        host.Run(1);
        Assert.Equal(123, plain.baseDamage);
        Assert.Equal(123, julius.baseDamage);
        Assert.False(plain.Object.Find(SunClock.SunGlowName)!.ActiveSelf);
        // No glow object is made for Julius at all, while Duve without the talent has one that
        // stays inactive.
        Assert.Null(julius.Object.Find(SunClock.SunGlowName));
        Assert.False(fallen.Object.Find(SunClock.MoonGlowName)!.ActiveSelf);
    }

    [Fact]
    public void A_grabbed_fighters_glow_hides_until_the_grab_ends()
    {
        var (host, _) = Clock();
        var duve = Local("charDuve", 2, 0, 10);
        Global.timeUsed = 90;
        host.Run(1);
        // A grab switches off the sprite's renderer inside the glow, so the renderer is watched
        // here and not the glow object's active flag.
        var sprite = duve.Object.Find(SunClock.SunGlowName + "/" + FXSunrise.SpriteName)!.GetComponent<SpriteRenderer>()!;
        Assert.True(sprite.Enabled);
        // Frames only: the glow looks at the state the step left.
        duve.state = GameObj.ST_GRABBED;
        host.RunFrames(1);
        Assert.False(sprite.Enabled);
        duve.state = duve.defaultState;
        host.RunFrames(1);
        Assert.True(sprite.Enabled);
    }
}
