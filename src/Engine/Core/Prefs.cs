using System.Globalization;
using System.Text.Json;

namespace Corvath.Engine;

/// <summary>One stored preference with its kind: 's' string, 'i' int, 'f' float.</summary>
public readonly record struct PrefsEntry(char Kind, string S, int I, float F);

/// <summary>An entry of a preferences file that could not be read: its key ("" when the key itself is malformed), its JSON text and why.</summary>
public readonly record struct PrefsSkipped(string Key, string Raw, string Reason)
{
    public override string ToString() => (Key.Length > 0 ? "'" + Key + "': " : "") + Reason;
}

/// <summary>
/// Key-value preferences in one JSON file. A load keeps every readable entry; a file that cannot be read
/// as a whole is moved aside and the backup of the previous save is loaded; a file that cannot be read
/// at all (locked, I/O) makes the run keep its hands off it. Flush commits atomically (see Prefs.Commit.cs).
/// </summary>
public static partial class Prefs
{
    public const string FileName = "prefs.json";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt-";

    // Values keep their kind so that GetInt on a float key behaves like the platform store: default.
    static readonly SortedDictionary<string, PrefsEntry> data = new(StringComparer.Ordinal);
    // Entries the file holds but this run cannot read, kept as they were written until their key is set or deleted.
    static readonly SortedDictionary<string, string> unreadable = new(StringComparer.Ordinal);
    static bool loaded, dirty;
    // The main file on disk is one this run read or wrote, so the next commit may keep it as the backup.
    static bool mainVerified;
    // The file was there but could not be read: this run must not write over it.
    static bool readFailed;
    static string? pathOverride;

