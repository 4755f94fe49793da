/*
 * Plays the first level's truck stage by starting the parcel program again and again with
 * command-line strokes and reading the state it dumps at the end. A run cannot be continued, so
 * planning stroke k means replaying the strokes before it from the beginning and stopping just
 * before k is due. With all strokes planned, each test repeats the same play for different lengths
 * of time and compares the dumps, then reads the save and analytics files of the longest run.
 */
using System.Globalization;
using System.Text.Json;
using Parcel.Game.Truck;
using Parcel.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Game.Truck;

/// <summary>
/// Level 1's truck stage played from the command line alone, with the real parcel process: each stroke is worked
/// out from a dump of a run that made the strokes before it, up to the moment the stroke starts.
/// </summary>
public class TruckStageProcessTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    // The HUD's fade leads into the truck stage, as after a won box; the boxes can be taken once it has cleared.
    const string Enter = "0.3:Canvas.fadeOutScene";
    /// <summary>
    /// Press times in seconds from the start of a run, one for each box, so a plan can have at most
    /// three cells. The gaps let one stroke end and the platform move before the next is planned.
    /// </summary>
    static readonly double[] Presses = { 1.3, 3.4, 5.5 };
    const double Duration = 0.6;

    readonly ITestOutputHelper output;
    public TruckStageProcessTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// The invariant culture keeps a decimal point on machines that would write a comma; 3.4 - 0.02
    /// becomes "3.38".
    /// </summary>
    static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The name gives both the data folder and the dump file, so it must be different for each run
    /// of a test, or saves and analytics would mix. The caller disposes the returned document.
    /// </summary>
    static JsonDocument Run(TempFolder dir, string name, double seconds, IReadOnlyList<TruckStrokePlanner.Plan> plans)
    {
        var args = new List<string> { "--headless", "--seconds", Num(seconds), "--data-dir", dir.File(name), "--call", Enter, "--dump", dir.File(name + ".json") };
        // Without plans the option is left out altogether, as for the run that plans the first
        // stroke.
        if (plans.Count > 0) { args.Add("--drag"); args.Add(TruckStrokePlanner.ToDragArgument(plans)); }
        var r = ParcelProcess.Run(Timeout, args.ToArray());
        Assert.True(r.exitCode == 0, $"parcel {string.Join(' ', args)} exited {r.exitCode}: {r.stderr}");
        return JsonDocument.Parse(File.ReadAllText(dir.File(name + ".json")));
    }

    /// <summary>Plans the strokes that put level 1's boxes (Box3, Box2, Box1 as the layout lists them) on the given cells, in that order.</summary>
    List<TruckStrokePlanner.Plan> Plan(TempFolder dir, (int x, int y)[] cells)
    {
        var plans = new List<TruckStrokePlanner.Plan>();
        for (int k = 0; k < cells.Length; k++)
        {
            // Stopping 0.02 seconds before the press shows the boxes and the platform as the
            // stroke will meet them, with any tilt from boxes already loaded.
            using var dump = Run(dir, $"plan{k}", Presses[k] - 0.02, plans);
            var text = dump.RootElement.GetRawText();
            var boxes = TruckStrokePlanner.Boxes(text);
            // The order matters because k serves as both the box's index and the position of its
            // cell; a reordered layout would send boxes to the wrong cells.
            Assert.Equal(new[] { 3, 2, 1 }, boxes.Select(b => b.type));
            plans.Add(TruckStrokePlanner.Next(text, new TruckLoadSolver.Step(k, boxes[k].type, cells[k].x, cells[k].y), Presses[k], Duration));
        }
        output.WriteLine(TruckStrokePlanner.ToDragArgument(plans));
        return plans;
    }

    /// <summary>
    /// First throws if the dump has no object at that path, so a renamed object fails the test and
    /// is not read as inactive.
    /// </summary>
    static JsonElement Object(JsonDocument dump, string path) =>
        dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

    static JsonElement Truck(JsonDocument dump) => Object(dump, "TruckStage/Truck").GetProperty("components").GetProperty("truck");
    static bool WinPanel(JsonDocument dump) => Object(dump, "Canvas/WinPanel").GetProperty("active").GetBoolean();
    static bool LosePanel(JsonDocument dump) => Object(dump, "Canvas/LosePanel").GetProperty("active").GetBoolean();

    /// <summary>
    /// The log holds one JSON object per line; only the end-of-game events are kept.
    /// </summary>
    static List<JsonElement> Finished(TempFolder dir, string name) =>
        File.ReadLines(Path.Combine(dir.File(name), "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "game_finished").ToList();

    /// <summary>
    /// Null stands for no save file or no such key, which lets a caller tell a missing value from a
    /// saved one.
    /// </summary>
    static int? SavedInt(TempFolder dir, string name, string key)
    {
        var prefs = Path.Combine(dir.File(name), "prefs.json");
        if (!File.Exists(prefs)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : null;
    }

    [Fact]
    public void LevelOneLoadedBalanced_Wins_DrivesOffASecondLater_ThenTheWinPanelSavesOneLevelAhead()
    {
        using var dir = new TempFolder();
        // Box3 goes left and Box2 right, 2 against 2. Box1 in the middle column counts as aboard
        // but adds to neither side.
        var plans = Plan(dir, new[] { (1, 1), (5, 1), (3, 3) });
        double last = TruckStrokePlanner.LastRelease(plans);

        using (var won = Run(dir, "won", last + 0.6, plans))
        {
            var t = Truck(won);
            Assert.Equal(3, t.GetProperty("activeState").GetInt32());
            Assert.Equal((2, 2, 3), (t.GetProperty("weightLeft").GetInt32(), t.GetProperty("weightRight").GetInt32(), t.GetProperty("itemsInside").GetInt32()));
            Assert.Equal(0.0, Object(won, "TruckStage/Truck").GetProperty("position")[2].GetDouble(), 3);
        }
        // Now more than a second past the win, so the truck is moving, but the panel is not yet
        // due. Only z may change; x stays at 40, where the stage stands.
        using (var driving = Run(dir, "driving", last + 1.7, plans))
        {
            Assert.Equal(4, Truck(driving).GetProperty("activeState").GetInt32());
            var p = Object(driving, "TruckStage/Truck").GetProperty("position");
            Assert.True(p[2].GetDouble() > 0.1, $"the truck has not moved away along its z: {p}");
            Assert.Equal(40.0, p[0].GetDouble(), 3);
            Assert.False(WinPanel(driving));
        }
        // This run and the next bracket the panel's arrival: still hidden at 2.45 seconds after
        // the release, shown at 2.7.
        using (var beforePanel = Run(dir, "before", last + 2.45, plans))
            Assert.False(WinPanel(beforePanel));
        using (var panel = Run(dir, "panel", last + 2.7, plans))
        {
            Assert.True(WinPanel(panel));
            Assert.True(Object(panel, "TruckStage/Truck").GetProperty("position")[2].GetDouble() > 3);
        }
        Assert.Equal(2, SavedInt(dir, "panel", "level"));
        Assert.Equal(2, SavedInt(dir, "panel", "loopLevel"));
        var finished = Assert.Single(Finished(dir, "panel"));
        Assert.True(finished.GetProperty("completed").GetBoolean());
        // The event names the level that was played, while the save already points to the next
        // one.
        Assert.Equal("1", finished.GetProperty("level").GetString());
    }

    [Fact]
    public void LevelOneLoadedFiveHeavierOnTheLeft_TipsToTheLeft_ThenTheLosePanel_AndTheSaveStays()
    {
        using var dir = new TempFolder();
        // Box3 is a square and takes rows 1 and 2, so Box2 starts at row 3. All three stand on the
        // left: 2 + 2 + 1 = 5.
        var plans = Plan(dir, new[] { (1, 1), (1, 3), (1, 5) });
        double last = TruckStrokePlanner.LastRelease(plans);
        double tip;
        using (var tipping = Run(dir, "tipping", last + 0.6, plans))
        {
            var t = Truck(tipping);
            Assert.Equal(1, t.GetProperty("activeState").GetInt32());
            Assert.Equal(1.0, t.GetProperty("dropPosTarget").GetDouble());
            Assert.Equal((5, 0), (t.GetProperty("weightLeft").GetInt32(), t.GetProperty("weightRight").GetInt32()));
            // The time of a dump that shows the truck already tipping, which is a little later
            // than the real start of the fall. The offsets below count from here.
            tip = last + 0.6;
        }
        // By now the truck has finished falling, but the lose panel is still to come; the next
        // run, 0.35 seconds longer, must show it.
        using (var fallen = Run(dir, "fallen", tip + 1.35, plans))
        {
            Assert.Equal(2, Truck(fallen).GetProperty("activeState").GetInt32());
            Assert.False(LosePanel(fallen));
            // Rolled onto its left side: moved left and lifted, turned about its z.
            var p = Object(fallen, "TruckStage/Truck").GetProperty("position");
            Assert.True(p[0].GetDouble() < 40 - 0.5 && p[1].GetDouble() > 1, $"the truck did not roll to the left: {p}");
        }
        using (var lost = Run(dir, "lost", tip + 1.7, plans))
            Assert.True(LosePanel(lost));
        var finished = Assert.Single(Finished(dir, "lost"));
        Assert.False(finished.GetProperty("completed").GetBoolean());
        // A missing value is read as 1, the level being played, so the test passes whether or not
        // a save was written, as long as it did not move on to 2.
        Assert.NotEqual(2, SavedInt(dir, "lost", "level") ?? 1);
        Assert.NotEqual(2, SavedInt(dir, "lost", "loopLevel") ?? 1);
    }
}
