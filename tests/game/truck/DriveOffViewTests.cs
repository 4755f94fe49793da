using System.Numerics;
using Parcel.Game.Flow;
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Truck;

/// <summary>The payoff in view: the drive-off and the road's coins between the HUD's top and the win card.</summary>
[Collection(GameCollection.Name)]
public class DriveOffViewTests
{
    /// <summary>Height on the screen, as a share of it from the bottom, of a world point.</summary>
    static float Up(GameRun run, Vector3 world) => run.scene.mainCamera!.WorldToViewportPoint(world).Y;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(34)]
    [InlineData(39)]
    public void TheDriveOff_KeepsTheTruckAndEveryCoinItPicksUp_BelowTheHudsTopAndAboveTheWinCard(int level)
    {
        var run = TruckStage.Level(level);
        run.LoadByStrokes(TruckLoadSolver.Solve(run.Boxes().Select(b => b.type).ToList())!);
        var t = run.truck();
        Assert.True(run.host.StepUntil(() => t.activeState == 4, 180));
        var canvas = run.scene.Find(Names.Canvas)!.GetComponent<Canvas>()!;
        // The progress bar's bottom and the win card's top, as shares of the screen's height from the bottom.
        float barBottom = 1f - 330f / canvas.size.Y, cardTop = (60f + 750f) / canvas.size.Y;
        var coins = run.scene.allObjects.Select(o => o.GetComponent<Parcel.Game.Hud.coin>()).OfType<Parcel.Game.Hud.coin>().Where(c => c.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(coins);
        var picked = new HashSet<Parcel.Game.Hud.coin>();
        // Until every coin is picked up and the win panel is in: after that the truck may drive away up the road.
        var panel = run.hud.transform.Find(Names.WinPanel)!.gameObject;
        for (int frame = 0; frame < 150 && !(picked.Count == coins.Count && panel.activeSelf); frame++)
        {
            run.host.Step();
            // The cab's roof, where the magnet is, the highest the truck reaches on the screen.
            var cab = t.transform.TransformPoint(new Vector3(0, 4.3f, 3.3f));
            float up = Up(run, cab);
            Assert.True(up < barBottom, $"{frame} frames into the drive-off the cab's roof is under the HUD's top, at {up:0.00} of the screen's height");
            if (panel.activeSelf)
                Assert.True(Up(run, t.transform.TransformPoint(new Vector3(0, 2.5f, -2.3f))) > cardTop, "the win card covers the truck's back");
            foreach (var c in coins)
                if (c.state != "" && picked.Add(c))
                {
                    float at = Up(run, c.transform.position);
                    Assert.True(at < barBottom && at > cardTop * 0.5f, $"a coin was picked up at {at:0.00} of the screen's height, out of view");
                }
        }
        Assert.Equal(coins.Count, picked.Count);
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public void ARestartDuringTheDriveOff_PutsTheStagesViewBack()
    {
        var run = new GameRun().Entered();
        var pivot = run.scene.Find(Names.CameraPivot)!.transform;
        var rest = pivot.position;
        var t = run.truck();
        t.itemsInside = t.itemsAmount;
        Assert.True(run.host.StepUntil(() => t.activeState == 4, 180));
        run.host.RunFor(0.8);
        Assert.True(Vector3.Distance(rest, pivot.position) > 1f, "the view did not follow the truck");
        run.hud.restartButton();
        run.host.RunFor(0.3);
        Assert.True(Vector3.Distance(rest, pivot.position) < 1e-3f, $"the view stayed at {pivot.position}");
    }
}
