using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Hud;

/// <summary>The coins on the shipped levels' roads, met by the real truck.</summary>
[Collection(GameCollection.Name)]
public class CoinLevelTests
{
    static string ShippedFolder => Parcel.Tests.Game.ShippedLevels.Folder;

    public static IEnumerable<object[]> ShippedLevels()
    {
        var lines = new List<string>();
        var levels = LevelFile.LoadFolder(ShippedFolder, lines.Add);
        for (int n = 1; n <= levels.Count; n++) yield return new object[] { n };
    }

    static List<coin> Coins(GameRun run) =>
        run.scene.allObjects.Where(o => o.activeInHierarchy && !o.destroyed).Select(o => o.GetComponent<coin>()).OfType<coin>().ToList();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryCoinOfALevel_WaitsWhileTheBoxesLoad_AndIsPickedUpAsTheTruckDrivesOff(int number)
    {
        var level = LevelFile.LoadFolder(ShippedFolder, _ => { })[number - 1];
        Assert.NotEmpty(level.coins);
        int worth = level.coins.Sum(c => c.big ? 100 : 20);
        var run = new GameRun(p => { p.SetInt("level", number); p.SetInt("coins", 5); }).Entered();
        var coins = Coins(run);
        Assert.Equal(level.coins.Count, coins.Count);
        run.host.RunFor(2);
        Assert.All(coins, c => Assert.Equal("", c.state));
        Assert.Equal(5, global.coins);
        run.truck().showWin();
        run.host.RunFor(9);
        Assert.All(coins, c => Assert.Equal("hide", c.state));
        Assert.Equal(5 + worth, global.coins);
        Assert.Equal((5 + worth).ToString(), run.coinsLabel);
        // Every magnet coin came in by the magnet: the front cannot reach up to where it floats.
        Assert.All(coins.Where(c => c.magnet), c => Assert.True(c.transform.position.Y > 3f));
    }

    [Fact]
    public void LevelOneWonByStrokes_CountsItsCoinsIconByIcon_AndTheNextSaveWritesThem_AlsoAfterALostLevel()
    {
        var run = new GameRun().Entered();
        var level = LevelFile.LoadFolder(ShippedFolder, _ => { })[0];
        int worth = level.coins.Sum(c => c.big ? 100 : 20);
        var order = TruckLoadSolver.Solve(level.boxes.Select(b => b.kind).ToList())!;
        run.LoadByStrokes(order);
        // Frame by frame, what the counter shows goes up by the icons that arrived in that frame, one coin each.
        var template = run.hud.m_uiCoins!;
        HashSet<GameObject> Flying() => run.hud.addedCoins!.transform.Children.Select(t => t.gameObject).Where(g => g != template && g.activeSelf).ToHashSet();
        int steps = 0;
        var before = Flying();
        int shown = int.Parse(run.coinsLabel);
        Assert.True(run.host.StepUntil(() =>
        {
            var now = Flying();
            int arrived = before.Count(g => !now.Contains(g));
            int counted = int.Parse(run.coinsLabel);
            Assert.Equal(shown + arrived, counted);
            Assert.Equal(counted, global.coins);
            if (arrived > 0) steps++;
            (before, shown) = (now, counted);
            return global.coins == worth && now.Count == 0;
        }, 900));
        Assert.True(steps >= worth / 2, $"the counter rose in {steps} steps, not icon by icon");
        Assert.Equal("win", global.gameStatus);
        // The win's save came while icons were still flying; the rest waits in memory for the next save.
        int saved = run.prefs.GetInt("coins");
        Assert.InRange(saved, 0, worth - 1);

        // The next level is lost in its box stage: a loss saves nothing, the coins stay in memory.
        run.hud.next();
        run.host.RunFor(0.5);
        run.player.boxFail();
        run.host.RunFor(2.5);
        Assert.Equal("lose", global.gameStatus);
        Assert.Equal((worth, saved), (global.coins, run.prefs.GetInt("coins")));
        // The next save of any kind writes them.
        run.hud.toggleVibrate(true);
        Assert.Equal(worth, run.prefs.GetInt("coins"));
    }
}
