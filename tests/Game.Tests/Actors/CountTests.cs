/*
 * Checks how GameObj counts enemies, registers bosses, fills the boss bars and picks a boss's
 * spawn spot. The counts, the boss list, the title and the music cue are static, so every test
 * begins with DeathKit.Boot and relies on it to clear what an earlier test left. After that a test
 * places enemies, overwrites single fields such as hp, groundPos or state, and calls the static
 * query. Time moves either by writing Common.frameCount or by running the host.
 */
using Corvath.Actors;
using Corvath.Online;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Actors;

public class CountTests
{
    [Theory]
    [InlineData(101, 1)] // the siege stage counts once per 10 steps
    [InlineData(5, 2)]
    public void Enemy_count_is_cached_only_on_the_siege_stages(int stage, int secondCount)
    {
        var host = DeathKit.Boot(stage);
        DeathKit.Enemy(host, "e1", Vector3.Zero);
        Assert.Equal(1, GameObj.getEnemyCount());
        DeathKit.Enemy(host, "e2", Vector3.One);

        // The clock has not moved since the first count, so stage 101 still answers with the old 1
        // although a second enemy exists, while stage 5 counts again and finds 2.
        Assert.Equal(secondCount, GameObj.getEnemyCount());
        // Moving the clock by one whole counting interval makes the cached number expire, so from
        // here both stages must agree on 2.
        Common.frameCount += GameObj.SiegeCountSteps;
        Assert.Equal(2, GameObj.getEnemyCount());
    }

    [Fact]
    public void Enemy_count_in_an_area_takes_the_living_and_enabled_inside_it()
    {
        var host = DeathKit.Boot();
        FighterKit.Area(host, Vector3.Zero, new Vector3(10, 10, 10));
        DeathKit.Enemy(host, "in", Vector3.Zero);
        // Both the transform and the ground position lie outside the area, so neither can bring
        // this enemy in.
        DeathKit.Enemy(host, "out", new Vector3(30, 0, 0)).groundPos = new Vector3(30, 0, 0);
        var grounded = DeathKit.Enemy(host, "groundIn", new Vector3(30, 0, 0));
        // The transform stays at x = 30, but the ground position at x = 1 is inside, and that is
        // enough to be counted.
        grounded.groundPos = new Vector3(1, 0, 0);
        DeathKit.Enemy(host, "dead", Vector3.Zero).hp = 0;
        DeathKit.Enemy(host, "off", Vector3.Zero).Enabled = false;

        // The two are "in" and "groundIn"; "dead" has no hit points and "off" is disabled,
        // although both stand at the centre.
        Assert.Equal(2, GameObj.getEnemyCount());
    }

    [Fact]
    public void Active_count_drops_a_destroyed_entry_and_counts_the_one_behind_it()
    {
        var host = DeathKit.Boot();
        FighterKit.Area(host, Vector3.Zero, new Vector3(10, 10, 10));
        var gone = DeathKit.Enemy(host, "gone", Vector3.Zero);
        DeathKit.Enemy(host, "live", Vector3.Zero);
        // Put back after its destruction, so the list holds a destroyed entry ahead of a live one.
        gone.Object.Destroy();
        host.Run(1);
        // The destroyed entry goes to index 0 so that removing it shifts the live one into its
        // place. A forward walk that then moved on to index 1 would miss the live enemy and return
        // 0.
        GameObj.enemyList.Insert(0, gone);

        Assert.Equal(1, GameObj.getEnemyActive());
        // One entry left shows that the count removed the destroyed one from the list and did not
        // merely skip it.
        Assert.Single(GameObj.enemyList);
    }

    [Theory]
    [InlineData(1, 1)]  // in an area: shaggies and intros are not in play
    [InlineData(50, 3)] // the arena counts them
    public void Active_count_leaves_out_shaggies_and_intros_inside_an_area(int stage, int count)
    {
        var host = DeathKit.Boot(stage);
        // The area is set up for both rows, so the stage number alone makes the difference between
        // 1 and 3.
        FighterKit.Area(host, Vector3.Zero, new Vector3(10, 10, 10));
        DeathKit.Enemy(host, "plain", Vector3.Zero);
        DeathKit.Enemy(host, "shaggy", Vector3.Zero).defaultState = GameObj.ENEMYSHAGGY;
        var intro = DeathKit.Enemy(host, "intro", Vector3.Zero);
        intro.introState = GameObj.ST_INTRO;
        intro.state = GameObj.ST_INTRO;

        Assert.Equal(count, GameObj.getEnemyActive());
    }

    [Fact]
    public void The_first_boss_cues_the_boss_music_and_later_ones_do_not()
    {
        var host = DeathKit.Boot();
        // Starting at 0 lets the cue's frame be compared with the bare delay, as it is set
        // relative to the current frame.
        Common.frameCount = 0;
        var a = DeathKit.Enemy(host, "bossA", Vector3.Zero);
        var b = DeathKit.Enemy(host, "bossB", Vector3.Zero);
        // Damage and music volume start above 0 so that the zeros asserted after the first call
        // can only come from that call.
        GameObj.enemyDamage = 40;
        Common.targetMusicVolume = 0.6f;

        a.setBoss("Alpha");
        Assert.Equal(GameObj.BossMusicDelay, Common.bossMusicFrame);
        Assert.Equal(0f, Common.targetMusicVolume);
        Assert.Equal(0f, GameObj.enemyDamage);
        Assert.True(a.isBoss);

        // The clock is moved on before the repeated calls, because a new cue set now would land on
        // a later frame and be noticed. The damage of 25 serves the same end: a second reset would
        // wipe it.
        host.Run(10);
        GameObj.enemyDamage = 25;
        a.setBoss("Again");
        b.setBoss("");
        Assert.Equal(GameObj.BossMusicDelay, Common.bossMusicFrame);
        Assert.Equal(25f, GameObj.enemyDamage);
        Assert.Equal(new[] { a, b }, GameObj.bossList);
        Assert.Equal("Alpha", GameObj.bossName); // a repeated call changes nothing, an empty name keeps the title

        // Ten steps of the delay have already run, so the remainder brings the clock to the cue,
        // where the track changes.
        host.Run(GameObj.BossMusicDelay - 10);
        Assert.Equal("bgmboss1", Common.oldMusicURL);
    }

