/*
 * Tests that damage a saved record, or the copy of it held by the server, and check that the
 * progress already kept survives. The local tests save a good record, damage the stored string or
 * the file, and reboot, so that the load runs on the damaged data. The server tests place an
 * encrypted copy under an account, call TbServer.syncRecord and wait for its callback. Global,
 * Prefs, RecordVault and Log are static state shared by the tests, so each test sets up a fresh
 * world or server kit before it touches them.
 */
using Corvath.Game.Tests.Services;
using Corvath.Services;
using Compressor = Corvath.Core.CompressString.StringCompressor;

namespace Corvath.Game.Tests.Core;

/// <summary>A damaged stored record or server copy never replaces the player's record, in the store or in the game.</summary>
public class RecordSafetyTests
{
    /// <summary>
    /// Flips one bit of the bytes behind a Base64 string, counting from the lowest bit of the first
    /// byte: bit 17 is byte 2, mask 0x02. The IV comes first in those bytes, so a number below
    /// EncDec.IvLength * 8 hits the IV.
    /// </summary>
    static string WithIvBit(string stored, int bit)
    {
        var bytes = Convert.FromBase64String(stored);
        bytes[bit / 8] ^= (byte)(1 << (bit % 8));
        return Convert.ToBase64String(bytes);
    }

    [Fact]
    public void A_flipped_IV_bit_leaves_the_record_unchanged_and_saving_refused()
    {
        RecordWorld.Fresh();
        Global.charLv[4] = 9;
        Global.myName = "Ada";
        Global.saveRecord(false);
        var stored = Prefs.GetString(RecordVault.SaveFileName, "");

        // Every bit of the IV changes only the first block of the text: it deciphers (though not always to UTF-8),
        // and never reads as a record.
        for (int bit = 0; bit < EncDec.IvLength * 8; bit++)
        {
            // The message is built on passing rounds too, so a deciphered text needs at least 20
            // characters; a null one is covered by the "?".
            var text = EncDec.Decrypt(WithIvBit(stored, bit));
            Assert.False(RecordVaultSaveFileModel.TryParse(text, out _, out _), "bit " + bit + " read as a record: " + text?[..20]);
        }

        // The third byte is the "S" of "StringData": the text reads as an object without its lists.
        var damaged = WithIvBit(stored, 2 * 8 + 1);
        // The flush puts the damaged string in the file, which is what the reboot reads. The flip
        // turns "S" (0x53) into "Q" (0x51), so the list's name no longer matches.
        Prefs.SetString(RecordVault.SaveFileName, damaged);
        Prefs.Flush();
        RecordWorld.Reboot();
        Assert.Equal(1, Log.Count("SAVE STRING IN WRONG FORMAT"));
        Assert.Contains("has no StringData", Log.Captured.Single(l => l.StartsWith("SAVE STRING", StringComparison.Ordinal)));
        // The run plays from a fresh record, and saves nothing over the stored one.
        Assert.False(Global.isSaveRecordLoaded);
        Assert.Equal(1, Global.charLv[4]);
        Assert.Equal(new[] { "Julius", "Duve" }, Global.charList);
        Global.saveRecord(false);
        Assert.True(Log.Contains("Error stop save record"));
        Prefs.Flush();
        // Flushing and rebooting before the check means that the string compared comes from the
        // file, not from memory.
        RecordWorld.Reboot(start: false);
        Assert.Equal(damaged, Prefs.GetString(RecordVault.SaveFileName, ""));
    }

    [Fact]
    public void A_record_entry_the_preferences_cannot_read_is_kept_and_never_saved_over()
    {
        RecordWorld.Fresh();
        Global.charLv[4] = 9;
        Global.saveRecord(false);
        var good = File.ReadAllText(Prefs.FilePath);
        // A lone surrogate escape inside the stored string, as a stray edit of the file could leave it.
        int at = good.IndexOf("\"v\": \"", good.IndexOf("\"" + RecordVault.SaveFileName + "\"", StringComparison.Ordinal), StringComparison.Ordinal) + 6;
        // The offset 6 is the length of the text "v": " with its quotes and space, so the insert
        // lands on the first character of the value. The doubled backslash puts the escape itself
        // into the file as six ASCII characters.
        File.WriteAllText(Prefs.FilePath, good.Insert(at, "\\ud800"));
        RecordWorld.Reboot();
        Assert.Equal(1, Log.Count("SAVE STRING IN WRONG FORMAT"));
        Assert.False(Global.isSaveRecordLoaded);
        Assert.NotNull(Prefs.Damage);
        // A setting is changed as well, so there is something to write and the refused flush below
        // means more than "nothing to do".
        Global.hasMusic = false;
        Global.saveRecord(false);
        Prefs.SetInt("hasMusic", 0);
        // Not even the settings are written over it until the player chooses.
        Assert.False(Prefs.Flush());
        Assert.Contains("\\ud800", File.ReadAllText(Prefs.FilePath));

        // Mended by hand, the progress is all there.
        File.WriteAllText(Prefs.FilePath, File.ReadAllText(Prefs.FilePath).Replace("\\ud800", ""));
        // Taking out the inserted escape restores the exact stored string, so the level 9 saved at
        // the start must come back.
        RecordWorld.Reboot();
        Assert.True(Global.isSaveRecordLoaded);
        Assert.Equal(9, Global.charLv[4]);
    }

