using Parcel.Engine.Core;

namespace Parcel.Engine.Audio;

/// <summary>
/// A scene's sound: the <see cref="SoftwareMixer"/> its sources play into, the <see cref="MasterLimiter"/> after it,
/// and the <see cref="sink"/> the mix goes to (plus a <see cref="recorder"/>, if one listens). The mix follows the
/// scene's unscaled clock from the frame the system was made in: the first sync in a frame (a source's play, stop or
/// query, the sources' after-frame calls, the audio device) renders everything up to the frame's time, so a clip
/// ends, loops and overlaps by game frames the same way with a device and without one, and frames in which nothing
/// asked are caught up, as silence, by the next sync.
/// </summary>
public sealed class AudioSystem
{
    const int chunkFrames = 4800;

    readonly Scene scene;
    readonly float[] chunk = new float[chunkFrames * AudioSettings.outputChannels];
    readonly MasterLimiter limiter = new();
    readonly double startSeconds;
    int syncedFrame = -1;
    long framesDue;

    AudioSystem(Scene scene)
    {
        this.scene = scene;
        // Made during a frame, the system still owes that frame's span, as the first sync of the frame would.
        startSeconds = scene.clock.unscaledTimeAsDouble - scene.clock.unscaledDeltaTime;
    }

    /// <summary>The scene's audio system, made on first use with a silent sink.</summary>
    public static AudioSystem Of(Scene scene) => scene.GetSystem(s => new AudioSystem(s));

    /// <summary>The mixer every source of the scene plays into.</summary>
    public SoftwareMixer mixer { get; } = new();

    /// <summary>Receives every rendered frame; silent until an audio device takes over.</summary>
    public IAudioSink sink { get; set; } = SilentAudioSink.instance;

    /// <summary>Also receives every rendered frame, whatever the sink: a recording of the run, if one is made.</summary>
    public IAudioSink? recorder { get; set; }

    /// <summary>The whole mix's loudness now, 0 to 1: 1 unless a fade took it down (<see cref="FadeTo"/>).</summary>
    public float outputGain { get; private set; } = 1f;
    float gainTarget = 1f, gainStep;

    /// <summary>
    /// Takes the whole mix to <paramref name="gain"/> (0 to 1) over <paramref name="seconds"/> of sound, smoothly, from
    /// where it stands: the game goes quiet while its window is away and comes back when it returns.
    /// </summary>
    public void FadeTo(float gain, float seconds)
    {
        gainTarget = Math.Clamp(float.IsFinite(gain) ? gain : 1f, 0f, 1f);
        gainStep = seconds > 0 ? 1f / (seconds * AudioSettings.outputSampleRate) : 1f;
    }

    void ApplyGain(Span<float> interleaved)
    {
        if (outputGain == gainTarget && outputGain == 1f) return;
        int channels = AudioSettings.outputChannels;
        for (int i = 0; i < interleaved.Length; i += channels)
        {
            if (outputGain < gainTarget) outputGain = MathF.Min(gainTarget, outputGain + gainStep);
            else if (outputGain > gainTarget) outputGain = MathF.Max(gainTarget, outputGain - gainStep);
            for (int c = 0; c < channels; c++) interleaved[i + c] *= outputGain;
        }
    }

    /// <summary>Seconds of sound rendered so far.</summary>
    public double renderedSeconds => (double)mixer.framesRendered / AudioSettings.outputSampleRate;

    /// <summary>Renders up to the current frame's time; later calls in the same frame do nothing.</summary>
    public void Sync()
    {
        if (scene.frame == syncedFrame) return;
        syncedFrame = scene.frame;
        long due = (long)Math.Round((scene.clock.unscaledTimeAsDouble - startSeconds) * AudioSettings.outputSampleRate);
        while (framesDue < due)
        {
            int n = (int)Math.Min(chunkFrames, due - framesDue);
            var span = chunk.AsSpan(0, n * AudioSettings.outputChannels);
            mixer.Render(span);
            limiter.Process(span);
            ApplyGain(span);
            sink.Write(span);
            recorder?.Write(span);
            framesDue += n;
        }
    }
}
