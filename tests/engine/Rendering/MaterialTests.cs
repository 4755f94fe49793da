/*
 * Checks how a MeshRenderer hands out materials: reading material gives the renderer a copy of its
 * own, while sharedMaterial sets an instance that several renderers may draw with, and
 * drawnMaterial tells which one is in effect. The renderer tests start from TwoRenderers, where
 * two objects hold one Material, so a write that leaked into the shared instance would show. The
 * last two tests need no scene and look at a bare Material.
 */
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

public class MaterialTests
{
    static (Scene scene, MeshRenderer a, MeshRenderer b, Material shared) TwoRenderers()
    {
        var scene = new Scene("materials", new FixedClock(), PlatformServices.InMemory());
        var shared = new Material("cell", Color.White, ShaderKind.CellOutline) { transparent = true, smoothness = 0.4f, outlineWidth = 0.1f };
        shared.SetColor("_SColor", new Color(1, 1, 0, 0.6f));
        var a = scene.Create("R1C1").AddComponent<MeshRenderer>();
        var b = scene.Create("R1C2").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;
        return (scene, a, b, shared);
    }

    [Fact]
    public void WritingThroughMaterial_ChangesOnlyThatRenderer()
    {
        var (_, a, b, shared) = TwoRenderers();
        // The first read of material makes the copy; the next line must get that same copy back,
        // or the two writes would land on different instances.
        a.material.SetColor("_Color", new Color(1, 0, 0, 0.2f));
        a.material.SetColor("_SColor", new Color(0, 1, 0, 1));
        Assert.Equal(new Color(1, 0, 0, 0.2f), a.drawnMaterial.color);
        Assert.Equal(Color.White, shared.color);
        Assert.Equal(new Color(1, 1, 0, 0.6f), shared.GetColor("_SColor"));
        Assert.Same(shared, b.drawnMaterial);
        Assert.Same(a.material, a.material);
        // Once the copy exists, sharedMaterial returns it too, so the original can no longer be
        // reached through this renderer.
        Assert.Same(a.material, a.sharedMaterial);
    }

    [Fact]
    public void TheCopy_KeepsEveryPropertyAndSetting()
    {
        var (_, a, _, shared) = TwoRenderers();
        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Equal(shared.shader, own.shader);
        Assert.Equal(shared.transparent, own.transparent);
        Assert.Equal(shared.smoothness, own.smoothness);
        Assert.Equal(shared.outlineWidth, own.outlineWidth);
        Assert.Equal(shared.GetColor("_SColor"), own.GetColor("_SColor"));
    }

    [Fact]
    public void ANewSharedMaterial_IsCopiedAgainOnTheNextUse()
    {
        var (_, a, _, _) = TwoRenderers();
        var first = a.material;
        var other = new Material("other", new Color(0, 0, 1));
        a.sharedMaterial = other;
        // Setting sharedMaterial puts the earlier copy out of use, and the renderer draws the new
        // instance itself until material is read again.
        Assert.Same(other, a.drawnMaterial);
        var second = a.material;
        Assert.NotSame(first, second);
        Assert.NotSame(other, second);
        Assert.Equal(new Color(0, 0, 1), second.color);
    }

    [Fact]
    public void AClone_GetsItsOwnCopyInsteadOfSharingTheTemplates()
    {
        var (scene, a, _, _) = TwoRenderers();
        var mine = a.material;
        // The template already has its own copy when it is cloned, so that copy is what the clone
        // must not share.
        var copy = scene.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        copy.material.color = new Color(0, 1, 0);
        Assert.NotSame(mine, copy.material);
        Assert.Equal(Color.White, mine.color);
    }

    /// <summary>
    /// Only an alpha below 1 makes an unflagged material blend: 0.5 does, while 1.4 counts as
    /// opaque like 1.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(true, 1f, true)]
    [InlineData(false, 0.5f, true)]
    [InlineData(false, 1.4f, false)]
    public void Blending_FollowsTheFlagOrAnOpenMainColour(bool transparent, float alpha, bool blends)
    {
        var m = new Material("m", Color.White.WithAlpha(alpha)) { transparent = transparent };
        Assert.Equal(blends, m.blends);
    }

    [Fact]
    public void AMissingProperty_ReadsWhite()
    {
        var m = new Material("m", Color.Black);
        Assert.False(m.HasProperty("_SColor"));
        Assert.Equal(Color.White, m.GetColor("_SColor"));
        int v = m.version;
        m.SetColor("_SColor", Color.Black);
        Assert.True(m.version > v);
    }
}
