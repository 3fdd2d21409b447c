using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Items;
using Corvath.Game.Tests.Online;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class BreakableTests
{
    static Breakable Barrel(HeadlessHost host, string template = "breakBarrel", Vector3 at = default)
    {
        var o = Templates.Spawn(template, at, Quaternion.Identity, Global.rootRoom, host.Scene);
        Assert.NotNull(o);
        var b = o!.GetComponent<Breakable>()!;
        host.Run(1);
        return b;
    }

    [Theory]
    [InlineData("breakBarrel", 1, 30f, "breakwood")]
    [InlineData("breakBarrel", 9, 10f, "breakwood")]
    [InlineData("breakWoodBarrier", 9, 1f, "breakwood")]
    [InlineData("breakGlass", 1, 30f, "breakglass")]
    [InlineData("breakMetalDoor", 1, 1f, "breakmetal")]
    [InlineData("breakMetal", 9, 10f, "breakmetal")]
    public void Hit_points_and_sound_follow_the_name_and_the_stage(string template, int stage, float hp, string sound)
    {
        var host = WeaponKit.Boot(stage);
        var b = Barrel(host, template, new Vector3(2.5f, 0, -1.25f));
        Assert.Equal(hp, b.hp);
        Assert.Equal(sound, b.dieSound);
        Assert.Equal(2, b.teamID);
        Assert.Same(b, GameObj.getObject("br2.5_-1.25"));
    }

    [Fact]
    public void A_barrel_on_stage_9_breaks_after_10_points_and_leaves_its_debris_in_the_stage()
    {
        var host = WeaponKit.Boot(9);
        var b = Barrel(host);
        var attacker = HitKit.Attacker(host, 4);
        attacker.damage = 4;
        for (int i = 0; i < 2; i++)
        {
            b.onHurt(attacker, b.Transform.Position);
            host.Run(25);
        }
        Assert.False(b.IsDestroyed);
        b.onHurt(attacker, b.Transform.Position);
        host.Run(25);
        Assert.True(b.IsDestroyed);
        var debris = Global.rootRoom!.Find(Breakable.DebrisName);
        Assert.NotNull(debris);
        Assert.True(debris!.ActiveInHierarchy);
        host.Run(100);
        Assert.True(debris.IsDestroyed);
    }
}
