/*
 * Checks the world map: which stage it opens on, how the avatar walks between dots, what the
 * banner shows, which roads are closed, and the ways out to the character screens and stages. Most
 * tests call Open, which boots a world, lets the test set its state, and loads the map through
 * uiFade. Progress lives in static arrays such as Global.bestTime, and the map's selection and
 * drag state are static too, so what the map should read while opening must be set in the
 * callback. The last tests read the map's layout, either as shipped or parsed from JSON.
 */
using Corvath.Game.Tests.Menus;
using Corvath.Menus;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Play;

public class WorldMapTests
{
    /// <summary>
    /// First index into Global.bestTime for the character these tests play. The times written under
    /// it are the ones the map reads as cleared stages, so it has to match the character a booted
    /// world starts with.
    /// </summary>
    const int Julius = 1;

    // The map as the loader opens it, its first steps run (the avatar is made and has started).
    static (HeadlessHost host, uiWorldMap map, MapPlayer avatar) Open(Action? before = null)
    {
        var host = TestWorld.Boot();
        host.Run(2);
        // Player 1 on the keyboard, as the title's Story button leaves it.
        Global.myControl[0] = TobCtrl.KEYS0;
        // Runs after the default control is set, so a test can replace it, and before the load, so
        // the map opens with the test's state in place.
        before?.Invoke();
        uiFade.showLoad(uiFade.uiFadeBasic, uiWorldMap.TemplateName);
        // The title is handed to the fade to be destroyed in the change of screens, so only the
        // map is left once things have settled.
        uiFade.destroyList.Add(uiTitle.instance!.Object);
        MenuWorld.Settle(host);
        var map = uiWorldMap.instance!;
        Assert.NotNull(map);
        var avatar = map.Object.GetComponentInChildren<MapPlayer>()!;
        Assert.NotNull(avatar);
        return (host, map, avatar);
    }

    static Vector3 DotAt(uiWorldMap map, int stage) => map.Object.Find(uiWorldMap.WorldName + "/dot" + stage)!.Transform.Position;

    /// <summary>
    /// Drops the height, so distances are measured on the ground, where the avatar and a dot may
    /// stand at different heights.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static SceneObject Banner(uiWorldMap map) => map.Object.Find(uiWorldMap.MapTitlePath)!;

    static string Text(SceneObject root, string path) => root.Find(path)!.GetComponent<UIText>()!.Text;

    // Holds a key (or a pad button) until the condition holds, at most 400 steps.
    static void Walk(HeadlessHost host, Key key, Func<bool> until)
    {
        Input.Injected.Keys[(int)key] = true;
        for (int i = 0; i < 400 && !until(); i++) host.Run(1);
        Input.Injected.Keys[(int)key] = false;
        host.Run(2);
        Assert.True(until());
    }

    static void Walk(HeadlessHost host, PadButton b, Func<bool> until)
    {
        Input.Injected.PadButtons[0, (int)b] = true;
        for (int i = 0; i < 400 && !until(); i++) host.Run(1);
        Input.Injected.PadButtons[0, (int)b] = false;
        host.Run(2);
        Assert.True(until());
    }

    /// <summary>
    /// The search goes down from the selected stage until the stage before it is cleared. With 7
    /// selected and only 5 cleared, 7 fails because 6 is open, and 6 is taken because 5 is cleared.
    /// Stage 1 has nothing before it and ends the search.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 5 }, 6)]       // stage 6 not cleared, stage 5 cleared: the map opens on 6
    [InlineData(7, new int[0], 1)]        // nothing cleared: on 1
    [InlineData(50, new int[0], 50)]      // the arena takes no fallback
    [InlineData(3, new[] { 1, 2 }, 3)]
    public void The_map_opens_on_the_highest_stage_whose_previous_stage_is_cleared(int selected, int[] cleared, int opensOn)
    {
        var (_, map, avatar) = Open(() =>
        {
            uiWorldMap.selectStageID = selected;
            foreach (var s in cleared) Global.bestTime[Julius, s, 0] = 100;
        });
        Assert.Equal(opensOn, uiWorldMap.selectStageID);
        var dot = map.Object.Find(uiWorldMap.WorldName + "/dot" + opensOn);
        // On the dot of its stage, or where the map starts when that stage has none.
        var at = dot != null ? dot.Transform.Position : Global.mapPos;
        Assert.True(Vector2.Distance(Flat(at), Flat(avatar.Transform.Position)) < 0.2f, $"avatar at {avatar.Transform.Position}, dot at {at}");
        // Standing on its dot shows the stage's banner.
        if (dot != null)
        {
            Assert.Equal(1f, uiWorldMap.targetOpacity);
            Assert.Equal(TextDB.getStageName(opensOn, false), Text(Banner(map), "txtTitle"));
        }
    }

