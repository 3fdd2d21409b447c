/*
 * Checks how stage 1 opens, by entering the stage as the title screen does and running host frames
 * until the intro, the stage root or the first local player appears. The two starting helpers
 * build on each other: one stops when the intro exists, the other goes on until play has begun.
 * The door tests use a small hand-made scene instead, where they set the camera position or the
 * door's state and step the door alone. Frames are run before most checks because objects appear
 * and change over several of them.
 */
using Corvath.Actors;
using Corvath.Art;
using Corvath.Game.Tests.Actions;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// Stage 1 as it opens: the scene in the house, then play with one player, enemies waiting in their areas,
// no boss until the Executor comes; and the door that breaks open as the camera arrives.
public class Stage1IntroTests
{
    /// <summary>
    /// Stops at the first frame that has an intro, so the scene is caught near its beginning. It
    /// also returns after 200 frames without one, which leaves it to the caller to notice.
    /// </summary>
    static HeadlessHost Enter(bool standalone = true)
    {
        var host = TestWorld.Boot();
        Assert.True(TitleStart.EnterStage(1, standalone));
        for (int i = 0; i < 200 && Stage1Intro.instance == null; i++) host.Run(1);
        return host;
    }

    /// <summary>
    /// Waits for the first local player, which exists only once the intro has handed over, and
    /// fails here if 600 frames do not bring one.
    /// </summary>
    static HeadlessHost EnterPastIntro()
    {
        var host = Enter();
        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        Assert.NotNull(Player.plrLocal[0]);
        return host;
    }

    [Fact]
    public void The_intro_hides_the_HUD_and_the_game_camera_shows_the_house_and_hands_over_to_play_with_one_player()
    {
        var host = Enter();
        var intro = Stage1Intro.instance;
        Assert.NotNull(intro);
        Assert.Same(intro, GameObj.getObject(GameObj.ID_STAGE1INTRO));
        Assert.True(Global.isBeginStage);
        Assert.False(UIGame.instance!.Object.ActiveSelf);
        // The game camera's object is off during the scene, and the engine's main camera is the
        // intro's own.
        Assert.False(Global.GetMainCam()!.ActiveSelf);
        Assert.Same(Stage1Intro.cam, Engine.Camera.Main);
        host.Run(3);
        Assert.NotNull(Stage1Intro.player);
        Assert.Equal("Julius", Stage1Intro.player!.Object.Name);
        Assert.True(Stage1Intro.player.Object.ActiveSelf);
        // The figure in the house is not a player: no local player exists while the scene is
        // running.
        Assert.Null(Player.plrLocal[0]);

        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        var one = Player.plrLocal[0];
        Assert.NotNull(one);
        Assert.True(Common.frameCount < Stage1IntroTimeline.EndStep + 100, "the intro ends within a few seconds");
        Assert.True(UIGame.instance!.Object.ActiveSelf);
        Assert.True(Global.GetMainCam()!.ActiveSelf);
        Assert.False(intro!.Object.Find(Stage1Intro.AnimName)!.ActiveSelf);
        Assert.NotSame(Stage1Intro.cam, Engine.Camera.Main);
        // A few more frames are given before the count, so that a second player arriving slightly
        // later would be noticed.
        host.Run(5);
        Assert.Null(Player.plrLocal[1]);
        Assert.Equal(1, Player.plrLocal.Count(p => p != null));
    }

    [Fact]
    public void A_restart_from_a_checkpoint_plays_no_intro_and_leaves_the_HUD_and_the_camera_alone()
    {
        var host = TestWorld.Boot();
        // The checkpoint must be set before the stage is entered, since it is what decides that no
        // intro is played.
        Checkpoint.checkpointPos = new Vector3(40, 0, 0);
        Assert.True(TitleStart.EnterStage(1, standalone: true));
        // Waits for the stage root and not for the intro, whose instance stays null on this path.
        for (int i = 0; i < 200 && Global.rootRoom == null; i++) host.Run(1);
        host.Run(5);
        Assert.Null(Stage1Intro.instance);
        var intro = Global.rootRoom!.Find(Stage1Intro.TemplateName);
        // The intro object is still placed in the stage, only inactive, so its presence alone does
        // not mean that the scene plays.
        Assert.NotNull(intro);
        Assert.False(intro!.ActiveSelf);
        Assert.True(UIGame.instance!.Object.ActiveSelf);
        Assert.True(Global.GetMainCam()!.ActiveSelf);
    }

