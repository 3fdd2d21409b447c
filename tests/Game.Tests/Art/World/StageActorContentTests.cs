/*
 * Builds stage objects from named templates and checks what the build produced. Each test boots a
 * host through WeaponKit, spawns a template and then runs one step, so that trouble in the first
 * step counts as well as trouble in the build. One test covers single actors by component type,
 * the other a whole stage with the objects it must hold.
 */
using Corvath.Art;
using Corvath.Game.Tests.Items;
using Corvath.World;

namespace Corvath.Game.Tests.Art.World;

public class StageActorContentTests
{
    [Theory]
    [InlineData("breakBarrel", typeof(Breakable))]
    [InlineData("breakCrate", typeof(Breakable))]
    [InlineData("breakWoodBarrier", typeof(Breakable))]
    [InlineData("breakGlass", typeof(Breakable))]
    [InlineData("breakMetal", typeof(Breakable))]
    [InlineData("breakMetalDoor", typeof(Breakable))]
    [InlineData("spawnerDoor", typeof(SpawnerDoor))]
    [InlineData("petVoriruda0", typeof(Pet))]
    [InlineData("petVoriruda1", typeof(Pet))]
    [InlineData("petVoriruda2", typeof(Pet))]
    [InlineData("peasantVillager", typeof(Peasant))]
    [InlineData("peasantVillagerB", typeof(Peasant))]
    [InlineData("peasantPig", typeof(Peasant))]
    [InlineData("shieldBloodFeather", typeof(ShieldBloodFeather))]
    [InlineData("baneChainBall", typeof(BaneChain))]
    [InlineData("swampRing", typeof(SwampRing))]
    [InlineData("fxRipple", typeof(ShotFx))]
    [InlineData("fxDizzy", typeof(FXDizzy))]
    public void Every_stage_actor_template_builds_with_its_component(string template, Type component)
    {
        var host = WeaponKit.Boot();
        var o = Templates.Spawn(template, Global.rootRoom);
        Assert.NotNull(o);
        // IsInstanceOfType also accepts subclasses, so a row may name a base type of the
        // component.
        Assert.Contains(o!.Components, c => component.IsInstanceOfType(c));
        host.Run(1);
        // A failure that is logged and not thrown would pass the checks above, so the log is
        // searched too.
        Assert.DoesNotContain(Log.Captured, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_AI_yard_holds_a_barrel_a_puddle_and_a_spawner_door_with_three_enemies_behind_it()
    {
        var host = WeaponKit.Boot();
        var stage = Templates.Spawn("stage97", host.Scene.Roots[0])!;
        // Set before the step, so that code reading the root room during it gets this stage.
        Global.rootRoom = stage;
        host.Run(1);
        Assert.NotNull(stage.GetComponentInChildren<Breakable>());
        var puddle = stage.GetComponentInChildren<Puddle>();
        Assert.NotNull(puddle);
        Assert.NotNull(puddle!.Object.Find(Puddle.MirrorName));
        var door = stage.GetComponentInChildren<SpawnerDoor>();
        Assert.NotNull(door);
        // The comparison is exact: a fourth enemy or another kind fails.
        Assert.Equal(new[] { "enemyBeefeater", "enemyBeefeater", "enemyBeefeater" }, door!.objSpawn);
    }
}
