namespace Parcel.Bench;

/// <summary>
/// The last lines of "bench -- game": each goal the game's frames are held to, with the figure of this run that
/// answers it, the goal, the empty Raylib-cs window's figure where one compares, and whether the goal is met. The
/// figures come from the benches that ran before (kept as they printed); a figure that could not be taken (no
/// display, no published build) prints NaN and counts as not met.
/// </summary>
public static class TargetFigures
{
    public static void Report(IReadOnlyDictionary<string, double> figures, Action<string, double, string> print)
    {
        double Get(string name) => figures.TryGetValue(name, out var v) ? v : double.NaN;
        string Empty(string name, string unit) => figures.TryGetValue(name, out var v) ? $"; empty window {Format(v)} {unit}" : "";
        void Line(string name, double value, string unit, double atMost, string goal, string beside = "", bool atLeast = false)
        {
            string verdict = (atLeast ? value >= atMost : value <= atMost) ? "met" : "NOT met";
            print($"target.{name}", value, $"{unit} (goal {goal}{beside}) {verdict}");
        }

        // Once play has begun, in every stage: the worst stage of level 2 (level 1 makes every picture and pool once).
        var (worstStage, worstBytes) = Worst(figures, "stage.window.level2.", ".allocated_per_frame");
        Line("bytes_per_frame.worst_stage", worstBytes, "bytes", 0, "0 in every stage", $"; stage {worstStage}{Empty("empty.allocated_per_frame", "bytes")}");
        var (worstAll, worstAllBytes) = Worst(figures, "stage.window.level2.", ".allocated_per_frame_all_threads");
        Line("bytes_per_frame.worst_stage_all_threads", worstAllBytes, "bytes", 0, "0 in every stage", $"; stage {worstAll}");
        var (worstHeadless, worstHeadlessBytes) = Worst(figures, "stage.headless.level2.", ".allocated_per_frame");
        Line("bytes_per_frame.worst_stage_headless", worstHeadlessBytes, "bytes", 0, "0 in every stage", $"; stage {worstHeadless}");

        Line("still.cores", Get("still.540x960.still.cores"), "cores", 0.2, "at most 0.2", Empty("empty.paced60.cores", "cores"));
        Line("still.world_draws_per_frame", Get("still.540x960.still.world_draws_per_frame"), "pictures", 0, "0: nothing drawn again");
        Line("still.presents_per_frame", Get("still.540x960.still.presents_per_frame"), "pictures", 0, "0: nothing drawn again");

        // The player's build where one was published (compiled ahead), else the build beside this bench.
        string start = double.IsNaN(Get("start.published.first_picture.median")) ? "start." : "start.published.";
        string which = start == "start." ? "; this build, not compiled ahead" : "; the published build";
        Line("first_picture", Get(start + "first_picture.median"), "s", 0.35, "at most 0.35 s", which + Empty("start.empty.first_picture.median", "s"));
        Line("frame1", Get(start + "frame1.median"), "ms", 16.7, "at most 16.7 ms", which + Empty("empty.first_frame", "ms"));
        Line("longest_frame_after_shown", Get(start + "longest_frame.median"), "ms", 16.7, "at most 16.7 ms", which + ", the first 120 frames at rest");
        Line("longest_frame_box_stage", Get("box.540x960.longest_frame_after_1s"), "ms", 16.7, "at most 16.7 ms",
            $"; the pour's median {Format(Get("box.540x960.pour.median"))} ms{Empty("empty.unpaced.frame_median", "ms")}");

        var (truckPhase, truckLongest) = Worst(figures, "truck.540x960.", ".max", skip: "empty_window");
        Line("longest_frame_truck_stage", truckLongest, "ms", 16.7, "at most 16.7 ms", $"; phase {truckPhase}");

        Line("store_captures.longest_frame", Get("game.screenshot.longest_frame"), "ms", 33, "at most 33 ms",
            $"; a frame without {Format(Get("game.frame.median"))} ms");
        Line("store_captures.request", Get("game.screenshot.request_max"), "s", 0.4, "at most 0.4 s", "; the slowest request");

        // At most 20 ms: ten times the 2 ms an empty window took when this goal was set; the ratio to this run's
        // empty window is printed beside it.
        double pourCpu = Get("stage.window.level2.pour.cpu_per_frame");
        double emptyCpu = Get("empty.unpaced.cpu_per_frame");
        Line("pour.cpu_per_frame", pourCpu, "ms", 20, "at most 20 ms",
            $"; rasterizer {Format(Get("stage.window.level2.pour.rasterizer_cpu_per_frame"))} ms, frame median {Format(Get("box.540x960.pour.median"))} ms{Empty("empty.unpaced.cpu_per_frame", "ms")}, {Format(pourCpu / emptyCpu)} x it");

        var (truckMedianPhase, truckMedian) = Worst(figures, "truck.540x960.", ".median", skip: "empty_window");
        Line("truck_stage.median", truckMedian, "ms", 8, "at most 8 ms", $"; phase {truckMedianPhase}{Empty("truck.540x960.empty_window.median", "ms")}");

        // Headless: the pile of level 2 asleep within 2 s of its last ball, and twelve levels at 60 times real time.
        Line("pile_asleep_after_last_ball", Get("stage.headless.level2.pile_asleep_after_last_ball"), "s", 2, "at most 2 s", "; level 2, headless");
        double times = Get("headless.autoplay12.times_real_time");
        Line("headless_12_levels.times_real_time", times, "x", 60, "at least 60 x",
            $"; {Format(Get("headless.autoplay12.game_time"))} s of game time in {Format(Get("headless.autoplay12.wall_time"))} s, coins {Format(Get("headless.autoplay12.coins"))}", atLeast: true);
    }

    /// <summary>The stage with the most of a figure, among those named prefix + stage + suffix.</summary>
    static (string stage, double value) Worst(IReadOnlyDictionary<string, double> figures, string prefix, string suffix, string? skip = null)
    {
        string stage = "none";
        double worst = double.NaN;
        foreach (var (name, value) in figures)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal)) continue;
            string s = name[prefix.Length..^suffix.Length];
            if (s.Contains('.') || s is "other" or "lose" || s == skip) continue;
            if (double.IsNaN(worst) || value > worst) (stage, worst) = (s, value);
        }
        return (stage, worst);
    }

    static string Format(double v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
