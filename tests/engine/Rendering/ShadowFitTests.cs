/*
 * Checks how ShadowMap.Fit lays a light's box round a scene. A small scene has to land wholly
 * inside clip space, a wide one is centred on the focus, and texel size follows softness. Clip
 * carries a world point through the returned matrix, so the tests judge positions rather than
 * matrix entries.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

public class ShadowFitTests
{
    static Vector3 Clip(Matrix4x4 m, Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1), m);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void ASmallScene_FitsInsideTheLightsBox()
    {
        var rot = Mathx.Euler(50, -30, 0);
        // The bounds handed to Fit are in the light's own axes, so the inverse rotation turns each
        // world point before min and max are gathered.
        var inv = Quaternion.Inverse(rot);
        var points = new[] { new Vector3(-1.3f, 0, -1.05f), new Vector3(1.3f, 0.8f, 1.05f), new Vector3(2.4f, 0.45f, -0.6f), new Vector3(-2.3f, 0, 0.6f) };
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in points) { var l = Vector3.Transform(p, inv); min = Vector3.Min(min, l); max = Vector3.Max(max, l); }
        var (vp, texel, range) = ShadowMap.Fit(rot, min, max, Vector2.Zero, 1024, 0.6f);
        foreach (var p in points)
        {
            var c = Clip(vp, p);
            Assert.InRange(c.X, -1f, 1f); Assert.InRange(c.Y, -1f, 1f); Assert.InRange(c.Z, -1f, 1f);
        }
        Assert.True(texel > 0 && texel < 0.05f);
        Assert.True(range > max.Z - min.Z);
        // Nearer the light means a smaller depth.
        var lightDir = Vector3.Transform(Vector3.UnitZ, rot);
        Assert.True(Clip(vp, Vector3.Zero).Z < Clip(vp, lightDir).Z);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void AWideScene_IsCutToTheFocus_AndSofterShadowsUseCoarserTexels(float softness)
    {
        var (vp, texel, _) = ShadowMap.Fit(Quaternion.Identity, new Vector3(-50, -50, -1), new Vector3(50, 50, 1), new Vector2(3, -2), 1024, softness);
        var focus = Clip(vp, new Vector3(3, -2, 0));
        Assert.InRange(focus.X, -0.01f, 0.01f); Assert.InRange(focus.Y, -0.01f, 0.01f);
        Assert.True(texel * 1024 >= ShadowMap.MaxExtent - 1e-3f);
        // A box 0.4 wide over 1024 texels needs only about 0.0004 a texel, so softness sets the
        // size instead: 0.6 gives 0.004 + 0.6 * 0.016 = 0.0136.
        var (_, softTexel, _) = ShadowMap.Fit(Quaternion.Identity, new Vector3(-0.2f), new Vector3(0.2f), Vector2.Zero, 1024, softness);
        Assert.Equal(Mathx.Lerp(0.004f, 0.02f, softness), softTexel, 1e-4f);
    }
}
