using System.Numerics;
using System.Runtime.Intrinsics;

namespace Corvath.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Left-handed, y up, z forward.
/// The world matrix, its inverse, the world rotation and the lossy scale are cached; a change of the local
/// values or of the parent marks this transform and every descendant stale (and tells their colliders).
/// </summary>
public sealed class Transform
{
    const int WorldValid = 1, InverseValid = 2, RotationValid = 4, ScaleValid = 8;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 worldMatrix, inverse;
    Quaternion worldRotation;
    Vector3 lossyScale;
    bool invertible;
    int valid;

    internal Transform(SceneObject owner) { Object = owner; }

    public SceneObject Object { get; }
    public Transform? Parent => Object.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition == value) return; localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation { get => localRotation; set => SetLocalRotation(Quaternion.Normalize(value)); }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale == value) return; localScale = value; Invalidate(); }
    }

    void SetLocalRotation(Quaternion q)
    {
        if (localRotation == q) return;
        localRotation = q;
        Invalidate();
    }

    /// <summary>Marks the caches of this subtree stale. A subtree already stale is left alone: nothing in it was read since.</summary>
    internal void Invalidate()
    {
        // Every cache of a descendant is built from the same cache of this one, so when none of ours is
        // valid, none below is either and their colliders were told already.
        if (valid == 0) return;
        valid = 0;
        Object.OnTransformChanged();
        var children = Object.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.Invalidate();
    }

    /// <summary>Local to world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if ((valid & WorldValid) != 0) return worldMatrix;
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            var p = Parent;
            worldMatrix = p == null ? m : m * p.LocalToWorld;
            valid |= WorldValid;
            return worldMatrix;
        }
    }

    /// <summary>World to local matrix; false when the world matrix cannot be inverted (a scale of 0).</summary>
    bool TryWorldToLocal(out Matrix4x4 m)
    {
        if ((valid & InverseValid) == 0)
        {
            invertible = Matrix4x4.Invert(LocalToWorld, out inverse);
            valid |= InverseValid;
        }
        m = inverse;
        return invertible;
    }

    public Vector3 Position
    {
        get { var p = Parent; return p == null ? localPosition : p.TransformPoint(localPosition); }
        set { var p = Parent; LocalPosition = p == null ? value : p.InverseTransformPoint(value); }
    }

    public Quaternion Rotation
    {
        get
        {
            if ((valid & RotationValid) != 0) return worldRotation;
            var p = Parent;
            worldRotation = p == null ? localRotation : Quaternion.Normalize(p.Rotation * localRotation);
            valid |= RotationValid;
            return worldRotation;
        }
        set
        {
            var p = Parent;
            SetLocalRotation(p == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(p.Rotation) * value));
        }
    }

    /// <summary>The same rotation to the bit (a zero's sign too), for caches of values worked out from one.</summary>
    public static bool SameBits(Quaternion a, Quaternion b) =>
        a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    /// <summary>World rotation as Euler degrees (applied z, then x, then y), each in [0, 360).</summary>
    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }
    public Vector3 LocalEulerAngles { get => ToEuler(localRotation); set => SetLocalRotation(FromEuler(value)); }

    /// <summary>Scale along the chain of parents (no shear), like a lossy world scale.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if ((valid & ScaleValid) != 0) return lossyScale;
            var p = Parent;
            lossyScale = p == null ? localScale : localScale * p.LossyScale;
            valid |= ScaleValid;
            return lossyScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return TryWorldToLocal(out var inv) ? Vector3.Transform(world, inv) : Vector3.Zero;
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns the object so that its forward points along <paramref name="forward"/> with the given up.</summary>
    public void LookRotation(Vector3 forward, Vector3 up) => Rotation = Look(forward, up);

    public static Quaternion Look(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    const float Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y / Deg, degrees.X / Deg, degrees.Z / Deg);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float sx = Math.Clamp(-f.Y, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            y = MathF.Atan2(-r.Z, r.X);
            z = 0;
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    static float Wrap(float d)
    {
        d %= 360f;
        if (d < 0) d += 360f;
        if (d >= 359.9999f) d = 0; // keep tiny negatives at zero
        return d;
    }
}