    /// <summary>
    /// Loads the map by hand instead of through Open, which returns only after the avatar has
    /// started. Here the host advances one step at a time, so the avatar is caught in the step that
    /// creates it.
    /// </summary>
    [Fact]
    public void The_first_view_of_the_map_is_of_the_avatar_on_its_dot_and_shows_no_stick()
    {
        var host = TestWorld.Boot();
        host.Run(2);
        Global.myControl[0] = TobCtrl.KEYS0;
        // Stage 6 has to be cleared, or the map would fall back from 7 to a lower stage.
        Global.bestTime[Julius, 6, 0] = 300;
        uiWorldMap.selectStageID = 7;
        uiFade.showLoad(uiFade.uiFadeBasic, uiWorldMap.TemplateName);
        uiFade.destroyList.Add(uiTitle.instance!.Object);
        MapPlayer? avatar = null;
        for (int i = 0; i < 300 && avatar == null; i++)
        {
            host.Run(1);
            var map = uiWorldMap.instance;
            // While the fade is still loading there is no map; from the step it exists, the stick
            // must be hidden in each step looked at.
            if (map == null) continue;
            Assert.False(map.Object.Find(uiWorldMap.Area + "/joyBG")!.ActiveSelf);
            avatar = map.Object.GetComponentInChildren<MapPlayer>();
        }
        // In the step the avatar is made, before it has walked a step of its own.
        var cam = uiWorldMap.instance!.Object.GetComponentInChildren<Engine.Camera>()!;
        // Compared without a tolerance: the avatar is placed on the dot and the camera at its
        // offset from the start, with no glide towards them.
        Assert.Equal(DotAt(uiWorldMap.instance, 7).X, avatar!.Transform.Position.X);
        Assert.Equal(avatar.Transform.Position + uiWorldMap.CameraOffset, cam.Transform.Position);
    }

    /// <summary>
    /// A blocker carries the number of the stage that opens it: clearing stage 1 removes blocker1,
    /// while blocker2 stands until stage 2 is cleared.
    /// </summary>
    [Fact]
    public void Blockers_bar_the_road_beyond_each_stage_not_cleared_and_dots_show_their_stage()
    {
        var (_, map, _) = Open(() =>
        {
            Global.bestTime[Julius, 1, 0] = 95;
            uiWorldMap.selectStageID = 2;
        });
        var world = map.Object.Find(uiWorldMap.WorldName)!;
        Assert.False(world.Find("blocker1")!.ActiveSelf);
        Assert.True(world.Find("blocker2")!.ActiveSelf);
        Assert.True(world.Find("blocker9")!.ActiveSelf);
        Assert.True(world.Find("dot1/status/unlock")!.ActiveSelf);
        Assert.False(world.Find("dot1/status/lock")!.ActiveSelf);
        Assert.True(world.Find("dot2/status/lock")!.ActiveSelf);
    }

