/*
 * Follows the loaded boxes while the truck tilts, drives off and rolls over, on the real scene run
 * by GameRun. Boxes aboard are children of the truck's load transform, so most checks record their
 * local positions, let the truck move, and compare. The weights that trigger each movement come
 * from loading real boxes, except in the test that tips the truck with a box still in hand.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Game.Truck;

/// <summary>The boxes aboard go where the platform goes: tilting, driving off, rolling over.</summary>
[Collection(GameCollection.Name)]
public class TruckRideTests
{
    static Dictionary<string, Vector3> Places(GameRun run) => run.Boxes().ToDictionary(b => b.name, b => b.transform.localPosition);

    /// <summary>
    /// The dictionary needs an entry for each box in the run, or the lookup throws. The parent is
    /// checked first, since local positions mean the same thing only under the same parent.
    /// </summary>
    static void AssertAboardAt(GameRun run, Dictionary<string, Vector3> places)
    {
        var load = run.truck().load!.transform;
        foreach (var b in run.Boxes())
        {
            Assert.Same(load, b.transform.parent);
            Assert.True(Vector3.Distance(places[b.name], b.transform.localPosition) < 0.01f,
                $"{b.name} moved on the platform from {places[b.name]} to {b.transform.localPosition}");
        }
    }

    [Fact]
    public void OnATiltedPlatform_EveryBoxLiesSquareOnTheDeck()
    {
        var run = new GameRun().Entered();
        run.Load("Box3", 1, 1);
        run.Load("Box2", 1, 3);
        run.host.RunFor(2);
        // Both boxes are on the left and weigh 2 each, and each unit of difference gives 3
        // degrees: 4 × 3 = 12, just under the tipping limit.
        Assert.Equal(12f, run.truck().angle);
        foreach (var name in new[] { "Box3", "Box2" })
        {
            var b = run.Box(name);
            Assert.InRange(b.transform.localPosition.Y, -0.01f, 0.01f);
            // A dot product above 0.9999 allows about 1.6 degrees of turn from the deck.
            Assert.True(Quaternion.Dot(b.transform.localRotation, Quaternion.Identity) > 0.9999f, $"{name} leans on the deck");
            // Level on the deck, so tilted with it in the world.
            Assert.InRange(MathF.Asin(b.transform.right.Y) * Mathx.Rad2Deg, 11.5f, 12.5f);
        }
    }

    [Fact]
    public void DrivingOff_TheLoadStaysWhereItWasPut_AndLeavesWithTheTruck()
    {
        var run = new GameRun().Entered();
        run.Load("Box3", 1, 1);
        run.Load("Box2", 5, 1);
        run.Carry("Box1", 3, 3);
        // With 2 on each side and the third box in the middle the level is won. The wait stays
        // under the second that passes before driving off, so the places are recorded while the
        // truck still stands.
        run.host.RunFor(0.8);
        var t = run.truck();
        Assert.Equal(3, t.activeState);
        var places = Places(run);
        run.host.RunFor(4);
        Assert.Equal(4, t.activeState);
        Assert.True(t.transform.localPosition.Z > 20, $"the truck is only at {t.transform.localPosition.Z}");
        AssertAboardAt(run, places);
        Assert.All(run.Boxes(), b => Assert.True(b.transform.position.Z > t.transform.position.Z - 3f));
    }

    [Fact]
    public void ABoxInHandWhenTheTruckTips_IsLetGoAndFalls_ThoughItStaysMarkedHeld()
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        var box = run.Box("Box1");
        run.PressOn(box);
        run.MovePointer(run.host.pointer + new Vector2(0, 150), 40);
        Assert.InRange(box.transform.position.Y, 4.5f, 4.9f);
        // Written directly, so that the truck tips without a box being put down.
        t.weightLeft = 5;
        run.host.Step(3);
        Assert.Equal(1, t.activeState);
        run.host.RunFor(1.5);
        // Both flags outlast the fall, so neither tells whether the box still follows the pointer;
        // its height does.
        Assert.True(box.dragged);
        Assert.True(t.dragItem);
        Assert.True(box.transform.position.Y < 3.5f, $"the box floats at {box.transform.position.Y}");
        run.ReleasePointer();
    }

    [Fact]
    public void RollingOver_TheLoadStaysStrappedToThePlatform()
    {
        var run = new GameRun().Entered();
        run.Load("Box3", 1, 1);
        run.Load("Box2", 1, 3);
        var places = Places(run);
        // The third box brings the left side to 2 + 2 + 1 = 5, one more than the truck holds.
        run.Carry("Box1", 1, 5);
        run.host.RunFor(0.6);
        var t = run.truck();
        Assert.Equal(1, t.activeState);
        Assert.Equal(1f, t.dropPosTarget);
        run.host.RunFor(3);
        Assert.Equal(2, t.activeState);
        // Box1 was not aboard when the other places were recorded, so its place is added once the
        // truck has rolled over.
        places["Box1"] = run.Box("Box1").transform.localPosition;
        run.host.RunFor(1);
        AssertAboardAt(run, places);
        Assert.Equal(3, t.itemsInside);
    }
}
