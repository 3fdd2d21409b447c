namespace Corvath.Art;

/// <summary>
/// The lobby's pictures, drawn in code: a badge per region (three bands of the region's colours), a stage
/// badge per stage number, and the room buttons' backgrounds by difficulty. Each is drawn once per run.
/// </summary>
public static class LobbyArt
{
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    // Band colours per region code; the last entry is for a code outside the table.
    static readonly (ColorF a, ColorF b, ColorF c)[] regionBands =
    {
        (Rgb(0.15f, 0.3f, 0.75f), Rgb(0.95f, 0.8f, 0.2f), Rgb(0.15f, 0.3f, 0.75f)),   // eu
        (Rgb(0.12f, 0.18f, 0.5f), Rgb(0.95f, 0.95f, 0.95f), Rgb(0.8f, 0.15f, 0.2f)),  // us
        (Rgb(0.85f, 0.15f, 0.2f), Rgb(0.95f, 0.95f, 0.95f), Rgb(0.85f, 0.15f, 0.2f)), // asia
        (Rgb(0.95f, 0.95f, 0.95f), Rgb(0.85f, 0.1f, 0.15f), Rgb(0.95f, 0.95f, 0.95f)), // jp
        (Rgb(0.4f, 0.4f, 0.45f), Rgb(0.6f, 0.6f, 0.65f), Rgb(0.4f, 0.4f, 0.45f)),     // none
        (Rgb(0.1f, 0.2f, 0.55f), Rgb(0.9f, 0.75f, 0.2f), Rgb(0.15f, 0.55f, 0.3f)),    // au
        (Rgb(0.12f, 0.18f, 0.5f), Rgb(0.9f, 0.6f, 0.2f), Rgb(0.8f, 0.15f, 0.2f)),     // usw
        (Rgb(0.1f, 0.6f, 0.3f), Rgb(0.95f, 0.85f, 0.15f), Rgb(0.1f, 0.6f, 0.3f)),     // sa
        (Rgb(0.85f, 0.15f, 0.15f), Rgb(0.95f, 0.95f, 0.95f), Rgb(0.85f, 0.15f, 0.15f)), // cae
        (Rgb(0.95f, 0.95f, 0.95f), Rgb(0.2f, 0.3f, 0.7f), Rgb(0.8f, 0.2f, 0.25f)),    // kr
        (Rgb(0.95f, 0.55f, 0.15f), Rgb(0.95f, 0.95f, 0.95f), Rgb(0.15f, 0.55f, 0.25f)), // in
        (Rgb(0.95f, 0.95f, 0.95f), Rgb(0.2f, 0.3f, 0.7f), Rgb(0.8f, 0.15f, 0.2f)),    // ru
        (Rgb(0.8f, 0.15f, 0.2f), Rgb(0.2f, 0.3f, 0.7f), Rgb(0.95f, 0.95f, 0.95f)),    // rue
        (Rgb(0.3f, 0.3f, 0.32f), Rgb(0.5f, 0.5f, 0.55f), Rgb(0.3f, 0.3f, 0.32f)),     // other
    };

    static ColorF Rgb(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>The badge of a region code; codes outside the table get the "other" badge.</summary>
    public static Sprite RegionFlag(int code)
    {
        int i = code >= 0 && code < regionBands.Length - 1 ? code : regionBands.Length - 1;
        string name = "regionFlag" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cache.TryGetValue(name, out var s)) return s;
        var (a, b, c) = regionBands[i];
        const int w = 48, h = 32;
        s = new Sprite(name, w, h) { Pivot = new Vector2(0.5f, 0.5f) };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool edge = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                var col = edge ? Rgb(0.05f, 0.05f, 0.08f) : y < h / 3 ? a : y < 2 * h / 3 ? b : c;
                s.SetPixel(x, y, col);
            }
        cache[name] = s;
        return s;
    }

    /// <summary>A stage's badge: a disc whose hue follows the stage number.</summary>
    public static Sprite StageBadge(int stage)
    {
        string name = "iconStage" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cache.TryGetValue(name, out var s)) return s;
        float hue = (stage * 0.137f) % 1f;
        var col = FromHue(hue);
        const int n = 48;
        s = new Sprite(name, n, n) { Pivot = new Vector2(0.5f, 0.5f) };
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (n * 0.5f - 1);
                if (d > 1f) continue;
                s.SetPixel(x, y, d > 0.82f ? Rgb(0.95f, 0.9f, 0.75f) : col);
            }
        cache[name] = s;
        return s;
    }

    static ColorF FromHue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return Rgb(0.25f + r * 0.55f, 0.25f + g * 0.55f, 0.25f + b * 0.55f);
    }

    /// <summary>The room buttons' backgrounds for difficulty 0, 1 and 2, and the one of a room that cannot be joined.</summary>
    public static Sprite NormalRoom => MenuKit.Solid("btnNormalMode", Rgb(0.2f, 0.32f, 0.5f));
    public static Sprite HardRoom => MenuKit.Solid("btnHardMode", Rgb(0.55f, 0.3f, 0.12f));
    public static Sprite GamerRoom => MenuKit.Solid("btnGamerMode", Rgb(0.42f, 0.18f, 0.5f));
    public static Sprite ClosedRoom => MenuKit.Solid("btnRoomClosed", Rgb(0.22f, 0.22f, 0.25f));
    public static Sprite PlainRoom => MenuKit.Solid("btnRoomPlain", Rgb(0.26f, 0.28f, 0.34f));
}
