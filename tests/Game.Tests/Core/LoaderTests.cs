/*
 * Steps the uiFade load sequence frame by frame in a headless host, and checks the stage data that
 * it ends up building: options, JSON parsing, building and folder registration. Most fade tests
 * begin with Boot, whose four templates note their own construction in static lists. They then
 * fill uiFade.destroyList, call uiFade.showLoad and let RunUntilIdle run frames until
 * uiFade.instance is null. Those lists, like Global, uiFade and Templates, are static state, so a
 * test has to boot before it sets or reads them. Tests about the real title call TestWorld.Boot
 * directly, and those that only parse or register files pass startScene: false.
 */
using Corvath.World;

namespace Corvath.Game.Tests.Core;

public class LoaderTests
{
    // Which test templates were built, in order, and whether the old screen still existed at the time.
    static readonly List<string> built = new();
    /// <summary>
    /// Set by a test after Boot, which resets it to null. While it is null the templates take no
    /// sample and watchedAlive stays empty.
    /// </summary>
    static SceneObject? watched;
    static readonly List<bool> watchedAlive = new();

    /// <summary>
    /// Empties the static recorders, which outlive a single test, before handing out the host.
    /// Anything a test wants recorded or watched must therefore be set up after this call.
    /// </summary>
    static HeadlessHost Boot()
    {
        var host = TestWorld.Boot();
        built.Clear();
        watchedAlive.Clear();
        watched = null;
        foreach (var name in new[] { "testScreenA", "testScreenB", "testStageA", "testStageB" })
        {
            string n = name;
            Templates.Register(n, scene =>
            {
                // The same name goes into the record and onto the new object, so a test can
                // compare either the list or Global.objUI and Global.rootRoom.
                built.Add(n);
                // Sampled once for each template built, before its object exists. A load of one
                // screen with an old screen watched gives exactly one entry, true if the old
                // screen was still there.
                if (watched != null) watchedAlive.Add(!watched.IsDestroyed);
                return scene.CreateObject(n);
            });
        }
        return host;
    }

    /// <summary>
    /// Runs at least one frame, then goes on until no fade holds uiFade.instance. The cap ends the
    /// loop when a fade never finishes, so the caller's next assertion fails instead of the test
    /// hanging. The result is the number of frames run, at most max.
    /// </summary>
    static int RunUntilIdle(HeadlessHost host, int max = 200)
    {
        int frames = 0;
        do { host.RunFrames(1); frames++; } while (uiFade.instance != null && frames < max);
        return frames;
    }

    /// <summary>
    /// Looks at the roots of the scene only, so a child with the same name is not counted, nor is a
    /// root already marked destroyed.
    /// </summary>
    static int Count(HeadlessHost host, string name)
    {
        int n = 0;
        foreach (var r in host.Scene.Roots) if (r.Name == name && !r.IsDestroyed) n++;
        return n;
    }

    /// <summary>
    /// The stage argument is left out here, so Global.rootRoom must still hold the very same object
    /// afterwards, while the queued old screen goes.
    /// </summary>
    [Fact]
    public void Screen_only_load_changes_the_screen_and_leaves_the_stage()
    {
        var host = Boot();
        var oldScreen = host.Scene.CreateObject("oldScreen");
        var stage = host.Scene.CreateObject("stage7");
        Global.objUI = oldScreen;
        Global.rootRoom = stage;
        watched = oldScreen;
        uiFade.destroyList.Add(oldScreen);
        uiFade.showLoad(uiFade.uiFadeBasic, "testScreenA");
        Assert.Same(oldScreen, Global.objUI); // nothing changes before the covering frame
        RunUntilIdle(host);
        Assert.Equal(new[] { "testScreenA" }, built);
        Assert.Equal("testScreenA", Global.objUI!.Name);
        Assert.Same(stage, Global.rootRoom);
        Assert.True(oldScreen.IsDestroyed);
        Assert.Equal(new[] { true }, watchedAlive); // destruction waits for the end of the frame
        Assert.Empty(uiFade.destroyList);
        // The fade's own object has to leave the scene too, not just release uiFade.instance.
        Assert.Equal(0, Count(host, uiFade.BasicTemplate));
    }

