/*
 * Records two blocks to a temporary file and reads them back with WavDecoder, once while the
 * recorder is open and once after Dispose has completed the sizes in the header. A file that
 * cannot be made gives null and one log line instead of an exception.
 */
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Audio;

public class WavRecorderTests
{
    [Fact]
    public void TheRecording_ReadsBackAsTheSamplesWritten_WhileItIsMadeAndOnceFinished()
    {
        using var dir = new TempFolder();
        // The test does not make the "sub" folder, so Create has to.
        var path = Path.Combine(dir.path, "sub", "run.wav");
        var log = new MemoryLog();
        var recorder = WavRecorder.Create(path, log)!;
        var block = WavBytes.Sine(440, 0.25, AudioSettings.outputSampleRate, channels: 2, amplitude: 0.7f);
        recorder.Write(block);
        recorder.Write(block);

        // Unfinished, the header still says "no data" and the decoder reads what is there.
        File.Copy(path, path + ".copy");
        Assert.True(WavDecoder.TryReadSamples(File.ReadAllBytes(path + ".copy"), out var partial, out _, out _, out var error), error);
        Assert.Equal(2 * block.Length, partial.Length);

        recorder.Dispose();
        recorder.Dispose();
        // Two blocks of interleaved samples, divided by two channels.
        Assert.Equal(2 * block.Length / 2, recorder.framesWritten);
        var bytes = File.ReadAllBytes(path);
        // Finished, the header's sizes are the file's own, as every reader expects.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        // The samples start at byte 58, right after the data size at 54. The count at 46 is in
        // frames: two blocks over two channels is one block's length.
        Assert.Equal(bytes.Length - 58, BitConverter.ToInt32(bytes, 54));
        Assert.Equal(block.Length, BitConverter.ToInt32(bytes, 46));
        Assert.True(WavDecoder.TryReadSamples(bytes, out var samples, out int channels, out int sampleRate, out error), error);
        Assert.Equal((2, AudioSettings.outputSampleRate), (channels, sampleRate));
        Assert.Equal(block.Concat(block), samples);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AFileThatCannotBeMade_CostsOneLogLine_AndNoRecording()
    {
        using var dir = new TempFolder();
        var blocker = Path.Combine(dir.path, "file");
        File.WriteAllText(blocker, "");
        var log = new MemoryLog();
        // A file stands where the path needs a folder, so the folder cannot be made.
        Assert.Null(WavRecorder.Create(Path.Combine(blocker, "run.wav"), log));
        Assert.Contains("cannot record the sound to", Assert.Single(log.Messages));
    }
}
