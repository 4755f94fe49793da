using System.Text;
using Parcel.Engine.Input;

namespace Parcel.Engine.Hosting;

/// <summary>
/// The replay file's fixed parts and limits (docs/replays.md describes the layout byte by byte). The limits hold
/// for the writer and the reader alike, so that whatever the game records it can play back, and a file that claims
/// more than they allow is refused before anything is made for it.
/// </summary>
public static class ReplayFormat
{
    /// <summary>The file's first eight bytes.</summary>
    public static ReadOnlySpan<byte> magic => "PARCELRP"u8;
    /// <summary>The layout this build writes and reads; any other is refused.</summary>
    public const ushort version = 1;

    /// <summary>The usual name ending of a replay file.</summary>
    public const string extension = ".parcelreplay";

    /// <summary>The JSON head, and an end block's JSON, are at most this long.</summary>
    public const int maxJsonBytes = 1 << 20;
    /// <summary>A frame block holds at most this many frames, in at most <see cref="maxBlockBytes"/> bytes.</summary>
    public const int maxBlockFrames = 4096;
    public const int maxBlockBytes = 1 << 20;
    /// <summary>The most frames a file holds: a day at 60 frames a second.</summary>
    public const int maxFrames = 24 * 60 * 60 * 60;
    /// <summary>The largest file the reader opens; the writer stops (cuts the recording) well below it.</summary>
    public const int maxFileBytes = 64 << 20;
    /// <summary>Keys going down, and going up, in one frame.</summary>
    public const int maxKeysPerFrame = 64;
    /// <summary>The longest frame a clock may report, in seconds (the real clock reports at most a tenth of one).</summary>
    public const double maxFrameSeconds = 60.0;
    /// <summary>How far the pointer may be from the screen's corner, either way, in pixels.</summary>
    public const float maxPixels = 100_000;
    /// <summary>The screen's size, each way, in pixels.</summary>
    public const int minScreen = 1, maxScreen = 16384;

    // The flags byte that starts every frame.
    internal const byte pressedFlag = 0x01, pointerFlag = 0x02, timeFlag = 0x04, screenFlag = 0x08, keysFlag = 0x10, awayFlag = 0x20, fullscreenFlag = 0x40;
    internal const byte knownFlags = pressedFlag | pointerFlag | timeFlag | screenFlag | keysFlag | awayFlag | fullscreenFlag;

    /// <summary>Block kinds.</summary>
    internal const byte framesBlock = (byte)'F', endBlock = (byte)'E';
    /// <summary>A block's kind, frame count and length, before its payload; its check follows the payload.</summary>
    internal const int blockHeadBytes = 1 + 4 + 4, checkBytes = 4;

    /// <summary>The highest key code a file may hold: the engine's keys are numbered in the file as in <see cref="Key"/>.</summary>
    internal static readonly int maxKey = Enum.GetValues<Key>().Max(k => (int)k);

    /// <summary>
    /// Text from a file as it goes into a message: control characters, lone surrogate halves and quotes are written as
    /// escapes, and anything longer than <paramref name="max"/> characters is cut with "...", so the message stays one
    /// readable line whatever the file held.
    /// </summary>
    public static string Shown(string text, int max = 80)
    {
        var sb = new StringBuilder();
        int i = 0;
        for (; i < text.Length && sb.Length < max; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { sb.Append(c).Append(text[++i]); continue; }
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029') sb.Append($"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        if (i < text.Length) sb.Append("...");
        return sb.ToString();
    }
}

/// <summary>A replay file that cannot be played: its message is one line that says why.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string message) : base(message) { }
}
