using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Corvath.Engine;

// Writing the store, and the lock that keeps one running game per data folder.
public static partial class Prefs
{
    public const string LockFileName = "corvath.lock";
    const string TempSuffix = ".tmp-";

    static FileStream? lockStream;

    /// <summary>
    /// Writes the store: a temporary file of its own, synced, renamed over the old one, then the folder
    /// synced; the file this run read or wrote before is kept as the backup. A kill at any moment leaves
    /// the old file or the new one. Refused when the file could not be read this run.
    /// </summary>
    public static bool Flush()
    {
        EnsureLoaded();
        if (readFailed) return false;
        var path = FilePath;
        if (!dirty && File.Exists(path)) return true;
        string? temp = null;
        try
        {
            var folder = FolderOf(path);
            Directory.CreateDirectory(folder);
            var bytes = Serialize();
            temp = path + TempSuffix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
                + Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // The backup becomes a second name of the current file, then the new file takes the main name.
            if (mainVerified && File.Exists(path)) File.Replace(temp, path, BackupPath, ignoreMetadataErrors: true);
            else File.Move(temp, path, overwrite: true);
            temp = null;
            SyncFolder(folder);
            mainVerified = true;
            dirty = false;
            return true;
        }
        catch (Exception e)
        {
            Log.Dev("preferences could not be written: " + e.Message);
            if (temp != null) TryDelete(temp);
            return false;
        }
    }

    static byte[] Serialize()
    {
        using var ms = new MemoryStream();
        // Relaxed escaping keeps a record's Base64 readable ("+" as itself); the file is never embedded in HTML.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var kv in data)
            {
                var e = kv.Value;
                w.WriteStartObject(kv.Key);
                w.WriteString("t", e.Kind.ToString());
                switch (e.Kind)
                {
                    case 's': w.WriteString("v", e.S); break;
                    case 'i': w.WriteNumber("v", e.I); break;
                    default: w.WriteNumber("v", e.F); break;
                }
                w.WriteEndObject();
            }
            foreach (var kv in unreadable)
            {
                w.WritePropertyName(kv.Key);
                w.WriteRawValue(kv.Value, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Temporary files of runs that were killed mid-write; only the holder of the lock may remove them.
    static void RemoveStaleTemps(string path)
    {
        try
        {
            foreach (var f in Directory.GetFiles(FolderOf(path), Path.GetFileName(path) + TempSuffix + "*")) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Takes the data folder's lock for this process, so that a second copy of the game cannot write the same
    /// files. False with the reason when another process holds it. A folder that cannot hold a lock file is
    /// logged and run without one.
    /// </summary>
    public static bool TryLockDataFolder(out string error)
    {
        error = "";
        if (lockStream != null) return true;
        var folder = FolderOf(FilePath);
        try
        {
            Directory.CreateDirectory(folder);
            lockStream = new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            error = "another running copy holds the data folder " + folder;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Dev("the data folder could not be locked (" + e.Message + "); running without the lock");
            return true;
        }
    }

    /// <summary>Whether this process holds the data folder's lock.</summary>
    public static bool HoldsLock => lockStream != null;

    public static void ReleaseLock()
    {
        lockStream?.Dispose();
        lockStream = null;
    }

    // Unix reports a held lock as EWOULDBLOCK (11 on Linux, 35 on macOS); Windows as a sharing or lock violation.
    static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    // A rename is durable only once its folder is synced. Windows has no such step.
    static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || folderSyncUnavailable) return;
        try
        {
            int fd = open(folder, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            folderSyncUnavailable = true;
            Log.Dev("the data folder cannot be synced on this system: " + e.Message);
        }
    }

    static bool folderSyncUnavailable;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);
}
