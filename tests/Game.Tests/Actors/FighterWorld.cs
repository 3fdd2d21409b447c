using Corvath.Actors;

namespace Corvath.Game.Tests.Actors;

/// <summary>A booted world with content and a small stage root: ground, a spawn point, fighters from the real templates.</summary>
public static class FighterWorld
{
    public static HeadlessHost Boot(int stage = 1, int difficulty = 0, bool standalone = false)
    {
        var host = TestWorld.Boot();
        Global.isStandalone = standalone;
        Global.diffID = difficulty;
        var root = ActorKit.Stage(host, stage);
        host.Scene.CreateObject(Global.SpawnPosName, root);
        var ground = host.Scene.CreateObject("ground", root);
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 40);
        return host;
    }

    public static SceneObject Root => Global.rootRoom!;

    /// <summary>A copy of a fighter template under the stage root, named as a stage or a spawner would name it.</summary>
    public static Player Place(string template, Vector3 position, string? name = null, SceneObject? parent = null)
    {
        var o = Templates.Spawn(template, position, Quaternion.Identity, parent ?? Root);
        Assert.NotNull(o);
        if (name != null) o!.Name = name;
        var p = o!.GetComponent<Player>();
        Assert.NotNull(p);
        return p!;
    }

    /// <summary>Places a fighter and runs its set-up at once.</summary>
    public static Player SetUp(string template, Vector3 position = default, string? name = null, Action<Player>? before = null)
    {
        var p = Place(template, position, name);
        before?.Invoke(p);
        p.initFighter();
        return p;
    }
}
