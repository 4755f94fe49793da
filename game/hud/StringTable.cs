using System.Globalization;
using System.Text.Json;

namespace Parcel.Game.Hud;

/// <summary>
/// The texts of one language, every one present: read from resources/strings/LANG.json through its typed model. An
/// entry that is missing, empty or (for a text with a number) without its "{n}" is one log line naming the file and
/// the entry, and shows the other language's text instead; a file that cannot be read is one line and the other
/// language's texts throughout. The game never shows an empty label for a fault in a table.
/// </summary>
public sealed record StringTable(
    string languageName, string languageButton, string level, string levelFailed, string delivered, string next, string retry,
    string tooHigh, string sound, string master, string music, string effects, string pop, string whoosh,
    string paused, string resume, string fullScreenOn, string fullScreenOff, string quit,
    string shop, string shopHint, string shopTape, string shopTapePrint, string shopBoxPrint, string shopTruckPaint,
    string shopBought, string shopWorn, string shopTooDear,
    string neatTape, string steadyLoad, string tapeOffSeam, string tapeOffSeamTip, string tooHeavyLeft, string tooHeavyRight,
    string tippedTip, string soundOff, string turnOn)
{
    /// <summary>The level label: "关卡 12", "Level 12".</summary>
    public string Level(int n) => WithNumber(level, n);
    /// <summary>The lose message: "关卡 12失败", "Level 12 failed".</summary>
    public string LevelFailed(int n) => WithNumber(levelFailed, n);
    /// <summary>What the shop says to a look the coins do not reach yet: "120 coins more to go".</summary>
    public string ShopTooDear(int n) => WithNumber(shopTooDear, n);

    static string WithNumber(string format, int n) => format.Replace("{n}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The largest table file read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Every text as it is written, by its entry's name, for checks that walk them all.</summary>
    public IReadOnlyDictionary<string, string> All => new Dictionary<string, string>
    {
        [nameof(languageName)] = languageName, [nameof(languageButton)] = languageButton, [nameof(level)] = level,
        [nameof(levelFailed)] = levelFailed, [nameof(delivered)] = delivered, [nameof(next)] = next, [nameof(retry)] = retry,
        [nameof(tooHigh)] = tooHigh, [nameof(sound)] = sound, [nameof(master)] = master, [nameof(music)] = music,
        [nameof(effects)] = effects, [nameof(pop)] = pop, [nameof(whoosh)] = whoosh, [nameof(paused)] = paused,
        [nameof(resume)] = resume, [nameof(fullScreenOn)] = fullScreenOn, [nameof(fullScreenOff)] = fullScreenOff, [nameof(quit)] = quit,
        [nameof(shop)] = shop, [nameof(shopHint)] = shopHint, [nameof(shopTape)] = shopTape, [nameof(shopTapePrint)] = shopTapePrint,
        [nameof(shopBoxPrint)] = shopBoxPrint, [nameof(shopTruckPaint)] = shopTruckPaint, [nameof(shopBought)] = shopBought,
        [nameof(shopWorn)] = shopWorn, [nameof(shopTooDear)] = shopTooDear,
        [nameof(neatTape)] = neatTape, [nameof(steadyLoad)] = steadyLoad, [nameof(tapeOffSeam)] = tapeOffSeam,
        [nameof(tapeOffSeamTip)] = tapeOffSeamTip, [nameof(tooHeavyLeft)] = tooHeavyLeft, [nameof(tooHeavyRight)] = tooHeavyRight,
        [nameof(tippedTip)] = tippedTip, [nameof(soundOff)] = soundOff, [nameof(turnOn)] = turnOn,
    };

    /// <summary>
    /// Reads <paramref name="path"/>; each entry that is not usable takes <paramref name="fallback"/>'s (the entry's
    /// own name when there is none) and costs a line that says so, naming <paramref name="fallbackName"/>.
    /// </summary>
    public static StringTable Load(string path, StringTable? fallback, string fallbackName, ILog log)
    {
        var file = Path.GetFileName(path);
        StringTableModel? m = null;
        if (!DataFile.TryRead(path, MaxFileBytes, out var bytes, out var problem))
            log.Warn($"strings: {file}: {problem}; the texts are the {fallbackName} ones");
        else
        {
            try { m = JsonSerializer.Deserialize(bytes, StringTableJson.Default.StringTableModel); }
            catch (JsonException e) { log.Warn($"strings: {file}: {DataFile.Describe(e)}; the texts are the {fallbackName} ones"); }
        }
        m ??= new StringTableModel();
        bool whole = bytes.Length > 0 && m.languageName != null;
        foreach (var key in m.unknown?.Keys ?? Enumerable.Empty<string>())
            log.Warn($"strings: {file}: entry \"{key}\" is no text this game shows; it is ignored");

        string Text(string? value, string name, bool withNumber = false)
        {
            var other = fallback?.All[name] ?? name;
            if (value == null) { if (whole) log.Warn($"strings: {file}: entry \"{name}\" is missing; it shows the {fallbackName} text"); return other; }
            if (string.IsNullOrWhiteSpace(value)) { log.Warn($"strings: {file}: entry \"{name}\" is empty; it shows the {fallbackName} text"); return other; }
            if (withNumber && !value.Contains("{n}", StringComparison.Ordinal))
            {
                log.Warn($"strings: {file}: entry \"{name}\" has no {{n}} for its number; it shows the {fallbackName} text");
                return other;
            }
            return value;
        }
        return new StringTable(
            Text(m.languageName, nameof(languageName)), Text(m.languageButton, nameof(languageButton)),
            Text(m.level, nameof(level), withNumber: true), Text(m.levelFailed, nameof(levelFailed), withNumber: true),
            Text(m.delivered, nameof(delivered)), Text(m.next, nameof(next)), Text(m.retry, nameof(retry)), Text(m.tooHigh, nameof(tooHigh)),
            Text(m.sound, nameof(sound)), Text(m.master, nameof(master)), Text(m.music, nameof(music)), Text(m.effects, nameof(effects)),
            Text(m.pop, nameof(pop)), Text(m.whoosh, nameof(whoosh)), Text(m.paused, nameof(paused)), Text(m.resume, nameof(resume)),
            Text(m.fullScreenOn, nameof(fullScreenOn)), Text(m.fullScreenOff, nameof(fullScreenOff)), Text(m.quit, nameof(quit)),
            Text(m.shop, nameof(shop)), Text(m.shopHint, nameof(shopHint)), Text(m.shopTape, nameof(shopTape)),
            Text(m.shopTapePrint, nameof(shopTapePrint)), Text(m.shopBoxPrint, nameof(shopBoxPrint)), Text(m.shopTruckPaint, nameof(shopTruckPaint)),
            Text(m.shopBought, nameof(shopBought)), Text(m.shopWorn, nameof(shopWorn)), Text(m.shopTooDear, nameof(shopTooDear), withNumber: true),
            Text(m.neatTape, nameof(neatTape)), Text(m.steadyLoad, nameof(steadyLoad)), Text(m.tapeOffSeam, nameof(tapeOffSeam)),
            Text(m.tapeOffSeamTip, nameof(tapeOffSeamTip)), Text(m.tooHeavyLeft, nameof(tooHeavyLeft)), Text(m.tooHeavyRight, nameof(tooHeavyRight)),
            Text(m.tippedTip, nameof(tippedTip)), Text(m.soundOff, nameof(soundOff)), Text(m.turnOn, nameof(turnOn)));
    }
}
