/*
 * Tests the replay writer and reader against each other and against files built by hand. Write
 * records a list of Input frames through ReplayWriter into memory, ReplayReader.Parse takes the
 * bytes, and PlayAll plays them into a second list to compare with the first. The hand-made files
 * come from ReplayBytes, with their checksums computed, and go through Refused, which accepts
 * nothing but a ReplayFileException with a one-line message. Many expected frame counts follow
 * from ReplayWriter.framesPerBlock, since a file without its end plays only its whole blocks.
 */
using System.Numerics;
using System.Text;
using CsCheck;
using Parcel.Engine;
using Parcel.Tests.Support;
using Xunit;
using static Parcel.Tests.Engine.Hosting.ReplayBytes;

namespace Parcel.Tests.Engine.Hosting;

/// <summary>
/// The replay file: what the writer puts in comes back bit for bit, a session that stopped abruptly or outgrew its
/// limit still leaves a file that says so, and a file that is truncated, damaged or made to mislead is refused with
/// one line, never a crash, a hang or an allocation of the size it claims.
/// </summary>
public class ReplayFileTests
{
    /// <summary>
    /// One frame's input, used on both sides of a comparison. Record equality compares the key
    /// arrays by reference, so equal frames read from a file would count as different; the tests
    /// compare field by field instead.
    /// </summary>
    sealed record Input(double seconds, int width, int height, Key[] down, Key[] up, Vector2 pointer, bool pressed, bool focused = true, bool fullscreen = false);

    /// <summary>
    /// Plays a parsed file from its first frame and notes what each step gives. One ReplayFrame is
    /// refilled by each Next, so the keys are copied with ToArray; otherwise entries already listed
    /// could change.
    /// </summary>
    static List<Input> PlayAll(ReplayReader reader)
    {
        var list = new List<Input>();
        var frame = new ReplayFrame();
        var play = reader.Play();
        while (play.Next(frame))
            list.Add(new Input(frame.seconds, frame.width, frame.height, frame.down.ToArray(), frame.up.ToArray(), frame.pointer, frame.pressed, frame.focused, frame.fullscreen));
        Assert.True(play.done);
        return list;
    }

    /// <summary>
    /// Records the frames and returns the file's bytes. Without a callback the file gets a proper
    /// end; a callback takes the place of that Finish, so an empty one leaves the last part-filled
    /// block unwritten, and one that calls Flush writes that block but still no end.
    /// </summary>
    static byte[] Write(IReadOnlyList<Input> frames, ReplayHeader header, Action<ReplayWriter>? finish = null, long maxBytes = ReplayWriter.defaultMaxBytes)
    {
        using var ms = new MemoryStream();
        var w = new ReplayWriter(ms, header, maxBytes);
        foreach (var f in frames) w.Add(f.seconds, f.width, f.height, f.down, f.up, f.pointer, f.pressed, f.focused, f.fullscreen);
        if (finish != null) finish(w);
        else w.Finish(new ReplayEnd { objects = 42, prefs = { ["coins"] = Number("40") } });
        return ms.ToArray();
    }

    static System.Text.Json.JsonElement Number(string text) => System.Text.Json.JsonDocument.Parse(text).RootElement.Clone();

    // Frames a window gives: real times of whole microseconds, a fixed step's 1/60 s (no whole number of them),
    // a resize, keys going down and up (two at once, one down and up in the same frame), strokes, idle stretches, the
    // window going away and coming back, full screen and back.
    static List<Input> SessionLike(int count)
    {
        var list = new List<Input>();
        for (int i = 0; i < count; i++)
        {
            // Every fiftieth frame takes 1/60 s, the others 16000 to 17999 whole microseconds:
            // index 1 takes 16000 + 37 = 16037, or 0.016037 s. The mix makes the writer use both
            // of its ways of storing a time.
            double seconds = i % 50 == 0 ? 1.0 / 60.0 : (16000 + (i * 37) % 2000) / 1e6;
            // From index 301 on, time, screen, pointer, keys and window state all stay as they
            // were, which the size check on idle frames relies on.
            if (i > 300) seconds = 1.0 / 60.0;
            int w = i < 200 ? 540 : 607, h = i < 200 ? 960 : 1080;
            // The two keys pressed together at index 5 are released in the opposite order at 6, so
            // a reader that sorted its keys would be found out.
            Key[] down = i == 5 ? new[] { Key.C, Key.Space } : i == 9 ? new[] { Key.F11 } : Array.Empty<Key>();
            Key[] up = i == 6 ? new[] { Key.Space, Key.C } : i == 9 ? new[] { Key.F11 } : Array.Empty<Key>();
            var pointer = i is > 20 and < 90 ? new Vector2(100.25f + i, 700.5f - 3 * i) : new Vector2(120.25f, 610.5f);
            list.Add(new Input(seconds, w, h, down, up, pointer, i is > 25 and < 80, focused: i is < 120 or > 150, fullscreen: i is > 160 and < 170));
        }
        return list;
    }

