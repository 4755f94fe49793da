using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Taping;

/// <summary>
/// The real parcel process plays level 1's box stage from the command line alone: each run's strokes are worked out
/// from the dump of an earlier run, and the dumps tell what happened.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class TapingProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each test has its own folder and its own run
    /// count.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("parcel-taping").FullName;
    int runs;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Runs headless for <paramref name="seconds"/> with the strokes; returns the dump at the end.</summary>
    JsonElement Run(double seconds, IEnumerable<InputScript.Stroke> strokes)
    {
        // The number goes into the dump's and the data folder's names, so no run finds data saved
        // by an earlier one.
        int n = ++runs;
        var dump = Path.Combine(dir, $"run{n}.json");
        // The invariant culture keeps a point as the decimal mark whatever the machine's locale.
        var args = new List<string>
        {
            "--headless", "--seconds", seconds.ToString("0.###", CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(dir, $"data{n}"), "--dump", dump,
        };
        var drag = TapingPlanner.ToDragArgument(strokes);
        // Without strokes the option is left out altogether instead of being passed with an empty
        // value.
        if (drag.Length > 0) args.AddRange(new[] { "--drag", drag });
        var r = ParcelProcess.Run(TimeSpan.FromMinutes(3), args.ToArray());
        // Checked before the dump is read, so a crash is reported with its error output and not as
        // a missing file.
        Assert.True(r.exitCode == 0, $"parcel exited {r.exitCode}: {r.stderr}");
        // The clone does not depend on the parsed document and can be kept after it.
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone();
    }

    static List<JsonElement> Objects(JsonElement dump) => dump.GetProperty("objects").EnumerateArray().ToList();

    /// <summary>
    /// Finds active objects only and throws if there is none. Checks on something hidden or absent
    /// must search Objects themselves.
    /// </summary>
    static JsonElement Named(JsonElement dump, string name) =>
        Objects(dump).First(o => o.GetProperty("name").GetString() == name && o.GetProperty("activeInHierarchy").GetBoolean());

    static JsonElement Player(JsonElement dump) => Named(dump, "Player").GetProperty("components").GetProperty("player");

    static Vector3 V3(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());

    /// <summary>The strokes up to the dispenser in place: packing, then the pour; and the time to let them play.</summary>
    (List<InputScript.Stroke> strokes, double ready) PackAndPour()
    {
        // A short run without input, made only to learn where everything lies at the start.
        var start = Run(0.5, Array.Empty<InputScript.Stroke>());
        var packing = StrokePlanner.FromDump(start.GetRawText());
        var strokes = packing.Select(p => new InputScript.Stroke(p.from, p.to, p.at, p.duration)).ToList();
        // Packing completes a second after the last release and the hand is active half a second after that.
        double pour = StrokePlanner.LastRelease(packing) + 1.7;
        var pouring = new TapingPlanner(start.GetRawText()).Pour(pour);
        // The ready time adds 0.1 s of margin, 0.5 s for the cover and 1.2 s for the dispenser's
        // 1.15 s, or 1.8 s after the last pouring stroke.
        strokes.AddRange(pouring);
        // The pour ends within the strokes; the cover closes half a second later, the dispenser arrives 1.15 s after.
        return (strokes, TapingPlanner.End(pouring) + 0.1 + 0.5 + 1.2);
    }

    [Fact]
    public void StrokesFromDumps_PlayLevelOne_ThroughThePourAndAlongTheSeam_ToTheTruckStage()
    {
        var (strokes, ready) = PackAndPour();
        var closed = Run(ready, strokes);
        Assert.Equal("tape", Player(closed).GetProperty("state").GetString());
        var balls = Objects(closed).Where(o => o.GetProperty("tag").GetString() == "Ball").ToList();
        Assert.Equal(750, balls.Count);
        var box = V3(Named(closed, "Box").GetProperty("position"));
        Assert.All(balls, b =>
        {
            Assert.EndsWith("/BoxLoad/Ball(Clone)", b.GetProperty("path").GetString());
            var p = V3(b.GetProperty("position")) - box;
            Assert.True(MathF.Abs(p.X) < 1.25f && MathF.Abs(p.Z) < 1.36f && p.Y > 0.06f && p.Y < 0.66f, $"a ball at {p}");
        });
        Assert.Equal(2, Named(closed, "Tape Dispenser").GetProperty("components").GetProperty("tape").GetProperty("state").GetInt32());

        var planner = new TapingPlanner(closed.GetRawText());
        var seam = planner.Tape(planner.Position("Tape Dispenser"), 0f, -2.1f, ready + 0.1, 1.6);
        strokes.Add(seam);
        double release = seam.at + seam.duration + 1.0 / 60;

        var taped = Run(release + 0.4, strokes);
        Assert.Equal("tape", Player(taped).GetProperty("state").GetString());
        var drawer = Named(taped, "Tape Dispenser").GetProperty("components").GetProperty("tape");
        Assert.True(drawer.GetProperty("tapeDist").GetSingle() > 2.8f);
        var strip = Objects(taped).Single(o => o.GetProperty("name").GetString() == "TapeMesh");
        Assert.EndsWith("/Box/Cover2/TapeMesh", strip.GetProperty("path").GetString());
        var trail = Objects(taped).Single(o => o.GetProperty("components").TryGetProperty("MeshTrailDrawer", out _))
            .GetProperty("components").GetProperty("MeshTrailDrawer");
        int max = trail.GetProperty("maxVertexNum").GetInt32(), points = trail.GetProperty("shapeVertexNum").GetInt32();
        int slots = max / points * points;
        Assert.Equal(slots, trail.GetProperty("vertexNum").GetInt32());
        var subs = Objects(taped).Where(o => o.GetProperty("path").GetString()!.Contains("/TapeMesh/subMesh") && o.GetProperty("activeInHierarchy").GetBoolean()).ToList();
        Assert.Equal(trail.GetProperty("count").GetInt32(), subs.Count);
        Assert.Equal(Enumerable.Range(0, subs.Count).Select(i => "subMesh" + i), subs.Select(s => s.GetProperty("name").GetString()));
        Assert.All(subs, s =>
        {
            var mesh = s.GetProperty("components").GetProperty("MeshRenderer").GetProperty("mesh");
            Assert.Equal(slots, mesh.GetProperty("vertexCount").GetInt32());
            Assert.Equal(slots / 2 * 3, mesh.GetProperty("indexCount").GetInt32());
        });

        var won = Run(release + 2.5, strokes);
        Assert.Equal("truck", Player(won).GetProperty("state").GetString());
        Assert.True(Named(won, "TruckStage").GetProperty("activeInHierarchy").GetBoolean());
        Assert.DoesNotContain(Objects(won), o => o.GetProperty("name").GetString() == "BoxStage" && o.GetProperty("activeInHierarchy").GetBoolean());
    }

    [Fact]
    public void AStrokeAlongAFlap_FailsTheBox_TipsItOut_AndTheLosePanelComesASecondAndThreeQuartersLater()
    {
        var (strokes, ready) = PackAndPour();
        var closed = Run(ready, strokes);
        var planner = new TapingPlanner(closed.GetRawText());
        var rest = planner.Position("Tape Dispenser");
        // Shifts the dispenser over the flap at its resting z, off the box, so this stroke adds
        // nothing to the measured run.
        var over = planner.Tape(rest, 0.66f, rest.Z, ready + 0.1, 0.4);
        // The second press lands where the first let go, on the dispenser now over the flap.
        var moved = new Vector3(0.66f, rest.Y, rest.Z);
        // The first stroke lasts 0.4 s, so a start 0.55 s after it began leaves 0.15 s with the
        // pointer up, enough for a separate press.
        var along = new InputScript.Stroke(over.to, planner.PointerFor(moved, over.to, 0.66f, -2.1f), over.at + 0.55, 1.6);
        strokes.Add(over);
        strokes.Add(along);
        // One frame for the release and then the half second before the verdict.
        double verdict = along.at + along.duration + 1.0 / 60 + 0.5;

        var before = Run(verdict + 1.7, strokes);
        Assert.Equal("lose", Player(before).GetProperty("state").GetString());
        Assert.True(Player(before).GetProperty("liftBox").GetBoolean());
        Assert.True(V3(Named(before, "Box").GetProperty("position")).Y > 2f, "the box is lifted and tipped out");
        // The panel is expected to be inactive, so it is looked up without Named's filter.
        Assert.False(Objects(before).First(o => o.GetProperty("name").GetString() == "LosePanel").GetProperty("activeInHierarchy").GetBoolean());

        // Only 0.1 s longer than the run before, so the two together pin the panel to between 1.7
        // and 1.8 s after the verdict.
        var after = Run(verdict + 1.8, strokes);
        Assert.True(Named(after, "LosePanel").GetProperty("activeInHierarchy").GetBoolean());
        Assert.Equal("lose", after.GetProperty("statics").GetProperty("global").GetProperty("gameStatus").GetString());
    }

    /// <summary>
    /// A pull just onto the far end of the box and back off it, with far too little taped for a verdict, ends the
    /// dispenser's one pass: the release that follows gives it back with nothing counted and no strip, so that a
    /// pull along the seam afterwards is counted and wins, instead of leaving the stage taping for good.
    /// </summary>
    [Fact]
    public void AShortPullOnAndOffTheFarEnd_GivesTheDispenserBack_AndThenAPullAlongTheSeamWins()
    {
        var (strokes, ready) = PackAndPour();
        var closed = Run(ready, strokes);
        var planner = new TapingPlanner(closed.GetRawText());
        var rest = planner.Position("Tape Dispenser");
        // From where it rests the dispenser is on the box body from z 1.27 on: 0.1 into it, let go, and back out.
        var into = planner.Tape(rest, rest.X, 1.17f, ready + 0.1, 0.4);
        var inside = new Vector3(rest.X, rest.Y, 1.17f);
        var back = new InputScript.Stroke(into.to, planner.PointerFor(inside, into.to, rest.X, rest.Z), into.at + into.duration + 0.2, 0.4);
        strokes.Add(into);
        strokes.Add(back);
        double off = back.at + back.duration + 1.0 / 60;

        var given = Run(off + 0.6, strokes);
        Assert.Equal("tape", Player(given).GetProperty("state").GetString());
        var again = Named(given, "Tape Dispenser").GetProperty("components").GetProperty("tape");
        Assert.False(again.GetProperty("isComplete").GetBoolean(), "the dispenser's pass stayed over after a release that could bring no verdict");
        Assert.Equal(0f, again.GetProperty("tapeDist").GetSingle());
        Assert.Equal(2, again.GetProperty("state").GetInt32());

        var seam = new InputScript.Stroke(back.to, planner.PointerFor(rest, back.to, 0f, -2.1f), off + 0.8, 1.6);
        strokes.Add(seam);
        double release = seam.at + seam.duration + 1.0 / 60;
        var won = Run(release + 0.7, strokes);
        var state = Player(won).GetProperty("state").GetString();
        float taped = Named(won, "Tape Dispenser").GetProperty("components").GetProperty("tape").GetProperty("tapeDist").GetSingle();
        Assert.True(state == "truck", $"the stage is in \"{state}\" after the pull along the seam, with {taped} taped");
        Assert.True(taped > 2.8f, $"tapeDist {taped}");
    }
}
