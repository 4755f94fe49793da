/*
 * Checks the language tables and the language choice, first on their own and then in a running
 * game. The first class loads a JSON table with another table as its fallback and looks at the
 * resulting texts and at the lines logged. It then lays the texts out with the game's fonts. The
 * second class starts a game with a stored language, or switches it from the pause menu, and reads
 * the labels, the log and the stored preference afterwards.
 */
using Parcel.Game.Content;
using Parcel.Game.Hud;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Hud;

public class StringTableTests
{
    static readonly string Strings = Path.Combine(AppContext.BaseDirectory, "resources", "strings");
    /// <summary>
    /// Loaded without a fallback, because it serves as the fallback in the tests below. Static
    /// fields are initialised in the order they are written, so `Strings` has to stay above this
    /// one.
    /// </summary>
    static readonly StringTable English = StringTable.Load(Path.Combine(Strings, "en.json"), null, "", new MemoryLog());

    // What a damaged Chinese table costs: the line that names it, and the English text where it has none of its own.
    public static TheoryData<string, string, string> Damaged => new()
    {
        { """{ "languageName": "中文", "resume": "继续" }""", "entry \"quit\" is missing", "quit" },
        { """{ "languageName": "中文", "quit": " " }""", "entry \"quit\" is empty", "quit" },
        { """{ "languageName": "中文", "level": "关卡" }""", "entry \"level\" has no {n} for its number", "level" },
        { """{ "languageName": "中文", "qiut": "退出" }""", "entry \"qiut\" is no text this game shows", "quit" },
        { """{ "languageName": "中文", "quit": 3 }""", "entry quit is not a text in quotes", "quit" },
        { "not json at all", "not valid JSON", "quit" },
        { "", "it is empty", "quit" },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void ADamagedTable_CostsALineNamingTheEntry_AndShowsTheOtherLanguagesText(string json, string told, string entry)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("zh.json"), json);
        var log = new MemoryLog();
        var table = StringTable.Load(dir.File("zh.json"), English, "English", log);
        // The file's prefix and the reason are looked for separately; on failure the whole log is
        // printed.
        Assert.True(log.Contains("strings: zh.json: ") && log.Contains(told), string.Join("\n", log.Messages));
        // The entry compared is the one left without a usable Chinese text. In the row with "qiut"
        // that is "quit", since the misspelt key supplies nothing for it.
        Assert.Equal(English.All[entry], table.All[entry]);
        // Guards the rest of the table too: the entries absent from these tiny files must also
        // have been filled in.
        Assert.All(table.All.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
    }

    [Fact]
    public void TheShippedTables_HaveEveryText_TheChineseOneAsTheGameWritesIt()
    {
        var log = new MemoryLog();
        var zh = StringTable.Load(Path.Combine(Strings, "zh.json"), English, "English", log);
        // Each language is the other's fallback here, and both loads share one log. An entry
        // missing from either file would therefore leave a line and fail the check for an empty
        // log.
        var en = StringTable.Load(Path.Combine(Strings, "en.json"), zh, "Chinese", log);
        Assert.Empty(log.Messages);
        Assert.Equal("关卡 12", zh.Level(12));
        Assert.Equal("关卡 12失败", zh.LevelFailed(12));
        Assert.Equal("Level 12", en.Level(12));
        Assert.Equal("Level 12 failed", en.LevelFailed(12));
        // Every text differs between the two: none was left untranslated.
        foreach (var (key, text) in zh.All) Assert.NotEqual(text, en.All[key]);
    }

    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void EveryTextOfEachLanguage_IsDrawnWithTheGamesFaces_NotTheCarriedGlyphs(string lang)
    {
        // A text with a character that no face has falls back to the carried glyphs: scripts/update-fonts.sh adds it.
        var scene = new Scene("fonts", new FixedClock(), new PlatformServices { resourcesFolder = Path.Combine(AppContext.BaseDirectory, "resources") });
        GameFonts.Use(scene);
        var fonts = LabelFonts.Of(scene);
        var table = StringTable.Load(Path.Combine(Strings, lang + ".json"), English, "English", new MemoryLog());
        foreach (var (key, text) in table.All)
        {
            // The number's placeholder becomes all ten digits, so "Level {n}" is laid out as
            // "Level 1234567890". That tests each digit a level number can contain and keeps the
            // braces, which the player doesn't see, out of the check.
            var shown = text.Replace("{n}", "1234567890", StringComparison.Ordinal);
            Assert.True(fonts.Layout(shown) != null, $"{lang}.json \"{key}\": \"{shown}\" has a character no face draws; run scripts/update-fonts.sh");
        }
    }
}

