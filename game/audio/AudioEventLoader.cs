using System.Reflection;
using System.Text.Json;

namespace Parcel.Game.Audio;

/// <summary>
/// Makes the game's sounds from their files (see <see cref="AudioEventFile"/>), one per file, in file-name order. A
/// file that cannot be read or has a bad entry costs one log line naming the file and the entry's JSON path, and its
/// sound is kept without clips, so playing it stays silent; a clip that cannot be loaded is left out (the clip loader
/// says which) and the sound plays its other variants. One bad file never stops the others.
/// </summary>
public static class AudioEventLoader
{
    /// <summary>Every sound in the resources folder <paramref name="folder"/>; none when the folder is missing.</summary>
    public static AudioEvent[] LoadAll(PlatformServices services, string folder)
    {
        var sounds = new List<AudioEvent>();
        foreach (var path in ResourcePath.FindAll(services.resourcesFolder, folder, ".json"))
        {
            var file = ResourcePath.Find(services.resourcesFolder, path, ".json")!;
            sounds.Add(Load(services, file));
        }
        return sounds.ToArray();
    }

    /// <summary>The sound of one file; its name is the file's name.</summary>
    public static AudioEvent Load(PlatformServices services, string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var entry = Read(file, out var problem);
        if (entry == null || !Check(entry, out problem))
        {
            services.log.Warn($"audio: {file}: {problem}; the sound \"{name}\" stays silent");
            return new AudioEventSFX(name);
        }
        AudioEvent sound = entry.kind == "Music" ? new AudioEventMusic(name, entry.loop ?? false) : new AudioEventSFX(name);
        sound.volume = new RangedFloat(entry.volume!.minValue!.Value, entry.volume.maxValue!.Value);
        sound.pitch = new RangedFloat(entry.pitch!.minValue!.Value, entry.pitch.maxValue!.Value);
        var clips = new List<AudioClip>();
        // A loop's clips are converted as rings, so they wrap without a seam whatever rate they were written at.
        bool loops = sound is AudioEventMusic { loops: true };
        foreach (var clipPath in entry.clips!)
            if (AudioResources.LoadClip(services, clipPath!, loops) is AudioClip clip) clips.Add(clip);
        sound.clips = clips.ToArray();
        return sound;
    }

    const int maxFileBytes = 64 * 1024;

    static AudioEventFile? Read(string file, out string problem)
    {
        if (!DataFile.TryRead(file, maxFileBytes, out var bytes, out problem)) return null;
        try
        {
            var entry = JsonSerializer.Deserialize(bytes, AudioEventJson.Default.AudioEventFile);
            if (entry == null) problem = "the file is not an object { ... }";
            return entry;
        }
        catch (JsonException e) { problem = DataFile.Describe(e); }
        // A text that is not whole, such as half of a UTF-16 surrogate pair ("\ud800").
        catch (InvalidOperationException) { problem = "a text in it is not valid text"; }
        return null;
    }

    // The limits a designer may set the ranges within, as the sound's own fields declare them.
    static readonly MinMaxRangeAttribute volumeLimits = Limits(nameof(AudioEvent.volume));
    static readonly MinMaxRangeAttribute pitchLimits = Limits(nameof(AudioEvent.pitch));

    static MinMaxRangeAttribute Limits(string field) =>
        typeof(AudioEvent).GetField(field)!.GetCustomAttribute<MinMaxRangeAttribute>()!;

    static bool Check(AudioEventFile e, out string problem)
    {
        problem = "";
        if (e.kind is not ("Music" or "SFX")) problem = $"entry kind {Shown(e.kind)}, not \"Music\" or \"SFX\"";
        else if (e.clips is not { Count: > 0 }) problem = "entry clips is missing or empty: a sound needs at least one clip";
        else if (e.clips.FindIndex(string.IsNullOrWhiteSpace) is int bad and >= 0) problem = $"entry clips[{bad}] is not a clip's path";
        else if (!CheckRange(e.volume, "volume", volumeLimits, out problem)) { }
        else if (!CheckRange(e.pitch, "pitch", pitchLimits, out problem)) { }
        else if (e.loop == true && e.kind != "Music") problem = "entry loop is set, but only music loops";
        return problem.Length == 0;
    }

    static bool CheckRange(AudioEventRange? r, string where, MinMaxRangeAttribute limits, out string problem)
    {
        problem = "";
        if (r == null) problem = $"entry {where} is missing";
        else if (Outside(r.minValue, limits)) problem = $"entry {where}.minValue {Describe(r.minValue)}, not within {limits.Min} to {limits.Max}";
        else if (Outside(r.maxValue, limits)) problem = $"entry {where}.maxValue {Describe(r.maxValue)}, not within {limits.Min} to {limits.Max}";
        return problem.Length == 0;
    }

    static bool Outside(float? v, MinMaxRangeAttribute limits) => v is not float x || !float.IsFinite(x) || x < limits.Min || x > limits.Max;

    static string Describe(float? v) => v is float x ? "is " + x.ToString(System.Globalization.CultureInfo.InvariantCulture) : "is missing";

    static string Shown(string? text) => text == null ? "is missing" : $"is \"{text}\"";
}
