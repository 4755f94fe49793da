/*
 * Plays the loading of boxes through simulated presses, moves and releases, then runs the host for
 * a chosen time and reads the box's target cell, the lit cells and the truck's weights and state.
 * Carry ends at the release, while Load also waits until the weight has counted, about half a
 * second later; many tests act or look inside that gap. Where a test needs its own pointer path,
 * the stroke planner works it out from a dump of the scene at that moment, so the plan belongs to
 * the boxes and tilt as they then are.
 */
using System.Numerics;
using Parcel.Game.Content;
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Truck;

/// <summary>Loading the packed boxes with pointer strokes: lit cells, where they land and the weights they put on the truck.</summary>
[Collection(GameCollection.Name)]
public class TruckBoxTests
{
    /// <summary>
    /// Columns 1 and 2 weigh on the left, 4 and 5 on the right, and the middle column on neither
    /// for a one-cell box. The square Box3 is placed by its lower column: at 2 it covers 2 and 3
    /// and counts left, at 3 it covers 3 and 4 and counts right.
    /// </summary>
    [Theory]
    [InlineData(1, "Box1", 3, 0, 0)]
    [InlineData(1, "Box1", 2, 1, 0)]
    [InlineData(1, "Box1", 4, 0, 1)]
    [InlineData(1, "Box2", 1, 2, 0)]
    [InlineData(1, "Box2", 5, 0, 2)]
    [InlineData(1, "Box2", 3, 0, 0)]
    [InlineData(1, "Box3", 2, 2, 0)]
    [InlineData(1, "Box3", 3, 0, 2)]
    [InlineData(ShippedLevels.HeavyBox, "Box4", 1, 3, 0)]
    [InlineData(ShippedLevels.HeavyBox, "Box4", 4, 0, 3)]
    public void ABoxLetGoOverAColumn_WeighsOnThatHalf_HalfASecondLater(int level, string name, int column, int left, int right)
    {
        var run = TruckStage.Level(level);
        var t = run.truck();
        run.Carry(name, column, 2);
        var box = run.Box(name);
        Assert.Equal(column, box.targetX);
        // The target cell is known at the release, but no weight may count yet.
        Assert.Equal((0, 0), (t.weightLeft, t.weightRight));
        run.host.RunFor(0.5);
        Assert.Equal((left, right), (t.weightLeft, t.weightRight));
        run.host.RunFor(1);
        // The parent is checked first because the cell centre is given in the load's space, and
        // the local position can be compared with it only once the box hangs there.
        Assert.Equal(box.transform.parent, t.load!.transform);
        Assert.Equal(TruckGeometry.CellCenter(column, 2).X, box.transform.localPosition.X, 1);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(2, 5)]
    public void ASquareBoxNearestTheLastColumnOrRow_LightsAndTakesTheFourCellsFromFour(int column, int row)
    {
        var run = TruckStage.Level(1);
        var box = run.Box("Box3");
        // The start lies slightly ahead of the clock, so the stroke is still to come when it is
        // added to the script.
        var plan = TruckStrokePlanner.Next(SceneDump.ToJson(run.scene), new TruckLoadSolver.Step(run.IndexOf("Box3"), 3, column, row), run.scene.clock.timeAsDouble + 0.01);
        run.host.script.Add(new InputScript.Stroke(plan.from, plan.to, plan.at, plan.duration));
        // Stops just as the stroke ends, while the box is still in hand and its cells are lit.
        run.host.RunFor(0.01 + plan.duration);
        Assert.True(box.dragged);
        // A square needs a second column and row beyond its anchor, so on a five by five platform
        // the anchor stops at 4. Pointing at (5, 2) gives anchor (4, 2) and cells (4, 2), (4, 3),
        // (5, 2) and (5, 3), while prevX and prevY keep the unclamped 5 and 2.
        int ax = Math.Min(column, 4), ay = Math.Min(row, 4);
        Assert.Equal((ax, ay), (box.targetX, box.targetY));
        Assert.Equal((column, row), (box.prevX, box.prevY));
        Assert.Equal(new[] { (ax, ay), (ax, ay + 1), (ax + 1, ay), (ax + 1, ay + 1) }, run.LitCells());
        run.host.RunFor(1.6);
        Assert.Empty(run.LitCells());
        var expected = TruckGeometry.CellCenter(ax, ay);
        Assert.Equal(expected.X, box.transform.localPosition.X, 1);
        Assert.Equal(expected.Z, box.transform.localPosition.Z, 1);
    }

