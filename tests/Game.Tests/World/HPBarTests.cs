/*
 * Checks the hit-point bar that follows a fighter: its fill, its place, when it shows, its revive
 * gauge, its name tag and its return to the pool. Boot prepares the world and the step counter,
 * FighterWorld.SetUp makes a fighter together with its bar, and Shown switches that bar on where a
 * test needs no hit to do so. Tests then change the fighter and run a step, because the bar picks
 * up new values in its own update. Several settings are statics, so they are set before the
 * fighter whose bar should obey them.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class HPBarTests
{
    static HeadlessHost Boot(int stage = 1)
    {
        var host = FighterWorld.Boot(stage);
        // Set after the boot so that times counted in steps start from the same value in each
        // test.
        Common.frameCount = HitKit.Now;
        return host;
    }

    static HPBar Shown(Player p)
    {
        var bar = p.hpBar!;
        // A bar begins inactive and would otherwise wait for a hit to show it.
        bar.Object.SetActive(true);
        return bar;
    }

    /// <summary>
    /// The share is held at zero or above: 30 of 100 gives 0.3, and -5 of 100 gives 0, not a bar
    /// drawn backwards. A maximum of 0 gives an empty bar instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(30f, 100f, 0.3f)]
    [InlineData(100f, 100f, 1f)]
    [InlineData(0f, 100f, 0f)]
    [InlineData(-5f, 100f, 0f)]
    [InlineData(10f, 0f, 0f)]
    public void The_fill_is_the_share_of_hit_points_and_empty_without_a_maximum(float hp, float maxHP, float fill)
    {
        var host = Boot();
        var e = FighterWorld.SetUp("enemyBruce", new Vector3(2, 0, 0));
        var bar = Shown(e);
        e.hp = hp;
        e.maxHP = maxHP;
        host.Run(1);
        // Only X carries the share; Y and Z keep their fixed 0.2 and 1.
        Assert.Equal(new Vector3(fill, 0.2f, 1f), bar.fill!.LocalScale);
    }

    [Fact]
    public void A_bar_starts_hidden_beside_its_fighter_and_floats_half_a_unit_over_the_hurt_box()
    {
        var host = Boot();
        var e = FighterWorld.SetUp("enemyBruce", new Vector3(2, 0, 0));
        var bar = e.hpBar!;
        Assert.False(bar.Object.ActiveSelf);
        // The bar is a sibling of the fighter, not its child, so it does not inherit movement or
        // flips and has to follow by itself.
        Assert.Same(e.Object.Parent, bar.Object.Parent);
        Assert.Same(e, bar.targetObj);
        var top = e.Object.Find("hurtBox")!.GetComponent<Collider>()!.Bounds.Max.Y;
        Assert.Equal(top + 0.5f, bar.Transform.Position.Y, 3);

        Shown(e);
        e.Transform.Position = new Vector3(5, 0, 1);
        host.Run(1);
        var at = bar.Transform.Position;
        Assert.Equal((5f, 1f), (at.X, at.Z));
        Assert.Equal(e.Object.Find("hurtBox")!.GetComponent<Collider>()!.Bounds.Max.Y + 0.5f, at.Y, 3);
    }

    [Fact]
    public void Without_a_hurt_box_it_starts_3_up_then_sits_at_the_fighters_height_as_it_does_upside_down()
    {
        var host = Boot();
        var e = FighterWorld.SetUp("enemyBruce", new Vector3(2, 1, 0));
        // The box is really gone only after the step, and the fighter's first bar was placed while
        // it still existed. A fresh bar is therefore spawned to see the start height without a
        // box.
        e.Object.Find("hurtBox")!.Destroy();
        host.Run(1);
        var bar = HPBar.Spawn("hpBarEnemy", e)!;
        Assert.Equal(e.Transform.Position.Y + HPBar.DefaultHeight, bar.Transform.Position.Y, 3);
        // The start height lasts only until the first update, which drops the bar to the fighter's
        // own Y.
        bar.Object.SetActive(true);
        host.Run(1);
        Assert.Equal(e.Transform.Position.Y, bar.Transform.Position.Y, 3);

        var flipped = FighterWorld.SetUp("enemyBruce", new Vector3(6, 1, 0));
        var fb = Shown(flipped);
        // A negative Y scale turns the fighter upside down. It still has its hurt box, yet the bar
        // must use the fighter's own height.
        flipped.Transform.LocalScale = new Vector3(1, -1.1f, 1);
        host.Run(1);
        Assert.Equal(flipped.Transform.Position.Y, fb.Transform.Position.Y, 3);
    }

    [Fact]
    public void An_enemy_hit_twice_100_steps_apart_shows_its_bar_until_120_steps_after_the_second()
    {
        var host = Boot();
        HitKit.Camera(host);
        FollowCam.camPos = Vector3.Zero;
        var e = FighterWorld.SetUp("enemyBruce", new Vector3(2, 0, 0));
        e.isAI = true;
        e.deductHP(5);
        Assert.True(e.hpBar!.Object.ActiveSelf);
        host.Run(100);
        // The second hit restarts the count. Counted from the first hit, the bar would go dark at
        // step 120, well inside the 119 steps run next; counted from the second, it is still up
        // after 119 steps and off after 121.
        e.deductHP(5);
        int second = Common.frameCount;
        host.Run(119);
        Assert.True(e.hpBar.Object.ActiveSelf);
        host.Run(2);
        Assert.False(e.hpBar.Object.ActiveSelf);
        Assert.Equal(second + 121, Common.frameCount);
    }

    [Fact]
    public void A_downed_players_bar_shows_the_revive_gauge_growing_with_the_revive()
    {
        var host = Boot();
        var p = FighterWorld.SetUp("allyGuard", new Vector3(0, 0, 0));
        var bar = Shown(p);
        // Down, the state fills the meter a little every step.
        p.setState(GameObj.ST_DIEPLAYER);
        host.Run(1);
        // The ratio is set directly, then one step adds its small amount on top, which is why the
        // gauge's height is compared to two decimals only.
        p.reviveRatio = 0.5f;
        host.Run(1);
        Assert.True(bar.bgRes!.Object.ActiveSelf);
        Assert.True(bar.fillRes!.Object.ActiveSelf);
        Assert.False(bar.fill!.Object.ActiveSelf);
        // The gauge grows in height: X stays at 1.3 while Y follows the ratio, about 0.6 at one
        // half.
        Assert.Equal(1.3f, bar.fillRes.LocalScale.X);
        Assert.Equal(0.6f, bar.fillRes.LocalScale.Y, 2);

        p.state = p.defaultState;
        host.Run(1);
        Assert.True(bar.fill.Object.ActiveSelf);
        Assert.False(bar.bgRes.Object.ActiveSelf);
    }

    /// <summary>
    /// Markup in a name stays plain text, a line break becomes a space, and offline the tag is
    /// blank though still enabled.
    /// </summary>
    [Theory]
    [InlineData(false, "<b>Bob</b>", "")]
    [InlineData(true, "<b>Bob</b>", "<b>Bob</b>")]
    [InlineData(true, "Bo\nb", "Bo b")]
    public void A_named_fighters_tag_shows_the_name_as_typed_in_co_op_and_blank_offline(bool coop, string nick, string shown)
    {
        Boot();
        Global.isMulti = coop;
        // The name has to be in place before the set-up: no step runs before the tag is read, so
        // the set-up itself fills it.
        var p = FighterWorld.SetUp("allyGuard", new Vector3(0, 0, 0), before: f => f.nickName = nick);
        var tag = p.hpBar!.Object.GetComponentInChildren<WorldText>(includeInactive: true)!;
        Assert.Equal(shown, tag.Text);
        Assert.True(tag.Enabled);

        var nameless = FighterWorld.SetUp("allyGuard", new Vector3(3, 0, 0));
        // Without a name the tag is switched off altogether, unlike the offline case, where it is
        // enabled with empty text.
        Assert.False(nameless.hpBar!.Object.GetComponentInChildren<WorldText>(includeInactive: true)!.Enabled);
        Global.isMulti = false;
    }

    [Fact]
    public void With_the_clean_screen_bars_update_but_draw_nothing()
    {
        var host = Boot();
        Global.isHideClutter = true;
        var e = FighterWorld.SetUp("enemyBruce", new Vector3(2, 0, 0));
        var bar = Shown(e);
        e.hp = e.maxHP / 2;
        host.Run(1);
        // The fill still follows the hit points; only the renderers are off.
        Assert.Equal(0.5f, bar.fill!.LocalScale.X, 3);
        Assert.All(bar.Object.GetComponentsInChildren<SpriteRenderer>(), r => Assert.False(r.Enabled));
    }

    [Fact]
    public void A_bar_whose_fighter_is_gone_goes_back_to_the_pool_and_serves_the_next_fighter()
    {
        var host = Boot();
        var first = FighterWorld.SetUp("enemyBruce", new Vector3(2, 0, 0));
        var bar = Shown(first);
        first.Object.Destroy();
        // One step is enough for the bar to notice that its fighter is gone and hide itself.
        host.Run(1);
        Assert.False(bar.Object.ActiveSelf);
        var next = FighterWorld.SetUp("enemyBruce", new Vector3(6, 0, 0));
        // The same bar object comes back, so whatever the first fighter left on it must be reset:
        // its target is the new fighter and it is hidden again.
        Assert.Same(bar, next.hpBar);
        Assert.Same(next, bar.targetObj);
        Assert.False(bar.Object.ActiveSelf);
    }
}
