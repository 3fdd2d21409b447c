namespace Corvath.Engine;

/// <summary>
/// A line of text at a point in the world: drawn over the world pass where the point projects, facing the
/// screen, as tall as <see cref="Height"/> world units there, so it shrinks with distance like the sprites.
/// The text is drawn as it stands: nothing in it is read as markup.
/// </summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    public ColorF Color { get; set; } = ColorF.White;
    /// <summary>Height of the line in world units at scale 1; the object's scale multiplies it.</summary>
    public float Height { get; set; } = 0.5f;
    /// <summary>Drawn round the letters so they read on any ground; a clear colour draws none. Fades with <see cref="Color"/>.</summary>
    public ColorF Outline { get; set; } = new(0.02f, 0.02f, 0.04f, 0.9f);
    /// <summary>Never drawn smaller than this, in screen pixels.</summary>
    public float MinPixels { get; set; } = 12f;
    /// <summary>Among texts at one depth, higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Pixel height of the line at a depth in front of a camera with this field of view, on a screen this tall.</summary>
    public float PixelHeight(float depth, float fieldOfView, float screenHeight)
    {
        if (!(depth > 0)) return 0f;
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float h = Height * MathF.Abs(Transform.LossyScale.Y) * screenHeight / (2f * depth * t);
        return float.IsFinite(h) ? MathF.Max(MinPixels, h) : 0f;
    }
}
