using System.Text.Json;
using System.Text.Json.Serialization;
using Parcel.Engine.Services;

namespace Parcel.Engine.Hosting;

/// <summary>
/// What a replay file says about its session before its first frame: which build played it, what it was started
/// with, and what it found in the preference store and the level files. Written and read as the file's JSON head.
/// </summary>
public sealed class ReplayHeader
{
    /// <summary>The version of the game that recorded it; a replay plays only on the same.</summary>
    public string game { get; set; } = "";
    /// <summary>Which build of that version: a digest of its code; a replay plays only on the same.</summary>
    public string build { get; set; } = "";
    /// <summary>The scene played ("game", "demo", ...).</summary>
    public string scene { get; set; } = "game";
    /// <summary>The seed of the scene's random generator.</summary>
    public int seed { get; set; }
    /// <summary>When the session began, UTC, for people; nothing reads it back.</summary>
    public string recorded { get; set; } = "";
    /// <summary>"window" or "headless": where the session ran.</summary>
    public string host { get; set; } = "headless";
    /// <summary>The screen size the scene was made with, before its first frame gave its own.</summary>
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
    /// <summary>
    /// The other options the session was started with that shape what it plays (developer calls, the frame-time
    /// line, the bot's demo marker), as command-line arguments; the replay reads them with the command line's own checks.
    /// </summary>
    public List<string> args { get; set; } = new();
    /// <summary>The preference store as the session found it: each entry's key and its number as the store writes it.</summary>
    public Dictionary<string, JsonElement> prefs { get; set; } = new();
    /// <summary>Every level file the session could read, by name, with the SHA-256 of its bytes.</summary>
    public List<ReplayLevelFile> levels { get; set; } = new();
}

/// <summary>A level file by its name and the SHA-256 of its bytes, in lower-case hex.</summary>
public sealed class ReplayLevelFile
{
    public string file { get; set; } = "";
    public string sha256 { get; set; } = "";
}

/// <summary>How a session ended, written after its last frame: what a replay of it should end with.</summary>
public sealed class ReplayEnd
{
    /// <summary>Frames the file holds.</summary>
    public int frames { get; set; }
    /// <summary>
    /// Why the recording stopped: "closed" (the window was closed, or a frame or time limit reached), "error" (a fault
    /// stopped the game) or "cut" (the file reached its size or frame limit; the session went on unrecorded).
    /// </summary>
    public string ended { get; set; } = "closed";
    /// <summary>Objects in the scene when the session ended, active or not.</summary>
    public int objects { get; set; }
    /// <summary>The game's preference entries when the session ended, as <see cref="ReplayHeader.prefs"/>.</summary>
    public Dictionary<string, JsonElement> prefs { get; set; } = new();
}

/// <summary>A replay's preference entries: each key with its JSON number, as a save writes them.</summary>
public static class ReplayPrefs
{
    /// <summary>The entries as the file holds them.</summary>
    public static Dictionary<string, JsonElement> Of(IEnumerable<KeyValuePair<string, string>> entries)
    {
        var all = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (key, text) in entries)
        {
            using var doc = JsonDocument.Parse(text);
            all[key] = doc.RootElement.Clone();
        }
        return all;
    }

    /// <summary>The entries as a store takes them back (<see cref="NumberPrefs.Load"/>), in key order.</summary>
    public static SortedDictionary<string, string> Entries(Dictionary<string, JsonElement> prefs)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in prefs) all[key] = value.GetRawText();
        return all;
    }
}

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(ReplayHeader))]
[JsonSerializable(typeof(ReplayEnd))]
internal sealed partial class ReplayJson : JsonSerializerContext { }
