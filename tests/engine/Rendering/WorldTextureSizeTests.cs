/*
 * Pins down when SceneRenderer draws the world straight into the window and when it goes through a
 * texture first. A null size means straight into the window. A single-sampled window or a picture
 * with too many pixels leads to a texture instead, and the large picture gets a smaller one
 * whatever the window's sampling.
 */
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

public class WorldTextureSizeTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(960, 540)]
    public void ANormalSizedMultisampledPicture_IsDrawnStraightIntoTheWindow(int w, int h)
    {
        Assert.Null(SceneRenderer.WorldTextureSize(w, h, windowMultisampled: true));
    }

    [Fact]
    public void ANormalSizedPictureInASingleSampledWindow_GetsATextureOfItsOwnSize_ForSmoothing()
    {
        Assert.Equal((540, 960), SceneRenderer.WorldTextureSize(540, 960, windowMultisampled: false));
    }

    [Theory]
    [InlineData(1080, 1920, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(2048, 2048, true)]
    [InlineData(1920, 1080, false)]
    public void ALargePicture_IsDrawnNearTheReducedPixelCount_WithItsShapeKept(int w, int h, bool multisampled)
    {
        var size = SceneRenderer.WorldTextureSize(w, h, multisampled);
        Assert.NotNull(size);
        var (rw, rh) = size!.Value;
        Assert.True(rw < w && rh < h);
        // Sides are whole pixels, so the area may miss its target by 2% and the shape by 1%:
        // 1080x1920 has ratio 0.5625 and must stay within about 0.557 to 0.568.
        Assert.InRange((double)rw * rh, SceneRenderer.ReducedWorldPixels * 0.98, SceneRenderer.ReducedWorldPixels * 1.02);
        Assert.InRange((double)rw / rh, (double)w / h * 0.99, (double)w / h * 1.01);
    }

    [Fact]
    public void TheWindowAsksForNoMultisampling_ExactlyWhenItsWorldWouldBeReduced()
    {
        Assert.False(SceneRenderer.DrawsWorldReduced(540, 960));
        Assert.True(SceneRenderer.DrawsWorldReduced(1080, 1920));
    }
}
