/*
 * Checks how a pointer position or a ray finds an object in the physics world. The picking tests
 * build on WithCamera and either drive the host's pointer frame by frame, reading the events a
 * PointerLog collected, or call Pick directly. The raycast test needs no camera and gives its rays
 * in world space.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

public class PickingTest
{
    /// <summary>
    /// Pointer position that looks at the origin through WithCamera's camera; the tests place their
    /// targets around that line.
    /// </summary>
    static readonly Vector2 middle = new(270f, 480f);

    /// <summary>A camera at z = −10 looking along +z at the origin.</summary>
    static PhysicsFixture WithCamera()
    {
        var f = new PhysicsFixture();
        var cam = f.scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        return f;
    }

    [Fact]
    public void Press_ReachesTheColliderUnderThePointer_AndReleaseReachesItAfterThePointerMovedOff()
    {
        var f = WithCamera();
        var target = f.Static("Target", Vector3.Zero, Vector3.One).AddComponent<PointerLog>();
        var other = f.Static("Other", new Vector3(3f, 0f, 0f), Vector3.One).AddComponent<PointerLog>();
        f.host.pointer = middle;
        // A frame with the pointer over the target but not pressed adds no event.
        f.host.Step();
        f.host.pointerDown = true;
        f.host.Step();
        // The pointer leaves the target while held down. The target still gets one drag for each
        // of the two frames and then the release, because the press decides who receives them.
        f.host.pointer = new Vector2(10f, 10f);
        f.host.Step(2);
        f.host.pointerDown = false;
        f.host.Step();
        Assert.Equal(new[] { "down", "drag", "drag", "up" }, target.events);
        Assert.Empty(other.events);
        Assert.Same(f.world, f.scene.picker);
    }

    [Fact]
    public void Press_PassesThroughATrigger_UnlessNothingSolidIsBehindIt()
    {
        var f = WithCamera();
        // The trigger is nearer to the camera than the wall, so picking by distance alone would
        // return it first.
        var zone = f.Static("Zone", new Vector3(0f, 0f, -3f), new Vector3(2f), trigger: true);
        var wall = f.Static("Wall", new Vector3(0f, 0f, 2f), new Vector3(2f));
        Assert.Same(wall, f.world.Pick(f.scene, middle));
        // With the wall inactive only the trigger is left on the ray, and it becomes the answer
        // without a step in between.
        wall.SetActive(false);
        Assert.Same(zone, f.world.Pick(f.scene, middle));
        Assert.Null(f.world.Pick(f.scene, new Vector2(5f, 5f)));
    }

    [Fact]
    public void PressOnACompoundsCell_GoesToTheCellWithHandlers_ElseToTheBodysObject()
    {
        var f = WithCamera();
        var item = PourScene.Item(f.scene, "Item", new[] { (0, 0), (1, 0) });
        // Kinematic, so that the item does not fall during the step below.
        item.GetComponent<Rigidbody>()!.isKinematic = true;
        // Cell centres lie at x = 0 and 0.3 and y = 0.15 in the item; this shift puts them at x =
        // -0.15 and 0.15, y = 0. The seam is then at the middle, and ten pixels left or right
        // choose a cell.
        item.transform.localPosition = new Vector3(-PourScene.cell / 2f, -PourScene.cell / 2f, 0f);
        item.AddComponent<PointerLog>();
        f.host.Step();
        Assert.Same(item, f.world.Pick(f.scene, middle + new Vector2(-10f, 0f)));
        var cell = item.transform.GetChild(0).gameObject;
        cell.AddComponent<PointerLog>();
        Assert.Same(cell, f.world.Pick(f.scene, middle + new Vector2(-10f, 0f)));
        // The second cell has no handler of its own, so its press still goes to the item.
        Assert.Same(item, f.world.Pick(f.scene, middle + new Vector2(10f, 0f)));
    }

    [Fact]
    public void Raycast_ReportsTheNearestSurface_AndSeesSleepingBodies()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var crate = f.Crate("Crate", new Vector3(2f, 0.2f, 0f));
        // The casts below must find a body that is asleep, so the test first waits up to 400
        // frames for that.
        Assert.True(f.host.StepUntil(crate.IsSleeping, 400));
        Assert.True(f.world.Raycast(new Ray(new Vector3(2f, 5f, 0f), -Vector3.UnitY), 100f, out var hit));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(crate, hit.rigidbody);
        // The crate's top is at 0.4, so the ray from y = 5 travels 4.6; the cast limited to 4
        // below stops short of it.
        Assert.InRange(hit.distance, 4.59f, 4.61f);
        Assert.True(Vector3.Distance(hit.normal, Vector3.UnitY) < 1e-3f);
        Assert.False(f.world.Raycast(new Ray(new Vector3(2f, 5f, 0f), -Vector3.UnitY), 4f, out _));
        // At x = 0 the ray passes beside the crate, which spans 1.8 to 2.2, and meets the floor, a
        // collider without a body.
        Assert.True(f.world.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), 100f, out hit));
        Assert.Equal("Floor", hit.gameObject.name);
        Assert.Null(hit.rigidbody);

        // Looking through the crate finds the floor under it; the next cast sees the crate again.
        Assert.True(f.world.Raycast(new Ray(new Vector3(2f, 5f, 0f), -Vector3.UnitY), 100f, out hit, ignore: crate));
        Assert.Equal("Floor", hit.gameObject.name);
        Assert.True(f.world.Raycast(new Ray(new Vector3(2f, 5f, 0f), -Vector3.UnitY), 100f, out hit));
        Assert.Same(crate, hit.rigidbody);
    }
}
