/*
 * Checks mesh colliders built from procedural meshes, both as static ground and on a dynamic body.
 * Each test assigns a mesh, steps the host, then reads a resting height or a ray's distance.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

public class MeshColliderTest
{
    [Fact]
    public void StaticMeshCollider_FromAProceduralPlane_HoldsABall()
    {
        var f = new PhysicsFixture();
        var ground = f.scene.Create("Ground");
        ground.AddComponent<MeshCollider>().sharedMesh = MeshFactory.Plane(6f, 6f);
        var ball = f.Ball("Ball", new Vector3(0.3f, 1f, -0.2f));
        f.host.RunFor(2.0);
        // The ball's radius is 0.1, so its centre rests that far above the plane at y = 0.
        Assert.InRange(ball.transform.position.Y, 0.08f, 0.12f);
    }

    [Fact]
    public void MeshCollider_RebuildsWhenItsMeshIsReplaced()
    {
        var f = new PhysicsFixture();
        var ground = f.scene.Create("Ground");
        var collider = ground.AddComponent<MeshCollider>();
        collider.sharedMesh = MeshFactory.Plane(1f, 1f);
        // At x = 2 the ray misses the 1 by 1 plane but meets the 6 by 6 one, 5 below its start.
        var down = new Ray(new Vector3(2f, 5f, 0f), -Vector3.UnitY);
        f.host.Step();
        Assert.False(f.world.Raycast(down, 10f, out _));
        collider.sharedMesh = MeshFactory.Plane(6f, 6f);
        f.host.Step();
        Assert.True(f.world.Raycast(down, 10f, out var hit));
        Assert.InRange(hit.distance, 4.99f, 5.01f);
    }

    [Fact]
    public void MeshColliderOnABody_CollidesAsItsConvexHull()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var go = f.scene.Create("Rock");
        go.transform.localPosition = new Vector3(0f, 1f, 0f);
        go.AddComponent<MeshCollider>().sharedMesh = MeshFactory.Box(new Vector3(0.5f));
        go.AddComponent<Rigidbody>();
        f.host.RunFor(2.0);
        // Half of the 0.5 box is 0.25, the resting height above the floor's top at y = 0.
        Assert.InRange(go.transform.position.Y, 0.23f, 0.27f);
    }
}
