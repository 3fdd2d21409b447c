using System.Globalization;
using System.Numerics;

namespace Corvath.Transport;

/// <summary>
/// Room property values: bool, int, float, string and 3-vectors. On the wire a number comes back in the
/// smallest type that holds it and a vector as an array of three numbers, so values are brought back to
/// these types on arrival, and anything else is refused.
/// </summary>
public static class RoomProps
{
    public const int MaxKeys = 64;
    public const int MaxKeyLength = 64;
    public const int MaxTextLength = 32768;

    /// <summary>Whether the service may keep <paramref name="value"/> (null removes a key).</summary>
    public static bool IsValidValue(object? value) => value switch
    {
        null or bool or sbyte or byte or short or ushort or int or uint or long or ulong => true,
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        string s => s.Length <= MaxTextLength,
        float[] a => a.Length == 3 && Array.TrueForAll(a, float.IsFinite),
        object?[] a => a.Length == 3 && Array.TrueForAll(a, x => x is not (null or bool or string or object?[]) && IsValidValue(x)),
        _ => false,
    };

    public static bool IsValidKey(string? key) => !string.IsNullOrEmpty(key) && key.Length <= MaxKeyLength;

    /// <summary>A value as it arrived, in the type the game reads: int, float, bool, string or Vector3; null when it is none of them.</summary>
    public static object? Normalize(object? value) => value switch
    {
        bool or string or int or float => value,
        sbyte or byte or short or ushort or uint or long or ulong => ToInt(value),
        double d => (float)d,
        float[] { Length: 3 } a => new Vector3(a[0], a[1], a[2]),
        object?[] { Length: 3 } a when Array.TrueForAll(a, x => x is not (null or bool or string)) =>
            new Vector3(ToFloat(a[0]), ToFloat(a[1]), ToFloat(a[2])),
        _ => null,
    };

    /// <summary>A value the game holds, in its wire form: a vector becomes three floats.</summary>
    public static object? ToWire(object? value) => value is Vector3 v ? new[] { v.X, v.Y, v.Z } : value;

    /// <summary>A table as it arrived, normalized; keys with values of no known type are left out.</summary>
    public static Dictionary<string, object?> Normalize(Dictionary<string, object?>? table)
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (table == null) return result;
        foreach (var (k, v) in table)
        {
            var n = Normalize(v);
            if (n != null) result[k] = n;
        }
        return result;
    }

    static int ToInt(object value)
    {
        long l = Convert.ToInt64(value, CultureInfo.InvariantCulture);
        return l > int.MaxValue ? int.MaxValue : l < int.MinValue ? int.MinValue : (int)l;
    }

    static float ToFloat(object? value) => Convert.ToSingle(value, CultureInfo.InvariantCulture);

    public static bool TryGet<T>(IReadOnlyDictionary<string, object?>? table, string key, out T value)
    {
        if (table != null && table.TryGetValue(key, out var v) && v is T t)
        {
            value = t;
            return true;
        }
        value = default!;
        return false;
    }

    public static int GetInt(IReadOnlyDictionary<string, object?>? table, string key, int fallback = 0) => TryGet(table, key, out int v) ? v : fallback;
    public static string GetString(IReadOnlyDictionary<string, object?>? table, string key, string fallback = "") => TryGet(table, key, out string? v) ? v ?? fallback : fallback;
    public static bool GetBool(IReadOnlyDictionary<string, object?>? table, string key, bool fallback = false) => TryGet(table, key, out bool v) ? v : fallback;
}
