using Parcel.Game.Audio;
using Parcel.Tests.Engine.Audio;

namespace Parcel.Tests.Game.Audio;


/// <summary>
/// A headless scene whose resources hold the game's mixer and the sounds a test names, each with a clip of its own
/// constant level, so what plays reads straight off the mix. The audio manager is made for this scene.
/// </summary>
sealed class AudioManagerRun : IDisposable
{
    public readonly string resources = Path.Combine(Path.GetTempPath(), "parcel-sounds-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLog log = new();
    public readonly MemoryPrefs prefs = new();
    public readonly Scene scene;
    public readonly HeadlessHost host;

    /// <summary>A sound's file: its name, kind, whether it loops and the level of its clip.</summary>
    public sealed record Sound(string name, string kind = "SFX", bool loop = false, float level = 0.25f, string? file = null);

    public AudioManagerRun(IEnumerable<Sound> sounds, bool withMixer = true, Action<MemoryPrefs>? seedPrefs = null, string[]? expected = null)
    {
        Directory.CreateDirectory(Path.Combine(resources, "Audio", "Clips"));
        var folder = Path.Combine(resources, "Scriptable Objects", "Audio");
        Directory.CreateDirectory(folder);
        // The game's mixer without the master's trim, so that the channels' arithmetic reads straight off the mix.
        if (withMixer)
            File.WriteAllText(Path.Combine(resources, "Audio", "AudioMixer.json"), System.Text.RegularExpressions.Regex.Replace(
                File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "Audio", "AudioMixer.json")), "\"trim\": *[-0-9.]+,", ""));
        int n = 0;
        foreach (var s in sounds)
        {
            var clip = $"clip{n++}";
            File.WriteAllBytes(Path.Combine(resources, "Audio", "Clips", clip + ".wav"), WavBytes.Mono16(WavBytes.Constant(s.level, 0.5, 48000), 48000));
            var loop = s.loop ? ", \"loop\": true" : "";
            File.WriteAllText(Path.Combine(folder, (s.file ?? s.name) + ".json"),
                $$"""{ "kind": "{{s.kind}}", "clips": [ "Audio/Clips/{{clip}}" ], "volume": { "minValue": 1, "maxValue": 1 }, "pitch": { "minValue": 1, "maxValue": 1 }{{loop}} }""");
        }
        seedPrefs?.Invoke(prefs);
        scene = new Scene("sounds", new FixedClock(), new PlatformServices { log = log, prefs = prefs, haptics = new LoggingHaptics(log), resourcesFolder = resources });
        host = new HeadlessHost(scene);
        AudioManager.ResetForTests();
        AudioManager.UseScene(scene, expected);
    }

    public AudioManager manager => AudioManager.Instance;

    AudioMixer? knownMixer;

    /// <summary>The manager's mixer, found through one access and then read directly, so reading it applies nothing.</summary>
    public AudioMixer mixer => knownMixer ??= manager.sfxGroup.audioMixer;

    public float Param(string name) => mixer.GetFloat(name, out var dB) ? dB : float.NaN;

    public (float master, float music, float sfx) Params => (Param("masterVol"), Param("musicVol"), Param("sfxVol"));

    /// <summary>The mix over the next span of game time, rendered frame by frame.</summary>
    public float[] Listen(double seconds)
    {
        var sink = new BufferedAudioSink((int)(seconds * AudioSettings.outputSampleRate) + 4800);
        AudioSystem.Of(scene).sink = sink;
        host.RunFor(seconds);
        var heard = new float[sink.bufferedFrames * 2];
        sink.TryRead(heard);
        AudioSystem.Of(scene).sink = SilentAudioSink.instance;
        return heard;
    }

    public void Dispose()
    {
        AudioManager.ResetForTests();
        try { Directory.Delete(resources, true); } catch (IOException) { }
    }
}
