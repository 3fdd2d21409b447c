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

/// <summary>A file of the store that could not be read whole and is kept as it is: where it is, the copies of it kept aside, and why.</summary>
public sealed record PrefsDamage(string File, IReadOnlyList<string> Copies, string Why)
{
    /// <summary>The folder the damaged file and its copies are in.</summary>
    public string Folder => Path.GetDirectoryName(Path.GetFullPath(File)) ?? ".";
}

/// <summary>Why the last write of the store did not happen.</summary>
public enum PrefsWriteFailure
{
    None,
    /// <summary>No space left on the disk (or the user's quota).</summary>
    DiskFull,
    /// <summary>The folder or the file may not be written.</summary>
    NoPermission,
    /// <summary>The file could not be opened at the start (another program holds it), so this run writes nothing over it.</summary>
    NotOpened,
    /// <summary>The file could not be read whole and has no good backup: nothing is written until <see cref="Prefs.StartFresh"/>.</summary>
    AwaitingChoice,
    Other,
}

/// <summary>
/// Key-value preferences in one JSON file, with the backup of the previous save beside it. The backup is only
/// ever a copy of a file that was read whole: one with an entry skipped, or reset by its owner
/// (<see cref="NoteReset"/>), is replaced without becoming it. A start loads the main file when it reads whole; else (missing,
/// torn, or failing the owner's <see cref="SoundnessCheck"/>) the backup when that reads whole, the damaged
/// main file moved aside; else nothing is written over either until the owner calls <see cref="StartFresh"/>.
/// A file that cannot be opened at all (locked, I/O, not a plain file) makes the run keep its hands off it.
/// Flush commits atomically (see Prefs.Commit.cs).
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
    // Keys whose stored value the owner could not use and replaced with a default, until the key is set or deleted.
    static readonly SortedSet<string> resetKeys = new(StringComparer.Ordinal);
    static bool loaded, dirty;
    // The main file on disk is one this run read whole, or wrote holding nothing unreadable or reset, so the
    // next commit may keep it as the backup.
    static bool mainVerified;
    // The file was there but could not be opened: this run must not write over it.
    static bool readFailed;
    // Neither the file nor its backup reads whole: kept as they are until the owner says to start afresh.
    static PrefsDamage? damage;
    static string? pathOverride;

    /// <summary>
    /// The owner's test of a file whose JSON reads: given its readable entries and the keys of the unreadable
    /// ones, null when it holds whole what the owner keeps in it (the game: its record), else why not. A file
    /// that fails it is treated as a torn one. Set once at start-up, before the first read.
    /// </summary>
    public static Func<IReadOnlyDictionary<string, PrefsEntry>, IReadOnlyCollection<string>, string?>? SoundnessCheck { get; set; }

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

    /// <summary>Whether the file could not be opened this run, so nothing will be written over it.</summary>
    public static bool ReadFailed
    {
        get
        {
            EnsureLoaded();
            return readFailed;
        }
    }

    /// <summary>The file that could not be read whole, with no good backup, kept until <see cref="StartFresh"/>; null when there is none.</summary>
    public static PrefsDamage? Damage
    {
        get
        {
            EnsureLoaded();
            return damage;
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
        damage = null;
        LastWriteFailure = PrefsWriteFailure.None;
        data.Clear();
        unreadable.Clear();
        resetKeys.Clear();
    }

    /// <summary>What one file gave: its readable entries, its unreadable ones, the entries skipped.</summary>
    sealed class FileEntries
    {
        public readonly SortedDictionary<string, PrefsEntry> Data = new(StringComparer.Ordinal);
        public readonly List<PrefsSkipped> Skipped = new();
        public bool JsonRead;
    }

    enum ReadOutcome { Missing, Whole, Damaged, Failed }

    static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        var path = FilePath;
        if (lockStream != null) RemoveStaleTemps(path);
        var main = ReadWhole(path, out var mainEntries, out var mainWhy);
        if (main == ReadOutcome.Whole)
        {
            Use(mainEntries);
            // An entry skipped is a setting lost to its default: this file is not the copy to fall back on.
            mainVerified = mainEntries.Skipped.Count == 0;
            return;
        }
        if (main == ReadOutcome.Failed)
        {
            RefuseSaving("preferences file could not be read (" + mainWhy + "); nothing will be saved this run");
            return;
        }
        var backup = ReadWhole(BackupPath, out var backupEntries, out var backupWhy);
        if (backup == ReadOutcome.Failed)
        {
            RefuseSaving("preferences file " + (main == ReadOutcome.Missing ? "missing" : "unreadable (" + mainWhy + ")")
                + " and its backup could not be read (" + backupWhy + "); nothing will be saved this run");
            return;
        }
        if (main == ReadOutcome.Missing)
        {
            // No file and no backup: a first start.
            if (backup == ReadOutcome.Missing) return;
            if (backup == ReadOutcome.Whole)
            {
                Use(backupEntries);
                Log.Dev("preferences file missing; the backup of the previous save is loaded");
                return;
            }
            Keep(BackupPath, "the preferences file is missing and its backup is unreadable (" + backupWhy + ")", backupEntries, null);
            return;
        }
        if (backup == ReadOutcome.Whole)
        {
            if (!TryMoveAside(path, out var aside, out var moveError))
            {
                RefuseSaving("preferences file unreadable (" + mainWhy + ") and could not be moved aside (" + moveError
                    + "); nothing will be saved this run");
                return;
            }
            Use(backupEntries);
            Log.Dev("preferences file unreadable (" + mainWhy + "), moved to " + Path.GetFileName(aside) + "; the backup of the previous save is loaded");
            return;
        }
        Keep(path, "preferences file unreadable (" + mainWhy + ")"
            + (backup == ReadOutcome.Missing ? " and there is no backup" : " and so is its backup (" + backupWhy + ")"),
            mainEntries, backup == ReadOutcome.Damaged ? BackupPath : null);
    }

    // Reads a file and tells whether it is whole: its JSON an object of entries and, when the owner checks, its contents sound.
    static ReadOutcome ReadWhole(string path, out FileEntries entries, out string why)
    {
        entries = new FileEntries();
        var outcome = ReadBytes(path, out var bytes, out why);
        if (outcome != ReadOutcome.Whole) return outcome;
        var unreadableKeys = new List<string>();
        if (!TryReadEntries(bytes, entries.Data, entries.Skipped, out why)) return ReadOutcome.Damaged;
        entries.JsonRead = true;
        foreach (var s in entries.Skipped)
            if (s.Key.Length > 0 && !entries.Data.ContainsKey(s.Key)) unreadableKeys.Add(s.Key);
        var unsound = SoundnessCheck?.Invoke(entries.Data, unreadableKeys);
        if (unsound == null) return ReadOutcome.Whole;
        why = unsound;
        return ReadOutcome.Damaged;
    }

    static void Use(FileEntries entries)
    {
        data.Clear();
        unreadable.Clear();
        foreach (var kv in entries.Data) data.Add(kv.Key, kv.Value);
        foreach (var s in entries.Skipped)
        {
            Log.Dev("preferences entry skipped: " + s);
            if (s.Key.Length > 0 && !data.ContainsKey(s.Key)) unreadable.TryAdd(s.Key, s.Raw);
        }
    }

    // Neither file reads whole. Both stay where they are, untouched, with a copy of each kept aside, and the run
    // holds what it could read of the damaged one (its settings) without writing until the owner decides.
    static void Keep(string damaged, string why, FileEntries entries, string? alsoDamaged)
    {
        if (entries.JsonRead) Use(entries);
        else
        {
            data.Clear();
            unreadable.Clear();
        }
        var copies = new List<string>();
        foreach (var file in alsoDamaged == null ? new[] { damaged } : new[] { damaged, alsoDamaged })
            if (TryKeepCopy(file, out var copy)) copies.Add(copy);
        damage = new PrefsDamage(damaged, copies, why);
        Log.Dev(why + "; kept as it is" + (copies.Count > 0 ? " (a copy: " + string.Join(", ", copies.Select(Path.GetFileName)) + ")" : "")
            + ", and nothing is saved until the player chooses to start afresh");
    }

    /// <summary>
    /// Lets the run write again after the file could not be read whole: the damaged file is set aside (its copy
    /// stays) and the next flush writes a new file with what this run holds. False, still refusing, when a damaged
    /// file without a copy could not be moved aside.
    /// </summary>
    public static bool StartFresh()
    {
        EnsureLoaded();
        if (damage == null) return true;
        if (damage.Copies.Count == 0 && File.Exists(damage.File) && !TryMoveAside(damage.File, out _, out var error))
        {
            Log.Dev("the damaged preferences file could not be moved aside (" + error + "); still nothing is saved");
            return false;
        }
        Log.Dev("starting afresh: " + Path.GetFileName(damage.File) + " is no longer read");
        damage = null;
        mainVerified = false;
        dirty = true;
        return true;
    }

    // A copy beside the file, unless an identical one is there already (a second start on the same damage).
    static bool TryKeepCopy(string path, out string copy)
    {
        copy = "";
        try
        {
            var bytes = OutsideData.ReadPlainFile(path);
            foreach (var old in Directory.GetFiles(FolderOf(path), Path.GetFileName(path) + CorruptSuffix + "*"))
                if (new FileInfo(old).Length == bytes.Length && OutsideData.ReadPlainFile(old).AsSpan().SequenceEqual(bytes))
                {
                    copy = old;
                    return true;
                }
            copy = AsideName(path);
            File.Copy(path, copy, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Dev("no copy of " + Path.GetFileName(path) + " could be kept aside: " + e.Message);
            return false;
        }
    }

    static void RefuseSaving(string message)
    {
        data.Clear();
        unreadable.Clear();
        readFailed = true;
        Log.Dev(message);
    }

    /// <summary>
    /// The owner could not use the stored value of this key (another kind, out of range) and took a default: the
    /// file it came from does not hold the settings whole, so the next save replaces it without making it the
    /// backup, and the good backup stays.
    /// </summary>
    public static void NoteReset(string key, string why)
    {
        EnsureLoaded();
        Log.Dev("preferences entry '" + key + "' reset: " + why + "; this file does not become the backup");
        resetKeys.Add(key);
        mainVerified = false;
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

    /// <summary>The keys of every readable entry, in order.</summary>
    public static IReadOnlyList<string> Keys()
    {
        EnsureLoaded();
        return new List<string>(data.Keys);
    }

    static ReadOutcome ReadBytes(string path, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        error = "";
        try
        {
            if (OutsideData.KindOf(path) == OutsideData.PathKind.Missing) return ReadOutcome.Missing;
            bytes = OutsideData.ReadPlainFile(path);
            return ReadOutcome.Whole;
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

    static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = path + CorruptSuffix + stamp;
        for (int n = 1; File.Exists(name) && n < 100; n++) name = path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    static bool TryMoveAside(string path, out string aside, out string error)
    {
        aside = AsideName(path);
        error = "";
        try
        {
            File.Move(path, aside, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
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

    /// <summary>The stored int; false when there is none of that kind (absent, another kind, or unreadable).</summary>
    public static bool TryGetInt(string key, out int value)
    {
        EnsureLoaded();
        bool ok = data.TryGetValue(key, out var e) && e.Kind == 'i';
        value = ok ? e.I : 0;
        return ok;
    }

    public static bool TryGetFloat(string key, out float value)
    {
        EnsureLoaded();
        bool ok = data.TryGetValue(key, out var e) && e.Kind == 'f';
        value = ok ? e.F : 0;
        return ok;
    }

    public static bool TryGetString(string key, out string value)
    {
        EnsureLoaded();
        bool ok = data.TryGetValue(key, out var e) && e.Kind == 's';
        value = ok ? e.S : "";
        return ok;
    }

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
        resetKeys.Remove(key);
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
        resetKeys.Remove(key);
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        data.Clear();
        unreadable.Clear();
        resetKeys.Clear();
        dirty = true;
    }
}
