using Parcel.Engine.Audio;
using Parcel.Engine.Core;
using Parcel.Engine.Raylib.Window;
using Parcel.Engine.Services;
using static Raylib_cs.Raylib;

namespace Parcel.Engine.Raylib.Audio;

/// <summary>
/// Plays the scene's mix on the sound card through a Raylib audio stream of two blocks of <see cref="blockFrames"/>,
/// refilled after every frame on the main thread (never from the audio thread, where a Raylib call would deadlock)
/// by an <see cref="AudioStreamFeeder"/>; a frame may run late by up to a block's time without a gap. Without a sound
/// card the device stays closed, logs one line (the sound libraries' own messages are kept quiet, see
/// <see cref="QuietAudioProbe"/>), and the scene keeps its silent sink.
/// </summary>
public sealed class RaylibAudioDevice : IWindowService, IAudioBlockStream
{
    AudioStreamFeeder? feeder;
    Raylib_cs.AudioStream stream;
    bool streamLoaded, openedDevice;
    Scene? attached;

    /// <param name="blockFrames">Frames per stream block; 2048 (43 ms) rides over a frame or two of delay at 60 fps.</param>
    public RaylibAudioDevice(int blockFrames = 2048) { this.blockFrames = Math.Clamp(blockFrames, 256, 16384); }

    /// <summary>Frames in each of the stream's two blocks.</summary>
    public int blockFrames { get; }

    /// <summary>True once a sound card is open and the stream plays.</summary>
    public bool isOpen => feeder != null;

    /// <summary>Blocks handed to the card so far.</summary>
    public long blocksSent => feeder?.blocksSent ?? 0;

    /// <summary>Opens the sound card and the stream and routes the scene's mix to it; without a card, logs one line and leaves the scene silent.</summary>
    public void Start(Scene scene)
    {
        var log = scene.services.log;
        try
        {
            if (!IsAudioDeviceReady()) openedDevice = QuietAudioProbe.Open();
            if (!IsAudioDeviceReady())
            {
                log.Info("audio: no sound device could be opened; the game runs silent");
                return;
            }
            SetAudioStreamBufferSizeDefault(blockFrames);
            stream = LoadAudioStream(AudioSettings.outputSampleRate, 32, AudioSettings.outputChannels);
            streamLoaded = true;
            SetAudioStreamBufferSizeDefault(0);
            if (!IsAudioStreamValid(stream))
            {
                log.Warn("audio: the sound device opened but refused a stream; the game runs silent");
                Close();
                return;
            }
            PlayAudioStream(stream);
            feeder = new AudioStreamFeeder(blockFrames);
            Attach(scene);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warn($"audio: the sound library cannot be used ({e.Message}); the game runs silent");
        }
    }

    /// <summary>Renders the frame's mix if nothing did yet and refills the blocks the card has played.</summary>
    public void AfterFrame(Scene scene)
    {
        if (feeder == null) return;
        if (scene != attached) Attach(scene);
        AudioSystem.Of(scene).Sync();
        feeder.Feed(this);
    }

    bool IAudioBlockStream.wantsBlock => IsAudioStreamProcessed(stream);

    unsafe void IAudioBlockStream.Send(float[] block)
    {
        fixed (float* p = block) UpdateAudioStream(stream, p, blockFrames);
    }

    void Attach(Scene scene)
    {
        if (attached != null) AudioSystem.Of(attached).sink = SilentAudioSink.instance;
        attached = scene;
        AudioSystem.Of(scene).sink = feeder!;
    }

    /// <summary>Gives the scene back its silent sink and closes the stream, and the card if this device opened it.</summary>
    public void Dispose()
    {
        if (attached != null) AudioSystem.Of(attached).sink = SilentAudioSink.instance;
        attached = null;
        Close();
    }

    void Close()
    {
        if (streamLoaded)
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
        }
        streamLoaded = false;
        stream = default;
        feeder = null;
        if (openedDevice) CloseAudioDevice();
        openedDevice = false;
    }
}