    /// <summary>
    /// The rows test two separate refusals: a living boss on stage 101, and a boss with 0 hit
    /// points on an ordinary stage.
    /// </summary>
    [Theory]
    [InlineData(101, 100f)]
    [InlineData(1, 0f)]
    public void A_boss_is_not_set_on_the_siege_stage_or_when_dead(int stage, float hp)
    {
        var host = DeathKit.Boot(stage);
        var a = DeathKit.Enemy(host, "boss", Vector3.Zero, hp);
        a.hp = hp;

        a.setBoss("Alpha");

        Assert.Empty(GameObj.bossList);
        Assert.False(a.isBoss);
        Assert.Equal(-1, Common.bossMusicFrame);
        Assert.Equal("", GameObj.bossName);
    }

    [Fact]
    public void An_online_boss_closes_the_room()
    {
        var host = DeathKit.Boot();
        Global.isMulti = true;
        RoomMenu.localActorNumber = 1;

        DeathKit.Enemy(host, "boss", Vector3.Zero).setBoss("Alpha");

        Assert.True(RoomMenu.isTransition);
        Assert.False(RoomMenu.isRoomOpen);
    }

    [Fact]
    public void Boss_bars_show_the_hit_points_left_of_the_living()
    {
        var host = DeathKit.Boot();
        var hud = DeathKit.Hud(host);
        var a = DeathKit.Enemy(host, "a", Vector3.Zero, 100);
        var b = DeathKit.Enemy(host, "b", Vector3.Zero, 300);
        a.setBoss("Twins");
        b.setBoss("");
        a.hp = -5; // a dead boss adds nothing
        b.hp = 150;

        GameObj.updateBossBar();
        Assert.Equal("Twins", DeathKit.BarName(hud).Text);
        // The divisor is the sum of both maxima, 100 + 300, with the dead boss included. The -5
        // must count as 0, or the bar would show 145 / 400.
        Assert.Equal(150f / 400f, DeathKit.BarFill(hud).FillAmount, 5);

        var m = DeathKit.Enemy(host, "m", Vector3.Zero, 80);
        m.setMidBoss("Minion");
        m.setMidBoss("");
        m.hp = 20;
        GameObj.updateMidBossBar();
        // The second call with an empty name neither adds the enemy again nor clears the title,
        // the same rule as for full bosses.
        Assert.Single(GameObj.midBossList);
        Assert.Equal("Minion", DeathKit.BarName(hud).Text);
        // 20 of 80 hit points are left, and the bar now describes the mid boss alone, without the
        // 150 of the bosses above.
        Assert.Equal(0.25f, DeathKit.BarFill(hud).FillAmount, 5);
        Assert.Equal(20f, GameObj.getMidBossHP());
    }

    [Fact]
    public void Boss_bars_without_a_HUD_or_without_hit_points_do_no_harm()
    {
        var host = DeathKit.Boot();
        var a = DeathKit.Enemy(host, "a", Vector3.Zero, 100);
        a.setBoss("Alpha");
        GameObj.updateBossBar();
        Assert.Equal("", UIGame.bossBarText);

        var hud = DeathKit.Hud(host);
        // A maximum of 0 makes the divisor 0, and the bar has to come out empty instead of as NaN.
        a.maxHP = 0;
        GameObj.updateBossBar();
        Assert.Equal(0f, DeathKit.BarFill(hud).FillAmount);
    }

    [Fact]
    public void Boss_spawn_spot_without_a_player_is_the_stage_spawn_and_draws_nothing()
    {
        var host = DeathKit.Boot();
        var spawn = Global.rootRoom!.CreateChild("spawnPos");
        spawn.Transform.Position = new Vector3(4, 1, 2);
        var bane = DeathKit.Enemy(host, "bane", Vector3.Zero);
        bane.rndID = 17;

        Assert.Equal(new Vector3(4, 1, 2), bane.getBossSpawnPos());
        // An unchanged cursor proves that no random number was drawn, so taking this path cannot
        // shift later draws.
        Assert.Equal(17, bane.rndID);
    }

    [Fact]
    public void Boss_spawn_spot_is_on_the_players_ground_in_sight_and_agrees_between_equal_cursors()
    {
        var host = DeathKit.Boot();
        FighterKit.Ground(host, 200);
        var p = DeathKit.Local(host, 0, at: new Vector3(0, 0, 0));
        p.groundPos = Vector3.Zero;
        var bane = DeathKit.Enemy(host, "bane", Vector3.Zero);
        bane.rndID = 300;

        var first = bane.getBossSpawnPos();
        // The cursor must have moved, otherwise the equal results below would say nothing about
        // the draws. Setting it back to 300 replays the same numbers and so gives the same spot.
        Assert.NotEqual(300, bane.rndID);
        bane.rndID = 300;
        var again = bane.getBossSpawnPos();

        Assert.Equal(first, again);
        Assert.Equal(0f, first.Y);
        Assert.NotEqual(Vector3.Zero, first);
        // Sight is tested one unit above the ground at both ends, from the chosen spot to the
        // player at the origin.
        Assert.True(Common.canSee(first + Vector3.UnitY, Vector3.UnitY));
    }
}