    /// <summary>
    /// Builds a copy in the form the server holds: model JSON, compressed, then encrypted, since a
    /// reader undoes the two in reverse. The given strings follow a valid version and uid, so only
    /// they can make the copy bad. Keys ending in "_Obj" carry an object as JSON text.
    /// </summary>
    static string ServerCopy(params (string k, string v)[] strings)
    {
        var m = new RecordVaultSaveFileModel();
        m.IntData.Add(new IntItem("v", 2));
        m.StringData.Add(new StringItem("uid", "u1"));
        foreach (var (k, v) in strings) m.StringData.Add(new StringItem(k, v));
        return EncDec.Encrypt(Compressor.CompressString(m.ToJson()));
    }

    /// <summary>
    /// The cases fail at different depths, from text that cannot be deciphered to values that only
    /// fail when read as objects. In the second, the good name and roster must not be taken when
    /// the statistics beside them are cut short. In the last, "5" and "05" are both the number 5.
    /// </summary>
    public static TheoryData<string, string> BadServerCopies() => new()
    {
        { "not an upload form", "garbage" },
        { "one unreadable object among good values",
            ServerCopy(("myName", "Eve"), (Global.CharListKey, "Duve,Roland"), (Global.CharStatKey + "_Obj", "[[1,2],[3]")) },
        { "a lone surrogate", EncDec.Encrypt(Compressor.CompressString(
            "{\"StringData\":[{\"K\":\"uid\",\"V\":\"u1\"},{\"K\":\"myName\",\"V\":\"\\ud800\"}],\"IntData\":[{\"K\":\"v\",\"V\":2}],\"FloatData\":[],\"BoolData\":[]}")) },
        { "no lists", EncDec.Encrypt(Compressor.CompressString("{\"uid\":\"u1\",\"v\":2}")) },
        { "a ledger with one entry twice", ServerCopy((Global.CoinsKey + "_Obj", "{\"5\":100,\"05\":9999}")) },
    };

    [Theory]
    [MemberData(nameof(BadServerCopies))]
    public async Task A_bad_server_copy_leaves_store_login_and_game_state_unchanged_and_the_sync_reports_failure(string what, string copy)
    {
        await using var kit = await ServerKit.StartAsync();
        kit.Host.Run(1);
        kit.State.AddAccount("u1", "pw", "Ada");
        Global.charLv[3] = 6;
        Global.myName = "Ada";
        Global.saveRecord(false);
        var model = RecordVault._latestData;
        var modelText = model!.ToJson();
        var stored = Prefs.GetString(RecordVault.SaveFileName, "");
        // Copied to a new array, so a change made to the roster in place would show.
        var roster = Global.charList.ToArray();
        var login = TbServer.uid;

        kit.State.SetRecord("u1", copy);
        // Null means the callback has not run yet, which keeps waiting apart from a reported
        // failure.
        bool? outcome = null;
        TbServer.syncRecord(TbServer.LOAD, "u1", "pw", true, false, ok => outcome = ok);
        await kit.Until(() => outcome != null);

        Assert.False(outcome, what);
        // The same instance could still have been altered inside, so its text is compared too.
        Assert.Same(model, RecordVault._latestData);
        Assert.Equal(modelText, model.ToJson());
        Assert.Equal(stored, Prefs.GetString(RecordVault.SaveFileName, ""));
        Assert.Equal(roster, Global.charList);
        Assert.Equal(6, Global.charLv[3]);
        Assert.Equal("Ada", Global.myName);
        Assert.Equal(login, TbServer.uid);
        Assert.Single(Log.Captured, l => l.Contains("TEMP MODEL STRING IN WRONG FORMAT", StringComparison.Ordinal)
            || l.Contains("server record not taken", StringComparison.Ordinal));
        Assert.True(Global.isSaveRecordLoaded);
    }

    [Fact]
    public async Task A_good_server_copy_replaces_an_unreadable_local_record_and_saving_resumes()
    {
        RecordWorld.Fresh();
        Global.saveRecord(false);
        // Bit 20 is byte 2, mask 0x10, which turns the "S" of "StringData" into "C" and leaves the
        // record unreadable.
        Prefs.SetString(RecordVault.SaveFileName, WithIvBit(Prefs.GetString(RecordVault.SaveFileName, ""), 20));
        Prefs.Flush();
        // Held in memory and written back once the kit is up, so the reboot reads the damaged
        // record whatever the kit's start did to the file.
        var damaged = File.ReadAllBytes(Prefs.FilePath);

        await using var kit = await ServerKit.StartAsync();
        File.WriteAllBytes(Prefs.FilePath, damaged);
        kit.Reboot();
        kit.Host.Run(1);
        Assert.False(Global.isSaveRecordLoaded);

        kit.State.AddAccount("u1", "pw", "Ada");
        // The third entry of the list is index 2, the character whose level is checked below.
        kit.State.SetRecord("u1", ServerCopy((Global.CharLvKey + "_Obj", "[1,1,7]")));
        bool? outcome = null;
        TbServer.syncRecord(TbServer.LOAD, "u1", "pw", true, false, ok => outcome = ok);
        await kit.Until(() => outcome != null);
        Assert.True(outcome);
        Assert.True(Global.isSaveRecordLoaded);
        Assert.Equal(7, Global.charLv[2]);
        Assert.False(RecordVault.StoredRecordUnreadable);
        // Saving and rebooting proves that the level was stored, not just held in memory.
        Global.saveRecord(false);
        RecordWorld.Reboot();
        Assert.Equal(7, Global.charLv[2]);
    }
}
