using Corvath.Actors;

namespace Corvath.Game.Tests.Actors;

/// <summary>
/// Fighters built in code for tests that drive <see cref="Player.FixedStep"/> and <see cref="Player.doMove"/>
/// by hand: the host is never stepped, so the fighter set-up does not run and every value is the test's own.
/// </summary>
public static class FighterKit
{
    public const int MoveBoxLayer = 14;

    public static Player Make(HeadlessHost host, string name = "charJulius", Vector3 position = default, int team = 1, bool ai = false)
    {
        var p = ActorKit.Make<Player>(host, name, position);
        p.teamID = team;
        p.attackTeamID = team;
        p.isAI = ai;
        p.hp = p.maxHP = 100;
        p.scale = 1;
        p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
        p.defaultState = GameObj.ST_STAND;
        p.dieState = GameObj.ST_DIE;
        p.fallState = GameObj.ST_FALL;
        p.velDamp = Vector3.One;
        p.faceCamera = false;
        return p;
    }

    /// <summary>A fighter moving with a solid "movebox" child and a kinematic body, as the fighter templates have.</summary>
    public static Player WithMoveBox(HeadlessHost host, Vector3 position, string name = "charJulius")
    {
        var p = Make(host, name, position);
        var box = p.Object.CreateChild("movebox");
        box.Layer = MoveBoxLayer;
        box.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.0f, 0.6f);
        p.moveBox = box.Transform;
        p.hasMovebox = true;
        p.rb = p.Object.AddComponent<Rigidbody>();
        p.rb.IsKinematic = true;
        p.rb.UseGravity = false;
        return p;
    }

    public static SceneObject Solid(HeadlessHost host, string name, Vector3 centre, Vector3 size)
    {
        var o = host.Scene.CreateObject(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Flat ground whose top is at y 0.</summary>
    public static SceneObject Ground(HeadlessHost host, float width = 60) =>
        Solid(host, "ground", new Vector3(0, -0.5f, 0), new Vector3(width, 1, 20));

    /// <summary>A camera area with the given box, made current.</summary>
    public static Corvath.World.CameraBound Area(HeadlessHost host, Vector3 centre, Vector3 size, int boundID = 0)
    {
        var o = host.Scene.CreateObject("camBound" + boundID);
        o.Layer = Physics.IgnoreRaycastLayer;
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var area = o.AddComponent<Corvath.World.CameraBound>();
        area.boundID = boundID;
        Corvath.World.CameraBound.current = area;
        return area;
    }

    /// <summary>Sets the step counter and runs one fighter step.</summary>
    public static void Step(Player p, int now)
    {
        Common.frameCount = now;
        p.FixedStep();
    }
}
