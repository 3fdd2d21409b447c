using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Items;

namespace Corvath.Game.Tests.Items;

/// <summary>A fighter that only holds its record: no set-up and no step of its own, so every value stays the test's.</summary>
public sealed class StillFighter : Player, IFixedStep
{
    void IFixedStep.FixedStep() { }
    protected override void OnSetUp() { }
}

/// <summary>Weapons built in code or from their templates on a small stage, and the actors around them.</summary>
public static class WeaponKit
{
    public static HeadlessHost Boot(int stage = 1)
    {
        var host = HitKit.Boot(stage);
        Common.frameCount = HitKit.Now;
        return host;
    }

    /// <summary>A weapon object of that name on the stage: the actor, an animator and an active "hitBox" volume.</summary>
    public static Weapon Bare(HeadlessHost host, string name, Vector3 at = default, Vector3 euler = default)
    {
        var o = host.Scene.CreateObject(name, Global.rootRoom);
        o.Transform.Position = at;
        o.Transform.EulerAngles = euler;
        var w = o.AddComponent<Weapon>();
        o.AddComponent<Animator>();
        var hit = host.Scene.CreateObject("hitBox", o);
        hit.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        hit.AddComponent<HitBox>();
        return w;
    }

    /// <summary>A copy of a registered weapon template on the stage, not yet set up.</summary>
    public static Weapon Spawn(HeadlessHost host, string template, Vector3 at = default, Vector3 euler = default)
    {
        var o = Templates.Spawn(template, at, Transform.FromEuler(euler), Global.rootRoom, host.Scene);
        Assert.NotNull(o);
        var w = o!.GetComponent<Weapon>();
        Assert.NotNull(w);
        return w!;
    }

    /// <summary>A fighter that spawns, aiming at <paramref name="target"/> when given.</summary>
    public static GameObj Spawner(HeadlessHost host, int team = 2, GameObj? target = null, Vector3 at = default)
    {
        var s = HitKit.Actor(host, "spawner", at, team);
        s.targetObj = target;
        return s;
    }

    /// <summary>Runs steps until the weapon ended (destroyed, or parked for reuse); the step (1 = its first) in which it ended, or 0 when it outlived the limit.</summary>
    public static int StepsToEnd(HeadlessHost host, Weapon w, int limit = 500)
    {
        for (int i = 1; i <= limit; i++)
        {
            host.Run(1);
            if (w.hasEnded) return i;
        }
        return 0;
    }

    /// <summary>Children of the stage root with this name.</summary>
    public static int CountOnStage(string name)
    {
        int n = 0;
        foreach (var c in Global.rootRoom!.Children)
            if (!c.IsDestroyed && c.Name == name) n++;
        return n;
    }
}
