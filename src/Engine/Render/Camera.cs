using System.Numerics;

namespace Corvath.Engine;

/// <summary>A perspective camera. The highest depth among the live cameras draws the world.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 40f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public float Depth { get; set; }
    public ColorF Background { get; set; } = new(0.18f, 0.2f, 0.26f, 1f);

    /// <summary>Pixel size of the screen the world is drawn to; the host keeps it current.</summary>
    public static Vector2 ScreenSize { get; set; } = new(1280, 720);
    public static float Aspect => ScreenSize.Y <= 0 ? 16f / 9f : ScreenSize.X / ScreenSize.Y;

    /// <summary>
    /// Whether anything is drawn. A headless run turns it off, and work that only places what the picture
    /// shows (numbers turning to the camera, bars over heads) is left out; nothing in play reads it.
    /// </summary>
    public static bool Drawn { get; set; } = true;

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            var all = Scene.Current.Cameras;
            for (int i = 0; i < all.Count; i++)
            {
                var cam = all[i];
                if (cam.IsLive && (best == null || cam.Depth > best.Depth)) best = cam;
            }
            return best;
        }
    }

    public Matrix4x4 View
    {
        get
        {
            // Left-handed view: x right, y up, looking along +z.
            var pos = Transform.Position;
            var f = Transform.Forward;
            var u = Transform.Up;
            var r = Vector3.Cross(u, f);
            return new Matrix4x4(
                r.X, u.X, f.X, 0,
                r.Y, u.Y, f.Y, 0,
                r.Z, u.Z, f.Z, 0,
                -Vector3.Dot(r, pos), -Vector3.Dot(u, pos), -Vector3.Dot(f, pos), 1);
        }
    }

    /// <summary>World point to screen pixels (origin top left) and depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, View);
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (MathF.Abs(v.Z) < 1e-6f) v.Z = 1e-6f;
        float ndcX = v.X / (v.Z * t * Aspect);
        float ndcY = v.Y / (v.Z * t);
        return new Vector3((ndcX + 1) * 0.5f * ScreenSize.X, (1 - ndcY) * 0.5f * ScreenSize.Y, v.Z);
    }

    /// <summary>Screen pixels to a world direction from the camera.</summary>
    public Vector3 ScreenToWorldDirection(Vector2 screen)
    {
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float x = (screen.X / ScreenSize.X * 2 - 1) * t * Aspect;
        float y = (1 - screen.Y / ScreenSize.Y * 2) * t;
        return Vector3.Normalize(Transform.TransformDirection(new Vector3(x, y, 1)));
    }
}
