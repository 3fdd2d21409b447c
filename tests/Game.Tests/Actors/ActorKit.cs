using Corvath.Actors;

namespace Corvath.Game.Tests.Actors;

/// <summary>An actor kind whose own step only counts the state clock, as every kind's step does.</summary>
public class CountingActor : GameObj, IFixedStep
{
    public void FixedStep() => stateFrame++;
}

/// <summary>Builds small actors in code: a scene object with the record, an animator and a sprite renderer.</summary>
public static class ActorKit
{
    public static SceneObject Stage(HeadlessHost host, int stageId = 1, Vector3 at = default)
    {
        var root = host.Scene.CreateObject("stage" + stageId);
        root.Transform.Position = at;
        Global.rootRoom = root;
        Global.stageID = stageId;
        return root;
    }

    public static T Make<T>(HeadlessHost host, string name, Vector3 position = default, SceneObject? parent = null) where T : GameObj, new()
    {
        var o = host.Scene.CreateObject(name, parent);
        o.Transform.Position = position;
        var actor = o.AddComponent<T>();
        o.AddComponent<Animator>();
        var sr = o.AddComponent<SpriteRenderer>();
        actor.sprites = new List<SpriteRenderer> { sr };
        return actor;
    }

    public static GameObj Make(HeadlessHost host, string name, Vector3 position = default, SceneObject? parent = null) =>
        Make<GameObj>(host, name, position, parent);

    public static Animator Anim(GameObj a) => a.Object.GetComponent<Animator>()!;
    public static SpriteRenderer Sprite(GameObj a) => a.Object.GetComponent<SpriteRenderer>()!;
}
