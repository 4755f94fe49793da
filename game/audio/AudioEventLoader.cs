using System.Reflection;
using System.Text.Json;
using Parcel.Engine;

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
    public static AudioEvent[] LoadAll(Services services, string folder)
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
    public static AudioEvent Load(Services services, string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var entry = Read(file, out var error);
        if (entry == null || !Check(entry, out error))
        {
            services.log.Warn($"audio: sound file {file} is not usable: {error}; \"{name}\" stays silent");
            return new AudioEventSFX(name);
        }
        AudioEvent sound = entry.kind == AudioType.Music ? new AudioEventMusic(name, entry.loop ?? false) : new AudioEventSFX(name);
        sound.volume = new RangedFloat(entry.volume!.minValue!.Value, entry.volume.maxValue!.Value);
        sound.pitch = new RangedFloat(entry.pitch!.minValue!.Value, entry.pitch.maxValue!.Value);
        var clips = new List<AudioClip>();
        foreach (var clipPath in entry.clips!)
            if (AudioResources.LoadClip(services, clipPath!) is AudioClip clip) clips.Add(clip);
        sound.clips = clips.ToArray();
        return sound;
    }

    static AudioEventFile? Read(string file, out string error)
    {
        error = "";
        try
        {
            var entry = JsonSerializer.Deserialize(File.ReadAllBytes(file), AudioEventJson.Default.AudioEventFile);
            if (entry == null) error = "$: not a JSON object";
            return entry;
        }
        catch (JsonException e)
        {
            var line = e.Message.Split('\n')[0];
            int cut = line.IndexOf(" Path: ", StringComparison.Ordinal);
            error = $"{e.Path ?? "$"}: {(cut > 0 ? line[..cut] : line)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        return null;
    }

    // The limits a designer may set the ranges within, as the sound's own fields declare them.
    static readonly MinMaxRangeAttribute volumeLimits = Limits(nameof(AudioEvent.volume));
    static readonly MinMaxRangeAttribute pitchLimits = Limits(nameof(AudioEvent.pitch));

    static MinMaxRangeAttribute Limits(string field) =>
        typeof(AudioEvent).GetField(field)!.GetCustomAttribute<MinMaxRangeAttribute>()!;

    static bool Check(AudioEventFile e, out string error)
    {
        error = "";
        if (e.kind is not (AudioType.Music or AudioType.SFX)) error = "$.kind: \"Music\" or \"SFX\" expected";
        else if (e.clips == null || e.clips.Count == 0) error = "$.clips: no clips";
        else if (e.clips.FindIndex(string.IsNullOrWhiteSpace) is int bad and >= 0) error = $"$.clips[{bad}]: not a clip's path";
        else if (!CheckRange(e.volume, "$.volume", volumeLimits, out error)) { }
        else if (!CheckRange(e.pitch, "$.pitch", pitchLimits, out error)) { }
        else if (e.loop == true && e.kind != AudioType.Music) error = "$.loop: only music loops";
        return error.Length == 0;
    }

    static bool CheckRange(AudioEventRange? r, string where, MinMaxRangeAttribute limits, out string error)
    {
        error = "";
        if (r == null) error = $"{where}: missing";
        else if (Outside(r.minValue, limits)) error = $"{where}.minValue: {Describe(r.minValue)} is not within {limits.Min} to {limits.Max}";
        else if (Outside(r.maxValue, limits)) error = $"{where}.maxValue: {Describe(r.maxValue)} is not within {limits.Min} to {limits.Max}";
        return error.Length == 0;
    }

    static bool Outside(float? v, MinMaxRangeAttribute limits) => v is not float x || !float.IsFinite(x) || x < limits.Min || x > limits.Max;

    static string Describe(float? v) => v is float x ? x.ToString(System.Globalization.CultureInfo.InvariantCulture) : "missing";
}
