using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Text.Json;
using Parcel.Engine.Input;

namespace Parcel.Engine.Hosting;

/// <summary>
/// Writes a replay file as its session runs: the head at once, then the frames in blocks of a second or two, each
/// block with its own check and written out whole, so a session that stops abruptly loses at most its last block.
/// A frame takes a byte when nothing changed and a few more for what did. The file never grows past
/// <see cref="maxBytes"/>: at that point, or at <see cref="ReplayFormat.maxFrames"/> frames, the recording is cut
/// (<see cref="cut"/>) and later frames are left out; <see cref="Finish"/> still writes the end. Adding a frame
/// allocates nothing.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    /// <summary>A block is written once it holds this many frames (two seconds at 60 frames a second).</summary>
    public const int framesPerBlock = 120;
    /// <summary>The default size limit of a file.</summary>
    public const long defaultMaxBytes = 16 << 20;
    /// <summary>Room kept for the end block below the size limit.</summary>
    const int endRoom = 128 << 10;
    // The most one frame can take: flags, a time in full, a screen size, a pointer, and both key lists.
    const int maxFrameBytes = 1 + 9 + 10 + 8 + 2 * (5 + ReplayFormat.maxKeysPerFrame);

    readonly Stream stream;
    readonly byte[] block = new byte[ReplayFormat.blockHeadBytes + framesPerBlock * maxFrameBytes + ReplayFormat.checkBytes];
    int blockLength = ReplayFormat.blockHeadBytes, blockFrames;
    // What the last frame written said: a frame writes only what differs.
    double lastSeconds = double.NaN;
    int lastWidth = -1, lastHeight = -1;
    Vector2 lastPointer;
    bool finished;

    /// <summary>Starts a file on <paramref name="stream"/> with the session's head; the stream is the writer's from now on.</summary>
    /// <exception cref="IOException">The head could not be written.</exception>
    public ReplayWriter(Stream stream, ReplayHeader header, long maxBytes = defaultMaxBytes)
    {
        this.stream = stream;
        this.maxBytes = Math.Clamp(maxBytes, 4 * endRoom, ReplayFormat.maxFileBytes);
        var json = JsonSerializer.SerializeToUtf8Bytes(header, ReplayJson.Default.ReplayHeader);
        if (json.Length > ReplayFormat.maxJsonBytes) throw new ArgumentException($"the replay's head is {json.Length} bytes, more than {ReplayFormat.maxJsonBytes}");
        var head = new byte[8 + 2 + 4 + json.Length + 4];
        ReplayFormat.magic.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(8), ReplayFormat.version);
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(10), (uint)json.Length);
        json.CopyTo(head, 14);
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(14 + json.Length), Crc32.HashToUInt32(json));
        stream.Write(head);
        stream.Flush();
        bytesWritten = head.Length;
    }

    /// <summary>The file's size limit.</summary>
    public long maxBytes { get; }
    /// <summary>Bytes written to the stream so far (frames still waiting for their block not counted).</summary>
    public long bytesWritten { get; private set; }
    /// <summary>Frames taken, written or waiting in the block.</summary>
    public int frames { get; private set; }
    /// <summary>The size or frame limit was reached: frames added since are left out.</summary>
    public bool cut { get; private set; }

    /// <summary>
    /// Adds one frame's input (and whether the window had the focus and filled the screen); written out with its block.
    /// </summary>
    /// <exception cref="IOException">A full block could not be written.</exception>
    public void Add(double seconds, int width, int height, IReadOnlyList<Key> down, IReadOnlyList<Key> up, Vector2 pointer, bool pressed,
        bool focused = true, bool fullscreen = false)
    {
        if (finished || cut) return;
        if (frames >= ReplayFormat.maxFrames || bytesWritten + blockLength + maxFrameBytes + ReplayFormat.checkBytes + endRoom > maxBytes)
        {
            cut = true;
            WriteBlock();
            return;
        }
        var span = block.AsSpan();
        int at = blockLength;
        int flagsAt = at++;
        byte flags = pressed ? ReplayFormat.pressedFlag : (byte)0;
        if (!focused) flags |= ReplayFormat.awayFlag;
        if (fullscreen) flags |= ReplayFormat.fullscreenFlag;
        // A time of whole microseconds (the real clock's) takes three bytes; any other its eight.
        if (BitConverter.DoubleToInt64Bits(seconds) != BitConverter.DoubleToInt64Bits(lastSeconds))
        {
            flags |= ReplayFormat.timeFlag;
            double micros = Math.Round(seconds * 1e6);
            if (micros >= 0 && micros < uint.MaxValue - 1 && micros / 1e6 == seconds) at = Varint(span, at, (uint)micros + 1);
            else
            {
                span[at++] = 0;
                BinaryPrimitives.WriteDoubleLittleEndian(span[at..], seconds);
                at += 8;
            }
            lastSeconds = seconds;
        }
        if (width != lastWidth || height != lastHeight)
        {
            flags |= ReplayFormat.screenFlag;
            at = Varint(span, at, (uint)Math.Clamp(width, ReplayFormat.minScreen, ReplayFormat.maxScreen));
            at = Varint(span, at, (uint)Math.Clamp(height, ReplayFormat.minScreen, ReplayFormat.maxScreen));
            (lastWidth, lastHeight) = (width, height);
        }
        if (BitConverter.SingleToInt32Bits(pointer.X) != BitConverter.SingleToInt32Bits(lastPointer.X) ||
            BitConverter.SingleToInt32Bits(pointer.Y) != BitConverter.SingleToInt32Bits(lastPointer.Y))
        {
            flags |= ReplayFormat.pointerFlag;
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], pointer.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4)..], pointer.Y);
            at += 8;
            lastPointer = pointer;
        }
        if (down.Count > 0 || up.Count > 0)
        {
            flags |= ReplayFormat.keysFlag;
            at = Keys(span, at, down);
            at = Keys(span, at, up);
        }
        span[flagsAt] = flags;
        blockLength = at;
        blockFrames++;
        frames++;
        if (blockFrames >= framesPerBlock) WriteBlock();
    }

    /// <summary>Writes the frames waiting for their block, so that the file holds every frame added so far.</summary>
    public void Flush()
    {
        if (!finished) WriteBlock();
    }

    /// <summary>
    /// Writes the last block and the end (with the frame count filled in: "cut" when the recording was cut), and
    /// flushes the stream. Later calls do nothing.
    /// </summary>
    public void Finish(ReplayEnd end)
    {
        if (finished) return;
        WriteBlock();
        finished = true;
        end.frames = frames;
        if (cut) end.ended = "cut";
        var json = JsonSerializer.SerializeToUtf8Bytes(end, ReplayJson.Default.ReplayEnd);
        var bytes = new byte[ReplayFormat.blockHeadBytes + json.Length + ReplayFormat.checkBytes];
        json.CopyTo(bytes, ReplayFormat.blockHeadBytes);
        Seal(bytes, ReplayFormat.endBlock, 0, json.Length);
        stream.Write(bytes);
        stream.Flush();
        bytesWritten += bytes.Length;
    }

    public void Dispose() => stream.Dispose();

    void WriteBlock()
    {
        if (blockFrames == 0) return;
        int payload = blockLength - ReplayFormat.blockHeadBytes;
        Seal(block, ReplayFormat.framesBlock, blockFrames, payload);
        int total = blockLength + ReplayFormat.checkBytes;
        blockLength = ReplayFormat.blockHeadBytes;
        blockFrames = 0;
        stream.Write(block, 0, total);
        stream.Flush();
        bytesWritten += total;
    }

    // Fills in a block's kind, count and length before its payload and its check after.
    static void Seal(byte[] bytes, byte kind, int count, int payload)
    {
        bytes[0] = kind;
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(1), (uint)count);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(5), (uint)payload);
        int end = ReplayFormat.blockHeadBytes + payload;
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(end), Crc32.HashToUInt32(bytes.AsSpan(0, end)));
    }

    // Keys the file can name (every key but none), at most the frame's limit of them.
    static int Keys(Span<byte> span, int at, IReadOnlyList<Key> keys)
    {
        int n = 0;
        for (int i = 0; i < keys.Count && n < ReplayFormat.maxKeysPerFrame; i++)
            if (Nameable(keys[i])) n++;
        at = Varint(span, at, (uint)n);
        for (int i = 0, written = 0; i < keys.Count && written < n; i++)
            if (Nameable(keys[i])) { span[at++] = (byte)keys[i]; written++; }
        return at;
    }

    static bool Nameable(Key k) => (int)k >= 1 && (int)k <= ReplayFormat.maxKey;

    /// <summary>An unsigned LEB128 number: seven bits a byte, low bits first, the top bit set on all but the last.</summary>
    internal static int Varint(Span<byte> span, int at, uint value)
    {
        while (value >= 0x80)
        {
            span[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[at++] = (byte)value;
        return at;
    }
}