    [Fact]
    public void PickingUpALoadedBox_TakesItsWeightOffAtOnce_AndTheTiltFollows()
    {
        var run = TruckStage.Level(1);
        var t = run.truck();
        run.Load("Box2", 1, 1);
        Assert.Equal(2, t.weightLeft);
        // Three of tilt for each unit of difference: a weight of 2 on one half gives 6.
        Assert.Equal(6f, t.angle);
        var box = run.Box("Box2");
        run.PressOn(box);
        Assert.True(box.dragged);
        Assert.Equal(0, t.weightLeft);
        // The weight goes with the press itself, but the angle is worked out again only in a
        // frame.
        run.host.Step();
        Assert.Equal(0f, t.angle);
        run.ReleasePointer();
    }

    [Fact]
    public void TakingWeightOff_NeverLeavesAHalfBelowZero()
    {
        var run = TruckStage.Level(1);
        var t = run.truck();
        run.Load("Box2", 1, 1);
        // Set below the box's own weight of 2, so a plain subtraction would leave -1.
        t.weightLeft = 1;
        run.PressOn(run.Box("Box2"));
        Assert.Equal(0, t.weightLeft);
        run.ReleasePointer();
    }

    [Fact]
    public void AQuickSecondPress_CountsTheBoxOnceOnTheHalfWhereItFinallyLies()
    {
        var run = TruckStage.Level(1);
        var t = run.truck();
        run.Carry("Box2", 1, 1);
        // Shorter than the half second after which a weight counts, so the first release is still
        // pending when the box is pressed again.
        run.host.RunFor(0.2);
        var box = run.Box("Box2");
        // Planned while the box still lies on the truck; only the end point is used, as the press
        // and move are made by hand.
        var right = TruckStrokePlanner.Next(SceneDump.ToJson(run.scene), new TruckLoadSolver.Step(run.IndexOf("Box2"), 2, 5, 1), 0).to;
        run.PressOn(box);
        // Held again before its weight counted: nothing may count while it is in hand, however long.
        run.host.RunFor(1);
        Assert.Equal((0, 0), (t.weightLeft, t.weightRight));
        Assert.True(t.dragItem);
        run.MovePointer(right, 30);
        run.ReleasePointer();
        run.host.RunFor(1.5);
        // Had the first release still counted, the left half would hold 2 as well.
        Assert.Equal((0, 2), (t.weightLeft, t.weightRight));
        Assert.Equal(5, box.targetX);
    }

    [Fact]
    public void ABoxPickedUpWhileAnotherSettles_KeepsTheWinWaitingUntilItIsLetGo()
    {
        var run = TruckStage.Level(1);
        var t = run.truck();
        run.Load("Box3", 1, 1);
        run.Carry("Box2", 5, 1);
        run.host.RunFor(0.1);
        // The last box is lifted before the one just let go has settled, and carried over the truck.
        var last = run.Box("Box1");
        run.PressOn(last);
        var over = TruckStrokePlanner.Next(SceneDump.ToJson(run.scene), new TruckLoadSolver.Step(run.IndexOf("Box1"), 1, 3, 3), 0).to;
        run.MovePointer(over, 30);
        // The count is already full with a box in hand, so the number of boxes inside cannot be
        // what holds the win back.
        Assert.Equal(t.itemsAmount, t.itemsInside);
        run.host.RunFor(1.5);
        Assert.Equal(0, t.activeState);
        Assert.True(t.dragItem);
        run.ReleasePointer();
        // Together with the next wait this brackets the delay: no win 0.45 seconds after the
        // release, but a win by 0.55.
        run.host.RunFor(0.45);
        Assert.Equal(0, t.activeState);
        run.host.RunFor(0.1);
        Assert.Equal(3, t.activeState);
        Assert.Equal((2, 2), (t.weightLeft, t.weightRight));
    }

