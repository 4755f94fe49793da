using System.Globalization;
using System.Text;

namespace Parcel.App;

/// <summary>
/// The parsed command line of parcel. Every value is checked as it is read, so a bad one stops the start with one
/// line naming it, never a run that ends in a stack trace or never ends. To add an option, add one entry to
/// <see cref="options"/>: its name, its value's placeholder, its line of the usage and what it stores.
/// </summary>
public sealed class CommandLine
{
    /// <summary>The longest run that can be asked for, in seconds of the run: a day.</summary>
    public const double maxSeconds = 24 * 60 * 60;
    /// <summary>The most frames that can be asked for: a day of the run at 60 frames a second.</summary>
    public const int maxFrames = (int)maxSeconds * 60;
    /// <summary>How far a scripted pointer may go from the screen's corner, in pixels either way.</summary>
    public const float maxPixels = 100_000;

    public bool headless, fixedStep, help, fps, timings, version, verbose;
    /// <summary>The most frames a second the window shows (--fps-cap); 0 takes a stored cap off; null: as stored.</summary>
    public int? fpsCap;
    /// <summary>The size was given (--size): the window opens at it, and the player's stored size is left alone.</summary>
    public bool sizeGiven;
    public int width = 540, height = 960, seed = 12345;
    public string scene = "game";
    public string? dataDir, dump, audioOut;
    /// <summary>The language of this run (--language), over the player's choice; null: as chosen.</summary>
    public string? language;
    public int? frames;
    public double? seconds;
    /// <summary>The player bot's way of playing, when --autoplay is given.</summary>
    public Dev.Autoplay.AutoPlayer.Mode? autoplay;
    /// <summary>With the bot: how many levels it plays before the run ends.</summary>
    public int? levels;
    /// <summary>Level design: make a level (with its pieces, boxes and file), or check a folder of them.</summary>
    public bool makeLevel;
    public int? pieces, boxes;
    public string? outFile, checkLevels;
    public readonly InputScript script = new();
    /// <summary>Developer aids: operations to call and pictures to write at given times of the run.</summary>
    public readonly List<Dev.DevDirector.Call> calls = new();
    public readonly List<Dev.DevDirector.Shot> shots = new();
    /// <summary>--record FILE: the session is recorded into FILE (instead of the data folder's replays/).</summary>
    public string? record;
    /// <summary>--replay FILE: the run plays a recorded session; --force plays one from another build or levels.</summary>
    public string? replay;
    public bool force;
    /// <summary>The options given, by name.</summary>
    public readonly HashSet<string> given = new(StringComparer.Ordinal);
    /// <summary>
    /// The options that shape what a session plays beyond its input (the scene's objects, the calls made into it),
    /// with their values, as a recording keeps them for its replay: the scene and the seed are kept apart.
    /// </summary>
    public readonly List<string> shaping = new();

    /// <summary>What a replay takes from its recording: these, the scene and the seed. Its own command line may not give them.</summary>
    public static readonly string[] shapingOptions = { "--call", "--fps", "--autoplay", "--language" };
    /// <summary>What a replay's own command line may give: how it is played and what is written of it.</summary>
    public static readonly string[] replayOptions = { "--replay", "--force", "--headless", "--dump", "--data-dir", "--shot", "--audio-out", "--timings", "--verbose" };

    /// <summary>
    /// One option: <c>value</c> is the placeholder of its value in the usage (null for a switch), <c>apply</c> stores
    /// the value and throws <see cref="FormatException"/> saying what is wrong with it;
    /// <c>choices</c>, when given, makes the value optional: an argument that follows and is no option must be one of
    /// them, and the option alone applies the empty value.
    /// </summary>
    sealed record Option(string name, string? value, string help, Action<CommandLine, string> apply, string? alias = null, string[]? choices = null);

