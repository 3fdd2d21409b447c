using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Corvath.Art;

/// <summary>
/// Drawn fighter sprites kept on disk between runs, so a second start shows a stage without drawing: one file
/// per sprite in the user's cache folder (<c>$XDG_CACHE_HOME/corvath</c>, else <c>~/.cache/corvath</c>; inside
/// <c>CORVATH_DATA_DIR</c> when that is set), named by a hash of its key. The key holds the sprite maker's
/// version, every value of the look and of the sampled pose, so a changed look, pose or drawing code never
/// reads an old picture. The files are outside data: a file that is short, torn, of another version or of
/// another key is ignored (and drawn again and replaced); a folder that cannot be written only means drawing.
/// The cache never takes the space a save needs: a file is written only while <see cref="SpaceKept"/> stays
/// free on its disk, and a write that fails leaves that one file unwritten.
/// </summary>
public static class SpriteDiskCache
{
    public const string FolderName = "sprites";
    const string Extension = ".sprite";
    static ReadOnlySpan<byte> Magic => "CVSPRITE"u8;
    /// <summary>The layout of the file itself.</summary>
    const int FormatVersion = 1;
    const int MaxSide = 4096;
    const long MaxFileBytes = 64L << 20;

    /// <summary>Free space a cache leaves on its disk for the saves (and the rest of the user's files).</summary>
    public const long SpaceKept = 64L << 20;

    static string? folderOverride;

    /// <summary>Sprites read from the disk and drawn (then written) this run.</summary>
    // Counted with atomic adds: frames drawn ahead are read and stored on other threads.
    static int loaded, written;
    public static int Loaded => loaded;
    public static int Written => written;

    /// <summary>The folder this user's caches go in, from the environment.</summary>
    public static string DefaultRoot()
    {
        var data = Environment.GetEnvironmentVariable("CORVATH_DATA_DIR");
        if (!string.IsNullOrEmpty(data)) return Path.Combine(data, "cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "corvath");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "corvath");
    }

    /// <summary>The sprite folder in use: the one given to <see cref="UseRoot"/>, else the default.</summary>
    public static string Folder => Path.Combine(folderOverride ?? DefaultRoot(), FolderName);

    /// <summary>Keeps the cache in another root folder (a benchmark keeps the user's while its data folder is temporary; tests their own); null: the default.</summary>
    public static void UseRoot(string? root) => folderOverride = root;

    /// <summary>
    /// Whether a file of this size may be written into the folder (which exists) and still leave
    /// <see cref="SpaceKept"/> free. A disk whose free space cannot be told is taken to have room.
    /// </summary>
    public static bool HasRoomFor(string folder, long bytes)
    {
        try { return new DriveInfo(folder).AvailableFreeSpace - bytes >= SpaceKept; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return true; }
    }

    /// <summary>The key of a sprite: what it was drawn from and by which version of the drawing code.</summary>
    public static string KeyOf(FighterLook look, string pose, int frame, int frameCount, in FighterPose sampled, int makerVersion)
    {
        var b = new StringBuilder(256);
        b.Append("maker ").Append(makerVersion.ToString(CultureInfo.InvariantCulture));
        b.Append("|look ").Append(look.Name).Append(' ');
        Colour(b, look.Skin); Colour(b, look.Hair); Colour(b, look.Cloth); Colour(b, look.Accent); Colour(b, look.Metal);
        Num(b, look.Height); Num(b, look.Width); Num(b, look.HeadSize);
        b.Append((int)look.Weapon).Append(' ').Append((int)look.HairStyle).Append(' ').Append(look.Large ? 1 : 0).Append(' ').Append((int)look.Features);
        // What an equipped weapon and shield change.
        b.Append(" |wear ");
        if (look.WeaponMetal is { } metal) Colour(b, metal); else b.Append("- ");
        if (look.WeaponGem is { } gem) Colour(b, gem); else b.Append("- ");
        b.Append(look.ShieldLevel.ToString(CultureInfo.InvariantCulture));
        b.Append("|pose ").Append(pose).Append(' ').Append(frame.ToString(CultureInfo.InvariantCulture)).Append('/').Append(frameCount.ToString(CultureInfo.InvariantCulture)).Append(' ');
        sampled.AppendKey(b);
        return b.ToString();
    }

    static void Colour(StringBuilder b, ColorF c) { Num(b, c.R); Num(b, c.G); Num(b, c.B); Num(b, c.A); }

    /// <summary>The float's exact bits, so the key never depends on rounding or the culture.</summary>
    internal static void Num(StringBuilder b, float v) =>
        b.Append(BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');

    internal static string PathOf(string key)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(key), hash);
        return Path.Combine(Folder, Convert.ToHexStringLower(hash[..16]) + Extension);
    }

