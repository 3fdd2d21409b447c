/*
 * Covers the corpse's lifetime, its ragdoll phase and facing, and the staggered release of an
 * explosion group. Lay spawns a corpse and fills in its fields without stepping the world, so the
 * caller's first host step is the one that acts on them. Timing is read from Common.frameCount,
 * which the host advances, so the tests compare against it rather than against counts of their own
 * where a phase matters.
 */
using Corvath.Game.Tests.Actors;
using Corvath.Items;

namespace Corvath.Game.Tests.Items;

public class CorpseTests
{
    /// <summary>
    /// A position of zero counts as not given and becomes (0, 1, 0), so a corpse cannot be laid
    /// exactly at the origin with this helper.
    /// </summary>
    static Corpse Lay(HeadlessHost host, Vector3 hurtVel, int duration = 0, bool flip = false, Vector3 at = default)
    {
        var o = Templates.Spawn(Corpse.TemplateName, at == default ? new Vector3(0, 1, 0) : at, Quaternion.Identity, FighterWorld.Root);
        Assert.NotNull(o);
        var c = o!.GetComponent<Corpse>()!;
        c.hurtVel = hurtVel;
        c.duration = duration;
        c.isFlip = flip;
        return c;
    }

    /// <summary>
    /// A second is 50 steps: 10 seconds make 500 and 180 make 9000. The corpse is still there after
    /// that many and gone one step later.
    /// </summary>
    [Theory]
    [InlineData(10, 500)]
    [InlineData(0, 9000)]  // no duration of its own: 180 seconds
    public void A_corpse_lives_its_duration_in_seconds(int duration, int steps)
    {
        var host = FighterWorld.Boot();
        var c = Lay(host, new Vector3(0.05f, 0.1f, 0), duration);
        host.Run(steps);
        Assert.False(c.Object.IsDestroyed);
        host.Run(1);
        Assert.True(c.Object.IsDestroyed);
    }

    [Fact]
    public void The_ragdoll_flies_with_the_blow_and_freezes_into_a_picture_after_200_steps()
    {
        var host = FighterWorld.Boot();
        var c = Lay(host, new Vector3(0.1f, 0.1f, 0.05f));
        host.Run(1);
        var body = c.body!.Object.GetComponent<Rigidbody>()!;
        // Seen from its own frame the blow points to +x: it spins back the other way.
        Assert.Equal(-13f, body.AngularVelocity.Z, 3);
        // The blow had 0.05 in depth, but on an ordinary stage the ragdoll is kept in its plane.
        Assert.Equal(0f, body.Velocity.Z);
        // The + 1 counts the step just run as the first of the ragdoll's steps.
        Assert.Equal(Corpse.RagdollSteps, c.freezeFrame - Common.frameCount + 1);
        host.Run(30);
        Assert.True(c.body.Position.X > 0.5f, "flown along the blow");
        while (Common.frameCount < c.freezeFrame) host.Run(1);
        // At freezeFrame itself the body is still simulated; it is removed in the step after.
        Assert.NotNull(c.rb);
        host.Run(1);
        Assert.Null(c.rb);
        Assert.Null(c.body.Object.GetComponent<Rigidbody>());
    }

    [Fact]
    public void On_the_siege_stage_the_ragdoll_moves_in_depth_too()
    {
        var host = FighterWorld.Boot(101);
        var c = Lay(host, new Vector3(0.1f, 0.1f, 0.05f));
        host.Run(2);
        Assert.True(c.rb!.Velocity.Z > 0);
    }

    [Fact]
    public void A_corpse_of_a_fighter_facing_left_turns_half_round_further()
    {
        var host = FighterWorld.Boot();
        var right = Lay(host, Vector3.Zero);
        var left = Lay(host, Vector3.Zero, flip: true, at: new Vector3(3, 1, 0));
        host.Run(2);
        float yaw = Global.GetCurrentCam()!.Transform.EulerAngles.Y;
        Assert.Equal(yaw, right.Transform.EulerAngles.Y, 2);
        // Adding 360 before the remainder keeps the difference from going negative: yaws of 30 and
        // 210 give -180, which becomes 180.
        float turned = (left.Transform.EulerAngles.Y - right.Transform.EulerAngles.Y + 360f) % 360f;
        Assert.Equal(180f, turned, 2);
    }

    [Fact]
    public void An_explosion_group_lets_four_go_at_once_and_one_more_at_each_seventh_step()
    {
        var host = FighterWorld.Boot();
        // Made just after a release step, so its first step releases no more than the first four.
        while (Common.frameCount % ExplodeGroup.Period != 2) host.Run(1);
        var group = host.Scene.CreateObject("explosions", FighterWorld.Root);
        for (int i = 0; i < 7; i++) host.Scene.CreateObject("boom" + i, group);
        group.AddComponent<ExplodeGroup>();
        host.Run(1);
        Assert.Equal(3, group.Children.Count);
        // A released child is moved out of the group to the group's parent and switched on, while
        // those waiting stay inside and switched off.
        Assert.True(FighterWorld.Root.Find("boom0")!.ActiveSelf);
        Assert.All(group.Children, c => Assert.False(c.ActiveSelf));
        var released = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            int before = group.Children.Count;
            host.Run(1);
            if (group.Children.Count < before) released.Add(Common.frameCount % ExplodeGroup.Period);
        }
        // Three were left after the first four, and each goes alone on a step whose count leaves
        // remainder 1.
        Assert.Equal(new[] { 1, 1, 1 }, released);
        Assert.Empty(group.Children);
        Assert.False(group.IsDestroyed);
    }
}
