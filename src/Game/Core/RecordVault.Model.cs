/*
 * Holds the player's record as four lists of key/value items, one each for strings, ints, floats
 * and bools, and turns it to JSON text and back. RecordVault keeps one model current and passes
 * its reads and writes to the typed TryGet, Set, HasKey and Delete methods; the boxed methods pick
 * a list from the runtime type of the value given. For storage or upload, ToJson writes the lists
 * and RecordVault enciphers the text; on loading, TryParse hands each list to ReadList and yields
 * either a complete model or an empty one. Nothing here locks or saves, so changes stay in memory
 * until the caller stores them.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Corvath.Core;

/// <summary>
/// The four item types are classes, not structs, because the Set methods assign V through the loop
/// variable of a foreach, which must reach the item held in the list.
/// </summary>
public sealed class StringItem
{
    public string K;
    public string V;
    public StringItem(string k, string v) { K = k; V = v; }
}

public sealed class IntItem
{
    public string K;
    public int V;
    public IntItem(string k, int v) { K = k; V = v; }
}

public sealed class FloatItem
{
    public string K;
    public float V;
    public FloatItem(string k, float v) { K = k; V = v; }
}

public sealed class BoolItem
{
    public string K;
    public bool V;
    public BoolItem(string k, bool v) { K = k; V = v; }
}

/// <summary>
/// The record in memory: four typed key/value lists. Keys compare ordinally; the lists are independent.
/// The writers keep one item per key and list; a model read from text may hold duplicates, and reads take the first.
/// </summary>
public sealed class RecordVaultSaveFileModel
{
    /// <summary>
    /// Item order matters when a key is repeated, since reads stop at the first match; ToJson and
    /// TryParse both keep the order.
    /// </summary>
    public List<StringItem> StringData = new();
    public List<IntItem> IntData = new();
    public List<FloatItem> FloatData = new();
    public List<BoolItem> BoolData = new();

    internal static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static bool Same(string a, string b) => string.Equals(a, b, StringComparison.Ordinal);

    // Typed lookups and writes behind the boxed operations and the store.
    internal bool TryGetString(string k, out string v)
    {
        foreach (var i in StringData) if (Same(i.K, k)) { v = i.V; return true; }
        v = "";
        return false;
    }

    internal bool TryGetInt(string k, out int v)
    {
        foreach (var i in IntData) if (Same(i.K, k)) { v = i.V; return true; }
        v = 0;
        return false;
    }

    internal bool TryGetFloat(string k, out float v)
    {
        foreach (var i in FloatData) if (Same(i.K, k)) { v = i.V; return true; }
        v = 0;
        return false;
    }

    internal bool TryGetBool(string k, out bool v)
    {
        foreach (var i in BoolData) if (Same(i.K, k)) { v = i.V; return true; }
        v = false;
        return false;
    }

    /// <summary>
    /// The loop runs on after a match so that duplicates all get the new value, and the append
    /// waits until after it because adding inside a foreach would throw. The value must not be
    /// null: ToJson would write a JSON null, which TryParse rejects. RecordVault.SetString turns
    /// null into "" first.
    /// </summary>
    internal void SetString(string k, string v)
    {
        bool found = false;
        foreach (var i in StringData) if (Same(i.K, k)) { i.V = v; found = true; }
        if (!found) StringData.Add(new StringItem(k, v));
    }

    internal void SetInt(string k, int v)
    {
        bool found = false;
        foreach (var i in IntData) if (Same(i.K, k)) { i.V = v; found = true; }
        if (!found) IntData.Add(new IntItem(k, v));
    }

    /// <summary>
    /// Takes any float; the refusal of NaN and infinities sits in RecordVault.SetFloat. One that
    /// arrives through UpdateOrAddData stays in memory as it is and is written as 0.
    /// </summary>
    internal void SetFloat(string k, float v)
    {
        bool found = false;
        foreach (var i in FloatData) if (Same(i.K, k)) { i.V = v; found = true; }
        if (!found) FloatData.Add(new FloatItem(k, v));
    }

    internal void SetBool(string k, bool v)
    {
        bool found = false;
        foreach (var i in BoolData) if (Same(i.K, k)) { i.V = v; found = true; }
        if (!found) BoolData.Add(new BoolItem(k, v));
    }

    /// <summary>An object value kept as the string item key + "_Obj": the default when there is none (see RecordVault.TryGetObject).</summary>
    internal bool TryGetObject<T>(string key, T defaultObj, out T value, out string error)
    {
        // Set before the lookup, so a failed read also leaves the caller with the default. For key
        // "map" the text comes from the string item "map_Obj"; a missing or empty text counts as
        // success, and only text that RecordJson cannot read gives false.
        value = defaultObj;
        error = "";
        if (!TryGetString(key + RecordVault.ObjSuffix, out var text) || text.Length == 0) return true;
        if (!RecordJson.TryRead<T>(text, out var read, out error)) return false;
        value = read;
        return true;
    }

    public bool HasKeyForString(string k) => StringData.Exists(i => Same(i.K, k));
    public bool HasKeyForInt(string k) => IntData.Exists(i => Same(i.K, k));
    public bool HasKeyForFloat(string k) => FloatData.Exists(i => Same(i.K, k));
    public bool HasKeyForBool(string k) => BoolData.Exists(i => Same(i.K, k));

    /// <summary>The value of the first item with this key in the list chosen by the default's type; the default when none.</summary>
    public object? GetValueFromKey(string K, object? defaultV)
    {
        // The default's type decides where to look: with 5 stored as an int, a default of 0 finds
        // it, but 0f searches FloatData and comes back itself. A default of another type, such as
        // a long, is returned without a search.
        switch (defaultV)
        {
            case null: return null;
            case string d: return TryGetString(K, out var s) ? s : d;
            case int d: return TryGetInt(K, out var n) ? n : d;
            case float d: return TryGetFloat(K, out var f) ? f : d;
            case bool d: return TryGetBool(K, out var b) ? b : d;
            default: return defaultV;
        }
    }

    /// <summary>Sets every item with this key in the list of the value's type, or appends one.</summary>
    public void UpdateOrAddData(string K, object V)
    {
        // A null matches none of the typed cases, so it is logged and dropped like an unsupported
        // type.
        switch (V)
        {
            case string s: SetString(K, s); break;
            case int n: SetInt(K, n); break;
            case float f: SetFloat(K, f); break;
            case bool b: SetBool(K, b); break;
            default: Log.Dev("record value of unsupported type for " + K); break;
        }
    }

    /// <summary>
    /// Only the type of V matters, not its value; null or another type gives false.
    /// </summary>
    public bool HasKeyFromObject(string K, object V) => V switch
    {
        string => HasKeyForString(K),
        int => HasKeyForInt(K),
        float => HasKeyForFloat(K),
        bool => HasKeyForBool(K),
        _ => false,
    };

    public bool HasKey(string K) => HasKeyForString(K) || HasKeyForInt(K) || HasKeyForFloat(K) || HasKeyForBool(K);

    /// <summary>
    /// Matches the exact key in all four lists, so an object value kept under key + "_Obj" stays;
    /// deleting that needs the suffixed key.
    /// </summary>
    public void DeleteKey(string K)
    {
        DeleteString(K);
        DeleteInt(K);
        DeleteFloat(K);
        DeleteBool(K);
    }

    /// <summary>
    /// Removes duplicates too; taking out just the first would let the next one show up in reads.
    /// </summary>
    public void DeleteString(string K) => StringData.RemoveAll(i => Same(i.K, K));
    public void DeleteInt(string K) => IntData.RemoveAll(i => Same(i.K, K));
    public void DeleteFloat(string K) => FloatData.RemoveAll(i => Same(i.K, K));
    public void DeleteBool(string K) => BoolData.RemoveAll(i => Same(i.K, K));

    /// <summary>The model text: compact JSON, the four lists in their fixed order.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The writer buffers, so its block must end, which flushes it into the stream, before the
        // bytes are taken; otherwise the end of the text would be missing.
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("StringData");
            foreach (var i in StringData) { w.WriteStartObject(); w.WriteString("K", i.K); w.WriteString("V", i.V); w.WriteEndObject(); }
            w.WriteEndArray();
            w.WriteStartArray("IntData");
            foreach (var i in IntData) { w.WriteStartObject(); w.WriteString("K", i.K); w.WriteNumber("V", i.V); w.WriteEndObject(); }
            w.WriteEndArray();
            w.WriteStartArray("FloatData");
            foreach (var i in FloatData) { w.WriteStartObject(); w.WriteString("K", i.K); w.WritePropertyName("V"); WriteFloat(w, i.V); w.WriteEndObject(); }
            w.WriteEndArray();
            w.WriteStartArray("BoolData");
            foreach (var i in BoolData) { w.WriteStartObject(); w.WriteString("K", i.K); w.WriteBoolean("V", i.V); w.WriteEndObject(); }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return EncDec.StrictUtf8.GetString(ms.ToArray());
    }

    internal static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // JSON has no infinities; the store refuses them, this only keeps the text valid.
        if (!float.IsFinite(f)) f = 0;
        // The raw text must be valid JSON, hence the invariant culture: a decimal comma would
        // break it. Seven significant digits are kept, so 1f/3 is written as 0.3333333.
        w.WriteRawValue(f.ToString("G7", CultureInfo.InvariantCulture));
    }

    /// <summary>The four lists every model text holds, in their order.</summary>
    public static readonly string[] ListNames = { "StringData", "IntData", "FloatData", "BoolData" };

    /// <summary>
    /// Reads a model text. It must hold all four lists; any item of the wrong shape, a repeated member name or
    /// malformed text fails the whole read. Never throws.
    /// </summary>
    public static bool TryParse(string? text, out RecordVaultSaveFileModel model, out string error)
    {
        model = new RecordVaultSaveFileModel();
        if (string.IsNullOrEmpty(text)) { error = "empty model text"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(text, OutsideData.Strict);
            var root = doc.RootElement;
            // TryGetProperty throws on anything but an object, so the kind is checked first.
            if (root.ValueKind != JsonValueKind.Object) { error = "model text is not an object"; return false; }
            // A text without its lists is not an empty record: a damaged cipher text can read this way.
            foreach (var name in ListNames)
                if (!root.TryGetProperty(name, out _)) { error = "model text has no " + name; return false; }
            // Filled apart from the out parameter and handed over only after all four lists have
            // read, so a failure in BoolData does not leave the caller with a half-filled model.
            var m = new RecordVaultSaveFileModel();
            if (!ReadList(root, "StringData", out error, (k, v) =>
                {
                    if (v.ValueKind != JsonValueKind.String) return false;
                    m.StringData.Add(new StringItem(k, v.GetString()!));
                    return true;
                })) return false;
            if (!ReadList(root, "IntData", out error, (k, v) =>
                {
                    // The kind is tested first because TryGetInt32 throws on a non-number. It
                    // returns false for a fraction or a value out of range, such as 2147483648,
                    // which fails the whole read.
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) return false;
                    m.IntData.Add(new IntItem(k, n));
                    return true;
                })) return false;
            if (!ReadList(root, "FloatData", out error, (k, v) =>
                {
                    // A number too large for a float, such as 1e39, can read as infinity without
                    // an error, so finiteness is tested as well.
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) return false;
                    m.FloatData.Add(new FloatItem(k, f));
                    return true;
                })) return false;
            if (!ReadList(root, "BoolData", out error, (k, v) =>
                {
                    // JSON true and false are two separate kinds, so both are compared before
                    // GetBoolean, which throws on others.
                    if (v.ValueKind != JsonValueKind.True && v.ValueKind != JsonValueKind.False) return false;
                    m.BoolData.Add(new BoolItem(k, v.GetBoolean()));
                    return true;
                })) return false;
            model = m;
            return true;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Checks the shape and key of each item and leaves the value's type to add, which also appends
    /// it. The list must exist, since GetProperty throws on a missing name; TryParse makes sure of
    /// that beforehand.
    /// </summary>
    static bool ReadList(JsonElement root, string name, out string error, Func<string, JsonElement, bool> add)
    {
        error = "";
        var list = root.GetProperty(name);
        if (list.ValueKind != JsonValueKind.Array) { error = name + " is not an array"; return false; }
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The order of the tests matters: each one guards the call after it, and add runs
            // last, so it gets only items with a string key and a V. Other members of an item are
            // ignored.
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("K", out var k) || k.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("V", out var v) || !add(k.GetString()!, v))
            {
                // The index counts from zero, so a bad second entry is reported as item 1.
                error = name + " item " + index.ToString(CultureInfo.InvariantCulture) + " is not a key and a value of its type";
                return false;
            }
            index++;
        }
        return true;
    }
}
