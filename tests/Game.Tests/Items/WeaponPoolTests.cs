/*
 * Checks that spent weapons are parked and used again without a trace of their former flight. A
 * weapon that ends goes to the pool under its template name, and the next spawn of that name takes
 * it out before a new one is built. The tests compare a reused copy with a fresh one, make sure
 * that parked copies do not outlive their stage, and measure that a warm pool allocates nothing.
 */
using System.Reflection;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Items;

namespace Corvath.Game.Tests.Items;

public class WeaponPoolTests
{
    static readonly Vector3 Right = new(0, 90, 0);
    static readonly Vector3 High = new(0, 20, 0);

    /// <summary>The record's numbers, flags and texts, by field; references to other objects are left out.</summary>
    static Dictionary<string, object?> Record(Weapon w)
    {
        var d = new Dictionary<string, object?>();
        // Walks from Weapon up to, but not including, Component and reads the fields each class
        // declares itself, because reflection on a derived class does not return the private
        // fields of its bases. The class name in the key keeps equal field names apart.
        for (var t = typeof(Weapon); t != typeof(Component); t = t.BaseType!)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) d[t.Name + "." + f.Name] = f.GetValue(w);
        return d;
    }

    [Fact]
    public void A_spent_copy_is_used_again_and_flies_as_a_new_one_would()
    {
        var host = WeaponKit.Boot();
        var first = WeaponKit.Spawn(host, "charPenroseBall", High, Right);
        // Leaves the copy changed, with odd damage and its hit volume switched off, so that the
        // comparison below shows whether reuse restores both.
        first.damage = 77;
        first.hitbox?.Object.SetActive(false);
        Assert.Equal(31, WeaponKit.StepsToEnd(host, first));
        Assert.Equal(1, WeaponPool.Parked("charPenroseBall"));
        Assert.DoesNotContain(first, Weapon.list);

        var again = WeaponKit.Spawn(host, "charPenroseBall", High, Right);
        // The pool held one copy and the line above took it, so this spawn has to build another.
        // Both start in the same step, which keeps values that depend on the frame count equal.
        var fresh = WeaponKit.Spawn(host, "charPenroseBall", High, Right);
        Assert.Same(first, again);
        Assert.NotSame(first, fresh);
        host.Run(3);
        Assert.Equal(Record(fresh), Record(again));
        Assert.Equal(fresh.Transform.Position, again.Transform.Position);
        Assert.Equal(fresh.isHitVolumeOn(), again.isHitVolumeOn());
        Assert.Equal(fresh.Object.Children.Count, again.Object.Children.Count);
        Assert.Equal(31, 3 + WeaponKit.StepsToEnd(host, again));
    }

    [Fact]
    public void A_parked_copy_goes_with_the_stage_and_the_next_stage_builds_its_own()
    {
        var host = WeaponKit.Boot();
        var w = WeaponKit.Spawn(host, "enemyFlintBall", High, Right);
        w.remove();
        host.Run(1);
        Assert.Equal(1, WeaponPool.Parked("enemyFlintBall"));
        // Destroying the root takes the parked copy with it; the step after it runs before a new
        // stage is built.
        Global.rootRoom!.Destroy();
        host.Run(1);
        ActorKit.Stage(host, 1);
        var next = WeaponKit.Spawn(host, "enemyFlintBall", High, Right);
        Assert.NotSame(w, next);
        Assert.Same(Global.rootRoom, next.Object.Parent);
    }

    [Fact]
    public void Shots_fired_and_spent_over_and_over_allocate_nothing_once_the_pool_is_warm()
    {
        var host = WeaponKit.Boot();
        void Volley()
        {
            for (int i = 0; i < 4; i++) WeaponKit.Spawn(host, "bossBalorBall", High + new Vector3(0, i, 0), Right);
            // 70 steps outlast the ball's end on step 61, so all four are spent before the next
            // volley asks for them.
            host.Run(70);
        }
        Volley();
        Volley();
        // The counter covers this thread only. The difference is taken before the assertion builds
        // its message, which itself allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Volley();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used == 0, used + " bytes for a volley of four balls and their trails");
    }
}
