using System.Numerics;

namespace Corvath.Engine;

/// <summary>
/// A simple body: each fixed step a live, non-kinematic body falls with the world's gravity, moves by its
/// velocity (units per second), turns by its angular velocity (radians per second, world axes) and is then
/// pushed out of solid geometry. Kinematic bodies stay where scripts put them.
/// </summary>
public sealed class Rigidbody : Component, IAwake
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    void IAwake.Awake() => Physics.For(Object.Scene);

    internal bool IsDynamic => !IsKinematic && IsLive;

    // Kept by the physics world: the colliders of this body's object and its descendants, in tree order, and
    // the object's subtree count they were gathered at (none gathered yet: a count of -1). Sized with the body
    // for a fighter's boxes and what it picks up in a fight (a weapon, a thrown body's hit box), so play does not grow it.
    internal Collider[] TreeColliders = new Collider[TreeRoom];
    internal const int TreeRoom = 16;
    internal int TreeColliderCount = -1, TreeVersion;
}
