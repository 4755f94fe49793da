namespace Parcel.Tests.Engine.Audio;


/// <summary>A headless scene with the game's kind of mixer (Master with SFX and Music) and helpers to make sources and clips.</summary>
sealed class AudioFixture
{
    public readonly MemoryLog log = new();
    public readonly Scene scene;
    public readonly HeadlessHost host;
    public readonly AudioMixer mixer = new("mix");
    public readonly AudioMixerGroup master, sfx, music;

    public AudioFixture()
    {
        scene = new Scene("audio", new FixedClock(), PlatformServices.InMemory(log));
        host = new HeadlessHost(scene);
        master = mixer.AddGroup("Master", volumeParameter: "masterVol");
        sfx = mixer.AddGroup("SFX", master, volumeParameter: "sfxVol");
        music = mixer.AddGroup("Music", master, volumeParameter: "musicVol");
    }

    public AudioSystem system => AudioSystem.Of(scene);

    public AudioSource Source(AudioClip? clip = null, AudioMixerGroup? group = null, string name = "source")
    {
        var s = scene.Create(name).AddComponent<AudioSource>();
        s.clip = clip;
        s.outputAudioMixerGroup = group;
        return s;
    }

    /// <summary>Renders the next span of the scene's mix directly, outside the frame loop.</summary>
    public float[] Render(double seconds) => Signal.Render(system.mixer, seconds);

    /// <summary>A constant level for <paramref name="seconds"/>: the mix's level then reads directly as the gain.</summary>
    public static AudioClip Dc(double seconds, float level = 0.5f, string name = "dc") =>
        AudioClip.Create(name, WavBytes.Constant(level, seconds, AudioSettings.outputSampleRate), 1, AudioSettings.outputSampleRate);

    /// <summary>A rising ramp from 0 to 1: where the mix reads in it tells how far the clip has played.</summary>
    public static AudioClip Ramp(double seconds, string name = "ramp")
    {
        int n = (int)Math.Round(seconds * AudioSettings.outputSampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = (float)i / n;
        return AudioClip.Create(name, s, 1, AudioSettings.outputSampleRate);
    }
}
