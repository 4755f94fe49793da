/*
 * Runs the real program in Chinese and in English and compares the words of the whole scene. Run
 * prepares a data folder, starts a short headless game that calls up the lose panel and the pause
 * menu, and passes the dump to Labels, which maps object paths to texts. The test then sets the
 * maps side by side, path by path.
 */
using System.Text.Json;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.App;

/// <summary>The language as a player gets it: the "language" pref, or --language for one run, changes every panel's words.</summary>
public class LanguageProcessTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    // Every label of the scene, by its object's path, as the dump writes them (panels that are shut included).
    static Dictionary<string, string> Labels(string dumpFile)
    {
        // The strings are copied out by GetString, so the map outlives the disposed document.
        // Should two objects share a path, the later one's text stays.
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var labels = new Dictionary<string, string>();
        foreach (var o in dump.RootElement.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("components").TryGetProperty("Text", out var text))
                labels[o.GetProperty("path").GetString()!] = text.GetProperty("text").GetString()!;
        return labels;
    }

    /// <summary>
    /// The name gives the run a data folder of its own, so one run's prefs do not reach the next. A
    /// null storedLanguage writes no prefs file.
    /// </summary>
    static Dictionary<string, string> Run(TempFolder dir, string name, int? storedLanguage, params string[] extra)
    {
        var data = dir.File(name);
        Directory.CreateDirectory(data);
        if (storedLanguage is int n) File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""{ "language": {{n}} }""");
        // Thirty frames are half a second, so the calls at 0.2 s and 0.3 s have both happened when
        // the dump is written.
        var r = ParcelProcess.Run(Timeout, [.. new[] { "--headless", "--frames", "30", "--data-dir", data, "--dump", Path.Combine(data, "dump.json"),
            "--call", "0.2:Canvas.showLose,0.3:PauseMenu.open" }, .. extra]);
        Assert.True(r.exitCode == 0, r.stderr);
        return Labels(Path.Combine(data, "dump.json"));
    }

    [Fact]
    public void TheLanguagePref_SwitchesEveryPanelsText_AndLanguageForOneRunLeavesItAlone()
    {
        using var dir = new TempFolder();
        var zh = Run(dir, "zh", 0);
        var en = Run(dir, "en", 1);
        var once = Run(dir, "once", 0, "--language", "en");

        // Equal paths come first: the loop below looks up en[path] for paths taken from zh.
        Assert.Equal(zh.Keys.Order(), en.Keys.Order());
        // Labels of digits or signs read the same in both languages and are left out. The count
        // after it keeps the loop from passing on a nearly empty scene.
        var worded = zh.Where(l => l.Value.Any(char.IsLetter)).ToList();
        Assert.True(worded.Count >= 20, $"only {worded.Count} labels with words");
        foreach (var (path, text) in worded)
        {
            Assert.NotEqual(text, en[path]);
            // One character from the block of CJK ideographs is enough, since a label may mix in
            // digits; the English text has to be plain ASCII throughout.
            Assert.True(text.Any(c => c >= 0x4e00 && c <= 0x9fff), $"{path}: \"{text}\" is not Chinese");
            Assert.True(en[path].All(c => c < 128), $"{path}: \"{en[path]}\" is not English");
        }
        Assert.Equal("关卡 1", zh["Canvas/LevelNum"]);
        Assert.Equal("Level 1", en["Canvas/LevelNum"]);
        Assert.Equal("关卡 1失败", zh["Canvas/LosePanel/Card/FailText"]);
        Assert.Equal("Level 1 failed", en["Canvas/LosePanel/Card/FailText"]);

        Assert.Equal(en, once);
        // The stored 0 is still there after the run with --language en: the option did not write
        // itself into the prefs.
        using var kept = JsonDocument.Parse(File.ReadAllText(dir.File("once/prefs.json")));
        Assert.Equal(0, kept.RootElement.GetProperty("language").GetInt32());
    }
}