    /// <summary>The sprite stored under the key; null when there is none or the file is not one of ours.</summary>
    public static Sprite? TryLoad(string key, string name)
    {
        // The file is read into a pooled buffer: a sprite met in play then allocates its pixels and little else.
        byte[]? bytes = null;
        try
        {
            var path = PathOf(key);
            // Only a plain file of ours: a pipe in its place would wait for ever.
            if (OutsideData.KindOf(path) != OutsideData.PathKind.File) return null;
            int length;
            using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0))
            {
                // No sprite of ours comes near this; a bigger file is not one.
                if (f.Length > MaxFileBytes) return null;
                length = (int)f.Length;
                bytes = ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
                f.ReadExactly(bytes, 0, length);
            }
            var s = Decode(bytes.AsSpan(0, length), key, name);
            if (s != null) Interlocked.Increment(ref loaded);
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException || OutsideData.IsMalformed(e))
        {
            return null;
        }
        finally
        {
            if (bytes != null) ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Reads a file's bytes: every length checked, the key and the check sum compared; null on any mismatch.</summary>
    internal static Sprite? Decode(ReadOnlySpan<byte> data, string key, string name)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        if (data.Length < HeaderLength(keyBytes.Length) + 8 || !data[..Magic.Length].SequenceEqual(Magic)) return null;
        int at = Magic.Length;
        if (ReadInt(data, ref at) != FormatVersion) return null;
        if (ReadInt(data, ref at) != SpriteMaker.Version) return null;
        if (ReadInt(data, ref at) != keyBytes.Length || !data.Slice(at, keyBytes.Length).SequenceEqual(keyBytes)) return null;
        at += keyBytes.Length;
        int w = ReadInt(data, ref at), h = ReadInt(data, ref at);
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide) return null;
        float pivotX = ReadFloat(data, ref at), pivotY = ReadFloat(data, ref at), ppu = ReadFloat(data, ref at);
        if (!float.IsFinite(pivotX) || !float.IsFinite(pivotY) || !(ppu > 0) || !float.IsFinite(ppu)) return null;
        int pixels = w * h * 4;
        if (data.Length != at + pixels + 8) return null;
        ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(data[(at + pixels)..]);
        if (sum != Checksum(data[..(at + pixels)])) return null;
        var rgba = data.Slice(at, pixels).ToArray();
        return new Sprite(name, w, h, rgba) { PixelsPerUnit = ppu, Pivot = new Vector2(pivotX, pivotY) };
    }

    // Magic, format and maker versions, key length, the key, the size, the pivot and the pixels per unit.
    static int HeaderLength(int keyLength) => Magic.Length + 3 * 4 + keyLength + 2 * 4 + 3 * 4;

    static int ReadInt(ReadOnlySpan<byte> d, ref int at) { int v = BinaryPrimitives.ReadInt32LittleEndian(d[at..]); at += 4; return v; }
    static float ReadFloat(ReadOnlySpan<byte> d, ref int at) { float v = BinaryPrimitives.ReadSingleLittleEndian(d[at..]); at += 4; return v; }
    static void WriteInt(Span<byte> d, ref int at, int v) { BinaryPrimitives.WriteInt32LittleEndian(d[at..], v); at += 4; }
    static void WriteFloat(Span<byte> d, ref int at, float v) { BinaryPrimitives.WriteSingleLittleEndian(d[at..], v); at += 4; }

    internal static byte[] Encode(Sprite s, string key, int makerVersion)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        int pixels = s.Width * s.Height * 4;
        var data = new byte[HeaderLength(keyBytes.Length) + pixels + 8];
        var span = data.AsSpan();
        Magic.CopyTo(span);
        int at = Magic.Length;
        WriteInt(span, ref at, FormatVersion);
        WriteInt(span, ref at, makerVersion);
        WriteInt(span, ref at, keyBytes.Length);
        keyBytes.CopyTo(span[at..]);
        at += keyBytes.Length;
        WriteInt(span, ref at, s.Width);
        WriteInt(span, ref at, s.Height);
        WriteFloat(span, ref at, s.Pivot.X);
        WriteFloat(span, ref at, s.Pivot.Y);
        WriteFloat(span, ref at, s.PixelsPerUnit);
        s.Pixels.AsSpan(0, pixels).CopyTo(span[at..]);
        at += pixels;
        BinaryPrimitives.WriteUInt64LittleEndian(span[at..], Checksum(span[..at]));
        return data;
    }

    /// <summary>Stores a drawn sprite: written beside its place and moved there, so a reader never meets half a file.</summary>
    public static void Store(string key, Sprite s)
    {
        string? temp = null;
        try
        {
            var path = PathOf(key);
            var folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            var bytes = Encode(s, key, SpriteMaker.Version);
            if (!HasRoomFor(folder, bytes.Length))
            {
                Log.Once("sprite-cache.space", "sprite cache not written: the disk is nearly full, its space is left to the saves");
                return;
            }
            temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture) + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            temp = null;
            Interlocked.Increment(ref written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Only this picture goes unstored (a folder in its place, the disk full): it is drawn again next run.
            Log.Once("sprite-cache.write", "sprite cache not written (" + e.Message + "); those sprites are drawn each run");
        }
        finally
        {
            if (temp != null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    // FNV-1a over the file, enough to tell a torn or altered file from a whole one.
    static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    static SpriteDiskCache() => ResetStatics();

    internal static void ResetStatics()
    {
        folderOverride = null;
        loaded = 0;
        written = 0;
    }
}