    /// <summary>
    /// The time is in seconds, shown as minutes and two-digit seconds: 605 is 10 x 60 + 5, so
    /// 10:05. For 0 and 1200 the text is still written, but the time and its label are hidden while
    /// the clock picture stays.
    /// </summary>
    [Theory]
    [InlineData(75, "1:15", true)]
    [InlineData(605, "10:05", true)]
    [InlineData(120, "2:00", true)]   // a time of whole minutes is a real time
    [InlineData(0, "0:00", false)]
    [InlineData(1200, "20:00", false)] // the mark of a stage not played from its beginning
    public void The_banner_shows_the_stage_and_its_best_time(int t, string text, bool shown)
    {
        var (_, map, _) = Open();
        // Set after the map has opened, so selectStage has to read the time when it is called and
        // not keep one from the start.
        Global.bestTime[Julius, 3, 0] = t;
        map.selectStage(3);
        // Advances the banner directly, so no step of the host comes between the selection and the
        // checks.
        map.StepBanner(1f);
        var banner = Banner(map);
        Assert.True(banner.ActiveSelf);
        Assert.Equal(TextDB.getStageName(3, false), Text(banner, "txtTitle"));
        Assert.Equal(text, Text(banner, "txtBestTime"));
        Assert.Equal(shown, banner.Find("txtBestTime")!.ActiveSelf);
        Assert.Equal(shown, banner.Find("txt")!.ActiveSelf);
        Assert.True(banner.Find("imgTime")!.ActiveSelf);
    }

    [Fact]
    public void With_a_second_local_player_the_banner_shows_no_time()
    {
        // A control in slot 1 is what makes a second local player. The time of 75 would be shown
        // for a single player, as 1:15.
        var (_, map, _) = Open(() => Global.myControl[1] = TobCtrl.KEYS1);
        Global.bestTime[Julius, 1, 0] = 75;
        map.selectStage(1);
        Assert.False(Banner(map).Find("txtBestTime")!.ActiveSelf);
    }

    /// <summary>
    /// Stepping into dot 2 comes before stepping out of dot 1, so leaving a dot may hide the banner
    /// only if that dot is still the selected one. Otherwise the late exit from dot 1 would wipe
    /// the selection of dot 2.
    /// </summary>
    [Fact]
    public void Walking_from_one_dot_into_an_overlapping_one_keeps_the_new_selection()
    {
        var (host, map, avatar) = Open(() => Global.bestTime[Julius, 1, 0] = 95);
        var world = map.Object.Find(uiWorldMap.WorldName)!;
        var one = world.Find("dot1")!;
        var two = world.Find("dot2")!;
        // At 1.2 units the two dots overlap. Stage 1 is cleared in the setup, so no blocker stands
        // in the way between them.
        two.Transform.Position = one.Transform.Position + new Vector3(1.2f, 0, 0);
        host.Run(2);
        Assert.Equal(1, uiWorldMap.selectStageID);
        // Walk right, into the second dot and out of the first.
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = true;
        // Stops once the avatar is past 1.4 units, outside the first dot but still inside the
        // second; the limit of 60 steps ends the loop if it gets stuck.
        for (int i = 0; i < 60 && avatar.Transform.Position.X < one.Transform.Position.X + 1.4f; i++) host.Run(1);
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = false;
        host.Run(2);
        Assert.Equal(2, uiWorldMap.selectStageID);
        Assert.Equal(1f, uiWorldMap.targetOpacity);
        Assert.Equal(TextDB.getStageName(2, false), Text(Banner(map), "txtTitle"));
        // Out of the second as well: now the banner goes.
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = true;
        host.Run(30);
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = false;
        host.Run(2);
        Assert.Equal(0f, uiWorldMap.targetOpacity);
    }

