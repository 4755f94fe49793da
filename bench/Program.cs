namespace Parcel.Bench;

/// <summary>
/// Benchmarks. "pour" measures the demo scene (its halves alone: "pour-physics", "pour-drawing"): physics through our layer and raw, frames in a window, sleep time,
/// overlap, allocations and store captures. "soak" plays the game with the player bot, level after level, and with
/// the seeded monkey for hours of game time: memory and objects per level and per game minute; "monkey" checks many
/// seeds frame by frame. "game" times level 1's box stage played
/// through (the pour, the resting pile, the taping) beside an empty window ("game-box" alone), the game scene's store
/// screenshots and its flying coin icons, and frames of the truck stage (a box carried over the truck, the
/// drive-off). "audio" times the mixer with 16 voices in the window loop. "destroy" times the
/// frame that destroys 750 or 1,500 objects at once, each with a named delayed call. Each figure prints as one line
/// "name: value unit".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything hashes, so that the pour repeats from run to run.
        DeterministicHashing.Apply();
        var which = args.Length > 0 ? args[0] : "pour";
        static void Print(string name, double value, string unit) =>
            Console.WriteLine($"{name}: {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} {unit}");
        switch (which)
        {
            case "pour":
                PhysicsFigures.Report(Print);
                RenderFigures.Report(Print);
                return 0;
            // The two halves of the pour on their own, for quicker turns while tuning one of them.
            case "pour-physics":
                PhysicsFigures.Report(Print);
                return 0;
            case "pour-drawing":
                RenderFigures.Report(Print);
                return 0;
            // The game scene's own: the box stage played through, store screenshots through the K tool, frames with
            // coin icons flying, and the truck stage's frames.
            case "game":
            {
                // Every figure is kept as it prints, for the goals' summary at the end.
                var figures = new Dictionary<string, double>();
                void Keep(string name, double value, string unit)
                {
                    figures[name] = value;
                    Print(name, value, unit);
                }
                BoxStageFigures.Report(Keep);
                StartupFigures.Report(Keep);
                StillFigures.Report(Keep);
                StageFigures.Report(Keep);
                GameFigures.Report(Keep);
                TruckStageFigures.Report(Keep);
                HeadlessFigures.Report(Keep);
                foreach (var (name, value) in StartupFigures.empty) figures.TryAdd(name, value);
                TargetFigures.Report(figures, Print);
                return 0;
            }
            // The box stage of "game" on its own, for quicker turns while tuning it.
            case "game-box":
                BoxStageFigures.Report(Print);
                return 0;
            // Each stage's bytes and processor time per frame, the player bot playing.
            case "game-stages":
                StageFigures.Report(Print);
                return 0;
            case "game-truck":
                TruckStageFigures.Report(Print);
                return 0;
            case "game-headless":
                HeadlessFigures.Report(Print);
                return 0;
            case "game-still":
                StillFigures.Report(Print);
                return 0;
            // The empty Raylib-cs window on its own, as the start-up figures run it.
            case "empty-window":
                return EmptyWindow.Run(Print);
            // The mixer in the window loop: 16 voices, each frame's mix timed and its allocations counted.
            case "audio":
                AudioFigures.Report(Print);
                return 0;
            // The frame that destroys a level's balls, each with a named delayed call, and the same without calls.
            case "destroy":
                DestroyFigures.Report(Print);
                return 0;
            // The long runs: "soak [MINUTES]" has the player bot play 50 levels and then the seeded monkey play for
            // hours of game time (180 minutes by default); "soak-levels [N]" is the bot's part alone (N levels),
            // "soak-monkey [MINUTES]" the monkey's. "monkey [SEEDS]" plays many short games (60 seeds by default,
            // each on three levels).
            case "soak":
            {
                int bot = AutoplaySoak.Run(50, Print);
                return Soak.Run(Number(args, 180), seed: 1, Print) | bot;
            }
            case "soak-levels":
                return AutoplaySoak.Run((int)Number(args, 50), Print);
            case "soak-monkey":
                return Soak.Run(Number(args, 180), seed: 1, Print);
            case "monkey":
                return MonkeyRuns.Run((int)Number(args, 60), Print);
            // Hostile files, links, arguments and a second game, from seeded generators: each family tried CASES
            // times (300 by default), with what held.
            case "probe":
                return HostileProbe.Run((int)Number(args, 300), Print);
            default:
                Console.Error.WriteLine($"bench: unknown benchmark \"{which}\" (known: pour, pour-physics, pour-drawing, soak, soak-levels, soak-monkey, monkey, game, game-box, game-stages, game-still, game-headless, game-truck, empty-window, audio, destroy, probe)");
                return 2;
        }
    }

    // The benchmark's optional count after its name: a positive whole number, else the default.
    static double Number(string[] args, double fallback) =>
        args.Length > 1 && int.TryParse(args[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : fallback;
}
