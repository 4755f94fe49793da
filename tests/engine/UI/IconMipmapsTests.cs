using Xunit;

namespace Parcel.Tests.Engine.UI;

/// <summary>
/// An icon's smaller pictures, made on the CPU: every level down to 1 x 1 in one run, each halving the one above in
/// whole pixels, and each pixel the one above sampled at its centre (a 2 x 2 average on even sizes).
/// </summary>
public class IconMipmapsTests
{
    static byte[] Picture(int w, int h, Func<int, int, int, byte> value)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++) rgba[(y * w + x) * 4 + c] = value(x, y, c);
        return rgba;
    }

    public static TheoryData<int, int, int[]> Sizes => new()
    {
        { 1, 1, new[] { 1, 1 } },
        { 4, 4, new[] { 4, 4, 2, 2, 1, 1 } },
        { 8, 2, new[] { 8, 2, 4, 1, 2, 1, 1, 1 } },
        { 5, 3, new[] { 5, 3, 2, 1, 1, 1 } },
        { 38, 38, new[] { 38, 38, 19, 19, 9, 9, 4, 4, 2, 2, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryLevel_DownToOnePixel_FollowsTheOneAbove(int w, int h, int[] sizes)
    {
        var rgba = Picture(w, h, (x, y, c) => (byte)(x * 7 + y * 3 + c));
        var (data, levels) = IconMipmaps.Build(rgba, w, h);
        Assert.Equal(sizes.Length / 2, levels);
        int total = 0;
        for (int i = 0; i < sizes.Length; i += 2) total += sizes[i] * sizes[i + 1] * 4;
        Assert.Equal(total, data.Length);
        Assert.Equal(rgba, data[..rgba.Length]);
    }

    [Fact]
    public void AnEvenSize_AveragesEachTwoByTwo_PerChannel()
    {
        // Columns alternate 0 and 200, rows add 0 or 20; alpha is a step across the middle.
        var rgba = Picture(4, 2, (x, y, c) => c == 3 ? (byte)(x < 2 ? 0 : 255) : (byte)((x % 2) * 200 + y * 20 + c));
        var (data, _) = IconMipmaps.Build(rgba, 4, 2);
        var level1 = data[(4 * 2 * 4)..(4 * 2 * 4 + 2 * 1 * 4)];
        // (0 + 200 + 20 + 220) / 4 = 110, plus the channel's offset; alpha keeps its step.
        Assert.Equal(new byte[] { 110, 111, 112, 0, 110, 111, 112, 255 }, level1);
    }

    [Fact]
    public void AnOddSize_IsSampledAtEachSmallerPixelsCentre()
    {
        // A row of 3 to 1: the centre of the only pixel falls on the middle one, exactly.
        var rgba = Picture(3, 1, (x, _, _) => (byte)(x * 100));
        var (data, levels) = IconMipmaps.Build(rgba, 3, 1);
        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 100, 100, 100, 100 }, data[12..16]);
        // 5 to 2: centres at 0.75 and 3.25 of the pixels' own centres, between their neighbours.
        rgba = Picture(5, 1, (x, _, _) => (byte)(x * 40));
        (data, _) = IconMipmaps.Build(rgba, 5, 1);
        Assert.Equal(new byte[] { 30, 30, 30, 30, 130, 130, 130, 130 }, data[20..28]);
    }
}
