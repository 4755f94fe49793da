namespace Parcel.Engine;

/// <summary>
/// A scene's sound: the <see cref="SoftwareMixer"/> its sources play into and the <see cref="sink"/> the mix goes
/// to. The mix follows the scene's unscaled frame time: the first sync in a frame (a source's play, stop or query,
/// the sources' after-frame calls, the audio device) renders the frame's span of time, so a clip ends, loops and
/// overlaps by game frames the same way with a device and without one.
/// </summary>
public sealed class AudioSystem
{
    const int chunkFrames = 4800;

    readonly Scene scene;
    readonly float[] chunk = new float[chunkFrames * AudioSettings.outputChannels];
    int syncedFrame = -1;
    double syncedSeconds;
    long framesDue;

    AudioSystem(Scene scene) { this.scene = scene; }

    /// <summary>The scene's audio system, made on first use with a silent sink.</summary>
    public static AudioSystem Of(Scene scene) => scene.GetSystem(s => new AudioSystem(s));

    /// <summary>The mixer every source of the scene plays into.</summary>
    public SoftwareMixer mixer { get; } = new();

    /// <summary>Receives every rendered frame; silent until an audio device takes over.</summary>
    public IAudioSink sink { get; set; } = SilentAudioSink.instance;

    /// <summary>Seconds of sound rendered so far.</summary>
    public double renderedSeconds => (double)mixer.framesRendered / AudioSettings.outputSampleRate;

    /// <summary>Renders up to the current frame's time; later calls in the same frame do nothing.</summary>
    public void Sync()
    {
        if (scene.frame == syncedFrame) return;
        syncedFrame = scene.frame;
        syncedSeconds += scene.clock.unscaledDeltaTime;
        long due = (long)Math.Round(syncedSeconds * AudioSettings.outputSampleRate);
        while (framesDue < due)
        {
            int n = (int)Math.Min(chunkFrames, due - framesDue);
            var span = chunk.AsSpan(0, n * AudioSettings.outputChannels);
            mixer.Render(span);
            sink.Write(span);
            framesDue += n;
        }
    }
}
