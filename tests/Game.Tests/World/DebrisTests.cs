/*
 * Pins how debris, timed objects, quality-filtered decoration and ground shadows change over time,
 * by running a headless host an exact number of steps and reading their state in between. Each
 * test boots a host through Yard, hangs its objects under FighterWorld.Root and then advances the
 * host. Setup order matters: fields such as speedRatio, lifeSpan and isFlip are set before the
 * first step, and the static quality level before the filter is added. Steps and frames are
 * counted separately, so the test of a shadow's hiding and removal uses RunFrames for its checks.
 */
using Corvath.Actors;
using Corvath.Art;
using Corvath.Game.Tests.Actors;
using Corvath.Items;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// Debris on a simple path or under physics, timed self-destruction, the quality filter and ground shadows.
public class DebrisTests
{
    static HeadlessHost Yard() => FighterWorld.Boot();

    [Fact]
    public void Debris_shot_straight_up_falls_back_by_0_012_a_step_and_is_gone_after_100_steps()
    {
        var host = Yard();
        var o = host.Scene.CreateObject("chip", FighterWorld.Root);
        // Debris launches along its forward axis, so pointing that at +Y puts the whole launch
        // into vel.Y and leaves X at 0.
        o.Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var chip = o.AddComponent<fxDebris>();
        host.Run(1);
        Assert.InRange(chip.speed, 0.05f, 0.2f);
        // One step has already run, so the 99 passes of the loop bring the total to 100; the
        // object must survive those and go on the 101st.
        var heights = new List<float> { o.Transform.Position.Y };
        float lastVel = chip.vel.Y;
        for (int i = 1; i < 100; i++)
        {
            host.Run(1);
            // Only gravity may change the vertical speed. The 2 % drag that slows X would take
            // 0.001 off a speed of 0.05, enough to fail at five decimals.
            Assert.Equal(lastVel - 0.012f, chip.vel.Y, 5);
            lastVel = chip.vel.Y;
            heights.Add(o.Transform.Position.Y);
        }
        // Even the fastest launch, 0.2, is used up after about 17 steps of 0.012, which leaves
        // ample time to fall below the start.
        Assert.True(heights.Max() > heights[0] && heights[^1] < heights[0], "it rises, then falls through where it started");
        Assert.Equal(0f, o.Transform.Position.X, 4);
        Assert.False(o.IsDestroyed);
        host.Run(1);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Drops_fly_further_and_fall_slower_than_chips()
    {
        var host = Yard();
        var chip = host.Scene.CreateObject("chip", FighterWorld.Root);
        chip.Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var c = chip.AddComponent<fxDebris>();
        var drop = host.Scene.CreateObject("drop", FighterWorld.Root);
        drop.Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var d = drop.AddComponent<fxDrop>();
        // Set after AddComponent yet still effective, because the speed is worked out later. With
        // no launch speed, the drop is compared by its gravity alone.
        d.speedRatio = 0;
        host.Run(2);
        Assert.Equal(0f, d.speed);
        Assert.Equal(-0.01f, d.gravY);
        Assert.Equal(-0.012f, c.gravY);
        // Two steps mean two losses of 2 %: a launch speed of 0.1 would leave 0.09604.
        Assert.Equal(c.speed * 0.98f * 0.98f, c.vel.X, 5);
    }

    [Fact]
    public void A_self_destructor_of_half_a_second_goes_at_step_now_plus_31()
    {
        var host = Yard();
        var o = host.Scene.CreateObject("timed", FighterWorld.Root);
        o.AddComponent<SelfDestructor>().lifeSpan = 0.5f;
        // Read before the first step. Half a second is 30 steps at 60 a second, so the object
        // still stands at now + 30 and goes with the step after.
        int now = Common.frameCount;
        host.Run(1);
        while (Common.frameCount < now + 30) host.Run(1);
        Assert.False(o.IsDestroyed);
        host.Run(1);
        Assert.Equal(now + 31, Common.frameCount);
        Assert.True(o.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_corpse_part_flies_and_spins_mirrored_when_the_corpse_faced_left(bool flip)
    {
        var host = Yard();
        var corpse = host.Scene.CreateObject("corpse", FighterWorld.Root).AddComponent<Corpse>();
        corpse.isFlip = flip;
        // The part hangs under the corpse because its launch takes the side from the corpse's
        // isFlip, which therefore has to be set before the step runs.
        var part = host.Scene.CreateObject("arm", corpse.Object);
        // Gravity is off so that the vertical velocity is exactly what the launch gave.
        var rb = part.AddComponent(new Rigidbody { UseGravity = false });
        var rv = part.AddComponent<RigidVelocity>();
        rv.vel = new Vector3(0.1f, 0.2f, 0);
        rv.spin = new Vector3(0, 0, 80);
        host.Run(1);
        float side = flip ? -1 : 1;
        // The body gets vel times 50, so 0.1 becomes 5 and 0.2 becomes 10. Facing left negates X
        // and the Z spin but leaves Y alone.
        Assert.Equal(5f * side, rb.Velocity.X, 3);
        Assert.Equal(10f, rb.Velocity.Y, 3);
        // Limited to 50, then slowed by 4 % a step.
        Assert.Equal(50f * 0.96f * side, rb.AngularVelocity.Z, 2);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Decoration_of_the_default_level_shows_from_quality_2(int quality, bool shown)
    {
        var host = Yard();
        Global.qualityLevel = quality;
        var o = host.Scene.CreateObject("sparkle", FighterWorld.Root);
        o.AddComponent<QualityFilter>();
        // No step has run yet: the filter decides as soon as it is added, which is why the level
        // is set first.
        Assert.Equal(shown, o.ActiveSelf);
        // A changed setting takes hold over the scene.
        Global.qualityLevel = 3 - quality;
        // 3 - quality swaps 0 with 3 and 1 with 2, so each case crosses the threshold and the
        // expected result inverts. For 0 and 1 the object is switched off by now, so ApplyAll has
        // to reach inactive objects too.
        QualityFilter.ApplyAll(host.Scene);
        Assert.Equal(!shown, o.ActiveSelf);
    }

    [Fact]
    public void Pooled_decoration_looks_at_the_quality_again_when_it_comes_back()
    {
        var host = Yard();
        Global.qualityLevel = 0;
        Templates.Register("sparkly", scene =>
        {
            var root = scene.CreateObject("sparkly");
            scene.CreateObject("sparkle", root).AddComponent<QualityFilter>();
            return root;
        }, reuse: true);
        var first = Templates.Spawn("sparkly", FighterWorld.Root)!;
        Assert.False(first.Find("sparkle")!.ActiveSelf);
        first.Destroy();
        host.Run(1);
        // Raised while the object rests in the pool, so a filter that decided only at creation
        // would stay hidden.
        Global.qualityLevel = 2;
        var again = Templates.Spawn("sparkly", FighterWorld.Root)!;
        // Getting the same instance back matters: a newly built one would show the sparkle without
        // testing reuse.
        Assert.Same(first, again);
        Assert.True(again.Find("sparkle")!.ActiveSelf);
    }

    /// <summary>
    /// Places the owner away from the origin in both X and Z, so a shadow left at the origin cannot
    /// pass for one that follows.
    /// </summary>
    static (SceneObject owner, ShadowAdvanced shadow) Owner(HeadlessHost host)
    {
        var owner = host.Scene.CreateObject("owner", FighterWorld.Root);
        owner.Transform.Position = new Vector3(2, 0, 1);
        var shadow = PickupTemplates.GroundShadow(host.Scene, owner, 1f);
        return (owner, shadow);
    }

    [Fact]
    public void A_shadow_waits_hidden_then_lies_on_the_ground_under_its_owner_through_a_jump()
    {
        var host = Yard();
        var (owner, shadow) = Owner(host);
        Assert.False(shadow.Object.ActiveSelf);
        shadow.showShadow();
        // Beside its owner, so it neither turns nor scales with it.
        Assert.Same(FighterWorld.Root, shadow.Object.Parent);
        // X changes along with the height, so one pass checks both that the shadow follows
        // sideways and that it stays at 0.1. With y = 3 the owner is at (5, 3, 1) and the shadow
        // at (5, 0.1, 1).
        foreach (float y in new[] { 0f, 1.5f, 3f, 0.5f })
        {
            owner.Transform.Position = new Vector3(2 + y, y, 1);
            host.Run(1);
            Assert.True(Vector3.Distance(new Vector3(2 + y, 0.1f, 1), shadow.Transform.Position) < 1e-4f, $"{shadow.Transform.Position} under {owner.Transform.Position}");
        }
        shadow.hideShadow();
        Assert.Same(owner, shadow.Object.Parent);
        Assert.False(shadow.Object.ActiveSelf);
    }

    [Fact]
    public void A_shadow_hides_with_its_owner_and_goes_at_the_next_frame_after_it()
    {
        var host = Yard();
        var (owner, shadow) = Owner(host);
        shadow.showShadow();
        host.Run(1);
        var sprite = shadow.Object.GetComponent<SpriteRenderer>()!;
        // The shown shadow is no child of its owner, so switching the owner off does not reach it.
        // It has to notice by itself in its frame update, and it answers by disabling its
        // renderer.
        owner.SetActive(false);
        host.RunFrames(1);
        Assert.False(sprite.Enabled);
        owner.SetActive(true);
        host.RunFrames(1);
        Assert.True(sprite.Enabled);
        owner.Destroy();
        host.RunFrames(1);
        Assert.True(owner.IsDestroyed);
        // Not being a child, the shadow outlives its owner by one frame, until it finds the owner
        // gone.
        Assert.False(shadow.Object.IsDestroyed);
        host.RunFrames(1);
        Assert.True(shadow.Object.IsDestroyed);
    }

    [Fact]
    public void A_pickup_stands_on_its_shadow_and_takes_it_back_into_its_pool()
    {
        var host = Yard();
        var p = Pickup.Spawn("pickupCoin5", new Vector3(1, 0, 0), Quaternion.Identity, FighterWorld.Root)!;
        host.Run(1);
        // Looked up under the root because a shown shadow sits beside its pickup.
        var shadow = FighterWorld.Root.Find(Player.ShadowName)!.GetComponent<ShadowAdvanced>()!;
        Assert.True(shadow.Object.ActiveInHierarchy);
        Assert.Equal(p.Transform.Position.X, shadow.Transform.Position.X, 3);
        p.remove();
        host.Run(1);
        // The shadow must be back under the pickup before reuse, or the pooled pickup would return
        // without it.
        Assert.Same(p.Object, shadow.Object.Parent);
        var again = Pickup.Spawn("pickupCoin5", new Vector3(4, 0, 0), Quaternion.Identity, FighterWorld.Root)!;
        Assert.Same(p, again);
        host.Run(1);
        Assert.Same(FighterWorld.Root, shadow.Object.Parent);
        Assert.Equal(again.Transform.Position.X, shadow.Transform.Position.X, 3);
        // Rules out the shadow having stayed at the first pickup's place, near X = 1.
        Assert.InRange(shadow.Transform.Position.X, 3.5f, 4.5f);
    }
}
