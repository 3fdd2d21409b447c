using System.Globalization;

namespace Corvath.Core;

/// <summary>
/// Whole numbers as text, each small one built once: the damage numbers and counters write one every few
/// steps, and the step should build no strings.
/// </summary>
public static class NumberText
{
    const int Cached = 10000;
    static readonly string?[] cache = new string?[Cached];

    public static string Of(int n)
    {
        if (n < 0 || n >= Cached) return n.ToString(CultureInfo.InvariantCulture);
        return cache[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
