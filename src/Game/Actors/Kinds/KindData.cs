/*
 * Turns the JSON text of the kind list into KindRow objects whose setters run later, when
 * KindList.Apply meets a matching fighter. TryParse walks the "rows" array, TryRowSafely keeps a
 * malformed row's failure to itself, TryRow collects the name test and the setters, and TrySetter
 * passes keys it has no case for to TryField, which looks them up on Player by reflection. Values
 * are checked at reading, so a setter holds an accepted value. KindList.Load calls AttachRules on
 * the parsed rows before it hands them out. StateNames is filled once and then only read.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Corvath.Actors.Kinds;

/// <summary>
/// Reads the kinds file (its shape is described at its top): each row's name test and the values it sets,
/// turned once into setters that run in the order the file writes them. A row with a bad key or value is
/// dropped whole with one log line.
/// </summary>
public static class KindData
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The state and kind numbers by their names in the code.</summary>
    static readonly Dictionary<string, int> StateNames = ReadStateNames();

    static Dictionary<string, int> ReadStateNames()
    {
        // Ordinal, so a state name in the file must match the constant's case exactly.
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        // IsLiteral lets through constants alone: a changing static such as shuffleID is passed
        // over. A new public int constant on GameObj becomes usable in the file without a change
        // here.
        foreach (var f in typeof(GameObj).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(int)) names[f.Name] = (int)f.GetRawConstantValue()!;
        return names;
    }

    /// <summary>The rows of a kinds file, in row order; an unreadable file gives none.</summary>
    public static KindRow[] Parse(string json, string source)
    {
        // On failure rows is still an empty array, so the caller gets a usable result and the log
        // line is the only sign of trouble.
        if (!TryParse(json, source, out var rows, out var error)) Log.Dev(source + ": " + error);
        return rows;
    }

    /// <summary>
    /// As <see cref="Parse"/>; false, with why, when the text is not a kinds file at all. A row with a bad key or
    /// value is left out (<see cref="ContentFiles.LeftOut"/>). Never throws.
    /// </summary>
    public static bool TryParse(string json, string source, out KindRow[] result, out string error, List<string>? dropped = null)
    {
        // Set first and replaced only at the very end, so a failure halfway hands back no partial
        // list.
        result = Array.Empty<KindRow>();
        error = "";
        var rows = new List<KindRow>();
        try
        {
            // A null text is read as an empty one, which the parser rejects with an exception like
            // other broken JSON.
            using var doc = JsonDocument.Parse(json ?? "", Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("rows", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = "expected an object with a \"rows\" array";
                return false;
            }
            // Counts places in the array from 0, dropped rows included. The log uses it because a
            // dropped row may have no usable number: the third element is reported as "row 2".
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (TryRowSafely(item, out var row, out var why)) rows.Add(row!);
                else ContentFiles.LeftOut(dropped, source, "row " + i.ToString(CultureInfo.InvariantCulture), why);
                i++;
            }
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            error = "not valid JSON (" + e.Message + ")";
            return false;
        }
        // KindList.Apply walks the array in this order, and "unlessPrevious" looks at the row just
        // before, so the order of the numbers decides the outcome, not the place in the file.
        rows.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        // Sorting has put equal numbers side by side, so comparing neighbours finds them. Both
        // rows stay in the list; the repeat is only logged.
        for (int i = 1; i < rows.Count; i++)
            if (rows[i].Number == rows[i - 1].Number) Log.Dev(source + ": row " + rows[i].Number.ToString(CultureInfo.InvariantCulture) + " given twice");
        result = rows.ToArray();
        return true;
    }

    // A lone surrogate in one row's text is that row's fault, not the file's.
    static bool TryRowSafely(JsonElement e, out KindRow? row, out string error)
    {
        row = null;
        try { return TryRow(e, out row, out error); }
        catch (Exception x) when (OutsideData.IsMalformed(x))
        {
            error = x.Message;
            return false;
        }
    }

    /// <summary>Gives each row its rule; a rule for a row the file lacks, or a second rule for a row, is logged and left out.</summary>
    public static void AttachRules(KindRow[] rows, IEnumerable<KindRule> rules, string source)
    {
        foreach (var r in rules)
        {
            // KindRow is a class, so setting Rule below changes the caller's own row. With a
            // number given twice, the first one found gets the rule.
            var row = Array.Find(rows, x => x.Number == r.Row);
            string n = r.Row.ToString(CultureInfo.InvariantCulture);
            if (row == null) Log.Dev(source + ": a rule for row " + n + ", which the file does not have");
            else if (row.Rule != null) Log.Dev(source + ": two rules for row " + n);
            else row.Rule = r.Apply;
        }
    }

    static bool TryRow(JsonElement e, out KindRow? row, out string error)
    {
        row = null;
        error = "";
        if (e.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
        int number = 0;
        KindTest? test = null;
        string literal = "";
        bool unlessPrevious = false;
        // Filled in the order the keys are written. A key given twice adds two setters, and the
        // later one has the last word.
        var sets = new List<Action<Player>>();
        foreach (var prop in e.EnumerateObject())
        {
            var v = prop.Value;
            switch (prop.Name)
            {
                case "row":
                    // Numbers below 1 are refused, which leaves 0 free to mean "not given" in the
                    // check after the loop. Fractions and values too big for an int fail as well.
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out number) || number < 1) { error = "\"row\" needs a positive whole number"; return false; }
                    break;
                case "startsWith":
                case "endsWith":
                    // Catches a repeated key as well as a mix of two kinds of test, since a row
                    // holds a single test and literal.
                    if (test != null) { error = "two name tests"; return false; }
                    // An empty literal is refused because it would match each name; a row meant
                    // for that says "always".
                    if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString())) { error = prop.Name + " needs a name"; return false; }
                    test = prop.Name == "startsWith" ? KindTest.StartsWith : KindTest.EndsWith;
                    literal = v.GetString()!;
                    break;
                case "always":
                    if (test != null) { error = "two name tests"; return false; }
                    if (v.ValueKind != JsonValueKind.True) { error = "\"always\" must be true"; return false; }
                    test = KindTest.Always;
                    break;
                case "unlessPrevious":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { error = "\"unlessPrevious\" must be true or false"; return false; }
                    unlessPrevious = v.GetBoolean();
                    break;
                default:
                    // One bad value ends the whole row, so a fighter never gets half of a row's
                    // settings.
                    if (!TrySetter(prop.Name, v, out var set, out error)) return false;
                    sets.Add(set!);
                    break;
            }
        }
        if (number == 0) { error = "no \"row\""; return false; }
        if (test == null) { error = "row " + number.ToString(CultureInfo.InvariantCulture) + " has no name test"; return false; }
        row = new KindRow(number, test.Value, literal, sets.ToArray(), unlessPrevious);
        return true;
    }

    static bool TrySetter(string key, JsonElement v, out Action<Player>? set, out string error)
    {
        set = null;
        error = "";
        // Captured by the setters below. Each call has its own copies, so one row's values cannot
        // change another's.
        int kind, n;
        float f;
        switch (key)
        {
            case "enemy":
                // In this switch a break means a bad value: it leads to the shared error below the
                // switch, while success returns directly.
                if (!TryWhole(v, out kind)) break;
                set = p => p.enemy(kind);
                return true;
            case "ai":
                if (!TryWhole(v, out kind)) break;
                set = p => p.ai(kind);
                return true;
            case "hp":
                // "hp" and "damage" are Player fields too, but these cases come before TryField so
                // that maxHP and baseDamage are set along with them.
                if (!TryNumber(v, out f)) break;
                set = p => p.setHP(f);
                return true;
            case "damage":
                if (!TryNumber(v, out f)) break;
                set = p => p.setDamageBase(f);
                return true;
            case "kinematic":
                // Only true is accepted: the setter can switch this on but has no way to undo it,
                // so false drops the row.
                if (v.ValueKind != JsonValueKind.True) break;
                set = static p => p.kinematic();
                return true;
            case "removeMoveBox":
                if (v.ValueKind != JsonValueKind.True) break;
                set = static p => p.removeMoveBox();
                return true;
            case "phase":
                // Only the choice is made at reading. The phase itself comes from
                // GameObj.shuffleID when the setter runs, so it differs from fighter to fighter.
                var phase = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                if (phase == "alternate") set = static p => p.alternatingPhase();
                else if (phase == "next") set = static p => p.nextPhase();
                else break;
                return true;
            case "startClip":
                var clip = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                if (string.IsNullOrEmpty(clip)) break;
                set = p => p.playFromStart(clip);
                return true;
            case "sortingOrder":
                if (!TryWhole(v, out n)) break;
                set = p => p.setSortingOrder(n);
                return true;
            default:
                return TryField(key, v, out set, out error);
        }
        error = "bad value for \"" + key + "\"";
        return false;
    }

    // Any other key names a fighter field of a plain type.
    static bool TryField(string key, JsonElement v, out Action<Player>? set, out string error)
    {
        set = null;
        error = "";
        // Matches the exact, case-sensitive name of a public instance field. Renaming such a field
        // on Player therefore breaks the rows that use it, without a compile error.
        var field = typeof(Player).GetField(key, BindingFlags.Public | BindingFlags.Instance);
        if (field == null || field.IsInitOnly) { error = "no fighter field \"" + key + "\""; return false; }
        object? value = null;
        var t = field.FieldType;
        // The field's type decides how the value is read: an int field takes a state name as well
        // as a number, and a float field takes 5 as well as 5.5. A field of another type, or a
        // JSON null, leaves value null and is refused below.
        if (t == typeof(int) && TryWhole(v, out int i)) value = i;
        else if (t == typeof(float) && TryNumber(v, out float f)) value = f;
        else if (t == typeof(bool) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) value = v.GetBoolean();
        else if (t == typeof(string) && v.ValueKind == JsonValueKind.String) value = v.GetString();
        if (value == null) { error = "bad value for \"" + key + "\""; return false; }
        // The value is boxed once here and reused for each fighter the row is applied to.
        set = p => field.SetValue(p, value);
        return true;
    }

    static bool TryNumber(JsonElement v, out float f)
    {
        f = 0;
        // A number too big for a float can be read as infinity, as with 1e39, so the finite check
        // keeps it out of the fighter's fields.
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f) && float.IsFinite(f);
    }

    /// <summary>A whole number, or a state name with an optional offset ("ENEMYSWEEPER+1").</summary>
    static bool TryWhole(JsonElement v, out int n)
    {
        n = 0;
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetInt32(out n);
        if (v.ValueKind != JsonValueKind.String) return false;
        var text = v.GetString()!;
        // "ENEMYSWEEPER+1" is cut at index 12: the name before it is looked up, and the 1 after it
        // is added to that constant.
        int plus = text.IndexOf('+');
        var name = plus < 0 ? text : text[..plus];
        int offset = 0;
        // NumberStyles.None takes digits alone, so "+", "+-1" and "+ 1" after a name fail, and an
        // offset can only count upward.
        if (plus >= 0 && !int.TryParse(text.AsSpan(plus + 1), NumberStyles.None, CultureInfo.InvariantCulture, out offset)) return false;
        if (!StateNames.TryGetValue(name, out int state)) return false;
        n = state + offset;
        return true;
    }
}
