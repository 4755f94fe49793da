/*
 * Writes sound files into a temporary resources folder, loads them with AudioEventLoader.LoadAll
 * and checks both the sounds returned and the lines logged. The tests that write files call Folder
 * first, which supplies the clips, the log and the folder to write to. BadFiles feeds the theory
 * with faulty JSON and the start of the report it must cause. The last test writes nothing: it
 * loads the resources beside the test binaries, where a single log line is a failure.
 */
using Parcel.Game.Audio;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Audio;


public class AudioEventLoaderTests
{
    /// <summary>
    /// The rows below damage this text with string replacements, so its spelling and spacing
    /// matter. A Replace that matches nothing returns the text unchanged, and the row then fails
    /// because the file loads without a report.
    /// </summary>
    const string Good = """{ "kind": "SFX", "clips": [ "Audio/Clips/Pop" ], "volume": { "minValue": 0.5, "maxValue": 0.6 }, "pitch": { "minValue": 0.9, "maxValue": 1.1 } }""";

    /// <summary>
    /// Pairs a file's text with what must follow "Broken.json: " in the log. The first row has an
    /// unknown kind, no clips and no volume, yet only the kind is reported, as the theory allows
    /// one line per file. Indexes in the reports count from 0, so an empty second path is clips[1].
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "{ \"kind\": \"Loud\", \"clips\": [] }", "entry kind is \"Loud\", not \"Music\" or \"SFX\"" },
        { "{ \"clips\": [ \"Audio/Clips/Pop\" ], \"volume\": { \"minValue\": 1, \"maxValue\": 1 }, \"pitch\": { \"minValue\": 1, \"maxValue\": 1 } }", "entry kind is missing" },
        { Good.Replace("[ \"Audio/Clips/Pop\" ]", "[ ]"), "entry clips is missing or empty" },
        { Good.Replace("\"Audio/Clips/Pop\"", "\"Audio/Clips/Pop\", \"\""), "entry clips[1] is not a clip's path" },
        { Good.Replace("\"maxValue\": 0.6", "\"maxValue\": 1.5"), "entry volume.maxValue is 1.5, not within 0 to 1" },
        { Good.Replace("\"minValue\": 0.9", "\"minValue\": -1"), "entry pitch.minValue is -1, not within 0 to 2" },
        { Good.Replace(", \"pitch\": { \"minValue\": 0.9, \"maxValue\": 1.1 }", ""), "entry pitch is missing" },
        { Good.Replace("\"minValue\": 0.5, ", ""), "entry volume.minValue is missing, not within 0 to 1" },
        { Good.Replace("\"maxValue\": 0.6", "\"maxValue\": \"loud\""), "entry volume.maxValue is not a number (line 1)" },
        { Good.Replace("\"clips\": [ \"Audio/Clips/Pop\" ]", "\"clips\": \"Audio/Clips/Pop\""), "entry clips is not a list [ ... ] (line 1)" },
        { Good[..^1] + ", \"loop\": true }", "entry loop is set, but only music loops" },
        { "[ 1, 2 ]", "the file is not an object { ... }" },
        { "{ \"kind\": \"SFX\", ", "not valid JSON" },
        { "", "it is empty" },
    };

    /// <summary>
    /// Makes the temporary folder the resources root and returns the sound folder inside it, whose
    /// relative path must match the one the tests pass to LoadAll.
    /// </summary>
    static (PlatformServices services, MemoryLog log, string folder) Folder(TempFolder dir)
    {
        var log = new MemoryLog();
        var game = Path.Combine(AppContext.BaseDirectory, "resources");
        Directory.CreateDirectory(dir.File("Audio"));
        // The clips have to be there under their usual paths, or a good file would add a
        // missing-clip line of its own and upset the count of log lines.
        CopyDir(Path.Combine(game, "Audio", "Clips"), dir.File(Path.Combine("Audio", "Clips")));
        var folder = dir.File(Path.Combine("Scriptable Objects", "Audio"));
        Directory.CreateDirectory(folder);
        return (new PlatformServices { log = log, resourcesFolder = dir.path }, log, folder);
    }

    /// <summary>
    /// Copies the files directly inside the folder, not its subfolders. File.Copy throws if the
    /// target exists, so the destination must be fresh.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFile_IsOneLineNamingTheFileAndTheEntry_AndItsSoundStaysSilent_WhileTheOthersLoad(string json, string entry)
    {
        using var dir = new TempFolder();
        var (services, log, folder) = Folder(dir);
        File.WriteAllText(Path.Combine(folder, "Broken.json"), json);
        File.WriteAllText(Path.Combine(folder, "Pop.json"), Good);

        var sounds = AudioEventLoader.LoadAll(services, "Scriptable Objects/Audio/");
        // A file that fails still gives a sound under its file's name, only without clips, so both
        // are in the list.
        Assert.Equal(new[] { "Broken", "Pop" }, sounds.Select(s => s.name));
        Assert.Empty(sounds[0].clips);
        Assert.Single(sounds[1].clips);
        var line = Assert.Single(log.Messages);
        Assert.Contains("Broken.json: " + entry, line);
        Assert.EndsWith("; the sound \"Broken\" stays silent", line);
    }

    [Fact]
    public void AMissingClip_IsLeftOutWithOneLine_AndTheOtherVariantsStay()
    {
        using var dir = new TempFolder();
        var (services, log, folder) = Folder(dir);
        // The missing clip sits between two that exist, which shows that loading goes on after it
        // and keeps their order.
        File.WriteAllText(Path.Combine(folder, "Pop.json"), Good.Replace("\"Audio/Clips/Pop\"", "\"Audio/Clips/Pop\", \"Audio/Clips/Gone\", \"Audio/Clips/Pop2\""));
        var pop = Assert.Single(AudioEventLoader.LoadAll(services, "Scriptable Objects/Audio"));
        Assert.Equal(new[] { "Pop", "Pop2" }, pop.clips.Select(c => c.name));
        Assert.Contains("Audio/Clips/Gone", Assert.Single(log.Messages));
        // A folder that does not exist gives an empty list, not an exception.
        Assert.Empty(AudioEventLoader.LoadAll(services, "Nowhere"));
    }

    [Fact]
    public void TheGamesSounds_AreAllThere_OfTheKindsThePlayersExpect_AndLoadWithoutAWord()
    {
        var log = new MemoryLog();
        var services = new PlatformServices { log = log, resourcesFolder = Path.Combine(AppContext.BaseDirectory, "resources") };
        var sounds = AudioEventLoader.LoadAll(services, "Scriptable Objects/Audio/").ToDictionary(s => s.name);
        Assert.Empty(log.Lines);

        string[] effects = { "Pop", "Vzhuh", "CloseBox", "DropBox", "Win", "EngineStart", "TruckCrash", "TruckOut", "Coin", "BoxDown", "Lose" };
        string[] loops = { "Balls", "Tape", "EngineLoop", "EngineDrive", "Music", "BedBox", "BedTruck" };
        // Sorting both sides compares the names regardless of order, so a missing file and an
        // extra one both fail. A new sound has to be added to one of the two lists above.
        Assert.Equal(effects.Concat(loops).Order(), sounds.Keys.Order());
        foreach (var name in effects) Assert.IsType<AudioEventSFX>(sounds[name]);
        // Started once and stopped explicitly, these must sound until stopped; the pour fades "Balls" through the music channel.
        foreach (var name in loops) Assert.True(sounds[name] is AudioEventMusic { loops: true }, name);
        foreach (var name in new[] { "Pop", "Vzhuh", "DropBox" }) Assert.InRange(sounds[name].clips.Length, 2, 3);
        foreach (var s in sounds.Values)
        {
            Assert.NotEmpty(s.clips);
            // Using the maximum as the upper bound also proves that the range is not reversed.
            Assert.InRange(s.volume.minValue, 0.05f, s.volume.maxValue);
            Assert.InRange(s.pitch.minValue, 0.5f, s.pitch.maxValue);
            Assert.InRange(s.pitch.maxValue, s.pitch.minValue, 1.5f);
        }
    }
}
