/*
 * Runs the physics world on bodies built from several box colliders, using the item shapes of
 * PourScene. The tests check that a dropped item comes to rest flat, that its centre of mass is
 * the mean of its cells, and that a child with its own Rigidbody stays a separate body.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

public class CompoundTest
{
    /// <summary>
    /// Yields indexes into itemShapes, so each shape runs as its own test case.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => Enumerable.Range(0, PourScene.itemShapes.Length).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Item_ReleasedOneUnitAboveTheFloor_LiesFlatAndStillWithinOneSecond(int shape)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var item = PourScene.Item(f.scene, "Item", PourScene.itemShapes[shape]);
        item.transform.localPosition = new Vector3(0f, 1f, 0f);
        item.transform.localRotation = Mathx.Euler(0f, 30f, 0f);
        var rb = item.GetComponent<Rigidbody>()!;
        f.host.RunFor(1.0);
        // A dot product of 0.9995 allows a tilt of about 1.8 degrees; the turn of 30 degrees about
        // the vertical does not affect it.
        Assert.True(Vector3.Dot(item.transform.up, Vector3.UnitY) > 0.9995f, $"tilted: up = {item.transform.up}");
        Assert.InRange(item.transform.position.Y, -0.01f, 0.02f);
        Assert.True(rb.velocity.Length() < 0.02f, $"still moving at {rb.velocity}");
        Assert.True(rb.angularVelocity.Length() < 0.05f, $"still turning at {rb.angularVelocity}");
    }

    [Fact]
    public void Compound_TurnsAboutTheCentroidOfItsColliders()
    {
        var f = new PhysicsFixture();
        var item = PourScene.Item(f.scene, "L", PourScene.itemShapes[0]);
        item.transform.localPosition = new Vector3(1f, 2f, 3f);
        item.GetComponent<Rigidbody>()!.useGravity = false;
        f.host.Step();
        // Averages the cell centres, each half a cell up, then adds the item's position. This
        // works because the item is not rotated and its cells count equally. Gravity is off so
        // that the step leaves the position exactly unchanged.
        var expected = Vector3.Zero;
        foreach (var (x, z) in PourScene.itemShapes[0]) expected += new Vector3(x, 0.5f, z) * PourScene.cell;
        expected = expected / PourScene.itemShapes[0].Length + new Vector3(1f, 2f, 3f);
        var com = item.GetComponent<Rigidbody>()!.worldCenterOfMass;
        Assert.True(Vector3.Distance(expected, com) < 1e-4f, $"centre of mass {com}, expected {expected}");
        Assert.Equal(new Vector3(1f, 2f, 3f), item.transform.position);
    }

    /// <summary>
    /// The parent has gravity off and must hang at height 5 while the child falls below 1. Merged
    /// into the parent's compound, the child would hang there too, and the world would not count
    /// two bodies.
    /// </summary>
    [Fact]
    public void ChildColliderWithItsOwnBody_IsNotPartOfTheParentsCompound()
    {
        var f = new PhysicsFixture();
        var parent = f.Crate("Parent", new Vector3(0f, 5f, 0f));
        parent.useGravity = false;
        var child = f.Crate("Child", new Vector3(2f, 0f, 0f), 0.4f, parent.transform);
        f.host.RunFor(1.0);
        Assert.Equal(2, f.world.bodyCount);
        Assert.InRange(parent.transform.position.Y, 4.99f, 5.01f);
        Assert.True(child.transform.position.Y < 1f);
        Assert.Same(child, child.GetComponent<BoxCollider>()!.attachedRigidbody);
    }
}
