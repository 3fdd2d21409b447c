/*
 * Exercises Common, the component that boot puts on the start object, together with its static
 * state such as the current camera, the step count and the music. Tests boot a world, change that
 * state or the scene, and advance the host by an exact number of steps or frames, so that they can
 * check the moment of a change as well as its result. BootServices is used where music has to be
 * present.
 */
using Corvath.Online;
using Corvath.Services;
using Corvath.Art;

namespace Corvath.Game.Tests.Core;

public class CommonTests
{
    /// <summary>
    /// Depth, the component switch and the object switch are set separately, because camera
    /// selection has to reject a camera for either switch.
    /// </summary>
    static Camera AddCamera(Scene scene, string name, float depth = 0, bool enabled = true, bool active = true)
    {
        var o = scene.CreateObject(name);
        var cam = o.AddComponent<Camera>();
        cam.Depth = depth;
        cam.Enabled = enabled;
        o.SetActive(active);
        return cam;
    }

    [Fact]
    public void Creation_adds_the_services_in_order_and_picks_the_camera()
    {
        var host = TestWorld.Boot();
        var obj = host.Scene.FindObject(Corvath.Boot.StartObjectName)!;
        Assert.Same(obj.GetComponent<Common>(), Common.common);
        var comps = obj.Components;
        int server = IndexOf<TbServer>(comps), ads = IndexOf<TbAds>(comps), censor = IndexOf<Censor>(comps);
        // A missing service has index -1, so this chain also proves that all three were found.
        Assert.True(server >= 0 && server < ads && ads < censor, $"server {server}, ads {ads}, censor {censor}");
        Assert.Same(comps[censor], Common.censor);
        Assert.NotNull(TbServer.instance);
        Assert.NotNull(TbAds.instance);
        Assert.Same(host.Scene.FindObject("Main Camera")!.GetComponent<Camera>(), Common.currentCamera);
    }

