using System.Numerics;
using Parcel.Game.Packing;
using Parcel.Game.Truck;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Packing;

/// <summary>
/// The steering of a piece or a truck box let go over its cell: it holds the falling object over the cell every
/// other frame until stopped, and those frames allocate nothing for it.
/// </summary>
[Collection(nameof(SoloCollection))]
public class DropSteeringTests
{
    public static TheoryData<string> Steered => new() { "piece", "truck box" };

    static (Component steered, Action steer) Make(TestScene t, string kind)
    {
        if (kind == "piece")
        {
            var piece = t.Add<item>("Item1");
            piece.targetPos = new Vector3(1f, 0f, 2f);
            return (piece, piece.correctDropPath);
        }
        var box = t.Add<truckBox>("Box1");
        box.targetPos = new Vector3(1f, 0f, 2f);
        return (box, box.correctDropPath);
    }

    [Theory]
    [MemberData(nameof(Steered))]
    public void SteeringAfterADrop_HoldsTheObjectOverItsCell_AndAllocatesNothing(string kind)
    {
        var t = new TestScene();
        var (steered, steer) = Make(t, kind);
        var scheduler = t.scene.scheduler;
        steered.transform.position = new Vector3(0f, 3f, 0f);
        steer();
        // The first rounds make the call's record and bound operation; later ones reuse them.
        double now = t.scene.clock.timeAsDouble;
        for (int i = 1; i <= 3; i++) scheduler.RunDue(now + i * 0.02);
        Assert.Equal(new Vector3(1f, 3f, 2f), steered.transform.position);

        steered.transform.position = new Vector3(5f, 2f, 5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 4; i < 200; i++) scheduler.RunDue(now + i * 0.02);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new Vector3(1f, 2f, 2f), steered.transform.position);
        Assert.True(steered.IsInvoking("correctDropPath"));
    }
}
