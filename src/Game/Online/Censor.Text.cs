namespace Corvath.Online;

// The filter's chain of checks.
public sealed partial class Censor
{
    static string stars(int n) => new('*', n);

    /// <summary>The text with its offensive words starred.</summary>
    public static string CensorText(string? text) =>
        checkForInterspersedNumbers(checkForLeet(checkForLeet(checkThisText(checkScatteredWords(text ?? "")))));

    /// <summary>The whole text as stars when every character of a word of the scattered list occurs somewhere in it.</summary>
    public static string checkScatteredWords(string text)
    {
        foreach (var w in ChineseWords)
        {
            if (string.IsNullOrEmpty(w)) continue;
            int found = 0;
            foreach (char c in w)
                if (text.Contains(c)) found++;
            if (found == w.Length) return stars(text.Length);
        }
        return text;
    }

    /// <summary>Bad words starred, unless an allowed word holds them.</summary>
    public static string checkThisText(string text)
    {
        foreach (var w in CensoredWords)
        {
            if (string.IsNullOrEmpty(w)) continue;
            if (!text.ToLowerInvariant().Contains(w, StringComparison.Ordinal)) continue;
            List<string>? allowed = null;
            foreach (var a in OKWords)
                if (!string.IsNullOrEmpty(a) && text.Contains(a, StringComparison.Ordinal)) (allowed ??= new()).Add(a);
            if (allowed == null)
            {
                // The word is plain text: compared without regard to case, never read as a pattern.
                text = text.Replace(w, stars(w.Length), StringComparison.OrdinalIgnoreCase);
                continue;
            }
            string start = text, result = start;
            foreach (var a in allowed)
            {
                // Filter the text without the allowed word, then put it back once where it first stood.
                int idx = result.IndexOf(a, StringComparison.Ordinal);
                if (idx < 0) continue;
                string filtered = CensorText(start.Replace(a, "", StringComparison.Ordinal));
                result = filtered.Insert(Math.Min(idx, filtered.Length), a);
            }
            text = result;
        }
        return text;
    }

    static string leet(string input, char one) =>
        input.Replace('0', 'o').Replace('1', one).Replace('3', 'e').Replace('4', 'a').Replace('5', 's').Replace('7', 't').Replace('8', 'b').Replace('9', 'g');

    /// <summary>Digits read as letters and tested again; the first variant that holds a star wins.</summary>
    public static string checkForLeet(string input)
    {
        string a = checkThisText(leet(input, 'i'));
        if (a.Contains('*')) return a;
        string b = checkThisText(leet(input, 'l'));
        return b.Contains('*') ? b : input;
    }

    /// <summary>Digits removed and tested again.</summary>
    public static string checkForInterspersedNumbers(string input)
    {
        var chars = new System.Text.StringBuilder(input.Length);
        foreach (char c in input)
            if (c < '0' || c > '9') chars.Append(c);
        string t = checkThisText(chars.ToString());
        return t.Contains('*') ? t : input;
    }

    public static string checkNumbers(string input) => checkForInterspersedNumbers(checkForLeet(input));

    public static string checkForReverses(string input) =>
        checkThisText(Reverse(checkForInterspersedNumbers(checkForLeet(checkThisText(Reverse(input))))));

    /// <summary>The UTF-16 units of the text in reverse order.</summary>
    public static string Reverse(string s)
    {
        var a = s.ToCharArray();
        Array.Reverse(a);
        return new string(a);
    }
}
