using System.Diagnostics;
using System.Globalization;
using Parcel.Dev;
using Parcel.Dev.Autoplay;
using Parcel.Game.Audio;
using Parcel.Game.Content;
using Parcel.Game.Flow;

namespace Parcel.Bench;

/// <summary>
/// The bot's soak: the player bot of --autoplay plays level after level (50 by default) headless, with its real saves
/// and analytics in a folder of their own and the game's checks after every frame. At each level's start it prints
/// the scene's objects (and those besides the level's layout and the coins still flying in) and the process's memory
/// (<see cref="MemoryFigures"/>: the managed heap before collecting, the data surviving a full blocking compacting
/// collection, the collector's committed memory and the resident set after it); at the end, the growth of each
/// figure over level 5's, which is to stay within 5 % for the objects, the live data and the resident set. Objects in
/// all are compared with the same layout's a loop of levels earlier, as the layouts differ in size.
/// </summary>
public static class AutoplaySoak
{
    /// <summary>The most a figure may grow past its value at this level.</summary>
    const int Baseline = 5;
    const double AllowedGrowth = 0.05;

    readonly record struct Figures(int level, int objects, int settled, int besides, MemoryFigures memory, double wallSeconds, double gameSeconds)
    {
        public double liveMb => memory.liveMb;
        public double rssMb => memory.rssMb;
        public double committedMb => memory.committedMb;
    }

    public static int Run(int levels, Action<string, double, string> print)
    {
        var folder = Path.Combine(Path.GetTempPath(), "parcel-soak-levels-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var wall = Stopwatch.StartNew();
        try
        {
            global.ResetStatics();
            AudioManager.ResetForTests();
            Directory.CreateDirectory(folder);
            var log = new CountingLog();
            var services = new PlatformServices
            {
                log = log,
                prefs = new FilePrefs(folder, log),
                haptics = new LoggingHaptics(log),
                analytics = new JsonlAnalytics(Path.Combine(folder, "analytics.jsonl"), log),
                dataFolder = folder,
            };
            var scene = new Scene("game", new FixedClock(), services, 12345);
            GameScene.Build(scene);
            var host = new HeadlessHost(scene);
            var bot = new AutoPlayer(scene, AutoPlayer.Mode.Win, levels);
            host.script.feed = bot;
            var figures = new List<Figures>();
            Console.WriteLine($"soak levels: at each level's start; {MemoryFigures.Explained}");
            bot.levelBegan = record =>
            {
                var f = new Figures(figures.Count + 1, record.objects, record.objects - record.flyingCoins, record.besides, MemoryFigures.Measure(),
                    wall.Elapsed.TotalSeconds, scene.clock.timeAsDouble);
                figures.Add(f);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {f.level}: objects {f.objects} ({f.besides} besides its layout and the flying coins), {f.memory}, game {f.gameSeconds:0} s, wall {f.wallSeconds:0.0} s"));
            };

            GameChecks? checks = null;
            string? violation = null;
            // The frames in which a crowd of bodies (a poured pile) left the world: level changes and retries, where the
            // physics world trims its storage; timed against all frames, the game's checks left out. All frames go in
            // a histogram of 0.01 ms steps made up front, so that timing them adds nothing to the memory measured.
            var world = PhysicsWorld.Of(scene);
            int bodiesBefore = world.bodyCount;
            var crowdFrames = new List<double>(4 * levels + 16);
            var allFrames = new long[10000];
            long frames = 0;
            while (!host.loop.finished)
            {
                long started = Stopwatch.GetTimestamp();
                host.Frame();
                double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                allFrames[Math.Min(allFrames.Length - 1, (int)(ms * 100))]++;
                frames++;
                if (bodiesBefore - world.bodyCount >= 256) crowdFrames.Add(ms);
                bodiesBefore = world.bodyCount;
                checks ??= new GameChecks(scene);
                if (violation == null && checks.Violation(bot.levels.Count) is string broken)
                    violation = $"frame {scene.frame} ({scene.clock.timeAsDouble:0.00} s): {broken}";
            }

            print("soak levels won", bot.levels.Count(l => l.ended > 0), "levels");
            print("soak game time", scene.clock.timeAsDouble, "s");
            print("soak wall time", wall.Elapsed.TotalSeconds, "s");
            static double Median(List<double> ms) => ms.Count == 0 ? 0 : ms.Order().ElementAt(ms.Count / 2);
            long counted = 0;
            int medianStep = 0;
            while (medianStep < allFrames.Length - 1 && (counted += allFrames[medianStep]) < frames / 2) medianStep++;
            print("soak frame, median", medianStep / 100.0, "ms");
            print($"soak frames in which a pile left the world ({crowdFrames.Count}), median", Median(crowdFrames), "ms");
            print("soak frames in which a pile left the world, longest", crowdFrames.Count == 0 ? 0 : crowdFrames.Max(), "ms");
            if (figures.Count > Baseline)
            {
                var at = figures[Baseline - 1];
                var later = figures.Skip(Baseline).ToList();
                double Growth(Func<Figures, double> figure) => (later.Max(figure) - figure(at)) / figure(at) * 100;
                print($"soak objects besides the layout at level {Baseline}", at.besides, "objects");
                print("soak objects besides the layout, most growth after it", Growth(f => f.besides), "%");
                // Objects but the flying coins against the same layout one loop of levels earlier.
                int loop = scene.Find(Names.LevelManager)?.GetComponent<levelManager>()?.levelsThings.Length ?? 12;
                var pairs = figures.Where(f => f.level > Math.Max(Baseline, loop)).Select(f => (f.settled - figures[f.level - loop - 1].settled) / (double)figures[f.level - loop - 1].settled * 100).ToList();
                if (pairs.Count > 0) print($"soak objects, most growth over the same layout {loop} levels earlier", pairs.Max(), "%");
                print($"soak live managed data (after a full compacting collection) at level {Baseline}", at.liveMb, "MB");
                print("soak live managed data, most growth after it", Growth(f => f.liveMb), "%");
                print($"soak collector's committed memory (after that collection) at level {Baseline}", at.committedMb, "MB");
                print("soak collector's committed memory, most growth after it", Growth(f => f.committedMb), "%");
                print($"soak rss (after that collection) at level {Baseline}", at.rssMb, "MB");
                print("soak rss, most growth after it", Growth(f => f.rssMb), "%");
                bool flat = Growth(f => f.besides) <= AllowedGrowth * 100 && Growth(f => f.liveMb) <= AllowedGrowth * 100 && Growth(f => f.rssMb) <= AllowedGrowth * 100
                    && pairs.All(p => p <= AllowedGrowth * 100);
                Console.WriteLine(flat ? $"soak figures: flat after level {Baseline} (within 5 %)" : $"soak figures: NOT flat after level {Baseline}");
            }
            print("soak log warnings", log.warnings, "lines");
            print("soak log errors", log.errors, "lines");
            foreach (var line in log.firstProblems) Console.WriteLine($"soak log: {line}");
            Console.WriteLine(violation == null ? "soak checks: all held" : $"soak checks: failed at {violation}");
            if (bot.failure != null) Console.WriteLine($"soak bot: {bot.failure}");
            return violation == null && bot.failure == null ? 0 : 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"soak: stopped by {e}");
            return 1;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
