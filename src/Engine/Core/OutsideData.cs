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

    /// <summary>The bytes of a UTF-8 text without a leading byte-order mark, which JSON readers refuse.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(ReadOnlyMemory<byte> utf8)
    {
        var s = utf8.Span;
        return s.Length >= 3 && s[0] == 0xEF && s[1] == 0xBB && s[2] == 0xBF ? utf8[3..] : utf8;
    }
}
