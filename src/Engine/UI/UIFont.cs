namespace Corvath.Engine;

/// <summary>The font every UI and world text is drawn with.</summary>
public static class UIFont
{
    /// <summary>The TrueType file the window loads; none or missing: the system's DejaVu, else the backend's own font.</summary>
    public static string? FilePath { get; set; }

    /// <summary>Rough width of a line in this font (DejaVu Sans Bold runs about 0.62 of the size per character).</summary>
    public static float EstimateWidth(string text, float pixelSize) => (text?.Length ?? 0) * pixelSize * 0.62f;

    public static void Reset() => FilePath = null;
}