    [Fact]
    public void ABoxLetGoOnATiltedTruck_IsSteeredTowardsTheHighSide()
    {
        var run = TruckStage.Level(1);
        var t = run.truck();
        run.Load("Box3", 1, 1);
        Assert.Equal(6f, t.angle);
        var box = run.Box("Box1");
        run.Carry("Box1", 3, 3);
        var cell = run.truckGrid().getSectorPos(3, 3);
        // With a tilt of 6 the target moves 6 × 0.0163, about 0.1, along positive X, away from the
        // loaded left half; the row is left alone.
        Assert.Equal(cell.X + 6f * 0.0163f, box.targetPos.X, 2);
        Assert.Equal(cell.Z, box.targetPos.Z, 2);
        run.host.RunFor(0.3);
        Assert.Equal(box.targetPos.X, box.transform.position.X, 3);
    }

    [Fact]
    public void PressingAgainWhileTheBoxIsSteered_StopsTheSteering()
    {
        var run = TruckStage.Level(1);
        run.Carry("Box1", 3, 3);
        var box = run.Box("Box1");
        // Confirms that steering is pending after the release; otherwise the check after the press
        // would prove nothing.
        Assert.True(box.IsInvoking(nameof(truckBox.correctDropPath)));
        run.host.RunFor(0.1);
        run.PressOn(box);
        Assert.False(box.IsInvoking(nameof(truckBox.correctDropPath)));
        var start = box.transform.position;
        run.MovePointer(run.host.pointer + new Vector2(0, -120), 20);
        // The box has to follow the pointer down the screen; steering still at work would pull it
        // back towards its old target.
        Assert.True(box.transform.position.Z < start.Z - 0.5f);
        run.ReleasePointer();
    }

    [Fact]
    public void CarryingABoxOffTheTruck_DarkensTheCells_AndOneLetGoBesideIt_AddsNoWeight()
    {
        var run = TruckStage.Level(1);
        var t = run.truck();
        var box = run.Box("Box1");
        run.PressOn(box);
        var over = TruckStrokePlanner.Next(SceneDump.ToJson(run.scene), new TruckLoadSolver.Step(run.IndexOf("Box1"), 1, 4, 3), 0).to;
        run.MovePointer(over, 30);
        Assert.True(box.insideTruck);
        Assert.Equal(new[] { (4, 3) }, run.LitCells());
        run.MovePointer(over + new Vector2(200, 0), 30);
        Assert.False(box.insideTruck);
        Assert.Empty(run.LitCells());
        run.ReleasePointer();
        // The truck goes on treating the box as held for a moment after the release, even for one
        // dropped beside it, and clears the flag within 0.6 seconds.
        Assert.True(t.dragItem);
        run.host.RunFor(0.6);
        Assert.False(t.dragItem);
        run.host.RunFor(1.5);
        Assert.Equal((0, 0), (t.weightLeft, t.weightRight));
        Assert.Equal(0, t.itemsInside);
        Assert.InRange(box.transform.position.Y, -0.05f, 0.05f);
    }

    /// <summary>
    /// The index is (level - 1) modulo 6, so level 6 takes the last look and level 7 starts again
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(6, 5)]
    [InlineData(7, 0)]
    [InlineData(8, 1)]
    public void TheCardboardsLook_CyclesWithTheLevel_AndTheIndexIsLogged(int level, int index)
    {
        var run = TruckStage.Level(level);
        Assert.All(run.Boxes(), b => Assert.Same(TruckBoxFactory.Looks[index], b.box!.sharedMaterial));
        Assert.Contains(index.ToString(System.Globalization.CultureInfo.InvariantCulture), run.log.Messages);
    }
}
