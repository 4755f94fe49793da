using Xunit;

namespace Parcel.Tests.Game.Hud;

[Collection(GameCollection.Name)]
public class PackingHintTests
{
    [Fact]
    public void TheHand_ShowsUntilTheFirstPress_AndAgainAfterARestart()
    {
        var run = new GameRun().Started();
        var hand = run.scene.Find(Names.Step1Controls)!.transform.Find("Hand")!.gameObject;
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
        var hand = run.scene.Find(Names.Step1Controls)!.transform.Find("Hand")!.gameObject;
        run.player.state = StageState.truck;
        run.host.Step();
        Assert.False(hand.activeSelf);
    }

    static GameObject HandOf(GameRun run, string help) => run.scene.Find(help)!.transform.Find("Hand")!.gameObject;

    static void Tap(GameRun run)
    {
        run.host.pointer = new System.Numerics.Vector2(270, 100);
        run.host.pointerDown = true;
        run.host.Step();
        run.host.pointerDown = false;
        run.host.Step();
    }

    [Fact]
    public void AtThePour_TheHandShowsThePressOnceThePouringHandIsIn_AndGoesAtTheFirstPress()
    {
        var run = new GameRun().Started();
        var hand = HandOf(run, "Step1Controls");
        Tap(run);
        Assert.False(hand.activeSelf);
        run.player.itemsInside = run.player.itemsAmount;
        run.host.Step();
        Assert.Equal("dropBalls", run.player.state);
        Assert.False(hand.activeSelf);
        run.host.RunFor(0.45);
        Assert.False(hand.activeSelf);
        run.host.RunFor(0.1);
        Assert.True(hand.activeSelf);
        Assert.True(run.scene.Find(Names.Step1Controls)!.GetComponent<Animation>()!.IsPlaying("pourHint"));
        Assert.False(HandOf(run, "TapeHelp").activeSelf);
        Tap(run);
        Assert.False(hand.activeSelf);
        run.host.RunFor(1);
        Assert.False(hand.activeSelf);
    }

    [Fact]
    public void AtTheTape_TheOtherHelpShowsTheDragAlongTheSeamOnceTheDispenserIsIn_AndGoesAtTheFirstPress()
    {
        var run = new GameRun().Started();
        var tapeHand = HandOf(run, "TapeHelp");
        Assert.False(tapeHand.activeSelf);
        run.player.closeCover();
        run.host.Step();
        Assert.False(tapeHand.activeSelf);
        Assert.True(run.host.StepUntil(() => run.player.tape!.state == 2, 120));
        run.host.Step();
        Assert.True(tapeHand.activeSelf);
        Assert.True(run.scene.Find("TapeHelp")!.GetComponent<Animation>()!.IsPlaying("tapeHint"));
        Tap(run);
        Assert.False(tapeHand.activeSelf);
        // A restart and the next taping show it again.
        run.player.restart();
        run.host.RunFor(0.1);
        run.player.closeCover();
        Assert.True(run.host.StepUntil(() => run.player.tape!.state == 2, 120));
        run.host.Step();
        Assert.True(tapeHand.activeSelf);
    }
}
