/*
 * Checks that the camera's conversions between screen, viewport and world agree with each other,
 * with the rays it casts and with the projection used for drawing. Each test builds its own camera
 * in a fresh scene through MakeCamera. The picture size comes from the scene's screenSize until
 * the camera's targetSizeOverride replaces it, and the last two tests change one or the other
 * after the camera is made.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera reads its picture size through the scene, so the size given here decides what
    /// pixel coordinates mean in a test.
    /// </summary>
    static Camera MakeCamera(Vector2 screen, Vector3 position, Vector3 euler, float fov = 50f)
    {
        var scene = new Scene("camera", new FixedClock(), PlatformServices.InMemory()) { screenSize = screen };
        var go = scene.Create("Main Camera");
        go.transform.localPosition = position;
        go.transform.localRotation = Mathx.Euler(euler);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Four sizes, one of them landscape, times five depths give 20 cases for each theory that uses
    /// them.
    /// </summary>
    public static TheoryData<float, float, float> DepthsAndSizes()
    {
        var data = new TheoryData<float, float, float>();
        foreach (var (w, h) in new[] { (540f, 960f), (1080f, 1920f), (1242f, 2688f), (800f, 600f) })
            foreach (var depth in new[] { 0.3f, 1f, 7.5f, 40f, 150f })
                data.Add(w, h, depth);
        return data;
    }

    [Theory]
    [MemberData(nameof(DepthsAndSizes))]
    public void ScreenToWorld_And_Back_RoundTrips(float w, float h, float depth)
    {
        var cam = MakeCamera(new Vector2(w, h), new Vector3(0.5f, 9f, -6.5f), new Vector3(55, 10, 0));
        // Corners and an off-centre point are included because the centre alone would still come
        // back right with a wrong aspect ratio or a flipped axis.
        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(w / 2, h / 2), new Vector2(w * 0.9f, h * 0.15f), new Vector2(w, h) })
        {
            var world = cam.ScreenToWorldPoint(new Vector3(screen, depth));
            var back = cam.WorldToScreenPoint(world);
            // The tolerance grows with the picture, as float error does: about 0.05 pixels across
            // at a width of 540, 0.12 at 1242.
            Assert.True(Math.Abs(back.X - screen.X) <= 1e-4f * Math.Max(1f, w) && Math.Abs(back.Y - screen.Y) <= 1e-4f * Math.Max(1f, h),
                $"{screen} at depth {depth} came back as {back}");
            // Z carries the depth through both conversions; at depth 150 it may be off by 0.015.
            Assert.Equal(depth, back.Z, 1e-4f * Math.Max(1f, depth));

            // The same point taken by way of the viewport must land at the same place in the
            // world.
            var viewport = cam.ScreenToViewportPoint(new Vector3(screen, depth));
            var fromViewport = cam.ViewportToWorldPoint(viewport);
            Assert.True(Vector3.Distance(world, fromViewport) <= 1e-4f * Math.Max(1f, depth));
        }
    }

    [Theory]
    [MemberData(nameof(DepthsAndSizes))]
    public void ScreenPointToRay_PassesThroughThePointSeenThere(float w, float h, float depth)
    {
        var cam = MakeCamera(new Vector2(w, h), new Vector3(0, 4, -3), new Vector3(30, -20, 5));
        var screen = new Vector2(w * 0.3f, h * 0.7f);
        var world = cam.ScreenToWorldPoint(new Vector3(screen, depth));
        var ray = cam.ScreenPointToRay(screen);
        // The dot product below is a distance along the ray only if the direction has unit length.
        Assert.Equal(1f, ray.direction.Length(), 1e-5f);
        var toPoint = world - ray.origin;
        // The distance is found by projecting onto the ray instead of reusing depth, so the check
        // does not depend on how depth is measured.
        var along = Vector3.Dot(toPoint, ray.direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) <= 1e-4f * Math.Max(1f, depth));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(2048, 2732)]
    [InlineData(960, 540)]
    public void TheDrawnPicture_AgreesWithTheCameraConversions(int w, int h)
    {
        // What the renderer projects and what picking computes must land on the same pixel, or presses miss what
        // the player sees.
        var cam = MakeCamera(new Vector2(w, h), new Vector3(0, 9, -6.5f), new Vector3(55, 0, 0));
        var viewProj = Projection.ViewProjection(cam);
        foreach (var p in new[] { Vector3.Zero, new Vector3(1.2f, 0.4f, -0.8f), new Vector3(-2.3f, 0.2f, 0.6f), new Vector3(0, 3, 2) })
        {
            var drawn = Projection.ToPixels(viewProj, p, new Vector2(w, h));
            var picked = cam.WorldToScreenPoint(p);
            Assert.True(Math.Abs(drawn.X - picked.X) < 1e-2f && Math.Abs(drawn.Y - picked.Y) < 1e-2f, $"{p}: drawn at {drawn}, camera says {picked}");
        }
    }

    [Fact]
    public void AResizedWindow_KeepsTheViewCentredAndTheVerticalFieldOfView()
    {
        var cam = MakeCamera(new Vector2(540, 960), new Vector3(0, 9, -6.5f), new Vector3(55, 0, 0));
        var target = cam.transform.position + cam.transform.forward * 10f;
        // Halfway across 540 and at Y = 960, the top edge since Y grows upward. It must be taken
        // before the resize, while these pixels still match the picture.
        var top = cam.ScreenToWorldPoint(new Vector3(270, 960, 10f));
        var small = cam.WorldToViewportPoint(target);
        // Both sizes have the ratio 0.5625, so the horizontal view is unchanged as well and X can
        // be compared too.
        cam.gameObject.scene!.screenSize = new Vector2(1080, 1920);
        var large = cam.WorldToViewportPoint(target);
        Assert.Equal(0.5f, small.X, 1e-4f); Assert.Equal(0.5f, small.Y, 1e-4f);
        Assert.Equal(small.X, large.X, 1e-4f); Assert.Equal(small.Y, large.Y, 1e-4f);
        // The same world point stays at the top edge of the picture at either size.
        Assert.Equal(1f, cam.WorldToViewportPoint(top).Y, 1e-4f);
    }

    [Fact]
    public void ACaptureTarget_OverridesThePictureSize()
    {
        var cam = MakeCamera(new Vector2(540, 960), Vector3.Zero, Vector3.Zero);
        cam.targetSizeOverride = new Vector2(1242, 2688);
        // The unrotated camera at the origin looks along +Z, so this point falls in the middle of
        // the picture: 1242 / 2 = 621 and 2688 / 2 = 1344. The scene's own size would give 270 and
        // 480.
        var s = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(621f, s.X, 1e-3f);
        Assert.Equal(1344f, s.Y, 1e-3f);
    }
}