    [Fact]
    public void WhatIsWritten_ComesBackExactly_AcrossBlocks_AndAnIdleFrameTakesOneByte()
    {
        // At 120 frames to a block this gives 377 frames: three full blocks and a fourth of 17
        // that Finish writes out.
        var frames = SessionLike(3 * ReplayWriter.framesPerBlock + 17);
        // A head the reader accepts needs a game name that is not empty, a known host, prefs that
        // are numbers and level files named without a folder.
        var header = new ReplayHeader
        {
            game = "1.0.0+abc", scene = "game", seed = -5, host = "window", recorded = "2026-01-02T03:04:05Z",
            args = { "--call", "1.5:Player.boxFail", "--fps" },
            prefs = { ["level"] = Number("3"), ["QV.MASTER_VOLUME_KEY_PREFERENCE_CODE"] = Number("73.5") },
            levels = { new ReplayLevelFile { file = "level01.json", sha256 = new string('a', 64) } },
        };
        var bytes = Write(frames, header);
        var reader = ReplayReader.Parse(bytes);

        Assert.Equal(frames.Count, reader.frameCount);
        var back = PlayAll(reader);
        Assert.Equal(frames.Count, back.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            var (a, b) = (frames[i], back[i]);
            // Compared as bits, because 1/60 s rounded to microseconds would be 0.016667 s, near
            // enough to pass a tolerance but not the time recorded.
            Assert.True(BitConverter.DoubleToInt64Bits(a.seconds) == BitConverter.DoubleToInt64Bits(b.seconds), $"frame {i + 1}: time {b.seconds:R}, written {a.seconds:R}");
            Assert.Equal((a.width, a.height, a.pointer, a.pressed, a.focused, a.fullscreen), (b.width, b.height, b.pointer, b.pressed, b.focused, b.fullscreen));
            Assert.Equal(a.down, b.down);
            Assert.Equal(a.up, b.up);
        }
        Assert.Equal(("1.0.0+abc", "game", -5, "window"), (reader.header.game, reader.header.scene, reader.header.seed, reader.header.host));
        Assert.Equal(header.args, reader.header.args);
        Assert.Equal("73.5", reader.header.prefs["QV.MASTER_VOLUME_KEY_PREFERENCE_CODE"].GetRawText());
        Assert.Equal("level01.json", Assert.Single(reader.header.levels).file);
        Assert.NotNull(reader.end);
        Assert.Equal((frames.Count, "closed", 42, "40"), (reader.end!.frames, reader.end.ended, reader.end.objects, reader.end.prefs["coins"].GetRawText()));
        Assert.Null(reader.unfinished);

        // Past frame 300 nothing changes: each of those frames costs its flags byte alone, plus the blocks' framing.
        var still = SessionLike(301);
        var longer = Write(still.Concat(Enumerable.Repeat(still[^1], 1000)).ToList(), header);
        // 1301 frames fill 11 blocks where 301 fill 3, so there are 8 more blocks, each with 13
        // bytes of framing (9 before the payload, 4 of checksum). That makes 1000 + 104 bytes, and
        // one more for the extra digit in the end's frame count: under the limit of 1130.
        Assert.InRange(longer.Length - Write(still, header).Length, 1000, 1000 + 10 * 13);
    }

