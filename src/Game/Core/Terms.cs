using System.Text;

namespace Corvath.Core;

/// <summary>
/// The texts shown to players by their localisation key ("BOSS_THE EXECUTOR"). There is no term table yet,
/// so the English text is taken from the key itself: the words after the category prefix, each capitalised.
/// </summary>
public static class Terms
{
    static readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);

    /// <summary>The text of a key; an empty key gives an empty text.</summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (cache.TryGetValue(key, out var text)) return text;
        int cut = key.IndexOf('_');
        var words = cut >= 0 ? key.Substring(cut + 1) : key;
        var sb = new StringBuilder(words.Length);
        bool start = true;
        foreach (char c in words)
        {
            sb.Append(start ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c));
            start = c == ' ';
        }
        text = sb.ToString();
        cache[key] = text;
        return text;
    }
}
