/*
 * Static front door to the physics: it keeps no state of its own and forwards each call to a
 * scene's PhysicsWorld. Settings, layer rules and queries go to the current scene's world, so they
 * do not carry over to another scene, while the two mover calls use the mover's own scene. Even
 * reading a setting creates the world if the scene has none yet.
 */
using System.Numerics;

namespace Corvath.Engine;

/// <summary>Physics of the current scene: layer rules, queries and pushing movers out of walls.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    /// <summary>
    /// Clears bit 2 alone, giving -5; the world's ray tests drop that layer even when AllLayers is
    /// passed.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The physics of a scene; added to the scene's step systems on first use.</summary>
    public static PhysicsWorld For(Scene scene)
    {
        var w = scene.GetSystem<PhysicsWorld>();
        if (w != null) return w;
        w = new PhysicsWorld();
        scene.AddSystem(w);
        return w;
    }

    public static PhysicsWorld World => For(Scene.Current);

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>
    /// Left at infinity, maxDistance makes the world walk every live collider instead of asking the
    /// grid, so a finite reach is cheaper.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out _);

    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RaycastHit[] results) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, results);

    public static int OverlapSphere(Vector3 center, float radius, int layerMask, Collider[] results, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        World.OverlapSphere(center, radius, layerMask, results, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        World.CheckSphere(center, radius, layerMask, triggers);

    public static Vector3 Depenetrate(SceneObject mover, int layerMask = AllLayers) => For(mover.Scene).Depenetrate(mover, layerMask);

    /// <summary>
    /// The whole delta is applied before solids are tested. Moving 1 into a wall that pushes back
    /// 0.3 returns that 0.3 push, not the 0.7 travelled.
    /// </summary>
    public static Vector3 MoveAndSlide(SceneObject mover, Vector3 delta, int layerMask = AllLayers) =>
        For(mover.Scene).MoveAndSlide(mover, delta, layerMask);
}
