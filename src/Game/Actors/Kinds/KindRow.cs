namespace Corvath.Actors.Kinds;

public enum KindTest { StartsWith, EndsWith, Always }

/// <summary>
/// One row of the fighter kind list: a name test and what the row sets. A row marked
/// <see cref="OnlyWhenPreviousFailed"/> is skipped when the row right before it matched.
/// </summary>
public sealed class KindRow
{
    public readonly int Number;
    public readonly KindTest Test;
    public readonly string Literal;
    public readonly bool OnlyWhenPreviousFailed;
    readonly Action<Player> apply;

    public KindRow(int number, KindTest test, string literal, Action<Player> apply, bool onlyWhenPreviousFailed = false)
    {
        Number = number;
        Test = test;
        Literal = literal ?? "";
        this.apply = apply;
        OnlyWhenPreviousFailed = onlyWhenPreviousFailed;
    }

    public bool Matches(string name) => Test switch
    {
        KindTest.StartsWith => name.StartsWith(Literal, StringComparison.Ordinal),
        KindTest.EndsWith => name.EndsWith(Literal, StringComparison.Ordinal),
        _ => true,
    };

    public void Apply(Player p) => apply(p);

    public static KindRow S(int number, string literal, Action<Player> apply) => new(number, KindTest.StartsWith, literal, apply);
    public static KindRow E(int number, string literal, Action<Player> apply) => new(number, KindTest.EndsWith, literal, apply);

    /// <summary>A starts-with row that runs only when the row before it did not match.</summary>
    public static KindRow SUnlessPrevious(int number, string literal, Action<Player> apply) =>
        new(number, KindTest.StartsWith, literal, apply, onlyWhenPreviousFailed: true);
}

/// <summary>The whole kind list, rows 1 to 116 in order, gathered from the three tables and the sound-name rule.</summary>
public static class KindList
{
    public const int RowCount = 116;

    /// <summary>
    /// Row 34: a skin's voice is its character's, except the first skin of each character, which
    /// has its own (the whole name).
    /// </summary>
    static readonly KindRow SoundNameRow = new(34, KindTest.Always, "", p =>
    {
        string name = p.Name;
        int cut = name.IndexOf("Skin", StringComparison.Ordinal);
        if (cut < 0) return;
        p.soundName = name.Substring(0, cut);
        if (name.EndsWith("Skin1", StringComparison.Ordinal)) p.soundName = name;
    });

    /// <summary>Every row in row order (after the rows it gathers).</summary>
    public static readonly KindRow[] Rows = Gather();

    static KindRow[] Gather()
    {
        var all = new List<KindRow>(RowCount);
        all.AddRange(AllyKinds.Rows);
        all.AddRange(BossKinds.Rows);
        all.AddRange(EnemyKinds.Rows);
        all.Add(SoundNameRow);
        all.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        return all.ToArray();
    }

    /// <summary>Applies every matching row to the fighter, in order, on its cleaned name.</summary>
    public static void Apply(Player p)
    {
        string name = p.Name;
        bool previousMatched = false;
        var rows = Rows;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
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
