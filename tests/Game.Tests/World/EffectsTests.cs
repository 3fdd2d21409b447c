using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Items;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// Timed effects, the dizzy spell, billboards turned in batches, sounds on creation and the animated weapon.
public class EffectsTests
{
    static bool Ended(SceneObject o) => o.IsDestroyed || o.IsInPool || WeaponPool.HasEnded(o);

    [Fact]
    public void An_effect_of_one_second_goes_at_the_first_frame_after_60_steps()
    {
        var host = HitKit.Boot();
        var fx = host.Scene.CreateObject("fx", Global.rootRoom).AddComponent<FX>();
        int start = Common.frameCount;
        host.Run(1);
        Assert.Equal(start + 60, fx.endFrame);
        while (Common.frameCount < start + 60) host.Run(1);
        Assert.False(fx.Object.IsDestroyed);
        host.Run(1);
        Assert.True(fx.Object.IsDestroyed);
    }

    [Fact]
    public void An_effects_own_animation_can_end_it_sooner()
    {
        var host = HitKit.Boot();
        var fx = host.Scene.CreateObject("fx", Global.rootRoom).AddComponent<FX>();
        host.Run(1);
        fx.OnAnimationEvent(FX.EndEvent, default);
        host.Run(1);
        Assert.True(fx.Object.IsDestroyed);
    }

    static GameObj DizzyActor(HeadlessHost host)
    {
        var a = HitKit.Victim(host);
        a.defaultState = 100;
        a.hurtState = 101;
        a.fallState = 102;
        a.dieState = 103;
        a.state = GameObj.ST_DIZZYSPELL;
        return a;
    }

    // Steps from the effect's first step to the one it ends on, with the actor back in its resting state
    // every step and hit on each of the first steps.
    static int SpellLength(int hits)
    {
        var host = HitKit.Boot();
        var a = DizzyActor(host);
        var fx = Templates.Spawn(Weapon.DizzyTemplate, a.Transform.Position, Quaternion.Identity, a.Object)!;
        host.Run(1);
        int start = Common.frameCount;
        Assert.Equal(start + 50, a.lockStateFrame);
        for (int i = 0; i < 400; i++)
        {
            if (i < hits) a.hurtFrame = Common.frameCount + 1;
            a.state = a.defaultState;
            host.Run(1);
            if (Ended(fx)) return Common.frameCount - start;
            // Within the spell the actor is sent back into it and cannot block.
            Assert.Equal(GameObj.ST_DIZZYSPELL, a.state);
            Assert.True(a.cantBlockFrame > Common.frameCount);
        }
        return -1;
    }

    [Theory]
    [InlineData(0, 301)]
    [InlineData(2, 201)]
    // Six hits in the first six steps use the whole spell up: it ends at the step after them.
    [InlineData(6, 7)]
    public void A_dizzy_spell_lasts_300_steps_less_50_for_each_hit(int hits, int steps) => Assert.Equal(steps, SpellLength(hits));

    [Theory]
    [InlineData(103)]
    [InlineData(GameObj.ST_GRABBED)]
    public void A_dizzy_spell_ends_at_once_when_the_actor_dies_or_is_grabbed(int state)
    {
        var host = HitKit.Boot();
        var a = DizzyActor(host);
        var fx = Templates.Spawn(Weapon.DizzyTemplate, a.Transform.Position, Quaternion.Identity, a.Object)!;
        host.Run(5);
        Assert.False(Ended(fx));
        a.state = state;
        host.Run(1);
        Assert.True(Ended(fx));
        Assert.Equal(state, a.state);
    }

    [Fact]
    public void Billboards_are_turned_in_batches_that_go_on_where_the_last_one_stopped()
    {
        var host = HitKit.Boot();
        var cam = HitKit.Camera(host);
        var turned = new int[10];
        var boards = new faceCam[10];
        for (int i = 0; i < boards.Length; i++) boards[i] = host.Scene.CreateObject("b" + i, Global.rootRoom).AddComponent<faceCam>();
        host.Run(1);
        Assert.Equal(10, faceCam.list.Count);
        // Turning the camera between calls shows which were turned by each call.
        for (int call = 0; call < 3; call++)
        {
            cam.Transform.Rotation = Transform.FromEuler(0, 10 + call, 0);
            faceCam.updateAll(30);
            for (int i = 0; i < boards.Length; i++)
                if (MathF.Abs(boards[i].Transform.EulerAngles.Y - (10 + call)) < 0.01f) turned[i]++;
        }
        Assert.All(turned, n => Assert.Equal(3, n));
        // A short batch goes on from the one after the last turned (the first, after three whole rounds).
        cam.Transform.Rotation = Transform.FromEuler(0, 40, 0);
        faceCam.updateAll(4);
        Assert.Equal(new[] { false, true, true, true, true }, boards.Take(5).Select(b => MathF.Abs(b.Transform.EulerAngles.Y - 40) < 0.01f));
        // A destroyed billboard leaves the list; an empty list is left alone.
        foreach (var b in boards) b.Object.Destroy();
        host.Run(1);
        Assert.Empty(faceCam.list);
        faceCam.updateAll(30);
    }

