using Corvath.World;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.World;

/// <summary>Small stages written as stage files, built the way the loader builds them, and the actors the camera tests need.</summary>
public static class CamKit
{
    public const string StageName = "stage98";

    /// <summary>A camera area from x0 to x1, 14 high from y -2, 10 deep around z 0.</summary>
    public static string Area(int id, float x0, float x1, string props = "") => FormattableString.Invariant(
        $"{{ \"name\": \"camBound{id}\", \"position\": [{(x0 + x1) / 2}, 5, 0], \"kind\": \"cameraBound\", \"box\": {{ \"size\": [{x1 - x0}, 14, 10], \"trigger\": true, \"layer\": 2 }}, \"props\": {{ {props} }} }}");

    public static string Spawn(float x) => FormattableString.Invariant($"{{ \"name\": \"spawnPos\", \"position\": [{x}, 0, 0] }}");

    /// <summary>Builds the stage from its objects as a spawned template and makes it the stage root.</summary>
    public static SceneObject Stage(params string[] objects)
    {
        string json = "{ \"objects\": [" + string.Join(",", objects) + "] }";
        Assert.True(StageData.TryParse(json, StageName, out var data, out var error), error);
        Templates.Register(StageName, data!.Build);
        var root = Templates.Spawn(StageName)!;
        Global.rootRoom = root;
        Global.stageID = 98;
        return root;
    }

    public static CameraBound AreaOf(SceneObject root, int id) => root.Find("camBound" + id)!.GetComponent<CameraBound>()!;

    /// <summary>A local player's fighter that only touches triggers: its own step is off, so it stays where it is put.</summary>
    public static Player Toucher(HeadlessHost host, SceneObject root, Vector3 at, int slot = 0)
    {
        var p = ActorKit.Make<Player>(host, "charJulius", at, root);
        p.isPlrLocal = true;
        p.teamID = 1;
        p.hp = p.maxHP = 100;
        p.groundPos = at;
        p.Enabled = false;
        var hurt = p.Object.CreateChild("hurtBox");
        hurt.Transform.LocalPosition = new Vector3(0, 1, 0);
        hurt.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2f, 0.8f);
        Player.plrLocal[slot] = p;
        return p;
    }

    /// <summary>A living enemy on the enemy list, standing still.</summary>
    public static GameObj Enemy(HeadlessHost host, string id, Vector3 at)
    {
        var e = HitKit.Victim(host, id);
        e.Transform.Position = at;
        e.groundPos = at;
        GameObj.enemyList.Add(e);
        return e;
    }

    /// <summary>An actor the camera frames by its ground point; its own step is off.</summary>
    public static GameObj Framed(HeadlessHost host, Vector3 ground)
    {
        var a = ActorKit.Make(host, "framed", ground);
        a.groundPos = ground;
        a.hp = 100;
        a.Enabled = false;
        return a;
    }
}