    static readonly Option[] options =
    {
        new("--headless", null, "run without a window, GL or audio device, on fixed 1/60 s frames", (c, _) => c.headless = true),
        new("--size", "WxH", "window (or virtual screen) size in pixels, 16 to 8192 each way, default 540x960", (c, v) => { (c.width, c.height) = Size(v); c.sizeGiven = true; }),
        new("--data-dir", "DIR", "folder for saves, log, analytics and screenshots (default: the per-user data folder)", (c, v) => c.dataDir = Folder(v)),
        new("--seed", "N", "seed of the random generator, default 12345", (c, v) => c.seed = Int(v, int.MinValue, int.MaxValue)),
        new("--scene", "NAME", "scene to open: game (default), demo, ui, audio (the sound settings on their own)", (c, v) => c.scene = Scene(v)),
        new("--frames", "N", $"quit after N frames, at most {maxFrames} (a day of the run; exit code 0)", (c, v) => c.frames = Int(v, 0, maxFrames)),
        new("--seconds", "S", $"quit after S seconds of the run, at most {maxSeconds} (a day; exit code 0)", (c, v) => c.seconds = Seconds(v)),
        new("--press", "KEY@T[+D],...", "press KEY at time T seconds, release D seconds later (default: next frame)", (c, v) => Presses(v).ForEach(c.script.Add)),
        new("--drag", "X1,Y1:X2,Y2@T+D;...",
            $"press the pointer at (X1,Y1) at time T, move straight to (X2,Y2) over D seconds, release;\nscreen pixels with the origin at the bottom-left, y up, at most {maxPixels} either way",
            (c, v) => Strokes(v).ForEach(c.script.Add)),
        new("--dump", "FILE", "on exit, write the scene as JSON to FILE", (c, v) => c.dump = FilePath(v)),
        new("--fixed-step", null, "with a window, advance time by 1/60 s per frame too", (c, _) => c.fixedStep = true),
        new("--call", "T:OBJECT.OP,...", "developer aid: at time T call the operation OP of the active object OBJECT", (c, v) => c.calls.AddRange(Timed(v, Dev.DevDirector.ParseCalls, c => c.at))),
        new("--shot", "T:FILE,...", "developer aid: at time T write a PNG of the picture to FILE (needs a window)", (c, v) => c.shots.AddRange(Shots(v))),
        new("--audio-out", "FILE.wav", "developer aid: write all the sound of the run to FILE.wav, 48 kHz stereo (headless too)", (c, v) => c.audioOut = FilePath(v)),
        new("--autoplay", "[win|lose]", "a player bot plays level after level with the pointer: to win (default), or badly on purpose,\nfailing each stage once before it wins it; in a window, a demo to watch",
            (c, v) => c.autoplay = v == "lose" ? Dev.Autoplay.AutoPlayer.Mode.Lose : Dev.Autoplay.AutoPlayer.Mode.Win, choices: ["win", "lose"]),
        new("--levels", "N", "with --autoplay: end the run (exit code 0) once the bot has won N levels, 1 to 10000", (c, v) => c.levels = Int(v, 1, 10000)),
        new("--timings", null, "developer aid: print when the window showed its first picture (seconds after the process started)\nand, at the end, how long the first frames and the longest frame worked", (c, _) => c.timings = true),
        new("--fps", null, "developer aid: show the frame-time line from the start (F3 switches it)", (c, _) => c.fps = true),
        new("--make-level", null, "level design: make a level from --seed N whose packing and loading the solvers prove, and write it\nto --out FILE (a new file); nothing else runs", (c, _) => c.makeLevel = true),
        new("--pieces", "K", $"with --make-level: the level's pieces, {Dev.Levels.LevelMaker.FewestPieces} to {Dev.Levels.LevelMaker.MostPieces} (default: drawn from the seed)",
            (c, v) => c.pieces = Int(v, Dev.Levels.LevelMaker.FewestPieces, Dev.Levels.LevelMaker.MostPieces)),
        new("--boxes", "M", $"with --make-level: the truck stage's boxes, {Dev.Levels.LevelMaker.FewestBoxes} to {Dev.Levels.LevelMaker.MostBoxes} (default: drawn from the seed)",
            (c, v) => c.boxes = Int(v, Dev.Levels.LevelMaker.FewestBoxes, Dev.Levels.LevelMaker.MostBoxes)),
        new("--out", "FILE", "with --make-level: the level file to write", (c, v) => c.outFile = FilePath(v)),
        new("--check-levels", "DIR", "level design: check every level file in DIR as the tests do, print each one's verdict and\ndifficulty figures and the curve along them; exit code 1 when any fails; nothing else runs",
            (c, v) => c.checkLevels = Folder(v)),
        new("--fps-cap", "N", $"show at most N frames a second, {WindowPrefs.minFpsCap} to {WindowPrefs.maxFpsCap}, kept for later runs; 0 takes the cap off\n(the window waits for the screen's refresh as well)",
            (c, v) => c.fpsCap = FpsCap(v)),
        new("--language", "zh|en", "the language of this run: zh (Chinese, the game's own) or en (English); the player's choice is kept",
            (c, v) => c.language = Parcel.Game.Hud.GameText.Languages.Contains(v) ? v : throw new FormatException("expected zh or en")),
        new("--verbose", null, "also log the debug lines (haptic patterns and the like)", (c, _) => c.verbose = true),
        new("--version", null, "print the version and exit", (c, _) => c.version = true),
        new("--record", "FILE", "record the session (its input frame by frame) into FILE; without it, every session is recorded\ninto the data folder's replays/, the last five kept", (c, v) => c.record = FilePath(v)),
        new("--replay", "FILE", "play a recorded session again, headless or in a window, ending where it ended; its scene, seed,\nprefs and options come from FILE", (c, v) => c.replay = FilePath(v)),
        new("--force", null, "with --replay: play a recording from another build, or one whose level files have changed since,\nor one that stops before its end", (c, _) => c.force = true),
        new("--help", null, "show this text", (c, _) => c.help = true, alias: "-h"),
    };

