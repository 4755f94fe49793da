/*
 * Checks that overlapping boxes hold the truck back, and that the cells under a carried box show
 * beforehand whether it fits. Boxes are first loaded at known cells; then another is loaded on
 * top, or held over the platform while the lit cells are read. Planned pointer positions come from
 * the scene as it stands, so they are worked out only after the earlier boxes have settled and
 * tilted the platform.
 */
using System.Numerics;
using Parcel.Game.Content;
using Parcel.Game.Packing;
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Truck;

/// <summary>The truck's rules as the player meets them: a box never counts as loaded on top of another, and the cells say so before the release.</summary>
[Collection(GameCollection.Name)]
public class TruckFairnessTests
{
    /// <summary>
    /// In the last case the square anchored at (1, 1) covers columns and rows 1 to 2, so it meets
    /// the small box on (2, 2) with only one of its four cells.
    /// </summary>
    [Theory]
    [InlineData("Box2", 4, 3, "Box1", 4, 3)]
    [InlineData("Box1", 4, 3, "Box2", 4, 3)]
    [InlineData("Box1", 2, 2, "Box3", 1, 1)]
    public void ABoxLetGoOverAnOccupiedCell_RestsOnTheOther_FlagsTheOverlap_AndTheTruckStays(string under, int ux, int uy, string over, int ox, int oy)
    {
        var run = TruckStage.Level(1);
        var t = run.truck();
        var rest = new[] { "Box1", "Box2", "Box3" }.Single(n => n != under && n != over);
        // The third box on the other half, so that the load stays within the tilt the truck holds.
        if (rest == "Box3") run.Load(rest, 1, 4); else run.Load(rest, 5, 5);
        run.Load(under, ux, uy);
        run.Load(over, ox, oy);
        Assert.True(run.Box(over).transform.localPosition.Y > 0.15f, $"{over} is not on {under}: {run.Box(over).transform.localPosition}");
        // Each box counts as inside, so it is the overlap flag, not a missing box, that must keep
        // the truck from leaving.
        Assert.Equal(t.itemsAmount, t.itemsInside);
        Assert.True(t.boxAvoid);
        Assert.True(run.Get<checker>(Names.TruckChecker).rend!.enabled);
        // Well past the half second in which a clean load would have won.
        run.host.RunFor(2);
        Assert.Equal(0, t.activeState);
    }

    /// <summary>
    /// Cells are numbered from 1 and stored row by row: with five columns, (4, 3) is at 5 × 2 + 3 =
    /// 13.
    /// </summary>
    static gridSection Cell(GameRun run, int column, int row) =>
        run.truckGrid().placeGrid[TruckGeometry.Columns * (row - 1) + (column - 1)]!.GetComponent<gridSection>()!;

    /// <summary>
    /// The last array is the one taken cell, or empty when none is. A square at (1, 1) lights four
    /// cells with only (2, 2) red, while at (3, 3) it clears that box and shows four green.
    /// </summary>
    [Theory]
    [InlineData("Box2", 4, 3, "Box1", 4, 3, new[] { 4, 3 })]
    [InlineData("Box1", 2, 2, "Box3", 1, 1, new[] { 2, 2 })]
    [InlineData("Box1", 2, 2, "Box3", 3, 3, new int[0])]
    public void ACarriedBoxOverTheTruck_LightsTakenCellsRed_AndFreeOnesGreen(string lying, int lx, int ly, string carried, int cx, int cy, int[] taken)
    {
        var run = TruckStage.Level(1);
        run.Load(lying, lx, ly);
        var box = run.Box(carried);
        run.PressOn(box);
        var over = TruckStrokePlanner.Next(SceneDump.ToJson(run.scene), new TruckLoadSolver.Step(run.IndexOf(carried), box.type, cx, cy), 0).to;
        run.MovePointer(over, 30);
        var lit = run.LitCells();
        // Without a lit cell the loop would check nothing.
        Assert.NotEmpty(lit);
        foreach (var (x, y) in lit)
        {
            var cell = Cell(run, x, y);
            Assert.True(cell.fitShown, $"cell ({x}, {y}) shows no fit");
            bool isTaken = taken.Length == 2 && (x, y) == (taken[0], taken[1]);
            Assert.Equal(!isTaken, cell.fits);
        }
        run.ReleasePointer();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void OnALeaningPlatform_ABoxCarriedHighOverACell_TakesThatCell(int column)
    {
        var run = TruckStage.Level(1);
        var t = run.truck();
        run.Load("Box3", 1, 1);
        run.Load("Box2", 1, 4);
        // Weights 2 and 2 on the left make a difference of 4, at three of tilt for each unit.
        Assert.Equal(12f, t.angle);
        var box = run.Box("Box1");
        run.PressOn(box);
        // Taken after the tilt, so this is where the leaning cell really is; the box is then aimed
        // at that point in the world rather than at a cell number.
        var cell = run.truckGrid().getSectorPos(column, 3);
        var over = TruckStrokePlanner.To(SceneDump.ToJson(run.scene), run.IndexOf("Box1"), cell, 0).to;
        run.MovePointer(over, 40);
        Assert.True(box.insideTruck);
        Assert.Equal(cell.X, box.transform.position.X, 1);
        Assert.Equal((column, 3), (box.targetX, box.targetY));
        Assert.Equal(new[] { (column, 3) }, run.LitCells());
        run.ReleasePointer();
        run.host.RunFor(1);
        // Steering and settling after the release must not slide the box into a neighbouring
        // column.
        Assert.Equal(column, box.targetX);
    }
}
