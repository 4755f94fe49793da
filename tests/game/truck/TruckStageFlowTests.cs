/*
 * Covers how the truck stage connects to the rest of the level: restarting it from the HUD, moving
 * on after a win, and the camera view of each stage. The tests bring a GameRun into the truck
 * stage, act through the HUD or the truck's fields, give the scene change a moment to finish, and
 * then read the player state, the active scenes, the global counters and the camera.
 */
using System.Numerics;
using Parcel.Game.Flow;
using Xunit;

namespace Parcel.Tests.Game.Truck;

/// <summary>The truck stage within the level: its view, its restart, and the next level after a win.</summary>
[Collection(GameCollection.Name)]
public class TruckStageFlowTests
{
    [Fact]
    public void TheHudRestart_RestartsOnlyTheTruckStage_BoxesBackBesideTheTruck_WeightsZero()
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        // World positions, because loading gives a box another parent and local ones could not be
        // compared after the restart.
        var start = run.Boxes().ToDictionary(b => b.name, b => b.transform.position);
        run.Load("Box3", 1, 1);
        run.Load("Box2", 1, 3);
        Assert.Equal(4, t.weightLeft);
        run.hud.restart();
        run.host.RunFor(0.3);
        Assert.Equal("truck", run.player.state);
        Assert.False(run.player.scene1!.activeSelf);
        Assert.Equal((0, 0, 0), (t.weightLeft, t.weightRight, t.itemsInside));
        Assert.Equal(3, t.itemsAmount);
        var again = run.Boxes();
        // Exactly three boxes shows that the old ones were replaced and not added to.
        Assert.Equal(3, again.Count);
        foreach (var b in again)
        {
            Assert.True(Vector3.Distance(start[b.name], b.transform.position) < 0.02f, $"{b.name} is not back in the bay");
            Assert.False(b.insideTruck);
        }
        run.host.RunFor(1);
        Assert.Equal(0f, t.angle);
        Assert.Equal(0, t.activeState);
    }

    /// <summary>
    /// The first pair is the saved layout and counter, the second what must follow. After the last
    /// layout the next is 1 while the counter goes on, so layout 1 can be level 51.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 2)]
    [InlineData(ShippedLevels.Count, ShippedLevels.Count, 1, ShippedLevels.Count + 1)]
    [InlineData(ShippedLevels.Count, 50, 1, 51)]
    public void NextAfterAWin_GoesToTheNextLevelsBoxStage_WrappingTheLayoutButNotTheCounter(int level, int loop, int nextLevel, int nextLoop)
    {
        var run = new GameRun(p => { p.SetInt("level", level); p.SetInt("loopLevel", loop); }).Entered();
        var t = run.truck();
        // Counting the boxes as aboard wins without playing. The drive-off follows after one
        // second and the panel after another, so 2.3 seconds covers both.
        t.itemsInside = t.itemsAmount;
        run.host.RunFor(2.3);
        Assert.Equal("win", global.gameStatus);
        run.hud.next();
        run.host.RunFor(0.3);
        Assert.Equal((nextLevel, nextLoop), (global.currentLevel, global.loopLevel));
        Assert.Equal("getItems", run.player.state);
        Assert.True(run.player.scene1!.activeSelf);
        Assert.False(run.player.scene2!.activeSelf);
        // The label shows the running counter, not the layout number.
        Assert.Equal($"关卡 {nextLoop}", run.levelLabel);
        Assert.Equal(0, t.activeState);
        Assert.Equal(Vector3.Zero, t.transform.localPosition);
        Assert.Empty(run.Boxes());
        Assert.Equal(new Vector3(0, 11.2f, -6.2f), run.scene.mainCamera!.transform.position);
    }

    [Fact]
    public void EachStageIsSeenFromItsOwnView_TheBoxStageFromTheStart()
    {
        var run = new GameRun();
        // One step without entering the truck stage, so the camera is still where the level
        // starts.
        run.host.Step();
        var cam = run.scene.mainCamera!.transform;
        Assert.Equal(new Vector3(0, 11.2f, -6.2f), cam.position);
        Assert.Equal(63f, Mathx.ToEuler(cam.rotation).X, 2);
        run.Entered();
        var stage = run.player.scene2!.transform.position;
        // The truck view is an offset from the stage's own position, so moving the stage must move
        // the camera with it.
        Assert.True(Vector3.Distance(stage + new Vector3(0, 20, -10.5f), cam.position) < 1e-3f, $"the camera is at {cam.position}");
        Assert.Equal(64f, Mathx.ToEuler(cam.rotation).X, 2);
    }

    [Fact]
    public void TheTruckStagesView_ShowsTheWholePlatformAndEveryBox_BelowTheHud()
    {
        var run = TruckStage.Level(ShippedLevels.FullBox);
        var cam = run.scene.mainCamera!;
        var size = run.scene.screenSize;
        // The HUD's level label and progress bar take the top of the picture.
        float hudBottom = size.Y * 0.82f;
        // Z must be positive because a point behind the camera can still project to coordinates
        // inside the picture.
        void InView(Vector3 world, string what)
        {
            var s = cam.WorldToScreenPoint(world);
            Assert.True(s.Z > 0 && s.X > 0 && s.X < size.X && s.Y > 0 && s.Y < hudBottom, $"{what} at {s} is out of the picture below the HUD");
        }
        foreach (var cell in run.truckGrid().placeGrid) InView(cell!.transform.position, cell.name);
        foreach (var b in run.Boxes())
        {
            var box = b.box!.transform;
            // The bits of i pick the corner: bit 0 the side in x, bit 1 in y, bit 2 in z. So i = 5
            // is +x, -y, +z, and 0 to 7 gives all eight corners.
            var half = b.GetComponent<BoxCollider>()!.size / 2;
            for (int i = 0; i < 8; i++)
                InView(box.TransformPoint(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z)), b.name);
        }
    }
}
