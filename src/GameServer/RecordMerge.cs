using System.Text.Json;
using System.Text.Json.Nodes;
using Corvath.Core;
using Corvath.Engine;

namespace Corvath.GameServer;

/// <summary>
/// Unites the copy of a record the server holds with one an installation uploads, key by key by the rule the key's
/// name carries: "_merge" a union of comma-separated lists, "_min" the smaller (of times set: 0 is none), "_max"
/// the larger, "_last" the newer by the key's "_setTime" stamp, "_uid" the entries per installation (the uploading
/// one's from the upload, every other's from the server's copy). Other keys are the upload's, unless a stamp says
/// the server's copy is newer. Keys only one copy holds are kept.
/// </summary>
public static class RecordMerge
{
    public enum Rule { Newest, Union, Min, Max, Last, PerInstallation }

    public const string StampSuffix = "_setTime";
    const string InstallIdKey = "myInstallID";

    /// <summary>The rule of a record key: "charLv_max&lt;int[]&gt;_Obj" is <see cref="Rule.Max"/>.</summary>
    public static Rule RuleOf(string key)
    {
        string k = key.EndsWith(RecordVault.ObjSuffix, StringComparison.Ordinal) ? key[..^RecordVault.ObjSuffix.Length] : key;
        int type = k.IndexOf('<');
        if (type >= 0) k = k[..type];
        int cut = k.LastIndexOf('_');
        if (cut < 0) return Rule.Newest;
        return k[(cut + 1)..] switch
        {
            "merge" => Rule.Union,
            "min" => Rule.Min,
            "max" => Rule.Max,
            "last" => Rule.Last,
            "uid" => Rule.PerInstallation,
            _ => Rule.Newest,
        };
    }

    /// <summary>
    /// Merges two upload forms. False when the upload cannot be read (nothing should replace the stored copy then);
    /// a stored copy that cannot be read gives way to the upload.
    /// </summary>
    public static bool TryMerge(string storedForm, string uploadForm, out string merged, out bool changed, out long installId)
    {
        merged = storedForm;
        changed = false;
        installId = 0;
        if (!RecordVault.TryModelFromString(uploadForm, out var upload, out _)) return false;
        installId = upload.IntData.Find(i => i.K == InstallIdKey)?.V ?? 0;
        if (string.IsNullOrEmpty(storedForm) || !RecordVault.TryModelFromString(storedForm, out var stored, out _))
        {
            merged = uploadForm;
            changed = true;
            return true;
        }
        var result = Merge(stored, upload);
        changed = result.ToJson() != stored.ToJson();
        merged = changed ? RecordVault.UploadFormOf(result) : storedForm;
        return true;
    }

    public static RecordVaultSaveFileModel Merge(RecordVaultSaveFileModel stored, RecordVaultSaveFileModel upload)
    {
        var m = new RecordVaultSaveFileModel();
        string uploader = upload.IntData.Find(i => i.K == InstallIdKey)?.V.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
        var storedStrings = FirstByKey(stored.StringData, i => i.K, i => i.V);
        var uploadStrings = FirstByKey(upload.StringData, i => i.K, i => i.V);
        foreach (var (key, value) in Union(upload.StringData.Select(i => i.K), stored.StringData.Select(i => i.K), uploadStrings, storedStrings))
            m.StringData.Add(new StringItem(key, value));
        var result = FirstByKey(m.StringData, i => i.K, i => i);
        foreach (var item in m.StringData)
        {
            if (item.K.EndsWith(StampSuffix, StringComparison.Ordinal)) continue;
            if (!storedStrings.TryGetValue(item.K, out var old) || !uploadStrings.TryGetValue(item.K, out var fresh)) continue;
            string stampKey = item.K + StampSuffix;
            var rule = RuleOf(item.K);
            if (rule == Rule.Last || (rule == Rule.Newest && storedStrings.ContainsKey(stampKey) && uploadStrings.ContainsKey(stampKey)))
            {
                string oldStamp = storedStrings.GetValueOrDefault(stampKey, ""), freshStamp = uploadStrings.GetValueOrDefault(stampKey, "");
                // The stamps are "yyyy-MM-ddTHH:mm:ssZ": their order is the order of their text.
                if (string.CompareOrdinal(oldStamp, freshStamp) > 0)
                {
                    item.V = old;
                    if (result.TryGetValue(stampKey, out var stamp)) stamp.V = oldStamp;
                }
                continue;
            }
            item.V = rule switch
            {
                Rule.Union => UnionList(fresh, old),
                Rule.Min => Combine(old, fresh, MinOfSet),
                Rule.Max => Combine(old, fresh, Math.Max),
                Rule.PerInstallation => PerInstallation(old, fresh, uploader),
                _ => fresh,
            };
        }
        AddAll(m.IntData, upload.IntData, stored.IntData, i => i.K, i => new IntItem(i.K, i.V));
        AddAll(m.FloatData, upload.FloatData, stored.FloatData, i => i.K, i => new FloatItem(i.K, i.V));
        AddAll(m.BoolData, upload.BoolData, stored.BoolData, i => i.K, i => new BoolItem(i.K, i.V));
        return m;
    }

