/*
 * Checks doDieRagdoll, which replaces a dying actor with a body built from the template named in
 * its objDie. A test registers that template first, makes the dying actor under a parent called
 * "group", triggers the death and looks for the new body among that parent's children. A corpse
 * takes over facing, team and blow, a wreck has its pieces thrown by random draws, and a death in
 * water leaves nothing behind.
 */
using Corvath.Items;
using Corvath.World;
using Corvath.Actors;

namespace Corvath.Game.Tests.Actors;

public class RagdollTests
{
    const string Wreck = "testWreck";

    /// <summary>A corpse template with a part that faces the camera.</summary>
    static void RegisterCorpseWithPart()
    {
        // The key must equal the objDie given to Dying, and the root carries the same name because
        // Spawned searches by it.
        Templates.Register("testCorpse", scene =>
        {
            var root = scene.CreateObject("testCorpse");
            root.AddComponent<SpriteRenderer>();
            root.AddComponent<Corpse>();
            root.CreateChild("head").AddComponent<FaceCamAdvanced>();
            return root;
        });
    }

    /// <summary>
    /// Makes an actor of team 2 ready to die. It keeps its world position when parented, since the
    /// corpse is later expected at that same point, and facing becomes the sign of its X scale.
    /// Spawned relies on the "group" parent created here, so this has to run first.
    /// </summary>
    static GameObj Dying(HeadlessHost host, string objDie, float facing)
    {
        var parent = host.Scene.CreateObject("group");
        var d = HitKit.Actor(host, "d1", new Vector3(2, 0, 1), 2);
        d.Object.SetParent(parent, keepWorldPosition: true);
        d.Transform.LocalScale = new Vector3(facing, 1.1f, 1);
        d.objDie = objDie;
        d.hurtVel = new Vector3(0.1f, 0.2f, 0.3f);
        d.vel = new Vector3(0.01f, 0.02f, 0f);
        return d;
    }

    /// <summary>
    /// Gives the first child of the group with that name, or null if there is none, which the water
    /// test takes as proof that no body was made.
    /// </summary>
    static SceneObject? Spawned(HeadlessHost host, string name)
    {
        var parent = host.Scene.FindObject("group")!;
        foreach (var ch in parent.Children) if (ch.Name == name) return ch;
        return null;
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void A_corpse_takes_the_facing_team_and_blow_of_the_dead(float facing, bool flipped)
    {
        var host = DeathKit.Boot();
        RegisterCorpseWithPart();
        var d = Dying(host, "testCorpse", facing);

        d.doDieRagdoll();

        var b = Spawned(host, "testCorpse")!;
        var corpse = b.GetComponent<Corpse>()!;
        Assert.Equal(flipped, corpse.isFlip);
        Assert.Equal(flipped, b.Find("head")!.GetComponent<FaceCamAdvanced>()!.isFlip);
        Assert.Equal(flipped ? 180f : 0f, b.Transform.EulerAngles.Y, 3);
        Assert.Equal(2, corpse.teamID);
        // X and Y come out a fifth larger than the 0.1 and 0.2 of the dead actor, while Z is
        // carried over as 0.3.
        Assert.Equal(0.12f, corpse.hurtVel.X, 5);
        Assert.Equal(0.24f, corpse.hurtVel.Y, 5);
        Assert.Equal(0.3f, corpse.hurtVel.Z, 5);
        Assert.Equal(new Vector3(2, 0, 1), b.Transform.Position);
        // No step has been run since the death, so a destruction that is only pending is accepted
        // too.
        Assert.True(d.Object.IsDestroyPending || d.Object.IsDestroyed);
    }

    [Fact]
    public void Dying_in_water_leaves_no_body()
    {
        var host = DeathKit.Boot();
        RegisterCorpseWithPart();
        var d = Dying(host, "testCorpse", 1);
        // The order matters: at the time of the call the state is ST_DIE, as in a dry death, so
        // only having passed through ST_SPLASH marks the death as one in water.
        d.setState(GameObj.ST_SPLASH);
        d.setState(GameObj.ST_DIE);

        d.doDieRagdoll();
        host.Run(1);

        Assert.Null(Spawned(host, "testCorpse"));
        Assert.True(d.Object.IsDestroyed);
        Assert.Null(GameObj.getObject("d1"));
    }

    [Fact]
    public void A_wreck_flings_each_piece_with_three_shared_draws_in_order()
    {
        var host = DeathKit.Boot();
        Templates.Register(Wreck, scene =>
        {
            var root = scene.CreateObject(Wreck);
            root.AddComponent<ChariotDie>();
            root.CreateChild("wheel").AddComponent<Rigidbody>();
            root.CreateChild("seat").AddComponent<Rigidbody>();
            return root;
        });
        var d = Dying(host, Wreck, 1);
        // Sets the shared random cursor to a known place so the draws can be foretold here; it is
        // put back to 40 below so that doDieRagdoll draws the same numbers.
        Common.rndID = 40;
        var expected = new List<Vector3>();
        for (int i = 0; i < 2; i++)
        {
            // Each piece uses three draws in this order, and taking ra before r4 would give each a
            // different number. The factor 65 scales the actor's vel, so its 0.01 and 0.02 add
            // 0.65 to X and 1.3 to Y.
            float r4 = Common.Rnd(4f), ra = Common.Rnd(10f), rb = Common.Rnd(10f);
            expected.Add(new Vector3(0.01f * 65 + ra - 5, 0.02f * 65 + r4 + 4, rb - 5));
        }
        Common.rndID = 40;

        d.doDieRagdoll();

        var b = Spawned(host, Wreck)!;
        var bodies = b.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(2, bodies.Count);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(expected[i], bodies[i].Velocity);
            // Spin is a fifth of the piece's own velocity and takes no further draw; an extra one
            // would shift the values of the second piece.
            Assert.Equal(expected[i] * 0.2f, bodies[i].AngularVelocity);
        }
    }
}
