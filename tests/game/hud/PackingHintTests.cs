using Parcel.Engine;
using Xunit;

namespace Parcel.Tests.Game.Hud;

[Collection(GameCollection.Name)]
public class PackingHintTests
{
    [Fact]
    public void TheHand_ShowsUntilTheFirstPress_AndAgainAfterARestart()
    {
        var run = new GameRun().Started();
        var hand = run.scene.Find("Step1Controls")!.transform.Find("Hand")!.gameObject;
        Assert.True(hand.activeSelf);
        run.host.pointer = new System.Numerics.Vector2(270, 100);
        run.host.pointerDown = true;
        run.host.Step();
        run.host.pointerDown = false;
        run.host.Step();
        Assert.False(hand.activeSelf);
        run.player.closeCover();
        run.host.Step();
        run.player.restart();
        run.host.Step();
        Assert.True(hand.activeSelf);
    }

    [Fact]
    public void TheHand_IsHidden_OutsideThePackingStep()
    {
        var run = new GameRun().Started();
        var hand = run.scene.Find("Step1Controls")!.transform.Find("Hand")!.gameObject;
        run.player.state = "truck";
        run.host.Step();
        Assert.False(hand.activeSelf);
    }
}
