/*
 * Checks the number store FilePrefs keeps in prefs.json, along with the .bak, .tmp and .corrupt
 * files beside it. Most tests open a store, fill and save it, spoil a file on disk, then open a
 * second store on the same folder and compare values, files and log lines. The number of saves
 * matters: a save turns the previous main file into the backup, so a backup exists only from the
 * second save on. The stores of a test write to one log, and an empty log is itself a result,
 * meaning that loading and saving had nothing to report.
 */
using System.Text.Json;
using Parcel.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Engine.ServiceTests;

public class PrefsTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, rows of a theory included, so
    /// neither the folder nor the log carries anything over from one case to the next.
    /// </summary>
    readonly TempFolder dir = new();
    readonly MemoryLog log = new();
    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each call reads the folder afresh, as a new launch would. A store opened earlier in the test
    /// keeps its own entries in memory and does not see what the new one does.
    /// </summary>
    FilePrefs Open() => new(dir.path, log);

    string Main => dir.File("prefs.json");

    /// <summary>
    /// Sets values that break if ints and floats are mixed up or rounded on the way to disk, and
    /// leaves saving to the caller. AssertFilled expects exactly these, so the two must change
    /// together.
    /// </summary>
    static void Fill(IPrefs p)
    {
        p.SetInt("level", 7);
        p.SetInt("loopLevel", 23);
        p.SetInt("coins", -40);
        // int.MaxValue has no exact float: 2147483647 becomes 2147483648 when stored as one, so an
        // int that passes through a float shows up here.
        p.SetInt("big", int.MaxValue);
        p.SetFloat("QV.MASTER_VOLUME_KEY_PREFERENCE_CODE", 80f);
        p.SetFloat("QV.MUSIC_VOLUME_KEY_PREFERENCE_CODE", 0.1f);
        // Small enough that its shortest text uses an exponent, which the file must carry and the
        // loader must read.
        p.SetFloat("tiny", 1e-7f);
    }

    /// <summary>
    /// Compares floats without a tolerance: the text in the file has to bring back the same float,
    /// not a near one.
    /// </summary>
    static void AssertFilled(IPrefs p)
    {
        Assert.Equal(7, p.GetInt("level"));
        Assert.Equal(23, p.GetInt("loopLevel"));
        Assert.Equal(-40, p.GetInt("coins"));
        Assert.Equal(int.MaxValue, p.GetInt("big"));
        Assert.Equal(80f, p.GetFloat("QV.MASTER_VOLUME_KEY_PREFERENCE_CODE"));
        Assert.Equal(0.1f, p.GetFloat("QV.MUSIC_VOLUME_KEY_PREFERENCE_CODE"));
        Assert.Equal(1e-7f, p.GetFloat("tiny"));
    }

    /// <summary>A store an earlier build saved after two levels: its check must keep matching, and catch a change.</summary>
    const string savedByAnEarlierBuild = """
        {
          "QV.MASTER_VOLUME_KEY_PREFERENCE_CODE": 100.0,
          "QV.MUSIC_VOLUME_KEY_PREFERENCE_CODE": 100.0,
          "QV.SFX_VOLUME_KEY_PREFERENCE_CODE": 100.0,
          "coins": 120,
          "level": 3,
          "loopLevel": 3,
          "vibrate": 0,
          "prefs.check": 3311140871
        }
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoreSavedByAnEarlierBuild_PassesItsCheck_AndOneChangedSinceFailsIt(bool changed)
    {
        // The changed case turns coins from 120 into 121 and leaves the check number alone, so the
        // JSON is still valid and only the check can tell that something is wrong.
        File.WriteAllText(Main, changed ? savedByAnEarlierBuild.Replace("\"coins\": 120", "\"coins\": 121") : savedByAnEarlierBuild);
        var p = Open();
        if (changed)
        {
            Assert.Contains(log.Lines, l => l.message.Contains("fails its integrity check"));
            return;
        }
        // An empty log means the stored check matched; a mismatch would have left the line looked
        // for above.
        Assert.Empty(log.Lines);
        Assert.Equal(120, p.GetInt("coins"));
        Assert.Equal(3, p.GetInt("level"));
        Assert.Equal(100f, p.GetFloat("QV.SFX_VOLUME_KEY_PREFERENCE_CODE"));
        // Saved again unchanged, it carries the same check.
        p.Save();
        Assert.Contains("\"prefs.check\": 3311140871", File.ReadAllText(Main));
    }

    [Fact]
    public void Flush_ThenAFreshLoad_GivesTheSameValues_IntsAndFloatsApart()
    {
        var p = Open();
        Fill(p);
        p.Save();
        var again = Open();
        AssertFilled(again);
        // A float that holds a whole number reads as that number, and is written back as the float it is; an int
        // reads as a float too.
        Assert.Equal(80, again.GetInt("QV.MASTER_VOLUME_KEY_PREFERENCE_CODE", -1));
        Assert.Equal(7f, again.GetFloat("level"));
        Assert.Empty(log.Lines);
        // The ".0" has to survive a load and a second save. An entry's text is what marks it as a
        // float, by a point or an exponent, so writing 80 would turn it into an int for the next
        // load.
        again.Save();
        Assert.Contains("\"QV.MASTER_VOLUME_KEY_PREFERENCE_CODE\": 80.0", File.ReadAllText(Main));
    }

    [Fact]
    public void File_IsOneJsonObjectOfKeysToNumbers()
    {
        var p = Open();
        Fill(p);
        p.Save();
        using var doc = JsonDocument.Parse(File.ReadAllText(Main));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        // The check is an entry of the file like the others, so it has to be a number too.
        Assert.All(doc.RootElement.EnumerateObject(), e => Assert.Equal(JsonValueKind.Number, e.Value.ValueKind));
        Assert.Equal(7, doc.RootElement.GetProperty("level").GetInt32());
    }

    [Fact]
    public void Defaults_ArePerCall_AndUnsavedChangesStayInMemoryOnly()
    {
        var p = Open();
        Assert.Equal(1, p.GetInt("level", 1));
        Assert.Equal(100f, p.GetFloat("vol", 100f));
        p.SetInt("level", 3);
        Assert.True(p.HasKey("level"));
        // A second store reads the disk, where nothing has been saved yet, while the first store
        // already has the key in memory.
        Assert.False(Open().HasKey("level"));
        // After the delete the default of this call, 5, comes back: neither the deleted 3 nor the
        // default 1 asked for earlier is remembered.
        p.DeleteKey("level");
        Assert.Equal(5, p.GetInt("level", 5));
    }

    [Fact]
    public void Flush_KeepsThePreviousFileAsTheBackup()
    {
        var p = Open();
        p.SetInt("coins", 1);
        // This save finds no earlier file, so it leaves no backup. The next one moves the file
        // with coins 1 to .bak and puts coins 2 in its place.
        p.Save();
        p.SetInt("coins", 2);
        p.Save();
        Assert.Contains("\"coins\": 1", File.ReadAllText(Main + ".bak"));
        Assert.Contains("\"coins\": 2", File.ReadAllText(Main));
    }

    [Theory]
    [InlineData("{\"coins\": 5, \"level\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"coins\": \"five\"}")]
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000")]
    public void CorruptMainFile_StartsFromTheBackup_IsKeptAside_AndLoggedInOneLine(string corrupt)
    {
        var p = Open();
        p.SetInt("coins", 9);
        p.Save();
        // The second save is what creates the backup. Both files now hold coins 9, so the value
        // survives the loss of the main file.
        p.Save();
        File.WriteAllText(Main, corrupt);

        var loaded = Open();

        Assert.Equal(9, loaded.GetInt("coins"));
        // The unusable file is kept with its content unchanged, so it can still be looked at after
        // the store has moved on.
        Assert.Equal(corrupt, File.ReadAllText(Main + ".corrupt"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains("prefs.json", line.message);
        Assert.Contains("prefs.json.bak", line.message);
        Assert.DoesNotContain("\n", line.message);
    }

    [Fact]
    public void CorruptMainFile_WithNoBackup_StartsEmpty_AndTheNextFlushWritesAGoodFile()
    {
        File.WriteAllText(Main, "{oops");
        var p = Open();
        Assert.False(p.HasKey("coins"));
        Assert.Contains("starting empty", Assert.Single(log.Lines).message);
        p.SetInt("coins", 4);
        p.Save();
        Assert.Equal(4, Open().GetInt("coins"));
        // The copy set aside outlives the later save and load, which touch only the main file and
        // its backup.
        Assert.Equal("{oops", File.ReadAllText(Main + ".corrupt"));
    }

    [Fact]
    public void MainAndBackupBothUnreadable_StartsEmpty_KeepingTheMainAside_InOneLine()
    {
        File.WriteAllText(Main, "{");
        File.WriteAllText(Main + ".bak", "[");
        var p = Open();
        Assert.False(p.HasKey("coins"));
        Assert.Equal("{", File.ReadAllText(Main + ".corrupt"));
        // Two files failed to load, yet the store reports both in one line, which names the backup
        // and says how it starts.
        var line = Assert.Single(log.Messages);
        Assert.Contains("prefs.json.bak is unreadable", line);
        Assert.Contains("starting empty", line);
    }

    [Fact]
    public void BadUtf8InTheBackup_WhileTheMainIsUnreadable_StartsEmptyWithOneLine()
    {
        File.WriteAllText(Main, "{");
        // The byte 0xC3 opens a two-byte UTF-8 sequence, but a quote follows it instead of a
        // continuation byte. The braces, quotes and colon are all in place, so the encoding is the
        // only thing wrong with this file.
        File.WriteAllBytes(Main + ".bak", new byte[] { (byte)'{', (byte)'"', 0xC3, (byte)'"', (byte)':', (byte)'1', (byte)'}' });
        var p = Open();
        Assert.False(p.HasKey("coins"));
        Assert.Contains("not UTF-8", Assert.Single(log.Messages));
    }

    // Each way the main file can be unusable while the backup is good. The store is saved three times, so the main
    // file holds coins 10 and the backup coins 9.
    public static TheoryData<string, string> UnusableMainFiles => new()
    {
        { "truncated", "is unreadable" },
        { "array", "not a JSON object" },
        { "text value", "is not a number" },
        { "empty", "not a regular file" },
        { "zero bytes", "is unreadable" },
        { "bad UTF-8 in a key", "not UTF-8" },
        { "a value changed", "fails its integrity check" },
        { "a key renamed", "fails its integrity check" },
        { "missing", "is missing" },
        { "a folder", "is a folder" },
        { "a pipe", "not a regular file" },
        { "a link to /dev/zero", "not a regular file" },
        { "12 MB", "more than the 65536 allowed" },
        { "half a surrogate pair in a key", "an entry's name is not valid text" },
        { "an empty object without a check", "is empty and has no integrity check" },
    };

    /// <summary>
    /// Spoils a good main file in the way named by a row of UnusableMainFiles. The names in the
    /// table and in this switch must match: a name without a case leaves the file good, and the
    /// test would then read coins 10 instead of 9.
    /// </summary>
    static void Damage(string main, string how)
    {
        var text = File.ReadAllText(main);
        switch (how)
        {
            case "truncated": File.WriteAllText(main, text[..(text.Length / 2)]); break;
            case "array": File.WriteAllText(main, "[1, 2]"); break;
            case "text value": File.WriteAllText(main, "{\"coins\": \"five\"}"); break;
            case "empty": File.WriteAllText(main, ""); break;
            case "zero bytes": File.WriteAllText(main, "\u0000\u0000\u0000"); break;
            case "bad UTF-8 in a key":
                var bytes = File.ReadAllBytes(main);
                // An index into the text serves as an index into the bytes because the file is
                // plain ASCII here, one byte to a character. The byte 0xFF, which UTF-8 never
                // uses, replaces the "o" of coins.
                bytes[text.IndexOf("coins", StringComparison.Ordinal) + 1] = 0xFF;
                File.WriteAllBytes(main, bytes);
                break;
            case "a value changed": File.WriteAllText(main, text.Replace("\"coins\": 10", "\"coins\": 90")); break;
            case "a key renamed": File.WriteAllText(main, text.Replace("\"coins\"", "\"coint\"")); break;
            case "missing": File.Delete(main); break;
            // The file has to go first, since a folder cannot be created under a name that a file
            // holds.
            case "a folder": File.Delete(main); Directory.CreateDirectory(main); break;
            case "a pipe": File.Delete(main); MakeFifo(main); break;
            case "a link to /dev/zero": File.Delete(main); File.CreateSymbolicLink(main, "/dev/zero"); break;
            // Puts 12 << 20 = 12,582,912 spaces after the opening brace. Entries and check stay as
            // they were and the JSON stays valid, so the size limit alone can turn the file down.
            case "12 MB": File.WriteAllText(main, text.Insert(1, new string(' ', 12 << 20))); break;
            // Writes the six characters of the escape, not a raw surrogate. The bytes are
            // therefore valid UTF-8, and the fault appears only when the name is decoded.
            case "half a surrogate pair in a key": File.WriteAllText(main, text.Replace("\"coins\"", "\"\\ud800\"")); break;
            case "an empty object without a check": File.WriteAllText(main, "{}"); break;
        }
    }

    /// <summary>
    /// Makes a named pipe with the system's mkfifo command, so callers first make sure they run on
    /// Linux. The wait is bounded so that a stuck command fails the test.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path)!;
        Assert.True(p.WaitForExit(10_000), $"mkfifo {path} did not finish within 10 s");
    }

    [Theory]
    [MemberData(nameof(UnusableMainFiles))]
    public async Task UnusableMainFile_StartsFromTheBackup_WithOneLineSayingWhy(string how, string why)
    {
        // The pattern covers both names before the && applies, so these two rows end here on other
        // systems and the remaining rows run everywhere.
        if (how is "a pipe" or "a link to /dev/zero" && !OperatingSystem.IsLinux()) return;
        var p = Open();
        p.SetInt("coins", 9);
        p.Save();
        // Saving twice gives a backup with coins 9; the third save below puts coins 10 in the main
        // file and 9 in the backup again. The value loaded later therefore tells which file it
        // came from.
        p.Save();
        p.SetInt("coins", 10);
        p.Save();
        Damage(Main, how);

        // In a task with a time limit, so that a store that blocks on a pipe fails the test instead of hanging the run.
        var loaded = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(9, loaded.GetInt("coins"));
        // The renamed key must not leak in: entries of a rejected file are dropped as a whole, not
        // merged with those of the backup.
        Assert.False(loaded.HasKey("coint"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains(why, line.message);
        Assert.Contains("starting from prefs.json.bak", line.message);
        Assert.DoesNotContain("\n", line.message);
        // A missing file leaves nothing to keep, and for a folder the line is not required to
        // mention a copy.
        if (how is not ("missing" or "a folder")) Assert.Contains("kept aside as prefs.json.corrupt", line.message);

        // The file passed over is out of the way: the next flush keeps the good backup, it does not become it.
        if (how == "a folder") return;
        // Had the bad file still been in place, this save would have made it the backup. With the
        // main file then deleted, the 9 can only come from .bak, which proves the good backup is
        // still there.
        loaded.Save();
        File.Delete(Main);
        Assert.Equal(9, Open().GetInt("coins"));
        Assert.EndsWith("prefs.json is missing; starting from prefs.json.bak", log.Messages.Last());
    }

    /// <summary>
    /// Both files end up failing their check or being unusable, so no good state is left. A main
    /// file that still parses wins with its changed 11, as it is newer than the backup; if it is
    /// gone or cannot be parsed, the backup's changed 8 is taken. Either way the log says the
    /// values are used as read.
    /// </summary>
    [Theory]
    [InlineData("damaged", 11)]
    [InlineData("missing", 8)]
    [InlineData("unreadable", 8)]
    public void NothingGoodLeft_StartsFromTheBestDamagedFileAsRead_WithOneLine(string main, int coins)
    {
        var p = Open();
        p.SetInt("coins", 9);
        p.Save();
        p.SetInt("coins", 10);
        p.Save();
        if (main == "damaged") File.WriteAllText(Main, File.ReadAllText(Main).Replace("\"coins\": 10", "\"coins\": 11"));
        if (main == "missing") File.Delete(Main);
        if (main == "unreadable") File.WriteAllText(Main, "{");
        // Changes the backup's value but not its check, so the backup is readable without being
        // good.
        File.WriteAllText(Main + ".bak", File.ReadAllText(Main + ".bak").Replace("\"coins\": 9", "\"coins\": 8"));

        Assert.Equal(coins, Open().GetInt("coins"));
        Assert.Contains("as it was read", Assert.Single(log.Messages));
        if (main == "damaged") Assert.Contains("\"coins\": 11", File.ReadAllText(Main + ".corrupt"));
    }

    [Fact]
    public void AFileOfAnOlderBuild_WithoutACheck_LoadsAsItIs()
    {
        // A file with entries but no check is accepted silently, unlike the "{}" in
        // UnusableMainFiles, which is refused for having neither. The next save adds the check.
        File.WriteAllText(Main, "{\n  \"coins\": 40,\n  \"level\": 3,\n  \"QV.MASTER_VOLUME_KEY_PREFERENCE_CODE\": 80.0\n}\n");
        var p = Open();
        Assert.Equal((40, 3, 80f), (p.GetInt("coins"), p.GetInt("level"), p.GetFloat("QV.MASTER_VOLUME_KEY_PREFERENCE_CODE")));
        Assert.Empty(log.Lines);
        p.Save();
        Assert.Contains("\"prefs.check\"", File.ReadAllText(Main));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Flips each bit of the main file in turn and loads the store. The backup differs from the
    /// main file in level, 6 against 7, so the level shows which of the two was used.
    /// </summary>
    [Fact]
    public void EverySingleBitFlip_IsCaught_OrChangesNothingThePlayerHas()
    {
        var p = Open();
        Fill(p);
        // Overrides the 7 from Fill for the first save only. The second Fill puts 7 back, and the
        // second save moves the file with 6 to .bak.
        p.SetInt("level", 6);
        p.Save();
        Fill(p);
        p.Save();
        var good = File.ReadAllBytes(Main);
        var goodBackup = File.ReadAllBytes(Main + ".bak");
        int caught = 0, harmless = 0;
        for (int i = 0; i < good.Length; i++)
            for (int bit = 0; bit < 8; bit++)
            {
                var flipped = (byte[])good.Clone();
                flipped[i] ^= (byte)(1 << bit);
                File.WriteAllBytes(Main, flipped);
                // Loading may move or set aside files, so each round puts both back and removes
                // the old .corrupt copy before it starts.
                File.WriteAllBytes(Main + ".bak", goodBackup);
                File.Delete(Main + ".corrupt");
                var before = log.Lines.Count;
                var loaded = Open();
                // The level alone is not enough: flipping the lowest bit of the digit 7 makes it a
                // 6. Requiring one more log line tells a real fallback from such a change slipping
                // through.
                if (loaded.GetInt("level") == 6) { Assert.Equal(before + 1, log.Lines.Count); caught++; }
                else { AssertFilled(loaded); harmless++; }
            }
        // Each flip is counted once, as caught or as harmless, so the two counts add up to the
        // number tried.
        output.WriteLine($"bit flips of prefs.json: {8 * good.Length} tried, {caught} caught by the check, {harmless} left every entry as it was");
        // Only a flip in the name of the check itself, which leaves every entry as it was, may go unnoticed.
        Assert.InRange(harmless, 0, "prefs.check".Length * 8);
        Assert.True(caught > 8 * good.Length - 100, $"{caught} caught");
    }

    /// <summary>
    /// JSON has no way to write these three values as numbers, so one of them in the store would
    /// make the whole file unreadable.
    /// </summary>
    public static TheoryData<float> NotFinite => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void AFloatThatIsNotFinite_IsRefusedWhereItIsSet_AndTheFileStaysJson(float bad)
    {
        var p = Open();
        p.SetFloat("vol", 50f);
        // A refused value must leave the earlier 50 in place; the next line tries a key that does
        // not exist yet, which must not be created.
        p.SetFloat("vol", bad);
        p.SetFloat("fresh", bad);
        Assert.Equal(50f, p.GetFloat("vol"));
        Assert.False(p.HasKey("fresh"));
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Messages, m => Assert.Contains("cannot be set", m));
        p.Save();
        using var doc = JsonDocument.Parse(File.ReadAllText(Main));
        Assert.Equal(50f, doc.RootElement.GetProperty("vol").GetSingle());

        // The in-memory store has to refuse them too, or code tested against it could rely on
        // values the file store does not take.
        var memory = new MemoryPrefs(log);
        memory.SetFloat("vol", bad);
        Assert.False(memory.HasKey("vol"));
    }

    /// <summary>
    /// Covers numbers beyond float or int, such as 1e39 and a 30-digit integer, and ones whose
    /// spelling a rewrite could lose, such as -0 and 1E5. The store has to keep the original text
    /// of an entry that is not set again.
    /// </summary>
    [Fact]
    public void EntriesThisBuildCannotUse_AreWrittenBackExactlyAsRead()
    {
        var entries = new[] { ("zz", "1e39"), ("huge", "123456789012345678901234567890"), ("tiny", "1e-400"), ("far", "-1E+400"), ("negzero", "-0"), ("exp", "1E5") };
        File.WriteAllText(Main, "{ " + string.Join(", ", entries.Select(e => $"\"{e.Item1}\": {e.Item2}")) + " }");
        var p = Open();
        p.SetInt("level", 2);
        p.Save();

        using var doc = JsonDocument.Parse(File.ReadAllText(Main));
        // Compares the raw text, because parsing would hide a change of spelling: 1E5 and 100000
        // are the same number.
        foreach (var (key, text) in entries) Assert.Equal(text, doc.RootElement.GetProperty(key).GetRawText());
        Assert.Empty(log.Lines);
        // This load verifies the check written over those odd entries; the empty log below shows
        // that it matches.
        Assert.Equal(2, Open().GetInt("level"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TheCheckEntry_CannotBeSet_AndIsNoEntryOfTheStore()
    {
        var p = Open();
        // The store owns this key. A caller's value under it would clash with the check that Save
        // writes, so each attempt is refused with one log line.
        p.SetInt(NumberPrefs.checkKey, 5);
        p.SetFloat(NumberPrefs.checkKey, 5f);
        Assert.False(p.HasKey(NumberPrefs.checkKey));
        Assert.Equal(2, log.Lines.Count);
        p.Save();
        Assert.False(Open().HasKey(NumberPrefs.checkKey));
    }

    /// <summary>
    /// Save calls flushStep with a name after each stage. The new content is complete under a
    /// temporary name before the rename, so the main name never holds half a file, and flushing the
    /// folder makes the rename itself last through a power cut.
    /// </summary>
    [Fact]
    public void Flush_FlushesTheFolderAfterTheRename()
    {
        var p = Open();
        var steps = new List<string>();
        p.flushStep = steps.Add;
        p.SetInt("coins", 1);
        p.Save();
        p.Save();
        Assert.Equal(new[] { "temp-written", "backup-made", "renamed", "folder-flushed" }, steps.Take(4));
        // Two saves of four steps each. The first reports "backup-made" as well, though there was
        // no earlier file to back up.
        Assert.Equal(8, steps.Count);
        Assert.Empty(log.Lines);
    }

    public static TheoryData<string> TakenTemporaryNames => new() { "a pipe", "a link" };

    [Theory]
    [MemberData(nameof(TakenTemporaryNames))]
    public async Task WhateverStandsAtTheTemporaryName_IsReplaced_NeitherWaitedOnNorWrittenThrough(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        var elsewhere = dir.File("elsewhere.txt");
        File.WriteAllText(elsewhere, "untouched");
        // Opening a pipe for writing waits until something reads from it, and writing to a link
        // changes the file it points to. The store has to remove either one first.
        if (what == "a pipe") MakeFifo(Main + ".tmp");
        else File.CreateSymbolicLink(Main + ".tmp", elsewhere);
        var p = Open();
        p.SetInt("coins", 3);

        await Task.Run(p.Save).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(3, Open().GetInt("coins"));
        Assert.Equal("untouched", File.ReadAllText(elsewhere));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Stops a save after a given step and opens the store as the next launch would. After
    /// "temp-written" the old main file is untouched, with level 7. After "backup-made" it has
    /// become the backup and the main name is empty, so 7 comes from .bak with a log line. After
    /// "renamed" the new file with level 8 is in place.
    /// </summary>
    [Theory]
    [InlineData("temp-written", null)]
    [InlineData("backup-made", "prefs.json is missing; starting from prefs.json.bak")]
    [InlineData("renamed", null)]
    public void ProcessDyingInTheMiddleOfAFlush_LeavesAReadableStore(string step, string? fallback)
    {
        var p = Open();
        Fill(p);
        p.Save();
        p.SetInt("level", 8);
        p.flushStep = s => { if (s == step) throw new ProcessDied(); };

        // The exception has to come out of Save, or the store would have gone on to clean up,
        // which a dead process cannot do.
        Assert.Throws<ProcessDied>(() => p.Save());

        var after = Open();
        if (step == "renamed") Assert.Equal(8, after.GetInt("level"));
        else AssertFilled(after);
        if (fallback == null) Assert.Empty(log.Lines);
        else Assert.Contains(fallback, Assert.Single(log.Messages));
        // The next save goes through whatever the crash left behind.
        after.SetInt("coins", 1);
        after.Save();
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void FailedWrite_IsLogged_AndTheLastGoodFileSurvives()
    {
        var p = Open();
        p.SetInt("coins", 12);
        p.Save();
        // A disk that fills up as the new file is written (root can write anywhere, so it stands in for both).
        p.flushStep = s => { if (s == "temp-written") throw new IOException("No space left on device"); };
        p.SetInt("coins", 13);

        // Returns normally: an IOException is caught and logged, so a full disk does not stop the
        // game.
        p.Save();

        Assert.Contains("cannot write", Assert.Single(log.Lines).message);
        // The half-finished temporary file is removed, and the main file, not yet renamed, still
        // has coins 12.
        Assert.False(File.Exists(Main + ".tmp"));
        Assert.Equal(12, new FilePrefs(dir.path, new MemoryLog()).GetInt("coins"));
    }

    [Fact]
    public void MemoryPrefs_TellsIntsAndFloatsApartLikeTheFileStore()
    {
        var p = new MemoryPrefs();
        Fill(p);
        AssertFilled(p);
        Assert.Equal(80, p.GetInt("QV.MASTER_VOLUME_KEY_PREFERENCE_CODE", -1));
        // 0.1 is not a whole number, so reading it as an int gives the caller's default, while the
        // 80 above converts.
        Assert.Equal(-1, p.GetInt("QV.MUSIC_VOLUME_KEY_PREFERENCE_CODE", -1));
        p.Save();
        Assert.Equal(1, p.saves);
    }

    /// <summary>
    /// A type of its own, so that Save does not handle it as a disk error the way it handles an
    /// IOException.
    /// </summary>
    sealed class ProcessDied : Exception { }
}
