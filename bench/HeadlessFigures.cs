/*
 * Runs the parcel executable as a child process on a temporary data folder, picks the figures out
 * of its standard output with two regular expressions, and hands them to the caller's print.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Parcel.Bench;

/// <summary>
/// The player bot playing twelve levels headless in the real parcel executable (`--headless --autoplay --levels 12`),
/// as fast as the frames compute: how many times real time it plays, its wall time, and the coins it ends with.
/// </summary>
public static partial class HeadlessFigures
{
    /// <summary>
    /// The figure names printed below spell out 12, so they do not follow a change here.
    /// </summary>
    public const int Levels = 12;

    /// <summary>
    /// Group 2 is game seconds and group 3 wall seconds; group 1, the levels won, is not read.
    /// </summary>
    [GeneratedRegex(@"^autoplay: (\d+) levels won in ([0-9.]+) s of game time .*, ([0-9.]+) s of wall time")]
    private static partial Regex WonLine();
    [GeneratedRegex(@"^autoplay: coins (\d+)")]
    private static partial Regex CoinsLine();

    public static void Report(Action<string, double, string> print)
    {
        var parcel = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "parcel.exe" : "parcel");
        var folder = Directory.CreateTempSubdirectory("parcel-bench-headless").FullName;
        try
        {
            var info = new ProcessStartInfo(parcel) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--headless", "--autoplay", "--levels", Levels.ToString(CultureInfo.InvariantCulture), "--data-dir", folder })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            // Standard error is read and dropped, since a full pipe would block the child while
            // this side waits on its standard output.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // A figure whose line never appears is printed as NaN.
            double game = double.NaN, wall = double.NaN, coins = double.NaN;
            string? line;
            // ReadLine gives null once the output closes; if a line matches twice, the later one
            // counts.
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (WonLine().Match(line) is { Success: true } w)
                {
                    game = double.Parse(w.Groups[2].Value, CultureInfo.InvariantCulture);
                    wall = double.Parse(w.Groups[3].Value, CultureInfo.InvariantCulture);
                }
                if (CoinsLine().Match(line) is { Success: true } c) coins = double.Parse(c.Groups[1].Value, CultureInfo.InvariantCulture);
            }
            if (!p.WaitForExit(600_000)) p.Kill(true);
            if (p.ExitCode != 0) Console.Error.WriteLine($"bench: parcel --headless --autoplay --levels {Levels} exited {p.ExitCode}");
            print("headless.autoplay12.game_time", game, "s");
            print("headless.autoplay12.wall_time", wall, "s");
            // For example, 300 s of game time in 10 s of wall time gives 30.
            print("headless.autoplay12.times_real_time", game / wall, "x");
            print("headless.autoplay12.coins", coins, "coins");
        }
        finally
        {
            // A folder that cannot be deleted for an IOException is left behind, so cleanup does
            // not mask an earlier error.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