    /// <summary>
    /// Counts only what happens after the first block, so buffers and other things set up once are
    /// left out. The stream has its 1 MiB from the start, because growing it would allocate too.
    /// The counter is per thread, so tests running beside this one do not disturb it.
    /// </summary>
    [Fact]
    public void RecordingAndPlayingAFrame_AllocateNothing()
    {
        var frames = SessionLike(3 * ReplayWriter.framesPerBlock);
        using var ms = new MemoryStream(1 << 20);
        var w = new ReplayWriter(ms, new ReplayHeader { game = "g" });
        void Add(Input f) => w.Add(f.seconds, f.width, f.height, f.down, f.up, f.pointer, f.pressed, f.focused, f.fullscreen);
        for (int i = 0; i < ReplayWriter.framesPerBlock; i++) Add(frames[i]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = ReplayWriter.framesPerBlock; i < frames.Count; i++) Add(frames[i]);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before == 0, $"writing allocated {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
        w.Finish(new ReplayEnd());

        var play = ReplayReader.Parse(ms.ToArray()).Play();
        var frame = new ReplayFrame();
        for (int i = 0; i < ReplayWriter.framesPerBlock; i++) play.Next(frame);
        before = GC.GetAllocatedBytesForCurrentThread();
        while (play.Next(frame)) { }
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before == 0, $"playing allocated {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
    }

    /// <summary>
    /// A file without its end is refused by default; with playUnfinished it plays up to its last
    /// whole block. Of 270 frames, at 120 to a block, 240 survive.
    /// </summary>
    [Fact]
    public void ASessionThatStoppedBeforeItsEnd_IsRefused_UnlessAskedToPlayItsWholeBlocks()
    {
        var frames = SessionLike(2 * ReplayWriter.framesPerBlock + 30);
        // Stopped abruptly: two full blocks reached the file, the last 30 frames never did.
        var stopped = Write(frames, new ReplayHeader { game = "g" }, w => { });
        var refused = Assert.Throws<ReplayFileException>(() => ReplayReader.Parse(stopped));
        Assert.Contains($"after frame {2 * ReplayWriter.framesPerBlock} without its end", refused.Message);

        var reader = ReplayReader.Parse(stopped, playUnfinished: true);
        Assert.Null(reader.end);
        Assert.NotNull(reader.unfinished);
        Assert.Equal(2 * ReplayWriter.framesPerBlock, PlayAll(reader).Count);

        // Cut inside its last block: the whole blocks before it play.
        var flushed = Write(frames, new ReplayHeader { game = "g" }, w => w.Flush());
        // Flush wrote the last 30 frames as block 3. The 7 bytes cut off are its 4-byte checksum
        // and 3 bytes of payload, so that block can no longer be checked or played.
        var inside = flushed[..^7];
        Assert.Contains("ends inside block 3, after frame 240", Assert.Throws<ReplayFileException>(() => ReplayReader.Parse(inside)).Message);
        Assert.Equal(2 * ReplayWriter.framesPerBlock, ReplayReader.Parse(inside, playUnfinished: true).frameCount);
    }

    [Fact]
    public void AFileThatReachesItsSizeLimit_IsCut_AndStillEndsReadably()
    {
        using var ms = new MemoryStream();
        var w = new ReplayWriter(ms, new ReplayHeader { game = "g" }, maxBytes: 600_000);
        var keys = Enumerable.Range(1, 40).Select(k => (Key)k).ToArray();
        int added = 0;
        // Every frame as large as a frame gets: the limit comes after some thousands of them.
        while (!w.cut && added < 100_000)
        {
            // Screen and pointer change on every frame, and most of these times are no whole
            // number of microseconds, so they need the longer form. The key codes start at 1
            // because 0 names no key.
            w.Add(added * 1e-9, 540 + added % 2, 960, keys, keys, new Vector2(added, -added), added % 2 == 0);
            added++;
        }
        Assert.True(w.cut, "the writer never cut the file");
        // Frames added after the cut must be dropped without an error, since a game plays on after
        // its recording is full.
        for (int i = 0; i < 100; i++) w.Add(1.0 / 60, 540, 960, keys, keys, Vector2.Zero, false);
        w.Finish(new ReplayEnd());
        Assert.InRange(ms.Length, 1, w.maxBytes);
        var reader = ReplayReader.Parse(ms.ToArray());
        Assert.Equal("cut", reader.end!.ended);
        // The Add that set cut did not store its frame, yet the loop counted it, hence one less.
        Assert.Equal(added - 1, reader.frameCount);
        Assert.Equal(added - 1, PlayAll(reader).Count);
    }

