using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Parcel.Game.Flow;
using Parcel.Tests.Game;
using Parcel.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Dev.Autoplay;

/// <summary>
/// The real parcel process played by its bot, headless, through every level: what the player is told, what is saved
/// and reported, and what the scene holds from one level to the next.
/// </summary>
public partial class AutoplayProcessTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(8);

    readonly ITestOutputHelper output;
    public AutoplayProcessTests(ITestOutputHelper output) { this.output = output; }

    sealed record Run(List<string> lines, JsonElement dump, List<JsonElement> analytics, Dictionary<string, double> prefs);

    Run Play(TempFolder dir, params string[] extra)
    {
        var dump = dir.File($"dump{Guid.NewGuid():N}.json");
        var args = new List<string> { "--headless", "--data-dir", dir.File("data"), "--dump", dump };
        args.AddRange(extra);
        var r = ParcelProcess.Run(Timeout, args.ToArray());
        var lines = r.stdout.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("autoplay: ", StringComparison.Ordinal)).ToList();
        foreach (var l in lines) output.WriteLine(l);
        Assert.True(r.exitCode == 0, $"parcel {string.Join(' ', args)} exited {r.exitCode}: {r.stderr}");
        var analytics = File.ReadLines(Path.Combine(dir.File("data"), "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        using var prefsDoc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.File("data"), "prefs.json")));
        var prefs = prefsDoc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetDouble());
        return new Run(lines, JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone(), analytics, prefs);
    }

    [GeneratedRegex(@"^autoplay: level (\d+) begins at [\d.]+ s: (\d+) objects, (\d+) of them its layout's, (\d+) coin icons \((\d+) flying in\), (\d+) besides$")]
    private static partial Regex Begins();

    [GeneratedRegex(@"^autoplay: level (\d+) won in [\d.]+ s of game time; box attempts (\d+), truck attempts (\d+), restarts (\d+), coins (\d+) -> (\d+)$")]
    private static partial Regex Won();

    static List<Match> All(Run run, Regex re) => run.lines.Select(l => re.Match(l)).Where(m => m.Success).ToList();
    static int N(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    static List<LevelLayout> Layouts() => ShippedLevels.Load();

    static int Worth(LevelLayout level) => level.coins.Sum(c => c.big ? 100 : 20);

    static string Event(JsonElement e) => e.GetProperty("event").GetString()!;
    static string Level(JsonElement e) => e.GetProperty("level").GetString()!;

    [Fact]
    public void TheBot_WinsEveryLevelFirstTime_SavingAndReportingEachWinOnce_AndLeavesNothingOfALevelBehind()
    {
        using var dir = new TempFolder();
        var layouts = Layouts();
        int count = layouts.Count;
        Assert.Equal(Parcel.Tests.Game.ShippedLevels.Count, count);
        var run = Play(dir, "--autoplay", "--levels", $"{count}");

        // Every level won at the first attempt of each stage, with nothing restarted, in the order the label shows.
        var won = All(run, Won());
        Assert.Equal(Enumerable.Range(1, count), won.Select(m => N(m, 1)));
        Assert.All(won, m => Assert.Equal((1, 1, 0), (N(m, 2), N(m, 3), N(m, 4))));
        Assert.Contains(run.lines, l => l.StartsWith($"autoplay: {count} levels won", StringComparison.Ordinal));

        // Saved one level ahead of the last win; the layout number is not wrapped until it is loaded.
        Assert.Equal((count + 1.0, count + 1.0), (run.prefs["level"], run.prefs["loopLevel"]));

        // One start and one finish per attempt, in turn, each finish a win of the level just started.
        Assert.Equal(2 * count, run.analytics.Count);
        for (int k = 0; k < count; k++)
        {
            var (started, finished) = (run.analytics[2 * k], run.analytics[2 * k + 1]);
            Assert.Equal(("game_started", "game_finished"), (Event(started), Event(finished)));
            Assert.Equal(((k + 1).ToString(CultureInfo.InvariantCulture), (k + 1).ToString(CultureInfo.InvariantCulture)), (Level(started), Level(finished)));
            Assert.True(finished.GetProperty("completed").GetBoolean());
        }

        // Coins: every coin on every road is picked up, each counted once. A win reports the coins of the levels before
        // it and some of its own (their icons are still flying in); once the icons have landed the total is every
        // level's worth, and the game keeps it as it closes, though the last win's save came before them.
        var scores = run.analytics.Where(e => Event(e) == "game_finished").Select(e => e.GetProperty("score").GetDouble()).ToList();
        int before = 0;
        for (int k = 0; k < count; k++)
        {
            Assert.InRange(scores[k], before, before + Worth(layouts[k]));
            before += Worth(layouts[k]);
        }
        Assert.True(scores[^1] < before, "the last level's coins were still flying in at its win");
        Assert.Equal(before, run.prefs["coins"]);
        Assert.True(before > 0, "the levels have coins on their roads");
        Assert.Equal(before, run.dump.GetProperty("statics").GetProperty("global").GetProperty("coins").GetInt32());
        Assert.Contains($"autoplay: coins {before}", run.lines);

        // Each level begins with the scene as it was at the first: only its own layout and the coins still flying in
        // from the last one come on top; its layout is every object of its file's items.
        var begins = All(run, Begins());
        Assert.Equal(Enumerable.Range(1, count), begins.Select(m => N(m, 1)));
        Assert.All(begins, m => Assert.Equal(N(begins[0], 6), N(m, 6)));
        Assert.All(begins, m => Assert.Equal(N(m, 2), N(m, 3) + N(m, 4) + N(m, 6)));
        // The coin icons made with the HUD were enough for every stream of coins: none was made in play.
        Assert.All(begins, m => Assert.Equal((N(begins[0], 4), true), (N(m, 4), N(m, 5) < N(m, 4))));
        Assert.All(begins, m => Assert.True(N(m, 3) > layouts[N(m, 1) - 1].items.Count, $"level {N(m, 1)}'s layout has {N(m, 3)} objects"));

        // The next launch goes on from the save: the level after the last, laid out as the first, and one more win
        // saved and reported.
        var more = Play(dir, "--autoplay", "--levels", "1");
        var next = Assert.Single(All(more, Won()));
        Assert.Equal(count + 1, N(next, 1));
        var nextBegins = Assert.Single(All(more, Begins()));
        Assert.Equal(N(begins[0], 3), N(nextBegins, 3));
        // Loaded, the layout past the last wrapped to the first; its win saves the second while the counter goes on.
        Assert.Equal((2.0, count + 2.0), (more.prefs["level"], more.prefs["loopLevel"]));
        var after = $"{count + 1}";
        Assert.Equal(new[] { ("game_started", after), ("game_finished", after) }, more.analytics.Skip(2 * count).Select(e => (Event(e), Level(e))));
        // The coins that were still flying in at the last win were kept when the game closed: the next launch counts on from them.
        Assert.Equal(before + Worth(layouts[0]), more.dump.GetProperty("statics").GetProperty("global").GetProperty("coins").GetInt32());
    }

    [Fact]
    public void TheBotPlayingBadly_FailsTheTapeAndTipsTheTruck_ReachesBothLosePanels_ThenWinsFromTheRetries()
    {
        using var dir = new TempFolder();
        var run = Play(dir, "--autoplay", "lose", "--levels", "1");

        Assert.Contains("autoplay: level 1: the box failed; retrying from the lose panel", run.lines);
        Assert.Contains("autoplay: level 1: the truck tipped over; retrying from the lose panel", run.lines);
        var won = Assert.Single(All(run, Won()));
        Assert.Equal((2, 2, 0), (N(won, 2), N(won, 3), N(won, 4)));

        // The box's retry starts the level again and reports it; the truck's only replays its stage.
        Assert.Equal(new[]
        {
            ("game_started", "1", (bool?)null), ("game_finished", "1", false),
            ("game_started", "1", null), ("game_finished", "1", false),
            ("game_finished", "1", true),
        }, run.analytics.Select(e => (Event(e), Level(e), e.TryGetProperty("completed", out var c) ? c.GetBoolean() : (bool?)null)));
        // Only the win saves.
        Assert.Equal((2.0, 2.0), (run.prefs["level"], run.prefs["loopLevel"]));
    }
}
