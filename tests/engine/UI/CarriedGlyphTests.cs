/*
 * Checks the built-in stroke font, StrokeFont.Default: which characters it has, how it measures
 * them, and how StrokeTextRaster turns them into pixels. The raster tests read the image's bytes
 * directly, four per pixel with alpha last, and find their way from img.pen, the start of the text
 * on its baseline. Image rows run downward, so a larger y lies lower.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.UI;

public class CarriedGlyphTests
{
    /// <summary>
    /// Each string is checked as a whole, so one missing character fails its case. Text with new
    /// characters needs them added here to stay covered.
    /// </summary>
    [Theory]
    [InlineData("关卡 12")]
    [InlineData("关卡 7失败")]
    [InlineData("0123456789")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz")]
    [InlineData(".,:;!?-+=/%()'\"#*_<>×")]
    public void EveryCharacterTheGameWrites_HasACarriedGlyph(string text)
    {
        Assert.True(StrokeFont.Default.HasAll(text));
    }

    [Fact]
    public void LabelsRasterise_WithInkForEveryGlyph_AtSmallAndLargeSizes()
    {
        foreach (float size in new[] { 18f, 96f })
        {
            var img = StrokeTextRaster.Render(StrokeFont.Default, "关卡失败", size, Color.White, 0, Color.Clear, Vector2.Zero, Color.Clear);
            // The step from one glyph to the next is its measured width plus the tracking, scaled
            // from font units to pixels. The width of the first character serves for all four.
            float advance = StrokeFont.Default.Measure("关", size) + size * StrokeGlyphData.Tracking / StrokeGlyphData.UnitsPerEm;
            for (int g = 0; g < 4; g++)
            {
                int x0 = (int)(img.pen.X + g * advance), x1 = (int)(img.pen.X + (g + 1) * advance) - 1;
                int ink = 0;
                for (int y = 0; y < img.height; y++)
                    for (int x = x0; x < x1; x++)
                        if (img.rgba[(y * img.width + x) * 4 + 3] > 128) ink++;
                // The ink needed grows with the square of the advance: at an advance of 20 pixels,
                // more than 32 must be over half opaque.
                Assert.True(ink > advance * advance * 0.08f, $"glyph {g} at {size} px has {ink} inked pixels");
            }
        }
    }

    [Fact]
    public void OutlineSurroundsTheFill_AndTheShadowFallsBelow()
    {
        var fill = Color.White;
        var outline = Color.Hex("#2d3a8c");
        var img = StrokeTextRaster.Render(StrokeFont.Default, "I", 70, fill, 6, outline, new Vector2(0, -8), Color.Black);
        // the stem of "I" runs down the middle column; walk across it at half the cap height
        int y = (int)(img.pen.Y - 70 / StrokeGlyphData.UnitsPerEm * 5);
        // Red is enough to tell the layers apart: the white fill has 255, the outline 0x2d, which
        // is 45, and the black shadow 0.
        var row = Enumerable.Range(0, img.width).Select(x => (r: img.rgba[(y * img.width + x) * 4], a: img.rgba[(y * img.width + x) * 4 + 3])).ToList();
        int firstInk = row.FindIndex(p => p.a > 200);
        // This is the first white column, so the left edge of the fill. FindIndex gives -1 when
        // there is none, and the next assertion then fails.
        int centre = row.FindIndex(p => p.a > 200 && p.r > 240);
        Assert.True(firstInk >= 0 && centre > firstInk + 3, "the outline comes before the white fill");
        Assert.True(row[firstInk].r < 100, "the edge is the dark outline");

        // below the outlined stem's foot (half a stroke and the outline under the baseline) only the shadow is left
        int below = (int)(img.pen.Y + 70 / StrokeGlyphData.UnitsPerEm * StrokeGlyphData.DefaultWeight * 0.5f + 6 + 4);
        // The row is 4 pixels past the outline's lower edge, and the shadow is shifted 8 down, so
        // it still reaches here. A red below 40 rules out the outline's 45.
        int o = (below * img.width + centre) * 4;
        Assert.True(img.rgba[o + 3] > 0 && img.rgba[o] < 40, "the shadow shows under the outline");
    }

    [Fact]
    public void MeasuredWidth_GrowsWithSize_AndAMissingCharacterStillTakesRoom()
    {
        var font = StrokeFont.Default;
        Assert.Equal(font.Measure("关卡 12", 40) * 2, font.Measure("关卡 12", 80), 2);
        // The next line depends on this: if the font gained a euro sign, the test would no longer
        // cover a missing character.
        Assert.False(font.Has('€'));
        Assert.True(font.Measure("1€1", 40) > font.Measure("11", 40));
    }
}
