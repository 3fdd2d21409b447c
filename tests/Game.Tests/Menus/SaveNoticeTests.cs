/*
 * Checks what the player is told when saved progress cannot be read or written, and what happens
 * to the file meanwhile. Two tests start on a damaged record, answer the title's question with Yes
 * or No, and compare the file's bytes with the damaged ones. The last test fills a small disk,
 * expects a single notice and an untouched record, then frees the disk and saves again.
 */
using Corvath.Menus;

namespace Corvath.Game.Tests.Menus;

/// <summary>The player is told when progress is not saved, and asked before unreadable progress is replaced.</summary>
public class SaveNoticeTests
{
    static uiPopup? Shown() => Scene.Current.FindObject(uiPopup.TemplateName)?.GetComponent<uiPopup>();

    /// <summary>
    /// Skips a pop-up that is already marked for destruction, since a closed one can still be found
    /// in the scene for a while. Throws when the frames run out, so callers never get null.
    /// </summary>
    static uiPopup ShownWithin(HeadlessHost host, int frames = 100)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Run(1);
            if (Shown() is { } p && !p.Object.IsDestroyPending) return p;
        }
        throw new Xunit.Sdk.XunitException("no pop-up showed");
    }

    /// <summary>
    /// Counts log entries, not what is on screen, so a notice still counts after it has closed.
    /// </summary>
    static int Notices(string term) => Log.Count("showNotification " + TextDB.Translate(term));

    /// <summary>A start on a preferences file whose record cannot be read and has no backup, on the title.</summary>
    static (HeadlessHost host, byte[] damaged) StartOnDamagedProgress()
    {
        // A real save comes first, to have a valid file to damage. Level 8 differs from the level
        // 1 of a new record, which shows later whether the old progress was dropped.
        var host = TestWorld.BootServices();
        host.Run(1);
        Global.charLv[3] = 8;
        Global.saveRecord(false);
        var file = File.ReadAllText(Prefs.FilePath);
        var stored = Prefs.GetString(RecordVault.SaveFileName, "");
        // Overwrites the last eight characters of the stored record with as many others, so its
        // length and the entries around it stay the same and just the record is spoiled.
        var damaged = System.Text.Encoding.UTF8.GetBytes(file.Replace(stored, stored[..^8] + "AAAAAAAA", StringComparison.Ordinal));
        TestWorld.ResetAll();
        // The damaged bytes must be written before Reload, and both before the start scene is
        // made, so that the title already meets the damage.
        File.WriteAllBytes(Prefs.FilePath, damaged);
        Prefs.Reload();
        host = new HeadlessHost();
        Corvath.Boot.CreateStartScene(host.Scene);
        return (host, damaged);
    }

    [Fact]
    public void Unreadable_progress_is_brought_up_on_the_title_and_replaced_only_when_the_player_starts_afresh()
    {
        var (host, damaged) = StartOnDamagedProgress();
        var question = ShownWithin(host);
        Assert.True(question.popupYesNO!.ActiveSelf);
        Assert.Equal(TextDB.Translate(SaveNotice.DamagedTitleTerm), question.txtTitle2!.Text);
        Assert.Contains(Path.GetDirectoryName(Prefs.FilePath)!, question.txtMessage2!.Text);
        // Until it is answered, nothing is written, and no second notice talks over the question.
        Global.saveRecord(false);
        // False means that the save asked for above was held back and not written.
        Assert.False(Prefs.Flush());
        host.Run(20);
        Assert.Equal(damaged, File.ReadAllBytes(Prefs.FilePath));
        Assert.Equal(0, Notices(SaveNotice.AwaitingChoiceTerm));

        question.btnYes();
        // The answer takes effect within the call: the damage is cleared and a new record loaded
        // before another frame runs.
        Assert.Null(Prefs.Damage);
        Assert.True(Global.isSaveRecordLoaded);
        Assert.Equal(1, Global.charLv[3]);
        // Starting afresh must leave exactly one copy of the unreadable file beside the new one,
        // byte for byte the same.
        var copy = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Prefs.FilePath)!, Prefs.FileName + Prefs.CorruptSuffix + "*"));
        Assert.Equal(damaged, File.ReadAllBytes(copy));
        // The new record was saved, and reads whole at the next start.
        Global.charLv[3] = 2;
        Global.saveRecord(false);
        Core.RecordWorld.Reboot();
        Assert.Null(Prefs.Damage);
        Assert.Equal(2, Global.charLv[3]);
    }

    [Fact]
    public void Not_now_keeps_the_damaged_file_says_so_once_and_the_next_title_asks_again()
    {
        var (host, damaged) = StartOnDamagedProgress();
        ShownWithin(host).btnNo();
        Assert.NotNull(Prefs.Damage);
        // The first save after No brings up the notice; the second, 30 steps later, must not add
        // another.
        Global.saveRecord(false);
        host.Run(30);
        Global.saveRecord(false);
        host.Run(300);
        Assert.Equal(1, Notices(SaveNotice.AwaitingChoiceTerm));
        Assert.Equal(damaged, File.ReadAllBytes(Prefs.FilePath));
        // The notice sends the player to the title: the one that was answered stays quiet, the next one asks.
        Assert.Contains("title screen", TextDB.Translate(SaveNotice.AwaitingChoiceTerm));
        Assert.Equal(1, Log.Count("showYesNo " + TextDB.Translate(SaveNotice.DamagedTitleTerm)));
        // The old title is kept in a variable because the fade loads a new one; putting it on
        // destroyList has the fade take it down.
        var title = uiTitle.instance!.Object;
        uiFade.showLoad(uiFade.uiFadeBasic, uiTitle.TemplateName);
        uiFade.destroyList.Add(title);
        var again = ShownWithin(host, 300);
        Assert.Equal(TextDB.Translate(SaveNotice.DamagedTitleTerm), again.txtTitle2!.Text);
        Assert.Equal(2, Log.Count("showYesNo " + TextDB.Translate(SaveNotice.DamagedTitleTerm)));
        again.btnYes();
        Assert.Null(Prefs.Damage);
        Assert.True(Global.isSaveRecordLoaded);
        Assert.NotEqual(damaged, File.ReadAllBytes(Prefs.FilePath));
    }

    /// <summary>
    /// Reads the level from the file's own bytes, past the running Prefs and Global, so it proves
    /// what reached the disk. It goes from the entries to the decrypted record, then to the levels
    /// array at index 3.
    /// </summary>
    static int StoredLevel(string prefsFile)
    {
        var entries = new Dictionary<string, PrefsEntry>();
        Assert.True(Prefs.TryReadEntries(File.ReadAllBytes(prefsFile), entries, new List<PrefsSkipped>(), out _));
        Assert.True(RecordVaultSaveFileModel.TryParse(EncDec.Decrypt(entries[RecordVault.SaveFileName].S), out var model, out _));
        Assert.True(model.TryGetObject(Global.CharLvKey, new int[0], out var levels, out _));
        return levels[3];
    }

    [Fact]
    public void A_save_on_a_full_disk_is_told_once_keeps_the_last_record_whole_and_is_made_by_a_later_save()
    {
        using var disk = new SmallDisk();
        TestWorld.ResetAll();
        var file = Path.Combine(disk.Folder, Prefs.FileName);
        // The file is moved to the small disk before the start scene is made, so that this start
        // and its saves use it.
        Prefs.UseFile(file);
        var host = new HeadlessHost();
        Corvath.Boot.CreateStartScene(host.Scene, firstScreen: null);
        host.Run(1);
        Global.charLv[3] = 7;
        Global.saveRecord(false);
        // The whole file with level 7, which the failed saves below must leave as it is.
        var good = File.ReadAllBytes(file);

        disk.Fill();
        Global.charLv[3] = 8;
        Global.saveRecord(false);
        Assert.Equal(PrefsWriteFailure.DiskFull, Prefs.LastWriteFailure);
        Assert.Equal("Progress could not be saved: the disk is full", ShownWithin(host).txtMessage3!.Text);
        Global.saveRecord(false);
        host.Run(300);
        Assert.Equal(1, Notices(SaveNotice.DiskFullTerm));
        Assert.Equal(good, File.ReadAllBytes(file));
        // The failed saves may leave no partial or extra file beside the record.
        Assert.Equal(new[] { file }, Directory.GetFiles(disk.Folder, Prefs.FileName + "*"));

        disk.Free();
        Global.charLv[3] = 9;
        Global.saveRecord(false);
        Assert.Equal(PrefsWriteFailure.None, Prefs.LastWriteFailure);
        Assert.Equal(9, StoredLevel(file));
        // The backup holds the last record that was really written: 7 was saved, 8 never reached
        // the disk, and saving 9 moved 7 into the backup.
        Assert.Equal(7, StoredLevel(file + Prefs.BackupSuffix));
    }
}
