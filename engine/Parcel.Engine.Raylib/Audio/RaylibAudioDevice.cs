using Parcel.Engine;
using static Raylib_cs.Raylib;

namespace Parcel.Engine.Raylib;

/// <summary>
/// Plays the scene's mix on the sound card through a Raylib audio stream, fed on the main thread after every frame
/// (never from the audio thread, where a Raylib call would deadlock). The stream holds two blocks of
/// <see cref="blockFrames"/>; a block is refilled whenever the device has played one, so a frame may run late by up
/// to one block's time without a gap. When the rendered frames run short the block goes out silent and the backlog
/// builds up again; when they pile up (time running ahead of the card) the oldest are dropped to keep the delay
/// short. Without a sound card the device stays closed, logs one line and the scene keeps its silent sink.
/// </summary>
public sealed class RaylibAudioDevice : IWindowService
{
    readonly float[] block;
    BufferedAudioSink? pending;
    Raylib_cs.AudioStream stream;
    bool streaming, streamLoaded, openedDevice;
    Scene? attached;

    /// <param name="blockFrames">Frames per stream block; 2048 (43 ms) rides over a frame or two of delay at 60 fps.</param>
    public RaylibAudioDevice(int blockFrames = 2048)
    {
        this.blockFrames = Math.Clamp(blockFrames, 256, 16384);
        block = new float[this.blockFrames * AudioSettings.outputChannels];
    }

    public int blockFrames { get; }

    /// <summary>True once a sound card is open and the stream plays.</summary>
    public bool isOpen => streaming;

    public void Start(Scene scene)
    {
        var log = scene.services.log;
        try
        {
            if (!IsAudioDeviceReady())
            {
                InitAudioDevice();
                openedDevice = IsAudioDeviceReady();
            }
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
            streaming = true;
            pending = new BufferedAudioSink(blockFrames * 4);
            Attach(scene);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warn($"audio: the sound library cannot be used ({e.Message}); the game runs silent");
        }
    }

    public void AfterFrame(Scene scene)
    {
        if (!streaming || pending == null) return;
        if (scene != attached) Attach(scene);
        AudioSystem.Of(scene).Sync();
        for (int i = 0; i < 2 && IsAudioStreamProcessed(stream); i++)
        {
            if (pending.TryRead(block)) Limit(block);
            else Array.Clear(block);
            Send();
        }
        pending.TrimTo(blockFrames * 2);
    }

    unsafe void Send()
    {
        fixed (float* p = block) UpdateAudioStream(stream, p, blockFrames);
    }

    // The mix can sum above full scale when many sounds meet; clip it here rather than let the card wrap.
    static void Limit(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
    }

    void Attach(Scene scene)
    {
        if (attached != null) AudioSystem.Of(attached).sink = SilentAudioSink.instance;
        attached = scene;
        AudioSystem.Of(scene).sink = pending!;
    }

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
        streaming = streamLoaded = false;
        stream = default;
        if (openedDevice) CloseAudioDevice();
        openedDevice = false;
    }
}
