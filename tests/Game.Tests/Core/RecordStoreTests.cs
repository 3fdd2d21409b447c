/*
 * Tests of how the record is stored, layer by layer: key derivation, encryption, the JSON model
 * with its four typed lists, compression for uploads, and the RecordVault calls on top of them.
 * Most tests boot without a start scene, put a string straight into Prefs and make a first
 * RecordVault read, which loads the model. Calling ResetStatics drops that model, so later reads
 * must come from the stored string. Secrets are swapped through UseSecrets, which replaces a
 * static reader and then resets the key.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Compressor = Corvath.Core.CompressString.StringCompressor;

namespace Corvath.Game.Tests.Core;

public class RecordStoreTests
{
    const string EmptyModel = "{\"StringData\":[],\"IntData\":[],\"FloatData\":[],\"BoolData\":[]}";
    const string TestPassword = "Test-password-for-the-record-key-vector-00045";
    const string TestSalt = "salt13bytes!!";

    /// <summary>
    /// Makes the settings reader answer with these two values, and null for other names. Null
    /// stands for a variable that is not set.
    /// </summary>
    static void UseSecrets(string? password, string? salt)
    {
        RecordSettings.readVariable = name => name switch
        {
            RecordSettings.PasswordVariable => password,
            RecordSettings.SaltVariable => salt,
            _ => null,
        };
        // Must follow the swap, so that the next use of EncDec.Key derives it from the new
        // settings.
        EncDec.ResetStatics();
    }

    /// <summary>
    /// Lower case, because the pinned vectors are lower case and the comparison is exact.
    /// </summary>
    static string Hex(byte[] b) => Convert.ToHexString(b).ToLowerInvariant();

    /// <summary>
    /// The count is 17 for the opening brace and StringData, 13 for IntData, 15 for FloatData, 13
    /// for BoolData and 1 for the closing brace. A change of order, spacing or names in ToJson
    /// shows up here.
    /// </summary>
    [Fact]
    public void Empty_model_text_is_the_59_characters()
    {
        TestWorld.Boot(startScene: false);
        var text = new RecordVaultSaveFileModel().ToJson();
        Assert.Equal(EmptyModel, text);
        Assert.Equal(59, text.Length);
    }

    // The vector was computed by a separate SHA-1 script of the same derivation and agrees with the
    // platform's legacy PasswordDeriveBytes for the first 32 bytes.
    [Fact]
    public void Key_derivation_matches_the_pinned_vector()
    {
        TestWorld.Boot(startScene: false);
        var pw = Encoding.UTF8.GetBytes(TestPassword);
        var salt = Encoding.ASCII.GetBytes(TestSalt);
        Assert.Equal("b34889b7504d85f6d6d424ba63b01e663cbe4e0d056bb153a9d1d441e40ce03c",
            Hex(new RecordKeyDerivation(pw, salt).GetBytes(32)));
        // Bytes 200 to 239: blocks 10 and 11, whose counters have two digits.
        var d = new RecordKeyDerivation(pw, salt);
        // Drawn and dropped: the object carries on where the last call stopped, so the next 40
        // bytes start at byte 200, after ten whole SHA-1 blocks of 20.
        d.GetBytes(200);
        Assert.Equal("662922cb432145a248b48a4e5299b9302f089aa749c163e37a13de6f89e1d29ba720ff6114576ab6", Hex(d.GetBytes(40)));

        // The same secrets given through the settings must yield the same 32 bytes as the direct
        // derivation above, and unset ones the default key.
        UseSecrets(TestPassword, TestSalt);
        Assert.Equal("b34889b7504d85f6d6d424ba63b01e663cbe4e0d056bb153a9d1d441e40ce03c", Hex(EncDec.Key));
        UseSecrets(null, null);
        Assert.Equal("2ad45d218df90874e4efdd59f9077ebe74f16bad60aeff039dad82b77111dbd1", Hex(EncDec.Key));
    }

    /// <summary>
    /// One setting is bad in each case and the other is unset. The last password has as many
    /// characters as TestPassword, but its final one is not ASCII and takes two bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("too-short-password", null)]
    [InlineData(null, "short")]
    [InlineData(null, "thirteen+long salt")]
    [InlineData("Test-password-for-the-record-key-vector-0004\u00e9", null)]
    public void Unusable_secret_settings_fall_back_to_the_defaults_without_showing_them(string? password, string? salt)
    {
        TestWorld.Boot(startScene: false);
        UseSecrets(password, salt);
        Assert.Equal("2ad45d218df90874e4efdd59f9077ebe74f16bad60aeff039dad82b77111dbd1", Hex(EncDec.Key));
        Assert.Single(Log.Captured);
        // Takes whichever of the two settings the case supplied; its value must not reach the log.
        foreach (var line in Log.Captured) Assert.DoesNotContain(password ?? salt!, line);
    }

    /// <summary>
    /// The texts include lengths on both sides of a block boundary, 15 and 16 characters. The
    /// stored bytes are a 16-byte IV and whole 16-byte blocks: 15 characters fit one block, 32
    /// bytes in all, and the 59 of the empty model need four, 80 in all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fifteen chars!!")]
    [InlineData("exactly sixteen!")]
    [InlineData(EmptyModel)]
    public void Each_encryption_has_its_own_IV_and_whole_blocks(string text)
    {
        TestWorld.Boot(startScene: false);
        var a = EncDec.Encrypt(text);
        var b = EncDec.Encrypt(text);
        // Key and text are the same for both, so only a different IV can make the results differ.
        Assert.NotEqual(a, b);
        foreach (var s in new[] { a, b })
        {
            int n = Convert.FromBase64String(s).Length;
            Assert.True(n >= 32 && (n - 16) % 16 == 0, "length " + n);
            Assert.Equal(text, EncDec.Decrypt(s));
        }
    }

    /// <summary>
    /// Ten bytes are fewer than the 16 of an IV. With 16 + 20 bytes, the 20 left after the IV are
    /// not a whole number of blocks.
    /// </summary>
    public static TheoryData<string> BadStoredStrings()
    {
        var key = new byte[32];
        return new TheoryData<string>
        {
            "not Base64 at all!",
            Convert.ToBase64String(new byte[10]),
            Convert.ToBase64String(new byte[16 + 20]),
            // Deciphers under a wrong key: padding or text fails.
            Convert.ToBase64String(EncDec.Encrypt(Encoding.UTF8.GetBytes(EmptyModel), key, new byte[16])),
            "",
        };
    }

    [Theory]
    [MemberData(nameof(BadStoredStrings))]
    public void An_unreadable_stored_string_is_logged_and_the_run_starts_empty(string stored)
    {
        TestWorld.Boot(startScene: false);
        Prefs.SetString(RecordVault.SaveFileName, stored);
        // This first read is what loads the stored string; the failure gives the caller's default
        // and one log line.
        Assert.Equal("dflt", RecordVault.GetString("myName", "dflt"));
        Assert.Single(Log.Captured, l => l.StartsWith("SAVE STRING IN WRONG FORMAT", StringComparison.Ordinal));
        // Kept until the next save replaces it.
        Assert.Equal(stored, Prefs.GetString(RecordVault.SaveFileName, "?"));
        // Save called directly does replace the unreadable string. The refusal checked in
        // RecordSafetyTests is met on the way through Global.saveRecord.
        RecordVault.Save();
        Assert.NotEqual(stored, Prefs.GetString(RecordVault.SaveFileName, "?"));
    }

    /// <summary>
    /// Values are not converted to fit: 1.5 and 99999999999 are no 32-bit integers, and 1 is no
    /// boolean.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"StringData\":{}}")]
    [InlineData("{\"StringData\":[{\"K\":1,\"V\":\"x\"}]}")]
    [InlineData("{\"StringData\":[{\"K\":\"a\",\"V\":\"x\"}],\"IntData\":[{\"K\":\"n\",\"V\":1.5}]}")]
    [InlineData("{\"IntData\":[{\"K\":\"n\",\"V\":99999999999}]}")]
    [InlineData("{\"BoolData\":[{\"K\":\"b\",\"V\":1}]}")]
    [InlineData("{\"StringData\":[")]
    public void A_model_text_of_the_wrong_shape_is_read_as_nothing(string modelText)
    {
        TestWorld.Boot(startScene: false);
        Prefs.SetString(RecordVault.SaveFileName, EncDec.Encrypt(modelText));
        // One bad entry voids the whole model. In the fourth case "a" is well formed, yet it reads
        // as missing because of the bad integer beside it.
        Assert.Equal("dflt", RecordVault.GetString("a", "dflt"));
        Assert.Equal(-1, RecordVault.GetInt("n", -1));
        Assert.True(Log.Contains("SAVE STRING IN WRONG FORMAT"));
    }

    /// <summary>
    /// Each type has its own list, so the integer "a" is untouched by what happens to the two
    /// strings of that name.
    /// </summary>
    [Fact]
    public void Duplicate_keys_read_first_set_both_and_delete_both()
    {
        TestWorld.Boot(startScene: false);
        var text = "{\"StringData\":[{\"K\":\"a\",\"V\":\"one\"},{\"K\":\"b\",\"V\":\"x\"},{\"K\":\"a\",\"V\":\"two\"}],"
            + "\"IntData\":[{\"K\":\"a\",\"V\":7}],\"FloatData\":[],\"BoolData\":[]}";
        Prefs.SetString(RecordVault.SaveFileName, EncDec.Encrypt(text));
        Assert.Equal("one", RecordVault.GetString("a", ""));
        // A null default gives null even though "a" is stored.
        Assert.Null(RecordVault.GetString("a", null));
        Assert.Equal(7, RecordVault.GetInt("a", 0));

        // Both entries change in place and the order holds, so an older duplicate cannot bring
        // back the old value once the first is gone.
        RecordVault.SetString("a", "three");
        var model = RecordVault._latestData!;
        Assert.Equal(new[] { "three", "x", "three" }, model.StringData.ConvertAll(i => i.V));
        RecordVault.DeleteString("a");
        Assert.Equal(new[] { "b" }, model.StringData.ConvertAll(i => i.K));
        Assert.Equal(7, RecordVault.GetInt("a", 0));
        // A key not yet in its list is added at the end.
        RecordVault.SetInt("fresh", 1);
        Assert.Equal("fresh", model.IntData[^1].K);
    }

    [Fact]
    public void The_old_key_moves_to_the_beta_key_in_every_build()
    {
        TestWorld.Boot(startScene: false);
        var old = EncDec.Encrypt(RecordWorld.ModelText(("myName", "Ada")));
        Prefs.SetString(RecordVault.OldSaveFileName, old);
        Assert.Equal("savedata.dat.prod", RecordVault.SaveFileName);
        // A release build never reads the beta record.
        Assert.Equal("", RecordVault.GetString("myName", ""));
        // The read above did the move: the string goes over unchanged, still encrypted, and the
        // old key is removed.
        Assert.False(Prefs.HasKey(RecordVault.OldSaveFileName));
        Assert.Equal(old, Prefs.GetString(RecordVault.BetaSaveFileName, ""));

        TestWorld.Boot(startScene: false);
        // Set before the first read, because the flag decides which key the record is loaded from.
        Global.isThisVersionBeta = true;
        Prefs.SetString(RecordVault.OldSaveFileName, old);
        Assert.Equal("Ada", RecordVault.GetString("myName", ""));
        Assert.Equal("savedata.dat.beta", RecordVault.SaveFileName);
    }

    [Fact]
    public void Values_live_in_memory_until_saved()
    {
        TestWorld.Boot(startScene: false);
        RecordVault.SetString("s", "v");
        RecordVault.SetInt("s", 3);
        RecordVault.SetFloat("f", 0.1f);
        RecordVault.SetBool("b", true);
        Assert.False(Prefs.HasKey(RecordVault.SaveFileName));
        RecordVault.Save();
        // Drops the model in memory, so the values below can only come from the saved string. "s"
        // holds a string and an integer side by side.
        RecordVault.ResetStatics();
        Assert.Equal("v", RecordVault.GetString("s", ""));
        Assert.Equal(3, RecordVault.GetInt("s", 0));
        Assert.Equal(0.1f, RecordVault.GetFloat("f", 0));
        Assert.True(RecordVault.GetBool("b", false));
        // NaN is ignored and the earlier value stays.
        RecordVault.SetFloat("f", float.NaN);
        Assert.Equal(0.1f, RecordVault.GetFloat("f", 0));
    }

    [Fact]
    public void After_DeleteAll_the_next_run_finds_an_empty_record_without_error()
    {
        TestWorld.Boot(startScene: false);
        RecordVault.SetString("a", "b");
        RecordVault.Save();
        RecordVault.DeleteAll();
        Assert.False(RecordVault.HasKey("a"));
        RecordVault.ResetStatics();
        // No Save was called after DeleteAll, so DeleteAll itself stored the empty model. It is a
        // valid record, which is why the next load logs no error.
        Assert.Equal(EmptyModel, EncDec.Decrypt(Prefs.GetString(RecordVault.SaveFileName, "")));
        Assert.False(RecordVault.HasKey("a"));
        Assert.False(Log.Contains("WRONG FORMAT"));
    }

    /// <summary>
    /// SetObject stores JSON text as a string under the key plus "_Obj". Each array dimension
    /// becomes one level of nesting, and integer dictionary keys become quoted names, as JSON
    /// requires.
    /// </summary>
    [Fact]
    public void Objects_are_kept_as_general_json()
    {
        TestWorld.Boot(startScene: false);
        RecordVault.SetObject("a", new[] { 1, 2, 3 });
        RecordVault.SetObject("g", new int[,] { { 1, 2 }, { 3, 4 }, { 5, 6 } });
        RecordVault.SetObject("s", new string?[,] { { null, "sword1" } });
        RecordVault.SetObject("d", new Dictionary<int, int> { [0] = 5, [1234567] = 20 });
        RecordVault.SetObject("c", new int[2, 1, 2] { { { 1, 2 } }, { { 3, 4 } } });
        Assert.Equal("[1,2,3]", RecordVault.GetString("a_Obj", ""));
        Assert.Equal("[[1,2],[3,4],[5,6]]", RecordVault.GetString("g_Obj", ""));
        Assert.Equal("[[null,\"sword1\"]]", RecordVault.GetString("s_Obj", ""));
        Assert.Equal("{\"0\":5,\"1234567\":20}", RecordVault.GetString("d_Obj", ""));
        Assert.Equal("[[[1,2]],[[3,4]]]", RecordVault.GetString("c_Obj", ""));

        // A read gives the stored dimensions, not the default's.
        var g = RecordVault.GetObject("g", new int[10, 4]);
        Assert.Equal(new[] { 3, 2 }, new[] { g.GetLength(0), g.GetLength(1) });
        Assert.Equal(6, g[2, 1]);
        // Index [1, 0, 1] lies outside the 1 by 1 by 1 default, so this too proves that the stored
        // size is used.
        Assert.Equal(4, RecordVault.GetObject("c", new int[1, 1, 1])[1, 0, 1]);
        Assert.Equal(20, RecordVault.GetObject("d", new Dictionary<int, int>())[1234567]);
        Assert.Null(RecordVault.GetObject("s", new string?[1, 2])[0, 0]);
        // For a missing key the caller gets its own default object back, not a copy, so changing
        // the result changes the default.
        var dflt = new int[3];
        Assert.Same(dflt, RecordVault.GetObject("missing", dflt));
    }

    /// <summary>
    /// The default passed in sets the type wanted, here a two-dimensional integer array. Rows of
    /// unequal length, a number in quotes and an object that would suit a dictionary are all
    /// refused, with an error text and no exception.
    /// </summary>
    [Theory]
    [InlineData("[[1,2],[3]]")]
    [InlineData("[[1,\"2\"]]")]
    [InlineData("{\"0\":5}")]
    [InlineData("[1,2")]
    [InlineData("null")]
    public void An_object_of_the_wrong_shape_is_a_read_error_for_the_caller(string text)
    {
        TestWorld.Boot(startScene: false);
        RecordVault.SetString("g_Obj", text);
        Assert.False(RecordVault.TryGetObject("g", new int[1, 1], out _, out var error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// Builds compressed text by hand: a four-byte little-endian length, then the gzip data. The
    /// length is given apart from the payload, so tests can make the two disagree.
    /// </summary>
    static string Packed(int length, byte[] payload)
    {
        using var ms = new MemoryStream();
        var prefix = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, length);
        ms.Write(prefix);
        // The gzip stream has to be closed before ToArray, since closing writes its last bytes;
        // leaveOpen keeps the memory stream usable after that.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(payload);
        return Convert.ToBase64String(ms.ToArray());
    }

    [Fact]
    public void Compressed_text_round_trips_and_keeps_its_length_rule()
    {
        TestWorld.Boot(startScene: false);
        const string text = "Grüße, record ✓";
        var packed = Compressor.CompressString(text);
        var raw = Convert.FromBase64String(packed);
        // The prefix counts UTF-8 bytes, not characters: this text has 15 characters and 19 bytes.
        // The gzip marker 1f 8b follows directly at byte 4.
        Assert.Equal(Encoding.UTF8.GetByteCount(text), BinaryPrimitives.ReadInt32LittleEndian(raw));
        Assert.Equal(0x1f, raw[4]);
        Assert.Equal(0x8b, raw[5]);
        Assert.Equal(text, Compressor.DecompressString(packed));
        // A longer length than the data leaves zero bytes at the end.
        Assert.Equal("abc\0\0", Compressor.DecompressString(Packed(5, Encoding.UTF8.GetBytes("abc"))));
        // A shorter length cuts the text: two of the three bytes are kept.
        Assert.Equal("ab", Compressor.DecompressString(Packed(2, Encoding.UTF8.GetBytes("abc"))));
    }

    /// <summary>
    /// In order: a negative length, a length far beyond the data, a fair prefix followed by bytes
    /// that are not gzip, too few bytes for the prefix, and text that is not Base64.
    /// </summary>
    public static TheoryData<string> BadCompressedTexts() => new()
    {
        Packed(-1, Encoding.UTF8.GetBytes("abc")),
        Packed(int.MaxValue, Encoding.UTF8.GetBytes("abc")),
        Convert.ToBase64String(new byte[] { 3, 0, 0, 0, 1, 2, 3, 4, 5, 6 }),
        Convert.ToBase64String(new byte[] { 3, 0 }),
        "%%%",
    };

    [Theory]
    [MemberData(nameof(BadCompressedTexts))]
    public void Bad_compressed_texts_are_refused(string packed)
    {
        TestWorld.Boot(startScene: false);
        Assert.False(Compressor.TryDecompressString(packed, out _, out var error));
        Assert.NotEmpty(error);
        // As an upload form the same text yields an empty model and one log line.
        var model = RecordVault.tempModelFromString(EncDec.Encrypt(packed));
        Assert.Empty(model.StringData);
        Assert.True(Log.Contains("TEMP MODEL STRING IN WRONG FORMAT "));
    }

    [Fact]
    public void The_upload_form_carries_the_current_model()
    {
        TestWorld.Boot(startScene: false);
        RecordVault.SetString("myName", "Ada");
        RecordVault.SetInt("v", 2);
        var upload = RecordVault.GetSaveFileAsJson();
        var inner = EncDec.Decrypt(upload)!;
        Assert.Equal(RecordVault._latestData!.ToJson(), Compressor.DecompressString(inner));
        var copy = RecordVault.tempModelFromString(upload);
        // A separate model, so reading an upload form this way leaves the current record alone.
        Assert.NotSame(RecordVault._latestData, copy);
        Assert.Equal("Ada", copy.GetValueFromKey("myName", ""));

        // Emptied first, so the name found at the end can only have come from the upload. The
        // failed load in between leaves the record empty.
        RecordVault.DeleteAll();
        RecordVault.LoadFromString("garbage");
        Assert.True(Log.Contains("SAVE STRING IN WRONG FORMAT"));
        Assert.False(RecordVault.HasKey("myName"));
        RecordVault.LoadFromString(upload);
        Assert.Equal("Ada", RecordVault.GetString("myName", ""));
    }

    /// <summary>
    /// The sizes share only 2 by 1 by 2 cells. The 9 lies inside that; the 8 is beyond the target's
    /// first dimension and the 7 beyond its third, so a sum of 9 proves that neither was copied.
    /// </summary>
    [Fact]
    public void resize3DArray_copies_the_overlap()
    {
        var target = new int[2, 2, 2];
        var source = new int[3, 1, 3];
        source[1, 0, 1] = 9;
        source[2, 0, 0] = 8;
        source[0, 0, 2] = 7;
        Assert.Same(target, RecordVault.resize3DArray(target, source));
        Assert.Equal(9, target[1, 0, 1]);
        int sum = 0;
        foreach (var v in target) sum += v;
        Assert.Equal(9, sum);
    }
}
