using System.Numerics;

namespace Corvath.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent. Left-handed, y up, z forward.</summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) { Object = owner; }

    public SceneObject Object { get; }
    public Transform? Parent => Object.Parent?.Transform;

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Quaternion LocalRotation { get => localRotation; set => localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Local to world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            var p = Parent;
            return p == null ? m : m * p.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get { var p = Parent; return p == null ? localPosition : p.TransformPoint(localPosition); }
        set { var p = Parent; localPosition = p == null ? value : p.InverseTransformPoint(value); }
    }

    public Quaternion Rotation
    {
        get { var p = Parent; return p == null ? localRotation : Quaternion.Normalize(p.Rotation * localRotation); }
        set
        {
            var p = Parent;
            localRotation = p == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(p.Rotation) * value);
        }
    }

    /// <summary>World rotation as Euler degrees (applied z, then x, then y), each in [0, 360).</summary>
    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }
    public Vector3 LocalEulerAngles { get => ToEuler(localRotation); set => localRotation = FromEuler(value); }

    /// <summary>Scale along the chain of parents (no shear), like a lossy world scale.</summary>
    public Vector3 LossyScale
    {
        get { var p = Parent; return p == null ? localScale : localScale * p.LossyScale; }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : Vector3.Zero;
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
