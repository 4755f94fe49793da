/*
 * Checks how a transform turns local position, rotation and scale into world values and back,
 * through parents, re-parenting, turning, aiming and name lookup. The expected values are worked
 * out by hand, mostly from a 90 degree yaw, which carries local forward (+z) onto world +x. The
 * parenting tests share one rotated, scaled parent, so a missing or misordered step in the chain
 * changes the result. Comparisons go through two tolerant helpers, since rotations leave small
 * float errors.
 */
using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Core;

public class TransformTests
{
    /// <summary>
    /// Near applies this as a distance and SameRotation as a slack on the quaternion dot product,
    /// where 1e-4 lets through a turn of about 1.6 degrees.
    /// </summary>
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the dot product may be near 1
    /// or -1; the absolute value accepts both.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The offset, yaw and scale are all non-trivial, so leaving out any one shows in a child's
    /// world position. The scale is uniform, which keeps a child's world scale free of skew
    /// whatever its rotation.
    /// </summary>
    static (Scene scene, GameObject parent) RotatedScaledParent()
    {
        var scene = new TestScene().scene;
        var parent = scene.Create("Parent");
        parent.transform.localPosition = new Vector3(1, 2, 3);
        parent.transform.localRotation = Mathx.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        return (scene, parent);
    }

    [Fact]
    public void WorldPlacement_ComposesScaleThenRotationThenTranslationUpTheChain()
    {
        var (scene, parent) = RotatedScaledParent();
        var child = scene.Create("Child", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        child.transform.localRotation = Mathx.Euler(90, 0, 0);

        // +90 about y turns the parent's forward into world right; scale 2 doubles the offset.
        Near(new Vector3(3, 2, 3), child.transform.position);
        Near(new Vector3(1, 0, 0), parent.transform.forward);
        // The parent's rotation stands on the left: the child's pitch applies first and the
        // parent's yaw after it. Swapping the factors gives another rotation.
        SameRotation(Mathx.Euler(0, 90, 0) * Mathx.Euler(90, 0, 0), child.transform.rotation);
        Near(new Vector3(2, 2, 2), child.transform.lossyScale);

        // Setting the world position runs the chain backwards: (1,4,3) less the parent's (1,2,3)
        // is (0,2,0), the inverse yaw leaves y alone, and dividing by 2 gives (0,1,0).
        child.transform.position = new Vector3(1, 4, 3);
        Near(new Vector3(0, 1, 0), child.transform.localPosition);
    }

    [Fact]
    public void SetParent_KeepingWorldPlacement_UnderARotatedScaledParent()
    {
        var (scene, parent) = RotatedScaledParent();
        var obj = scene.Create("Obj");
        obj.transform.localPosition = new Vector3(5, 0, -1);
        obj.transform.localRotation = Mathx.Euler(0, 0, 30);
        // The world pose is read before the parent changes, because afterwards the local values
        // are rewritten to preserve it.
        var (wp, wr) = (obj.transform.position, obj.transform.rotation);

        obj.transform.SetParent(parent.transform, worldPositionStays: true);

        Near(wp, obj.transform.position);
        SameRotation(wr, obj.transform.rotation);
        Near(Vector3.One, obj.transform.lossyScale);
        // The parent doubles everything, so a local scale of 0.5 is what keeps the world scale at
        // 1.
        Near(new Vector3(0.5f, 0.5f, 0.5f), obj.transform.localScale);

        obj.transform.SetParent(null, worldPositionStays: true);
        // With no parent, local and world values coincide, so the old world position must turn up
        // as the local one.
        Near(wp, obj.transform.localPosition);
        Near(Vector3.One, obj.transform.localScale);
    }

    [Fact]
    public void SetParent_KeepingLocalValues_MovesTheObjectWithItsNewParent()
    {
        var (scene, parent) = RotatedScaledParent();
        var obj = scene.Create("Obj");
        obj.transform.localPosition = new Vector3(0, 0, 1);
        obj.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), obj.transform.localPosition);
        // The untouched local (0,0,1) is now read in the parent's space: doubled to (0,0,2), yawed
        // to (2,0,0), then moved by (1,2,3).
        Near(new Vector3(3, 2, 3), obj.transform.position);
    }

    [Fact]
    public void Rotate_TurnsAboutTheObjectsOwnAxes_RotateWorldAboutTheWorlds()
    {
        var scene = new TestScene().scene;
        var own = scene.Create("Own");
        own.transform.localRotation = Mathx.Euler(0, 90, 0);
        own.transform.Rotate(new Vector3(90, 0, 0));
        // Pitching about its own x (world -z after the yaw) turns the forward (world +x) down.
        Near(new Vector3(0, -1, 0), own.transform.forward);

        var world = scene.Create("World");
        world.transform.localRotation = Mathx.Euler(0, 90, 0);
        world.transform.RotateWorld(Vector3.UnitX, 90);
        // Forward already lies along world x, the axis of the turn, so it stays put while up
        // swings from +y to +z.
        Near(new Vector3(1, 0, 0), world.transform.forward);
        Near(new Vector3(0, 0, 1), world.transform.up);

        var axis = scene.Create("Axis");
        axis.transform.localRotation = Mathx.Euler(0, 90, 0);
        axis.transform.Rotate(Vector3.UnitX, 90);
        Near(new Vector3(0, -1, 0), axis.transform.forward);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTargetWithUpKeptUp()
    {
        var scene = new TestScene().scene;
        var cam = scene.Create("Cam");
        cam.transform.position = new Vector3(0, 5, -5);
        cam.transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 5)), cam.transform.forward);
        Near(new Vector3(1, 0, 0), cam.transform.right);
        // Forward alone leaves the roll open; this and the right vector rule out a camera that
        // aims correctly but hangs upside down.
        Assert.True(cam.transform.up.Y > 0);
    }

    [Fact]
    public void Translate_MovesAlongOwnAxes()
    {
        var scene = new TestScene().scene;
        var obj = scene.Create("Obj");
        obj.transform.localRotation = Mathx.Euler(0, 90, 0);
        obj.transform.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), obj.transform.position);
    }

    [Fact]
    public void Path_AndFind_WalkNames()
    {
        var scene = new TestScene().scene;
        var root = scene.Create("Root");
        var box = scene.Create("Box", root.transform);
        var cover = scene.Create("Cover2", box.transform);
        Assert.Equal("Root/Box/Cover2", cover.transform.path);
        Assert.Same(cover.transform, root.transform.Find("Box/Cover2"));
        Assert.Same(cover.transform, root.transform.FindDeep("Cover2"));
        // Find matches a path starting at a direct child, and Cover2 is a grandchild, so its bare
        // name gives null where FindDeep succeeds.
        Assert.Null(root.transform.Find("Cover2"));
    }
}
