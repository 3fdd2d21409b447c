using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;

namespace Corvath.Engine;

/// <summary>
/// Rules shared by every parser of data from outside the program (stored files and records, content files,
/// server answers, peer messages): strict JSON options, and the one test that tells malformed input from
/// a fault of the program. Each Try-style parser catches exactly these at its top and returns failure.
/// </summary>
public static class OutsideData
{
    /// <summary>Stored and received data: no comments, no trailing commas, no repeated member names.</summary>
    public static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>Content files written by hand: comments and trailing commas allowed, repeated member names not.</summary>
    public static readonly JsonDocumentOptions Content = new()
    {
        AllowDuplicateProperties = false,
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Whether an exception is how the runtime reports malformed input: bad or repeated JSON, a lone surrogate
    /// escape (reported as an invalid operation when the text is read, or as an argument error when transcoded),
    /// numbers out of range, bad Base64, gzip or cipher data, bytes that are not UTF-8.
    /// </summary>
    public static bool IsMalformed(Exception e) =>
        e is JsonException or InvalidOperationException or ArgumentException or FormatException
            or OverflowException or InvalidDataException or CryptographicException;

    /// <summary>Whether a text is well-formed UTF-16: no lone surrogate, which no name, address or file can hold.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(text[i])) return false;
        }
        return true;
    }

    /// <summary>What a path names, told before anything opens it: opening a FIFO waits for a writer for ever, a device reads without end.</summary>
    public enum PathKind { Missing, File, Directory, Special }

    /// <summary>
    /// What the path names, following links. A path that cannot be looked at (no permission on its folder)
    /// counts as a file, so that opening it reports why.
    /// </summary>
    public static PathKind KindOf(string path)
    {
        if (Directory.Exists(path)) return PathKind.Directory;
        if (!File.Exists(path)) return PathKind.Missing;
        return IsSpecialFile(path) ? PathKind.Special : PathKind.File;
    }

    /// <summary>Reads a whole file that must be a plain file; a FIFO, device or socket is refused unopened.</summary>
    public static byte[] ReadPlainFile(string path)
    {
        if (IsSpecialFile(path)) throw new IOException("not a plain file (a device, pipe or socket): " + Path.GetFileName(path));
        return File.ReadAllBytes(path);
    }

    /// <summary>As <see cref="ReadPlainFile"/>, as UTF-8 text.</summary>
    public static string ReadPlainText(string path)
    {
        if (IsSpecialFile(path)) throw new IOException("not a plain file (a device, pipe or socket): " + Path.GetFileName(path));
        return File.ReadAllText(path);
    }

    // The file type bits of st_mode: 0x8000 a regular file, 0x4000 a directory; anything else is special.
    const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;

    static bool IsSpecialFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try { return (File.GetAttributes(path) & FileAttributes.Device) != 0; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }
        if (!TryModeOf(path, out int mode)) return false;
        int type = mode & TypeMask;
        return type != RegularType && type != DirectoryType;
    }

    static bool noStat;

    // statx keeps one layout on every Linux architecture (stx_mode at byte 28); Darwin's stat has st_mode at byte 4.
    static unsafe bool TryModeOf(string path, out int mode)
    {
        mode = 0;
        if (noStat) return false;
        var buf = stackalloc byte[512];
        try
        {
            if (OperatingSystem.IsLinux())
            {
                if (statx(-100, path, 0, 1, buf) != 0) return false;
                mode = *(ushort*)(buf + 28);
                return true;
            }
            if (OperatingSystem.IsMacOS())
            {
                if (stat(path, buf) != 0) return false;
                mode = *(ushort*)(buf + 4);
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noStat = true;
        }
        return false;
    }

    [DllImport("libc", SetLastError = true)]
    static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buf);

    [DllImport("libc", SetLastError = true)]
    static extern unsafe int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buf);

    /// <summary>The bytes of a UTF-8 text without a leading byte-order mark, which JSON readers refuse.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(ReadOnlyMemory<byte> utf8)
    {
        var s = utf8.Span;
        return s.Length >= 3 && s[0] == 0xEF && s[1] == 0xBB && s[2] == 0xBF ? utf8[3..] : utf8;
    }
}
