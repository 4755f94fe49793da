/*
 * Tests the solver that works out loading orders, in two classes. The first runs the balanced and
 * the lopsided solution over the shipped levels plus two small sets, and replays the returned
 * steps to check cells, lean and box indices. The second gives it sets that fill or overfill the
 * grid, where the number of tries is what matters and finding no solution is an accepted result.
 */
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Truck;

/// <summary>The loads the bot plays: one that never leans past a difference of 4, and one that tips the truck.</summary>
public class TruckLoadSolverTests
{
    public static TheoryData<string, int[]> Levels()
    {
        var data = new TheoryData<string, int[]>();
        foreach (var level in ShippedLevels.Load())
            data.Add(Path.GetFileName(level.file), level.boxes.Select(b => b.kind).ToArray());
        // Small sets: nothing but the middle column, a set too light to tip, and one heavy box.
        data.Add("two small", new[] { 1, 1 });
        data.Add("one heavy", new[] { 4 });
        return data;
    }

    /// <summary>
    /// Checks the grid edges before the cells, so a box hanging over the edge is reported as such.
    /// For a square the last column is x + 2 - 1, so x = 4 is the furthest it can start on five
    /// columns.
    /// </summary>
    static void NoSharedCells(IEnumerable<TruckLoadSolver.Step> steps)
    {
        var used = new HashSet<(int, int)>();
        foreach (var s in steps)
        {
            int span = TruckBoxKinds.IsSquare(s.type) ? 2 : 1;
            Assert.True(s.x >= 1 && s.y >= 1 && s.x + span - 1 <= TruckBoxKinds.Columns && s.y + span - 1 <= TruckBoxKinds.Rows, $"{s} is off the grid");
            for (int dx = 0; dx < span; dx++)
                for (int dy = 0; dy < span; dy++)
                    Assert.True(used.Add((s.x + dx, s.y + dy)), $"{s} shares a cell");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBalancedLoad_TakesEveryBox_AndNoPartOfItLeansPastFour(string name, int[] types)
    {
        var steps = TruckLoadSolver.Solve(types);
        Assert.NotNull(steps);
        Assert.Equal(Enumerable.Range(0, types.Length), steps!.Select(s => s.index).OrderBy(i => i));
        // A step's index points into the input list, and its type must agree with the entry there.
        Assert.All(steps, s => Assert.Equal(types[s.index], s.type));
        NoSharedCells(steps);
        int lean = 0;
        foreach (var s in steps)
        {
            // The lean is checked after each step, because a load that ends balanced could still
            // have tipped the truck halfway through.
            lean += s.signedWeight;
            Assert.True(Math.Abs(lean) <= 4, $"{name}: the load leans {lean} after {s}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLopsidedLoad_PutsTheFewestBoxesThatTip_AllOnOneHalf_OrIsNoneWhenNothingCan(string name, int[] types)
    {
        var steps = TruckLoadSolver.Lopsided(types);
        // The whole set on one half is the greatest lean it can give. Two boxes of weight 1 reach
        // only 2, so no lopsided load exists and null is the right answer.
        int heaviest = types.Sum(TruckBoxKinds.Weight);
        if (heaviest <= 4)
        {
            Assert.Null(steps);
            return;
        }
        Assert.NotNull(steps);
        NoSharedCells(steps!);
        // One distinct side, which is not 0, means that the whole load lies on the same half and
        // nothing is in the middle.
        Assert.Single(steps!.Select(s => s.side).Distinct());
        Assert.DoesNotContain(steps!, s => s.side == 0);
        int weight = steps!.Sum(s => TruckBoxKinds.Weight(s.type));
        Assert.True(weight > 4, $"{name}: {weight} on one half does not tip the truck");
        // Without its last box the load must still hold. Weights 2, 2 and 1 pass, since 5 tips and
        // 4 does not; a further box after those would fail.
        Assert.True(weight - TruckBoxKinds.Weight(steps![^1].type) <= 4, $"{name}: more boxes than it takes");
        // Unlike the balanced load, this one may leave boxes out, so only repeats are ruled out.
        Assert.Equal(steps.Count, steps.Select(s => s.index).Distinct().Count());
    }
}

/// <summary>Layouts the solver cannot search through: it gives up after a bounded number of tries.</summary>
public class TruckLoadSolverBoundTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// The one-cell sets fill all 25 cells. The last set also adds up to 25 cells (6 × 4 + 1), yet
    /// six squares cannot be laid on a five by five grid, so the search has to end without a
    /// solution.
    /// </summary>
    public static TheoryData<string, int[]> Crowded => new()
    {
        { "25 one-cell boxes of weight 1", Enumerable.Repeat(1, 25).ToArray() },
        { "25 one-cell boxes of weight 2", Enumerable.Repeat(2, 25).ToArray() },
        { "25 one-cell boxes of both weights", Enumerable.Range(0, 25).Select(i => 1 + i % 2).ToArray() },
        { "six squares and a one-cell box", new[] { 3, 4, 3, 4, 3, 4, 1 } },
    };

    [Theory, MemberData(nameof(Crowded))]
    public async Task ACrowdedTruck_IsSolvedOrGivenUp_WithinTheTries(string what, int[] types)
    {
        // In a task with a time limit, so that a search without end fails the test instead of hanging the run.
        var (steps, tried) = await Task.Run(() => (TruckLoadSolver.Solve(types, out var n), n)).WaitAsync(TimeSpan.FromSeconds(60));
        output.WriteLine($"{what}: {(steps == null ? "given up" : "solved")} after {tried} tries");
        Assert.InRange(tried, 1, TruckLoadSolver.MaxTries);
        // Null is a valid outcome here; only a returned order has to place the full set.
        if (steps != null) Assert.Equal(types.Length, steps.Count);
    }
}