    /// <summary>
    /// The view narrows when the height times 1.4 exceeds the width. For 1920 x 1080 that gives
    /// 1512, which is below 1920, so the field of view stays 40.
    /// </summary>
    [Theory]
    [InlineData(1000, 800, 25f)] // 800 x 1.4 > 1000
    [InlineData(1920, 1080, 40f)]
    public void On_a_tall_screen_the_intro_camera_narrows_its_view(int width, int height, float fov)
    {
        var host = TestWorld.Boot();
        // The screen size is set before the stage is entered, so the intro camera finds it in
        // place when it is created.
        Engine.Camera.ScreenSize = new Vector2(width, height);
        Assert.True(TitleStart.EnterStage(1, standalone: true));
        for (int i = 0; i < 200 && Stage1Intro.instance == null; i++) host.Run(1);
        Assert.Equal(fov, Stage1Intro.cam!.FieldOfView);
    }

    [Theory]
    [InlineData("Duve", "Duve")]
    [InlineData("Nobody", "Julius")] // a character without a group in the house
    public void Without_the_stage_started_on_its_own_the_house_shows_the_chosen_character_or_else_Julius(string character, string group)
    {
        var host = TestWorld.Boot();
        host.Run(1);
        // The choice goes into the first player's slot, and the stage is then entered without the
        // standalone flag so that this choice is used.
        Global.myCharID[0] = Global.mySkinID[0] = character;
        Global.myControl[0] = TobCtrl.KEYS0;
        Assert.True(TitleStart.EnterStage(1));
        for (int i = 0; i < 200 && Stage1Intro.player == null; i++) host.Run(1);
        Assert.Equal(group, Stage1Intro.player!.Object.Name);
        // Only a character with its own group gets a figure to examine; for the fallback the name
        // of the group is the whole check.
        if (character == group)
        {
            // The placeholder gave way to a figure of the chosen skin, with no fighter in it.
            var figure = Stage1Intro.player.Object.Find(Global.CharPrefix + character);
            Assert.NotNull(figure);
            Assert.True(figure!.ActiveSelf);
            // The fighter component is looked for one frame later, so that a removal put off until
            // the end of a frame has taken effect.
            host.Run(1);
            Assert.Null(figure.GetComponent<Player>());
            // The placeholder is not deleted; it stays in the group under the name "old".
            Assert.NotNull(Stage1Intro.player.Object.Find("old"));
        }
    }

    static readonly string[] AreaEnemies = { "enemies" };

    [Fact]
    public void Idle_at_the_start_for_500_steps_nobody_is_boss_the_stage_music_plays_and_the_later_areas_wait_where_placed()
    {
        var host = EnterPastIntro();
        host.Run(500);
        Assert.Empty(GameObj.bossList);
        Assert.False(HudKit.Shown(UIGame.instance!.Object.Find("iPhoneXScaling/bossbar")));
        Assert.Equal(UIGame.StageMusicName(), Common.oldMusicURL);
        Assert.True(Common.music!.IsPlaying || Engine.Audio.Null != null);
        Assert.True(Common.targetMusicVolume > 0);

        var file = Path.Combine(ContentRegistry.ContentDir, StageData.StageFolder, "stage1.json");
        // The stage file is read again here, to have the authored positions to compare with the
        // running scene.
        Assert.True(StageData.TryParse(File.ReadAllText(file), "stage1", out var data, out var error), error);
        var placed = data!.Objects.First(o => o.Name == "enemies").Children;
        var group = Global.rootRoom!.Find("enemies")!;
        // The fighters come first, in the file's order; their hit-point bars follow them into the group.
        Assert.Equal(placed.Select(o => o.Spawn), group.Children.Take(placed.Count).Select(c => c.Name));
        // Enemies inside the first area may wake and walk, so only those outside its bounds are
        // held to their authored places.
        var first = Global.rootRoom.Find("camBound0")!.GetComponent<CameraBound>()!.bounds;
        int later = 0;
        for (int i = 0; i < placed.Count; i++)
        {
            if (first.Contains(placed[i].Position + Vector3.UnitY)) continue;
            later++;
            var o = group.Children[i];
            // Up to half a unit of drift is allowed, which leaves room for settling but not for
            // walking off.
            Assert.True(Vector3.Distance(o.Transform.Position, placed[i].Position) < 0.5f, $"{o.Name} at {o.Transform.Position}, placed at {placed[i].Position}");
            Assert.False(o.GetComponent<Player>()!.Enabled, o.Name + " woke");
        }
        // Guards the loop above: if almost every enemy were skipped as belonging to the first
        // area, its checks would pass without showing anything.
        Assert.True(later >= 10);
        var door = Global.rootRoom.Find("door0")!.GetComponent<Stage1Door>()!;
        Assert.Equal(GameObj.ST_STAND, door.state);
    }

