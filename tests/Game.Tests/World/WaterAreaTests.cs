/*
 * Checks what water volumes do to fighters inside them: AreaSwamp and Puddle stamp waterFrame and
 * make rings or ripples, and AreaWater drops a fighter into the splash state. Area builds a
 * trigger volume and Wader a fighter with a hurtBox for it to detect; host.Run then lets the
 * volumes act, and a test moves a fighter out by setting its position. Puddles also read
 * UIGame.stateFrame, so tests that need a working puddle set it past the opening steps first.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Items;
using Corvath.Art;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class WaterAreaTests
{
    /// <summary>A trigger volume on the volume layer with the area's component, its top at y 0.</summary>
    static T Area<T>(HeadlessHost host, Vector3 centre, Vector3 size) where T : Component, new()
    {
        // The object goes under Global.rootRoom and gets its layer, place and collider before the
        // area component, so the component finds a complete volume when it is added.
        var o = host.Scene.CreateObject(typeof(T).Name, Global.rootRoom);
        o.Layer = StageActorTemplates.VolumeLayer;
        o.Transform.Position = centre;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return o.AddComponent<T>();
    }

    /// <summary>A fighter with a body box that the volumes see, standing at a point.</summary>
    static StillFighter Wader(HeadlessHost host, string id, Vector3 at)
    {
        var f = HitKit.Actor<StillFighter>(host, id, at, 1);
        var box = host.Scene.CreateObject("hurtBox", f.Object);
        // Half of the 1.8 height, which puts the box's lower face at the fighter's feet and its
        // top 1.8 above them.
        box.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        box.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.8f, 0.6f), IsTrigger = true });
        return f;
    }

    /// <summary>
    /// A stamp made at step N counts as wet through step N + 4, five steps with N itself included.
    /// </summary>
    static bool Wet(GameObj a) => a.waterFrame > Common.frameCount - 5;

    [Fact]
    public void A_fighter_stays_wet_10_steps_after_its_last_step_in_a_swamp_and_5_after_a_puddle()
    {
        var host = WeaponKit.Boot();
        // Beyond the first steps of a stage, in which puddles ignore everyone.
        UIGame.stateFrame = 100;
        Area<AreaSwamp>(host, new Vector3(0, 0, 0), new Vector3(4, 2, 4));
        Area<Puddle>(host, new Vector3(20, 0, 0), new Vector3(4, 2, 4));
        var inSwamp = Wader(host, "a", Vector3.Zero);
        var inPuddle = Wader(host, "b", new Vector3(20, 0, 0));
        host.Run(3);
        // Both volumes reach only 2 units from their centre in z, so 30 is well outside and the
        // last stamp is the one from the step before.
        inSwamp.Transform.Position = new Vector3(0, 0, 30);
        inPuddle.Transform.Position = new Vector3(20, 0, 30);

        // With N the last step in the water, the loop sees N + 1 onwards. A puddle's stamp of N
        // stays wet to N + 4, which makes 4; the swamp's 9 fits a stamp five steps ahead, wet to N
        // + 9.
        int swampSteps = 0, puddleSteps = 0;
        for (int i = 0; i < 20; i++)
        {
            host.Run(1);
            if (Wet(inSwamp)) swampSteps++;
            if (Wet(inPuddle)) puddleSteps++;
        }
        // Ten and five steps, counting its last step in the water.
        Assert.Equal(9, swampSteps);
        Assert.Equal(4, puddleSteps);
    }

    [Fact]
    public void A_wader_gets_one_ring_with_a_splash_and_loses_it_on_leaving()
    {
        var host = WeaponKit.Boot();
        var swamp = Area<AreaSwamp>(host, new Vector3(0, 0, 0), new Vector3(6, 2, 6));
        var f = Wader(host, "wader", Vector3.Zero);
        // Several steps in the water, to show that the ring and the splash are made once on entry
        // and not again on each step.
        host.Run(3);
        var rings = f.Object.GetComponentsInChildren<SwampRing>();
        Assert.Single(rings);
        Assert.Same(f, rings[0].targetObj);
        Assert.Equal(0f, rings[0].posY, 4);
        Assert.Single(Global.rootRoom!.Scene.Roots, r => r.Name == AreaSwamp.SplashTemplate && !r.IsDestroyed);
        // The swamp's map is keyed by the fighter's id and must lose the entry on leaving,
        // together with the ring.
        Assert.True(swamp.map.ContainsKey("wader"));

        f.Transform.Position = new Vector3(0, 0, 30);
        host.Run(2);
        Assert.Empty(f.Object.GetComponentsInChildren<SwampRing>());
        Assert.False(swamp.map.ContainsKey("wader"));
    }

    /// <summary>
    /// Distance counts from the place of the last ripple, not from the last position: 2 to 2.5 is
    /// too short, while 3.1 is only 0.6 from there but 1.1 from the ripple at 2, so a second one
    /// appears.
    /// </summary>
    [Fact]
    public void A_fighter_standing_still_in_a_puddle_makes_one_ripple_until_it_moves_a_unit_away()
    {
        var host = WeaponKit.Boot();
        UIGame.stateFrame = 100;
        var puddle = Area<Puddle>(host, new Vector3(0, 0, 0), new Vector3(8, 2, 8));
        var f = Wader(host, "w", new Vector3(2, 0, 2));
        host.Run(10);
        Assert.Equal(1, puddle.posID);
        f.Transform.Position = new Vector3(2.5f, 0, 2);
        host.Run(5);
        Assert.Equal(1, puddle.posID);
        f.Transform.Position = new Vector3(3.1f, 0, 2);
        host.Run(5);
        Assert.Equal(2, puddle.posID);
        Assert.Equal(2, WeaponKit.CountOnStage(Puddle.RippleTemplate));
    }

    [Fact]
    public void Puddles_ignore_everyone_in_the_first_5_steps_of_a_stage()
    {
        var host = WeaponKit.Boot();
        // Three steps from here still fall within the ignored opening, so neither a ripple nor a
        // wet stamp may appear.
        UIGame.stateFrame = 2;
        var puddle = Area<Puddle>(host, Vector3.Zero, new Vector3(8, 2, 8));
        var f = Wader(host, "w", new Vector3(2, 0, 2));
        host.Run(3);
        Assert.Equal(0, puddle.posID);
        Assert.Equal(0, f.waterFrame);
    }

    [Theory]
    [InlineData(GameObj.ST_STAND, true)]
    [InlineData(GameObj.ST_SPLASH, false)]
    [InlineData(GameObj.ST_DIE, false)]
    [InlineData(GameObj.ST_GROUNDPUNCH, false)]
    public void Deep_water_drops_a_fighter_in_unless_it_is_already_falling_in_dying_or_ground_punching(int state, bool drops)
    {
        var host = WeaponKit.Boot();
        Area<AreaWater>(host, Vector3.Zero, new Vector3(6, 2, 6));
        var f = Wader(host, "w", Vector3.Zero);
        // The area must recognise dying by the fighter's own dieState, so it is set here to the
        // state used in the dying row.
        f.dieState = GameObj.ST_DIE;
        f.state = state;
        // Any value but 0 would do: a drop restarts the count at 0, while a fighter left alone
        // keeps 60.
        f.stateFrame = 60;
        host.Run(2);
        Assert.Equal(drops ? GameObj.ST_SPLASH : state, f.state);
        Assert.Equal(drops ? 0 : 60, f.stateFrame);
    }
}
