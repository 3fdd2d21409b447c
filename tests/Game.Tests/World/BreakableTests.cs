/*
 * Checks breakable stage props: the hit points, sound and id they get when created, how hits wear
 * them down, and what happens when a thrown body meets them. BreakableTests strikes a prop
 * directly through onHurt, while BreakableThrowTests moves a fighter or a hit volume along x and
 * lets the scene's own steps find the contact. Each test boots a host first, because the props are
 * spawned under Global.rootRoom. Time is counted in scene steps, so the distance between two
 * barrels sets how many steps pass between contacts.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Items;
using Corvath.Game.Tests.Online;
using Corvath.Art;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class BreakableTests
{
    static Breakable Barrel(HeadlessHost host, string template = "breakBarrel", Vector3 at = default)
    {
        var o = Templates.Spawn(template, at, Quaternion.Identity, Global.rootRoom, host.Scene);
        Assert.NotNull(o);
        var b = o!.GetComponent<Breakable>()!;
        // One step runs before the prop is handed back, so its hit points, sound and id can be
        // read at once.
        host.Run(1);
        return b;
    }

    /// <summary>
    /// The stage alone does not decide: on stage 9 a barrel has 10 points but breakWoodBarrier has
    /// 1, and on stage 1 a barrel has 30 but breakMetalDoor has 1.
    /// </summary>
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
        // The id is "br" plus the x and z of the place it was spawned at, so two props at one x
        // and z would share an id.
        Assert.Same(b, GameObj.getObject("br2.5_-1.25"));
    }

    [Fact]
    public void A_barrel_on_stage_9_breaks_after_10_points_and_leaves_its_debris_in_the_stage()
    {
        var host = WeaponKit.Boot(9);
        var b = Barrel(host);
        var attacker = HitKit.Attacker(host, 4);
        attacker.damage = 4;
        // Two hits of 4 take the barrel from 10 to 2, so it must still stand; the third passes
        // zero and breaks it. The 25 steps after each hit keep the hits apart.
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
        // The debris clears itself away: it is there 25 steps after the last hit and gone 100
        // steps later.
        host.Run(100);
        Assert.True(debris.IsDestroyed);
    }
}

public class BreakableThrowTests
{
    /// <summary>
    /// No step is run here, so the barrel's first step is also the first step of the flight.
    /// </summary>
    static Breakable Barrel(HeadlessHost host, float x)
    {
        var o = Templates.Spawn("breakBarrel", new Vector3(x, 0, 0), Quaternion.Identity, Global.rootRoom, host.Scene)!;
        return o.GetComponent<Breakable>()!;
    }

    /// <summary>A fighter flying through the air with a body box, thrown along +x.</summary>
    static StillFighter Thrown(HeadlessHost host, int team, float hp, Vector3 at)
    {
        var f = HitKit.Victim<StillFighter>(host, "thrown", hp, team);
        f.Transform.Position = at;
        var box = host.Scene.CreateObject("hurtBox", f.Object);
        box.Layer = FighterTemplates.HurtBoxLayer;
        box.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        box.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.8f, 0.6f), IsTrigger = true });
        f.state = GameObj.ST_VICTIMFLY;
        return f;
    }

    /// <summary>
    /// Moves the body by hand, 0.25 a step, and runs the scene after each move so that no contact
    /// is jumped over.
    /// </summary>
    static void Fly(HeadlessHost host, GameObj f, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            f.Transform.Position += new Vector3(0.25f, 0, 0);
            host.Run(1);
        }
    }

    [Fact]
    public void One_thrown_enemy_crossing_two_barrels_within_50_steps_breaks_only_the_first_and_loses_40()
    {
        var host = WeaponKit.Boot();
        var first = Barrel(host, 2);
        // The barrels are 3 units apart, which is 12 steps of flight and well inside the 50 steps;
        // 30 steps carry the body 7.5 units, past both.
        var second = Barrel(host, 5);
        var f = Thrown(host, 2, 100, Vector3.Zero);
        Fly(host, f, 30);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.Equal(60f, f.hp);
        // The break is also queued for the other peers, under the barrel's id.
        Assert.Contains((first.objectID, GameObj.ST_DIE), Outbox.Actions());
    }

    [Theory]
    [InlineData(2, 40f, true)]     // an enemy with 40 or fewer dies on it, and the barrel stays
    [InlineData(1, 40f, false)]    // an ally or player takes nothing and breaks it
    public void A_thrown_fighter_either_dies_on_the_barrel_or_breaks_it(int team, float hp, bool dies)
    {
        var host = WeaponKit.Boot();
        var barrel = Barrel(host, 2);
        var f = Thrown(host, team, hp, Vector3.Zero);
        // Ten steps cover 2.5 units, enough to reach the barrel at 2.
        Fly(host, f, 10);
        Assert.Equal(dies, f.state == GameObj.ST_DIE);
        Assert.Equal(dies ? 0f : hp, f.hp);
        Assert.Equal(!dies, barrel.IsDestroyed);
    }

    [Fact]
    public void A_thrown_body_volume_good_for_two_breaks_two_barrels_at_least_50_steps_apart()
    {
        var host = WeaponKit.Boot();
        var first = Barrel(host, 2);
        // From 2 to 16 is 14 units, or 56 steps at 0.25 a step, just over the 50 needed between
        // two breaks.
        var second = Barrel(host, 16);
        var body = Templates.Spawn(HitEffects.HitboxSpecialName, Vector3.Zero, Quaternion.Identity, null, host.Scene)!;
        var special = body.GetComponent<hitboxSpecial>()!;
        // Damage serves as the count of barrels the volume can still break: it starts at 2 and
        // must end at 0.
        special.damage = 2;
        // The lifetime must outlast the 120 steps of the loop, or the volume could be gone before
        // the second barrel.
        special.duration = 1000;
        int firstAt = 0, secondAt = 0;
        for (int i = 1; i <= 120 && secondAt == 0; i++)
        {
            body.Transform.Position += new Vector3(0.25f, 0, 0);
            host.Run(1);
            if (firstAt == 0 && first.IsDestroyed) firstAt = i;
            if (secondAt == 0 && second.IsDestroyed) secondAt = i;
        }
        Assert.True(firstAt > 0 && secondAt > 0);
        Assert.True(secondAt - firstAt >= 50, "broke " + firstAt + " and " + secondAt);
        Assert.Equal(0, special.damage);
    }
}