    /// <summary>
    /// Parse alone must refuse each damaged copy, since Refused plays nothing. Lengths run from an
    /// empty file to one byte short; then each bit is flipped in a fresh copy: bit 19 is byte 2,
    /// mask 0x08.
    /// </summary>
    [Fact]
    public void EveryTruncation_AndEverySingleBitFlip_IsRefusedWithOneLine()
    {
        var good = Written();
        Assert.Equal(ReplayWriter.framesPerBlock + 5, ReplayReader.Parse(good).frameCount);
        for (int length = 0; length < good.Length; length++)
            Refused(good[..length], $"truncated to {length} bytes");
        for (int bit = 0; bit < good.Length * 8; bit++)
        {
            var bad = (byte[])good.Clone();
            bad[bit / 8] ^= (byte)(1 << (bit % 8));
            Refused(bad, $"bit {bit} flipped");
        }
    }

    /// <summary>
    /// Parses the bytes strictly, asserts that they are refused and returns the message. Only
    /// ReplayFileException is caught, so an exception of another type escapes and fails the test.
    /// </summary>
    static string Refused(byte[] bytes, string what)
    {
        ReplayFileException? refused = null;
        try { ReplayReader.Parse(bytes); }
        catch (ReplayFileException e) { refused = e; }
        Assert.True(refused != null, $"{what}: the file was taken");
        Assert.False(string.IsNullOrWhiteSpace(refused!.Message), what);
        // Text quoted from a file must arrive escaped: a raw line break would split the message,
        // and an escape character could steer the terminal that shows it.
        Assert.DoesNotContain(refused.Message, c => char.IsControl(c) || char.IsSurrogate(c));
        return refused.Message;
    }

    /// <summary>
    /// A valid opening frame for the rows whose fault lies in frame 2, because a file's first frame
    /// must give a time and a screen size. Its 8 bytes are the flags 0C, then 9C 82 01 (16667 + 1
    /// microseconds), 9C 04 (540) and C0 07 (960).
    /// </summary>
    static readonly byte[] frame1 = FirstFrame();

