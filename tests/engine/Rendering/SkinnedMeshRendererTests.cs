/*
 * Checks how SkinnedMeshRenderer turns blend shape weights into a baked mesh. Hand builds a unit
 * box with two shapes, and the tests set weights, read bakedMesh and judge the result by its
 * bounds. They also pin down that the rest mesh is left alone, that a repeated weight causes no
 * new blend, and that a clone bakes separately.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>
    /// Shape order matters to the callers: "grip" is index 0 and narrows the box from a half width
    /// of 0.5 to 0.25, "lift" is index 1 and raises every vertex by 1.
    /// </summary>
    static SkinnedMeshRenderer Hand(out Mesh rest)
    {
        rest = MeshFactory.Box(Vector3.One);
        var closed = MeshFactory.Box(new Vector3(0.5f, 1f, 1f));
        var scene = new Scene("hand", new FixedClock(), PlatformServices.InMemory());
        var r = scene.Create("Hand").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = rest;
        r.blendShapes.Add(BlendShape.FromTarget("grip", rest, closed));
        var lift = new Vector3[rest.vertexCount];
        Array.Fill(lift, new Vector3(0, 1, 0));
        r.blendShapes.Add(new BlendShape("lift", lift));
        return r;
    }

    /// <summary>
    /// Weights are percentages: 50 moves the half width halfway from 0.5 to 0.25, giving 0.375,
    /// while the height keeps its 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(50f, 0.375f)]
    [InlineData(100f, 0.25f)]
    public void TheWeight_BlendsFromRestToTarget(float weight, float halfWidth)
    {
        var r = Hand(out _);
        r.SetBlendShapeWeight(r.GetBlendShapeIndex("grip"), weight);
        var m = r.bakedMesh!;
        Assert.Equal(halfWidth, m.boundsMax.X, 1e-5f);
        Assert.Equal(0.5f, m.boundsMax.Y, 1e-5f);
    }

    [Fact]
    public void Shapes_AddUp_AndTheRestMeshIsUntouched()
    {
        var r = Hand(out var rest);
        r.SetBlendShapeWeight(0, 100);
        // A quarter of the lift adds 0.25 to the top at 0.5, hence 0.75 below, independently of
        // the full grip on X.
        r.SetBlendShapeWeight(1, 25);
        var m = r.bakedMesh!;
        Assert.Equal(0.25f, m.boundsMax.X, 1e-5f);
        Assert.Equal(0.75f, m.boundsMax.Y, 1e-5f);
        Assert.Equal(0.5f, rest.boundsMax.X);
        Assert.NotSame(rest, m);
        Assert.Same(m, r.drawnMesh);
    }

    [Fact]
    public void TheBlend_RunsOnlyWhenAWeightChanges()
    {
        var r = Hand(out _);
        r.SetBlendShapeWeight(0, 30);
        var m = r.bakedMesh!;
        int v = m.version;
        // Neither reading the mesh again nor setting the weight it already has may raise the
        // version.
        _ = r.bakedMesh;
        r.SetBlendShapeWeight(0, 30);
        Assert.Equal(v, r.bakedMesh!.version);
        r.SetBlendShapeWeight(0, 60);
        Assert.True(r.bakedMesh!.version > v);
        // A new blend rewrites the same Mesh object, so a reference taken earlier stays current.
        Assert.Same(m, r.bakedMesh);
    }

    [Fact]
    public void OutOfRangeIndices_AreIgnored()
    {
        var r = Hand(out _);
        r.SetBlendShapeWeight(-1, 100);
        r.SetBlendShapeWeight(5, 100);
        Assert.Equal(0f, r.GetBlendShapeWeight(5));
        Assert.Equal(0.5f, r.bakedMesh!.boundsMax.X, 1e-5f);
        Assert.Equal(2, r.blendShapeCount);
    }

    [Fact]
    public void AClone_BlendsIntoItsOwnMesh()
    {
        var r = Hand(out _);
        r.SetBlendShapeWeight(0, 100);
        var baked = r.bakedMesh;
        var copy = r.scene.Instantiate(r.gameObject).GetComponent<SkinnedMeshRenderer>()!;
        // The source stays at full grip, so a baked mesh shared by the two would show the wrong
        // width in one of the last two checks.
        copy.SetBlendShapeWeight(0, 0);
        Assert.NotSame(baked, copy.bakedMesh);
        Assert.Equal(0.5f, copy.bakedMesh!.boundsMax.X, 1e-5f);
        Assert.Equal(0.25f, r.bakedMesh!.boundsMax.X, 1e-5f);
    }
}
