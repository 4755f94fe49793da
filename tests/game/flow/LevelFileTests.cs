using Parcel.Game.Flow;
using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Flow;

public class LevelFileTests
{
    static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "resources", "levels");

    [Theory]
    [InlineData("{ \"items\": [ { \"shape\": \"Item9\", \"x\": 0, \"z\": 0 } ] }", "items[0]")]
    [InlineData("{ \"items\": [] }", "\"items\"")]
    [InlineData("{ \"name\": \"no items\" }", "\"items\"")]
    [InlineData("{ \"items\": [ { \"shape\": \"Item2\", \"x\": 0, \"z\": 0 }, { \"shape\": \"Item3\", \"x\": \"far\", \"z\": 0 } ] }", "items[1]")]
    [InlineData("{ \"items\": [ { \"shape\": \"Item2\", \"x\": 0, \"z\": 0 } ], \"truck\": { \"boxes\": [ { \"kind\": \"Box7\", \"x\": 0, \"z\": 0 } ] } }", "truck.boxes[0]")]
    [InlineData("{ \"items\": [ { \"shape\": ", "cannot be read")]
    public void ABrokenLevel_IsLeftOut_WithOneLineNamingFileAndEntry(string json, string entry)
    {
        var lines = new List<string>();
        Assert.Null(LevelFile.Parse("level07.json", json, lines.Add));
        var line = Assert.Single(lines);
        Assert.Contains("level07.json", line);
        Assert.Contains(entry, line);
    }

    [Fact]
    public void AFolderWithBrokenFiles_KeepsTheSoundOnes_InNameOrder()
    {
        var dir = Directory.CreateTempSubdirectory("levels").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "level02.json"), "{ \"items\": [ { \"shape\": \"Item1\", \"x\": 1, \"z\": -2 } ] }");
            File.WriteAllText(Path.Combine(dir, "level01.json"), "{ \"items\": [ { \"shape\": \"Item3\", \"x\": 0, \"z\": -2, \"turn\": 4 } ] }");
            File.WriteAllText(Path.Combine(dir, "level03.json"), "not json");
            var lines = new List<string>();
            var levels = LevelFile.LoadFolder(dir, lines.Add);
            Assert.Equal(new[] { "level01.json", "level02.json" }, levels.Select(l => l.file));
            Assert.Equal(new LevelItem(3, 0, -2, 4), levels[0].items[0]);
            Assert.Contains("level03.json", Assert.Single(lines));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ShippedLevels_AreTwelveOrMoreAndAllSound()
    {
        var lines = new List<string>();
        var levels = LevelFile.LoadFolder(ShippedFolder, lines.Add);
        Assert.Empty(lines);
        Assert.True(levels.Count >= 12, $"only {levels.Count} levels");
        Assert.Equal(3, levels[0].items.Count);
        Assert.Equal(20, levels.Max(l => l.items.Sum(i => ItemShapes.Offsets(i.shape).Length)));
    }

    public static IEnumerable<object[]> ShippedLevelFiles() =>
        Directory.GetFiles(ShippedFolder, "*.json").OrderBy(f => f).Select(f => new object[] { Path.GetFileName(f) });

    [Theory]
    [MemberData(nameof(ShippedLevelFiles))]
    public void EveryShippedLevel_HasAPackingOnTheFiveByFourGrid(string file)
    {
        var level = LevelFile.Parse(file, File.ReadAllText(Path.Combine(ShippedFolder, file)), _ => { })!;
        Assert.NotNull(PackingSolver.Solve(level.items.Select(i => i.shape).ToArray()));
    }

    [Fact]
    public void Solver_RejectsAnImpossiblePacking()
    {
        // Seven three-cell bars need 21 cells; four bars with four pairs fill the 20 exactly.
        Assert.Null(PackingSolver.Solve(new[] { 3, 3, 3, 3, 3, 3, 3 }));
        Assert.NotNull(PackingSolver.Solve(new[] { 3, 2, 3, 2, 3, 2, 3, 2 }));
    }
}