    [Fact]
    public void A_touch_drag_under_026_map_units_does_not_move_the_avatar()
    {
        // Replaces the keyboard set by Open, because the drag control follows from the control
        // type the map finds when it opens.
        var (host, _, avatar) = Open(() => Global.myControl[0] = TobCtrl.TOUCHSCREEN);
        Assert.True(uiWorldMap.isDragCtrl);
        var at = avatar.Transform.Position;
        // A finger goes down on the map, away from the buttons, and drags 19 pixels up: 0.247 map units.
        Input.Injected.MousePosition = new Vector2(640, 420);
        Input.Injected.Mouse[0] = true;
        host.Run(1);
        Assert.True(uiWorldMap.isPressMove);
        Input.Injected.MousePosition = new Vector2(640, 401);
        host.Run(20);
        Assert.Equal(at, avatar.Transform.Position);
        // Two pixels more and the avatar walks, on and on while the finger is held still.
        Input.Injected.MousePosition = new Vector2(640, 399);
        host.Run(20);
        // The avatar has 20 steps to walk, and 18 are asked for, which leaves room for a slow
        // start.
        Assert.True(avatar.Transform.Position.Z > at.Z + 18 * MapPlayer.DefaultWalkSpeed, $"avatar at {avatar.Transform.Position}, from {at}");
        Assert.Equal(at.X, avatar.Transform.Position.X, 3);
        // Let go: the target jumps back to the avatar, which stops.
        Input.Injected.Mouse[0] = false;
        host.Run(1);
        Assert.False(uiWorldMap.isPressMove);
        Assert.Equal(MapPlayer.RememberedPosition(), uiWorldMap.dotPos);
        var stop = avatar.Transform.Position;
        host.Run(10);
        Assert.Equal(stop, avatar.Transform.Position);
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(5, 5)]
    [InlineData(9, 9)]
    public void Opening_the_map_refills_the_continues_to_5(int before, int after)
    {
        // The continues are changed by an amount, not set, so the difference brings them to the
        // wanted number. The refill only raises: 2 becomes 5, while 9 stays 9.
        Open(() => Global.addMyContinues(before - Global.myContinue));
        Assert.Equal(after, Global.myContinue);
    }

    [Fact]
    public void With_stage_1_cleared_the_avatar_walks_on_to_stage_2_and_no_further()
    {
        // As a clear of stage 1 leaves it: the map's cursor on stage 2.
        var (host, map, avatar) = Open(() =>
        {
            Global.bestTime[Julius, 1, 0] = 95;
            uiWorldMap.selectStageID = 2;
        });
        Assert.Equal(2, uiWorldMap.selectStageID);
        var one = DotAt(map, 1);
        var two = DotAt(map, 2);
        // Back to stage 1 with the arrow keys, then on to stage 2 with a pad.
        Walk(host, Key.Down, () => avatar.Transform.Position.Z <= one.Z);
        Walk(host, Key.Left, () => uiWorldMap.selectStageID == 1);
        Assert.True(Vector2.Distance(Flat(one), Flat(avatar.Transform.Position)) < 1.2f);
        // The pad is connected only for the second half, so the first half is walked on the
        // keyboard alone.
        Input.Injected.PadConnected[0] = true;
        Walk(host, PadButton.DpadRight, () => avatar.Transform.Position.X >= two.X);
        Walk(host, PadButton.DpadUp, () => uiWorldMap.selectStageID == 2);
        Assert.Equal(TextDB.getStageName(2, false), Text(Banner(map), "txtTitle"));
        Input.Injected.PadButtons[0, (int)PadButton.DpadRight] = true;
        // The road beyond stage 2 is closed while stage 2 is not cleared.
        host.Run(400);
        Input.Injected.PadButtons[0, (int)PadButton.DpadRight] = false;
        Assert.True(avatar.Transform.Position.X < map.Object.Find(uiWorldMap.WorldName + "/blocker2")!.Transform.Position.X);
        Assert.Equal(2, uiWorldMap.selectStageID);
        // The avatar's place is recorded as it walks, and the record has to match where the
        // blocker stopped it.
        Assert.Equal(avatar.Transform.Position, MapPlayer.mapPlayerPos[0, Julius]);
    }

