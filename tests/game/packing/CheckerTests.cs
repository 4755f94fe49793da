/*
 * Tests the checkers that warn when a piece overlaps a zone where it may not be. The tests set
 * `dragged` by hand, send enter and exit through `Touch`, and let frames pass. They then read the
 * warning layer's renderer and the `boxAvoid` flag of the player or the truck, which are expected
 * to agree.
 */
using Parcel.Game.Flow;
using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Packing;

[Collection(GameCollection.Name)]
public class CheckerTests
{
    static (GameRun run, checker zone, MeshRenderer layer) Box()
    {
        var run = new GameRun().Started();
        var zone = run.Get<checker>(Names.BoxChecker);
        return (run, zone, zone.GetComponent<MeshRenderer>()!);
    }

    [Fact]
    public void AnOverlappingItem_ShowsTheLayer_OnlyHalfASecondAfterTheRelease()
    {
        var (run, zone, layer) = Box();
        var piece = Touch.Tagged(run.scene, Tags.Item);
        // One frame with a piece held makes the later 0 count as a release, which starts the
        // half-second wait. 0.45 s falls short of it and 0.55 s is past it.
        zone.dragged = 1;
        run.host.Step();
        Touch.Enter(zone, piece);
        zone.dragged = 0;
        run.host.RunFor(0.45);
        Assert.False(layer.enabled);
        Assert.False(run.player.boxAvoid);
        run.host.RunFor(0.1);
        Assert.True(layer.enabled);
        Assert.True(run.player.boxAvoid);
        Assert.True(zone.GetComponent<Animation>()!.isPlaying);
        Touch.Exit(zone, piece);
        run.host.Step();
        Assert.False(layer.enabled);
        Assert.False(run.player.boxAvoid);
    }

    [Fact]
    public void PickingUpAnyPiece_HidesTheLayerAtOnce_AndTwoHeldPausesAfterTheSecond()
    {
        var (run, zone, layer) = Box();
        // Nothing has been held yet, so there is no wait and the layer shows in the next frame.
        Touch.Enter(zone, Touch.Tagged(run.scene, Tags.Item));
        run.host.Step();
        Assert.True(layer.enabled);
        zone.dragged = 2;
        run.host.Step();
        Assert.False(layer.enabled);
        zone.dragged = 1;
        // Longer than the wait, yet the layer stays hidden: with two held, letting go of one
        // doesn't start the wait. It runs from the moment the count reaches 0.
        run.host.RunFor(0.6);
        Assert.False(layer.enabled);
        zone.dragged = 0;
        run.host.RunFor(0.45);
        Assert.False(layer.enabled);
        run.host.RunFor(0.1);
        Assert.True(layer.enabled);
    }

    [Fact]
    public void OutsideTheLoadingPhase_TheLayerIsHidden_AndBallsDoNotCount()
    {
        var (run, zone, layer) = Box();
        Touch.Enter(zone, Touch.Tagged(run.scene, Tags.Ball));
        run.host.Step();
        Assert.Equal(0, zone.collision);
        Touch.Enter(zone, Touch.Tagged(run.scene, Tags.Item));
        run.host.Step();
        Assert.True(layer.enabled);
        // The item still overlaps, so only the change of state can hide the layer.
        run.player.state = StageState.tape;
        run.host.Step();
        Assert.False(layer.enabled);
    }

    [Fact]
    public void ACountDrivenBelowZero_ReadsAsNoOverlap()
    {
        var (run, zone, layer) = Box();
        // An exit without an enter leaves the count at -1, which must not be taken for an overlap
        // just because it isn't zero.
        Touch.Exit(zone, Touch.Tagged(run.scene, Tags.Item));
        run.host.Step();
        Assert.Equal(-1, zone.collision);
        Assert.False(layer.enabled);
        Assert.False(run.player.boxAvoid);
    }

    [Theory]
    [InlineData(TruckState.loading, true)]
    [InlineData(TruckState.falling, false)]
    [InlineData(TruckState.fallen, false)]
    [InlineData(TruckState.won, false)]
    public void TheTrucksChecker_FlagsAnOverlapOnTheTruck_OnlyWhileItLoads(int state, bool flagged)
    {
        var run = new GameRun().Entered();
        var truck = run.truck();
        var zone = run.Get<checker>(Names.TruckChecker);
        // The state is set before the overlap begins, so the flag can't be left over from loading.
        truck.activeState = state;
        Touch.Enter(zone, Touch.Tagged(run.scene, Tags.Item));
        run.host.Step();
        Assert.Equal(flagged, truck.boxAvoid);
        Assert.Equal(flagged, zone.GetComponent<MeshRenderer>()!.enabled);
        // The truck's checker reports to the truck only and leaves the player's flag alone.
        Assert.False(run.player.boxAvoid);
    }
}