    public static string DataDir
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("CORVATH_DATA_DIR");
            if (!string.IsNullOrEmpty(env)) return env;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "corvath");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "corvath");
        }
    }

    public static string FilePath => pathOverride ?? Path.Combine(DataDir, FileName);
    public static string BackupPath => FilePath + BackupSuffix;
    static string FolderOf(string path) => Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";

    /// <summary>Whether the file could not be read this run, so nothing will be written over it.</summary>
    public static bool ReadFailed
    {
        get
        {
            EnsureLoaded();
            return readFailed;
        }
    }

    /// <summary>Points the store at another file and forgets what was loaded (tests).</summary>
    public static void UseFile(string? path)
    {
        ReleaseLock();
        pathOverride = path;
        Reload();
    }

    /// <summary>Forgets the in-memory copy so the next read loads the file again.</summary>
    public static void Reload()
    {
        loaded = false;
        dirty = false;
        mainVerified = false;
        readFailed = false;
        data.Clear();
        unreadable.Clear();
    }

    static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        var path = FilePath;
        if (lockStream != null) RemoveStaleTemps(path);
        var main = ReadBytes(path, out var bytes, out var error);
        if (main == ReadOutcome.Missing) return;
        if (main == ReadOutcome.Failed)
        {
            RefuseSaving("preferences file could not be read (" + error + "); nothing will be saved this run");
            return;
        }
        var skipped = new List<PrefsSkipped>();
        if (TryReadEntries(bytes, data, skipped, out error))
        {
            mainVerified = true;
            KeepSkipped(skipped);
            return;
        }
        LoadBackupInsteadOf(path, error);
    }

    // The main file is there but is not a file of entries (torn, overwritten, not JSON).
    static void LoadBackupInsteadOf(string path, string why)
    {
        data.Clear();
        unreadable.Clear();
        var backup = ReadBytes(BackupPath, out var bytes, out var backupError);
        if (backup == ReadOutcome.Failed)
        {
            RefuseSaving("preferences file unreadable (" + why + ") and its backup could not be read (" + backupError
                + "); nothing will be saved this run");
            return;
        }
        if (!TryMoveAside(path, out var aside, out var moveError))
        {
            RefuseSaving("preferences file unreadable (" + why + ") and could not be moved aside (" + moveError
                + "); nothing will be saved this run");
            return;
        }
        var skipped = new List<PrefsSkipped>();
        if (backup == ReadOutcome.Read && TryReadEntries(bytes, data, skipped, out backupError))
        {
            Log.Dev("preferences file unreadable (" + why + "), moved to " + Path.GetFileName(aside) + "; the backup of the previous save is loaded");
            KeepSkipped(skipped);
            return;
        }
        data.Clear();
        unreadable.Clear();
        Log.Dev("preferences file unreadable (" + why + "), moved to " + Path.GetFileName(aside) + "; starting with empty preferences"
            + (backup == ReadOutcome.Read ? " (the backup is unreadable too: " + backupError + ")" : ""));
    }

    static void RefuseSaving(string message)
    {
        data.Clear();
        unreadable.Clear();
        readFailed = true;
        Log.Dev(message);
    }

    static void KeepSkipped(List<PrefsSkipped> skipped)
    {
        foreach (var s in skipped)
        {
            Log.Dev("preferences entry skipped: " + s);
            if (s.Key.Length > 0 && !data.ContainsKey(s.Key)) unreadable.TryAdd(s.Key, s.Raw);
        }
    }

    /// <summary>
    /// Whether the file holds an entry of this key that could not be read. It is written back as it was until
    /// the key is set or deleted, so that its owner can refuse to replace what it cannot read.
    /// </summary>
    public static bool HasUnreadableEntry(string key)
    {
        EnsureLoaded();
        return unreadable.ContainsKey(key);
    }

    enum ReadOutcome { Missing, Read, Failed }

    static ReadOutcome ReadBytes(string path, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        error = "";
        try
        {
            bytes = File.ReadAllBytes(path);
            return ReadOutcome.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return ReadOutcome.Failed;
        }
    }

    static bool TryMoveAside(string path, out string aside, out string error)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        aside = path + CorruptSuffix + stamp;
        error = "";
        for (int n = 1; ; n++)
        {
            try
            {
                File.Move(path, aside, overwrite: false);
                return true;
            }
            catch (IOException) when (File.Exists(aside) && n < 100)
            {
                aside = path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return false;
            }
        }
    }

    /// <summary>
    /// Reads the text of a preferences file into <paramref name="into"/> without touching the store. False when
    /// it is not an object of entries at all; otherwise every readable entry is added, and each entry that is
    /// not (wrong kind, a number out of range, a repeated key, a lone surrogate) is listed in
    /// <paramref name="skipped"/> with its text and the reason. Of a repeated key the first entry is kept.
    /// </summary>
    public static bool TryReadEntries(ReadOnlyMemory<byte> utf8, IDictionary<string, PrefsEntry> into, List<PrefsSkipped> skipped, out string error)
    {
        error = "";
        try
        {
            // Repeated keys are allowed by the reader here: one of them is one bad entry, not a bad file.
            using var doc = JsonDocument.Parse(OutsideData.WithoutBom(utf8));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not an object of entries";
                return false;
            }
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string at = "entry " + index.ToString(CultureInfo.InvariantCulture) + ": ";
                if (!TryReadEntry(p, out var key, out var entry, out var why)) skipped.Add(new PrefsSkipped(key, p.Value.GetRawText(), at + why));
                else if (!into.TryAdd(key, entry)) skipped.Add(new PrefsSkipped(key, p.Value.GetRawText(), at + "the key appears twice; the first is kept"));
                index++;
            }
            return true;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            error = e.Message;
            return false;
        }
    }

    static bool TryReadEntry(JsonProperty p, out string key, out PrefsEntry entry, out string error)
    {
        key = "";
        entry = default;
        try
        {
            key = p.Name;
            if (p.Value.ValueKind != JsonValueKind.Object) return Fail("not an object", out error);
            string? kind = null;
            JsonElement v = default;
            bool hasValue = false;
            foreach (var m in p.Value.EnumerateObject())
            {
                switch (m.Name)
                {
                    case "t":
                        if (kind != null || m.Value.ValueKind != JsonValueKind.String) return Fail("bad or repeated \"t\"", out error);
                        kind = m.Value.GetString()!;
                        break;
                    case "v":
                        if (hasValue) return Fail("repeated \"v\"", out error);
                        v = m.Value;
                        hasValue = true;
                        break;
                    default:
                        return Fail("unknown member \"" + m.Name + "\"", out error);
                }
            }
            if (!hasValue) return Fail("no \"v\"", out error);
            switch (kind)
            {
                case "s" when v.ValueKind == JsonValueKind.String:
                    entry = new PrefsEntry('s', v.GetString()!, 0, 0);
                    break;
                case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                    entry = new PrefsEntry('i', "", i, 0);
                    break;
                case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                    entry = new PrefsEntry('f', "", 0, f);
                    break;
                default:
                    return Fail("not a string, a 32-bit int or a finite float of its kind", out error);
            }
            error = "";
            return true;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            return Fail(e.Message, out error);
        }
    }

    static bool Fail(string why, out string error)
    {
        error = why;
        return false;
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

    public static void SetString(string key, string value) => Put(key, new PrefsEntry('s', value ?? "", 0, 0));
    public static void SetInt(string key, int value) => Put(key, new PrefsEntry('i', "", value, 0));

    static void Put(string key, PrefsEntry entry)
    {
        EnsureLoaded();
        data[key] = entry;
        unreadable.Remove(key);
        dirty = true;
    }

    /// <summary>Sets a float; a non-finite one is refused (JSON cannot hold it, and it would block every later save).</summary>
    public static void SetFloat(string key, float value)
    {
        EnsureLoaded();
        if (!float.IsFinite(value))
        {
            Log.Dev("preferences float " + key + " is not a finite number; not set");
            return;
        }
        Put(key, new PrefsEntry('f', "", 0, value));
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (data.Remove(key) | unreadable.Remove(key)) dirty = true;
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        data.Clear();
        unreadable.Clear();
        dirty = true;
    }
}