    [Fact]
    public void Select_leads_through_the_character_screen_into_the_stage_of_the_dot_and_a_stage_not_in_the_game_is_not_offered()
    {
        var (host, map, _) = Open();
        // The map ignores its buttons for this many steps after opening, so a press made earlier
        // would be lost.
        host.Run(uiWorldMap.ButtonBlockSteps);
        Assert.Equal(1, uiWorldMap.selectStageID);
        map.StepBanner(1f);
        var select = map.Object.Find(uiWorldMap.SelectPath)!;
        Assert.True(select.ActiveSelf);
        Assert.True(select.GetComponent<UIButton>()!.Interactable);

        map.selectStage(2);
        // The expected values come from StageExists, so the test holds whether or not stage 2 is
        // in the game: either the button works or the banner shows txtSoon.
        Assert.Equal(uiWorldMap.StageExists(2), select.GetComponent<UIButton>()!.Interactable);
        Assert.Equal(!uiWorldMap.StageExists(2), Banner(map).Find("txtSoon")!.ActiveSelf);

        map.selectStage(1);
        // A leftover value from another slot; the press below has to set it back to 0 for player
        // 1.
        uiCharInventory.playerNo = 2;
        MenuWorld.Press(host, Key.Enter);
        // Player 1's character screen comes first; its OK starts the stage.
        Assert.Equal(1, Global.stageID);
        Assert.Equal(0, uiCharInventory.playerNo);
        Assert.Equal(uiCharInventory.TemplateName, uiFade.file1);
        MenuWorld.Settle(host);
        Assert.False(uiWorldMap.isOpen);
        uiInventoryCommon.instance!.btnOK();
        Assert.Equal("stage1", uiFade.file2);
        // The stage loads over several steps, so this waits for player 1 to appear, for at most
        // 300 steps.
        for (int i = 0; i < 300 && Corvath.Actors.Player.plrLocal[0] == null; i++) host.Run(1);
        Assert.False(uiWorldMap.isOpen);
        Assert.True(UIGame.hasHUD());
        Assert.NotNull(Corvath.Actors.Player.plrLocal[0]);
    }

    [Fact]
    public void The_arena_s_dot_shows_the_best_wave_and_leads_into_the_arena()
    {
        // For the arena the banner puts the best wave, not a time, into txtBestTime, so 12 is
        // shown as plain 12 and txtWave marks it as a wave.
        var (host, map, _) = Open(() => Global.bestArenaWave = 12);
        host.Run(uiWorldMap.ButtonBlockSteps);
        map.selectStage(uiWorldMap.ArenaStage);
        map.StepBanner(1f);
        Assert.Equal("12", Text(Banner(map), "txtBestTime"));
        Assert.True(Banner(map).Find("txtWave")!.ActiveSelf);
        Assert.True(map.Object.Find(uiWorldMap.SelectPath)!.GetComponent<UIButton>()!.Interactable);
        MenuWorld.Press(host, Key.Enter);
        MenuWorld.Settle(host);
        uiInventoryCommon.instance!.btnOK();
        Assert.Equal("stage50", uiFade.file2);
        for (int i = 0; i < 300 && Corvath.Actors.Player.plrLocal[0] == null; i++) host.Run(1);
        Assert.Equal(uiWorldMap.ArenaStage, Global.stageID);
        Assert.NotNull(UIArena.instance);
        Assert.True(UIArena.instance!.Object.ActiveInHierarchy);
        // Once entered, the arena counts as visited for this character on the world map.
        Assert.Equal(1, Global.bestTime[Global.getCharNo(Global.myCharID[0]), uiWorldMap.ArenaStage, Global.titleDiffID]);
    }

    [Fact]
    public void Back_leads_to_character_select_and_saves()
    {
        var (host, map, _) = Open();
        host.Run(uiWorldMap.ButtonBlockSteps);
        // The key is removed first, so finding it again after the press proves that leaving the
        // map wrote the settings.
        Prefs.DeleteKey("isDragCtrl");
        MenuWorld.Press(host, Key.Escape);
        Assert.Equal(uiWorldMap.CharSelectScreen, uiFade.file1);
        Assert.True(Prefs.HasKey("isDragCtrl"));
        // A second press inside the block is ignored.
        map.btnBack();
        Assert.Equal(uiWorldMap.CharSelectScreen, uiFade.file1);
        MenuWorld.Settle(host);
        Assert.False(uiWorldMap.isOpen);
        Assert.NotNull(uiCharSelect.instance);
    }

    /// <summary>
    /// The map is a single instance: the newcomer has to destroy itself without replacing the
    /// static instance or adding a second avatar to the first map.
    /// </summary>
    [Fact]
    public void A_second_map_removes_itself_and_the_first_stays()
    {
        var (host, map, _) = Open();
        var second = Templates.Spawn(uiWorldMap.TemplateName)!;
        host.Run(2);
        Assert.True(second.IsDestroyed);
        Assert.Same(map, uiWorldMap.instance);
        Assert.Single(map.Object.GetComponentsInChildren<MapPlayer>());
    }

