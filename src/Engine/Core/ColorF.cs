/*
 * Immutable RGBA colour whose operations each return a new value and never clamp; hex text becomes
 * one 32-bit number, red in the top byte, then goes through the byte conversion.
 */
namespace Corvath.Engine;

/// <summary>A colour with float channels; channels may go outside 0..1 (emission can be negative).</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1, 1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0, 1);
    public static readonly ColorF Clear = new(0, 0, 0, 0);
    public static readonly ColorF Red = new(1, 0, 0, 1);
    public static readonly ColorF Green = new(0, 1, 0, 1);
    public static readonly ColorF Blue = new(0, 0, 1, 1);
    public static readonly ColorF Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly ColorF Gray = new(0.5f, 0.5f, 0.5f, 1);

    public static ColorF FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; anything else gives the fallback.</summary>
    public static ColorF FromHex(string hex, ColorF fallback)
    {
        if (string.IsNullOrEmpty(hex)) return fallback;
        // The leading # is optional, so "ff8000" parses too.
        var h = hex.StartsWith('#') ? hex[1..] : hex;
        if (h.Length != 6 && h.Length != 8) return fallback;
        if (!uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v)) return fallback;
        // Six digits carry no alpha, so they move up a byte and get an opaque one: ff8000 becomes
        // ff8000ff.
        if (h.Length == 6) v = (v << 8) | 0xff;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public ColorF WithAlpha(float a) => this with { A = a };
    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 1 at t = 1.5 gives 1.5.
    /// </summary>
    public static ColorF Lerp(ColorF a, ColorF b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    /// <summary>
    /// Alpha multiplies too, so two half-transparent colours give 0.25.
    /// </summary>
    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
