/*
 * Checks that the audio system keeps its mix level with the game clock and gives sink and recorder
 * the same limited sound. Rendering may lag while nothing plays, but has to catch up once a source
 * does.
 */
using Xunit;

namespace Parcel.Tests.Engine.Audio;

public class AudioSystemTests
{
    [Fact]
    public void FramesInWhichNothingAsked_AreCaughtUp_SoTheMixKeepsTheClocksTime()
    {
        var f = new AudioFixture();
        _ = f.system;
        f.host.RunFor(1.0);
        Assert.Equal(0, f.system.renderedSeconds);
        var src = f.Source(AudioFixture.Dc(0.25), f.sfx);
        src.Play();
        // Play first brings the mix up to the clock's 1.0 second, so the clip starts now and not
        // in the past.
        Assert.Equal(1.0, f.system.renderedSeconds, 6);
        f.host.RunFor(0.5);
        Assert.Equal(1.5, f.system.renderedSeconds, 6);
    }

    [Fact]
    public void TheRecorder_HearsExactlyWhatTheSinkHears_Limited()
    {
        var f = new AudioFixture();
        var heard = new BufferedAudioSink(AudioSettings.outputSampleRate);
        var recorded = new BufferedAudioSink(AudioSettings.outputSampleRate);
        f.system.sink = heard;
        f.system.recorder = recorded;
        // Eight clips at 0.6 add up to 4.8, so the limiter has to act. The peak must stay under -1
        // dB, about 0.891.
        for (int i = 0; i < 8; i++) f.Source(AudioFixture.Dc(0.5, 0.6f), f.sfx, $"loud{i}").Play();
        f.host.RunFor(0.5);

        Assert.Equal(heard.bufferedFrames, recorded.bufferedFrames);
        var a = new float[heard.bufferedFrames * 2];
        var b = new float[a.Length];
        Assert.True(heard.TryRead(a) && recorded.TryRead(b));
        Assert.Equal(a, b);
        Assert.InRange(Signal.Peak(a), 0.5f, Decibels.ToGain(-1f));
    }
}
