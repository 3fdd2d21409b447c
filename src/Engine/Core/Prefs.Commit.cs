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

    /// <summary>A failure every write meets, for tests on a machine where no small disk can be mounted to fill.</summary>
    internal static Func<Exception?>? writeFault;

    /// <summary>Why the last flush wrote nothing; None after one that wrote (or had nothing to write).</summary>
    public static PrefsWriteFailure LastWriteFailure { get; private set; }

    /// <summary>
    /// Writes the store: a temporary file of its own, synced, renamed over the old one, then the folder
    /// synced; the file this run read whole (or wrote whole) before is kept as the backup. A kill at any moment leaves
    /// the old file or the new one. Refused when the file could not be opened this run, or could not be read
    /// whole and the owner has not said to start afresh. A write that fails leaves the store to be written
    /// again by the next flush.
    /// </summary>
    public static bool Flush()
    {
        EnsureLoaded();
        if (readFailed) return Failed(PrefsWriteFailure.NotOpened);
        if (damage != null) return Failed(PrefsWriteFailure.AwaitingChoice);
        var path = FilePath;
        if (!dirty && File.Exists(path)) return Wrote();
        string? temp = null;
        try
        {
            var folder = FolderOf(path);
            Directory.CreateDirectory(folder);
            var bytes = Serialize();
            if (writeFault?.Invoke() is { } fault) throw fault;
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
            // What this run could not read, or had to reset, went into the file as it was: it is no good backup.
            mainVerified = unreadable.Count == 0 && resetKeys.Count == 0;
            dirty = false;
            return Wrote();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (temp != null) TryDelete(temp);
            var why = FailureOf(e);
            // The same failure again and again (a full disk, every save) is said once.
            if (why != LastWriteFailure) Log.Dev("preferences could not be written: " + e.Message);
            return Failed(why);
        }
    }

    static bool Wrote()
    {
        LastWriteFailure = PrefsWriteFailure.None;
        return true;
    }

    static bool Failed(PrefsWriteFailure why)
    {
        LastWriteFailure = why;
        return false;
    }

    // ENOSPC and EDQUOT on Unix, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows; EACCES, EPERM and EROFS.
    static PrefsWriteFailure FailureOf(Exception e) => e switch
    {
        UnauthorizedAccessException => PrefsWriteFailure.NoPermission,
        IOException { HResult: 28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027) } => PrefsWriteFailure.DiskFull,
        IOException { HResult: 1 or 13 or 30 } => PrefsWriteFailure.NoPermission,
        _ => PrefsWriteFailure.Other,
    };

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

    /// <summary>How taking the data folder's lock went.</summary>
    public enum LockOutcome { Taken, HeldElsewhere, Unavailable }

    /// <summary>
    /// Takes the data folder's lock for this process, so that a second copy of the game cannot write the same
    /// files. HeldElsewhere when another process holds it; Unavailable, with the reason, when the folder cannot
    /// hold a lock (read-only, the lock file not a plain file).
    /// </summary>
    public static LockOutcome LockDataFolder(out string error)
    {
        error = "";
        if (lockStream != null) return LockOutcome.Taken;
        var folder = FolderOf(FilePath);
        var lockPath = Path.Combine(folder, LockFileName);
        try
        {
            Directory.CreateDirectory(folder);
            var kind = OutsideData.KindOf(lockPath);
            if (kind is OutsideData.PathKind.Directory or OutsideData.PathKind.Special)
            {
                error = "the data folder " + folder + " cannot be locked (its lock file " + LockFileName + " is not a plain file)";
                return LockOutcome.Unavailable;
            }
            lockStream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return LockOutcome.Taken;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            error = "another running copy holds the data folder " + folder;
            return LockOutcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = "the data folder " + folder + " cannot be locked (" + e.Message + ")";
            return LockOutcome.Unavailable;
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
