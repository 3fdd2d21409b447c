namespace Corvath;

/// <summary>
/// The names the command line takes for characters and fighters: matched without regard to case, and
/// a fighter also by its short name (the template name without "char", "enemy", "boss", "ally" or
/// "mount"), which for a character is the same name <c>--char</c> takes.
/// </summary>
public static class LaunchNames
{
    static readonly string[] Prefixes = { Global.CharPrefix, "enemy", "boss", "ally", "mount" };

    /// <summary>The playable characters' names as <c>--char</c> takes them ("Duve", "DuveSkin1" ...).</summary>
    public static List<string> Characters()
    {
        var list = new List<string>();
        foreach (var e in FighterTemplates.Entries)
            if (e.Family == "players" && e.Name.StartsWith(Global.CharPrefix, StringComparison.Ordinal))
                list.Add(e.Name.Substring(Global.CharPrefix.Length));
        return list;
    }

    /// <summary>A character by name, in the case its template uses; false with a message listing the valid names.</summary>
    public static bool TryCharacter(string name, out string character, out string error)
    {
        var all = Characters();
        foreach (var c in all)
            if (string.Equals(c, name, StringComparison.OrdinalIgnoreCase))
            {
                character = c;
                error = "";
                return true;
            }
        character = "";
        error = "there is no character " + name + "; the characters are: " + string.Join(", ", all);
        return false;
    }

    /// <summary>
    /// A fighter template by its full or its short name; false with a message listing the valid names
    /// (or the templates a short name could mean).
    /// </summary>
    public static bool TryFighter(string name, out string template, out string error) =>
        TryTemplate(name, static _ => true, "fighter", "fighters", out template, out error);

    /// <summary>An enemy or boss template, matched as <see cref="TryFighter"/> matches among those alone.</summary>
    public static bool TryEnemy(string name, out string template, out string error) =>
        TryTemplate(name, static e => e.Family is "enemies" or "bosses", "enemy", "enemies", out template, out error);

    static bool TryTemplate(string name, Func<FighterEntry, bool> among, string noun, string nouns, out string template, out string error)
    {
        template = "";
        error = "";
        var entries = new List<FighterEntry>();
        foreach (var e in FighterTemplates.Entries) if (among(e)) entries.Add(e);
        var matches = new List<string>();
        foreach (var e in entries)
        {
            if (string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                template = e.Name;
                return true;
            }
            if (string.Equals(ShortName(e.Name), name, StringComparison.OrdinalIgnoreCase)) matches.Add(e.Name);
        }
        if (matches.Count == 1)
        {
            template = matches[0];
            return true;
        }
        if (matches.Count > 1)
        {
            error = "the " + noun + " name " + name + " could mean " + string.Join(", ", matches) + "; give the full name";
            return false;
        }
        // Each one by the shortest name that picks it.
        var shortCount = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in entries) shortCount[ShortName(e.Name)] = shortCount.GetValueOrDefault(ShortName(e.Name)) + 1;
        var names = new List<string>();
        foreach (var e in entries) names.Add(shortCount[ShortName(e.Name)] == 1 ? ShortName(e.Name) : e.Name);
        error = "there is no " + noun + " " + name + "; the " + nouns + " are: " + string.Join(", ", names);
        return false;
    }

    /// <summary>A template name without its family prefix ("enemyBruce": "Bruce").</summary>
    public static string ShortName(string template)
    {
        foreach (var p in Prefixes)
            if (template.Length > p.Length && template.StartsWith(p, StringComparison.Ordinal) && char.IsUpper(template[p.Length]))
                return template.Substring(p.Length);
        return template;
    }
}