    [Fact]
    public void The_map_clears_the_checkpoint_and_the_run()
    {
        // These values look like a run in progress. They are set before the map loads, so opening
        // the map is what has to reset them.
        Open(() =>
        {
            Checkpoint.checkpointPos = new Vector3(3, 0, 0);
            Global.timeUsed = 400;
            Global.isBeginStage = false;
            Global.totalDamage[0] = 50;
        });
        Assert.Equal(Vector3.Zero, Checkpoint.checkpointPos);
        Assert.Equal(0f, Global.timeUsed);
        Assert.True(Global.isBeginStage);
        Assert.Equal(0f, Global.totalDamage[0]);
    }

    /// <summary>
    /// Stage numbers as the dots carry them. The tests list the arena, 50, and stage 101
    /// separately, as they belong to neither road.
    /// </summary>
    static readonly int[] MainRoad = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
    static readonly int[] SideRoute = { 21, 22, 23 };

    [Fact]
    public void Every_stage_of_the_game_has_a_dot_with_its_place_and_a_closed_flag_until_cleared()
    {
        var layout = WorldMapLayout.Shipped;
        // Both sides are sorted, so the order of dots in the layout does not matter, but a
        // missing, extra or repeated stage fails.
        Assert.Equal(MainRoad.Concat(SideRoute).Append(50).Append(101).Order(), layout.Dots.Select(d => d.Stage).Order());
        var (_, map, _) = Open();
        foreach (var d in layout.Dots)
        {
            Assert.Contains(d.Place, Corvath.Art.WorldMapArt.Places);
            Assert.True(map.Object.Find(uiWorldMap.WorldName + "/dot" + d.Stage + "/status/lock")!.ActiveSelf, "dot " + d.Stage);
        }
        // The places the map shows are all different pictures.
        Assert.Equal(layout.Dots.Length, layout.Dots.Select(d => d.Place).Distinct().Count());
    }

