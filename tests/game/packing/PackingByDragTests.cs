/*
 * Packs whole levels using nothing but pointer strokes, in process and through the command line.
 * Each test works in two passes: a short first run is dumped to JSON, StrokePlanner turns the dump
 * into timed strokes, and a second run from the start plays them. This relies on both runs laying
 * the pieces out alike. The end is timed from the last release, since the game moves on to
 * "dropBalls" about one second after it.
 */
using System.Diagnostics;
using System.Text.Json;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Game.Packing;

/// <summary>Level 1 packed by pointer strokes alone, worked out from a dump of the same run.</summary>
[Collection(GameCollection.Name)]
public class PackingByDragTests
{
    readonly ITestOutputHelper output;
    public PackingByDragTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void CarryingEachItemOntoItsCells_CompletesThePacking_OneSecondAfterTheLastRelease()
    {
        var probe = new GameRun();
        probe.host.RunFor(0.5);
        var plans = StrokePlanner.FromDump(SceneDump.ToJson(probe.scene));
        // Puts the plan in the test log in the form the --drag option takes, so a failing run can
        // be replayed from the command line.
        output.WriteLine(StrokePlanner.ToDragArgument(plans));

        var run = new GameRun();
        foreach (var p in plans) run.host.script.Add(new InputScript.Stroke(p.from, p.to, p.at, p.duration));
        double last = StrokePlanner.LastRelease(plans);
        // The two checks bracket the delay: at 0.9 s after the last release all items are in but
        // the state is still "getItems", and at 1.1 s it has changed.
        run.host.RunFor(last + 0.9);
        var player = run.player;
        Assert.Equal(player.itemsAmount, player.itemsInside);
        Assert.False(player.boxAvoid, "an item rests in the forbidden zone");
        Assert.Equal("getItems", player.state);
        run.host.RunFor(0.2);
        Assert.Equal("dropBalls", player.state);
        Assert.Equal(0.34f, run.progress);
    }

    [Theory]
    [InlineData(ShippedLevels.MixedBag)]
    [InlineData(ShippedLevels.TurnedAround)]
    [InlineData(ShippedLevels.FullBox)]
    public void AFullerLevel_PacksByDragToo_EveryFootprintLandingOnItsCells(int level)
    {
        var probe = new GameRun(p => p.SetInt("level", level));
        probe.host.RunFor(0.5);
        var plans = StrokePlanner.FromDump(SceneDump.ToJson(probe.scene));
        var run = new GameRun(p => p.SetInt("level", level));
        foreach (var p in plans) run.host.script.Add(new InputScript.Stroke(p.from, p.to, p.at, p.duration));
        run.host.RunFor(StrokePlanner.LastRelease(plans) + 1.1);
        Assert.Equal(run.player.itemsAmount, run.player.itemsInside);
        Assert.False(run.player.boxAvoid, "an item rests in the forbidden zone");
        // Checked 1.1 s after the last release, just past the one-second wait.
        Assert.Equal("dropBalls", run.player.state);
    }

    [Fact]
    public void FromTheCommandLine_DragStrokesFromADump_PackLevelOne()
    {
        var app = Path.Combine(AppContext.BaseDirectory, "parcel.dll");
        var dir = Directory.CreateTempSubdirectory("parcel-drag").FullName;
        try
        {
            var first = Path.Combine(dir, "start.json");
            // The two processes get separate data directories, a and b, so nothing the first one
            // saves can change the start of the second.
            Run(app, $"--headless --seconds 0.5 --data-dir \"{Path.Combine(dir, "a")}\" --dump \"{first}\"");
            var plans = StrokePlanner.FromDump(File.ReadAllText(first));
            var last = StrokePlanner.LastRelease(plans);
            var end = Path.Combine(dir, "end.json");
            // Runs 1.05 s past the last release, a little beyond the wait, so the dump catches the
            // state just after it changes. The format keeps at most three decimals: 13.3956 is
            // passed as 13.396.
            Run(app, $"--headless --seconds {last + 1.05:0.###} --data-dir \"{Path.Combine(dir, "b")}\" --drag \"{StrokePlanner.ToDragArgument(plans)}\" --dump \"{end}\"");
            using var doc = JsonDocument.Parse(File.ReadAllText(end));
            var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
            var player = objects.First(o => o.GetProperty("name").GetString() == "Player").GetProperty("components").GetProperty("player");
            Assert.Equal("dropBalls", player.GetProperty("state").GetString());
            var bar = objects.First(o => o.GetProperty("name").GetString() == "ProgressBar").GetProperty("components").GetProperty("Slider");
            Assert.Equal(0.34, bar.GetProperty("current").GetDouble(), 3);
        }
        finally { Directory.Delete(dir, true); }
    }

    static void Run(string app, string args)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{app}\" {args}") { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Both streams are drained while the process runs; a child writing to a full pipe that
        // nobody reads would block and never exit.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"parcel {args} did not finish within 3 minutes");
        }
        p.WaitForExit();
        // The message is built even when the exit code is 0, so err.Result waits here for the
        // error stream to end.
        Assert.True(p.ExitCode == 0, $"parcel {args} exited {p.ExitCode}: {err.Result}");
    }
}
