/*
 * Turns a recorded session's bytes into frames of input, in two passes over one array. Read loads
 * the file and hands it to Parse, which checks the head, builds the reader and has ReadBlocks walk
 * the blocks, decoding the frames into a scratch object just to test them and noting where each
 * payload lies. A Playback later decodes those payloads again, one frame per call, from the noted
 * offsets. Both passes go through Decoder, which carries values from one frame to the next, so
 * frames must be decoded in order from the first, with one decoder across the blocks.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Parcel.Engine.Input;
using Parcel.Engine.Services;

namespace Parcel.Engine.Hosting;

/// <summary>
/// Reads a replay file whole and checks every part of it before anything is played: the mark and the layout's
/// version, the head's check and its entries, every block's check, every frame's values against the format's
/// limits, and the end. A file that breaks any of them (truncated, damaged, or made to mislead: counts and lengths
/// past the limits, values out of range) throws <see cref="ReplayFileException"/> with one line saying where and
/// what; nothing else is thrown, and nothing is made larger than the file's own size. A file that stops at a
/// block's end or within a block without its end (its session stopped abruptly) is refused too, unless asked to
/// play the whole blocks it holds.
/// </summary>
public sealed partial class ReplayReader
{
    /// <summary>
    /// The array given to Parse, held and not copied. Playback decodes from it again without
    /// handling errors, so its contents must not change once the checks have passed.
    /// </summary>
    readonly byte[] bytes;
    /// <summary>
    /// Byte offsets of each frame block's payload, with the end exclusive and short of the block's
    /// check. A block is entered only after its frames have all decoded, and it has at least one
    /// frame.
    /// </summary>
    readonly List<(int start, int end, int frames)> blocks = new();

    ReplayReader(byte[] bytes, ReplayHeader header)
    {
        this.bytes = bytes;
        this.header = header;
    }

    /// <summary>The session's head.</summary>
    public ReplayHeader header { get; }
    /// <summary>How the session ended; null for a file without its end (see <see cref="unfinished"/>).</summary>
    public ReplayEnd? end { get; private set; }
    /// <summary>Frames the file holds (whole blocks only, for an unfinished file).</summary>
    public int frameCount { get; private set; }
    /// <summary>Why the file has no end, in a few words; null when it has one.</summary>
    public string? unfinished { get; private set; }

    /// <summary>Reads and checks the file at <paramref name="path"/>; at most <see cref="ReplayFormat.maxFileBytes"/> are read.</summary>
    /// <param name="path">The file.</param>
    /// <param name="playUnfinished">Take a file without its end, as far as its whole blocks go.</param>
    /// <exception cref="ReplayFileException">The file cannot be read or is no playable replay.</exception>
    public static ReplayReader Read(string path, bool playUnfinished = false)
    {
        byte[] bytes;
        try
        {
            // Asked first because FileInfo.Exists is false for a folder, which would otherwise be
            // reported as a missing file.
            if (Directory.Exists(path)) throw new ReplayFileException("it is a folder, not a file");
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFileException("there is no such file");
            // A pipe or a device says it is empty: it is never waited on.
            if (info.Length == 0) throw new ReplayFileException("it is empty, or not a regular file");
            // Must come before the buffer is made: it bounds the allocation and keeps the cast of
            // the length to int from overflowing.
            if (info.Length > ReplayFormat.maxFileBytes) throw new ReplayFileException($"it is {info.Length} bytes, more than the {ReplayFormat.maxFileBytes} a replay may be");
            // Sharing for read and write lets the file open while another process still has it
            // open for writing. A buffer size of 1 turns off the stream's own buffering, since the
            // loop below reads straight into the full buffer.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            // One byte more than the reported length, so that a file that grew shows itself: for
            // 1000 bytes the buffer has 1001, and a read of 1001 is refused below.
            var buffer = new byte[(int)info.Length + 1];
            int read = 0, n;
            while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read > info.Length) throw new ReplayFileException("it grew while it was read");
            // Cut to what was really read. If the file shrank in the meantime, the shorter array
            // goes on to Parse, which judges it like any other.
            bytes = buffer.AsSpan(0, read).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The refusals thrown inside the try pass by this handler unchanged, because
            // ReplayFileException derives directly from Exception and the filter does not list it.
            throw new ReplayFileException($"it cannot be read: {ReplayFormat.Shown(e.Message, 200)}");
        }
        return Parse(bytes, playUnfinished);
    }

    /// <summary>Checks a whole file held in memory.</summary>
    /// <exception cref="ReplayFileException">It is no playable replay.</exception>
    public static ReplayReader Parse(byte[] bytes, bool playUnfinished = false)
    {
        var span = bytes.AsSpan();
        // Tested before the length of the fixed head, so a short file of another kind is called no
        // replay rather than a truncated one.
        if (span.Length < 8 || !span[..8].SequenceEqual(ReplayFormat.magic)) throw new ReplayFileException("it is no replay (it does not begin with PARCELRP)");
        // 14 bytes are the mark (8), the version (2) and the length of the JSON (4).
        if (span.Length < 14) throw new ReplayFileException("it ends inside its head (truncated)");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(span[8..]);
        if (version != ReplayFormat.version) throw new ReplayFileException($"it is written in replay format {version}; this build reads format {ReplayFormat.version}");
        uint headLength = BinaryPrimitives.ReadUInt32LittleEndian(span[10..]);
        // Two bytes is the shortest JSON object, "{}". The upper limit also makes the later casts
        // of this length to int fit.
        if (headLength < 2 || headLength > ReplayFormat.maxJsonBytes) throw new ReplayFileException($"its head claims {headLength} bytes; a head holds 2 to {ReplayFormat.maxJsonBytes}");
        // With a JSON of 200 bytes, its check lies at byte 214 and the first block starts at 218;
        // the file must reach at least that far.
        if (14L + headLength + ReplayFormat.checkBytes > span.Length) throw new ReplayFileException("it ends inside its head (truncated)");
        var json = span.Slice(14, (int)headLength);
        // Compared before the JSON is parsed, so that damage is reported as damage and not as a
        // JSON error. The check covers the JSON alone, not the 14 bytes before it.
        if (Crc32.HashToUInt32(json) != BinaryPrimitives.ReadUInt32LittleEndian(span[(14 + (int)headLength)..])) throw new ReplayFileException("its head fails its check (the file is damaged)");
        // The JSON text "null" deserializes without an exception to a null reference, which is why
        // the result is tested here.
        var header = Json(json, ReplayJson.Default.ReplayHeader, "head") ?? throw new ReplayFileException("its head is not a JSON object");
        CheckHeader(header);
        var reader = new ReplayReader(bytes, header);
        reader.ReadBlocks(14 + (int)headLength + ReplayFormat.checkBytes, playUnfinished);
        return reader;
    }

    /// <summary>Plays the frames from the first, one <see cref="ReplayFrame"/> at a time.</summary>
    public Playback Play() => new(this);

    /// <summary>The frames of a checked file in order: each call fills the same frame with the next one's input.</summary>
    public sealed class Playback
    {
        readonly ReplayReader reader;
        /// <summary>
        /// Must not become readonly: Decoder is a mutable struct, and calls through a readonly
        /// field would work on a copy and lose the time, screen and pointer carried between frames.
        /// </summary>
        Decoder decoder;
        /// <summary>
        /// The block being played, the frames left in it and the offset of the next one. With -1
        /// and 0, the first call to Next steps on to block 0.
        /// </summary>
        int block = -1, left, at;

        internal Playback(ReplayReader reader)
        {
            this.reader = reader;
            decoder = new Decoder();
        }

        /// <summary>Frames played so far.</summary>
        public int played { get; private set; }
        /// <summary>True once every frame has been played.</summary>
        public bool done => played >= reader.frameCount;

        /// <summary>Fills <paramref name="frame"/> with the next frame; false when there is none.</summary>
        public bool Next(ReplayFrame frame)
        {
            if (done) return false;
            // Runs once when a block is used up. The done test above keeps the index in range,
            // because frameCount is the sum of the blocks' frames.
            while (left == 0)
            {
                block++;
                (at, _, left) = reader.blocks[block];
            }
            // Checked when the file was read: nothing here can fail.
            at = decoder.Frame(reader.bytes, at, reader.blocks[block].end, played + 1, frame);
            left--;
            played++;
            return true;
        }
    }

    /// <summary>
    /// Walks the blocks from offset at until an end block or the end of the bytes. Missing bytes go
    /// to Unfinished, which may accept them; any other fault throws, even when unfinished files are
    /// allowed.
    /// </summary>
    void ReadBlocks(int at, bool playUnfinished)
    {
        var span = bytes.AsSpan();
        var decoder = new Decoder();
        var scratch = new ReplayFrame();
        for (int number = 1; ; number++)
        {
            // Also reached at once by a file that has a head and no blocks, with frameCount still
            // 0.
            if (at == span.Length)
            {
                Unfinished($"it ends after frame {frameCount} without its end (the session stopped before it could write it)", playUnfinished);
                return;
            }
            if (span.Length - at < ReplayFormat.blockHeadBytes)
            {
                Unfinished($"it ends inside block {number}, after frame {frameCount} (truncated)", playUnfinished);
                return;
            }
            byte kind = span[at];
            uint count = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 1)..]);
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 5)..]);
            string where = $"block {number} (at byte {at})";
            if (kind != ReplayFormat.framesBlock && kind != ReplayFormat.endBlock) throw new ReplayFileException($"{where} is of no known kind (0x{kind:x2}; the file is damaged)");
            bool frames = kind == ReplayFormat.framesBlock;
            if (frames && (count < 1 || count > ReplayFormat.maxBlockFrames)) throw new ReplayFileException($"{where} claims {count} frames; a block holds 1 to {ReplayFormat.maxBlockFrames}");
            if (!frames && count != 0) throw new ReplayFileException($"{where}, the end, claims {count} frames; it holds none");
            uint maxLength = frames ? (uint)ReplayFormat.maxBlockBytes : (uint)ReplayFormat.maxJsonBytes;
            // A frame takes at least its flags byte, so a block claiming 100 frames cannot be
            // shorter than 100 bytes. For the end block the minimum is again "{}".
            if (length < (frames ? count : 2u) || length > maxLength) throw new ReplayFileException($"{where} claims {length} bytes; it may hold {(frames ? count : 2u)} to {maxLength}");
            // Worked out as a long so that it cannot overflow. A block at byte 218 with a 100-byte
            // payload ends at 218 + 9 + 100 + 4 = 331, where the next one starts.
            long blockEnd = (long)at + ReplayFormat.blockHeadBytes + length + ReplayFormat.checkBytes;
            if (blockEnd > span.Length)
            {
                Unfinished($"it ends inside block {number}, after frame {frameCount} (truncated)", playUnfinished);
                return;
            }
            int payload = at + ReplayFormat.blockHeadBytes, payloadEnd = payload + (int)length;
            // Unlike the file head's check, this one covers the block's own head as well, so a
            // changed kind, count or length is caught here if it got past the range tests. Those
            // had to come first, since the length says where the check lies.
            if (Crc32.HashToUInt32(span[at..payloadEnd]) != BinaryPrimitives.ReadUInt32LittleEndian(span[payloadEnd..])) throw new ReplayFileException($"{where} fails its check (the file is damaged)");
            if (!frames)
            {
                var end = Json(span[payload..payloadEnd], ReplayJson.Default.ReplayEnd, $"end ({where})") ?? throw new ReplayFileException($"the end ({where}) is not a JSON object");
                CheckEnd(end, frameCount);
                // The end block must be the last thing in the file.
                if (blockEnd != span.Length) throw new ReplayFileException($"it holds {span.Length - blockEnd} bytes after its end");
                this.end = end;
                return;
            }
            // Added as a long and tested before the frames are decoded, so the count kept in an
            // int stays within the limit.
            if ((long)frameCount + count > ReplayFormat.maxFrames) throw new ReplayFileException($"{where} takes it past {ReplayFormat.maxFrames} frames (a day)");
            int p = payload;
            for (int i = 0; i < count; i++)
            {
                // The decoder would refuse this frame too, but only by its number; this message
                // also names the block.
                if (p >= payloadEnd) throw new ReplayFileException($"{where} ends inside frame {frameCount + i + 1}");
                // The values in scratch are thrown away; the call is made for its exceptions and
                // for the next offset. The decoder is not renewed at a block's start, so a block's
                // first frame may rely on the time and screen of the block before, just as in
                // Playback.
                p = decoder.Frame(bytes, p, payloadEnd, frameCount + i + 1, scratch);
            }
            // Frames have no stored length, so a count that is too low shows only as bytes left
            // over.
            if (p != payloadEnd) throw new ReplayFileException($"{where} holds {payloadEnd - p} bytes after its {count} frames");
            blocks.Add((payload, payloadEnd, (int)count));
            frameCount += (int)count;
            at = (int)blockEnd;
        }
    }

    /// <summary>
    /// Returning instead of throwing leaves end null and keeps the blocks entered so far as the
    /// playable part.
    /// </summary>
    void Unfinished(string why, bool playUnfinished)
    {
        if (!playUnfinished) throw new ReplayFileException(why);
        unfinished = why;
    }

    /// <summary>
    /// Turns the frames' bytes into their input. What a frame leaves out it keeps from the frame before, so the
    /// decoder carries the last time, screen and pointer along; the first frame must give a time and a screen.
    /// </summary>
    struct Decoder
    {
        double seconds;
        int width, height;
        Vector2 pointer;
        /// <summary>
        /// Whether a time and a screen have been given yet. The pointer has no such mark: until a
        /// frame gives one, it is at (0, 0).
        /// </summary>
        bool timed, sized;

        public Decoder() { }

        /// <summary>
        /// Decodes the frame at offset at and returns the offset just past it. The parts follow in
        /// fixed order: flags, time, screen, pointer, keys. The number counts from 1 and serves
        /// only the messages.
        /// </summary>
        public int Frame(byte[] bytes, int at, int end, int number, ReplayFrame frame)
        {
            // Cut at the payload's end, so that a frame running over it is refused instead of
            // reading the block's check as input.
            var span = bytes.AsSpan(0, end);
            byte flags = Byte(span, ref at, number);
            // An unknown bit could mean further bytes whose length is not known, so the rest of
            // the block could not be read.
            if ((flags & ~ReplayFormat.knownFlags) != 0) throw Bad(number, $"its flags 0x{flags:x2} hold bits this build does not know");
            if ((flags & ReplayFormat.timeFlag) != 0)
            {
                uint t = Varint(span, ref at, number);
                double s;
                // Zero announces a full 8-byte double; any other value is whole microseconds plus
                // one. So 16668 gives 0.016667 s, and 1 gives a frame of 0 s.
                if (t == 0)
                {
                    if (end - at < 8) throw Short(number);
                    s = BinaryPrimitives.ReadDoubleLittleEndian(span[at..]);
                    at += 8;
                }
                else s = (t - 1) / 1e6;
                if (!double.IsFinite(s) || s < 0 || s > ReplayFormat.maxFrameSeconds)
                    throw Bad(number, $"its frame time {s.ToString("R", CultureInfo.InvariantCulture)} s is not from 0 to {ReplayFormat.maxFrameSeconds}");
                seconds = s;
                timed = true;
            }
            else if (!timed) throw Bad(number, "it gives no frame time, and no frame before it did");
            if ((flags & ReplayFormat.screenFlag) != 0)
            {
                uint w = Varint(span, ref at, number), h = Varint(span, ref at, number);
                if (w < ReplayFormat.minScreen || w > ReplayFormat.maxScreen || h < ReplayFormat.minScreen || h > ReplayFormat.maxScreen)
                    throw Bad(number, $"its screen of {w} x {h} pixels is not from {ReplayFormat.minScreen} to {ReplayFormat.maxScreen} each way");
                (width, height) = ((int)w, (int)h);
                sized = true;
            }
            else if (!sized) throw Bad(number, "it gives no screen size, and no frame before it did");
            if ((flags & ReplayFormat.pointerFlag) != 0)
            {
                if (end - at < 8) throw Short(number);
                float x = BinaryPrimitives.ReadSingleLittleEndian(span[at..]), y = BinaryPrimitives.ReadSingleLittleEndian(span[(at + 4)..]);
                at += 8;
                // Written as a negated "within" because comparisons with NaN are false: a NaN
                // coordinate is refused here, where a plain "greater than" would let it through.
                if (!(Math.Abs(x) <= ReplayFormat.maxPixels && Math.Abs(y) <= ReplayFormat.maxPixels))
                    throw Bad(number, $"its pointer at ({x.ToString("R", CultureInfo.InvariantCulture)}, {y.ToString("R", CultureInfo.InvariantCulture)}) is more than {ReplayFormat.maxPixels} pixels off");
                pointer = new Vector2(x, y);
            }
            // Keys are not carried over: a frame without the keys flag has none going down or up.
            frame.down.Clear();
            frame.up.Clear();
            if ((flags & ReplayFormat.keysFlag) != 0)
            {
                Keys(span, ref at, number, frame.down, "down");
                Keys(span, ref at, number, frame.up, "up");
            }
            frame.seconds = seconds;
            frame.width = width;
            frame.height = height;
            frame.pointer = pointer;
            // These three are read afresh from each frame's flags, and a clear bit is a real
            // value, not "as before". Focus is stored inverted, so a frame without the away bit
            // has the focus.
            frame.pressed = (flags & ReplayFormat.pressedFlag) != 0;
            frame.focused = (flags & ReplayFormat.awayFlag) == 0;
            frame.fullscreen = (flags & ReplayFormat.fullscreenFlag) != 0;
            return at;
        }

        /// <summary>
        /// Reads a count and then one byte per key, appending to a list the caller has cleared. The
        /// count is tested before a key is added.
        /// </summary>
        static void Keys(ReadOnlySpan<byte> span, ref int at, int number, List<Key> into, string way)
        {
            uint n = Varint(span, ref at, number);
            if (n > ReplayFormat.maxKeysPerFrame) throw Bad(number, $"it has {n} keys going {way}; a frame has at most {ReplayFormat.maxKeysPerFrame}");
            for (int i = 0; i < n; i++)
            {
                byte code = Byte(span, ref at, number);
                if (code < 1 || code > ReplayFormat.maxKey) throw Bad(number, $"its key code {code} names no key");
                into.Add((Key)code);
            }
        }

        static byte Byte(ReadOnlySpan<byte> span, ref int at, int number) => at < span.Length ? span[at++] : throw Short(number);

        // At most five bytes, and no more than 32 bits.
        static uint Varint(ReadOnlySpan<byte> span, ref int at, int number)
        {
            // Seven bits per byte, lowest first, with the top bit set while more follow: AC 02 is
            // 0x2C + (2 << 7) = 44 + 256 = 300. The fifth byte has room for four bits only, hence
            // the limit of 0x0F at shift 28.
            uint value = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = Byte(span, ref at, number);
                if (shift == 28 && b > 0x0F) break;
                value |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return value;
            }
            throw Bad(number, "it holds a number longer than 32 bits");
        }

        static ReplayFileException Short(int number) => new($"frame {number} runs past the end of its block");
        static ReplayFileException Bad(int number, string what) => new($"frame {number}: {what}");
    }

    /// <summary>
    /// Turns the serializer's exceptions into the one type callers expect. A null result is left
    /// for the caller to refuse.
    /// </summary>
    static T? Json<T>(ReadOnlySpan<byte> json, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, string what) where T : class
    {
        try { return JsonSerializer.Deserialize(json, type); }
        catch (JsonException e) { throw new ReplayFileException($"its {what} is not the JSON a replay writes ({ReplayFormat.Shown(DataFile.Describe(e), 160)})"); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException)
        {
            throw new ReplayFileException($"its {what} is not the JSON a replay writes ({ReplayFormat.Shown(e.Message, 160)})");
        }
    }

    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,64}$")]
    private static partial Regex FileName();
    [GeneratedRegex(@"^[0-9a-f]{64}$")]
    private static partial Regex Sha256();

    const int maxEntries = 1000, maxText = 256, maxArg = 4096, maxNumberText = 40;

    /// <summary>
    /// Null is tested even where the types forbid it, since JSON can set a property to null. An
    /// entry left out keeps its default: without "game" the empty text fails its minimum of 1,
    /// while a missing "build" passes with its minimum of 0.
    /// </summary>
    static void CheckHeader(ReplayHeader h)
    {
        Text(h.game, "game", 1, maxText);
        Text(h.build, "build", 0, 64);
        Text(h.scene, "scene", 1, 64);
        Text(h.recorded, "recorded", 0, 64);
        if (h.host is not ("window" or "headless")) throw Entry("host", $"is \"{ReplayFormat.Shown(h.host ?? "null")}\", not window or headless");
        if (h.width < ReplayFormat.minScreen || h.width > ReplayFormat.maxScreen || h.height < ReplayFormat.minScreen || h.height > ReplayFormat.maxScreen)
            throw Entry("width and height", $"are {h.width} x {h.height}, not from {ReplayFormat.minScreen} to {ReplayFormat.maxScreen} each way");
        if (h.args == null) throw Entry("args", "is missing");
        if (h.args.Count > maxEntries) throw Entry("args", $"holds {h.args.Count} entries; at most {maxEntries}");
        for (int i = 0; i < h.args.Count; i++) Text(h.args[i], $"args[{i}]", 0, maxArg);
        Prefs(h.prefs, "prefs");
        if (h.levels == null) throw Entry("levels", "is missing");
        if (h.levels.Count > maxEntries) throw Entry("levels", $"holds {h.levels.Count} entries; at most {maxEntries}");
        for (int i = 0; i < h.levels.Count; i++)
        {
            // A list in JSON may hold null as an element.
            var l = h.levels[i] ?? throw Entry($"levels[{i}]", "is null");
            if (l.file == null || !FileName().IsMatch(l.file)) throw Entry($"levels[{i}].file", $"\"{ReplayFormat.Shown(l.file ?? "null")}\" is no level file's name");
            if (l.sha256 == null || !Sha256().IsMatch(l.sha256)) throw Entry($"levels[{i}].sha256", "is not 64 hex digits");
        }
    }

    static void CheckEnd(ReplayEnd e, int frames)
    {
        // Compared with the frames counted from the blocks, so a file that lost or gained whole
        // blocks is refused even though each remaining block passes its own check.
        if (e.frames != frames) throw Entry("end.frames", $"says {e.frames} frames; the file holds {frames}");
        if (e.ended is not ("closed" or "error" or "cut")) throw Entry("end.ended", $"is \"{ReplayFormat.Shown(e.ended ?? "null")}\", not closed, error or cut");
        if (e.objects < 0 || e.objects > 100_000_000) throw Entry("end.objects", $"is {e.objects}");
        Prefs(e.prefs, "end.prefs");
    }

    static void Prefs(Dictionary<string, JsonElement>? prefs, string what)
    {
        if (prefs == null) throw Entry(what, "is missing");
        if (prefs.Count > maxEntries) throw Entry(what, $"holds {prefs.Count} entries; at most {maxEntries}");
        foreach (var (key, value) in prefs)
        {
            Text(key, $"{what} key", 1, maxText);
            if (value.ValueKind != JsonValueKind.Number) throw Entry($"{what}.{ReplayFormat.Shown(key)}", "is not a number");
            var raw = value.GetRawText();
            // Valid JSON is not enough: 1e999 is a JSON number but parses to infinity, so it is
            // refused. The length limit applies to the number as written, because
            // ReplayPrefs.Entries hands that raw text on.
            if (raw.Length > maxNumberText || !double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
                throw Entry($"{what}.{ReplayFormat.Shown(key)}", $"is {ReplayFormat.Shown(raw)}, not a number a store holds");
        }
    }

    /// <summary>
    /// Both bounds are inclusive and count UTF-16 units. The message gives the length and not the
    /// text, so a long entry cannot swell it.
    /// </summary>
    static void Text(string? text, string what, int min, int max)
    {
        if (text == null) throw Entry(what, "is missing");
        if (text.Length < min || text.Length > max) throw Entry(what, $"is {text.Length} characters long; it may be {min} to {max}");
    }

    /// <summary>
    /// The problem continues the sentence begun by the entry's name, as in "entry prefs is
    /// missing", so callers pass it starting with a verb or a quoted value.
    /// </summary>
    static ReplayFileException Entry(string what, string problem) => new($"entry {what} {problem}");
}
