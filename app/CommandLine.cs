using System.Globalization;
using Parcel.Engine;

namespace Parcel.App;

/// <summary>The parsed command line of parcel.</summary>
public sealed class CommandLine
{
    public const string Usage =
@"usage: parcel [options]
  --headless             run without a window, GL or audio device, on fixed 1/60 s frames
  --size WxH             window (or virtual screen) size in pixels, default 540x960
  --data-dir DIR         folder for saves, log, analytics and screenshots (default: the per-user data folder)
  --seed N               seed of the random generator, default 12345
  --scene NAME           scene to open: game (default), demo, ui, audio (the sound settings on their own)
  --frames N             quit after N frames (exit code 0)
  --seconds S            quit after S seconds of game time (exit code 0)
  --press KEY@T[+D],...  press KEY at game time T seconds, release D seconds later (default: next frame)
  --drag X1,Y1:X2,Y2@T+D;...
                         press the pointer at (X1,Y1) at time T, move straight to (X2,Y2) over D seconds, release;
                         screen pixels with the origin at the bottom-left, y up
  --dump FILE            on exit, write the scene as JSON to FILE
  --fixed-step           with a window, advance time by 1/60 s per frame too
  --call T:OBJECT.OP,...  developer aid: at game time T call the operation OP of the active object OBJECT
  --shot T:FILE,...      developer aid: at game time T write a PNG of the picture to FILE (needs a window)
  --audio-out FILE.wav   developer aid: write all the sound of the run to a 48 kHz WAV file (headless too)
  --help                 show this text";

    public bool headless, fixedStep, help;
    public int width = 540, height = 960, seed = 12345;
    public string scene = "game";
    public string? dataDir, dump, audioOut;
    public int? frames;
    public double? seconds;
    public readonly InputScript script = new();
    /// <summary>Developer aids: operations to call and pictures to write at given game times.</summary>
    public readonly List<Dev.DevDirector.Call> calls = new();
    public readonly List<Dev.DevDirector.Shot> shots = new();

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a line that names the bad one.</summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"parcel: {a} needs a value");
                return args[++i];
            }
            // The value read by one of the list parsers; its complaint comes back under the option's name.
            List<T> Parsed<T>(Func<string, List<T>> parse)
            {
                var v = Value();
                try { return parse(v); }
                catch (FormatException e) { throw new ArgumentException($"parcel: {a}: {e.Message}"); }
            }
            switch (a)
            {
                case "--headless": c.headless = true; break;
                case "--fixed-step": c.fixedStep = true; break;
                case "--help": case "-h": c.help = true; break;
                case "--size":
                {
                    var v = Value();
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out c.width) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out c.height) ||
                        c.width < 16 || c.height < 16 || c.width > 8192 || c.height > 8192)
                        throw new ArgumentException($"parcel: bad --size \"{v}\" (expected WxH, e.g. 540x960)");
                    break;
                }
                case "--data-dir": c.dataDir = Value(); break;
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out c.seed)) throw new ArgumentException($"parcel: bad --seed \"{v}\"");
                    break;
                }
                case "--scene": c.scene = Value(); break;
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 0) throw new ArgumentException($"parcel: bad --frames \"{v}\"");
                    c.frames = n;
                    break;
                }
                case "--seconds":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || double.IsInfinity(s)) throw new ArgumentException($"parcel: bad --seconds \"{v}\"");
                    c.seconds = s;
                    break;
                }
                case "--press": Parsed(InputScript.ParsePresses).ForEach(c.script.Add); break;
                case "--drag": Parsed(InputScript.ParseStrokes).ForEach(c.script.Add); break;
                case "--dump": c.dump = Value(); break;
                case "--audio-out": c.audioOut = Value(); break;
                case "--call": c.calls.AddRange(Parsed(Dev.DevDirector.ParseCalls)); break;
                case "--shot": c.shots.AddRange(Parsed(Dev.DevDirector.ParseShots)); break;
                default: throw new ArgumentException($"parcel: unknown argument \"{a}\"");
            }
        }
        return c;
    }
}