    /// <summary>
    /// Files whose checks all pass but whose counts, lengths and values are hostile; each is refused naming what
    /// is wrong, before anything of the size claimed is made.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile => new()
    {
        { "not a replay", Encoding.ASCII.GetBytes("{\"game\":1}"), "it is no replay" },
        { "another format", Head(version: 2), "replay format 2; this build reads format 1" },
        { "head claims 4 GB", Head(length: uint.MaxValue), "its head claims 4294967295 bytes" },
        { "head is not JSON", Concat(Head("not json at all"), End(0)), "its head is not the JSON a replay writes" },
        { "head is null", Concat(Head("null"), End(0)), "its head is not a JSON object" },
        { "head has a wrong type", Concat(Head(HeadJson.Replace("\"seed\":1", "\"seed\":\"1\"")), End(0)), "its head is not the JSON a replay writes" },
        { "head nests deep", Concat(Head("{\"args\":" + new string('[', 5000) + new string(']', 5000) + "}"), End(0)), "its head is not the JSON a replay writes" },
        { "host unknown", Concat(Head(HeadJson.Replace("headless", "ghost\\u001b[2J")), End(0)), "entry host is \"ghost\\u001b[2J\"" },
        { "level name leaves the folder", Concat(Head(HeadJson.Replace("\"levels\":[]", "\"levels\":[{\"file\":\"../../etc/passwd\",\"sha256\":\"" + new string('0', 64) + "\"}]")), End(0)), "is no level file's name" },
        { "a pref is text", Concat(Head(HeadJson.Replace("\"level\":2", "\"level\":\"2\"")), End(0)), "entry prefs.level is not a number" },
        { "game is missing", Concat(Head(HeadJson.Replace("\"game\":\"test\",", "")), End(0)), "entry game is 0 characters long" },
        { "block claims 4 billion frames", Concat(Head(), Block('F', uint.MaxValue, frame1), End(1)), "claims 4294967295 frames" },
        { "block claims 4 GB", Concat(Head(), Block('F', 1, frame1, uint.MaxValue)), "claims 4294967295 bytes" },
        { "block of no kind", Concat(Head(), Block('X', 1, frame1), End(1)), "is of no known kind (0x58" },
        { "end claims frames", Concat(Head(), Block('E', 9, Encoding.UTF8.GetBytes("{}"))), "the end, claims 9 frames" },
        { "end counts wrong", Concat(Head(), Block('F', 1, frame1), End(2)), "entry end.frames says 2 frames; the file holds 1" },
        { "end ended oddly", Concat(Head(), Block('F', 1, frame1), End(1, "exploded")), "entry end.ended is \"exploded\"" },
        { "bytes after the end", Concat(File(1, frame1), new byte[] { 1, 2, 3 }), "it holds 3 bytes after its end" },
        { "fewer frames than claimed", File(2, frame1), "ends inside frame 2" },
        { "more bytes than frames", File(1, frame1, new byte[] { 0 }), "holds 1 bytes after its 1 frames" },
        { "no time at first", File(1, new byte[] { 0x08 }, Varint(540), Varint(960)), "frame 1: it gives no frame time" },
        { "no screen at first", File(1, new byte[] { 0x04 }, Varint(16668)), "frame 1: it gives no screen size" },
        { "unknown flags", File(2, frame1, new byte[] { 0x80 }), "frame 2: its flags 0x80 hold bits" },
        { "negative time", File(1, new byte[] { 0x0C, 0 }, Double(-1), Varint(540), Varint(960)), "frame time -1 s" },
        { "time not a number", File(1, new byte[] { 0x0C, 0 }, Double(double.NaN), Varint(540), Varint(960)), "frame time NaN s" },
        { "time of a day", File(1, FirstFrame(micros: 86_400_000)), "frame time 86.4 s is not from 0 to 60" },
        { "number of 6 bytes", File(1, new byte[] { 0x0C, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, Varint(540), Varint(960)), "a number longer than 32 bits" },
        { "screen of nothing", File(1, FirstFrame(width: 0)), "screen of 0 x 960 pixels" },
        { "screen of a billion", File(1, FirstFrame(height: 1_000_000_000)), "screen of 540 x 1000000000 pixels" },
        { "pointer not a number", File(2, frame1, new byte[] { 0x02 }, Float(float.NaN), Float(1)), "pointer at (NaN, 1)" },
        { "pointer a world away", File(2, frame1, new byte[] { 0x02 }, Float(1), Float(1e9f)), "more than 100000 pixels off" },
        { "a thousand keys", File(2, frame1, new byte[] { 0x10 }, Varint(1000)), "1000 keys going down" },
        { "key of no name", File(2, frame1, new byte[] { 0x10, 1, 200, 0 }), "key code 200 names no key" },
        { "key none", File(2, frame1, new byte[] { 0x10, 0, 1, 0 }), "key code 0 names no key" },
        { "pointer cut short", File(2, frame1, new byte[] { 0x02, 1, 2 }), "frame 2 runs past the end of its block" },
    };

    /// <summary>
    /// The message must contain the row's fragment, so a file refused for some other reason fails.
    /// In the frame rows the first byte holds flags: 0x02 a pointer of two floats, 0x04 a time,
    /// 0x08 a screen size, 0x10 the keys going down and then up, each list led by its count. A time
    /// is stored as microseconds plus one; a 0 there says that a full double follows, which is how
    /// -1 and NaN can be written at all. A time of 86_400_000 microseconds is 86.4 s, over the
    /// limit of 60.
    /// </summary>
    [Theory, MemberData(nameof(Hostile))]
    public void AHostileFile_IsRefusedNamingWhatIsWrong(string what, byte[] bytes, string said)
    {
        var message = Refused(bytes, what);
        Assert.Contains(said, message);
    }

    [Fact]
    public void TheFramesLimit_IsHeldAcrossBlocks()
    {
        // Blocks of 4096 one-byte frames: the one that takes the file past a day of frames is refused.
        var still = Enumerable.Repeat((byte)0, ReplayFormat.maxBlockFrames - 1).ToArray();
        var block = Block('F', ReplayFormat.maxBlockFrames, Concat(frame1, still));
        var parts = new List<byte[]> { Head() };
        // 5184000 / 4096 is 1265 in whole numbers, and the loop runs once more than that. 1265
        // blocks hold 5181440 frames, still allowed; the 1266th makes 5185536 and crosses the
        // limit. No end follows, but a refusal for that would not carry the message asserted
        // below.
        for (int i = 0; i <= ReplayFormat.maxFrames / ReplayFormat.maxBlockFrames; i++) parts.Add(block);
        var message = Refused(Concat(parts.ToArray()), "a day and more of frames");
        Assert.Contains("past 5184000 frames", message);
    }

    /// <summary>
    /// Bytes may be refused or played to the end, nothing else: only ReplayFileException is
    /// swallowed, and PlayAll asserts that playback finished. In the first run playUnfinished lets
    /// a tail without an end get as far as playback.
    /// </summary>
    [Fact]
    public void RandomBytesAfterAGoodHead_AreRefusedOrPlayed_NeverThrowAnythingElse()
    {
        var head = Head();
        var gen = Gen.Byte.Array[0, 400];
        SeededCases.Run(gen, 3000, 26, tail =>
        {
            try { PlayAll(ReplayReader.Parse(Concat(head, tail), playUnfinished: true)); }
            catch (ReplayFileException) { }
        }, t => Convert.ToHexString(t));
        // And random frames inside a block whose check passes: only the frame checks stand in their way.
        SeededCases.Run(Gen.Select(Gen.Byte.Array[1, 200], Gen.UInt[1, 50]), 3000, 27, c =>
        {
            // Block computes the checksum and End repeats the same count, so neither gets the file
            // refused first. frame1 supplies the time and screen size that a file must open with.
            try { PlayAll(ReplayReader.Parse(Concat(head, Block('F', c.Item2, Concat(frame1, c.Item1)), End((int)c.Item2)))); }
            catch (ReplayFileException) { }
        }, c => $"{c.Item2} frames: {Convert.ToHexString(c.Item1)}");
    }

    [Fact]
    public void TextFromAFile_IsShownOnOneLine()
    {
        // Made here, not in a table: the test runner's display of a table mends a lone surrogate half.
        Assert.Equal("plain", ReplayFormat.Shown("plain"));
        Assert.Equal("a\\u000ab\\u0000c\\\"d\\\\", ReplayFormat.Shown("a\nb\u0000c\"d\\"));
        // A lone surrogate half is escaped, while the pair that forms one emoji is kept.
        Assert.Equal("\\ud800x \U0001F600", ReplayFormat.Shown("\ud800x \U0001F600"));
        Assert.Equal("abc...", ReplayFormat.Shown("abcdef", max: 3));
    }

    /// <summary>
    /// A missing path, a folder, an empty file and a pipe each get a message of their own; the good
    /// file at the end shows that Read still lets a real replay through.
    /// </summary>
    [Fact]
    public void ReadingAFile_RefusesWhatIsNoReplayFile_WithoutWaitingOnIt()
    {
        using var folder = new TempFolder();
        Assert.Contains("no such file", Assert.Throws<ReplayFileException>(() => ReplayReader.Read(Path.Combine(folder.path, "none"))).Message);
        Assert.Contains("a folder", Assert.Throws<ReplayFileException>(() => ReplayReader.Read(folder.path)).Message);
        var empty = Path.Combine(folder.path, "empty");
        System.IO.File.WriteAllBytes(empty, []);
        Assert.Contains("empty", Assert.Throws<ReplayFileException>(() => ReplayReader.Read(empty)).Message);
        if (OperatingSystem.IsLinux())
        {
            // A pipe with no writer would block a reader that opened it.
            var fifo = Path.Combine(folder.path, "fifo");
            if (System.Diagnostics.Process.Start("mkfifo", fifo) is { } p && p.WaitForExit(5000) && p.ExitCode == 0)
                Assert.Contains("not a regular file", Assert.Throws<ReplayFileException>(() => ReplayReader.Read(fifo)).Message);
        }
        var good = Path.Combine(folder.path, "good" + ReplayFormat.extension);
        System.IO.File.WriteAllBytes(good, Written());
        Assert.Equal(ReplayWriter.framesPerBlock + 5, ReplayReader.Read(good).frameCount);
    }

    /// <summary>
    /// Files store keys by number, so these values are part of the format: if the enum were
    /// renumbered, recordings already made would press other keys. The samples pin down whole runs,
    /// such as F1 at 46 and F11 ten further on at 56.
    /// </summary>
    [Theory]
    [InlineData(Key.A, 1)]
    [InlineData(Key.Z, 26)]
    [InlineData(Key.Alpha0, 27)]
    [InlineData(Key.Space, 37)]
    [InlineData(Key.Escape, 39)]
    [InlineData(Key.F1, 46)]
    [InlineData(Key.F11, 56)]
    [InlineData(Key.RightAlt, 63)]
    public void KeysKeepTheNumbersTheFilesHoldThem(Key key, int code) => Assert.Equal(code, (int)key);
}
