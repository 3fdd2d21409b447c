namespace Corvath.Core;

/// <summary>Texts from outside (players' names) made fit for a one-line label. Labels draw text as it stands, never as markup.</summary>
public static class PlainText
{
    /// <summary>A text from outside (a player's name) fit for one line of a label: control characters become spaces, and it ends after <paramref name="max"/> characters.</summary>
    public static string Line(string? s, int max = 24)
    {
        if (string.IsNullOrEmpty(s)) return "";
        bool clean = s.Length <= max;
        for (int i = 0; i < s.Length && clean; i++) clean = !char.IsControl(s[i]);
        if (clean) return s;
        var chars = new char[Math.Min(s.Length, max)];
        for (int i = 0; i < chars.Length; i++) chars[i] = char.IsControl(s[i]) ? ' ' : s[i];
        // A pair cut in two would leave half a character.
        int n = chars.Length;
        if (n > 0 && char.IsHighSurrogate(chars[n - 1]) && n < s.Length) n--;
        return new string(chars, 0, n);
    }
}
