namespace Corvath.Game.Tests;

/// <summary>Where screen parts lie, for the layout checks: screen rectangles (x, y, width, height) and the hierarchy.</summary>
public static class UiGeometry
{
    /// <summary>Whether <paramref name="o"/> is <paramref name="part"/> or lies below it.</summary>
    public static bool Within(SceneObject? o, SceneObject part)
    {
        for (; o != null; o = o.Parent) if (o == part) return true;
        return false;
    }

    public static bool Overlap(Vector4 a, Vector4 b) => a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;
}