    [Fact]
    public void Screen_is_created_before_the_stage_at_the_covering_frame()
    {
        var host = Boot();
        uiFade.showLoad(uiFade.uiFadeFancy, "testScreenA", "testStageA");
        var fade = uiFade.instance!;
        Assert.NotNull(fade);
        // The check comes before each frame, so nothing may be built while the screen is still
        // partly visible. The frame that turns HasCovered true must itself build both objects,
        // because the order is compared right after the loop.
        while (!fade.HasCovered) { Assert.Empty(built); host.RunFrames(1); }
        Assert.Equal(new[] { "testScreenA", "testStageA" }, built);
        Assert.Equal("testStageA", Global.rootRoom!.Name);
        Assert.NotNull(uiFade.instance); // still fading out
        RunUntilIdle(host);
        Assert.Null(uiFade.instance);
        Assert.Equal(0, Count(host, uiFade.FancyTemplate));
    }

    [Fact]
    public void Fade_without_names_only_destroys_the_queue()
    {
        var host = Boot();
        var screen = host.Scene.CreateObject("screen");
        var stage = host.Scene.CreateObject("stage1");
        Global.objUI = screen;
        Global.rootRoom = stage;
        var doomed = host.Scene.CreateObject("doomed");
        uiFade.destroyList.Add(doomed);
        // With neither name given the fade still runs its full course. The cover only empties
        // destroyList, and the current screen and stage keep their places.
        uiFade.showLoad(uiFade.uiFadeBasic);
        RunUntilIdle(host);
        Assert.True(doomed.IsDestroyed);
        Assert.Same(screen, Global.objUI);
        Assert.Same(stage, Global.rootRoom);
        Assert.Empty(built);
    }

    [Fact]
    public void Second_request_before_the_cover_is_merged_into_the_running_fade()
    {
        var host = Boot();
        var first = host.Scene.CreateObject("first");
        var second = host.Scene.CreateObject("second");
        uiFade.destroyList.Add(first);
        uiFade.showLoad(uiFade.uiFadeBasic, "testScreenA", "testStageA");
        var fade = uiFade.instance;
        // Three frames are few enough that the cover has not come yet, which is what makes the
        // second call a merge. Once covered, a new request gets a fade of its own, as the next
        // test shows.
        host.RunFrames(3);
        uiFade.destroyList.Add(second);
        uiFade.showLoad(uiFade.uiFadeFancy, "testScreenB", "testStageB");
        Assert.True(Log.Contains("uiFade stopped already running"));
        Assert.Same(fade, uiFade.instance);
        // The running fade keeps its look: the fancy template passed with the second call is not
        // spawned, and only the names are taken over.
        Assert.Equal(1, Count(host, uiFade.BasicTemplate));
        Assert.Equal(0, Count(host, uiFade.FancyTemplate));
        RunUntilIdle(host);
        Assert.Equal(new[] { "testScreenB", "testStageB" }, built); // the later request wins, once
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        // Sixty more frames give a leftover request the chance to start another load, which would
        // put testStageB in the list a second time.
        host.RunFrames(60);
        Assert.Single(built, "testStageB");
    }

    /// <summary>
    /// After its cover the first fade has done its loading and cannot take in more work. A request
    /// made then becomes the new uiFade.instance, while the first one goes on fading out beside it.
    /// </summary>
    [Fact]
    public void Request_while_fading_out_runs_a_fade_of_its_own()
    {
        var host = Boot();
        uiFade.showLoad(uiFade.uiFadeBasic, "testScreenA");
        var fade1 = uiFade.instance!;
        while (!fade1.HasCovered) host.RunFrames(1);
        var late = host.Scene.CreateObject("late");
        uiFade.destroyList.Add(late); // queued after the cover: waits for the next one
        uiFade.showLoad(uiFade.uiFadeFancy, "testScreenB");
        var fade2 = uiFade.instance!;
        Assert.NotSame(fade1, fade2);
        while (!fade1.IsDestroyed) host.RunFrames(1);
        // The first fade is gone by now, yet the queued object is still there: the end of a fade
        // does not empty the queue, only a cover does.
        Assert.False(late.IsDestroyed);
        Assert.Same(fade2, uiFade.instance); // the ending fade does not clear the running one's claim
        RunUntilIdle(host);
        Assert.True(late.IsDestroyed);
        Assert.Equal(new[] { "testScreenA", "testScreenB" }, built);
        Assert.Null(uiFade.instance);
    }

