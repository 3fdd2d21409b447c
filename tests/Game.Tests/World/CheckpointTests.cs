/*
 * Checks checkpoints and what hangs on them: lighting and storing progress, hiding intro objects,
 * choosing respawn points, and the ghost a downed player flies as. WithCheckpoint and Downed build
 * the two common situations on the test stage; the tests then call a trigger, hold an injected key
 * or step the host. Progress lives in the static Checkpoint.checkpointPos and boundID, where a
 * zero position means that no checkpoint has been reached. Tests that rebuild a stage must
 * therefore set these before they create the objects that read them.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Play;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class CheckpointTests
{
    // The test stage with player 1 standing in it, and a checkpoint a little ahead of the player.
    static (HeadlessHost host, Player p, Checkpoint cp) WithCheckpoint(float x = 4)
    {
        var (host, _) = PlayKit.Stage(player: true);
        host.Run(30);
        var p = Player.plrLocal[0]!;
        var cp = Templates.Spawn(Checkpoint.TemplateName, new Vector3(x, 0, 3), Quaternion.Identity, Global.rootRoom)!.GetComponent<Checkpoint>()!;
        host.Run(1);
        // The sound log is emptied after the setup, so Chimes counts only what the test itself
        // causes.
        Engine.Audio.Null!.Clear();
        return (host, p, cp);
    }

    /// <summary>
    /// The collider that counts as walking into a checkpoint; the fighter's hit volume must not.
    /// </summary>
    static Collider Body(Player p) => p.Object.Find("movebox")!.GetComponent<Collider>()!;

    static int Chimes() => Engine.Audio.Null!.CountPlays(Checkpoint.Sound);

    [Fact]
    public void Touching_the_same_checkpoint_twice_lights_it_and_plays_the_sound_once()
    {
        var (host, p, cp) = WithCheckpoint();
        Assert.Equal(GameObj.ST_STAND, cp.state);
        // The id is made of the checkpoint's x and z, here 4 and 3.
        Assert.Equal("check4_3", cp.objectID);
        CameraBound.syncBoundID = 0;
        cp.OnTriggerEnter(Body(p));
        host.Run(1);
        Assert.Equal(cp.Transform.Position, Checkpoint.checkpointPos);
        Assert.True(cp.Object.Find(Checkpoint.OnName)!.ActiveSelf);
        Assert.False(cp.Object.Find(Checkpoint.OffName)!.ActiveSelf);
        // The second touch comes when the checkpoint is already lit, so neither the light nor the
        // sound may start again.
        cp.OnTriggerEnter(Body(p));
        host.Run(5);
        Assert.Equal(1, Chimes());
    }

    [Fact]
    public void Walking_past_a_checkpoint_lights_it()
    {
        var (host, _, cp) = WithCheckpoint(3);
        // The key stays down until it is released below, and the real walk brings the player's
        // body into the trigger without a direct call.
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = true;
        // The walk ends as soon as a position is stored, which works only because the checkpoint
        // does not stand at the origin. After 200 steps without one, the check below fails.
        for (int i = 0; i < 200 && Checkpoint.checkpointPos == Vector3.Zero; i++) host.Run(1);
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = false;
        Assert.Equal(cp.Transform.Position, Checkpoint.checkpointPos);
        Assert.Equal(1, Chimes());
    }

    [Fact]
    public void A_second_checkpoint_takes_over_with_the_progress_of_that_moment()
    {
        var (host, p, first) = WithCheckpoint();
        first.OnTriggerEnter(Body(p));
        host.Run(1);
        var second = Templates.Spawn(Checkpoint.TemplateName, new Vector3(9, 0, 3), Quaternion.Identity, Global.rootRoom)!.GetComponent<Checkpoint>()!;
        host.Run(1);
        // The area number is set between the two touches, so the 2 found in boundID can only have
        // been taken at the second one.
        CameraBound.syncBoundID = 2;
        second.OnTriggerEnter(Body(p));
        host.Run(1);
        Assert.Equal(second.Transform.Position, Checkpoint.checkpointPos);
        Assert.Equal(2, Checkpoint.boundID);
        Assert.Equal(2, Chimes());
    }

    [Fact]
    public void Hit_volumes_and_other_peers_fighters_light_nothing()
    {
        var (host, p, cp) = WithCheckpoint();
        // The right player with the wrong collider, and further down the right collider on a
        // fighter that is not local: each must fail by itself.
        cp.OnTriggerEnter(p.Object.Find("hitBox")!.GetComponent<Collider>()!);
        var other = Templates.Spawn("charDuve", new Vector3(20, 0, 0), Quaternion.Identity, Global.rootRoom)!.GetComponent<Player>()!;
        host.Run(1);
        // The local mark is taken away after the first step, just before the touch that has to be
        // ignored.
        other.isPlrLocal = false;
        cp.OnTriggerEnter(Body(other));
        host.Run(2);
        Assert.Equal(Vector3.Zero, Checkpoint.checkpointPos);
        Assert.Equal(GameObj.ST_STAND, cp.state);
        Assert.Equal(0, Chimes());
    }

    [Fact]
    public void A_rebuilt_stage_creates_the_stored_checkpoint_lit_and_silent()
    {
        var (host, _) = PlayKit.Stage(player: true);
        // The stored position must equal the spawn position and be set before the spawn, as that
        // is how the new checkpoint knows it was the one reached.
        Checkpoint.checkpointPos = new Vector3(6, 0, 3);
        Checkpoint.boundID = 1;
        CameraBound.syncBoundID = 0;
        var cp = Templates.Spawn(Checkpoint.TemplateName, new Vector3(6, 0, 3), Quaternion.Identity, Global.rootRoom)!.GetComponent<Checkpoint>()!;
        Engine.Audio.Null!.Clear();
        host.Run(3);
        Assert.Equal(GameObj.ST_ACTIVATE, cp.state);
        Assert.True(cp.Object.Find(Checkpoint.OnName)!.ActiveSelf);
        Assert.Equal(0, Chimes());
        // The current area is 0 but the stored 1 survives, so coming up lit does not save the
        // progress again.
        Assert.Equal(1, Checkpoint.boundID);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Intro_objects_start_hidden_unless_play_restarts_at_a_checkpoint(bool atCheckpoint)
    {
        var (host, _) = PlayKit.Stage(player: true);
        // This has to precede AddComponent below, where IntroHide makes its choice at once, before
        // any step has run.
        if (atCheckpoint) Checkpoint.checkpointPos = new Vector3(6, 0, 3);
        var o = host.Scene.CreateObject("introProp", Global.rootRoom);
        var anim = o.AddComponent<Animator>();
        var mark = o.AddComponent<IntroHide>();
        // wasActive is true only if the object was hidden here, so it tells the two cases apart.
        Assert.Equal(!atCheckpoint, mark.wasActive);
        Assert.Equal(atCheckpoint, o.ActiveSelf);
        Assert.Equal(atCheckpoint, anim.Enabled);
        // The opening scene shows it again, and its animator runs.
        o.SetActive(true);
        host.Run(1);
        Assert.True(anim.Enabled);
    }

    [Fact]
    public void Stage_1_holds_checkpoints_inside_its_camera_areas()
    {
        TestWorld.Boot();
        var stage = Templates.Spawn("stage1")!;
        var cps = stage.GetComponentsInChildren<Checkpoint>();
        Assert.True(cps.Count >= 2);
        var areas = stage.GetComponentsInChildren<CameraBound>();
        // A point is inside if it is no further from the box's centre than half the size on each
        // axis; a point right on a face counts.
        static bool Inside(CameraBound a, Vector3 p)
        {
            var c = a.GetComponent<BoxCollider>()!;
            var d = Vector3.Abs(p - (a.Transform.Position + c.Center));
            return d.X <= c.Size.X / 2 && d.Y <= c.Size.Y / 2 && d.Z <= c.Size.Z / 2;
        }
        // The test point is raised one unit above the checkpoint's base, so that a base level with
        // the floor of an area does not fall on its edge.
        foreach (var cp in cps) Assert.Contains(areas, a => Inside(a, cp.Transform.Position + Vector3.UnitY));
    }

    [Fact]
    public void Respawn_points_are_found_in_the_area_reached_and_the_next_one_follows()
    {
        var (host, _) = PlayKit.Stage(player: true);
        var area = CameraBound.current!;
        var box = area.bounds;
        RespawnPoint Point(string name, Vector3 at)
        {
            var o = host.Scene.CreateObject(name, Global.rootRoom);
            o.Transform.Position = at;
            return o.AddComponent<RespawnPoint>();
        }
        // One exactly on the box's floor counts: its test point is a unit higher.
        var onFloor = Point("rp0", new Vector3(box.Center.X, box.Min.Y, 0));
        var ahead = Point("rp1", new Vector3(box.Center.X + 3, box.Min.Y + 1, 0));
        // It lies 50 units beyond the area's right side, so neither search below may return it.
        Point("outside", new Vector3(box.Max.X + 50, box.Min.Y + 1, 0));
        // From one unit left of the centre, rp0 is 1 away along x and rp1 is 4 away.
        Assert.Same(onFloor, RespawnPoint.GetClosest(new Vector3(box.Center.X - 1, 0, 0)));
        // rp0 is also to the right of this place, yet rp1 is the answer: the next point is the one
        // after the closest, not the first one ahead.
        Assert.Same(ahead, RespawnPoint.GetNext(new Vector3(box.Center.X - 1, 0, 0)));
        Assert.Same(ahead, RespawnPoint.GetClosest(new Vector3(box.Center.X + 4, 0, 0)));
        CameraBound.current = null;
        // Without a current area there is nothing to search in, and the result is null.
        Assert.Null(RespawnPoint.GetClosest(Vector3.Zero));
    }

    // A lone player downed with the game over held off, so the ghost has time to fly.
    static (HeadlessHost host, Player p, PlayerGhost ghost) Downed()
    {
        var (host, _) = PlayKit.Stage(player: true);
        host.Run(30);
        var p = Player.plrLocal[0]!;
        // Held off far beyond the steps these tests run; a lone player's fall would otherwise end
        // the game.
        UIGame.blockGameOver = int.MaxValue / 2;
        p.hp = 0;
        p.setState(p.dieState);
        // The downed state makes the ghost after 50 steps.
        for (int i = 0; i < 80 && p.objGhost == null; i++) host.Run(1);
        // Fails here, and not later on a null, if the 80 steps went by without a ghost.
        var ghost = Assert.IsType<PlayerGhost>(p.objGhost);
        // The ghost gets one step of its own before a test reads its position or id.
        host.Run(1);
        return (host, p, ghost);
    }

    [Fact]
    public void A_ghost_leaves_the_body_and_moves_015_per_step_floating_over_the_ground()
    {
        var (host, p, ghost) = Downed();
        Assert.Equal(p.objectID + "ghost", ghost.objectID);
        Assert.Same(ghost, GameObj.getObject(p.objectID + "ghost"));
        Assert.False(ghost.Object.Parent == p.Object);
        // The ghost shares the player's controls, which is why the injected keys below move it.
        Assert.Same(p.ctrl, ghost.ctrl);
        Assert.Contains(ghost, FollowCam.followList);

        var at = ghost.Transform.Position;
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = true;
        host.Run(10);
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = false;
        float dx = ghost.Transform.Position.X - at.X;
        // Ten steps of 0.15 make 1.5; the lower bound allows for one step lost before the key
        // takes effect.
        Assert.InRange(dx, 1.5f - 0.15f - 1e-3f, 1.5f + 1e-3f);
        // The test stage's floor is at 0: the ghost floats half a unit above it.
        Assert.Equal(0.5f, ghost.Transform.Position.Y, 3);
        Assert.True(ghost.Transform.LocalScale.X > 0);
    }

    [Fact]
    public void A_ghost_is_held_inside_the_camera_area()
    {
        var (host, _, ghost) = Downed();
        var box = CameraBound.current!.bounds;
        // Starts a tenth of a unit inside the right side, less than one step of flight, so the
        // limit is met at once in x.
        ghost.Transform.Position = new Vector3(box.Max.X - 0.1f, 0.5f, 0);
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = true;
        Input.Injected.Keys[(int)TobCtrl.Keys0.Up] = true;
        // At 0.15 a step, 200 steps would carry an unchecked ghost 30 units along x.
        host.Run(200);
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = false;
        Input.Injected.Keys[(int)TobCtrl.Keys0.Up] = false;
        // Clamped, then moved by one step.
        Assert.InRange(ghost.Transform.Position.X, box.Max.X, box.Max.X + PlayerGhost.GhostWalkSpeed + 1e-3f);
        // The same overshoot applies in depth: the position may end up to one step past the limit,
        // because the move follows the clamp.
        Assert.InRange(ghost.Transform.Position.Z, box.Max.Z, box.Max.Z + PlayerGhost.GhostWalkSpeed + 1e-3f);
    }

    [Fact]
    public void A_revived_player_loses_the_ghost_on_the_next_step_and_a_peers_ghost_drifts_100_steps()
    {
        var (_, p, ghost) = Downed();
        p.hp = p.maxHP;
        p.setState(p.defaultState);
        // Stepping the ghost alone shows that it removes itself once its body is alive again.
        ghost.FixedStep();
        // Removal may still be waiting for the end of the step, so a pending destroy counts as
        // well.
        Assert.True(ghost.Object.IsDestroyPending || ghost.Object.IsDestroyed);

        // A second, fresh setup: the first ghost is already on its way out and cannot be used
        // again.
        var (host, _, remote) = Downed();
        // As a peer's message leaves it: its state set, then its velocity.
        remote.ctrl = null;
        // The state comes before the velocity, since the 100 steps of drift are counted from it.
        remote.setState(0);
        remote.vel = new Vector3(0.1f, 0, 0);
        float x = remote.Transform.Position.X;
        host.Run(150);
        Assert.Equal(Vector3.Zero, remote.vel);
        // The drift stops after 100 steps of 0.1, so the ghost is 10 units on although 150 steps
        // were run.
        Assert.Equal(x + 10f, remote.Transform.Position.X, 1);
    }

    // The revive gauge hangs over the body at head height, where the ghost rises behind it: under the stage's
    // camera the ghost is drawn after every part of the gauge, so no dark square covers it.
    [Fact]
    public void The_ghost_is_drawn_in_front_of_its_bodys_revive_gauge()
    {
        var (host, p, ghost) = Downed();
        // The join marker is over, and with it gives the bar back.
        host.Scene.FindObject(TXTJoin.TemplateName)!.GetComponent<TXTJoin>()!.endFrame = 0;
        host.Run(20);
        var cam = Engine.Camera.Main!;
        // Depth is measured from the camera along its view, so both the place and the direction
        // must come from the same moment.
        var (at, fwd) = (cam.Transform.Position, cam.Transform.Forward);
        var gauge = p.hpBar!.Object.Find("resbg")!;
        // A hidden gauge would make the comparison of depths meaningless, so it has to be showing
        // first.
        Assert.True(gauge.ActiveInHierarchy);
        // The smaller depth is the one nearer the camera, so the ghost's must be below that of
        // both the background and the fill.
        float ghostDepth = ghost.Object.GetComponentInChildren<SpriteRenderer>()!.DrawDepth(at, fwd);
        foreach (var part in new[] { "resbg", "resfill" })
            Assert.True(ghostDepth < p.hpBar.Object.Find(part)!.GetComponent<SpriteRenderer>()!.DrawDepth(at, fwd), part);
    }
}
