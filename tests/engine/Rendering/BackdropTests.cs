/*
 * Checks the rectangles Backdrop.Bars returns for a window size. Bars hands it the picture
 * placement that Letterbox.Fit computes, and the theory fits the same window again to get the
 * placement it compares against. A window of another shape than the picture must give two bars,
 * and one of the picture's own shape none.
 */
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

/// <summary>The bars beside the portrait picture show the picture itself, scaled up behind them, never black.</summary>
public class BackdropTests
{
    static (Rect window, Rect picture)[] Bars(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        var into = new (Rect, Rect)[4];
        // The buffer has room for four, but only the n entries Backdrop reports are returned, so
        // the length of the result is the bar count.
        int n = Backdrop.Bars(w, h, (int)box.offset.X, (int)box.offset.Y, (int)box.pictureSize.X, (int)box.pictureSize.Y, into);
        return into[..n];
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(540, 1200, false)]
    [InlineData(800, 900, true)]
    public void TheBars_FillTheWindowOutsideThePicture_WithItsOwnMiddleScaledUp_MirroredAboutIt(int w, int h, bool beside)
    {
        var box = Letterbox.Fit(w, h);
        var bars = Bars(w, h);
        Assert.Equal(2, bars.Length);
        float barArea = bars.Sum(b => b.window.width * b.window.height);
        Assert.Equal(w * (float)h - box.pictureSize.X * box.pictureSize.Y, barArea, 0);
        var picture = new Rect(box.offset.X, box.offset.Y, box.pictureSize.X, box.pictureSize.Y);
        foreach (var (win, pic) in bars)
        {
            Assert.False(win.x < picture.max.X && picture.x < win.max.X && win.y < picture.max.Y && picture.y < win.max.Y, $"a bar {win} reaches into the picture {picture}");
            // The picture side of a bar is in fractions of the picture, 0 to 1, with 0.002 of
            // slack for rounding.
            Assert.True(pic.x >= -2e-3f && pic.y >= -2e-3f && pic.max.X <= 1 + 2e-3f && pic.max.Y <= 1 + 2e-3f, $"a bar shows {pic}, beyond the picture");
        }
        var (a, b) = (bars[0].picture, bars[1].picture);
        // Mirrored means equal margins at opposite edges: if the first bar starts at 0.2, the
        // second must end at 0.8.
        if (beside) Assert.Equal(1f - b.max.X, a.x, 3);
        else Assert.Equal(1f - b.max.Y, a.y, 3);
    }

    [Fact]
    public void APortraitWindowOfThePicturesShape_HasNoBars() => Assert.Empty(Bars(540, 960));
}
