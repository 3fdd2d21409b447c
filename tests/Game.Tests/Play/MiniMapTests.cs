/*
 * Drives the minimap through its static members on a HUD spawned without a full stage, then
 * compares the pieces it creates with MiniMap's own projection and scale.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

// The siege minimap: walls drawn once from the stage's wall pieces, a dot per fighter moved every ninth frame.
public class MiniMapTests
{
    static HeadlessHost SiegeHud()
    {
        var host = TestWorld.BootServices();
        // The siege stage number is set before the HUD is spawned, and the step run below must
        // leave the panel shown.
        Global.stageID = UIGame.SiegeStage;
        Global.objUI = Templates.Spawn(UIGame.TemplateName);
        Global.rootRoom = host.Scene.CreateObject("stage101");
        host.Run(1);
        Assert.True(HudKit.Shown(UIGame.instance!.Object.Find(MiniMap.PanelPath)));
        return host;
    }

    [Fact]
    public void A_fighter_gets_one_dot_that_follows_it_and_goes_within_nine_frames_of_its_leaving()
    {
        var host = SiegeHud();
        var f = ActorKit.Make(host, "enemyGillius", new Vector3(10, 0, -3));
        f.addObject("g1");
        MiniMap.addDot(f, "mapEnemy");
        // The repeated call must not add a second dot; Assert.Single fails if it does.
        MiniMap.addDot(f, "mapEnemy");
        var dot = Assert.Single(MiniMap.content!.Children, c => c.Name == "g1");
        MiniMap.updateAll();
        Assert.Equal(MiniMap.project(new Vector3(10, 0, -3)), dot.GetComponent<UIRect>()!.Position);

        f.Object.Destroy();
        host.Run(1);
        // Frame is called directly, at most one refresh interval, so the dot must be marked for
        // removal wherever in the interval the count began.
        for (int i = 0; i < MiniMap.RefreshEvery && !dot.IsDestroyPending; i++) MiniMap.instance!.Frame();
        Assert.True(dot.IsDestroyPending);
    }

    [Fact]
    public void Without_a_shown_minimap_no_dot_is_made()
    {
        // No HUD is spawned here, so there is no map content to hold a dot.
        var host = TestWorld.BootServices();
        var f = ActorKit.Make(host, "enemyBruce");
        f.addObject("b1");
        MiniMap.addDot(f, "mapEnemy");
        Assert.Null(MiniMap.content);
    }

    [Fact]
    public void A_wall_turned_a_quarter_about_the_vertical_is_drawn_turned_back_in_the_map_plane()
    {
        var host = SiegeHud();
        var wall = FighterKit.Solid(host, "wall", new Vector3(-20, 3, 2), new Vector3(4, 6, 10));
        wall.Transform.EulerAngles = new Vector3(0, 90, 0);
        MiniMap.AddWall(wall.Transform);
        var drawn = MiniMap.map!.Find(MiniMap.WallTemplate)!;
        // A turn of 90 about Y becomes -90 about Z; adding 360 gives 270 whichever way the angle
        // is stored.
        Assert.Equal(270, (drawn.Transform.LocalEulerAngles.Z + 360) % 360, 2);
        // The map size takes the wall's X and Z, 4 by 10; its height of 6 plays no part.
        Assert.Equal(new Vector2(4, 10) * MiniMap.UnitPixels, drawn.GetComponent<UIRect>()!.Size);
    }
}
