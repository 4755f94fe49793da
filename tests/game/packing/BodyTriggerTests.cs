/*
 * Tests the trigger volumes that keep track of what lies in the box and in the truck. Enter and
 * exit are sent by hand through `Touch`, without waiting for physics. After each one the tests
 * look at the piece's parent and at the count kept by the player or the truck.
 */
using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Packing;

[Collection(GameCollection.Name)]
public class BodyTriggerTests
{
    [Fact]
    public void AnItem_IsCountedOnce_WhileAttached_AndDetachedToTheTopWhenItLeaves()
    {
        var run = new GameRun().Started();
        var volume = run.Get<bodyTrigger>("BoxTrigger");
        var piece = Touch.Tagged(run.scene, Tags.Item);
        Touch.Enter(volume, piece);
        // A second enter for the same piece must not count it again.
        Touch.Enter(volume, piece);
        Assert.Equal(1, run.player.itemsInside);
        Assert.Same(volume.boxPivot!.transform, piece.transform.parent);
        Touch.Exit(volume, piece);
        Assert.Equal(0, run.player.itemsInside);
        Assert.Null(piece.transform.parent);
        // A second exit must not take the count below zero.
        Touch.Exit(volume, piece);
        Assert.Equal(0, run.player.itemsInside);
    }

    /// <summary>
    /// Attaching and counting are separate: a ball gets the pivot as its parent like an item does,
    /// but the count of items stays at 0.
    /// </summary>
    [Fact]
    public void Balls_AreAttachedAndDetached_ButNeverCounted()
    {
        var run = new GameRun().Started();
        var volume = run.Get<bodyTrigger>("BoxTrigger");
        var ball = Touch.Tagged(run.scene, Tags.Ball);
        Touch.Enter(volume, ball);
        Assert.Same(volume.boxPivot!.transform, ball.transform.parent);
        Touch.Exit(volume, ball);
        Assert.Null(ball.transform.parent);
        Assert.Equal(0, run.player.itemsInside);
    }

    [Fact]
    public void AttachingKeepsTheWorldPlacement()
    {
        var run = new GameRun().Started();
        var volume = run.Get<bodyTrigger>("BoxTrigger");
        var piece = Touch.Tagged(run.scene, Tags.Item);
        // Placed away from the origin, because `position` is in world space and would shift if the
        // local placement were kept when the parent changes.
        piece.transform.position = new System.Numerics.Vector3(0.3f, 0.5f, -0.2f);
        Touch.Enter(volume, piece);
        Assert.Equal(0.3f, piece.transform.position.X, 4);
        Assert.Equal(0.5f, piece.transform.position.Y, 4);
    }

    [Theory]
    [InlineData(TruckState.loading, false)]
    [InlineData(TruckState.falling, true)]
    [InlineData(TruckState.fallen, true)]
    [InlineData(TruckState.won, false)]
    [InlineData(TruckState.drivingOff, false)]
    public void ABoxLeavingTheTrucksVolume_IsCountedDownAndDetached_UnlessTheTruckTipsOrHasFallen(int state, bool stays)
    {
        var run = new GameRun().Entered();
        var truck = run.truck();
        var volume = run.Get<bodyTrigger>("TruckVolume");
        var box = Touch.Tagged(run.scene, Tags.Item);
        int before = truck.itemsInside;
        Touch.Enter(volume, box);
        Assert.Equal(before + 1, truck.itemsInside);
        // Set between enter and exit, so the state decides only what the exit does. While loading,
        // the count returns to `before` and the box is let go; while falling, it stays at `before
        // + 1` and the box keeps its parent.
        truck.activeState = state;
        Touch.Exit(volume, box);
        Assert.Equal(before + (stays ? 1 : 0), truck.itemsInside);
        Assert.Equal(stays, box.transform.parent == volume.boxPivot!.transform);
        // The truck's volume counts for the truck alone.
        Assert.Equal(0, run.player.itemsInside);
    }
}
