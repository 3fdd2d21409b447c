/*
 * Checks how camera zones take hold of the follow camera: who becomes AreaCamera.current, how the
 * view eases to the zone's marker, and when another zone may take over. Stages are built from JSON
 * through CamKit, and the first active zone is already current when the stage has been built. The
 * tests set UIGame.stateFrame by hand, since it decides both whether the camera snaps or eases and
 * whether a takeover is still blocked.
 */
using Corvath.Actors;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class CameraZoneTests
{
    /// <summary>
    /// The box spans 5 units either side of x and from -1 to 5 in height, so a player standing on
    /// the ground at x is inside it. The child "dir" holds the rotation the camera turns to.
    /// </summary>
    static string Zone(string name, string props, bool active = true, float x = 0) => FormattableString.Invariant(
        $"{{ \"name\": \"{name}\", \"position\": [{x}, 2, 0], \"kind\": \"cameraZone\", \"active\": {(active ? "true" : "false")}, \"box\": {{ \"size\": [10, 6, 10], \"trigger\": true, \"layer\": 2, \"color\": \"#ff000080\" }}, \"props\": {{ {props} }}, \"children\": [ {{ \"name\": \"dir\", \"rotation\": [20, 15, 0] }} ] }}");

    static AreaCamera ZoneOf(SceneObject root, string name) => root.Find(name)!.GetComponent<AreaCamera>()!;

    [Fact]
    public void The_first_zone_takes_the_camera_turns_it_to_its_marker_eases_the_offsets_and_settles()
    {
        var host = TestWorld.Boot();
        // At step 100 the opening, in which the camera jumps straight to the marker, is over, so
        // the easing can be seen.
        UIGame.stateFrame = 100;
        var root = CamKit.Stage(CamKit.Spawn(0), Zone("zone", "\"dist\": 30, \"offsetX\": 1, \"offsetY\": 3"));
        var zone = ZoneOf(root, "zone");
        Assert.Same(zone, AreaCamera.current);
        Assert.Equal(30f, FollowCam.dist);
        Assert.False(zone.GetComponent<BoxRenderer>()!.Enabled);
        Assert.Equal(400, zone.blockFrame);

        var cam = FollowCam.instance!.Transform;
        var want = root.Find("zone/dir")!.Transform.Rotation;
        float before = AreaCamera.Degrees(cam.Rotation, want);
        host.Run(1);
        // Each step leaves 98 percent of the angle. The offsets close a tenth of their gap: X goes
        // from 0 to 0.1 on its way to 1, and Y from 2 to 2.1 on its way to 3.
        Assert.Equal(before * 0.98f, AreaCamera.Degrees(cam.Rotation, want), 1);
        Assert.Equal(0.1f, FollowCam.offsetX, 4);
        Assert.Equal(2.1f, FollowCam.offsetY, 4);

        int steps = 1;
        while (zone.isUpdating && steps < 400) { host.Run(1); steps++; }
        Assert.False(zone.isUpdating);
        Assert.InRange(steps, 100, 200);
        // Shrinking by 2 percent a step never quite arrives, so an exact match needs the camera to
        // be set on the marker at the end.
        Assert.Equal(want, cam.Rotation);
        Assert.Same(zone, AreaCamera.current);
    }

    [Fact]
    public void In_the_first_steps_of_the_stage_the_camera_takes_the_marker_at_once()
    {
        var host = TestWorld.Boot();
        var root = CamKit.Stage(CamKit.Spawn(0), Zone("zone", ""));
        Assert.Equal(25f, ZoneOf(root, "zone").dist);
        host.Run(1);
        Assert.Equal(root.Find("zone/dir")!.Transform.Rotation, FollowCam.instance!.Transform.Rotation);
    }

    [Fact]
    public void A_zone_hands_over_to_its_swap_at_its_400th_step()
    {
        var host = TestWorld.Boot();
        UIGame.stateFrame = 100;
        var root = CamKit.Stage(CamKit.Spawn(0), Zone("first", "\"objSwap\": \"second\""), Zone("second", "\"dist\": 40", active: false, x: 30));
        var first = ZoneOf(root, "first");
        // A zone that names a swap sets no block, unlike the 400 of the lone zone above.
        Assert.Equal(0, first.blockFrame);
        host.Run(399);
        Assert.Same(first, AreaCamera.current);
        Assert.False(root.Find("second")!.ActiveSelf);

        host.Run(1);
        var second = ZoneOf(root, "second");
        Assert.True(second.Object.ActiveSelf);
        Assert.Same(second, AreaCamera.current);
        Assert.True(first.IsDestroyed);
        host.Run(1);
        // The distance eases after a swap: one step takes a tenth of the way from 25 to 40, which
        // is 26.5.
        Assert.Equal(26.5f, FollowCam.dist, 3);
    }

    [Fact]
    public void A_local_player_takes_a_zone_over_only_once_the_stage_has_run_past_its_block()
    {
        var host = TestWorld.Boot();
        UIGame.stateFrame = 100;
        var root = CamKit.Stage(CamKit.Spawn(0), Zone("near", ""), Zone("far", "", x: 30));
        Assert.Same(ZoneOf(root, "near"), AreaCamera.current);

        var p = CamKit.Toucher(host, root, new Vector3(30, 0, 0));
        // The player is inside the far zone, but the stage is only just past step 100 and the near
        // zone blocks until 400.
        host.Run(2);
        Assert.Same(ZoneOf(root, "near"), AreaCamera.current);

        // Leave and come back once the stage is past step 400.
        p.Transform.Position = new Vector3(60, 0, 0);
        // A step with the player outside both boxes makes the return count as a fresh entry.
        host.Run(1);
        UIGame.stateFrame = 401;
        p.Transform.Position = new Vector3(30, 0, 0);
        host.Run(1);
        Assert.Same(ZoneOf(root, "far"), AreaCamera.current);
    }
}
