/*
 * Checks the stage content in two ways. One theory takes the JSON files in the stage folder one at
 * a time: it parses the file, spawns the stage in a headless world, lets it run two steps, then
 * looks up the names it must hold and tries out the fighters it places. The remaining tests feed
 * short inline JSON to StageData.TryParse, and in two cases on to Build, to pin down how pieces,
 * copies, fighter ids and awaited places behave. The world is reached through statics such as
 * Global, Templates and Log, so a test boots its host before it spawns or builds, and the big
 * theory sets Global.stageID before the spawn.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Art;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// The content check of the stage files: every file loads, names only what exists, places only fighters of
// built kinds, and carries what its stage number needs.
public class StageFileTests
{
    /// <summary>
    /// Files lists this folder and Read opens files from it, so a bare name such as stage7 is
    /// enough to pass between them.
    /// </summary>
    static readonly string Folder = Path.Combine(ContentRegistry.ContentDir, StageData.StageFolder);

    /// <summary>What every story stage carries, and what each stage's own scripts and scenes look up in it.</summary>
    static readonly string[] Story = { "spawnPos", "camBound0", "coinPos", "enemies" };
    /// <summary>
    /// Keyed by the number in the file's name. An entry is a path from the stage's root, where a
    /// slash steps down to a child: "stage1Lift/liftDoor" is liftDoor under stage1Lift. A number
    /// without an entry falls back to an empty list and passes unchecked, so a new stage is covered
    /// only once it has its own line here.
    /// </summary>
    static readonly Dictionary<int, string[]> Named = new()
    {
        [1] = new[] { "stage1Intro", "stage1door", "stage1Lift/liftDoor", "transition" },
        [2] = new[] { "terrain", "train/trainFront", "train/terrain/car5", "stage2trainShake", "bgTunnel", "pos0", "pos1", "pos2", "transition" },
        [3] = new[] { "stage3gate", "campfire", "gnomes", "stage3fade", "turtle", "turtleBG", "collisionLayer/waterCol", "transition" },
        [4] = new[] { "turtleBG/stage3watertree", "turtleBG/stage3watertree2", "turtleBG/stage3watertree3", "turtleBG/stage3waterrocks",
            "turtleBG/stage3waterbg", "turtleBG/stage3bosssky/stage3bosssky", "turtleBG/stage3water", "turtleBG2", "stage4door", "stage4Intro",
            "collisionLayer", "pos0", "pos1", "transition" },
        [5] = new[] { "stage5gate", "duke/king", "stage21transition", "collisionLayer", "pos0", "pos1", "transition" },
        [6] = new[] { "stage6Chase", "camBound4", "camBound5", "enemyTunnel", "allyDuke", "pos0", "pos1", "collisionLayer", "transition" },
        [7] = new[] { "stage7terrain/stage7BG/bgstatic", "stage7terrain/stage7BG/bg1", "stage7terrain/stage7BG/bg5", "stage7terrainOwl/wing",
            "stage7fly/stage7sun", "owlHead", "campfire", "gnomes", "allyDuke", "pos0", "camBound1", "transition" },
        [8] = new[] { "landingAnim/stage7BGparent", "pos1", "pos2", "camBound1", "wave0", "wave1", "transition" },
        [9] = new[] { "stage8Lift", "pos0", "pos1", "pos2", "camBound1", "collisionLayer", "stage9Door", "boulder0/hitBox", "boulder0/sprite", "transition" },
        [10] = new[] { "stage9Door", "pos0", "pos1", "pos2", "pos3", "pos4", "owlHide", "stage10clouds", "stage10sky", "ball/hurtBox",
            "stage10Spawner", "enemies/bossObsidian", "enemies/bossShadow", "enemies/bossEmperor", "endingPos" },
        [21] = new[] { "collisionLayer", "bossDoor", "allyDuke", "pos0", "pos1", "pos2", "transition" },
        [22] = new[] { "hideGroup", "showGroup", "allyDuke", "shipBack", "stage22spawner/wave1", "stage22spawner/wave6", "pos0", "pos1", "transition" },
        [23] = new[] { "stage23terrain", "stage23bg", "guidePath1", "guidePath2", "guidePath3", "pos0", "pos1" },
        [50] = new[] { "spawnPos", "coinPos", "foodPos", "posDoor", "posCenter", "davozezClone", "sideGate", "sideGate2", "arenaGate",
            "camBound0", "camBound1", "camBound2" },
        [101] = new[] { "spawnPos", "camBound0", "coinPos", "fortDoorMain", "fortDoorWeakInner", "fortBosses/portraits", "fortBosses/army/fortWaves/wave0",
            "fortBosses/army/fortWaves/wave7/bossBane", "waypoints", "ladders/fortLadder0" },
    };

    /// <summary>The templates a stage creates while it runs.</summary>
    static readonly Dictionary<int, string[]> Made = new()
    {
        [50] = Enumerable.Range(0, 17).Concat(Enumerable.Range(100, 13)).Select(n => "waves/wave" + n).ToArray(),
    };

    /// <summary>
    /// Gives one test case per file, with the extension cut off because Read puts it back. The
    /// order is that of text, not of numbers: stage10 comes before stage2.
    /// </summary>
    public static IEnumerable<object[]> Files() =>
        Directory.GetFiles(Folder, "stage*.json").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) }).OrderBy(o => (string)o[0]);

    /// <summary>
    /// Parses a file by its bare name. A refusal fails the test with the parser's own error, so
    /// callers get data that is not null.
    /// </summary>
    static StageData Read(string name)
    {
        Assert.True(StageData.TryParse(File.ReadAllText(Path.Combine(Folder, name + ".json")), name, out var data, out var error), name + ": " + error);
        return data!;
    }

    /// <summary>
    /// Flattens a tree of objects, a parent before its children. It does not follow a copy into the
    /// piece it names, so pieces have to be handed in as roots of their own.
    /// </summary>
    static IEnumerable<StageObjectData> All(IEnumerable<StageObjectData> list) =>
        list.SelectMany(o => new[] { o }.Concat(All(o.Children)));

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_stage_file_loads_names_what_exists_and_places_only_built_kinds(string name)
    {
        // The number is the key into Named and Made and picks the story checks, so a name without
        // one could not be checked any further.
        Assert.True(StageData.TryStageNumber(name, out int id), name + " is not named stageN");
        var data = Read(name);
        var host = TestWorld.Boot();
        // Pieces and stage templates are walked along with the placed objects, so a wrong name
        // inside a piece is found even when nothing copies that piece.
        var objects = All(data.Objects).Concat(data.Pieces.Values.Concat(data.StageTemplates.Values).SelectMany(p => All(new[] { p }))).ToList();
        // The template must be in this file and also be registered under the same name, since it
        // is spawned by name. For stage 50 that means waves/wave0 to waves/wave16 and
        // waves/wave100 to waves/wave112, 30 names.
        foreach (var t in Made.GetValueOrDefault(id, Array.Empty<string>())) Assert.True(data.StageTemplates.ContainsKey(t) && Templates.Has(t), $"{name} lacks the template {t}");
        foreach (var o in objects)
        {
            // The three fields are optional, and null means the object does not use that way of
            // being made. Spawn and awaits name registered templates, while copy names a piece
            // that the stage data can resolve.
            if (o.Spawn != null) Assert.True(Templates.Has(o.Spawn), $"{name}: no template {o.Spawn} for {o.Name}");
            if (o.Copy != null) Assert.True(data.Piece(o.Copy) != null, $"{name}: no piece {o.Copy} for {o.Name}");
            if (o.Awaits != null) Assert.True(Templates.Has(o.Awaits), $"{name}: {o.Name} awaits {o.Awaits}, which is no template");
        }

        // The fighters are set up as the stage is built, as on their own stage.
        Global.stageID = id;
        var root = Templates.Spawn(name, host.Scene.Roots[0]);
        Assert.NotNull(root);
        Global.rootRoom = root;
        host.Run(2);
        // The build does not stop at a missing piece: it logs the gap and goes on, as the copy
        // test below shows. So a stage that spawned is not yet proof, and the captured log has to
        // be read as well.
        Assert.False(Log.Contains("no builder"), string.Join("\n", Log.Captured));
        Assert.False(Log.Contains("no piece"), string.Join("\n", Log.Captured));
        // In a pattern "and" binds tighter than "or", so this is 1 to 10 or 21 to 23. Stages 50
        // and 101 fall outside it and have their spawnPos, camBound0 and coinPos checked through
        // Named instead.
        if (id is >= 1 and <= 10 or >= 21 and <= 23)
        {
            foreach (var n in Story) Assert.True(root.Find(n) != null, $"{name} lacks {n}");
        }
        foreach (var n in Named.GetValueOrDefault(id, Array.Empty<string>())) Assert.True(root.Find(n) != null, $"{name} lacks {n}");
        // A file that sets no field of view is measured with 40 degrees.
        if (id is >= 1 and <= 10 or >= 21 and <= 23) AssertAemonsInReach(name, root, data.CameraFieldOfView ?? 40f);
        AssertBalconyWaitersHaveAnEdge(name, root);
        // A stage left by a scene gives the scene's caption its title.
        if (objects.Any(o => o.Kind != null && o.Kind.StartsWith(Corvath.Cutscenes.CutsceneContent.SceneKind, StringComparison.Ordinal)))
            Assert.True(TextDB.Has(Corvath.Cutscenes.uiTransition.TermPrefix + id), $"{name}: its scene's caption has no text");

        // Each fighter template the file places, set up on its own as on this stage.
        var unbuilt = new List<string>();
        // Distinct, because a stage may place one template many times and a single probe answers
        // for them.
        foreach (var t in objects.Where(o => o.Spawn != null).Select(o => o.Spawn!).Distinct())
        {
            var probe = Templates.Spawn(t, host.Scene.Roots[0]);
            // Templates that are no fighters, such as barrels, are cleared away and skipped.
            if (probe?.GetComponent<Player>() == null) { probe?.Destroy(); continue; }
            host.Run(1);
            var p = probe.GetComponent<Player>()!;
            // Gathered rather than asserted here, so one failure names the whole set of unbuilt
            // kinds in the stage.
            if (!KindSteps.Scripted(p.defaultState)) unbuilt.Add(t + " (" + p.defaultState + ")");
            probe.Destroy();
            // A destroyed object can stay pending until a step has run, so this step clears the
            // probe before the next one is spawned.
            host.Run(1);
        }
        Assert.True(unbuilt.Count == 0, name + " places fighters whose kinds are not built: " + string.Join(", ", unbuilt));
        // A place kept for a kind that is built now is to be filled.
        foreach (var t in objects.Where(o => o.Awaits != null).Select(o => o.Awaits!).Distinct())
        {
            var probe = Templates.Spawn(t, host.Scene.Roots[0]);
            host.Run(1);
            var p = probe?.GetComponent<Player>();
            Assert.True(p != null, $"{name}: {t} is not a fighter");
            // This check fails when things get better: once the awaited fighter's default state
            // has a handler, the stage file must place it with spawn. Until then the kept place is
            // accepted.
            Assert.True(ActionTable.Handler(p!.defaultState) == null, $"{name}: {t} is built now: place it with spawn and drop its awaits");
            probe!.Destroy();
            host.Run(1);
        }

    }

    /// <summary>
    /// An aemon rises only once the middle of the view comes within 8 of it, and the view stops at the end of its
    /// area while the area's fighters stand: one placed farther on in the first area that holds it would hold the
    /// stage for ever. The view is taken at 16:9.
    /// </summary>
    static void AssertAemonsInReach(string name, SceneObject root, float fov)
    {
        // Sorted by boundID so that, where areas overlap, the first match below is the one with
        // the lowest number. Inactive ones are included here and for the fighters, because parts
        // of a stage may be switched off at the start.
        var areas = root.GetComponentsInChildren<CameraBound>(includeInactive: true).OrderBy(a => a.boundID).ToList();
        foreach (var p in root.GetComponentsInChildren<Player>(includeInactive: true))
        {
            if (p.introState != GameObj.ENEMYAEMON + GameObj.AIINTRO) continue;
            var at = p.Transform.Position;
            // The spot one unit higher is tried as well, so a fighter whose feet lie on or just
            // under the area's lower edge still counts as inside.
            var area = areas.FirstOrDefault(a => a.bounds.Contains(at + Vector3.UnitY) || a.bounds.Contains(at));
            // An aemon that stands in no area is left out of the check, not failed.
            if (area == null) continue;
            // With a field of view of 40 and a camDist of 20 this is 0.643 * 20 * 0.5 * 16 / 9,
            // about 11.4. In an area ending at x 50 the middle of the view then gets no farther
            // than about 38.6, and reach is about 46.6: an aemon at 46 passes and one at 47 fails.
            float halfWidth = MathF.Sin(fov * MathF.PI / 180f) * area.camDist * 0.5f * 16f / 9f;
            float reach = area.bounds.Max.X - halfWidth + 8f;
            Assert.True(at.X < reach, $"{name}: {p.Object.Name} at x {at.X} lies past {reach}, as near as the view of {area.Name} comes");
        }
    }

    /// <summary>How far a balcony waiter may have to walk to its balcony's edge.</summary>
    const float BalconyWalk = 10f;

    /// <summary>
    /// A fighter waiting on a balcony walks off toward -x when its time comes and jumps at the edge: it must stand on
    /// a floor, and the edge must come within a short walk, or it walks on for ever.
    /// </summary>
    static void AssertBalconyWaitersHaveAnEdge(string name, SceneObject root)
    {
        foreach (var p in root.GetComponentsInChildren<Player>(includeInactive: true))
        {
            if (p.introState != GameObj.AI_INTROBALCONY) continue;
            // The spawn position is taken, not the present one, since the stage has already run
            // two steps by now.
            var at = p.spawnPos;
            string who = $"{name}: the balcony waiter {p.Object.Name} at {at}";
            // The search starts one unit above the feet, so a floor level with them lies below the
            // starting point. A result half a unit or more away from the feet means there is no
            // floor to stand on.
            var floor = Common.getGroundPos(at + Vector3.UnitY, 2);
            Assert.True(MathF.Abs(floor.Y - at.Y) < 0.5f, who + " stands on nothing");
            // A copy that is moved while the start stays put. It advances by WalkSpeed, the
            // fighter's own pace, and the loop ends at an edge or after 10 units. Both endings
            // look alike afterwards, so AtEdge is asked once more below.
            var walk = at;
            while (!BalconyPathStates.AtEdge(walk) && at.X - walk.X < BalconyWalk) walk.X -= BalconyPathStates.WalkSpeed;
            Assert.True(BalconyPathStates.AtEdge(walk), who + " has no edge to jump from within " + BalconyWalk);
        }
    }

    /// <summary>
    /// Builds three objects from two pieces: one that overrides a value and adds a child, one whose
    /// piece is itself a copy of another, and one that names a piece that does not exist.
    /// </summary>
    [Fact]
    public void A_copy_takes_its_place_and_name_and_changes_one_value_of_its_piece()
    {
        const string json = """
        { "pieces": { "post": { "kind": "sound", "props": {"clip": "hit1", "x": 1},
                                "children": [ {"name": "top", "position": [0, 2, 0], "box": {"size": [1, 1, 1], "color": "#ff0000"}} ] },
                      "tallPost": { "copy": "post", "scale": [1, 2, 1] } },
          "objects": [ {"name": "a", "copy": "post", "position": [5, 0, 0], "props": {"clip": "hit2"},
                        "children": [ {"name": "flag"} ]},
                       {"name": "b", "copy": "tallPost", "position": [9, 0, 0], "active": false},
                       {"name": "c", "copy": "nothing"} ] }
        """;
        var host = TestWorld.Boot();
        Assert.True(StageData.TryParse(json, "stage98", out var data, out var error), error);
        var root = data!.Build(host.Scene);
        var a = root.Find("a")!;
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.Position);
        // Props are merged key by key: the object's clip replaces the piece's hit1, while x, which
        // the object does not mention, is kept and reads back as text.
        Assert.Equal("hit2", a.GetComponent<StageProps>()!.Get("clip"));
        Assert.Equal("1", a.GetComponent<StageProps>()!.Get("x"));
        Assert.NotNull(a.GetComponent<AudioSource>());
        // The piece's children come first and the object's own are added after them. Top keeps its
        // offset within the piece, so 2 up from an object at x 5 gives (5, 2, 0).
        Assert.Equal(new[] { "top", "flag" }, a.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(5, 2, 0), a.Find("top")!.Transform.Position);
        var b = root.Find("b")!;
        Assert.False(b.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 1), b.Transform.LocalScale);
        // The child can only have come from post, by way of tallPost, which shows that copies are
        // followed through more than one level.
        Assert.NotNull(b.Find("top"));
        // An unknown piece costs only the object that asked for it: a and b are built all the
        // same, and the log says what was left out.
        Assert.Null(root.Find("c"));
        Assert.True(Log.Contains("no piece nothing for c"));
    }

    /// <summary>
    /// The cases are two ways of making one object at once, a list where an object belongs, and a
    /// number where text belongs. Only a fragment of the error is compared, so the rest of its
    /// wording may change.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": [{"name": "x", "spawn": "breakBarrel", "copy": "door"}]}""", "not both")]
    [InlineData("""{"pieces": [], "objects": []}""", "pieces is not an object")]
    [InlineData("""{"pieces": {"p": {"copy": 3}}}""", "copy must be text")]
    public void A_stage_file_with_a_broken_piece_is_refused_with_where(string json, string says)
    {
        TestWorld.Boot();
        Assert.False(StageData.TryParse(json, "stage98", out _, out var error));
        Assert.Contains(says, error);
    }

    // A placed fighter's id is x to a tenth and z to a whole unit (toward zero), where the build puts it.
    [Theory]
    [InlineData("""{"objects": [{"spawn": "enemyGillius", "position": [44.2, 0, 0.1]}, {"spawn": "enemyFelicia", "position": [44.2, 0, -0.9]}]}""", "44.2_0")]
    [InlineData("""{"objects": [{"spawn": "enemyGillius", "position": [44.2, 0, 3.5]}, {"name": "g", "position": [40, 0, 0], "children": [{"spawn": "bossLord", "position": [4.2, 0, 3.9]}]}]}""", "44.2_3")]
    [InlineData("""{"templates": {"waves/wave3": {"children": [{"spawn": "enemyBruce", "position": [1, 0, 2]}, {"spawn": "enemyBruce", "position": [1.05, 0, 2.5]}]}}}""", "waves/wave3")]
    [InlineData("""{"objects": [{"spawn": "enemyGillius", "position": [44.2, 0, 0.1]}, {"spawn": "enemyGillius", "position": [44.4, 0, 0.1]}, {"spawn": "enemyGillius", "position": [44.2, 0, -1.1]}]}""", null)]
    [InlineData("""{"objects": [{"spawn": "breakBarrel", "position": [3, 0, 0]}, {"spawn": "breakBarrel", "position": [3, 0, 0]}, {"spawn": "enemyBruce", "position": [3, 0, 0]}]}""", null)]
    [InlineData("""{"templates": {"waves/wave0": {"children": [{"spawn": "enemyBruce", "position": [1, 0, 2]}]}, "waves/wave1": {"children": [{"spawn": "enemyBruce", "position": [1, 0, 2]}]}}}""", null)]
    public void A_stage_whose_fighters_places_give_one_id_is_refused(string json, string? says)
    {
        TestWorld.Boot();
        // In the first case z 0.1 and -0.9 both cut to 0, and two different kinds still clash
        // because the kind is not part of the id. In the second a parent at 40 and a child at 4.2
        // add up to 44.2. In the third 1.05 comes to the same tenth as 1. The accepted cases
        // differ in x or in z (-1.1 cuts to -1), repeat a place with barrels, which are not
        // counted, or repeat it in two separate wave templates.
        bool read = StageData.TryParse(json, "stage98", out _, out var error);
        if (says == null) Assert.True(read, error);
        else
        {
            Assert.False(read);
            Assert.Contains(says, error);
        }
    }

    [Fact]
    public void The_shared_pieces_are_templates_and_a_place_that_awaits_a_kind_builds_nothing_until_given_a_stand_in()
    {
        var host = TestWorld.Boot();
        Assert.NotEmpty(StageData.SharedPieceNames);
        foreach (var piece in StageData.SharedPieceNames) Assert.True(Templates.Has(piece), piece);
        var door = Templates.Spawn(Stage1Content.BossDoorTemplate, host.Scene.Roots[0])!;
        // The shared door piece has only the look. The behaviour comes with the Stage1Door
        // template, so a stage that merely wants the door's appearance does not get its script.
        Assert.NotNull(door.GetComponent<DoorLook>());
        Assert.Null(door.GetComponent<Stage1Door>());
        Assert.NotNull(Templates.Spawn(Stage1Door.TemplateName, host.Scene.Roots[0])!.GetComponent<Stage1Door>());

        // The first child only awaits its kind and must leave nothing behind. The second awaits
        // the same kind but also names a spawn, which is built in the meantime under the name the
        // file gives, so boss is the only child expected.
        const string json = """
        { "objects": [ {"name": "enemies", "children": [
                         {"awaits": "bossBrood", "position": [1, 0, 0]},
                         {"name": "boss", "spawn": "bossEnvoy", "awaits": "bossBrood", "position": [2, 0, 0]} ]} ] }
        """;
        Assert.True(StageData.TryParse(json, "stage98", out var data, out var error), error);
        var root = data!.Build(host.Scene);
        Assert.Equal(new[] { "boss" }, root.Find("enemies")!.Children.Select(c => c.Name));
    }
}
