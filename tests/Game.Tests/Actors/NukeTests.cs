/*
 * Checks the calls that strike many actors at once: GameObj.nuke, nukeWeak, nukeFull and
 * forceNuke. A test boots a host, may put up a camera area, places its targets, makes the call and
 * reads back hit points, states, payments and the static tables. The area has to exist before the
 * call, because its presence changes who is struck and whether experience is paid. GameObj, Global
 * and Common hold static state that outlives a single actor, so DeathKit.Boot comes first in each
 * test.
 */
using Corvath.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.Actors;

public class NukeTests
{
    /// <summary>
    /// The box is centred on the origin and 20 wide, so it spans x -10 to 10; the positions in the
    /// tests below are picked against those edges.
    /// </summary>
    static CameraBound Area(HeadlessHost host) => FighterKit.Area(host, Vector3.Zero, new Vector3(20, 10, 10));

    /// <summary>
    /// The boss kind comes from defaultState, not from the id. Of 400 hit points 2 are left, and
    /// although the state is ST_DIE the id must not enter deadMap, unlike that of an ordinary
    /// victim.
    /// </summary>
    [Fact]
    public void Nuke_leaves_Magnemmar_at_2_hit_points_in_its_die_state_and_out_of_the_dead()
    {
        var host = DeathKit.Boot();
        Area(host);
        var m = DeathKit.Enemy(host, "magnemmar", Vector3.Zero, 400);
        m.defaultState = GameObj.BOSSMAGNEMMAR;

        GameObj.nuke();

        Assert.Equal(2f, m.hp);
        Assert.Equal(GameObj.ST_DIE, m.state);
        Assert.False(GameObj.deadMap.ContainsKey("magnemmar"));
    }

    /// <summary>
    /// Two victims are needed here: with one, an entry skipped because the previous kill changed a
    /// collection during the walk would go unnoticed. The deadMap keys are compared in order, so
    /// bossA must also be handled before bossB.
    /// </summary>
    [Fact]
    public void Two_bosses_killed_in_one_walk_both_die()
    {
        var host = DeathKit.Boot();
        Area(host);
        var a = DeathKit.Enemy(host, "bossA", Vector3.Zero);
        var b = DeathKit.Enemy(host, "bossB", new Vector3(2, 0, 0));
        a.setBoss("A");
        b.setBoss("");

        GameObj.nuke();

        Assert.All(new[] { a, b }, boss =>
        {
            Assert.Equal(0f, boss.hp);
            Assert.Equal(GameObj.ST_DIE, boss.state);
        });
        Assert.Equal(0f, GameObj.getBossHP());
        Assert.Equal(new[] { "bossA", "bossB" }, GameObj.deadMap.Keys);
        Assert.Empty(GameObj.enemyList);
    }

    [Fact]
    public void Nuke_pays_each_victims_loot_once_and_credits_the_first_player_with_what_was_left()
    {
        var host = DeathKit.Boot();
        Area(host);
        DeathKit.Local(host, 0, charNo: 1);
        Global.charLv[1] = 1;
        var e = DeathKit.Enemy(host, "e1", Vector3.Zero, 100);
        e.plrDamage = 37;
        // Lowered after creation so that the 100 the enemy started with and the 50 it has left
        // differ; totalDamage[0] below must show the 50.
        e.hp = 50;

        GameObj.nuke();

        Assert.Equal(6, DeathKit.Coins);
        Assert.Equal(1, e.lootCount);
        // Experience is stored by character number, hence index 1 from charNo, while totalDamage
        // is stored by player slot, hence index 0.
        Assert.Equal(9, Global.charXP[1]);
        Assert.Equal(50f, Global.totalDamage[0]);
    }

    [Fact]
    public void A_second_nuke_while_the_die_state_is_refused_still_pays_once()
    {
        var host = DeathKit.Boot();
        Area(host);
        DeathKit.Local(host, 0, charNo: 1);
        var m = DeathKit.Enemy(host, "magnemmar", Vector3.Zero, 400);
        m.defaultState = GameObj.BOSSMAGNEMMAR;
        m.plrDamage = 100;

        GameObj.nuke();
        Common.frameCount += 5;
        // Serves as a marker: it must still read 5 after the second nuke, which shows that ST_DIE
        // was not entered afresh.
        m.stateFrame = 5;
        GameObj.nuke();

        Assert.Equal(GameObj.ST_DIE, m.state);
        Assert.Equal(5, m.stateFrame); // the re-entry was refused
        // Loot count and coins are totals over both nukes, so refusing the state change does not
        // hold back the second payment.
        Assert.Equal(2, m.lootCount);
        Assert.Equal(32, DeathKit.Coins);
    }

    [Fact]
    public void Nuke_skips_a_blocked_actor_until_the_step_after_its_block()
    {
        var host = DeathKit.Boot();
        Area(host);
        var e = DeathKit.Enemy(host, "e1", Vector3.Zero);
        // The block covers the frame it names and no more: with blockNukeFrame equal to frameCount
        // the enemy keeps its 100, and one frame later it dies.
        e.blockNukeFrame = Common.frameCount;

        GameObj.nuke();
        Assert.Equal(100f, e.hp);

        Common.frameCount++;
        GameObj.nuke();
        Assert.Equal(GameObj.ST_DIE, e.state);
    }

