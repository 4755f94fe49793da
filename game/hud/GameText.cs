
namespace Parcel.Game.Hud;

/// <summary>
/// The language the game speaks and its string table. Chinese, the game's own, unless the player chose English in the
/// pause menu (kept as the "language" pref: 0 Chinese, 1 English) or a run asks for one (parcel --language en|zh,
/// for that run alone). Labels are bound to their text once, as the scene is built (<see cref="Bind"/>), and follow a
/// change of language at once; texts with a number are made by their owners, who hear of the change through
/// <see cref="changed"/>.
/// </summary>
public sealed class GameText
{
    /// <summary>The languages, in the order the pref numbers them and the pause menu cycles through them.</summary>
    public static readonly string[] Languages = { "zh", "en" };
    /// <summary>The pref that keeps the player's language: the index in <see cref="Languages"/>.</summary>
    public const string PrefKey = "language";

    readonly Scene scene;
    readonly Dictionary<string, StringTable> tables = new();
    readonly List<(Text label, Func<StringTable, string> text)> bound = new();

    GameText(Scene scene)
    {
        this.scene = scene;
        var log = scene.services.log;
        string File(string lang) => Path.Combine(scene.services.resourcesFolder, "strings", lang + ".json");
        // Each table fills its gaps from the other: Chinese from English, English from Chinese.
        var englishAlone = StringTable.Load(File("en"), null, "", new MemoryLog());
        tables["zh"] = StringTable.Load(File("zh"), englishAlone, "English", log);
        tables["en"] = StringTable.Load(File("en"), tables["zh"], "Chinese", log);
        language = Stored(scene.services.prefs, log);
    }

    /// <summary>The scene's texts, made (and the tables read) on first use.</summary>
    public static GameText Of(Scene scene) => scene.GetSystem(s => new GameText(s));

    /// <summary>"zh" or "en".</summary>
    public string language { get; private set; }

    /// <summary>The texts of the language spoken now.</summary>
    public StringTable table => tables[language];

    /// <summary>A language's texts.</summary>
    public StringTable TableOf(string lang) => tables[lang];

    /// <summary>Raised after the language changed and the bound labels were given their new texts.</summary>
    public event Action? changed;

    /// <summary>Gives <paramref name="label"/> its text now, and again whenever the language changes.</summary>
    public Text Bind(Text label, Func<StringTable, string> text)
    {
        bound.Add((label, text));
        label.text = text(table);
        return label;
    }

    /// <summary>Speaks <paramref name="lang"/> for this run only (parcel --language): nothing is saved.</summary>
    public void UseForThisRun(string lang) => Switch(lang);

    /// <summary>The player's choice: spoken from now on, and kept for the next start.</summary>
    public void Choose(string lang)
    {
        Switch(lang);
        scene.services.prefs.SetInt(PrefKey, Array.IndexOf(Languages, language));
        scene.services.prefs.Save();
    }

    /// <summary>The language after the one spoken now, round the list.</summary>
    public string nextLanguage => Languages[(Array.IndexOf(Languages, language) + 1) % Languages.Length];

    void Switch(string lang)
    {
        if (!tables.ContainsKey(lang)) throw new ArgumentException($"no language \"{lang}\" (known: {string.Join(", ", Languages)})", nameof(lang));
        if (lang == language) return;
        language = lang;
        foreach (var (label, text) in bound) label.text = text(table);
        changed?.Invoke();
    }

    static string Stored(IPrefs prefs, ILog log)
    {
        if (!prefs.HasKey(PrefKey)) return Languages[0];
        int a = prefs.GetInt(PrefKey, -1), b = prefs.GetInt(PrefKey, -2);
        if (a == b && a >= 0 && a < Languages.Length) return Languages[a];
        log.Warn($"strings: the saved \"{PrefKey}\" is not 0 (Chinese) or 1 (English); the game speaks Chinese");
        return Languages[0];
    }
}