[Collection(GameCollection.Name)]
public class GameTextTests
{
    /// <summary>
    /// Null leaves the preference unset, 0 is Chinese and 1 English. 7 stands for no language, so
    /// it falls back to Chinese and is the one row that expects a logged line.
    /// </summary>
    [Theory]
    [InlineData(null, "zh", false)]
    [InlineData(0, "zh", false)]
    [InlineData(1, "en", false)]
    [InlineData(7, "zh", true)]
    public void TheStoredLanguage_IsSpoken_AndAnUnknownOneIsChineseWithALine(int? stored, string spoken, bool told)
    {
        var run = new GameRun(p => { if (stored is int n) p.SetInt(GameText.PrefKey, n); }).Started();
        Assert.Equal(spoken, GameText.Of(run.scene).language);
        Assert.Equal(told, run.log.Contains("\"language\""));
        Assert.Equal(GameText.Of(run.scene).TableOf(spoken).Level(1), run.levelLabel);
    }

    [Fact]
    public void TheMenusLanguageButton_ChangesEveryLabelAtOnce_AndKeepsTheChoice()
    {
        var run = new GameRun().Started();
        // The lose panel is brought up first so that its label, which carries the level number, is
        // among the texts that must change.
        run.hud.showLose();
        run.host.RunFor(0.5);
        var menu = run.Get<pauseMenu>("PauseMenu");
        menu.open();
        // `true` includes inactive objects, so labels on hidden panels are covered as well. The
        // list keeps the same Text objects throughout, which lets the later texts be compared with
        // `before` by index.
        var labels = run.scene.Find("Canvas")!.GetComponentsInChildren<Text>(true).ToList();
        var before = labels.Select(l => l.text).ToList();

        menu.nextLanguage();
        run.host.Step();
        Assert.Equal("en", GameText.Of(run.scene).language);
        // The default of -1 tells a choice that was never stored apart from a stored one.
        Assert.Equal(1, run.prefs.GetInt(GameText.PrefKey, -1));
        Assert.Equal("Level 1", run.levelLabel);
        Assert.Equal("Level 1 failed", run.failLabel);
        Assert.Equal("Language: English", run.scene.Find("Language")!.GetComponentInChildren<Text>()!.text);
        // Every label with words in it now has other words; only the numbers stay.
        for (int i = 0; i < labels.Count; i++)
            if (before[i].Any(char.IsLetter)) Assert.NotEqual(before[i], labels[i].text);

        // With two languages the second press comes round to Chinese, and the full list of texts
        // must match the first one in order.
        menu.nextLanguage();
        Assert.Equal("zh", GameText.Of(run.scene).language);
        Assert.Equal("关卡 1", run.levelLabel);
        Assert.Equal(before, labels.Select(l => l.text));
    }

    [Fact]
    public void ALanguageForOneRun_IsSpoken_ButNotKept()
    {
        // The language is set before the scene is built, so the first labels are already made in
        // English.
        var run = new GameRun(build: s => { GameText.Of(s).UseForThisRun("en"); GameScene.Build(s); }).Started();
        Assert.Equal("Level 1", run.levelLabel);
        Assert.False(run.prefs.HasKey(GameText.PrefKey));
    }
}