    /// <summary>
    /// Sets up just what the door needs: a stage root, a main camera and the following camera, made
    /// in that order before the door. The x given here and the fixed z of 9.95 both end up in the
    /// door's ID.
    /// </summary>
    static Stage1Door Door(HeadlessHost host, float x)
    {
        var root = ActorKit.Stage(host, 1);
        var cam = host.Scene.CreateObject(Global.MainCameraName);
        cam.AddComponent<Engine.Camera>();
        FollowCam.Ensure();
        var o = Templates.Spawn(Stage1Door.TemplateName, new Vector3(x, 0, 9.95f), Quaternion.Identity, root)!;
        return o.GetComponent<Stage1Door>()!;
    }

    /// <summary>
    /// With the door at x 36 the camera must lie between 37 and 41. Both ends are excluded, so 1
    /// and 5 leave it shut while 1.05 and 4.95 open it, and a camera 3 short of the door does
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.05f, true)]
    [InlineData(3f, true)]
    [InlineData(4.95f, true)]
    [InlineData(5f, false)]
    [InlineData(-3f, false)]
    public void The_door_breaks_open_when_the_camera_is_strictly_between_1_and_5_past_it(float past, bool opens)
    {
        var host = FrameKit.Boot(1);
        var door = Door(host, 36);
        // These frames let the door set itself up, after which it can be found by the ID made from
        // its position.
        host.Run(2);
        Assert.Equal("door36_9.95", door.objectID);
        Assert.Same(door, GameObj.getObject("door36_9.95"));
        for (int i = 0; i < 3; i++)
        {
            // The camera position is written again before each step, so the door reads exactly
            // this value whatever the frames above left there.
            FollowCam.camPos = new Vector3(36 + past, 0, 0);
            door.FixedStep();
        }
        Assert.Equal(opens ? GameObj.ST_ACTIVATE : GameObj.ST_STAND, door.state);
        // Opening is also sent out as an action, and a door that stays shut must send no such
        // action.
        Assert.Equal(opens, Outbox.Actions(door).Contains(GameObj.ST_ACTIVATE));
    }

    [Fact]
    public void An_opened_door_breaks_at_its_1st_and_20th_step_and_the_owl_sings_at_its_50th()
    {
        var host = FrameKit.Boot(1);
        var door = Door(host, 10);
        host.Run(2);
        // The state is set directly, so the camera has no part in this test and the loop counter
        // equals the steps since opening.
        door.setState(GameObj.ST_ACTIVATE);
        var heard = new List<(int step, string clip)>();
        for (int i = 1; i <= 60; i++)
        {
            // The record of sounds is emptied before each step, so whatever is found afterwards
            // belongs to that step alone.
            Engine.Audio.Null!.Clear();
            door.FixedStep();
            foreach (var s in FrameKit.Sounds()) heard.Add((i, s));
        }
        // The whole list is compared, so an extra sound or a repeat anywhere in the 60 steps fails
        // the test as well.
        Assert.Equal(new[] { (1, "breakwood"), (20, "breakwood"), (50, "otussong") }, heard);
        Assert.Equal(Stage1Door.OpenClip, door.getAnimator()!.CurrentClipName);
    }
}
