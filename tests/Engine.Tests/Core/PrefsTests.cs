/*
 * Checks that saved preferences survive reloads, damage, locked files and bad entries without
 * losing data that could be kept. Prefs is static: the constructor points it at a file in a folder
 * of its own, and Dispose detaches it before deleting that folder. Most tests set values, call
 * Flush to write them, then Reload to drop what is in memory and read the file again, often after
 * spoiling it by hand. The last test edits a realistic file 10,000 times and compares the
 * surviving entries with a clean read.
 */
using System.Text;

namespace Corvath.Engine.Tests.Core;

public class PrefsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "corvath-engine-tests", Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "prefs.json");

    public PrefsTests()
    {
        EngineWorld.Boot();
        Directory.CreateDirectory(dir);
        // Called after the folder has been made, and before a test touches a value, so that no
        // test reads or writes another preferences file.
        Prefs.UseFile(FilePath);
    }

    public void Dispose()
    {
        Prefs.UseFile(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes one entry as raw JSON text: Entry("n", "i", "1") gives "n":{"t":"i","v":1}. The value
    /// goes in unescaped, so string values must bring their own quotes, and broken values can be
    /// written too.
    /// </summary>
    static string Entry(string key, string kind, string value) => "\"" + key + "\":{\"t\":\"" + kind + "\",\"v\":" + value + "}";

    /// <summary>
    /// Directory.GetFiles promises no order, so a comparison with more than one name has to sort
    /// first.
    /// </summary>
    string[] FilesBeside() => Array.ConvertAll(Directory.GetFiles(dir), f => Path.GetFileName(f)!);

    [Fact]
    public void Values_survive_a_reload_with_their_kinds()
    {
        // The quotes and the non-ASCII letter make the value pass through JSON escaping and text
        // encoding both ways.
        Prefs.SetString("name", "Bishop \"the\" ünicode");
        Prefs.SetInt("diffID", 2);
        Prefs.SetFloat("btnSize", 1.25f);
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        Assert.True(Prefs.Flush());
        // A first save has no earlier file to keep, so there is no ".bak", and no temporary file
        // may stay behind.
        Assert.Equal(new[] { "prefs.json" }, FilesBeside());
        Prefs.Reload();
        Assert.Equal("Bishop \"the\" ünicode", Prefs.GetString("name"));
        Assert.Equal(2, Prefs.GetInt("diffID"));
        Assert.Equal(1.25f, Prefs.GetFloat("btnSize"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Equal(7, Prefs.GetInt("btnSize", 7)); // a float key read as int gives the default
        Prefs.DeleteAll();
        Prefs.Flush();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("name"));
    }

    [Theory]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":3")]
    [InlineData("[1,2]")]
    [InlineData("\0\0\0garbage")]
    [InlineData("")]
    public void A_torn_file_without_a_backup_is_kept_untouched_with_a_copy_until_the_owner_starts_afresh(string content)
    {
        // The four contents are an object cut short, valid JSON that is not an object, binary
        // rubbish and an empty file. All of them count as damage to the whole file, not as a file
        // without settings.
        File.WriteAllText(FilePath, content);
        Prefs.Reload();
        Assert.False(Prefs.HasKey("a"));
        var damage = Prefs.Damage;
        Assert.NotNull(damage);
        Assert.Equal(FilePath, damage!.File);
        var copy = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(new[] { copy }, damage.Copies);
        Assert.Equal(content, File.ReadAllText(copy));
        Prefs.SetInt("a", 4);
        // While the damage awaits a decision, values can be set in memory but Flush refuses to
        // write, so the damaged file keeps its content.
        Assert.False(Prefs.Flush());
        Assert.Equal(PrefsWriteFailure.AwaitingChoice, Prefs.LastWriteFailure);
        Assert.Equal(content, File.ReadAllText(FilePath));

        // A second start on the same damage keeps the one copy.
        Prefs.Reload();
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));

        Assert.True(Prefs.StartFresh());
        Assert.Null(Prefs.Damage);
        // Set again because the Reload above dropped the unsaved 4.
        Prefs.SetInt("a", 4);
        Assert.True(Prefs.Flush());
        // The damaged file must not become the backup of this save; its content lives on in the
        // corrupt copy, which is checked last.
        Assert.False(File.Exists(FilePath + ".bak"));
        Prefs.Reload();
        Assert.Equal(4, Prefs.GetInt("a"));
        Assert.Equal(content, File.ReadAllText(copy));
    }

    // Each is one entry the reader cannot take; the file around it is fine.
    [Theory]
    [InlineData("\"bad\":{\"t\":\"i\",\"v\":2147483648}")]
    [InlineData("\"bad\":{\"t\":\"i\",\"v\":1.5}")]
    [InlineData("\"bad\":{\"t\":\"f\",\"v\":1e39}")]
    [InlineData("\"bad\":{\"t\":\"s\",\"v\":12}")]
    [InlineData("\"bad\":{\"t\":\"s\",\"v\":\"\\ud800\"}")]
    [InlineData("\"b\\udc00d\":{\"t\":\"s\",\"v\":\"x\"}")]
    [InlineData("\"bad\":{\"t\":\"i\",\"v\":1,\"v\":2}")]
    [InlineData("\"bad\":{\"t\":\"q\",\"v\":1}")]
    [InlineData("\"bad\":{\"t\":\"i\",\"v\":null}")]
    [InlineData("\"bad\":[1]")]
    [InlineData("\"keep\":{\"t\":\"i\",\"v\":9}")]
    public void One_bad_entry_is_skipped_with_one_log_line_and_every_other_entry_kept(string bad)
    {
        // The bad entry stands between good ones, so the reader has to step over it and carry on.
        // The cases include 2147483648, one above the largest int; 1e39, above the float limit of
        // about 3.4e38; half a surrogate pair; and a repeated "v". The last case repeats the key
        // "keep" with 9, and the first value, 7, must win.
        var text = "{" + Entry("keep", "i", "7") + "," + bad + "," + Entry("name", "s", "\"Ada\"") + "," + Entry("size", "f", "1.5") + "}";
        File.WriteAllText(FilePath, text);
        Prefs.Reload();
        Assert.Equal(7, Prefs.GetInt("keep"));
        Assert.Equal("Ada", Prefs.GetString("name"));
        Assert.Equal(1.5f, Prefs.GetFloat("size"));
        Assert.False(Prefs.HasKey("bad"));
        Assert.Equal(1, Log.Count("preferences entry skipped"));
        Assert.False(Prefs.ReadFailed);
    }

    [Fact]
    public void An_unreadable_entry_is_written_back_as_it_was_until_its_key_is_set_or_deleted()
    {
        // A high surrogate without its partner is not valid text, so the string cannot be decoded.
        // It is written as a JSON escape, which keeps the file itself plain ASCII and lets the
        // test search for "ud800" later.
        const string bad = "{\"t\":\"s\",\"v\":\"\\ud800abc\"}";
        File.WriteAllText(FilePath, "{" + Entry("n", "i", "1") + ",\"record\":" + bad + ",\"other\":" + bad + "}");
        Prefs.Reload();
        Assert.True(Prefs.HasUnreadableEntry("record"));
        Assert.False(Prefs.HasKey("record"));
        // Changing an unrelated key forces a real save, which has to carry the two unreadable
        // entries along.
        Prefs.SetInt("n", 2);
        Assert.True(Prefs.Flush());
        Prefs.Reload();
        Assert.Equal(2, Prefs.GetInt("n"));
        Assert.True(Prefs.HasUnreadableEntry("record"));
        // One line for each of the two loads. The second shows that the entry was written back and
        // is still unreadable.
        Assert.Equal(2, Log.Count("preferences entry skipped: 'record'"));

        Prefs.SetString("record", "fresh");
        Prefs.DeleteKey("other");
        Assert.True(Prefs.Flush());
        // Holds only once both entries are gone: "record" replaced by a new value and "other"
        // deleted.
        Assert.DoesNotContain("ud800", File.ReadAllText(FilePath));
        Prefs.Reload();
        Assert.Equal("fresh", Prefs.GetString("record"));
        Assert.False(Prefs.HasUnreadableEntry("other"));
    }

    [Fact]
    public void A_file_another_process_holds_is_never_overwritten()
    {
        Prefs.SetInt("bestArenaKills", 1731);
        Assert.True(Prefs.Flush());
        var before = File.ReadAllBytes(FilePath);
        // Drops the values in memory before the file is locked, so that the GetInt below has to go
        // to the file and fails.
        Prefs.Reload();
        using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Equal(0, Prefs.GetInt("bestArenaKills"));
            Assert.True(Prefs.ReadFailed);
            Prefs.SetInt("bestArenaKills", 0);
            Assert.False(Prefs.Flush());
        }
        // The file is free again, but the failed read still blocks saving. Otherwise the 0 set
        // above would replace the stored 1731; a Reload that succeeds lifts the block.
        Assert.False(Prefs.Flush());
        Assert.Equal(1, Log.Count("could not be read"));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Prefs.Reload();
        Assert.Equal(1731, Prefs.GetInt("bestArenaKills"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pipe_in_place_of_the_file_or_its_backup_is_never_opened_and_nothing_is_written(bool mainIsPipe)
    {
        // The test makes its pipe with mkfifo and so runs on Linux alone; elsewhere it passes
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Prefs.SetInt("coins", 100);
        Assert.True(Prefs.Flush());
        // mkfifo fails on a path that exists, so the main file must go first. In the other case
        // there is nothing to remove: a single save has made no backup yet.
        if (mainIsPipe) File.Delete(FilePath);
        var pipe = mainIsPipe ? FilePath : FilePath + ".bak";
        using (var p = System.Diagnostics.Process.Start("mkfifo", pipe)) p.WaitForExit();
        // With a torn main file the reader turns to the backup, which is where the pipe waits.
        if (!mainIsPipe) File.WriteAllText(FilePath, "torn");
        // Opening a pipe would wait for a writer for ever: the start must come back at once.
        Prefs.Reload();
        Assert.True(Prefs.ReadFailed);
        Assert.False(Prefs.HasKey("coins"));
        Prefs.SetInt("coins", 1);
        Assert.False(Prefs.Flush());
        // A different reason from AwaitingChoice: here the path was not opened at all, so its
        // content is unknown.
        Assert.Equal(PrefsWriteFailure.NotOpened, Prefs.LastWriteFailure);
        Assert.Equal(OutsideData.PathKind.Special, OutsideData.KindOf(pipe));
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_and_the_backup_of_the_previous_save_is_loaded()
    {
        Prefs.SetInt("coins", 100);
        Assert.True(Prefs.Flush());
        Prefs.SetInt("coins", 250);
        Assert.True(Prefs.Flush());
        // The second save moved the first one to ".bak", so the backup holds 100 while the main
        // file holds 250.
        Assert.Contains("100", File.ReadAllText(FilePath + ".bak"));

        // Torn by something outside the game: half of the file.
        var torn = File.ReadAllBytes(FilePath)[..20];
        File.WriteAllBytes(FilePath, torn);
        Prefs.Reload();
        // The 250 was lost with the torn file, so the value goes back one save, to 100. The torn
        // bytes themselves are kept in the corrupt copy.
        Assert.Equal(100, Prefs.GetInt("coins"));
        Assert.Equal(1, Log.Count("the backup of the previous save is loaded"));
        Assert.Equal(torn, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"))));

        // The next save writes the main file and keeps the good backup.
        Prefs.SetInt("coins", 300);
        Assert.True(Prefs.Flush());
        Prefs.Reload();
        Assert.Equal(300, Prefs.GetInt("coins"));
        // This save found no good main file to move to ".bak", so the backup still holds 100 and
        // not the torn bytes or 300.
        Assert.Contains("100", File.ReadAllText(FilePath + ".bak"));
    }

    [Fact]
    public void A_non_finite_value_never_reaches_the_file()
    {
        Prefs.SetFloat("btnSize", 1.25f);
        // NaN and infinity have no form in JSON. Each is refused with a log line when it is set,
        // so "other" never becomes a key and the Flush below has nothing it cannot write.
        Prefs.SetFloat("btnSize", float.NaN);
        Prefs.SetFloat("other", float.PositiveInfinity);
        Assert.Equal(2, Log.Count("not a finite number"));
        Assert.True(Prefs.Flush());
        Assert.False(Prefs.HasKey("other"));

        // A value written by hand beyond the float range reads as no value, and the next save still works.
        File.WriteAllText(FilePath, "{" + Entry("btnSize", "f", "1e39") + "," + Entry("n", "i", "3") + "}");
        Prefs.Reload();
        Assert.Equal(1f, Prefs.GetFloat("btnSize", 1f));
        // Setting the key replaces the unreadable entry, which would otherwise be written back
        // with its 1e39.
        Prefs.SetFloat("btnSize", 1.5f);
        Assert.True(Prefs.Flush());
        Assert.DoesNotContain("e39", File.ReadAllText(FilePath));
        Assert.DoesNotContain("Infinity", File.ReadAllText(FilePath));
        Prefs.Reload();
        Assert.Equal(1.5f, Prefs.GetFloat("btnSize"));
    }

    [Fact]
    public void The_data_folder_lock_is_held_by_one_process_and_stale_temporary_files_are_removed()
    {
        File.WriteAllText(FilePath + ".tmp-999-DEADBEEF", "left by a killed run");
        var lockPath = Path.Combine(dir, Prefs.LockFileName);
        // An open stream with FileShare.None stands for the other process. The attempt must report
        // HeldElsewhere, name the folder in its message and leave HoldsLock false.
        using (new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Equal(Prefs.LockOutcome.HeldElsewhere, Prefs.LockDataFolder(out var why));
            Assert.Contains(dir, why);
            Assert.False(Prefs.HoldsLock);
        }
        // The stream is closed by now, so the same call succeeds.
        Assert.Equal(Prefs.LockOutcome.Taken, Prefs.LockDataFolder(out _));
        Assert.True(Prefs.HoldsLock);
        Prefs.Reload();
        Prefs.SetInt("a", 1);
        Assert.True(Prefs.Flush());
        // The exact list shows that the stale temporary file is gone and that the lock file is the
        // one addition. It is sorted by ordinal because the listing has no fixed order.
        Assert.Equal(new[] { "corvath.lock", "prefs.json" }, FilesBeside().Order(StringComparer.Ordinal));
        // Let go here so that the static lock does not reach into the next test or hold up
        // deleting the folder.
        Prefs.ReleaseLock();
    }

    /// <summary>A file as the game leaves it: settings, a long record string, recent rooms with keys one letter apart.</summary>
    static string RealisticFile()
    {
        var entries = new SortedDictionary<string, PrefsEntry>(StringComparer.Ordinal);
        var text = new StringBuilder("{\n");
        // The fixed seed gives the same text on each run, so a failing edit can be repeated.
        var rnd = new Random(16);
        var record = new byte[600];
        rnd.NextBytes(record);
        string[] keys = { "hasMusic", "hasSound", "isDragCtrl", "btnLayout", "diffID", "2stageID", "PreferredRegion", "qualityLv", "playCount", "myInstallID" };
        bool first = true;
        // Puts the separator before an entry instead of after it, so the first has none and the
        // last leaves no trailing comma, which strict JSON would reject.
        void Add(string k, string kind, string v)
        {
            text.Append(first ? "  " : ",\n  ").Append(Entry(k, kind, v));
            first = false;
        }
        foreach (var k in keys) Add(k, "i", rnd.Next(0, 5000).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Add("btnSize", "f", "1.25");
        Add("myCharID", "s", "\"Julius\"");
        for (int i = 0; i < 4; i++) Add("2prevRoom" + i, "s", "\"room " + i + "\"");
        // 600 random bytes become 800 Base64 characters, so a large share of the edits lands
        // inside this one string.
        Add("savedata.dat.prod", "s", "\"" + Convert.ToBase64String(record) + "\"");
        return text.Append("\n}\n").ToString();
    }

    // Where each top-level entry starts and ends in the text (the reader's byte offsets are char offsets: ASCII).
    static List<(string key, int start, int end)> EntrySpans(string text)
    {
        var spans = new List<(string, int, int)>();
        var reader = new System.Text.Json.Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        // Steps onto the opening brace. The loop then moves from one property name to the next and
        // ends at the closing brace.
        reader.Read();
        while (reader.Read() && reader.TokenType == System.Text.Json.JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            int start = (int)reader.TokenStartIndex;
            reader.Read();
            // From the start of an object, Skip moves to its closing brace. BytesConsumed is then
            // the offset just past that brace, so the end of a span is exclusive.
            reader.Skip();
            spans.Add((key, start, (int)reader.BytesConsumed));
        }
        return spans;
    }

    [Fact]
    public void Ten_thousand_single_mutations_of_a_real_file_keep_every_entry_they_do_not_touch_or_fail_the_file_as_a_whole()
    {
        var original = RealisticFile();
        var expected = new Dictionary<string, PrefsEntry>(StringComparer.Ordinal);
        Assert.True(Prefs.TryReadEntries(Encoding.UTF8.GetBytes(original), expected, new List<PrefsSkipped>(), out _));
        var spans = EntrySpans(original);
        // Guards the test itself: the spans must cover as many entries as the clean read found, or
        // some would go unchecked.
        Assert.Equal(expected.Count, spans.Count);
        // Mostly characters that mean something in JSON or in numbers, so that edits often break
        // the structure. The lone surrogate becomes the replacement character when the text is
        // encoded as UTF-8.
        const string palette = "{}[]\",:\\0123456789.eE-+ tfnsiv\u00e9\ud800";
        var rnd = new Random(1604);
        int whole = 0, entryLost = 0;
        for (int n = 0; n < 10_000; n++)
        {
            int at = rnd.Next(original.Length);
            // Removes, inserts or replaces one character at the chosen position. A replacement may
            // draw the character that was already there, and then all entries must simply read as
            // before.
            string mutated = rnd.Next(3) switch
            {
                0 => original.Remove(at, 1),
                1 => original.Insert(at, palette[rnd.Next(palette.Length)].ToString()),
                _ => original.Remove(at, 1).Insert(at, palette[rnd.Next(palette.Length)].ToString()),
            };
            var got = new Dictionary<string, PrefsEntry>(StringComparer.Ordinal);
            var skipped = new List<PrefsSkipped>();
            // False means that the file as a whole was refused, and its entries are not compared.
            // The other outcome must keep each entry the edit did not touch.
            if (!Prefs.TryReadEntries(Encoding.UTF8.GetBytes(mutated), got, skipped, out _))
            {
                whole++;
                continue;
            }
            if (skipped.Count > 0) entryLost++;
            foreach (var (key, start, end) in spans)
            {
                // For a span from 10 to 42, edits at 10 to 42 excuse the entry: 42 is the comma
                // behind it. An edit at 43 or at 9 does not.
                if (at >= start && at < end + 1) continue; // the touched entry (or the comma after it)
                // A touched key may have become this one: then one of the two claims it.
                if (got.TryGetValue(key, out var value) && !value.Equals(expected[key]) && CountKey(mutated, key) > 1) continue;
                Assert.True(got.TryGetValue(key, out value), $"case {n}: '{key}' lost by an edit at {at}");
                Assert.Equal(expected[key], value);
            }
        }
        // Both paths were taken many times: the file as a whole (to the backup) and one entry alone.
        Assert.True(whole > 100 && entryLost > 100, $"file failed {whole} times, an entry alone {entryLost} times");
    }

    /// <summary>
    /// Counts the key with its quotes, so a longer key that merely contains it does not match. The
    /// search goes on one character after the last hit and ends when IndexOf returns -1.
    /// </summary>
    static int CountKey(string text, string key)
    {
        int count = 0;
        for (int i = text.IndexOf("\"" + key + "\"", StringComparison.Ordinal); i >= 0; i = text.IndexOf("\"" + key + "\"", i + 1, StringComparison.Ordinal)) count++;
        return count;
    }
}
