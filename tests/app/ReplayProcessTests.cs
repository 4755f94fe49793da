/*
 * Records sessions with the real program, plays them back, and compares what the two runs leave
 * behind: exit codes, messages, saves and scene dumps. GameEntries, WithoutDrawing and Ending cut
 * the files down to what a window run and a headless replay must share. For bad files, Recording
 * makes one good session and knows where its head and blocks lie, so that tests can cut it, flip
 * bits in it or join new parts to it through ReplayBytes. The last tests cover the recordings the
 * game makes by itself, including the one a crash report names.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Parcel.Engine;
using Parcel.Tests.Engine.Hosting;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.App;

/// <summary>
/// The real parcel recording sessions and playing them back: a window session replayed headless comes out as the
/// session did, twice alike; a replay file that is truncated, damaged or hostile is refused with one line and exit
/// code 2; the data folder keeps the last five sessions.
/// </summary>
public class ReplayProcessTests
{
    /// <summary>
    /// For one child process, not for a whole test; the refusal test starts more than twenty of
    /// them.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    // A tap on the vibration toggle (a save of type "ui"), a piece carried into the box, and the win panel called up
    // (a save of type "win", one level ahead).
    static readonly string[] Play = ["--drag", "62,907:62,907@1+0.1;160,325:270,540@1.5+0.6", "--call", "3:Canvas.showWin"];

    /// <summary>
    /// Saved entries as raw JSON text, so 1 and 1.0 would differ. The check entry and the "window."
    /// entries are left out: they are no part of the game's progress, and a headless replay has no
    /// window whose state it could store.
    /// </summary>
    static SortedDictionary<string, string> GameEntries(string prefsFile)
    {
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in JsonDocument.Parse(File.ReadAllText(prefsFile)).RootElement.EnumerateObject())
            if (p.Name != NumberPrefs.checkKey && !p.Name.StartsWith("window.", StringComparison.Ordinal)) entries[p.Name] = p.Value.GetRawText();
        return entries;
    }

    /// <summary>
    /// A dump without what only a window's drawer writes into the scene (the hand's skinned mesh as it baked it for
    /// drawing): the rest of a window session's dump, every body where it came to rest included, is its replay's.
    /// </summary>
    static string WithoutDrawing(string dump)
    {
        // The dump is parsed anew and changed in memory; the file stays as it was. Objects without
        // a SkinnedMeshRenderer are passed over, and removing a name that is not there does
        // nothing.
        var root = JsonNode.Parse(File.ReadAllText(dump))!;
        foreach (var o in root["objects"]!.AsArray())
            if (o!["components"]!["SkinnedMeshRenderer"] is JsonObject skin)
                foreach (var drawn in new[] { "baked", "dirty", "restVersion", "restSeen" }) skin.Remove(drawn);
        return root.ToJsonString();
    }

    /// <summary>
    /// A short summary of how a run ended: the global state, and how many objects the scene holds.
    /// It fails with a plain difference before the whole dumps are compared.
    /// </summary>
    static (JsonNode? global, int objects) Ending(string dump)
    {
        var root = JsonNode.Parse(File.ReadAllText(dump))!;
        return (root["statics"]!["global"], root["objects"]!.AsArray().Count);
    }

    [DisplayFact]
    public void AWindowSession_ReplayedHeadlessTwice_WritesOneDump_AndEndsAsTheSessionDid()
    {
        using var dir = new TempFolder();
        var record = dir.File("session.parcelreplay");
        // The session has a data folder apart from those of the replays, so its saves can be
        // compared with theirs afterwards.
        var session = ParcelProcess.Run(Timeout, ["--seconds", "5", "--data-dir", dir.File("session"), "--record", record, "--dump", dir.File("window.json"), .. Play]);
        Assert.True(session.exitCode == 0, session.stderr);
        Assert.Contains($"replay: this session is recorded in {record}", session.stdout);

        var dumps = new List<string>();
        for (int run = 1; run <= 2; run++)
        {
            var dump = dir.File($"replay{run}.json");
            // A new data folder for each replay, because a replay is refused in a folder that
            // already holds saved progress.
            var r = ParcelProcess.Run(Timeout, "--replay", record, "--headless", "--data-dir", dir.File($"replay{run}"), "--dump", dump);
            Assert.True(r.exitCode == 0, r.stdout + r.stderr);
            // Level 2 comes from the win panel called at 3 s. The number of objects is left open
            // here and compared exactly further down.
            Assert.Matches(@"replay: \d+ frames played; it ends as the session did: \d+ objects, level 2, coins 0", r.stdout);
            dumps.Add(File.ReadAllText(dump));
            // The replay's saves start from the recorded ones and end as the session's did.
            Assert.Equal(GameEntries(dir.File("session/prefs.json")), GameEntries(dir.File($"replay{run}/prefs.json")));
        }
        // Compared inside Assert.True so that a failure prints this sentence and not pieces of two
        // long dumps.
        Assert.True(dumps[0] == dumps[1], "two headless replays of one session wrote different dumps");

        // The session did what its strokes and call asked, and the replay ended in the same state.
        var (windowGlobal, windowObjects) = Ending(dir.File("window.json"));
        var (replayGlobal, replayObjects) = Ending(dir.File("replay1.json"));
        // Without these checks a session in which no stroke landed would still match its replay.
        // The tap must have set vibrateMute and the call must have won the level.
        Assert.Equal("win", windowGlobal!["gameStatus"]!.GetValue<string>());
        Assert.True(windowGlobal["vibrateMute"]!.GetValue<bool>());
        Assert.Equal("2", GameEntries(dir.File("session/prefs.json"))["level"]);
        // JsonNode compares by reference, so the two are compared as written text.
        Assert.Equal(windowGlobal.ToJsonString(), replayGlobal!.ToJsonString());
        Assert.Equal(windowObjects, replayObjects);
        // The strictest comparison comes last: every object and field of the two dumps, apart from
        // what the drawing wrote.
        Assert.True(WithoutDrawing(dir.File("window.json")) == WithoutDrawing(dir.File("replay1.json")), "the replay's scene differs from the window session's");
        // A replay records nothing of its own.
        Assert.False(Directory.Exists(dir.File("replay1/replays")));
    }

    [DisplayFact]
    public void ABotSessionInAWindow_PourAndAll_ReplaysHeadlessToTheSameEnd()
    {
        // The pour's 750 balls step on every core in the window and on one in the replay.
        using var dir = new TempFolder();
        var record = dir.File("bot.parcelreplay");
        // The bot plays a whole level in a window here, hence a longer limit than the class's own.
        // The replay after it keeps to the usual one.
        var session = ParcelProcess.Run(TimeSpan.FromMinutes(4), "--autoplay", "--levels", "1", "--data-dir", dir.File("session"), "--record", record, "--dump", dir.File("window.json"));
        Assert.True(session.exitCode == 0, session.stderr);
        var r = ParcelProcess.Run(Timeout, "--replay", record, "--headless", "--data-dir", dir.File("replay"), "--dump", dir.File("replay.json"));
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        // The coins must not be 0: the bot earned some, so the comparison of the saves below
        // covers a value that changed during play.
        Assert.Matches(@"it ends as the session did: \d+ objects, level 2, coins [1-9]\d*", r.stdout);
        Assert.Equal(GameEntries(dir.File("session/prefs.json")), GameEntries(dir.File("replay/prefs.json")));
        var (windowGlobal, windowObjects) = Ending(dir.File("window.json"));
        var (replayGlobal, replayObjects) = Ending(dir.File("replay.json"));
        Assert.Equal(windowGlobal!.ToJsonString(), replayGlobal!.ToJsonString());
        Assert.Equal(windowObjects, replayObjects);
        Assert.True(WithoutDrawing(dir.File("window.json")) == WithoutDrawing(dir.File("replay.json")), "the replay's scene differs from the window session's: the pile or a box came to rest elsewhere");
    }

    /// <summary>A short headless session recorded, and the parts of its file: the head's JSON, and where the blocks begin.</summary>
    sealed class Recording
    {
        public readonly byte[] bytes;
        public readonly string headJson;
        public readonly int blocksAt;

        /// <summary>
        /// Runs a real session and then reads the file's layout by hand, without ReplayReader. The
        /// session's data go beside the file, under its name with ".data" added.
        /// </summary>
        public Recording(string path)
        {
            var r = ParcelProcess.Run(Timeout, "--headless", "--seconds", "3", "--data-dir", path + ".data", "--record", path,
                "--drag", "160,325:270,540@0.5+0.6", "--press", "C@2");
            Assert.True(r.exitCode == 0, r.stderr);
            bytes = File.ReadAllBytes(path);
            // The head's length is a little-endian 32-bit number at offset 10, and its JSON starts
            // at 14.
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(10));
            headJson = Encoding.UTF8.GetString(bytes, 14, length);
            // Four bytes of check follow the head. A head of 200 bytes ends at 214, and the blocks
            // begin at 218.
            blocksAt = 14 + length + 4;
            // Halfway through the last block of frames, whatever the size of the end block after it.
            for (int at = blocksAt; at + 9 <= bytes.Length;)
            {
                // A block is one byte of kind, four of count, four of length, then its content and
                // four bytes of check. With 100 bytes of content it takes 9 + 100 + 4 = 113.
                int size = 9 + (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 5)) + 4;
                // Overwritten at each block of frames, so the last one's middle remains. Half of
                // the block's size lies well inside it, which makes a cut there a cut within a
                // block.
                if (bytes[at] == (byte)'F') insideLastFrames = at + size / 2;
                at += size;
            }
        }

        /// <summary>An offset inside the last block of frames.</summary>
        public readonly int insideLastFrames;

        /// <summary>
        /// Works on a copy, so the recording stays good for the cases that follow. The mask says
        /// which bits turn over: 0x04 turns one, 0xFF all eight of the byte.
        /// </summary>
        public byte[] Flipped(int at, byte mask)
        {
            var b = (byte[])bytes.Clone();
            b[at] ^= mask;
            return b;
        }

        /// <summary>The file with another head, its check made anew: only what the head says is wrong.</summary>
        public byte[] WithHead(Func<JsonObject, JsonObject> change) =>
            ReplayBytes.Concat(ReplayBytes.Head(change(JsonNode.Parse(headJson)!.AsObject()).ToJsonString()), bytes[blocksAt..]);

        /// <summary>This session's head before frames made by hand, every check right.</summary>
        public byte[] WithFrames(uint count, params byte[][] frames) =>
            ReplayBytes.Concat(bytes[..blocksAt], ReplayBytes.Block('F', count, ReplayBytes.Concat(frames)), ReplayBytes.End((int)count));
    }

    [Fact]
    public void AReplayFileThatIsTruncatedDamagedOrHostile_IsRefusedWithOneLine_AndExitCodeTwo()
    {
        // One recording serves as the source of nearly all the cases, so the session is played
        // once.
        using var dir = new TempFolder();
        var rec = new Recording(dir.File("good.parcelreplay"));
        int end = rec.bytes.Length;
        // A valid first frame made by hand. Put before a bad second frame, it lets the reader get
        // as far as the part that is meant to be refused.
        var frame1 = ReplayBytes.FirstFrame();
        var cases = new List<(string what, byte[] bytes, string said)>
        {
            ("empty", [], "it is empty"),
            ("text", Encoding.UTF8.GetBytes("{\"frames\": 3}\n"), "it is no replay"),
            ("cut inside the mark", rec.bytes[..5], "it is no replay"),
            ("cut inside the head", rec.bytes[..40], "it ends inside its head"),
            ("cut after the head", rec.bytes[..rec.blocksAt], "after frame 0 without its end"),
            ("cut inside a block", rec.bytes[..rec.insideLastFrames], "(truncated)"),
            ("cut inside the end", rec.bytes[..(end - 3)], "(truncated)"),
            ("a bit flipped in the head", rec.Flipped(30, 0x04), "its head fails its check"),
            ("a bit flipped in a frame", rec.Flipped(rec.blocksAt + 40, 0x10), "fails its check (the file is damaged)"),
            ("a bit flipped in the end", rec.Flipped(end - 10, 0x01), "fails its check (the file is damaged)"),
            ("a byte cleared in a count", rec.Flipped(rec.blocksAt + 1, 0xFF), ""),
            ("a head of 4 GB", ReplayBytes.Concat(rec.bytes[..10], [0xFF, 0xFF, 0xFF, 0xFF], rec.bytes[14..]), "its head claims 4294967295 bytes"),
            ("4 billion frames", ReplayBytes.Concat(rec.bytes[..rec.blocksAt], ReplayBytes.Block('F', uint.MaxValue, frame1)), "claims 4294967295 frames"),
            ("a block of 2 GB", ReplayBytes.Concat(rec.bytes[..rec.blocksAt], ReplayBytes.Block('F', 1, frame1, int.MaxValue)), "claims 2147483647 bytes"),
            ("a thousand keys", rec.WithFrames(2, frame1, [0x10], ReplayBytes.Varint(1000)), "1000 keys going down"),
            ("a pointer a world away", rec.WithFrames(2, frame1, [0x02], ReplayBytes.Float(3e9f), ReplayBytes.Float(0)), "more than 100000 pixels off"),
            ("a frame time of NaN", rec.WithFrames(1, [0x0C, 0], ReplayBytes.Double(double.NaN), ReplayBytes.Varint(540), ReplayBytes.Varint(960)), "frame time NaN s"),
            ("a screen of nothing", rec.WithFrames(1, ReplayBytes.FirstFrame(width: 0)), "screen of 0 x 960"),
            ("a head that records --record", rec.WithHead(h => { h["args"] = new JsonArray("--record", "/etc/passwd"); return h; }), "holds the option --record"),
            ("a head with a control character", rec.WithHead(h => { h["host"] = "win\u001bdow"; return h; }), "entry host is \"win\\u001bdow\""),
            ("a head of another version", rec.WithHead(h => { h["game"] = "0.0.1"; return h; }), "was recorded by parcel 0.0.1; this is parcel"),
            ("a head of another build", rec.WithHead(h => { h["build"] = "0000000000000000"; return h; }), "was recorded by another build of parcel"),
            ("a head of other levels", rec.WithHead(h => { h["levels"]![0]!["sha256"] = new string('e', 64); return h; }), "was recorded with other level files: level01.json has changed"),
        };
        // Faults are gathered and reported together, so one wrong case does not hide those after
        // it.
        var failures = new List<string>();
        for (int i = 0; i < cases.Count; i++)
        {
            // "said" is a part of the expected message. The cut and flipped files fail on their
            // structure or checks; those from WithHead and WithFrames carry right checks, so the
            // refusal has to come from what they say.
            var (what, bytes, said) = cases[i];
            var file = dir.File($"case{i}.parcelreplay");
            File.WriteAllBytes(file, bytes);
            var r = ParcelProcess.Run(Timeout, "--replay", file, "--headless");
            var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Refused means all of this at once: exit code 2, a single line on stderr that starts
            // with the file's name, the reason in that line, and nothing on stdout. Any output
            // there would mean that the game had begun.
            if (r.exitCode != 2 || lines.Length != 1 || !lines[0].StartsWith($"parcel: replay \"{file}\"") || !lines[0].Contains(said) || r.stdout.Length > 0)
                failures.Add($"{what}: exit {r.exitCode}, stderr {r.stderr.Trim()}, stdout {r.stdout.Trim()}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // Played with --force, another build's recording plays, and comes out as its session did.
        var forced = ParcelProcess.Run(Timeout, "--replay", dir.File($"case{cases.FindIndex(c => c.what == "a head of another build")}.parcelreplay"), "--headless", "--force");
        Assert.True(forced.exitCode == 0, forced.stdout + forced.stderr);
        Assert.Contains("it ends as the session did", forced.stdout);
    }

    [Fact]
    public void AReplayThatComesOutOtherwise_SaysWhere_AndExitsOne_AndOneWithSavedProgressInItsFolderIsRefused()
    {
        using var dir = new TempFolder();
        // The good file is used twice: as the source of the altered one, and unaltered for the
        // refusal at the end.
        var rec = new Recording(dir.File("good.parcelreplay"));
        // The same frames, but an end that says the session finished with other coins and objects.
        var reader = ReplayReader.Parse(rec.bytes);
        // The reader gives the frame count for the message, while the position of the end block is
        // found by walking the bytes, since the file has to be cut exactly there.
        int endAt = FindEnd(rec.bytes);
        int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(rec.bytes.AsSpan(endAt + 5));
        // The content starts 9 bytes into the block, after kind, count and length.
        var endJson = JsonNode.Parse(Encoding.UTF8.GetString(rec.bytes, endAt + 9, length))!.AsObject();
        endJson["objects"] = 1;
        endJson["prefs"]!["coins"] = 999;
        // Block writes a new length and check for the changed JSON, so the file is accepted and
        // played to its end; only the comparison there can fail.
        var other = ReplayBytes.Concat(rec.bytes[..endAt], ReplayBytes.Block('E', 0, Encoding.UTF8.GetBytes(endJson.ToJsonString())));
        File.WriteAllBytes(dir.File("other.parcelreplay"), other);
        var r = ParcelProcess.Run(Timeout, "--replay", dir.File("other.parcelreplay"), "--headless");
        // Exit code 1 tells a replay that ran and ended otherwise from a file or folder that was
        // refused, which gives 2.
        Assert.Equal(1, r.exitCode);
        Assert.Contains($"replay: {reader.frameCount} frames played; it ends otherwise than the session did: ", r.stdout);
        Assert.Contains("objects, the session 1", r.stdout);
        // The short session saved no coins, so the replay has no such entry and says "unset", not
        // 0.
        Assert.Contains("coins unset, the session 999", r.stdout);

        Directory.CreateDirectory(dir.File("saved"));
        // A prefs file with one entry is enough to count as saved progress.
        File.WriteAllText(dir.File("saved/prefs.json"), "{\"level\": 7}");
        var refused = ParcelProcess.Run(Timeout, "--replay", dir.File("good.parcelreplay"), "--headless", "--data-dir", dir.File("saved"));
        Assert.Equal(2, refused.exitCode);
        Assert.StartsWith($"parcel: bad --data-dir \"{dir.File("saved")}\": it holds saved progress (prefs.json)", refused.stderr);
        // The refusal has to come before anything is written: the player's file is unchanged to
        // the letter.
        Assert.Equal("{\"level\": 7}", File.ReadAllText(dir.File("saved/prefs.json")));
    }

    // Where the end block begins: the blocks are walked from the head by their lengths.
    static int FindEnd(byte[] bytes)
    {
        // Starts behind the head, at 14 + length + 4, and moves on by whole blocks. The bytes must
        // be a complete recording: with no end block the walk would run past the array and throw.
        int at = 14 + (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(10)) + 4;
        while (bytes[at] != (byte)'E') at += 9 + (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 5)) + 4;
        return at;
    }

    [Fact]
    public void ACrashReport_NamesTheReplayOfItsSession_WhichStopsByTheSameError()
    {
        using var dir = new TempFolder();
        // The piece is carried from 0.5 s to 1.1 s and the fault comes at 1.5 s, so the recording
        // has real input in it before the error. No --record is given: the file is the one the
        // session makes by itself.
        var r = ParcelProcess.Run(Timeout, "--headless", "--seconds", "5", "--data-dir", dir.path, "--drag", "160,325:270,540@0.5+0.6", "--call", "1.5:DevDirector.fault");
        Assert.Equal(1, r.exitCode);
        var report = File.ReadAllText(Assert.Single(Directory.GetFiles(dir.path, "crash-*.txt")));
        // Multiline lets ^ and $ match at the report's inner lines. The path is taken as \S+, so a
        // temporary folder with a space in its name would not match.
        var named = System.Text.RegularExpressions.Regex.Match(report, @"^replay: (\S+\.parcelreplay) \(parcel --replay FILE plays the session again\)$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(named.Success, report);
        var replay = named.Groups[1].Value;
        Assert.Equal(Path.Combine(dir.path, "replays"), Path.GetDirectoryName(replay));
        // The recording was closed with an end of its own although the session failed, and that
        // end says how it stopped.
        Assert.Equal("error", ReplayReader.Read(replay).end!.ended);
        // The path may come on either stream, so the two are searched as one text.
        Assert.Contains($"replay: {replay}", r.stdout + r.stderr);

        var again = ParcelProcess.Run(Timeout, "--replay", replay, "--headless");
        // The code is 1 because the game stopped by an error again, though the replay itself
        // matched; the text is what tells the two apart.
        Assert.Equal(1, again.exitCode);
        Assert.Contains("it ends as the session did (stopped by an error, as the session was)", again.stdout);
    }

    [Fact]
    public void EverySession_IsRecordedIntoTheDataFolder_TheLastFiveKept_AndEachPlaysBack()
    {
        using var dir = new TempFolder();
        for (int i = 0; i < 7; i++)
        {
            // Run i is 10 + i frames long, 10 to 16 in all, so a recording's length later tells
            // which session it came from.
            var r = ParcelProcess.Run(Timeout, "--headless", "--frames", (10 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.path);
            Assert.True(r.exitCode == 0, r.stderr);
        }
        var kept = Directory.GetFiles(Path.Combine(dir.path, "replays"));
        Assert.Equal(5, kept.Length);
        // The optional number after the time leaves room for sessions that began within the same
        // second, as quick runs like these can.
        Assert.All(kept, f => Assert.Matches(@"session-\d{8}-\d{6}(-\d+)?\.parcelreplay$", f));
        // The newest five: 12 to 16 frames long.
        var frames = kept.Select(f => ReplayReader.Read(f).frameCount).Order().ToArray();
        Assert.Equal([12, 13, 14, 15, 16], frames);
        // Whichever of the five comes first will do: the numbers above have shown which sessions
        // they are, and this shows that a kept file can be played.
        var replay = ParcelProcess.Run(Timeout, "--replay", kept[0], "--headless");
        Assert.True(replay.exitCode == 0, replay.stderr);
        Assert.Contains("it ends as the session did", replay.stdout);
    }
}
