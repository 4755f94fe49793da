using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Parcel.Bench;

/// <summary>
/// How soon a window shows its first picture, from the moment the process is started, for the real parcel
/// executable (the one built beside the bench, run with --timings; and the published one players get, compiled
/// ahead, where there is one) and for the empty Raylib-cs window: each is started a few times and timed from here
/// until it prints that its first picture is on the screen. parcel also tells how long its first two frames worked
/// and its longest frame; the empty window, its paced and unpaced costs.
/// </summary>
public static partial class StartupFigures
{
    const int Runs = 3;

    [GeneratedRegex(@"^timings: first picture shown ([0-9.]+) s")]
    private static partial Regex ShownLine();
    [GeneratedRegex(@"^timings: frame 1 worked ([0-9.]+) ms(?:, frame 2 ([0-9.]+) ms)?; the longest of ([0-9]+) frames ([0-9.]+) ms")]
    private static partial Regex FramesLine();
    [GeneratedRegex(@"^([a-z0-9_.]+): ([-0-9.eE]+|NaN) ")]
    private static partial Regex FigureLine();

    /// <summary>Figures of the empty window's last run, for the other benches to print beside theirs.</summary>
    public static readonly Dictionary<string, double> empty = new();

    public static void Report(Action<string, double, string> print)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("bench: start-up figures need a display (run under xvfb-run); skipped");
            return;
        }
        var parcel = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "parcel.exe" : "parcel");
        var bench = Environment.ProcessPath ?? Path.Combine(AppContext.BaseDirectory, "Parcel.Bench");
        var published = Published();
        var built = new Timed(); var player = new Timed();
        var emptyShown = new List<double>();
        var folder = Directory.CreateTempSubdirectory("parcel-bench-start").FullName;
        try
        {
            for (int run = 0; run < Runs; run++)
            {
                // They take turns, so that all see the same load.
                var (t, lines) = Start(bench, ["empty-window"]);
                if (t is double e) emptyShown.Add(e);
                foreach (var line in lines)
                    if (FigureLine().Match(line) is { Success: true } m)
                        empty[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                built.Take(parcel, Path.Combine(folder, $"data{run}"));
                if (published != null) player.Take(published, Path.Combine(folder, $"published{run}"));
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        built.Print("start", print);
        if (published != null) player.Print("start.published", print);
        else Console.Error.WriteLine("bench: no published build (scripts/publish.sh linux-x64 makes one, or name it in PARCEL_PUBLISHED): the player's start-up figures are left out");
        print("start.empty.first_picture.median", Stats.Quantile(emptyShown, 0.5), "s");
        print("start.empty.first_picture.min", emptyShown.DefaultIfEmpty(double.NaN).Min(), "s");
        if (empty.TryGetValue("empty.first_frame", out var ef)) print("start.empty.frame1", ef, "ms");
    }

    /// <summary>
    /// The build players get, compiled ahead: PARCEL_PUBLISHED names it, else the one scripts/publish.sh leaves in
    /// the tree's out/publish; null when there is none.
    /// </summary>
    static string? Published()
    {
        var named = Environment.GetEnvironmentVariable("PARCEL_PUBLISHED");
        if (!string.IsNullOrEmpty(named)) return File.Exists(named) ? named : null;
        if (!OperatingSystem.IsLinux()) return null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Parcel.sln")))
            {
                var exe = Path.Combine(dir.FullName, "out", "publish", "parcel-linux-x64", "parcel");
                return File.Exists(exe) ? exe : null;
            }
        return null;
    }

    /// <summary>One executable's start-ups: when its first picture showed, its first two frames and its longest.</summary>
    sealed class Timed
    {
        readonly List<double> shown = new(), shownInside = new(), first = new(), second = new(), longest = new();

        public void Take(string program, string dataFolder)
        {
            var (t, lines) = Start(program, ["--timings", "--fixed-step", "--frames", "120", "--data-dir", dataFolder]);
            if (t is double g) shown.Add(g);
            foreach (var line in lines)
            {
                if (ShownLine().Match(line) is { Success: true } s) shownInside.Add(Number(s.Groups[1]));
                if (FramesLine().Match(line) is { Success: true } f)
                {
                    first.Add(Number(f.Groups[1]));
                    if (f.Groups[2].Success) second.Add(Number(f.Groups[2]));
                    longest.Add(Number(f.Groups[4]));
                }
            }
        }

        public void Print(string key, Action<string, double, string> print)
        {
            print($"{key}.first_picture.median", Stats.Quantile(shown, 0.5), "s");
            print($"{key}.first_picture.min", shown.DefaultIfEmpty(double.NaN).Min(), "s");
            print($"{key}.first_picture.as_the_process_saw_it", Stats.Quantile(shownInside, 0.5), "s");
            print($"{key}.frame1.median", Stats.Quantile(first, 0.5), "ms");
            print($"{key}.frame2.median", Stats.Quantile(second, 0.5), "ms");
            print($"{key}.longest_frame.median", Stats.Quantile(longest, 0.5), "ms");
            print($"{key}.runs", shown.Count, "runs");
        }
    }

    static double Number(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts the program and reads its output to the end; the seconds from the start until it said its first picture
    /// was shown (null if it never did), and its lines.
    /// </summary>
    static (double? shown, List<string> lines) Start(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var lines = new List<string>();
        double? shown = null;
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (shown == null && line.StartsWith("timings: first picture shown", StringComparison.Ordinal)) shown = watch.Elapsed.TotalSeconds;
            lines.Add(line);
        }
        if (!p.WaitForExit(60_000)) p.Kill(true);
        if (p.ExitCode != 0) Console.Error.WriteLine($"bench: {Path.GetFileName(program)} {string.Join(' ', args)} exited {p.ExitCode}");
        return (shown, lines);
    }
}