    // The dots the avatar could walk to from where it stands: a flood over the land in half units, a cell
    // open when a ball as wide as the avatar touches no wall there.
    static int[] ReachableDots(uiWorldMap map, MapPlayer avatar)
    {
        var layout = WorldMapLayout.Shipped;
        var (min, max) = Corvath.Art.WorldMapGround.Extent(layout);
        const float step = 0.5f;
        // One more cell than there are whole steps, so that both edges of the land get a cell: 10
        // units in steps of 0.5 give 21.
        int w = (int)((max.X - min.X) / step) + 1, h = (int)((max.Y - min.Y) / step) + 1;
        var seen = new bool[w * h];
        var hits = new Collider[8];
        // Within this method the name means the test of one cell, not the Open that loads the map.
        // Triggers are ignored because they stop nobody, and the avatar's own collider is skipped,
        // or it would close the cells around the start.
        bool Open(int i, int j)
        {
            var p = new Vector3(min.X + i * step, Global.DefaultMapPos.Y, min.Y + j * step);
            int n = Physics.OverlapSphere(p, 0.3f, Physics.AllLayers, hits, QueryTriggers.Ignore);
            for (int k = 0; k < n; k++)
                if (!ReferenceEquals(hits[k].Object, avatar.Object)) return false;
            return true;
        }
        // Cells are numbered row by row, rows along Z and columns along X, and a position goes to
        // its nearest cell: 1.3 units from the left edge is 2.6 steps, so column 3. The remainder
        // and quotient by w below undo this.
        int Cell(Vector3 p) => (int)MathF.Round((p.Z - min.Y) / step) * w + (int)MathF.Round((p.X - min.X) / step);
        var queue = new Queue<int>();
        int start = Cell(avatar.Transform.Position);
        seen[start] = true;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            int i = c % w, j = c / w;
            // Only the four straight neighbours are tried, so the flood cannot slip diagonally
            // between two walls that touch at a corner.
            foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int ni = i + di, nj = j + dj;
                // The bounds come before the array is read, since column -1 would otherwise land
                // on the last cell of the row before. The physics query comes last, so it runs
                // only for cells not yet seen.
                if (ni < 0 || nj < 0 || ni >= w || nj >= h || seen[nj * w + ni] || !Open(ni, nj)) continue;
                // Marked when queued and not when taken out, so a cell reached from two sides is
                // queued once.
                seen[nj * w + ni] = true;
                queue.Enqueue(nj * w + ni);
            }
        }
        return layout.Dots.Where(d => seen[Cell(DotAt(map, d.Stage))]).Select(d => d.Stage).Order().ToArray();
    }

    /// <summary>
    /// Clearing a stage opens what lies behind it: stage 1 gives 2 and the arena, stage 5 gives
    /// both 6 and 21, and 21 gives 22. The expected lists are in rising order, as ReachableDots
    /// sorts its result.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 1 })]
    [InlineData(new[] { 1 }, new[] { 1, 2, 50 })]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, new[] { 1, 2, 3, 4, 5, 6, 21, 50 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 21 }, new[] { 1, 2, 3, 4, 5, 6, 21, 22, 50 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 21, 22, 23 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 21, 22, 23, 50, 101 })]
    public void The_land_opens_region_by_region_as_the_stages_before_it_are_cleared(int[] cleared, int[] reachable)
    {
        var (host, map, avatar) = Open(() =>
        {
            foreach (var s in cleared) Global.bestTime[Julius, s, 0] = 100;
            // The side route is left out of the maximum: with 1 to 5 and 21 cleared this selects
            // 6, not 22. With nothing cleared Max would throw on an empty sequence, hence the
            // separate case for 1.
            uiWorldMap.selectStageID = cleared.Length == 0 ? 1 : cleared.Where(s => s <= 10).Max() + 1;
        });
        host.Run(2);
        Assert.Equal(reachable, ReachableDots(map, avatar));
    }

    /// <summary>
    /// A layout that fails to parse gives false, a null layout and a reason. Only a part of the
    /// reason is compared, so the text around it may change. The road case fails because stage 2
    /// has no dot, the river case because its path has a single point.
    /// </summary>
    [Theory]
    [InlineData("[]", "not an object")]
    [InlineData("{ \"dots\": [", "not valid JSON")]
    [InlineData("{ \"dots\": [{ \"stage\": 3, \"at\": [0, 0] }, { \"stage\": 3, \"at\": [4, 0] }] }", "two dots for stage 3")]
    [InlineData("{ \"dots\": [{ \"stage\": 0, \"at\": [0, 0] }] }", "a dot's stage must be")]
    [InlineData("{ \"dots\": [{ \"stage\": 1, \"at\": [0, 0] }], \"roads\": [{ \"from\": 1, \"to\": 2 }] }", "joins a stage without a dot")]
    [InlineData("{ \"rivers\": [{ \"path\": [[0, 0]] }] }", "a river needs a path")]
    [InlineData("{ \"coast\": [[0, 0], [1]] }", "coast holds something that is not a point")]
    public void A_layout_that_does_not_read_says_why(string json, string error)
    {
        Assert.False(WorldMapLayout.TryParse(json, out var layout, out var why));
        Assert.Null(layout);
        Assert.Contains(error, why);
    }

    [Fact]
    public void A_gated_road_is_closed_on_every_bridge_it_crosses()
    {
        // The road from (0, 0) to (10, 0) crosses the upright rivers at x = 3 and x = 7, so two
        // bridges are due, both with gate 1. The second road starts at 0, which has no dot, and
        // the layout still parses.
        const string json = """
            { "dots": [{ "stage": 1, "at": [0, 0] }, { "stage": 2, "at": [10, 0] }],
              "rivers": [{ "path": [[3, -5], [3, 5]] }, { "path": [[7, -5], [7, 5]] }],
              "roads": [{ "from": 1, "to": 2, "gate": 1 }, { "from": 0, "to": 1 }] }
            """;
        Assert.True(WorldMapLayout.TryParse(json, out var layout, out _));
        // The filter keeps the bridges on the line of the gated road. The comparison covers their
        // order too, from stage 1 towards stage 2.
        Assert.Equal(new[] { (3f, 1), (7f, 1) }, layout!.Bridges.Where(b => b.At.Y == 0).Select(b => (b.At.X, b.Gate)));
    }
}
