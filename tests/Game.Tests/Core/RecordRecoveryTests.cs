using System.Text.Json.Nodes;
using Corvath.Game.Tests.Services;
using Corvath.Services;

namespace Corvath.Game.Tests.Core;

/// <summary>
/// A start with the preferences file and its backup in every state: the progress loaded is the last that reads
/// whole, a damaged file is never made the backup, and with no good copy at all nothing is written until the
/// player says to start afresh.
/// </summary>
public class RecordRecoveryTests
{
    public enum Main { Good, Missing, BadJson, BadRecord, BadObject }
    public enum Bak { Good, BadJson, BadRecord, None }

    const int MainLevel = 9, BakLevel = 5, FreshLevel = 1;

    // Files as real saves leave them: the main one with character 4 at level 9, the backup at level 5.
    static byte[]? goodMain, goodBak;

    static byte[] SavedFile(int level)
    {
        RecordWorld.Fresh();
        Global.charLv[4] = level;
        Global.myName = "Ada";
        Global.playCount = level + 3;
        Global.saveRecord(false);
        return File.ReadAllBytes(Prefs.FilePath);
    }

    static void MakeGoodFiles()
    {
        if (goodMain != null) return;
        goodMain = SavedFile(MainLevel);
        goodBak = SavedFile(BakLevel);
    }

