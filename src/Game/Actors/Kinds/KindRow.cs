namespace Corvath.Actors.Kinds;

public enum KindTest { StartsWith, EndsWith, Always }

/// <summary>
/// One row of the fighter kind list: a name test, the values the row sets (from the kinds file) and its
/// rule (code, for what depends on the stage, the party or the fighter's surroundings). A row marked
/// <see cref="OnlyWhenPreviousFailed"/> is skipped when the row right before it matched.
/// </summary>
public sealed class KindRow
{
    public readonly int Number;
    public readonly KindTest Test;
    public readonly string Literal;
    public readonly bool OnlyWhenPreviousFailed;
    readonly Action<Player>[] sets;
    Action<Player>? rule;

    public KindRow(int number, KindTest test, string literal, Action<Player>[] sets, bool onlyWhenPreviousFailed = false)
    {
        Number = number;
        Test = test;
        Literal = literal ?? "";
        this.sets = sets;
        OnlyWhenPreviousFailed = onlyWhenPreviousFailed;
    }

    /// <summary>The row's rule, run after its values; none when the row has only values.</summary>
    public Action<Player>? Rule { get => rule; internal set => rule = value; }

    public bool Matches(string name) => Test switch
    {
        KindTest.StartsWith => name.StartsWith(Literal, StringComparison.Ordinal),
        KindTest.EndsWith => name.EndsWith(Literal, StringComparison.Ordinal),
        _ => true,
    };

    public void Apply(Player p)
    {
        for (int i = 0; i < sets.Length; i++) sets[i](p);
        rule?.Invoke(p);
    }
}

/// <summary>The code part of a kind row, by row number.</summary>
public readonly record struct KindRule(int Row, Action<Player> Apply)
{
    public static KindRule R(int row, Action<Player> apply) => new(row, apply);
}

/// <summary>The whole kind list, rows 1 to 116 in order: the kinds file's rows with the rules of the three families.</summary>
public static class KindList
{
    public const int RowCount = 116;
    public const string FileName = "kinds.json";

    /// <summary>
    /// Row 34: a skin's voice is its character's, except the first skin of each character, which
    /// has its own (the whole name).
    /// </summary>
    static readonly KindRule SoundNameRule = new(34, p =>
    {
        string name = p.Name;
        int cut = name.IndexOf("Skin", StringComparison.Ordinal);
        if (cut < 0) return;
        p.soundName = name.Substring(0, cut);
        if (name.EndsWith("Skin1", StringComparison.Ordinal)) p.soundName = name;
    });

    // Read once per run from the shipped file: content, kept across resets (read again from another content folder).
    static KindRow[]? rows;
    static string? rowsDir;
    static readonly List<string> problems = new();

    /// <summary>Every row in row order.</summary>
    public static KindRow[] Rows
    {
        get
        {
            var dir = ContentRegistry.ContentDir;
            if (rows != null && ReferenceEquals(rowsDir, dir)) return rows;
            rows = null;
            rows = LoadLogged();
            rowsDir = dir;
            return rows;
        }
    }

    /// <summary>What reading the kinds file logged (the content check wants none).</summary>
    public static IReadOnlyList<string> Problems
    {
        get
        {
            _ = Rows;
            return problems;
        }
    }

    static KindRow[] LoadLogged()
    {
        problems.Clear();
        Log.Message += problems.Add;
        try { return Load(); }
        finally { Log.Message -= problems.Add; }
    }

    static KindRow[] Load()
    {
        // Without its kinds no fighter is what it should be: a file that cannot be read whole stops the start.
        var path = Path.Combine(ContentRegistry.ContentDir, FighterTemplates.Folder, FileName);
        var list = ContentFiles.ReadJson(path, (string text, string source, List<string> dropped, out KindRow[] rows, out string why) =>
            KindData.TryParse(text, source, out rows, out why, dropped));
        if (list.Length == 0) throw ContentFiles.Damaged(path, "holds no row");
        // Every kind the code names has its row: one gone would leave its fighters as someone else.
        for (int n = 1; n <= RowCount; n++)
            if (Array.FindIndex(list, r => r.Number == n) < 0) throw ContentFiles.Damaged(path, "has no row " + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rules = new List<KindRule>(AllyKinds.Rules.Length + BossKinds.Rules.Length + EnemyKinds.Rules.Length + 1);
        rules.AddRange(AllyKinds.Rules);
        rules.AddRange(BossKinds.Rules);
        rules.AddRange(EnemyKinds.Rules);
        rules.Add(SoundNameRule);
        KindData.AttachRules(list, rules, FileName);
        return list;
    }

    /// <summary>Applies every matching row to the fighter, in order, on its cleaned name.</summary>
    public static void Apply(Player p)
    {
        string name = p.Name;
        bool previousMatched = false;
        var all = Rows;
        for (int i = 0; i < all.Length; i++)
        {
            var row = all[i];
            if (row.OnlyWhenPreviousFailed && previousMatched)
            {
                previousMatched = false;
                continue;
            }
            previousMatched = row.Matches(name);
            if (previousMatched) row.Apply(p);
        }
    }

    /// <summary>The numbers of the rows a name passes, in order (for checks and tools).</summary>
    public static List<int> MatchingRows(string name)
    {
        var result = new List<int>();
        bool previousMatched = false;
        foreach (var row in Rows)
        {
            if (row.OnlyWhenPreviousFailed && previousMatched)
            {
                previousMatched = false;
                continue;
            }
            previousMatched = row.Matches(name);
            if (previousMatched && row.Test != KindTest.Always) result.Add(row.Number);
        }
        return result;
    }
}

// Reads the kind list at boot, so the first fighter's set-up does not pay for it.
[RegistersContent]
internal static class KindListContent
{
    internal static void Register() => _ = KindList.Rows;
}
