using Parcel.Dev;
using Parcel.Game.Audio;
using Parcel.Game.Content;
using Parcel.Game.Flow;

namespace Parcel.Bench;

/// <summary>
/// The game headless with its real saves and analytics in a folder of their own, played by the seeded monkey with
/// the game's checks after every frame. Log lines are counted, not kept, so that a long run measures the game alone.
/// </summary>
public sealed class MonkeyGame
{
    public readonly Scene scene;
    public readonly HeadlessHost host;
    public readonly Monkey monkey;
    public readonly CountingLog log = new();
    GameChecks? checks;

    /// <summary>The first check that failed, with its frame and game time; null while all hold.</summary>
    public string? violation { get; private set; }

    public MonkeyGame(string dataFolder, int seed, int level)
    {
        global.ResetStatics();
        AudioManager.ResetForTests();
        Directory.CreateDirectory(dataFolder);
        var prefs = new FilePrefs(dataFolder, log);
        prefs.SetInt("level", level);
        prefs.SetInt("loopLevel", level);
        prefs.Save();
        var services = new PlatformServices
        {
            log = log,
            prefs = prefs,
            haptics = new LoggingHaptics(log),
            analytics = new JsonlAnalytics(Path.Combine(dataFolder, "analytics.jsonl"), log),
            dataFolder = dataFolder,
        };
        scene = new Scene("game", new FixedClock(), services, seed);
        GameScene.Build(scene);
        host = new HeadlessHost(scene);
        monkey = new Monkey(host, seed);
    }

    /// <summary>One frame played and checked; a frame that throws counts as a failed check.</summary>
    public void Frame()
    {
        try
        {
            monkey.BeforeFrame();
            host.Frame();
            checks ??= new GameChecks(scene);
            if (violation == null && checks.Violation(monkey.nextsTapped) is string broken)
                violation = $"frame {scene.frame} ({scene.clock.timeAsDouble:0.00} s): {broken}";
        }
        catch (Exception e)
        {
            violation ??= $"frame {scene.frame} ({scene.clock.timeAsDouble:0.00} s) threw {e}";
            throw;
        }
    }
}

/// <summary>A log that counts its lines by level and keeps only the first few different warnings and errors.</summary>
public sealed class CountingLog : ILog
{
    const int Kept = 8;
    public int warnings, errors, lines;
    public readonly List<string> firstProblems = new();

    public void Write(LogLevel level, string message)
    {
        lines++;
        if (level == LogLevel.Warning) warnings++;
        if (level == LogLevel.Error) errors++;
        if (level >= LogLevel.Warning && firstProblems.Count < Kept && !firstProblems.Contains(message)) firstProblems.Add(message);
    }
}
