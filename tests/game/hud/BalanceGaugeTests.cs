/*
 * Checks the gauge that shows how far the loaded truck leans. The tests enter the truck stage,
 * load boxes outright or carry one by pointer, and compare the needle and preview positions with
 * the gauge's own Offset for the expected angle. Angles are positive when the left half is
 * heavier, and Offset turns them into a negative X, to the left. The limit lies at 13 degrees
 * either way.
 */
using System.Numerics;
using Parcel.Game.Hud;
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Hud;

/// <summary>The truck's balance on the HUD: where the needle stands, what it warns of, when it is there.</summary>
[Collection(GameCollection.Name)]
public class BalanceGaugeTests
{
    static balanceGauge Gauge(GameRun run) => run.hud.GetComponent<balanceGauge>()!;
    static GameObject Panel(GameRun run) => run.hud.transform.Find(Names.BalanceGauge)!.gameObject;
    /// <summary>
    /// Looks parts up through the transform, which also finds switched-off ones, so a test can
    /// assert that a part is hidden.
    /// </summary>
    static RectTransform Part(GameRun run, string name) => Panel(run).transform.Find(name)!.gameObject.GetComponent<RectTransform>()!;

    [Fact]
    public void TheGauge_IsOffInTheBoxStage_AndOnWhileTheTruckLoads_WithTheLimitMarkedAtThirteen()
    {
        var run = new GameRun().Started();
        Assert.False(Panel(run).activeSelf);
        run.Entered();
        Assert.True(Panel(run).activeSelf);
        var g = Gauge(run);
        Assert.Equal(g.Offset(13), Part(run, "LimitLeft").anchoredPosition.X, 1);
        Assert.Equal(g.Offset(-13), Part(run, "LimitRight").anchoredPosition.X, 1);
        Assert.True(g.Offset(13) < 0, "a heavier left half leans the needle to the left");
    }

    [Fact]
    public void TheNeedle_LeansWithTheWeights_AndTheHalvesShowTheirWeight()
    {
        var run = new GameRun().Entered();
        var g = Gauge(run);
        run.Load("Box3", 1, 1);
        run.host.RunFor(1);
        // Box3 weighs 2, as the left label shows, and leans the truck by 6 degrees: 3 degrees for
        // each unit of difference between the halves.
        Assert.Equal(6f, g.shown, 1);
        Assert.InRange(Part(run, "Needle").anchoredPosition.X, g.Offset(6) - 2, g.Offset(6) + 2);
        Assert.Equal("2", Panel(run).transform.Find("LeftWeight")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("0", Panel(run).transform.Find("RightWeight")!.gameObject.GetComponent<Text>()!.text);
        Assert.False(g.warning);
    }

    [Theory]
    [InlineData("", "Box1", 1, 3f, false)]
    [InlineData("", "Box1", 5, -3f, false)]
    // Two units on the left: Box2 there too would lean it 12 degrees, one unit short of tipping.
    [InlineData("Box3", "Box2", 1, 12f, true)]
    [InlineData("Box3", "Box2", 5, 0f, false)]
    public void ABoxCarriedOverTheTruck_ShowsWhereTheTruckWouldLean_AndWarnsAUnitShortOfTipping(string loaded, string carried, int column, float expected, bool warns)
    {
        var run = new GameRun().Entered();
        var g = Gauge(run);
        if (loaded != "") run.Load(loaded, 1, 1);
        var box = run.Box(carried);
        run.PressOn(box);
        // The stroke planner works out, from a dump of the scene, where the pointer must end for
        // the box to hang over this column. Only the end point is used, and the box stays in hand
        // so that the preview can be read.
        var over = TruckStrokePlanner.Next(SceneDump.ToJson(run.scene), new TruckLoadSolver.Step(run.IndexOf(carried), box.type, column, 4), 0).to;
        run.MovePointer(over, 30);
        Assert.True(g.previewShown);
        Assert.Equal(expected, g.preview, 1);
        Assert.True(Part(run, "Preview").gameObject.activeSelf);
        Assert.Equal(g.Offset(expected), Part(run, "Preview").anchoredPosition.X, 1);
        // The last case puts 2 units on each side, 6 - 6 = 0 degrees, so nothing warns although
        // the truck carries more.
        Assert.Equal(warns, g.warning);
        run.ReleasePointer();
        run.host.Step();
        Assert.False(Part(run, "Preview").gameObject.activeSelf);
    }

    [Fact]
    public void PastTheLimit_TheNeedleTurnsRed_AndTheGaugeStaysWhileTheTruckTips()
    {
        var run = new GameRun().Entered();
        run.Load("Box3", 1, 1);
        run.Load("Box2", 1, 4);
        // Now 2 + 2 + 1 = 5 units stand on the left, 15 degrees at 3 a unit, which is past 13.
        run.Load("Box1", 2, 3);
        Assert.Equal(1, run.truck().activeState is 1 or 2 ? 1 : 0);
        Assert.True(Panel(run).activeSelf);
        Assert.Equal(Color.Hex("#ff4d4f"), Part(run, "Needle").gameObject.GetComponent<Image>()!.color);
        Assert.True(Gauge(run).warning);
    }
}