    /// <summary>The usage text, one option a line; times (T, D, S) are at most a day.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder("usage: parcel [options]");
            foreach (var o in options)
            {
                var head = o.value == null ? o.name : $"{o.name} {o.value}";
                var lines = o.help.Split('\n');
                if (head.Length > 21) sb.Append("\n  ").Append(head).Append("\n  ").Append(' ', 23).Append(lines[0]);
                else sb.Append("\n  ").Append(head.PadRight(23)).Append(lines[0]);
                foreach (var more in lines.Skip(1)) sb.Append("\n  ").Append(' ', 23).Append(more);
            }
            sb.Append($"\n  times T and D are seconds of the run from 0 to {maxSeconds} (a day),\n  which go on while the game is paused");
            return sb.ToString();
        }
    }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with one line that names the bad one.</summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        var given = c.given;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            var option = options.FirstOrDefault(o => o.name == a || o.alias == a)
                ?? throw Bad($"parcel: unknown argument {Quoted(a)}");
            string value = "";
            if (option.choices != null)
            {
                // A value may follow; the next option may follow instead.
                if (i + 1 < args.Length && !args[i + 1].StartsWith('-'))
                {
                    value = args[++i];
                    if (!option.choices.Contains(value))
                        throw Bad($"parcel: bad {a} {Quoted(value)}: expected {string.Join(" or ", option.choices)}");
                }
            }
            else if (option.value != null)
            {
                if (i + 1 >= args.Length) throw Bad($"parcel: {a} needs a value ({option.value})");
                value = args[++i];
            }
            try { option.apply(c, value); }
            catch (FormatException e) { throw Bad($"parcel: bad {a} {Quoted(value)}: {e.Message}"); }
            given.Add(option.name);
            if (shapingOptions.Contains(option.name))
            {
                c.shaping.Add(option.name);
                if (option.value != null && (option.choices == null || value.Length > 0)) c.shaping.Add(value);
            }
        }
        if (!c.makeLevel && (c.pieces != null || c.boxes != null || c.outFile != null))
            throw Bad("parcel: --pieces, --boxes and --out are for the level maker; give --make-level too");
        if (c.makeLevel && (c.outFile == null || !given.Contains("--seed"))) throw Bad("parcel: --make-level needs --seed N and --out FILE");
        if (c.makeLevel && c.checkLevels != null) throw Bad("parcel: --make-level and --check-levels are two runs; give one of them");
        if ((c.makeLevel || c.checkLevels != null) && c.autoplay != null) throw Bad("parcel: --make-level and --check-levels play nothing; leave out --autoplay");
        if (c.levels != null && c.autoplay == null) throw Bad("parcel: --levels is for the bot; give --autoplay too");
        if (c.autoplay != null && !string.Equals(c.scene, "game", StringComparison.OrdinalIgnoreCase))
            throw Bad($"parcel: --autoplay plays the game scene, not {Quoted(c.scene)}");
        // The bot plays through the keys and the pointer itself: scripted input or calls would play against it.
        if (c.autoplay != null && new[] { "--press", "--drag", "--call" }.FirstOrDefault(given.Contains) is string scripted)
            throw Bad($"parcel: --autoplay and {scripted} do not combine: the bot plays through the keys and the pointer itself");
        if (c.force && c.replay == null) throw Bad("parcel: --force is for --replay");
        // A replay plays the session as it was recorded: what shaped it comes from the file, not from here.
        if (c.replay != null && given.FirstOrDefault(o => !replayOptions.Contains(o)) is string extra)
            throw Bad($"parcel: --replay plays the recorded session as it was; {extra} cannot be given with it");
        return c;
    }

    static int FpsCap(string v)
    {
        int n = Int(v, 0, WindowPrefs.maxFpsCap);
        return n is > 0 and < WindowPrefs.minFpsCap ? throw new FormatException($"not 0 (no cap) nor between {WindowPrefs.minFpsCap} and {WindowPrefs.maxFpsCap}") : n;
    }

    /// <summary>
    /// A value as the one-line message shows it: in double quotes, with a quote, a backslash and every control
    /// character written as an escape ("\n", "\t", "\u001b"), so that no argument can break the line or move the cursor.
    /// </summary>
    public static string Quoted(string value)
    {
        var sb = new StringBuilder("\"");
        for (int i = 0; i < value.Length; i++)
        {
            char ch = value[i];
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(ch) || ch is '\u2028' or '\u2029' || LoneSurrogate(value, i))
                        sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    static bool LoneSurrogate(string s, int i) =>
        char.IsHighSurrogate(s[i]) ? i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]) : char.IsLowSurrogate(s[i]) && (i == 0 || !char.IsHighSurrogate(s[i - 1]));

    // The message as it is printed: whatever of a value an entry's own message quotes is escaped too.
    static ArgumentException Bad(string message)
    {
        var sb = new StringBuilder(message.Length);
        for (int i = 0; i < message.Length; i++)
        {
            char ch = message[i];
            if (char.IsControl(ch) || ch is '\u2028' or '\u2029' || LoneSurrogate(message, i))
                sb.Append(ch switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => "\\u" + ((int)ch).ToString("x4", CultureInfo.InvariantCulture) });
            else sb.Append(ch);
        }
        return new ArgumentException(sb.ToString());
    }

    static string NonEmpty(string v) => string.IsNullOrWhiteSpace(v) ? throw new FormatException("the value is empty") : v;

    static string Scene(string v) =>
        SceneCatalog.TryGet(v, out _) ? v : throw new FormatException($"no such scene (known: {string.Join(", ", SceneCatalog.Names)})");

    // Every number of every option is read by the one parser of plain numbers (no sign but '-', no exponent).
    static int Int(string v, int min, int max)
    {
        if (!PlainNumber.TryParse(v, out var n)) throw new FormatException("not a whole number");
        if (n != Math.Floor(n)) throw new FormatException("not a whole number");
        if (n < min || n > max) throw new FormatException($"not between {min} and {max}");
        return (int)n;
    }

    static double Seconds(string v)
    {
        if (!PlainNumber.TryParse(v, out var s)) throw new FormatException("not a number of seconds");
        if (s < 0 || s > maxSeconds) throw new FormatException($"not between 0 and {maxSeconds} seconds (a day)");
        return s;
    }

    static (int w, int h) Size(string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !PlainNumber.TryParseWhole(parts[0], out var w) || !PlainNumber.TryParseWhole(parts[1], out var h) ||
            w < 16 || h < 16 || w > 8192 || h > 8192)
            throw new FormatException("expected WxH, each 16 to 8192, e.g. 540x960");
        return ((int)w, (int)h);
    }

    // A path the system can take, checked now rather than when the run ends.
    static string FullPath(string v)
    {
        NonEmpty(v);
        try { return Path.GetFullPath(v); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { throw new FormatException("not a usable path"); }
    }

    static string Folder(string v)
    {
        if (File.Exists(FullPath(v))) throw new FormatException("a file of that name is in the way");
        return v;
    }

    static string FilePath(string v)
    {
        var full = FullPath(v);
        if (v.EndsWith('/') || v.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(full)) throw new FormatException("names a folder, not a file");
        return v;
    }

    // Entries separated by <paramref name="separator"/>, none of them empty: "C@1,,Q@2" has a slip in it.
    static void Entries(string v, char separator)
    {
        NonEmpty(v);
        if (v.Split(separator).Any(string.IsNullOrWhiteSpace)) throw new FormatException($"an entry between '{separator}' is empty");
    }

    static void WithinADay(double t, string what)
    {
        if (t > maxSeconds) throw new FormatException($"{what} {t.ToString(CultureInfo.InvariantCulture)} is past a day ({maxSeconds} s)");
    }

    static List<InputScript.KeyPress> Presses(string v)
    {
        Entries(v, ',');
        var list = InputScript.ParsePresses(v);
        foreach (var p in list)
        {
            WithinADay(p.at, "the time");
            WithinADay(p.at + (p.hold ?? 0), "the release");
        }
        return list;
    }

    static List<InputScript.Stroke> Strokes(string v)
    {
        Entries(v, ';');
        var list = InputScript.ParseStrokes(v);
        foreach (var s in list)
        {
            WithinADay(s.at, "the time");
            WithinADay(s.at + s.duration, "the release");
            foreach (var p in new[] { s.from, s.to })
                if (!(Math.Abs(p.X) <= maxPixels && Math.Abs(p.Y) <= maxPixels)) throw new FormatException($"the point ({p.X}, {p.Y}) is more than {maxPixels} pixels off");
        }
        return list;
    }

    static List<T> Timed<T>(string v, Func<string, List<T>> parse, Func<T, double> at)
    {
        Entries(v, ',');
        var list = parse(v);
        foreach (var e in list) WithinADay(at(e), "the time");
        return list;
    }

    static List<Dev.DevDirector.Shot> Shots(string v)
    {
        var list = Timed(v, Dev.DevDirector.ParseShots, s => s.at);
        foreach (var s in list) FilePath(s.path);
        return list;
    }
}