    static int IndexOf<T>(IReadOnlyList<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T) return i;
        return -1;
    }

    [Fact]
    public void Camera_is_refreshed_at_steps_1_151_301_and_not_before_the_first_step()
    {
        var host = TestWorld.Boot();
        var main = Common.currentCamera;
        Assert.NotNull(main);
        // Each new camera is the last qualifying one, so a refresh always switches to it.
        var a = AddCamera(host.Scene, "camA");
        // No step has run yet, so the cached camera must still be the old one.
        Assert.Same(main, Common.currentCamera);
        host.Run(1);
        Assert.Same(a, Common.currentCamera);
        var b = AddCamera(host.Scene, "camB");
        // One step has already run, so this ends at step 150, one short of the next refresh.
        host.Run(149);
        Assert.Equal(150, Common.frameCount);
        Assert.Same(a, Common.currentCamera);
        host.Run(1);
        Assert.Same(b, Common.currentCamera);
        var c = AddCamera(host.Scene, "camC");
        host.Run(149);
        Assert.Same(b, Common.currentCamera);
        host.Run(1);
        Assert.Equal(301, Common.frameCount);
        Assert.Same(c, Common.currentCamera);
    }

    // Each camera: depth, then '+' enabled, '-' disabled, 'x' on an inactive object. Expected: index of the winner, -1 none.
    [Theory]
    [InlineData("", -1)]
    [InlineData("0+ 0+", 1)]
    [InlineData("0+ -1+", 0)]
    [InlineData("0+ 0-", 0)]
    [InlineData("-1+ -2+", 0)]
    [InlineData("0- -1+", 1)]
    [InlineData("0x -1+", 1)]
    [InlineData("3+ 0+ -1+", 1)]
    [InlineData("-1+ -1+ -1+ -1+ -1+ -1+ -1+ -1+ -1+ -1+ 0+", 0)]
    [InlineData("-1+ -1+ -1+ -1+ -1+ -1+ -1+ -1+ -1+ 0+ -1+", 9)]
    public void getCamera_takes_the_last_qualifying_of_ten(string cameras, int expected)
    {
        // Without the start scene there is no main camera to compete with the cameras of the row.
        var host = TestWorld.Boot(startScene: false);
        var made = new List<Camera>();
        foreach (var cam in cameras.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The last character is the mode and the rest the depth: "-1+" gives depth -1 and mode
            // '+'.
            float depth = float.Parse(cam[..^1], System.Globalization.CultureInfo.InvariantCulture);
            char mode = cam[^1];
            made.Add(AddCamera(host.Scene, "cam" + made.Count, depth, enabled: mode != '-', active: mode != 'x'));
        }
        var got = Common.getCamera();
        // Among the first ten cameras a later one of depth 0 beats an earlier one, even the depth
        // 3 in "3+ 0+ -1+". When only negative depths are usable, the first usable camera is
        // taken. In the row with eleven cameras the one of depth 0 comes too late to be seen, so
        // index 0 wins.
        Assert.Same(expected < 0 ? null : made[expected], got);
        Assert.Same(got, Common.currentCamera);
    }

    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 1)]
    public void A_stage_started_directly_takes_its_number_at_step_2(bool standalone, int expected)
    {
        var host = TestWorld.Boot();
        Global.isStandalone = standalone;
        var root = host.Scene.CreateObject("stage7(Clone)");
        // The marker child is what identifies the stage root, as nothing here sets
        // Global.rootRoom.
        host.Scene.CreateObject(Global.SpawnPosName, root);
        host.Run(1);
        Assert.Equal(1, Global.stageID);
        host.Run(1);
        Assert.Equal(expected, Global.stageID);
        Assert.Equal(standalone ? "stage7" : "stage7(Clone)", root.Name);
    }

    /// <summary>
    /// A run of forbidden characters becomes one underscore, and a slash directly before trailing
    /// dots joins their run, so "x/." ends in one underscore and not two. In "a./.b" the dots are
    /// not at the end and stay.
    /// </summary>
    [Theory]
    [InlineData("a//b", "a_b")]
    [InlineData("name...", "name_")]
    [InlineData("x/.", "x_")]
    [InlineData("a.b", "a.b")]
    [InlineData("", "")]
    [InlineData("a\0/b/", "a_b_")]
    [InlineData("...", "_")]
    [InlineData("a./.b", "a._.b")]
    public void MakeValidFileName_replaces_forbidden_runs_and_trailing_dots(string name, string expected)
    {
        Assert.Equal(expected, Common.MakeValidFileName(name));
    }

    [Fact]
    public void DelayAction_of_zero_calls_back_on_a_later_frame_once()
    {
        var host = TestWorld.Boot();
        int calls = 0;
        // Even a zero delay does not call back inside StartRoutine, so the caller's own code
        // finishes first.
        Common.common!.StartRoutine(Common.DelayAction(0f, () => calls++));
        Assert.Equal(0, calls);
        host.RunFrames(1);
        Assert.Equal(0, calls);
        // More frames than needed, so that a repeated call would show as well.
        host.RunFrames(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DelayAction_waits_real_time_while_the_game_is_stopped()
    {
        var host = TestWorld.Boot();
        int calls = 0;
        // The game clock stands still at scale 0, so the callback can come only from real time.
        GameTime.TimeScale = 0;
        Common.common!.StartRoutine(Common.DelayAction(0.1f, () => calls++));
        host.RunFrames(4);
        Assert.Equal(0, calls);
        host.RunFrames(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Music_falls_by_a_hundredth_per_step_from_0_7_to_0()
    {
        var host = TestWorld.BootServices();
        var music = Common.music!;
        Assert.Equal(0.7f, music.Volume, 4);
        Assert.Equal(0f, Common.targetMusicVolume);
        // Step 69 leaves 0.01. The steps after the loop must land on exactly 0, which requires the
        // fall to stop there and not go negative.
        for (int step = 1; step <= 69; step++)
        {
            host.Run(1);
            Assert.Equal(0.7f - 0.01f * step, music.Volume, 4);
        }
        host.Run(5);
        Assert.Equal(0f, music.Volume);
    }

    [Theory]
    [InlineData(10, "bgmboss2")]
    [InlineData(3, "bgmboss1")]
    public void The_boss_cue_starts_the_stage_boss_track(int stage, string track)
    {
        var host = TestWorld.BootServices();
        Global.stageID = stage;
        // The cue counts down in steps: with 5 nothing starts during the first four, and the track
        // starts on the fifth.
        Common.bossMusicFrame = 5;
        host.Run(4);
        Assert.Null(Common.oldMusicURL);
        host.Run(1);
        Assert.Equal(track, Common.oldMusicURL);
    }

    [Fact]
    public void Unknown_sprite_groups_and_names_give_none()
    {
        TestWorld.Boot();
        var s = new Sprite("icon", 2, 2);
        SpriteGroups.Add("spriteAtlas/spriteIcons", s);
        Assert.Same(s, Common.loadSlicedSprite("icon", "spriteAtlas/spriteIcons"));
        // Sprite names are matched in exact case, and an unknown group gives null instead of an
        // exception.
        Assert.Null(Common.loadSlicedSprite("Icon", "spriteAtlas/spriteIcons"));
        Assert.Null(Common.loadSlicedSprite("icon", "spriteAtlas/nothing"));
    }
}
