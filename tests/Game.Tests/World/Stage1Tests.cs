/*
 * Checks that stage 1 is laid out so that it can be played through, by entering it, waiting for
 * the first player and then comparing the live scene with the authored stage file. The camera
 * areas collected from the scene are the basis for the later checks: their widths and overlaps,
 * the enemies placed in them and the camera's limits.
 */
using Corvath.Actors;
using Corvath.Art;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class Stage1Tests
{
    [Fact]
    public void Stage_1_starts_in_its_first_area_with_the_players_framed_and_every_placed_template_found()
    {
        var host = TestWorld.Boot();
        Assert.True(TitleStart.EnterStage(1, standalone: true));
        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        host.Run(60);
        var root = Global.rootRoom!;
        Assert.Equal("stage1", root.Name);
        Assert.False(Log.Contains("no template"));
        Assert.False(Log.Contains("dropped"));
        Assert.NotNull(root.Find("spawnPos"));
        Assert.NotNull(root.Find("coinPos"));

        var areas = new List<CameraBound>();
        // Areas are numbered from 0 without gaps; the first missing number ends the list.
        for (int i = 0; i < CameraBound.MaxAreas && root.Find("camBound" + i) is { } o; i++) areas.Add(o.GetComponent<CameraBound>()!);
        Assert.True(areas.Count >= 3);
        Assert.Same(areas[0], CameraBound.current);
        Assert.Same(areas[^1], CameraBound.getLast());
        // getWidth gives half the width of the view, hence the doubling.
        float view = 2 * FollowCam.getWidth();
        for (int i = 0; i < areas.Count; i++)
        {
            var b = areas[i].bounds;
            Assert.True(b.Size.X >= view, $"area {i} narrower than the view");
            // A player held two units inside an area's right edge still reaches into the next one.
            if (i > 0) Assert.True(b.Min.X < areas[i - 1].bounds.Max.X - 3, $"area {i} does not overlap area {i - 1}");
        }

        // As authored: the boss stands in the last area, and every area has more enemies than it lets through.
        var file = Path.Combine(ContentRegistry.ContentDir, StageData.StageFolder, "stage1.json");
        Assert.True(StageData.TryParse(File.ReadAllText(file), "stage1", out var data, out var error), error);
        var placed = data!.Objects.First(o => o.Name == "enemies").Children;
        // Single also demands that exactly one Executor is placed.
        var boss = placed.Single(o => o.Spawn == "bossExecutor");
        Assert.True(areas[^1].bounds.Contains(boss.Position + Vector3.UnitY));
        foreach (var area in areas)
        {
            // Enemies are counted from the file, not the scene, so ones that have moved since the
            // start do not alter the result.
            int n = placed.Count(o => area.bounds.Contains(o.Position + Vector3.UnitY));
            Assert.True(n > area.enemiesLeft, "area " + area.boundID + " has nothing to clear");
        }

        // The camera follows the players inside the first area.
        var b0 = areas[0].bounds;
        float w = FollowCam.getWidth();
        // The camera's centre stays half a view away from either edge of the area, so nothing
        // beyond the area is shown.
        Assert.InRange(FollowCam.camPos.X, b0.Min.X + w - 1e-3f, b0.Max.X - w + 1e-3f);
        var p = Player.plrLocal[0]!;
        Assert.True(MathF.Abs(p.Transform.Position.X - FollowCam.camPos.X) < w, "player 1 off screen");
        Assert.Contains(p, FollowCam.followList);
    }
}
