/*
 * Feeds raw bytes to ContentFiles.ReadJson through a temporary file and looks at whether it throws
 * and with what message. The parser handed in accepts any text, so every fault reported comes from
 * the reader's own checks on bytes and escapes.
 */
using System.Text;
using Corvath.Art;

namespace Corvath.Game.Tests.Art;

/// <summary>The shared reader of shipped files tells a well-formed text from a damaged one by its bytes and escapes.</summary>
public class ContentFilesTests
{
    /// <summary>
    /// Never reports an error, which also lets texts cut off in mid-string get as far as the
    /// surrogate check.
    /// </summary>
    static readonly ContentFiles.Parser<string> Whole = (string text, string _, List<string> _, out string result, out string error) =>
    {
        result = text;
        error = "";
        return true;
    };

    /// <summary>
    /// Returns null for a text that reads and the message for one that is damaged; other exceptions
    /// pass through and fail the test.
    /// </summary>
    static string? Fault(byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), "corvath-tests", "reader-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        try
        {
            ContentFiles.ReadJson(path, Whole);
            return null;
        }
        catch (ContentFileException e) { return e.Message; }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("{ \"a\": \"\\ud83d\\ude00 a pair\" }")]
    [InlineData("{ \"a\": \"\\\\ud800 is written out, not an escape\" }")]
    [InlineData("{ \"a\": \"\\\\\\\\\", \"b\": \"caf\u00e9 \u4e2d\" }")]
    public void Well_formed_texts_read(string json) => Assert.Null(Fault(Encoding.UTF8.GetBytes(json)));

    [Theory]
    [InlineData("{ \"a\": \"x\\ud800\" }", "lone surrogate (line 1)")]
    [InlineData("{\n \"a\": \"\\uDC00\" }", "lone surrogate (line 2)")]
    [InlineData("{ \"a\": \"\\ud800\\u0041\" }", "lone surrogate")]
    [InlineData("{ \"\\\\\\ud800\": 1 }", "lone surrogate")]
    [InlineData("{ \"a\": \"\\ud800", "lone surrogate")]
    public void A_lone_surrogate_escape_anywhere_is_damage(string json, string why) =>
        Assert.Contains(why, Fault(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void A_byte_that_is_not_utf8_is_damage_and_a_bom_is_not()
    {
        // 0xC3 opens a two-byte sequence, but a quote follows it.
        Assert.Contains("not UTF-8 text (line 2)", Fault([.. "{\n\"a\": \""u8, 0xC3, .. "\" }"u8]));
        Assert.Contains("not UTF-8 text", Fault([.. "{ \"a\": \""u8, 0xED, 0xA0, 0x80, .. "\" }"u8]));
        Assert.Null(Fault([0xEF, 0xBB, 0xBF, .. "{ \"a\": 1 }"u8]));
    }
}
