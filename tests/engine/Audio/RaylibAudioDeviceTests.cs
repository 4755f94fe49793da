/*
 * Drives a RaylibAudioDevice through Start, AfterFrame and Dispose and checks that the mix keeps
 * game time whether or not a sound device opens. RunFrames is the shared body: it starts the
 * device on the fixture's scene, steps the host, and hands the scene to the device after each
 * frame. The tests watch the audio system's sink, which is the silent one without a device and
 * again after disposal.
 */
using System.Runtime.InteropServices;
using Xunit;

namespace Parcel.Tests.Engine.Audio;

[Collection(AudioDeviceCollection.Name)]
public class RaylibAudioDeviceTests
{
    /// <summary>
    /// The C library's own call is used because on Unix the .NET environment setter changes only
    /// the managed copy, which native code such as ALSA does not see.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>Runs two seconds of frames with a looping source, feeding the device after each as the window host does.</summary>
    static void RunFrames(AudioFixture f, RaylibAudioDevice device, AudioSource src)
    {
        device.Start(f.scene);
        src.loop = true;
        src.Play();
        // 120 frames for the 2.0 rendered seconds checked below makes a frame 1/60 s; one-shots
        // start over the loop at frames 0, 40 and 80.
        for (int i = 0; i < 120; i++)
        {
            f.host.Frame();
            if (i % 40 == 0) src.PlayOneShot(src.clip, 0.5f);
            device.AfterFrame(f.scene);
        }
        Assert.True(src.isPlaying);
        Assert.Equal(2.0, f.system.renderedSeconds, 3);
        // Blocks are only expected from an open device, so the same run also passes on a machine
        // without a sound card.
        if (device.isOpen) Assert.True(device.blocksSent > 0);
        device.Dispose();
        Assert.Same(SilentAudioSink.instance, f.system.sink);
    }

    [Fact]
    public void WithOrWithoutASoundCard_TheGameRuns_AndTheMixKeepsGameTime()
    {
        var f = new AudioFixture();
        var src = f.Source(AudioFixture.Dc(0.3, 0.2f), f.sfx);
        var device = new RaylibAudioDevice();
        device.Start(f.scene);
        if (device.isOpen) Assert.IsType<AudioStreamFeeder>(f.system.sink);
        else
        {
            Assert.Same(SilentAudioSink.instance, f.system.sink);
            Assert.Contains("no sound device", Assert.Single(f.log.Messages));
        }
        device.Dispose();
        RunFrames(f, new RaylibAudioDevice(), src);
    }

    [AlsaFact]
    public void OnANullSoundCard_TheStreamIsFedFromTheMainThread_FrameAfterFrame()
    {
        var config = Path.Combine(Path.GetTempPath(), "parcel-alsa-null.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // This has to come before Start, so that ALSA finds the null card when the device opens;
        // the 1 overwrites a value already set.
        Assert.Equal(0, SetNativeEnvironment("ALSA_CONFIG_PATH", config, 1));

        var f = new AudioFixture();
        var device = new RaylibAudioDevice(blockFrames: 1024);
        device.Start(f.scene);
        Assert.True(device.isOpen, string.Join("\n", f.log.Messages));
        device.Dispose();
        Assert.False(device.isOpen);

        RunFrames(f, new RaylibAudioDevice(blockFrames: 1024), f.Source(AudioFixture.Dc(0.3, 0.2f), f.music));
        Assert.Empty(f.log.Lines);
    }

    [Fact]
    public void AStoppedOrNeverStartedDevice_IgnoresFramesAndDisposal()
    {
        var f = new AudioFixture();
        var device = new RaylibAudioDevice();
        // No Start has happened here, so the frame has nothing to feed, and the second Dispose
        // finds nothing left to release.
        device.AfterFrame(f.scene);
        device.Dispose();
        device.Dispose();
        Assert.Same(SilentAudioSink.instance, f.system.sink);
    }
}