    [Fact]
    public void The_current_camera_zone_turns_30_billboards_a_step_until_the_camera_has_turned()
    {
        var host = HitKit.Boot();
        HitKit.Camera(host);
        var zone = host.Scene.CreateObject("zone", Global.rootRoom).AddComponent<AreaCamera>();
        host.Scene.CreateObject(AreaCamera.DirName, zone.Object).Transform.Rotation = Transform.FromEuler(0, 30, 0);
        for (int i = 0; i < 45; i++) host.Scene.CreateObject("b" + i, Global.rootRoom).AddComponent<faceCam>();
        host.Run(1);
        Assert.Equal(30, faceCam.listID);
        // The stage's first steps snap the camera to the zone's heading, and the zone then rests.
        host.Run(1);
        Assert.Equal(30, faceCam.listID);
    }

    [Theory]
    [InlineData(false, 0f, true, true)]
    [InlineData(false, 5f, false, false)]
    [InlineData(false, 5f, true, true)]
    [InlineData(true, 0f, true, false)]
    [InlineData(true, 5f, true, true)]
    public void A_sound_on_creation_plays_by_its_distance_and_for_whom(bool onlySelf, float distance, bool near, bool plays)
    {
        var host = HitKit.Boot();
        var me = HitKit.Victim(host, "me", team: 1);
        me.isPlrLocal = true;
        FollowCam.camPos = Vector3.Zero;
        me.Transform.Position = near ? new Vector3(1, 0, 0) : new Vector3(20, 0, 0);
        Engine.Audio.Null!.Clear();
        var o = host.Scene.CreateObject("sound", me.Object);
        var t = o.AddComponent<TobAudio>();
        t.fileName = "levelup";
        t.distance = distance;
        t.onlySelf = onlySelf;
        host.Run(1);
        Assert.Equal(plays ? 1 : 0, Engine.Audio.Null!.CountPlays("levelup"));
    }

    [Fact]
    public void The_animated_weapon_shows_exactly_when_the_fighter_shows_its_weapon_sprite()
    {
        var host = HitKit.Boot();
        var hand = host.Scene.CreateObject("hand", Global.rootRoom);
        var weapon = host.Scene.CreateObject("weapon", hand);
        weapon.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0);
        var sprite = weapon.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 7;
        Templates.Register(WepAnim.TemplatePrefix + "sword3", scene =>
        {
            var o = scene.CreateObject("anim");
            o.AddComponent<WepAnim>();
            scene.CreateObject("frames", o).AddComponent<SpriteRenderer>();
            return o;
        });
        WepAnim.Load(weapon.Transform, "sword3");
        host.Run(1);
        var anim = hand.Find("anim")!;
        Assert.Same(hand, anim.Parent);
        Assert.Equal(weapon.Transform.LocalPosition, anim.Transform.LocalPosition);
        Assert.Equal(7, anim.GetComponent<SortingGroup>()!.sortingOrder);
        // The plain sprite never draws: its object is off while its renderer is on, and on while it is off.
        Assert.False(weapon.ActiveSelf);
        Assert.True(anim.Find("frames")!.ActiveSelf);
        sprite.Enabled = false;
        host.Run(1);
        Assert.True(weapon.ActiveSelf);
        Assert.False(anim.Find("frames")!.ActiveSelf);
        // Loading again replaces the animated weapon.
        WepAnim.Load(weapon.Transform, "sword3");
        host.Run(1);
        Assert.Single(hand.Children, c => c.GetComponent<WepAnim>() != null);
    }

    [Fact]
    public void A_corpse_part_stays_in_the_stage_plane_and_faces_the_camera_or_away()
    {
        var host = HitKit.Boot();
        var cam = HitKit.Camera(host);
        Global.stageID = 1;
        var part = host.Scene.CreateObject("part", Global.rootRoom);
        var rb = part.AddComponent(new Rigidbody { UseGravity = false });
        var face = part.AddComponent<FaceCamAdvanced>();
        rb.Velocity = new Vector3(1, 2, 3);
        rb.AngularVelocity = new Vector3(4, 5, 6);
        host.RunFrames(1);
        Assert.Equal(new Vector3(1, 2, 0), rb.Velocity);
        Assert.Equal(new Vector3(0, 0, 6), rb.AngularVelocity);
        Assert.True(Vector3.Dot(part.Transform.Forward, cam.Transform.Forward) > 0.999f);
        face.isFlip = true;
        host.RunFrames(1);
        Assert.True(Vector3.Dot(part.Transform.Forward, cam.Transform.Forward) < -0.999f);
    }
}
