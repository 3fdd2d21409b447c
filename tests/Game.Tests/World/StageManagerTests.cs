/*
 * Builds bare stage roots and checks what StageManager does to their children. Root gives the
 * manager a named hierarchy to work on, and Area adds camera areas where a test needs the stage to
 * move on. The stage 7 and stage 22 tests set Global.rootRoom and Global.stageID by hand before
 * the first step, then count steps exactly, because the scenery runs on a timetable that starts
 * from an area or a player's position.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// The scenery keeper on a stage root: a preview stays quiet, and the own-stage rules follow the areas.
public class StageManagerTests
{
    /// <summary>A stage root with the named children (a path's last part is the child), built as the loader builds a stage.</summary>
    static SceneObject Root(HeadlessHost host, string name, params string[] children)
    {
        // The finally closes the build even when a child fails to be made, so the scene is not
        // left in its building state.
        host.Scene.BeginBuild();
        try
        {
            var root = host.Scene.CreateObject(name);
            root.AddComponent<StageManager>();
            foreach (var path in children)
            {
                var parent = root;
                // A part that already exists is reused, so "stage7terrain/stage7BG" gives one
                // child with a grandchild. The component then goes to the last part of the path.
                foreach (var part in path.Split('/'))
                    parent = parent.Find(part) ?? host.Scene.CreateObject(part, parent);
                // The test looks at the start of the whole path, not at its last part. Everything
                // that is not an area gets an Animator, which lets the preview test read a speed
                // from it.
                if (path.StartsWith("camBound", StringComparison.Ordinal)) parent.AddComponent<CameraBound>();
                else parent.AddComponent<Animator>();
            }
            return root;
        }
        finally { host.Scene.EndBuild(); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stage_2_built_behind_stage_1_keeps_its_areas_and_enemies_off_and_always_hides_its_terrain(bool behindStage1)
    {
        var host = TestWorld.Boot();
        // Stage 1 has to stand before stage 2 is built, since that is what makes the second root a
        // preview.
        if (behindStage1) ActorKit.Stage(host, 1);
        var root = Root(host, "stage2", "camBound0", "camBound1", "enemies", "terrain", "stage2trainShake", "bgTunnel");
        Assert.False(root.Find("terrain")!.ActiveSelf);
        Assert.Equal(!behindStage1, root.Find("camBound0")!.ActiveSelf);
        Assert.Equal(!behindStage1, root.Find("camBound1")!.ActiveSelf);
        Assert.Equal(!behindStage1, root.Find("enemies")!.ActiveSelf);
        // The tunnel is not judged by its active flag: a preview freezes its animation at speed 0
        // instead.
        Assert.Equal(behindStage1 ? 0f : 1f, root.Find("bgTunnel")!.GetComponent<Animator>()!.Speed);
        Assert.Equal(2, root.GetComponent<StageManager>()!.stageID);
    }

    static CameraBound Area(HeadlessHost host, int id, float minX)
    {
        // The area is 40 wide and centred 20 right of minX, so minX is its left edge: 100 gives
        // 100 to 140.
        var area = FighterKit.Area(host, new Vector3(minX + 20, 4, 0), new Vector3(40, 16, 10), id);
        return area;
    }

    [Fact]
    public void Stage_7s_ground_slides_once_a_player_is_12_into_area_3_first_slowly_then_faster_then_stops()
    {
        var host = TestWorld.Boot();
        var root = Root(host, "stage7", "stage7terrain/stage7BG", "stage7terrainOwl/wing", "campfire", "stage7fly/stage7sun");
        Global.rootRoom = root;
        Global.stageID = 7;
        var start = root.Find("stage7terrain")!.Transform.Position;
        // 5 into the area that starts at 100, which is short of the 12 that sets the ground
        // moving; 112.5 below is past it.
        var one = FighterKit.Make(host, "charJulius", new Vector3(105, 0.2f, 0));
        one.hasStarted = true; // it only has to stand there
        Player.plrLocal[0] = one;
        Area(host, 3, 100);
        host.Run(30);
        Assert.Equal(start, root.Find("stage7terrain")!.Transform.Position);
        Assert.Equal(StageManager.GoShown, root.GetComponent<StageManager>()!.state);

        one.Transform.Position = new Vector3(112.5f, 0.2f, 0);
        host.Run(1);
        var m = root.GetComponent<StageManager>()!;
        Assert.Equal(StageManager.Moving, m.state);
        host.Run(1);
        Assert.False(root.Find("campfire")!.ActiveSelf);
        host.Run(198);
        var at = root.Find("stage7terrain")!.Transform.Position;
        // 200 steps have run since the player crossed. The ground moved in 149 of them, by 0.03 on
        // both axes: 4.47 in all.
        Assert.Equal(start.X - 149 * 0.03f, at.X, 3);
        Assert.Equal(start.Y - 149 * 0.03f, at.Y, 3);
        host.Run(300);
        at = root.Find("stage7terrain")!.Transform.Position;
        // Of the 300 further steps 199 move it by 0.06, another 11.94, and the rest leave it where
        // it stopped.
        Assert.Equal(start.X - 149 * 0.03f - 199 * 0.06f, at.X, 3);
        Assert.True(root.Find("stage7fly")!.ActiveSelf);
    }

    [Fact]
    public void Stage_22_swaps_its_scenery_100_steps_after_the_first_step_past_its_first_area()
    {
        var host = TestWorld.Boot();
        var root = Root(host, "stage22", "hideGroup", "showGroup");
        // Hidden by hand, so that finding it active at the end proves the swap.
        root.Find("showGroup")!.SetActive(false);
        Global.rootRoom = root;
        Global.stageID = 22;
        Area(host, 0, 0);
        host.Run(20);
        var area = Area(host, 1, 40);
        host.Run(1);
        // The wait is counted from this step: at first + 99 the old scenery still shows, and the
        // next step swaps it.
        int first = Common.frameCount;
        while (Common.frameCount < first + 99) host.Run(1);
        Assert.True(root.Find("hideGroup")!.ActiveSelf);
        host.Run(1);
        Assert.False(root.Find("hideGroup")!.ActiveSelf);
        Assert.True(root.Find("showGroup")!.ActiveSelf);
        Assert.Equal(first + 100, root.GetComponent<StageManager>()!.phaseFrame);
        Assert.NotNull(area);
    }
}
