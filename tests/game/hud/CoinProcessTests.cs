using System.Globalization;
using System.Text.Json;
using Parcel.Game.Truck;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Hud;

/// <summary>
/// Level 1 played from the command line alone with the real parcel process: its truck stage won by strokes, the
/// truck driving off through the three coins on its road, and the saves that write what the coins added.
/// </summary>
public class CoinProcessTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    const string Enter = "0.3:Canvas.fadeOutScene";
    static readonly double[] Presses = { 1.3, 3.4, 5.5 };
    const double Duration = 0.6;
    // The vibration toggle at the top left, where a player taps it in a 540 × 960 window.
    const string ToggleTap = "62,907:62,907@{0}+0";

    static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static JsonDocument Run(TempFolder dir, string name, double seconds, IReadOnlyList<TruckStrokePlanner.Plan> plans, string calls = "", params double[] taps)
    {
        var args = new List<string> { "--headless", "--seconds", Num(seconds), "--data-dir", dir.File(name), "--call", Enter + calls, "--dump", dir.File(name + ".json") };
        var strokes = plans.Count > 0 ? TruckStrokePlanner.ToDragArgument(plans) : "";
        foreach (var t in taps) strokes += (strokes.Length > 0 ? ";" : "") + string.Format(CultureInfo.InvariantCulture, ToggleTap, Num(t));
        if (strokes.Length > 0) { args.Add("--drag"); args.Add(strokes); }
        var r = ParcelProcess.Run(Timeout, args.ToArray());
        Assert.True(r.exitCode == 0, $"parcel {string.Join(' ', args)} exited {r.exitCode}: {r.stderr}");
        return JsonDocument.Parse(File.ReadAllText(dir.File(name + ".json")));
    }

    // Level 1's boxes balanced: the big one on the left, the middle one on the right, the small one in the middle.
    static List<TruckStrokePlanner.Plan> Plan(TempFolder dir)
    {
        var cells = new (int x, int y)[] { (1, 1), (5, 1), (3, 3) };
        var plans = new List<TruckStrokePlanner.Plan>();
        for (int k = 0; k < cells.Length; k++)
        {
            using var dump = Run(dir, $"plan{k}", Presses[k] - 0.02, plans);
            var text = dump.RootElement.GetRawText();
            var boxes = TruckStrokePlanner.Boxes(text);
            plans.Add(TruckStrokePlanner.Next(text, new TruckLoadSolver.Step(k, boxes[k].type, cells[k].x, cells[k].y), Presses[k], Duration));
        }
        return plans;
    }

    static JsonElement Object(JsonDocument dump, string path) =>
        dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

    static int Coins(JsonDocument dump) => dump.RootElement.GetProperty("statics").GetProperty("global").GetProperty("coins").GetInt32();
    static string Status(JsonDocument dump) => dump.RootElement.GetProperty("statics").GetProperty("global").GetProperty("gameStatus").GetString()!;
    static string Counter(JsonDocument dump) => Object(dump, "Canvas/Coins/CoinsValue").GetProperty("components").GetProperty("Text").GetProperty("text").GetString()!;

    static int SavedCoins(TempFolder dir, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.File(name), "prefs.json")));
        return doc.RootElement.TryGetProperty("coins", out var v) ? v.GetInt32() : 0;
    }

    [Fact]
    public void CoinsOnTheRoad_CountIntoTheCounterAsTheTruckDrivesOff_AndAreKeptWhenTheGameCloses_AlsoPastALostLevel()
    {
        using var dir = new TempFolder();
        var plans = Plan(dir);
        double won = TruckStrokePlanner.LastRelease(plans) + 0.6;
        // Three normal coins: 60 in all, counted in as their icons arrive.
        using (var midway = Run(dir, "midway", won + 2.0, plans))
        {
            Assert.InRange(Coins(midway), 1, 59);
            Assert.Equal(Coins(midway).ToString(CultureInfo.InvariantCulture), Counter(midway));
            // Closed while icons were still flying in: those that had landed are kept.
            Assert.Equal(Coins(midway), SavedCoins(dir, "midway"));
        }
        using (var counted = Run(dir, "counted", won + 5, plans))
        {
            Assert.Equal("win", Status(counted));
            Assert.Equal(60, Coins(counted));
            Assert.Equal("60", Counter(counted));
            // The win panel saved while the icons were still flying in; the rest were kept as the game closed.
            Assert.Equal(60, SavedCoins(dir, "counted"));
        }
        // On to level 2: the toggle is the next save (the win panel covers it until then).
        var next = $",{Num(won + 5)}:Canvas.next";
        using (var tapped = Run(dir, "tapped", won + 6.5, plans, next, won + 6))
            Assert.Equal(60, SavedCoins(dir, "tapped"));

        // Level 2 lost in its box stage instead: the loss saves no progress, and the coins are kept as the game closes.
        var lose = next + $",{Num(won + 6)}:Player.boxFail";
        using (var lost = Run(dir, "lost", won + 9, plans, lose))
        {
            Assert.Equal("lose", Status(lost));
            Assert.Equal(60, Coins(lost));
            Assert.Equal(60, SavedCoins(dir, "lost"));
        }
        // Retried, and the toggle tapped: written.
        using (var saved = Run(dir, "saved", won + 10.5, plans, lose + $",{Num(won + 9)}:Canvas.restart", won + 10))
        {
            Assert.Equal(60, Coins(saved));
            Assert.Equal(60, SavedCoins(dir, "saved"));
        }
    }
}