    /// <summary>The file with its stored record string changed by <paramref name="change"/>.</summary>
    static byte[] WithStored(byte[] file, Func<string, string> change)
    {
        var root = JsonNode.Parse(file)!.AsObject();
        var entry = root[RecordVault.SaveFileName]!.AsObject();
        entry["v"] = change(entry["v"]!.GetValue<string>());
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    static byte[] BadRecord(byte[] file) => WithStored(file, stored =>
    {
        var bytes = Convert.FromBase64String(stored);
        bytes[bytes.Length - 20] ^= 0x40;
        return Convert.ToBase64String(bytes);
    });

    // One value a load cannot take: a level that is not a number.
    static byte[] BadObject(byte[] file) => WithStored(file, stored =>
    {
        Assert.True(RecordVaultSaveFileModel.TryParse(EncDec.Decrypt(stored), out var model, out _));
        model.SetString(Global.CharLvKey + RecordVault.ObjSuffix, "[1,1,1,1,\"x\",1,1,1,1,1]");
        return EncDec.Encrypt(model.ToJson());
    });

    static byte[] Torn(byte[] file) => file[..(file.Length / 2)];

    static byte[]? MainBytes(Main m) => m switch
    {
        Main.Good => goodMain,
        Main.Missing => null,
        Main.BadJson => Torn(goodMain!),
        Main.BadRecord => BadRecord(goodMain!),
        _ => BadObject(goodMain!),
    };

    static byte[]? BakBytes(Bak b) => b switch
    {
        Bak.Good => goodBak,
        Bak.BadJson => Torn(goodBak!),
        Bak.BadRecord => BadRecord(goodBak!),
        _ => null,
    };

    /// <summary>A start of the program on these two files.</summary>
    static HeadlessHost Start(byte[]? main, byte[]? bak)
    {
        TestWorld.ResetAll();
        if (main != null) File.WriteAllBytes(Prefs.FilePath, main);
        if (bak != null) File.WriteAllBytes(Prefs.BackupPath, bak);
        Prefs.Reload();
        var host = new HeadlessHost();
        Corvath.Boot.CreateStartScene(host.Scene, firstScreen: null);
        host.Run(1);
        return host;
    }

    static string[] Aside() => Directory.GetFiles(Path.GetDirectoryName(Prefs.FilePath)!, Prefs.FileName + "*" + Prefs.CorruptSuffix + "*");

    static byte[]? Bytes(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    // Character 4's level in a preferences file that must read whole.
    static int LevelIn(byte[] file)
    {
        var entries = new Dictionary<string, PrefsEntry>();
        Assert.True(Prefs.TryReadEntries(file, entries, new List<PrefsSkipped>(), out _));
        Assert.Null(RecordVault.CheckFile(entries, Array.Empty<string>()));
        Assert.True(RecordVaultSaveFileModel.TryParse(EncDec.Decrypt(entries[RecordVault.SaveFileName].S), out var model, out _));
        Assert.True(model.TryGetObject(Global.CharLvKey, new int[0], out var levels, out _));
        return levels[4];
    }

    [Theory]
    [InlineData(Main.Good, Bak.Good, MainLevel, false)]
    [InlineData(Main.Good, Bak.BadJson, MainLevel, false)]
    [InlineData(Main.Good, Bak.BadRecord, MainLevel, false)]
    [InlineData(Main.Good, Bak.None, MainLevel, false)]
    [InlineData(Main.Missing, Bak.Good, BakLevel, false)]
    [InlineData(Main.Missing, Bak.BadJson, FreshLevel, true)]
    [InlineData(Main.Missing, Bak.BadRecord, FreshLevel, true)]
    [InlineData(Main.Missing, Bak.None, FreshLevel, false)]
    [InlineData(Main.BadJson, Bak.Good, BakLevel, false)]
    [InlineData(Main.BadJson, Bak.BadJson, FreshLevel, true)]
    [InlineData(Main.BadJson, Bak.BadRecord, FreshLevel, true)]
    [InlineData(Main.BadJson, Bak.None, FreshLevel, true)]
    [InlineData(Main.BadRecord, Bak.Good, BakLevel, false)]
    [InlineData(Main.BadRecord, Bak.BadJson, FreshLevel, true)]
    [InlineData(Main.BadRecord, Bak.BadRecord, FreshLevel, true)]
    [InlineData(Main.BadRecord, Bak.None, FreshLevel, true)]
    [InlineData(Main.BadObject, Bak.Good, BakLevel, false)]
    [InlineData(Main.BadObject, Bak.BadJson, FreshLevel, true)]
    [InlineData(Main.BadObject, Bak.BadRecord, FreshLevel, true)]
    [InlineData(Main.BadObject, Bak.None, FreshLevel, true)]
    public void A_start_loads_the_last_progress_that_reads_whole_and_never_writes_over_a_good_copy(Main main, Bak bak, int level, bool held)
    {
        MakeGoodFiles();
        var mainBefore = MainBytes(main);
        var bakBefore = BakBytes(bak);
        Start(mainBefore, bakBefore);

        Assert.Equal(level, Global.charLv[4]);
        Assert.Equal(held, Prefs.Damage != null);
        Assert.Equal(!held, Global.isSaveRecordLoaded);
        bool fromBak = level == BakLevel;
        bool mainDamaged = main is not (Main.Good or Main.Missing);
        // A damaged main file is moved aside when the backup replaces it, copied aside when it is kept.
        Assert.Equal(mainDamaged ? 1 : 0, Aside().Count(f => Path.GetFileName(f).StartsWith(Prefs.FileName + Prefs.CorruptSuffix, StringComparison.Ordinal)));
        if (mainDamaged) Assert.Equal(mainBefore, File.ReadAllBytes(Aside().First(f => !f.Contains(Prefs.BackupSuffix + Prefs.CorruptSuffix))));
        Assert.Equal(fromBak ? null : mainBefore, Bytes(Prefs.FilePath));
        Assert.Equal(bakBefore, Bytes(Prefs.BackupPath));
        if (held)
        {
            Assert.Equal(1, Log.Count("nothing is saved until the player chooses"));
            Assert.Equal(bak is Bak.BadJson or Bak.BadRecord ? 1 : 0, Aside().Count(f => f.Contains(Prefs.BackupSuffix + Prefs.CorruptSuffix)));
        }
        if (fromBak) Assert.Equal(1, Log.Count("the backup of the previous save is loaded"));

        // Two saves: the first writes the main file, the second makes it the backup.
        Global.charLv[4] = level + 1;
        Global.saveRecord(false);
        if (held)
        {
            Assert.Equal(mainBefore, Bytes(Prefs.FilePath));
            Assert.Equal(bakBefore, Bytes(Prefs.BackupPath));
            return;
        }
        // What was loaded from the backup stays the backup; a good main file becomes it.
        Assert.Equal(main == Main.Good ? mainBefore : bakBefore, Bytes(Prefs.BackupPath));
        var afterFirst = File.ReadAllBytes(Prefs.FilePath);
        Global.charLv[4] = level + 2;
        Global.saveRecord(false);
        Assert.Equal(afterFirst, Bytes(Prefs.BackupPath));
        Start(Bytes(Prefs.FilePath), Bytes(Prefs.BackupPath));
        Assert.Equal(level + 2, Global.charLv[4]);
        Assert.Null(Prefs.Damage);
    }

    // The game server's account set-up flushes the preferences: it must neither make a damaged file the backup
    // nor make an account it cannot keep.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_account_set_up_keeps_the_good_backup_and_waits_while_nothing_reads_whole(bool goodBackup)
    {
        MakeGoodFiles();
        var main = BadRecord(goodMain!);
        var bak = goodBackup ? goodBak : null;
        await using var kit = await ServerKit.StartAsync();
        TestWorld.ResetAll();
        File.WriteAllBytes(Prefs.FilePath, main);
        if (bak != null) File.WriteAllBytes(Prefs.BackupPath, bak);
        Prefs.Reload();
        kit.Host = new HeadlessHost();
        Corvath.Boot.CreateStartScene(kit.Host.Scene, firstScreen: null);
        kit.PointAt(kit.Server.Host);

        if (goodBackup)
        {
            await kit.UntilState(TbServer.STATE.READY);
            await kit.Settle();
            Assert.Equal(BakLevel, Global.charLv[4]);
            // The saves of the set-up turned the backup over: to copies of the good progress, never the damaged file.
            Assert.Equal(BakLevel, LevelIn(Bytes(Prefs.BackupPath)!));
            Assert.Equal(BakLevel, LevelIn(Bytes(Prefs.FilePath)!));
            return;
        }
        kit.Seconds(5);
        await kit.Settle();
        Assert.Equal(0, kit.State.Count("autoregistrations"));
        Assert.Equal(main, Bytes(Prefs.FilePath));
        Assert.False(File.Exists(Prefs.BackupPath));
        // Once the player starts afresh, the account is made and kept.
        Assert.True(Global.startFreshRecord());
        await kit.UntilState(TbServer.STATE.READY);
        Assert.Equal(1, kit.State.Count("autoregistrations"));
        Assert.Equal(TbServer.uid, Prefs.GetString(TbServer.UserIdKey, ""));
    }

    // One setting the load cannot use and resets: the file still loads (its record is good), but it is not whole,
    // so the save that replaces it keeps the good backup; the file that save writes is whole and turns over as usual.
    [Theory]
    [InlineData("playCount", "{\"t\":\"s\",\"v\":\"abc\"}")]
    [InlineData("playCount", "{\"t\":\"i\",\"v\":\"abc\"}")]
    [InlineData("playCount", "{\"t\":\"i\",\"v\":2147483648}")]
    [InlineData("diffID", "{\"t\":\"i\",\"v\":7}")]
    [InlineData("btnSize", "{\"t\":\"f\",\"v\":\"large\"}")]
    [InlineData("play\uFFFDCount", "bad UTF-8 in the key")]
    public void A_setting_reset_on_load_never_replaces_the_good_backup(string key, string entry)
    {
        MakeGoodFiles();
        var root = JsonNode.Parse(goodMain!)!.AsObject();
        Assert.True(root.ContainsKey("playCount") && root.ContainsKey("diffID") && root.ContainsKey("btnSize"));
        byte[] main;
        if (key.Contains('\uFFFD'))
        {
            // The key's bytes with one that is no UTF-8 at all in the middle.
            var text = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
            var name = System.Text.Encoding.UTF8.GetBytes("\"playCount\"");
            int at = text.AsSpan().IndexOf(name);
            main = [.. text[..(at + 5)], 0xFF, .. text[(at + 5)..]];
        }
        else
        {
            root[key] = JsonNode.Parse(entry);
            main = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
        }
        Start(main, goodBak);
        Assert.Equal(MainLevel, Global.charLv[4]);
        Assert.Null(Prefs.Damage);
        Assert.Equal(key == "playCount" || key.Contains('\uFFFD') ? 0 : MainLevel + 3, Global.playCount);
        Assert.Equal(0, Global.diffID);
        Assert.Equal(1f, Global.btnSize);
        Assert.True(Log.Contains("does not become the backup") || Log.Contains("preferences entry skipped"));

        Global.charLv[4] = MainLevel + 1;
        Global.saveRecord(false);
        Assert.Equal(goodBak, Bytes(Prefs.BackupPath));
        var written = File.ReadAllBytes(Prefs.FilePath);
        Assert.Equal(MainLevel + 1, LevelIn(written));
        Global.charLv[4] = MainLevel + 2;
        Global.saveRecord(false);
        Assert.Equal(written, Bytes(Prefs.BackupPath));
    }
}
