/*
 * Checks how CameraBound picks the current area at the start, when it lets the stage move on, and
 * what the current area does to FollowCam. Most tests build a small stage with CamKit, put a
 * fighter into the overlap of two areas, run a few steps so that the contact is noticed, and read
 * CameraBound.current. The progress lives in static members (current, syncBoundID,
 * blockBoundFrame), so a test boots a new world before it builds its stage. A peer's progress is
 * played by writing syncBoundID or calling receiveCamBound.
 */
using Corvath.World;
using Corvath.Play;
using Corvath.Actors;

namespace Corvath.Game.Tests.World;

public class StageProgressTests
{
    // Area 0 from -20 to 20, area 1 from 14 to 60: a player at x 17 stands in both.
    static (HeadlessHost host, SceneObject root) TwoAreas(string area0Props = "")
    {
        var host = TestWorld.Boot();
        // The extra properties are JSON text for area 0 alone, the area being left; area 1 keeps
        // its defaults.
        var root = CamKit.Stage(CamKit.Spawn(-10), CamKit.Area(0, -20, 20, area0Props), CamKit.Area(1, 14, 60));
        return (host, root);
    }

    /// <summary>
    /// The limit is inclusive: with enemiesLeft 2, three living enemies hold the stage back and two
    /// let it go. With 0, a single enemy is enough to hold it.
    /// </summary>
    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 3, true)]
    [InlineData(1, 0, false)]
    public void A_player_walking_into_the_next_area_moves_the_stage_on_only_when_few_enough_enemies_are_left(int enemies, int enemiesLeft, bool advances)
    {
        var (host, root) = TwoAreas("\"enemiesLeft\": " + enemiesLeft);
        // The enemies stand at x -5, -4 and -3, inside area 0 and clear of the overlap.
        for (int i = 0; i < enemies; i++) CamKit.Enemy(host, "e" + i, new Vector3(-5 + i, 0, 0));
        var area0 = CamKit.AreaOf(root, 0);
        Assert.Same(area0, CameraBound.current);

        CamKit.Toucher(host, root, new Vector3(17, 0, 0));
        host.Run(3);

        Assert.Equal(advances ? 1 : 0, CameraBound.current!.boundID);
        // The shared number moves together with the current area, and stays at 0 when the advance
        // is refused.
        Assert.Equal(advances ? 1 : 0, CameraBound.syncBoundID);
        if (!advances) return;
        Assert.Equal(1, CameraBound.current.state);
        // Still touching area 0 as well: walking back never turns the stage back.
        host.Run(5);
        Assert.Equal(1, CameraBound.current.boundID);
    }

    [Fact]
    public void Only_areas_beyond_the_current_one_hear_fighters_and_one_left_behind_by_a_set_back_hears_at_once()
    {
        var (host, root) = TwoAreas();
        var area0 = CamKit.AreaOf(root, 0);
        var area1 = CamKit.AreaOf(root, 1);
        // An area listens while its number is above the current one, so with area 0 current just
        // area 1 does. Once area 1 is current, neither is ahead and both are deaf.
        Assert.Equal((false, true), (area0.HearsContacts, area1.HearsContacts));
        CamKit.Toucher(host, root, new Vector3(17, 0, 0));
        host.Run(2);
        Assert.Same(area1, CameraBound.current);
        Assert.Equal((false, false), (area0.HearsContacts, area1.HearsContacts));

        // Set back to area 0 with the player still inside area 1: the lasting contact moves the stage on again.
        area0.setCurrent();
        // Read before any step has run: setCurrent itself switches the listening back on.
        Assert.True(area1.HearsContacts);
        host.Run(2);
        Assert.Same(area1, CameraBound.current);
        // With no current area there is nothing to be ahead of, so both listen.
        CameraBound.current = null;
        Assert.Equal((true, true), (area0.HearsContacts, area1.HearsContacts));
    }

    [Fact]
    public void An_area_a_peer_already_reached_is_open_whatever_enemies_remain()
    {
        var (host, root) = TwoAreas();
        CamKit.Enemy(host, "e0", new Vector3(0, 0, 0));
        // Written by hand as if a peer had got there. The same lone enemy holds the stage at area
        // 0 in the next test, so this number is what opens area 1.
        CameraBound.syncBoundID = 1;
        CamKit.Toucher(host, root, new Vector3(17, 0, 0));
        host.Run(2);
        Assert.Equal(1, CameraBound.current!.boundID);
    }

    [Fact]
    public void After_an_enemy_dies_the_stage_does_not_move_on_for_50_steps()
    {
        var (host, root) = TwoAreas();
        var enemy = CamKit.Enemy(host, "e0", new Vector3(0, 0, 0));
        CamKit.Toucher(host, root, new Vector3(17, 0, 0));
        // The player already touches area 1 here and is held back by the living enemy. After the
        // death the contact is unchanged, so any further wait comes from the block.
        host.Run(3);
        Assert.Equal(0, CameraBound.current!.boundID);

        int death = Common.frameCount;
        enemy.hp = 0;
        // Entering the dying state sets the block and takes the enemy out of the count at once,
        // without a step.
        enemy.setState(GameObj.ST_DIE);
        Assert.Equal(death + 50, CameraBound.blockBoundFrame);
        Assert.Equal(0, GameObj.getEnemyCount());

        // The block includes its last frame: at death + 50 the stage still stays, and death + 51
        // is the first step that moves it on.
        while (Common.frameCount < death + 50)
        {
            host.Run(1);
            Assert.Equal(0, CameraBound.current.boundID);
        }
        host.Run(1);
        Assert.Equal(death + 51, Common.frameCount);
        Assert.Equal(1, CameraBound.current.boundID);
    }

    [Fact]
    public void No_advance_while_a_transition_runs_or_for_a_fighter_that_is_not_a_local_player()
    {
        var (host, root) = TwoAreas();
        var p = CamKit.Toucher(host, root, new Vector3(17, 0, 0));
        p.isPlrLocal = false;
        host.Run(2);
        Assert.Equal(0, CameraBound.current!.boundID);

        p.isPlrLocal = true;
        // The transition is added before another step runs, so no step sees a local player without
        // it. The fighter has not moved since the start, which leaves the transition as the sole
        // thing in the way.
        var scene = host.Scene.CreateObject("transition").AddComponent<Corvath.Cutscenes.Transition>();
        host.Run(2);
        Assert.Equal(0, CameraBound.current.boundID);

        // No new entry into the area is needed afterwards: the lasting contact is enough once the
        // transition is gone.
        scene.Object.Destroy();
        host.Run(2);
        Assert.Equal(1, CameraBound.current.boundID);
    }

    [Theory]
    [InlineData(-10f, 0)] // only in area 0
    [InlineData(17f, 1)]  // in both: the higher number ends current
    [InlineData(40f, 1)]
    [InlineData(90f, 0)]  // in none: area 0 all the same
    public void The_stage_starts_in_the_highest_area_holding_the_spawn_point(float spawnX, int expected)
    {
        TestWorld.Boot();
        // The spawn point comes after the areas here, while the other stages list it first; the
        // starting area is found either way.
        var root = CamKit.Stage(CamKit.Area(0, -20, 20), CamKit.Area(1, 14, 60), CamKit.Spawn(spawnX));
        Assert.Equal(expected, CameraBound.current!.boundID);
        Assert.Equal(expected, CameraBound.syncBoundID);
        Assert.Same(CamKit.AreaOf(root, expected), CameraBound.current);
        Assert.True(Log.Contains("setCurrent camBound" + expected + " boundID=" + expected));
    }

    [Fact]
    public void A_restart_at_a_checkpoint_starts_in_the_area_holding_it()
    {
        TestWorld.Boot();
        // Set before the stage is built, because the starting area is chosen during the build. The
        // spawn point at -10 lies in area 0 alone, so ending in area 1 shows that the checkpoint
        // goes first.
        Checkpoint.checkpointPos = new Vector3(40, 0, 0);
        CamKit.Stage(CamKit.Area(0, -20, 20), CamKit.Area(1, 14, 60), CamKit.Spawn(-10));
        Assert.Equal(1, CameraBound.current!.boundID);
    }

    /// <summary>
    /// The default distance is 60. 1000 / 720 is about 1.39, below 1.4, so 6 is added; 1008 / 720
    /// is 1.4 and adds nothing. A distance given by the stage is raised in the same way: 30 becomes
    /// 36.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "", 60f)]
    [InlineData(1000, 720, "", 66f)]  // taller than 1 : 1.4
    [InlineData(1008, 720, "", 60f)]  // exactly 1.4 : 1 is not narrow
    [InlineData(720, 1280, "\"camDist\": 30", 36f)]
    public void A_narrow_screen_puts_the_camera_of_every_area_6_further_away(int width, int height, string props, float expected)
    {
        // The screen size is static and would leak into other tests, so the old value is put back
        // whatever happens.
        var keep = Corvath.Engine.Camera.ScreenSize;
        try
        {
            TestWorld.Boot();
            Corvath.Engine.Camera.ScreenSize = new Vector2(width, height);
            var root = CamKit.Stage(CamKit.Spawn(-10), CamKit.Area(0, -20, 20, props), CamKit.Area(1, 14, 60, props));
            Assert.Equal(expected, CamKit.AreaOf(root, 0).camDist);
            Assert.Equal(expected, CamKit.AreaOf(root, 1).camDist);
            Assert.Equal(expected, FollowCam.dist);
        }
        finally { Corvath.Engine.Camera.ScreenSize = keep; }
    }

    /// <summary>
    /// The lift drops by 1 at most twice, and just while it is above 1. So 4 goes to 3 and 2; 2.5
    /// goes to 1.5 and 0.5; 1.5 drops once to 0.5; and 0.5 is left alone.
    /// </summary>
    [Theory]
    [InlineData("", 2f)]                 // the default 4
    [InlineData("\"offsetY\": 1.5", 0.5f)]
    [InlineData("\"offsetY\": 2.5", 0.5f)]
    [InlineData("\"offsetY\": 6", 4f)]
    [InlineData("\"offsetY\": 0.5", 0.5f)]
    public void An_area_lowers_its_camera_lift_by_up_to_two_while_it_stays_above_one(string props, float expected)
    {
        TestWorld.Boot();
        var root = CamKit.Stage(CamKit.Spawn(-10), CamKit.Area(0, -20, 20, props));
        Assert.Equal(expected, CamKit.AreaOf(root, 0).offsetY);
    }

    [Fact]
    public void The_current_area_sets_the_camera_exactly_for_10_steps_then_eases_it_by_3_percent()
    {
        var host = TestWorld.Boot();
        var root = CamKit.Stage(CamKit.Spawn(-10), CamKit.Area(0, -20, 20, "\"camDist\": 40"));
        FollowCam.dist = 10;
        UIGame.stateFrame = 9;
        // Stepped directly instead of through the host, so exactly one camera update runs with the
        // stateFrame set above.
        CamKit.AreaOf(root, 0).FixedStep();
        Assert.Equal(40f, FollowCam.dist);

        FollowCam.dist = 10;
        UIGame.stateFrame = 10;
        CamKit.AreaOf(root, 0).FixedStep();
        // At frame 10 the easing begins: 10 + (40 - 10) * 0.03 = 10.9. One frame earlier the full
        // 40 was set at once.
        Assert.Equal(10.9f, FollowCam.dist, 4);
        Assert.Equal(2f, FollowCam.offsetY, 4);
    }

    [Fact]
    public void A_peers_advance_pulls_the_view_in_after_the_delay_and_brings_players_left_behind()
    {
        var host = TestWorld.Boot();
        // The ground reaches from x -30 to 110 with its top at y 0. Area 1 has its middle at (14 +
        // 60) / 2 = 37, so a player fetched into it lands at (37, 0, 0).
        var root = CamKit.Stage(CamKit.Spawn(-10),
            "{ \"name\": \"ground\", \"position\": [40, -0.5, 0], \"box\": { \"size\": [140, 1, 12], \"solid\": true } }",
            CamKit.Area(0, -20, 20), CamKit.Area(1, 14, 60, "\"teleportDelay\": 5"));
        CamKit.Enemy(host, "e0", new Vector3(0, 0, 0));
        var behind = CamKit.Toucher(host, root, new Vector3(-10, 0, 0));
        var ahead = CamKit.Toucher(host, root, new Vector3(30, 0, 0), slot: 1);
        // The fighter in area 1 belongs to the peer, so its contact cannot move this side on; the
        // advance has to come from the received number.
        ahead.isPlrLocal = false;

        int now = Common.frameCount;
        CameraBound.receiveCamBound(1);
        // The view follows at now + delay + 1, here now + 6. The shared number changes at once,
        // while current waits for that frame.
        Assert.Equal(now + 6, CamKit.AreaOf(root, 1).teleportFrame);
        Assert.Equal(1, CameraBound.syncBoundID);

        while (Common.frameCount < now + 5)
        {
            host.Run(1);
            Assert.Equal(0, CameraBound.current!.boundID);
        }
        host.Run(1);
        Assert.Equal(1, CameraBound.current!.boundID);
        // No respawn point: the ground under the area's own position.
        Assert.Equal(new Vector3(37, 0, 0), behind.Transform.Position);
        Assert.Equal(behind.Transform.Position, FollowCam.camPos);
        Assert.True(Log.Contains("pop cam respawnPoint=none"));
    }

    [Fact]
    public void An_area_box_test_has_slack_to_the_right_front_back_and_below_but_none_to_the_left_or_above()
    {
        TestWorld.Boot();
        CamKit.Stage(CamKit.Spawn(-10), CamKit.Area(0, -20, 20));
        // Box: x -20..20, y -2..12, z -5..5.
        Assert.True(CameraBound.inBound(new Vector3(22.9f, 0, 0)));
        // The right edge at 20 has a slack of 3 that excludes its end, so 22.9 is in and 23 is
        // out. On the left the edge itself is already outside.
        Assert.False(CameraBound.inBound(new Vector3(23f, 0, 0)));
        Assert.False(CameraBound.inBound(new Vector3(-20f, 0, 0)));
        Assert.True(CameraBound.inBound(new Vector3(0, 0, 7.9f)));
        Assert.False(CameraBound.inBound(new Vector3(0, 0, -8f)));
        // Far more slack below than at the sides: the box ends at y -2, yet 8.9 under it still
        // counts. The top edge at 12 is outside.
        Assert.True(CameraBound.inBound(new Vector3(0, -10.9f, 0)));
        Assert.False(CameraBound.inBound(new Vector3(0, 12f, 0)));
        // On stage 101 the box is not consulted, so even a point far from the area counts as
        // inside.
        Global.stageID = 101;
        Assert.True(CameraBound.inBound(new Vector3(500, 500, 500)));
    }
}
