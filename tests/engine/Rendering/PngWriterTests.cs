/*
 * Checks PngWriter.Encode by decoding its output with PngReader and comparing pixel by pixel with
 * the source, and checks that it refuses sizes that do not fit the data.
 */
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

public class PngWriterTests
{
    // RGBA rows bottom first, as OpenGL reads them back: a gradient with a marker so that a flip or a shift shows.
    static byte[] Picture(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Alpha is 128 rather than opaque, so blending it into the colours instead of
                // dropping it would be noticed.
                rgba[i] = (byte)(x * 7 + y); rgba[i + 1] = (byte)(y * 3); rgba[i + 2] = (byte)((x ^ y) * 5); rgba[i + 3] = 128;
            }
        return rgba;
    }

    /// <summary>
    /// Heights such as 23 rows in 4 bands or 517 in 7 do not divide evenly, which tries the joins
    /// between unequal bands.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(37, 23, 1)]
    [InlineData(37, 23, 4)]
    [InlineData(300, 517, 7)]
    [InlineData(64, 1000, 0)]
    public void TheFile_DecodesToTheSamePixels_Upright_WithoutAlpha(int w, int h, int bands)
    {
        var rgba = Picture(w, h);
        var png = PngReader.Read(PngWriter.Encode(rgba, w, h, bands));
        Assert.Equal((w, h, 3), (png.width, png.height, png.channels));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The source starts at the bottom row and the file at the top: with h = 23, file
                // row 0 is source row 22.
                int src = ((h - 1 - y) * w + x) * 4;
                Assert.Equal((rgba[src], rgba[src + 1], rgba[src + 2]), png.At(x, y));
            }
    }

    [Fact]
    public void ShortPixelData_IsRefused()
    {
        // A 4 x 4 picture needs 64 bytes, so 10 are too few; the next call has a width of zero.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(new byte[10], 4, 4));
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(new byte[16], 0, 4));
    }
}
