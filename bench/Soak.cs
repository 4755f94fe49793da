using System.Globalization;

namespace Parcel.Bench;

/// <summary>
/// The long run: the seeded monkey plays the game headless for hours of game time (three by default), with the
/// game's checks after every frame. Each game minute prints one line: the objects in the scene, the process's memory
/// (<see cref="MemoryFigures"/>: the managed heap before collecting, the data surviving a full blocking compacting
/// collection, the collector's committed memory and the resident set after it), the delayed calls waiting and the
/// physics bodies. At the end the first and last of these figures, the monkey's actions and the first failed check, if any.
/// </summary>
public static class Soak
{
    const int FramesPerMinute = 3600;

    public static int Run(double minutes, int seed, Action<string, double, string> print)
    {
        var folder = Path.Combine(Path.GetTempPath(), "parcel-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var game = new MonkeyGame(folder, seed, level: 1);
            // The start is taken once the first attempt is under way, its level laid out.
            for (int f = 0; f < 60; f++) game.Frame();
            Console.WriteLine($"soak minutes: {MemoryFigures.Explained}");
            var first = Figures.Of(game);
            Console.WriteLine($"second 1: {first}");
            var last = first;
            int total = (int)Math.Round(minutes);
            for (int minute = 1; minute <= total; minute++)
            {
                while (game.scene.frame < minute * FramesPerMinute) game.Frame();
                last = Figures.Of(game);
                Console.WriteLine($"minute {minute}: {last}");
            }
            print("soak game time", total, "min");
            print("soak frames", game.scene.frame, "frames");
            print("soak monkey actions", game.monkey.actions, "actions");
            print("soak objects start", first.objects, "objects");
            print("soak objects end", last.objects, "objects");
            print("soak live managed data (after a full compacting collection) start", first.memory.liveMb, "MB");
            print("soak live managed data end", last.memory.liveMb, "MB");
            print("soak rss (after that collection) start", first.memory.rssMb, "MB");
            print("soak rss end", last.memory.rssMb, "MB");
            print("soak log warnings", game.log.warnings, "lines");
            print("soak log errors", game.log.errors, "lines");
            foreach (var line in game.log.firstProblems) Console.WriteLine($"soak log: {line}");
            Console.WriteLine(game.violation == null ? "soak checks: all held" : $"soak checks: failed at {game.violation}");
            return game.violation == null ? 0 : 1;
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

    readonly record struct Figures(int objects, MemoryFigures memory, int waiting, int bodies, int actions, int frame)
    {
        public static Figures Of(MonkeyGame game)
        {
            var scene = game.scene;
            return new Figures(scene.allObjects.Count, MemoryFigures.Measure(), scene.scheduler.pendingCount, PhysicsWorld.Of(scene).bodyCount,
                game.monkey.actions, scene.frame);
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"objects {objects}, {memory}, calls waiting {waiting}, bodies {bodies}, monkey actions {actions}");
    }
}
