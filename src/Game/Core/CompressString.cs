using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Corvath.Core;

public static class CompressString
{
    /// <summary>The upload form's text compressor: Base64 of the UTF-8 length (32-bit little-endian) and a gzip member.</summary>
    public static class StringCompressor
    {
        /// <summary>Largest text a compressed form may announce; a record is a few kilobytes.</summary>
        public const int MaxLength = 4 * 1024 * 1024;

        public static string CompressString(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text ?? "");
            using var ms = new MemoryStream();
            Span<byte> prefix = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(prefix, bytes.Length);
            ms.Write(prefix);
            using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(bytes);
            return Convert.ToBase64String(ms.ToArray());
        }

        /// <summary>The text of a compressed form, or null when it cannot be read.</summary>
        public static string? DecompressString(string compressedText) =>
            TryDecompressString(compressedText, out var text, out _) ? text : null;

        /// <summary>
        /// Reads a compressed form. The announced length decides how much is decoded: bytes the gzip member
        /// lacks stay zero. A negative or oversized length is refused before anything is unpacked.
        /// </summary>
        public static bool TryDecompressString(string? compressedText, out string text, out string error)
        {
            text = "";
            try
            {
                return TryDecompress(compressedText, out text, out error);
            }
            catch (Exception e) when (OutsideData.IsMalformed(e))
            {
                error = "compressed text unreadable: " + e.Message;
                return false;
            }
        }

        static bool TryDecompress(string? compressedText, out string text, out string error)
        {
            text = "";
            if (string.IsNullOrEmpty(compressedText)) { error = "empty compressed text"; return false; }
            var bytes = new byte[compressedText.Length / 4 * 3 + 3];
            if (!Convert.TryFromBase64String(compressedText, bytes, out int n)) { error = "compressed text is not Base64"; return false; }
            if (n < 4) { error = "compressed text has no length"; return false; }
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes);
            if (length < 0) { error = "negative length " + length.ToString(CultureInfo.InvariantCulture); return false; }
            if (length > MaxLength) { error = "length " + length.ToString(CultureInfo.InvariantCulture) + " beyond the limit"; return false; }
            var plain = new byte[length];
            using var gz = new GZipStream(new MemoryStream(bytes, 4, n - 4), CompressionMode.Decompress);
            int read = 0;
            while (read < length)
            {
                int r = gz.Read(plain, read, length - read);
                if (r == 0) break;
                read += r;
            }
            text = EncDec.StrictUtf8.GetString(plain);
            error = "";
            return true;
        }

        public static void PrintByteArray(byte[] bytes) => Log.Dev(EncDec.ByteArrayText(bytes));
    }
}
