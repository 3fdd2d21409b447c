using System.Globalization;

namespace Corvath.Core;

/// <summary>
/// Whole numbers as text, each small one built once: the damage numbers and counters write one every few
/// steps, and the step should build no strings. They are built on another thread from boot, so the first
/// time a counter shows a number in play builds nothing either.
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

    /// <summary>Fills the cache in the background; a number asked for meanwhile is built where it is asked (the same text either way).</summary>
    internal static void FillAhead() => Task.Run(static () =>
    {
        for (int n = 0; n < Cached; n++) cache[n] ??= n.ToString(CultureInfo.InvariantCulture);
    });
}

[Corvath.Art.RegistersContent]
static class NumberTextContent
{
    static void Register() => NumberText.FillAhead();
}