    [Fact]
    public void Unknown_names_log_and_create_nothing()
    {
        var host = Boot();
        var screen = host.Scene.CreateObject("screen");
        Global.objUI = screen;
        var fade = uiFade.uiFadeBasic;
        // Counted before the fade starts, so an equal count at the end shows both that nothing was
        // created and that the fade object has gone.
        int roots = host.Scene.Roots.Count;
        // The path is looked up as a template name like any other. It matches none, so it is
        // logged and no stage is made from it.
        uiFade.showLoad(fade, "noSuchScreen", "../Content/Stages/stage99.json");
        RunUntilIdle(host);
        Assert.True(Log.Contains("noSuchScreen"));
        Assert.True(Log.Contains("../Content/Stages/stage99.json"));
        Assert.Same(screen, Global.objUI);
        Assert.Null(Global.rootRoom);
        Assert.Equal(roots, host.Scene.Roots.Count);
    }

    [Fact]
    public void Fade_templates_are_loaded_once_by_the_first_loader()
    {
        var host = Boot();
        var basic = uiFade.uiFadeBasic;
        var manager = uiFade.manager;
        Assert.NotNull(basic);
        Assert.NotNull(uiFade.uiFadeFancy);
        // A second loader in the scene. The frames run below give it time to start, and it must
        // neither take over as manager nor load the fade templates again.
        host.Scene.CreateObject("another").AddComponent<uiFade>();
        uiFade.showLoad(basic, "testScreenA");
        RunUntilIdle(host);
        Assert.Same(manager, uiFade.manager);
        Assert.Same(basic, uiFade.uiFadeBasic);
    }

    /// <summary>
    /// The fade has to advance by real time, since scaled time stands still here. RunUntilIdle
    /// gives up at 200 frames, so a lower count proves that the fade ended by itself.
    /// </summary>
    [Fact]
    public void Fade_finishes_while_time_is_stopped()
    {
        var host = Boot();
        GameTime.TimeScale = 0;
        uiFade.showLoad(uiFade.uiFadeBasic, "testScreenA");
        int frames = RunUntilIdle(host);
        Assert.True(frames < 200);
        Assert.Equal(new[] { "testScreenA" }, built);
    }

