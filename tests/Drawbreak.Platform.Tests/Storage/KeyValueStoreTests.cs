/*
 * Tests KeyValueStore, mostly against real files in a TempDirectory that is deleted when the test
 * ends. A set changes the value in memory and saves the file at once, so persistence is checked by
 * opening a second store on the same path; the first could answer from memory. Saving involves
 * temporary files and a lock beside the target, and several tests get in the way of these. Error
 * messages are captured in a StringWriter handed to the log, while FixedTime, FullDiskStream and
 * HostileFiles supply the time, the disk errors and the odd files.
 */
using System.Text;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Storage;
using Drawbreak.Platform.Tests.Diagnostics;

namespace Drawbreak.Platform.Tests.Storage;

public class KeyValueStoreTests
{
    /// <summary>
    /// Appears in the names of files kept aside as 20260304050607, so the expected names below must
    /// change with it.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);

    [Fact]
    public void Several_values_set_together_are_saved_with_a_trace_line_each()
    {
        using var temp = new TempDirectory();
        var path = Path.Combine(temp.Path, "prefs.json");
        var traceOut = new StringWriter();
        using var trace = new Trace(traceOut, new ManualClock());
        var store = KeyValueStore.Open(path, new GameLog(trace, null, null, null, verbose: false));
        store.SetInt("Coins", 5);

        // Both keys go through one call, yet each must get its own trace line. With the earlier
        // Coins that makes 3.
        store.SetInts(("LevelNumber", 8), ("关卡", 7));

        var reopened = KeyValueStore.Open(path, GameLog.Silent());
        Assert.Equal((8, 7, 5), (reopened.GetInt("LevelNumber"), reopened.GetInt("关卡"), reopened.GetInt("Coins")));
        Assert.Equal(3, traceOut.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // A finished save leaves no temporary file in the folder.
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));
    }

    [Fact]
    public void Values_survive_reopening_and_the_file_holds_keys_literally()
    {
        using var temp = new TempDirectory();
        // The data folder does not exist yet, since TempDirectory creates just its root. Saving
        // must create it.
        var path = Path.Combine(temp.Path, "data", "prefs.json");
        var store = KeyValueStore.Open(path, GameLog.Silent());
        store.SetInt("关卡", 1);
        store.SetInt("LevelNumber", 2);
        // Differs from the key above in case alone and must stay a separate entry. int.MinValue
        // covers the lower end of the range.
        store.SetInt("levelnumber", int.MinValue);
        store.SetString("skin", "ruby \"red\" 红");
        store.SetInt("关卡", 3);

        var reopened = KeyValueStore.Open(path, GameLog.Silent());

        Assert.Equal(3, reopened.GetInt("关卡"));
        Assert.Equal(2, reopened.GetInt("LevelNumber"));
        Assert.Equal(int.MinValue, reopened.GetInt("levelnumber"));
        Assert.Equal("ruby \"red\" 红", reopened.GetString("skin"));
        var text = File.ReadAllText(path, Encoding.UTF8);
        Assert.Contains("\"关卡\": 3", text);
        Assert.Contains("\"skin\": \"ruby \\\"red\\\" 红\"", text);
        Assert.DoesNotContain("\\u", text);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("LevelNumber", 4);

        Assert.False(store.HasKey("关卡"));
        Assert.True(store.HasKey("LevelNumber"));
        Assert.False(store.HasKey("levelNumber"));
        Assert.Equal(0, store.GetInt("关卡"));
        Assert.Equal(7, store.GetInt("关卡", 7));
        Assert.Equal("", store.GetString("name"));
        Assert.Equal("none", store.GetString("name", "none"));
    }

    /// <summary>
    /// These are valid JSON values but not whole numbers within the int range. 2147483648 is one
    /// too large, and 1.0 is refused because of how it is written. The key still counts as present.
    /// </summary>
    [Theory]
    [InlineData("\"12\"")]
    [InlineData("1.5")]
    [InlineData("1.0")]
    [InlineData("2147483648")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("{}")]
    public void A_value_that_is_not_an_int32_reads_the_default_and_is_kept_in_the_file(string json)
    {
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        File.WriteAllText(path, $"{{\"v\": {json}}}");

        var store = KeyValueStore.Open(path, GameLog.Silent());
        Assert.True(store.HasKey("v"));
        Assert.Equal(-1, store.GetInt("v", -1));
        // Setting another key rewrites the file. The value that could not be read must come
        // through with its text unchanged, so 1.0 may not turn into 1.
        store.SetInt("other", 1);

        var reopened = KeyValueStore.Open(path, GameLog.Silent());
        Assert.Equal(-1, reopened.GetInt("v", -1));
        Assert.Contains($"\"v\": {json}", File.ReadAllText(path));
    }

    [Fact]
    public void An_int_read_as_text_gives_the_default()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("n", 5);
        store.SetString("s", "5");

        // Values are not converted between types in either direction: the number 5 is no text, and
        // the text "5" is no number.
        Assert.Equal("d", store.GetString("n", "d"));
        Assert.Equal(9, store.GetInt("s", 9));
    }

    /// <summary>
    /// Covers text cut short, text that is not JSON, valid JSON whose root is not an object, an
    /// empty file, and an object followed by something else.
    /// </summary>
    [Theory]
    [InlineData("{\"关卡\": ")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"关卡\"")]
    [InlineData("")]
    [InlineData("{\"a\": 1} trailing")]
    public void A_corrupt_file_is_kept_aside_reported_and_replaced_by_defaults(string content)
    {
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        File.WriteAllText(path, content);
        var errors = new StringWriter();
        var log = new GameLog(Trace.Disabled, null, errors, null, verbose: false);

        var store = KeyValueStore.Open(path, log, new FixedTime(Now));

        // The suffix is the clock's UTC time as year, month, day, hour, minute and second, without
        // separators.
        var aside = path + ".corrupt-20260304050607";
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file is moved, not copied, so nothing exists at the path until the next set
        // saves.
        Assert.False(File.Exists(path));
        Assert.Equal(0, store.GetInt("关卡"));
        var reported = errors.ToString();
        Assert.Contains(path, reported);
        Assert.Contains(aside, reported);

        store.SetInt("关卡", 1);
        Assert.Equal(1, KeyValueStore.Open(path, GameLog.Silent()).GetInt("关卡"));
        // The new save must leave the set-aside copy untouched, as it is what remains of the
        // player's old data.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Invalid_utf8_counts_as_corrupt_and_a_second_corruption_in_the_same_second_keeps_both()
    {
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        // Seven bytes that spell an object with one key, except that the key is 0xFF, a byte that
        // cannot occur in UTF-8. A lenient decoder would replace it and go on to read valid JSON,
        // so the decoding has to be strict.
        File.WriteAllBytes(path, [(byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        KeyValueStore.Open(path, GameLog.Silent(), new FixedTime(Now));
        File.WriteAllText(path, "{");

        // The clock has not moved, so the first aside name is taken. The second file gets -1 added
        // instead of overwriting the first.
        KeyValueStore.Open(path, GameLog.Silent(), new FixedTime(Now));

        Assert.Equal(7, new FileInfo(path + ".corrupt-20260304050607").Length);
        Assert.Equal("{", File.ReadAllText(path + ".corrupt-20260304050607-1"));
    }

    [Fact]
    public void A_half_written_temp_file_from_a_crash_is_ignored()
    {
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        KeyValueStore.Open(path, GameLog.Silent()).SetInt("关卡", 4);
        // No process has an id this large: its writer is gone.
        var stale = path + ".2147483647-0badf00d.tmp";
        // Holds 5 and is cut off in the middle of a key. Reading 4 below proves that the store
        // used the real file and not this one.
        File.WriteAllText(stale, "{\"关卡\": 5, \"Le");

        var store = KeyValueStore.Open(path, GameLog.Silent());

        Assert.Equal(4, store.GetInt("关卡"));
        store.SetInt("LevelNumber", 6);
        var reopened = KeyValueStore.Open(path, GameLog.Silent());
        Assert.Equal(4, reopened.GetInt("关卡"));
        Assert.Equal(6, reopened.GetInt("LevelNumber"));
        // The leftover is cleaned up by the time the store has been opened and has saved once.
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void A_failed_write_is_logged_once_keeps_the_value_and_is_retried_on_the_next_set()
    {
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        var errors = new StringWriter();
        var store = KeyValueStore.Open(path, new GameLog(Trace.Disabled, null, errors, null, verbose: false));
        store.SetInt("a", 1);
        // The lock file has to go first, because a directory cannot be created where a file of
        // that name exists.
        File.Delete(path + ".lock");
        Directory.CreateDirectory(path + ".lock"); // the save's lock cannot be taken

        // Both sets fail to save, yet the error output must hold a single line: the failure is
        // reported when it begins, not again for each attempt.
        store.SetInt("a", 2);
        store.SetString("b", "x");

        Assert.Equal(2, store.GetInt("a"));
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The file still has the value from the last good save, and opening it for reading works
        // although the lock cannot be taken.
        Assert.Equal(1, KeyValueStore.Open(path, GameLog.Silent()).GetInt("a"));

        Directory.Delete(path + ".lock");
        // Sets c alone, but the save must also carry the a and b that failed to reach the file
        // earlier.
        store.SetInt("c", 3);
        var reopened = KeyValueStore.Open(path, GameLog.Silent());
        Assert.Equal(2, reopened.GetInt("a"));
        Assert.Equal("x", reopened.GetString("b"));
        Assert.Equal(3, reopened.GetInt("c"));
    }

    [Fact]
    public void Every_set_writes_a_pref_trace_line()
    {
        var output = new StringWriter();
        using var trace = new Trace(output, new ManualClock { Frame = 91, Time = 1.52 });
        // The store has no file here, which shows that tracing does not depend on saving.
        var store = KeyValueStore.InMemory(GameLog.Silent(trace));

        store.SetInt("关卡", 1);
        store.SetString("skin", "ruby");

        // The whole output is compared, so field order, unquoted numbers, literal non-ASCII keys
        // and the \n line ends are fixed by this test.
        Assert.Equal(
            "{\"frame\":91,\"time\":1.52,\"kind\":\"pref\",\"key\":\"关卡\",\"value\":1}\n" +
            "{\"frame\":91,\"time\":1.52,\"kind\":\"pref\",\"key\":\"skin\",\"value\":\"ruby\"}\n",
            output.ToString());
    }

    [Fact]
    public void A_full_disk_keeps_the_old_save_and_all_progress_until_a_save_succeeds()
    {
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        var errors = new StringWriter();
        var store = KeyValueStore.Open(path, new GameLog(Trace.Disabled, null, errors, null, verbose: false));
        store.SetInts(("LevelNumber", 5), ("关卡", 4));
        // Compared as bytes later, so even a rewrite with equal values but other formatting would
        // be noticed.
        var before = File.ReadAllBytes(path);

        // GoodFlushes is left at 0, so the first flush of each temporary stream already fails and
        // no save can complete.
        store.CreateTemporary = _ => new FullDiskStream();
        store.SetInts(("LevelNumber", 6), ("关卡", 5));
        store.SetInt("ItemUnlock3", 1);

        Assert.True(store.SaveFailing);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));
        Assert.Contains("Changes are kept in memory", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));

        store.CreateTemporary = null;
        // Retries without a new value being set. The reopened store on the next line must see the
        // 6 that was held in memory.
        store.SavePending();
        Assert.Equal(6, KeyValueStore.Open(path, GameLog.Silent()).GetInt("LevelNumber"));
        store.SetInt("Coins", 1);
        Assert.False(store.SaveFailing);
        var reopened = KeyValueStore.Open(path, GameLog.Silent());
        // ItemUnlock3 was set while the disk was full, after the first failure, and must not be
        // lost either.
        Assert.Equal((6, 5, 1, 1), (reopened.GetInt("LevelNumber"), reopened.GetInt("关卡"), reopened.GetInt("ItemUnlock3"), reopened.GetInt("Coins")));
    }

    [Fact]
    public void Two_stores_on_one_file_keep_each_others_writes()
    {
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        // Both stores open before anything is written, so neither has seen the other's values. A
        // save therefore has to combine its own changes with what the file holds now. If the
        // window store wrote out its memory alone, its second save would drop ItemUnlock5.
        var window = KeyValueStore.Open(path, GameLog.Silent());
        var headless = KeyValueStore.Open(path, GameLog.Silent());

        window.SetInt("ItemUnlock2", 1);
        headless.SetInt("ItemUnlock5", 1);
        window.SetInts(("LevelNumber", 11), ("关卡", 10));
        headless.SetInt("Music", 0);

        var reopened = KeyValueStore.Open(path, GameLog.Silent());
        // Music is read with default 1, so a stored 0 can be told from a missing key.
        Assert.Equal((1, 1, 11, 10, 0),
            (reopened.GetInt("ItemUnlock2"), reopened.GetInt("ItemUnlock5"), reopened.GetInt("LevelNumber"), reopened.GetInt("关卡"), reopened.GetInt("Music", 1)));
    }

    [Fact]
    public async Task Concurrent_writers_lose_no_write_and_a_reader_never_finds_the_file_empty()
    {
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        // Creates the file before the loop below starts, as ReadAllText throws when the path does
        // not exist.
        KeyValueStore.Open(path, GameLog.Silent()).SetInt("start", 1);
        const int Writes = 150;
        var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            // Each writer has its own store, so the two share no memory and can meet only through
            // the file.
            var store = KeyValueStore.Open(path, GameLog.Silent());
            for (var i = 0; i < Writes; i++)
                store.SetInt($"w{w}-{i}", i);
        })).ToArray();
        var badReads = 0;
        var reads = 0;
        // Reads the raw file without a lock while the writers keep replacing it. Text that does
        // not run from { to } would mean that a reader can catch a save half done.
        while (!writers.All(t => t.IsCompleted))
        {
            reads++;
            var text = File.ReadAllText(path);
            if (!text.TrimStart().StartsWith('{') || !text.TrimEnd().EndsWith('}'))
                badReads++;
        }
        // IsCompleted is also true for a failed task, so this await is what brings a writer's
        // exception into the test.
        await Task.WhenAll(writers);

        var reopened = KeyValueStore.Open(path, GameLog.Silent());
        Assert.Equal(0, badReads);
        Assert.True(reads > 0);
        // The writers used different keys, so all 300 must be there. The default of -1 keeps a
        // lost key from passing as the 0 stored for i = 0.
        for (var w = 0; w < 2; w++)
            for (var i = 0; i < Writes; i++)
                Assert.Equal(i, reopened.GetInt($"w{w}-{i}", -1));
    }

    /// <summary>
    /// What is placed at the save's path before the store opens it.
    /// </summary>
    public enum Hostile { Fifo, Folder, ReadOnly, Oversize }

    [Theory]
    [InlineData(Hostile.Fifo, "named pipe")]
    [InlineData(Hostile.Folder, "a folder")]
    [InlineData(Hostile.ReadOnly, "read-only")]
    [InlineData(Hostile.Oversize, "larger than 16777216 bytes")]
    public void A_save_that_is_not_a_normal_file_is_reported_at_once_and_never_replaced(Hostile kind, string reported)
    {
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        switch (kind)
        {
            case Hostile.Fifo:
                // Reading from a pipe without a writer would block, so the store has to recognise
                // it before opening it the usual way.
                HostileFiles.MakeFifo(path);
                break;
            case Hostile.Folder:
                Directory.CreateDirectory(path);
                break;
            case Hostile.ReadOnly:
                File.WriteAllText(path, "{\"关卡\": 7}");
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(path, UnixFileMode.UserRead);
                break;
            case Hostile.Oversize:
                // The text value alone is as long as the limit, so the file ends up a few bytes
                // over it.
                File.WriteAllText(path, "{\"a\": \"" + new string('x', KeyValueStore.MaxFileBytes) + "\"}");
                break;
        }
        var errors = new StringWriter();

        var store = KeyValueStore.Open(path, new GameLog(Trace.Disabled, null, errors, null, verbose: false));
        // The store must stay usable in memory even when the path cannot be saved to.
        store.SetInt("关卡", 9);

        Assert.Contains(reported, errors.ToString());
        Assert.Contains(path, errors.ToString());
        Assert.Equal(9, store.GetInt("关卡"));
        switch (kind)
        {
            case Hostile.Fifo:
                // A save that replaced the path with a normal file would make this false.
                Assert.True(HostileFiles.IsFifo(path));
                break;
            case Hostile.Folder:
                Assert.True(Directory.Exists(path));
                break;
            case Hostile.ReadOnly:
                Assert.Equal("{\"关卡\": 7}", File.ReadAllText(path));
                // The read-only file can still be loaded and gives its own 7; the 9 set above
                // stayed in memory.
                Assert.Equal(7, KeyValueStore.Open(path, GameLog.Silent()).GetInt("关卡"));
                break;
            case Hostile.Oversize:
                // Kept aside whole, as any save the game cannot read.
                Assert.Single(Directory.GetFiles(temp.Path, "prefs.json.corrupt-*"));
                break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_or_folder_planted_as_a_temporary_file_is_never_written_through(bool folder)
    {
        using var temp = new TempDirectory();
        var path = temp.File("prefs.json");
        var outside = temp.File("outside.txt");
        File.WriteAllText(outside, "keep me");
        if (folder)
            Directory.CreateDirectory(path + ".tmp");
        else
            File.CreateSymbolicLink(path + ".tmp", outside);
        var store = KeyValueStore.Open(path, GameLog.Silent());

        store.SetInt("关卡", 2);
        // Saves twice, so the case with no earlier save and the case that replaces one are both
        // covered.
        store.SetInt("关卡", 3);

        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Equal(3, KeyValueStore.Open(path, GameLog.Silent()).GetInt("关卡"));
    }
}
