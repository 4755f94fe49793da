using System.Numerics;
using Parcel.Game.Flow;
using Xunit;

namespace Parcel.Tests.Game.Flow;

/// <summary>
/// The limits a level file's items and boxes are held to come from the picture: through the game's own camera, at
/// the window's portrait shape, every corner of the allowed area is on screen where a finger can take what lies there,
/// and the table a step further across is not.
/// </summary>
[Collection(GameCollection.Name)]
public class LevelLimitsTests
{
    // The viewport, less a sliver at each edge where a piece would be cut in half.
    static void OnScreen(Vector3 viewport, string what)
    {
        Assert.True(viewport.Z > 0, $"{what} is behind the camera");
        Assert.True(viewport.X is >= 0.04f and <= 0.96f && viewport.Y is >= 0.04f and <= 0.96f, $"{what} is at {viewport} of the picture");
    }

    static void OffScreen(Vector3 viewport, string what) =>
        Assert.True(viewport.X is < 0 or > 1 || viewport.Y is < 0 or > 1, $"{what} is still in the picture at {viewport}");

    [Fact]
    public void TheItemsArea_IsTheTableInFrontOfTheBoxThatThePictureShows()
    {
        var run = new GameRun().Started();
        var cam = run.scene.mainCamera!;
        Vector3 At(double x, double z) => cam.WorldToViewportPoint(new Vector3((float)x, 0, (float)z));
        foreach (var x in new[] { -LevelFile.itemReachX, LevelFile.itemReachX })
            foreach (var z in new[] { LevelFile.itemNearestZ, LevelFile.itemFarthestZ })
            {
                OnScreen(At(x, z), $"the corner ({x}, {z})");
                OffScreen(At(x + Math.Sign(x), z), $"a step past ({x}, {z})");
            }
        OffScreen(At(0, LevelFile.itemNearestZ - 1), "a step in front of the nearest row");
    }

    [Fact]
    public void TheBoxesArea_IsTheBayBehindTheTruckThatThePictureShows()
    {
        var run = new GameRun().Started();
        run.player.showTruck();
        run.host.RunFor(3);
        var cam = run.scene.mainCamera!;
        var truck = run.scene.Find("Truck")!.transform.localToWorldMatrix;
        Vector3 At(double x, double z) => cam.WorldToViewportPoint(Vector3.Transform(new Vector3((float)x, 0, (float)z), truck));
        foreach (var x in new[] { -LevelFile.boxReachX, LevelFile.boxReachX })
            foreach (var z in new[] { LevelFile.boxNearestZ, LevelFile.boxFarthestZ })
                OnScreen(At(x, z), $"the corner ({x}, {z})");
        // Where a box at the far corners reaches: a cell to +x and one to -z for a square box.
        foreach (var x in new[] { -LevelFile.boxReachX - 0.5, LevelFile.boxReachX + 0.5 }) OnScreen(At(x, LevelFile.boxNearestZ), $"the far side of a box at x {x}");
        OffScreen(At(LevelFile.boxReachX + 2, LevelFile.boxNearestZ), "two steps past the bay's far corner");
        OffScreen(At(0, LevelFile.boxNearestZ - 3), "three steps behind the bay");
    }
}
