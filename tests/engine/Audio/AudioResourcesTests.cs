/*
 * Checks how clips and mixers are found, loaded, cached and refused, using real files in a
 * temporary folder. xUnit makes a new instance of the class for each test case, so each gets its
 * own folder, log and services, and Dispose removes the folder afterwards. The services object
 * matters most: loaded assets are remembered per instance, so a load in one case can't satisfy
 * another. Failures are read from the log, because the loaders return null instead of throwing.
 */
using Xunit;

namespace Parcel.Tests.Engine.Audio;


public sealed class AudioResourcesTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "parcel-audio-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLog log = new();
    readonly PlatformServices services;

    public AudioResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Audio", "Clips"));
        Write("Audio/Clips/Pop.wav", WavBytes.Mono16(WavBytes.Sine(600, 0.1, 22050), 22050));
        Write("Audio/Clips/Win.wav", WavBytes.Make(WavBytes.Sine(800, 0.2, 44100, 2), 2, 44100, WavBytes.Format.Float32));
        // Carries the RIFF and WAVE marks but no chunk that describes the samples, so it gets past
        // the header and fails with "no format chunk".
        Write("Audio/Clips/Broken.wav", "RIFF....WAVEjunk"u8.ToArray());
        Write("Audio/Mix.json", """{ "groups": [ { "name": "Master", "volumeParameter": "masterVol" } ] }"""u8.ToArray());
        Write("Audio/Bad.json", """{ "groups": [ { "name": 3 } ] }"""u8.ToArray());
        services = new PlatformServices { log = log, resourcesFolder = root };
    }

    void Write(string path, byte[] bytes) => File.WriteAllBytes(Path.Combine(root, path), bytes);

    public void Dispose()
    {
        // A folder that can't be deleted just now mustn't turn a passing test into a failing one.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The clip takes its name from the file on disk, not from the request: "audio/clips/pop" still
    /// gives "Pop". Backslashes, a leading slash and the extension are accepted too.
    /// </summary>
    [Theory]
    [InlineData("Audio/Clips/Pop", "Pop", 0.1)]
    [InlineData("audio/clips/pop", "Pop", 0.1)]
    [InlineData("Audio\\Clips\\Win.wav", "Win", 0.2)]
    [InlineData("/Audio/Clips/WIN", "Win", 0.2)]
    public void LoadClip_FindsTheWavByPath_IgnoringCaseAndExtension(string path, string name, double seconds)
    {
        var clip = AudioResources.LoadClip(services, path);
        Assert.NotNull(clip);
        Assert.Equal(name, clip!.name);
        Assert.Equal(seconds, clip.length, 3);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("Audio/Clips/Pop.wav", "a pipe")]
    [InlineData("Audio/Clips/Pop.wav", "a link to /dev/zero")]
    [InlineData("Audio/Clips/Pop.wav", "too big")]
    [InlineData("Audio/Mix.json", "a pipe")]
    [InlineData("Audio/Mix.json", "a link to /dev/zero")]
    [InlineData("Audio/Mix.json", "too big")]
    public async Task AClipOrMixerFileThatIsNoFileOfOurs_CostsItselfWithOneLine_NeverWaitedOnOrReadWhole(string file, string what)
    {
        // Pipes made with mkfifo and /dev/zero need Linux. Elsewhere the case returns at once and
        // counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(root, file);
        File.Delete(path);
        // Opening a pipe that nobody writes to would block the reader, and /dev/zero never ends,
        // so the loader has to refuse both before reading. The big file is one byte over the limit
        // for its kind.
        if (what == "a pipe") System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        else if (what == "too big") File.WriteAllBytes(path, new byte[(file.EndsWith(".wav") ? AudioResources.maxClipBytes : AudioResources.maxMixerBytes) + 1]);
        else File.CreateSymbolicLink(path, "/dev/zero");

        // The load runs on another thread with a time limit, so a loader stuck on the pipe fails
        // the test after 20 seconds instead of hanging the whole run.
        object? asset = await Task.Run(() => file.EndsWith(".wav") ? (object?)AudioResources.LoadClip(services, "Audio/Clips/Pop") : AudioResources.LoadMixer(services, "Audio/Mix"))
            .WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(asset);
        Assert.StartsWith($"audio: cannot read {path}: it is ", Assert.Single(log.Messages));
    }

    [Fact]
    public void Assets_AreLoadedOnce_PerServices()
    {
        var scene = new Scene("a", new FixedClock(), services);
        var clip = AudioResources.LoadClip(scene, "Audio/Clips/Pop");
        Assert.Same(clip, AudioResources.LoadClip(services, "Audio/Clips/Pop"));
        // Another spelling of the same path must reach the same cached clip, not load a second
        // one.
        Assert.Same(clip, AudioResources.LoadClip(services, "audio/clips/POP.wav"));
        var mixer = AudioResources.LoadMixer(scene, "Audio/Mix");
        Assert.NotNull(mixer);
        Assert.Same(mixer, AudioResources.LoadMixer(services, "Audio/Mix"));

        // Same folder and log but another services object: the mixer must be a separate one, so
        // that a volume set through one doesn't change the other.
        var other = new PlatformServices { log = log, resourcesFolder = root };
        Assert.NotSame(mixer, AudioResources.LoadMixer(other, "Audio/Mix"));
    }

    [Theory]
    [InlineData("Audio/Clips/Broken", "Broken.wav", "no format chunk")]
    [InlineData("Audio/Clips/Missing", "Missing.wav", "no file")]
    [InlineData("../outside", "outside.wav", "no file")]
    public void ABrokenOrMissingClip_LogsOneLineNamingTheFile_AndGivesNull(string path, string file, string reason)
    {
        Assert.Null(AudioResources.LoadClip(services, path));
        // Asked twice on purpose: the failure is remembered as well, so the log still holds a
        // single line.
        Assert.Null(AudioResources.LoadClip(services, path));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains(file, line.message);
        Assert.Contains(reason, line.message);
    }

    [Fact]
    public void ABrokenMixer_LogsTheFileAndTheEntry_AndGivesNull()
    {
        Assert.Null(AudioResources.LoadMixer(services, "Audio/Bad"));
        var line = Assert.Single(log.Messages);
        Assert.Contains("Bad.json", line);
        Assert.Contains("entry groups[0].name is not a text in quotes", line);
    }

    [Fact]
    public void LoadAllClips_GivesTheReadableClipsOfAFolder_ByName()
    {
        var clips = AudioResources.LoadAllClips(services, "audio/clips");
        Assert.Equal(new[] { "Pop", "Win" }, clips.Select(c => c.name));
        // The broken file costs one log line and is left out, without stopping the clips around
        // it. A folder that doesn't exist gives an empty result, not null.
        Assert.Contains("Broken.wav", Assert.Single(log.Messages));
        Assert.Empty(AudioResources.LoadAllClips(services, "Nowhere"));
    }
}