    static Dictionary<string, V> FirstByKey<T, V>(List<T> items, Func<T, string> key, Func<T, V> value)
    {
        var d = new Dictionary<string, V>(StringComparer.Ordinal);
        foreach (var i in items) d.TryAdd(key(i), value(i));
        return d;
    }

    // Each key once: the upload's keys in their order, then those only the stored copy has; each with the upload's value where it has one.
    static IEnumerable<(string, string)> Union(IEnumerable<string> uploadKeys, IEnumerable<string> storedKeys, Dictionary<string, string> upload, Dictionary<string, string> stored)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in uploadKeys) if (seen.Add(k)) yield return (k, upload[k]);
        foreach (var k in storedKeys) if (seen.Add(k)) yield return (k, stored[k]);
    }

    static void AddAll<T>(List<T> into, List<T> upload, List<T> stored, Func<T, string> key, Func<T, T> copy)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var i in upload) if (seen.Add(key(i))) into.Add(copy(i));
        foreach (var i in stored) if (seen.Add(key(i))) into.Add(copy(i));
    }

    static string UnionList(string fresh, string old)
    {
        var list = new List<string>();
        foreach (var part in (fresh + "," + old).Split(','))
            if (part.Length > 0 && !list.Contains(part)) list.Add(part);
        return string.Join(",", list);
    }

    // A time of 0 (or less) is no time: the other copy's stands.
    static long MinOfSet(long a, long b) => a <= 0 ? b : b <= 0 ? a : Math.Min(a, b);

    /// <summary>Arrays (of any depth) element by element, the longer one's extra elements kept; anything else is the upload's.</summary>
    static string Combine(string old, string fresh, Func<long, long, long> pick)
    {
        if (!TryParse(old, out var a) || !TryParse(fresh, out var b)) return fresh;
        return (Combine(a, b, pick) ?? b)?.ToJsonString() ?? fresh;
    }

    static JsonNode? Combine(JsonNode? a, JsonNode? b, Func<long, long, long> pick)
    {
        if (a is JsonArray x && b is JsonArray y)
        {
            var r = new JsonArray();
            for (int i = 0; i < Math.Max(x.Count, y.Count); i++)
            {
                if (i < x.Count && i < y.Count) r.Add(Combine(x[i], y[i], pick));
                else r.Add((i < y.Count ? y[i] : x[i])?.DeepClone());
            }
            return r;
        }
        if (a is JsonValue va && b is JsonValue vb && va.TryGetValue<long>(out long p) && vb.TryGetValue<long>(out long q))
            return JsonValue.Create(pick(p, q));
        return b?.DeepClone();
    }

    static string PerInstallation(string old, string fresh, string uploader)
    {
        if (!TryParse(old, out var a) || !TryParse(fresh, out var b) || a is not JsonObject x || b is not JsonObject y) return fresh;
        var r = (JsonObject)x.DeepClone();
        foreach (var (k, v) in y)
            if (k == uploader || !r.ContainsKey(k)) r[k] = v?.DeepClone();
        return r.ToJsonString();
    }

    static bool TryParse(string text, out JsonNode? node)
    {
        node = null;
        try
        {
            node = JsonNode.Parse(text, documentOptions: OutsideData.Strict);
            return node != null;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e)) { return false; }
    }
}