    /// <summary>
    /// Each spared actor differs from a normal victim in one point: team, dieState, Enabled or
    /// position. The area limits one side only: x 30 is spared, yet x -30 dies although it lies
    /// just as far outside the box.
    /// </summary>
    [Fact]
    public void Nuke_spares_allies_actors_without_a_die_state_the_disabled_and_those_beyond_the_area()
    {
        var host = DeathKit.Boot();
        Area(host);
        var ally = DeathKit.Enemy(host, "ally", Vector3.Zero);
        ally.teamID = 1;
        DeathKit.Enemy(host, "noDie", Vector3.Zero).dieState = 0;
        DeathKit.Enemy(host, "off", Vector3.Zero).Enabled = false;
        DeathKit.Enemy(host, "beyond", new Vector3(30, 0, 0));
        var behind = DeathKit.Enemy(host, "behind", new Vector3(-30, 0, 0));

        GameObj.nuke();

        Assert.Equal(new[] { "behind" }, GameObj.deadMap.Keys);
        Assert.Equal(0f, behind.hp);
    }

    /// <summary>
    /// No area is put up, so distance does not protect an enemy at x 300. The same plrDamage of 37
    /// pays the same 6 coins as inside an area, but charXP stays at 0.
    /// </summary>
    [Fact]
    public void Nuke_without_an_area_kills_everywhere_and_pays_through_the_death()
    {
        var host = DeathKit.Boot();
        DeathKit.Local(host, 0, charNo: 1);
        Global.charLv[1] = 1;
        var far = DeathKit.Enemy(host, "far", new Vector3(300, 0, 0));
        far.plrDamage = 37;

        GameObj.nuke();

        Assert.Equal(GameObj.ST_DIE, far.state);
        Assert.Equal(6, DeathKit.Coins);
        Assert.Equal(0, Global.charXP[1]); // no experience outside an area
    }

    /// <summary>
    /// The blow takes 10 but leaves at least 2: 50 becomes 40, while 5 would fall to -5 and stops
    /// at 2. An actor whose fallState is 0 cannot be knocked down and goes to ST_HURT instead, and
    /// one still in its intro state is passed over unharmed.
    /// </summary>
    [Fact]
    public void NukeWeak_inside_an_area_never_kills_and_knocks_down_away_from_the_facing()
    {
        var host = DeathKit.Boot();
        Area(host);
        var weak = DeathKit.Enemy(host, "weak", new Vector3(-5, 0, 0), 5);
        var stout = DeathKit.Enemy(host, "stout", new Vector3(-5, 0, 0), 50);
        stout.fallState = 0;
        var intro = DeathKit.Enemy(host, "intro", new Vector3(-5, 0, 0), 50);
        intro.introState = intro.state = GameObj.ST_INTRO;
        // In the area's box but past the area object's own position.
        var ahead = DeathKit.Enemy(host, "ahead", new Vector3(5, 0, 0), 50);

        GameObj.nukeWeak();

        Assert.Equal(2f, weak.hp);
        Assert.Equal(GameObj.ST_FALL, weak.state);
        Assert.Equal(-0.18f, weak.hurtVel.X, 5);
        Assert.Equal(0.2f, weak.hurtVel.Y, 5);
        Assert.Equal(40f, stout.hp);
        Assert.Equal(GameObj.ST_HURT, stout.state);
        Assert.Equal(50f, intro.hp);
        Assert.Equal(40f, ahead.hp);
    }

    /// <summary>
    /// Without an area the weak form does kill: 100 hit points do not save the enemy 10 units from
    /// camPos, while the one at 25 is not touched. The camera is placed by hand because distance is
    /// taken from it.
    /// </summary>
    [Fact]
    public void NukeWeak_without_an_area_kills_only_near_the_camera()
    {
        var host = DeathKit.Boot();
        FollowCam.camPos = Vector3.Zero;
        var near = DeathKit.Enemy(host, "near", new Vector3(10, 0, 0));
        var far = DeathKit.Enemy(host, "far", new Vector3(25, 0, 0));

        GameObj.nukeWeak();

        Assert.Equal(GameObj.ST_DIE, near.state);
        Assert.Equal(100f, far.hp);
        Assert.Equal(GameObj.ST_STAND, far.state);
    }

    [Fact]
    public void NukeFull_kills_the_enemy_fighters_under_the_stage_root()
    {
        var host = DeathKit.Boot();
        var root = Global.rootRoom!;
        var enemy = FighterKit.Make(host, "enemyBruce", Vector3.Zero, team: 2, ai: true);
        enemy.Object.SetParent(root);
        var friend = FighterKit.Make(host, "allyGuard", Vector3.Zero, team: 1, ai: true);
        friend.Object.SetParent(root);
        // Same name and team as the victim, but never parented to the root, so only its place in
        // the scene tree keeps it alive.
        var outside = FighterKit.Make(host, "enemyBruce", Vector3.Zero, team: 2, ai: true);

        GameObj.nukeFull();

        Assert.Equal(GameObj.ST_DIE, enemy.state);
        Assert.Equal(0f, enemy.hp);
        Assert.Equal(100f, friend.hp);
        Assert.Equal(100f, outside.hp);
    }

    [Fact]
    public void ForceNuke_removes_the_dormant_story_enemies_under_the_stage_root()
    {
        var host = DeathKit.Boot();
        var root = Global.rootRoom!;
        var dormant = root.CreateChild("enemyFar");
        dormant.AddComponent<AIFarStory>();
        var hidden = root.CreateChild("hiddenGroup");
        hidden.CreateChild("enemyFar2").AddComponent<AIFarStory>();
        // Switching off the parent is enough to shield the child: the search under the root does
        // not reach into an inactive group.
        hidden.SetActive(false);

        GameObj.forceNuke();
        // One step lets the requested destruction take effect before IsDestroyed is read.
        host.Run(1);

        Assert.True(dormant.IsDestroyed);
        Assert.False(hidden.Find("enemyFar2")!.IsDestroyed);
    }
}
