/*
 * Checks the shipped level files against the truck stage's rules, one test case for each level
 * file. The file names found by one pass over the shipped folder become the cases, and each test
 * then loads its own level again by name. One test replays the solver's order box by box to check
 * lean and cells. Another turns each box's start position into a floor rectangle and checks bay
 * margins and gaps. The last needs no files and feeds the solver small fixed sets.
 */
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Truck;

/// <summary>The truck-stage layouts of the shipped level files.</summary>
public class TruckLayoutTests
{
    static string ShippedFolder => Parcel.Tests.Game.ShippedLevels.Folder;

    public static IEnumerable<object[]> ShippedLevels()
    {
        var lines = new List<string>();
        foreach (var level in LevelFile.LoadFolder(ShippedFolder, lines.Add))
            yield return new object[] { level.file };
    }

    /// <summary>
    /// Single throws when no level or more than one carries the name, so a duplicate file name
    /// fails the test here.
    /// </summary>
    static LevelLayout Load(string file) => LevelFile.LoadFolder(ShippedFolder, _ => { }).Single(l => l.file == file);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryLevel_HasALoadingOrder_ThatNeverPassesAWeightDifferenceOfFour_OnTheFiveByFiveGrid(string file)
    {
        var level = Load(file);
        Assert.InRange(level.boxes.Count, 3, 8);
        var order = TruckLoadSolver.Solve(level.boxes.Select(b => b.kind).ToList());
        Assert.NotNull(order);
        // The sorted indices must be exactly 0 to n-1, which rules out a box left out as well as
        // one placed twice.
        Assert.Equal(Enumerable.Range(0, level.boxes.Count), order!.Select(s => s.index).OrderBy(i => i));
        // The order really keeps to the limit, and no two boxes share a cell.
        int diff = 0;
        var cells = new HashSet<(int, int)>();
        foreach (var s in order)
        {
            diff += s.signedWeight;
            Assert.InRange(diff, -TruckLoadSolver.MaxDifference, TruckLoadSolver.MaxDifference);
            // A square box covers its own cell and the next one in x and y, so at x = 5 it would
            // reach column 6 and fail the range check below.
            int span = TruckBoxKinds.IsSquare(s.type) ? 2 : 1;
            for (int dx = 0; dx < span; dx++)
                for (int dy = 0; dy < span; dy++)
                {
                    Assert.InRange(s.x + dx, 1, TruckBoxKinds.Columns);
                    Assert.InRange(s.y + dy, 1, TruckBoxKinds.Rows);
                    Assert.True(cells.Add((s.x + dx, s.y + dy)), $"cell {(s.x + dx, s.y + dy)} taken twice");
                }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryLevel_PutsItsBoxesApartInTheBayBehindTheTruck(string file)
    {
        var level = Load(file);
        var footprints = level.boxes.Select(b =>
        {
            var c = TruckGeometry.BoxCenter(b.kind);
            float half = TruckGeometry.BoxSide(b.kind) / 2;
            // The centre offset depends on the box's kind, so the rectangle is built around
            // position plus offset, not around the position alone.
            return (minX: b.x + c.X - half, maxX: b.x + c.X + half, minZ: b.z + c.Z - half, maxZ: b.z + c.Z + half);
        }).ToList();
        foreach (var f in footprints)
        {
            Assert.True(f.minX >= -TruckScenery.BayHalfWidth + 0.8f && f.maxX <= TruckScenery.BayHalfWidth - 0.8f, $"{file}: a box sticks out of the bay's sides, {f}");
            Assert.True(f.minZ >= TruckScenery.BayNear + 0.3f && f.maxZ <= TruckScenery.BayFar - 0.3f, $"{file}: a box is not in the bay, {f}");
        }
        for (int i = 0; i < footprints.Count; i++)
            for (int j = i + 1; j < footprints.Count; j++)
            {
                var (a, b) = (footprints[i], footprints[j]);
                // A gap of 0.1 along one axis is enough. With a.maxX = 1.0 and b.minX = 1.05 the
                // pair passes only if z separates them.
                bool apart = a.maxX + 0.1f <= b.minX || b.maxX + 0.1f <= a.minX || a.maxZ + 0.1f <= b.minZ || b.maxZ + 0.1f <= a.minZ;
                Assert.True(apart, $"{file}: boxes {i} and {j} touch");
            }
    }

    [Fact]
    public void TheSolver_FindsNoWay_WhenTheBoxesCannotFit()
    {
        // Five 2 × 2 boxes never fit on 5 × 5 cells, nor three of them on one half.
        Assert.NotNull(TruckLoadSolver.Solve(new[] { 4, 4, 3 }));
        // Area alone would not rule this out: five squares need 20 of the 25 cells, but only two
        // fit along each side, so four is the limit.
        Assert.Null(TruckLoadSolver.Solve(new[] { 4, 4, 4, 4, 4 }));
        Assert.Null(TruckLoadSolver.AllOnOneSide(new[] { 4, 4, 4 }, -1));
        Assert.NotNull(TruckLoadSolver.AllOnOneSide(new[] { 3, 2, 1 }, -1));
    }
}
