namespace Corvath.Core;

/// <summary>
/// The localisation service: the languages the game ships a term table for (Content/Text/CODE.json, a code such
/// as "en" or "zh-TW"), and the one chosen, which it remembers in the preferences. A table whose "LanguageEnabled"
/// term is "false" is left out of the list.
/// </summary>
public static class Localization
{
    public const string PrefsKey = "language";
    public const string DefaultLanguage = "en";
    public const string NameTerm = "LanguageName", EnabledTerm = "LanguageEnabled";

    /// <summary>The language codes to choose from, in order; tests pose their own.</summary>
    public static Func<IReadOnlyList<string>> languageCodes;
    static List<string>? shipped;

    static IReadOnlyList<string> Shipped()
    {
        if (shipped != null) return shipped;
        var list = new List<string>();
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(ContentRegistry.ContentDir, "Text"), "*.json"))
            {
                var code = Path.GetFileNameWithoutExtension(file);
                if (TextDB.Table(code).TryGetValue(EnabledTerm, out var on) && on == "false") continue;
                list.Add(code);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Dev("languages unreadable: " + e.Message); }
        if (!list.Contains(DefaultLanguage)) list.Add(DefaultLanguage);
        list.Sort(StringComparer.Ordinal);
        return shipped = list;
    }

    /// <summary>The chosen language's code: the stored one while it is still offered, else English.</summary>
    public static string CurrentLanguageCode
    {
        get
        {
            var code = Prefs.GetString(PrefsKey, DefaultLanguage);
            return languageCodes().Contains(code) ? code : DefaultLanguage;
        }
        set
        {
            Prefs.SetString(PrefsKey, value ?? DefaultLanguage);
            Prefs.Flush();
        }
    }

    /// <summary>A language's own name ("English"), or its code when its table has none.</summary>
    public static string NameOf(string code) => TextDB.Table(code).TryGetValue(NameTerm, out var n) && n.Length > 0 ? n : code;

#pragma warning disable CS8618 // ResetStatics sets every field
    static Localization() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics() => languageCodes = Shipped;
}
