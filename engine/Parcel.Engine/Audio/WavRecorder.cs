using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Parcel.Engine.Services;

namespace Parcel.Engine.Audio;

/// <summary>
/// Writes the mix to a WAV file as it is rendered: 32-bit float stereo at the output rate, exactly the samples the
/// card would get. The file's sizes are filled in by <see cref="Dispose"/>; until then they say "as long as a
/// file can be", as streaming recorders write them, so a copy taken during the run reads as far as it goes. A file that cannot be made or written costs one log
/// line, and the game goes on unrecorded. Writing allocates nothing after the file is open.
/// </summary>
public sealed class WavRecorder : IAudioSink, IDisposable
{
    const int headerBytes = 58;
    const int formatFloat = 3;
    const int bytesPerFrame = AudioSettings.outputChannels * sizeof(float);
    // A WAV file counts its bytes in 32 bits: stop a little short of that rather than write a file no one can read.
    const long maxDataBytes = uint.MaxValue - headerBytes - 1024;

    readonly ILog log;
    FileStream? file;
    long dataBytes;

    WavRecorder(string path, ILog log, FileStream file)
    {
        this.path = path;
        this.log = log;
        this.file = file;
    }

    /// <summary>The file being written.</summary>
    public string path { get; }

    /// <summary>Frames written so far.</summary>
    public long framesWritten => dataBytes / bytesPerFrame;

    /// <summary>True until the recording is finished or a write failed.</summary>
    public bool recording => file != null;

    /// <summary>Creates (or replaces) the file; null, after one log line, when it cannot be made.</summary>
    public static WavRecorder? Create(string path, ILog log)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
            var recorder = new WavRecorder(path, log, file);
            file.Write(Header(null));
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"audio: cannot record the sound to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Appends interleaved stereo frames at the output rate.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (file == null || interleaved.IsEmpty) return;
        var bytes = MemoryMarshal.AsBytes(interleaved);
        if (dataBytes + bytes.Length > maxDataBytes)
        {
            log.Warn($"audio: the recording {path} is as long as a WAV file can be; the rest of the run is not recorded");
            Finish();
            return;
        }
        try
        {
            if (BitConverter.IsLittleEndian) file.Write(bytes);
            else
            {
                Span<byte> b = stackalloc byte[sizeof(float)];
                foreach (var x in interleaved)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(b, x);
                    file.Write(b);
                }
            }
            dataBytes += bytes.Length;
            // Handed to the system after every frame's span, so a copy taken during the run holds the run so far.
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"audio: cannot write the recording {path}: {e.Message}; the rest of the run is not recorded");
            Finish();
        }
    }

    /// <summary>Fills in the sizes and closes the file; the recording is complete.</summary>
    public void Dispose() => Finish();

    void Finish()
    {
        var f = file;
        if (f == null) return;
        file = null;
        try
        {
            f.Position = 0;
            f.Write(Header(dataBytes));
            f.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"audio: cannot finish the recording {path}: {e.Message}");
        }
        finally
        {
            try { f.Dispose(); } catch (IOException) { }
        }
    }

    // RIFF header of a float WAV: "fmt " with the extra-size field, "fact" (required for formats other than PCM),
    // then the "data" chunk's own header.
    static byte[] Header(long? finishedBytes)
    {
        uint data = finishedBytes is long n ? (uint)n : uint.MaxValue - headerBytes;
        var h = new byte[headerBytes];
        var s = h.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], data + headerBytes - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], formatFloat);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], AudioSettings.outputChannels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], AudioSettings.outputSampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], AudioSettings.outputSampleRate * bytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], bytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(s[36..], 0);
        "fact"u8.CopyTo(s[38..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[42..], 4);
        BinaryPrimitives.WriteUInt32LittleEndian(s[46..], data / bytesPerFrame);
        "data"u8.CopyTo(s[50..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[54..], data);
        return h;
    }
}
