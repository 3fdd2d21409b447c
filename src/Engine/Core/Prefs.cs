using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvath.Engine;

/// <summary>Key-value preferences in one JSON file, written atomically on flush.</summary>
public static class Prefs
{
    // Values keep their kind so that GetInt on a float key behaves like the platform store: default.
    readonly record struct Entry(char Kind, string S, int I, float F);

    static readonly SortedDictionary<string, Entry> data = new(StringComparer.Ordinal);
    static bool loaded, dirty;
    static string? pathOverride;

    public static string DataDir
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("CORVATH_DATA_DIR");
            if (!string.IsNullOrEmpty(env)) return env;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg)) return System.IO.Path.Combine(xdg, "corvath");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "corvath");
        }
    }

    public static string FilePath => pathOverride ?? System.IO.Path.Combine(DataDir, "prefs.json");

    /// <summary>Points the store at another file and forgets what was loaded (tests).</summary>
    public static void UseFile(string? path)
    {
        pathOverride = path;
        data.Clear();
        loaded = false;
        dirty = false;
    }

    static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        data.Clear();
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8)) as JsonObject;
            if (root == null) throw new JsonException("not an object");
            foreach (var kv in root)
            {
                if (kv.Value is not JsonObject e) continue;
                var kind = (string?)e["t"];
                var v = e["v"];
                if (v == null) continue;
                switch (kind)
                {
                    case "s": data[kv.Key] = new Entry('s', (string?)v ?? "", 0, 0); break;
                    case "i": data[kv.Key] = new Entry('i', "", (int)v, 0); break;
                    case "f": data[kv.Key] = new Entry('f', "", 0, (float)v); break;
                }
            }
        }
        catch (Exception e)
        {
            data.Clear();
            Log.Dev("preferences file unreadable, starting empty: " + e.Message);
        }
    }

    public static bool HasKey(string key) { EnsureLoaded(); return data.ContainsKey(key); }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return data.TryGetValue(key, out var e) && e.Kind == 's' ? e.S : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return data.TryGetValue(key, out var e) && e.Kind == 'i' ? e.I : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return data.TryGetValue(key, out var e) && e.Kind == 'f' ? e.F : defaultValue;
    }

    public static void SetString(string key, string value) { EnsureLoaded(); data[key] = new Entry('s', value ?? "", 0, 0); dirty = true; }
    public static void SetInt(string key, int value) { EnsureLoaded(); data[key] = new Entry('i', "", value, 0); dirty = true; }
    public static void SetFloat(string key, float value) { EnsureLoaded(); data[key] = new Entry('f', "", 0, value); dirty = true; }

    public static void DeleteKey(string key) { EnsureLoaded(); if (data.Remove(key)) dirty = true; }
    public static void DeleteAll() { EnsureLoaded(); data.Clear(); dirty = true; }

    /// <summary>Writes the store: temporary file, sync, rename over the old one.</summary>
    public static bool Flush()
    {
        EnsureLoaded();
        if (!dirty && File.Exists(FilePath)) return true;
        var path = FilePath;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var root = new JsonObject();
            foreach (var kv in data)
            {
                var e = kv.Value;
                JsonNode v = e.Kind switch
                {
                    's' => JsonValue.Create(e.S),
                    'i' => JsonValue.Create(e.I),
                    _ => JsonValue.Create(e.F),
                };
                root[kv.Key] = new JsonObject { ["t"] = e.Kind.ToString(), ["v"] = v };
            }
            var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            dirty = false;
            return true;
        }
        catch (Exception e)
        {
            Log.Dev("preferences could not be written: " + e.Message);
            return false;
        }
    }

    /// <summary>Forgets the in-memory copy so the next read loads the file again.</summary>
    public static void Reload() { loaded = false; dirty = false; data.Clear(); }
}
