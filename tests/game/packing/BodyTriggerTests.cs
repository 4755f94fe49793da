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
        var piece = Touch.Tagged(run.scene, "Item");
        Touch.Enter(volume, piece);
        Touch.Enter(volume, piece);
        Assert.Equal(1, run.player.itemsInside);
        Assert.Same(volume.boxPivot!.transform, piece.transform.parent);
        Touch.Exit(volume, piece);
        Assert.Equal(0, run.player.itemsInside);
        Assert.Null(piece.transform.parent);
        Touch.Exit(volume, piece);
        Assert.Equal(0, run.player.itemsInside);
    }

    [Fact]
    public void Balls_AreAttachedAndDetached_ButNeverCounted()
    {
        var run = new GameRun().Started();
        var volume = run.Get<bodyTrigger>("BoxTrigger");
        var ball = Touch.Tagged(run.scene, "Ball");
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
        var piece = Touch.Tagged(run.scene, "Item");
        piece.transform.position = new System.Numerics.Vector3(0.3f, 0.5f, -0.2f);
        Touch.Enter(volume, piece);
        Assert.Equal(0.3f, piece.transform.position.X, 4);
        Assert.Equal(0.5f, piece.transform.position.Y, 4);
    }
}
