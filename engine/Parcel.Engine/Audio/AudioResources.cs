using System.Runtime.CompilerServices;
using Parcel.Engine.Core;
using Parcel.Engine.Services;

namespace Parcel.Engine.Audio;

/// <summary>
/// Loads sound assets from the game's resources folder (<see cref="PlatformServices.resourcesFolder"/>) by path, without the
/// extension and with '/' between folders: "Audio/Clips/Pop" reads Audio/Clips/Pop.wav, "Audio/AudioMixer" reads
/// Audio/AudioMixer.json. A path that matches no file exactly is looked up ignoring letter case, so "Audio/Clips/pop"
/// finds Pop.wav on every system. Assets are loaded once per set of services and shared by every scene that uses
/// them; a file that cannot be read logs one line naming it, and every later load of it returns null silently.
/// </summary>
public static class AudioResources
{
    // Assets by the path asked for, and by the file it led to, so that "pop" and "Pop" share one clip.
    sealed class Cache
    {
        public readonly Dictionary<string, object?> byPath = new(StringComparer.Ordinal);
        public readonly Dictionary<string, object?> byFile = new(StringComparer.Ordinal);
    }

    static readonly ConditionalWeakTable<PlatformServices, Cache> caches = new();

    /// <summary>A WAV clip from the scene's resources; see <see cref="LoadClip(PlatformServices, string, bool)"/>.</summary>
    public static AudioClip? LoadClip(Scene scene, string path) => LoadClip(scene.services, path);

    /// <summary>A mixer asset from the scene's resources; see <see cref="LoadMixer(PlatformServices, string)"/>.</summary>
    public static AudioMixer? LoadMixer(Scene scene, string path) => LoadMixer(scene.services, path);

    /// <summary>
    /// A WAV clip; null when the file is missing or not a usable WAV. One that is to <paramref name="loop"/> is
    /// converted as a ring (see <see cref="AudioClip.Create"/>) and kept apart from the same file loaded to play once.
    /// </summary>
    public static AudioClip? LoadClip(PlatformServices services, string path, bool loop = false) =>
        Load(services, path, ".wav", loop ? "@loop" : "", maxClipBytes, (bytes, name) => (WavDecoder.Decode(bytes, name, out var error, loop), error)) as AudioClip;

    /// <summary>A mixer asset (see <see cref="AudioMixerLoader"/>); null when the file is missing or broken.</summary>
    public static AudioMixer? LoadMixer(PlatformServices services, string path) =>
        Load(services, path, ".json", "", maxMixerBytes, (bytes, name) => (AudioMixerLoader.Parse(bytes, name, out var error), error)) as AudioMixer;

    /// <summary>A clip file's most bytes: five minutes of 48 kHz stereo at 16 bits is some 58 MB.</summary>
    public const int maxClipBytes = 64 << 20;
    /// <summary>A mixer file's most bytes: the game's is under 2 KB.</summary>
    public const int maxMixerBytes = 64 << 10;

    /// <summary>Every WAV clip directly in a resources folder, sorted by file name; unreadable files are logged and left out.</summary>
    public static IReadOnlyList<AudioClip> LoadAllClips(PlatformServices services, string folder)
    {
        var clips = new List<AudioClip>();
        foreach (var path in ResourcePath.FindAll(services.resourcesFolder, folder, ".wav"))
            if (LoadClip(services, path) is AudioClip c) clips.Add(c);
        return clips;
    }

    // A variant is the same file made another way (a clip converted to loop): kept apart from the plain one.
    static object? Load(PlatformServices services, string path, string extension, string variant, int maxBytes, Func<byte[], string, (object?, string)> parse)
    {
        var cache = caches.GetOrCreateValue(services);
        var key = extension + variant + ":" + path;
        lock (cache)
        {
            if (cache.byPath.TryGetValue(key, out var known)) return known;
            var file = ResourcePath.Find(services.resourcesFolder, path, extension);
            object? asset = null;
            if (file == null)
                services.log.Warn($"audio: no file for \"{path}\" ({Path.Combine(services.resourcesFolder, path.Replace('\\', '/').Trim('/') + extension)})");
            else if (!cache.byFile.TryGetValue(file + variant, out asset))
                cache.byFile[file + variant] = asset = Read(services, file, maxBytes, parse);
            cache.byPath[key] = asset;
            return asset;
        }
    }

    // Only a regular file of a sane size is read: a link to a device or a pipe named like a clip neither exhausts
    // memory nor blocks the start.
    static object? Read(PlatformServices services, string file, int maxBytes, Func<byte[], string, (object?, string)> parse)
    {
        if (!DataFile.TryReadBytes(file, maxBytes, out var bytes, out var problem))
        {
            services.log.Warn($"audio: cannot read {file}: {problem}");
            return null;
        }
        var (asset, error) = parse(bytes, Path.GetFileNameWithoutExtension(file));
        if (asset == null) services.log.Warn($"audio: {file} is not usable: {error}");
        return asset;
    }
}
