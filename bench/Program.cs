namespace Parcel.Bench;

/// <summary>
/// Benchmarks. "pour" measures the demo scene (its halves alone: "pour-physics", "pour-drawing"): physics through our layer and raw, frames in a window, sleep time,
/// overlap, allocations and store captures; "game" the game scene's store screenshots and flying coin icons. Each figure prints as one line "name: value unit".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything hashes, so that the pour repeats from run to run.
        Parcel.Engine.DeterministicHashing.Apply();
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
            // The game scene's own: store screenshots through the K tool, and frames with coin icons flying.
            case "game":
                GameFigures.Report(Print);
                return 0;
            default:
                Console.Error.WriteLine($"bench: unknown benchmark \"{which}\" (known: pour, pour-physics, pour-drawing, game)");
                return 2;
        }
    }
}