    [Fact]
    public void The_title_fades_into_a_stage_started_from_it()
    {
        var host = TestWorld.Boot();
        var title = host.Scene.FindObject("uiTitle")!;
        Assert.NotNull(title);
        // Entering only starts the fade and reports that the stage is known. The title is
        // destroyed and the stage built later, while the frames run.
        Assert.True(TitleStart.EnterStage(99));
        Assert.NotNull(uiFade.instance);
        RunUntilIdle(host);
        Assert.True(title.IsDestroyed);
        var stage = Global.rootRoom!;
        Assert.Equal("stage99", stage.Name);
        Assert.False(Global.isStandalone);
        var spawn = stage.Find("spawnPos")!;
        var bound = stage.Find("camBound0")!;
        Assert.NotNull(spawn);
        Assert.NotNull(bound);
        var ground = stage.Find("ground")!;
        Assert.NotNull(ground.GetComponent<BoxRenderer>());
        // The ground is a visible, solid box, whereas the camera bound is an unseen trigger volume
        // that must contain the spawn point.
        Assert.False(ground.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Null(bound.GetComponent<BoxRenderer>());
        Assert.True(bound.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(bound.GetComponent<CameraBound>()!.bounds.Contains(spawn.Transform.Position));
        Assert.Equal(2, bound.Layer);
        // The camera looks at the spawn point from in front of the stage.
        var cam = host.Scene.FindObject("Main Camera")!.GetComponent<Engine.Camera>()!;
        var onScreen = cam.WorldToScreenPoint(spawn.Transform.Position);
        Assert.True(onScreen.Z > 0);
        Assert.InRange(onScreen.X, 0, Engine.Camera.ScreenSize.X);
        Assert.InRange(onScreen.Y, 0, Engine.Camera.ScreenSize.Y);
    }

    /// <summary>
    /// The -1 means that no stage number came out of the arguments. Zero, a path and a missing
    /// value all end there, and other options may stand before --stage.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--stage", "99" }, 99)]
    [InlineData(new[] { "--headless", "--steps", "5", "--stage", "1" }, 1)]
    [InlineData(new[] { "--stage", "0" }, -1)]
    [InlineData(new[] { "--stage", "../x" }, -1)]
    [InlineData(new[] { "--stage" }, -1)]
    public void Stage_option_is_checked(string[] args, int stage)
    {
        var o = LaunchOptions.Parse(args, out _);
        Assert.Equal(stage, o?.Stage ?? -1);
    }

    [Fact]
    public void Starting_on_a_stage_marks_the_run_standalone()
    {
        var host = TestWorld.Boot();
        // An unknown stage is refused before any fade begins, so nothing is left running that the
        // next call could be merged into.
        Assert.False(TitleStart.EnterStage(98, standalone: true));
        Assert.Null(uiFade.instance);
        Assert.True(TitleStart.EnterStage(99, standalone: true));
        Assert.True(Global.isStandalone);
        RunUntilIdle(host);
        Assert.Equal("stage99", Global.rootRoom!.Name);
        Assert.Null(host.Scene.FindObject("uiTitle"));
    }

    /// <summary>
    /// Each row breaks one rule. The root must be an object and "objects" an array; an entry needs
    /// a name or a template to spawn; a position takes three real numbers. A box cannot be both
    /// solid and trigger, "green" is no accepted color, and layer 40, a negative size and a 500
    /// degree view are out of range. The child's list-valued property shows that nested entries are
    /// checked as well. One such error leaves no data at all, only a message.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"objects\": {}}")]
    [InlineData("{\"objects\": [{\"position\": [0, 0, 0]}]}")]
    [InlineData("{\"objects\": [{\"name\": \"a\", \"position\": [0, 0]}]}")]
    [InlineData("{\"objects\": [{\"name\": \"a\", \"position\": [0, \"1\", 0]}]}")]
    [InlineData("{\"objects\": [{\"name\": \"a\", \"box\": {\"solid\": true, \"trigger\": true}}]}")]
    [InlineData("{\"objects\": [{\"name\": \"a\", \"box\": {\"color\": \"green\"}}]}")]
    [InlineData("{\"objects\": [{\"name\": \"a\", \"box\": {\"layer\": 40}}]}")]
    [InlineData("{\"objects\": [{\"name\": \"a\", \"box\": {\"size\": [1, -1, 1]}}]}")]
    [InlineData("{\"objects\": [{\"name\": \"a\", \"children\": [{\"name\": \"b\", \"props\": {\"x\": [1]}}]}]}")]
    [InlineData("{\"camera\": {\"fov\": 500}}")]
    public void Bad_stage_data_is_refused_whole(string json)
    {
        TestWorld.Boot(startScene: false);
        Assert.False(StageData.TryParse(json, "stage5", out var data, out var error));
        Assert.Null(data);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void Stage_data_builds_boxes_templates_children_and_kinds()
    {
        var host = Boot();
        Templates.Register("enemyTest", scene => scene.CreateObject("enemyTest"));
        var kinds = new List<string>();
        // The handler for a kind receives the built object and its data. For wp1, which has three
        // properties, it records "wp1:3".
        StageData.RegisterKind("waypoint", (o, d) => kinds.Add(o.Name + ":" + d.Props.Count));
        // The text holds a comment and a comma after the last entry on purpose: the parser must
        // accept both.
        const string json = """
            {
              // authored files may carry comments
              "objects": [
                { "name": "wall", "position": [1, 2, 3], "box": { "size": [2, 4, 1], "color": "#ff0000", "solid": true, "layer": 9 } },
                { "name": "enemies", "position": [10, 0, 0], "children": [
                  { "spawn": "enemyTest", "position": [1, 0, 0] },
                  { "name": "enemyBoss_1", "spawn": "enemyTest", "position": [2, 0, 0], "scale": [2, 2, 2] },
                  { "name": "ghost", "spawn": "enemyMissing" }
                ] },
                { "name": "wp1", "kind": "waypoint", "active": false, "props": { "randomRange": 1.5, "needsSee": true, "next": "wp2" } },
              ]
            }
            """;
        Assert.True(StageData.TryParse(json, "stage5", out var data, out var error), error);
        // The parsed data serves as a template like any other, and the root it builds bears the
        // name given to TryParse.
        Templates.Register("stage5", data!.Build);
        var root = Templates.Spawn("stage5")!;
        Assert.Equal("stage5", root.Name);
        var wall = root.Find("wall")!;
        Assert.Equal(new Vector3(1, 2, 3), wall.Transform.Position);
        Assert.Equal(9, wall.Layer);
        Assert.Equal(new Vector3(2, 4, 1), wall.GetComponent<BoxRenderer>()!.Size);
        var enemies = root.Find("enemies")!;
        // The file lists three children, but "ghost" names a template that does not exist. That
        // entry is logged and left out, and its siblings are still built.
        Assert.Equal(2, enemies.Children.Count);
        // Child positions are relative to the parent: 10 + 1 gives 11 here and 10 + 2 gives 12 for
        // the boss. Without a name of its own the spawned object keeps the one its template gave
        // it.
        Assert.Equal(new Vector3(11, 0, 0), enemies.Find("enemyTest")!.Transform.Position);
        var boss = enemies.Find("enemyBoss_1")!;
        Assert.Equal(new Vector3(12, 0, 0), boss.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), boss.Transform.LocalScale);
        Assert.True(Log.Contains("enemyMissing"));
        var wp = root.Find("wp1")!;
        Assert.False(wp.ActiveSelf);
        var props = wp.GetComponent<StageProps>()!;
        // The second arguments differ from the expected values, so a property that was not read
        // could not pass unnoticed.
        Assert.Equal(1.5f, props.GetFloat("randomRange", 0));
        Assert.True(props.GetBool("needsSee", false));
        Assert.Equal("wp2", props.Get("next"));
        Assert.Equal(new[] { "wp1:3" }, kinds);
    }

    // A folder holding the shared pieces and every stage of the story, each empty.
    static string StageFolder(string name)
    {
        // The process id keeps test runs going on at the same time apart, and the name does so for
        // the folders of one run.
        var dir = Path.Combine(Path.GetTempPath(), "corvath-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), name);
        Directory.CreateDirectory(dir);
        // The folder stays on disk after a test, so files left by an earlier call are removed
        // first.
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        File.WriteAllText(Path.Combine(dir, StageData.PiecesFile), "{\"pieces\": {}}");
        foreach (var n in StageData.ShippedStages) File.WriteAllText(Path.Combine(dir, "stage" + n + ".json"), "{\"objects\": []}");
        return dir;
    }

    [Fact]
    public void Stage_folder_registers_only_well_named_stage_files_and_a_damaged_one_stops_the_start()
    {
        TestWorld.Boot(startScene: false);
        var dir = StageFolder("stages");
        File.WriteAllText(Path.Combine(dir, "stage50.json"), "{\"objects\": [{\"name\": \"spawnPos\"}]}");
        // The leading zero makes this a badly named file: it is skipped with a single log entry
        // and does not stop the registration.
        File.WriteAllText(Path.Combine(dir, "stage050.json"), "{}");
        StageData.RegisterFolder(dir);
        Assert.True(Templates.Has("stage50"));
        Assert.False(Templates.Has("stage050"));
        Assert.Equal(1, Log.Count("stage050.json"));

        var damaged = StageFolder("stages-damaged");
        File.WriteAllText(Path.Combine(damaged, "stage60.json"), "{\"objects\": 3}");
        // A well-named file with bad content is treated more strictly than a bad name:
        // registration throws, and the message says which file it was.
        var e = Assert.Throws<Corvath.Art.ContentFileException>(() => StageData.RegisterFolder(damaged));
        Assert.Contains("stage60.json is damaged", e.Message);
    }
}
