/*
 * Checks the pictures IconRaster makes of the UI icons, and the distance fields they rest on. One
 * theory renders every icon at several sizes and inspects borders, edges and solid pixels; another
 * compares each shape's bulk Distances with its single-point Distance. Shapes measure y upward
 * while image rows run downward, so the tests flip y wherever they go from one to the other.
 */
using Xunit;

namespace Parcel.Tests.Engine.UI;

public class IconRasterTests
{
    /// <summary>
    /// Pairs every drawable icon with a tiny, a middling and a large side. A new UiIcon value joins
    /// both theories by itself.
    /// </summary>
    public static TheoryData<UiIcon, int> IconsAndSizes()
    {
        var data = new TheoryData<UiIcon, int>();
        foreach (var icon in Enum.GetValues<UiIcon>().Where(i => i != UiIcon.None))
            foreach (int side in new[] { 6, 42, 190 })
                data.Add(icon, side);
        return data;
    }

    [Theory]
    [MemberData(nameof(IconsAndSizes))]
    public void APicture_HoldsTheWholeIcon_WithAClearBorder_AndEdgesThatTakeTheirNeighboursColour(UiIcon icon, int side)
    {
        var img = IconRaster.Render(icon, side, Color.Hex("#ffd43b"), Color.Hex("#74c0fc"));
        Assert.True(img.width >= side && img.height >= side);
        // The icon's square runs right from originX and up from originY, so these two ranges say
        // that it lies wholly inside the picture. An originY below side would push its top row
        // above row 0.
        Assert.InRange(img.originX, 0, img.width - side);
        Assert.InRange(img.originY, side, img.height);
        byte A(int x, int y) => img.rgba[(y * img.width + x) * 4 + 3];
        // Nothing reaches the picture's edge: no shape was cut off.
        for (int x = 0; x < img.width; x++) { Assert.Equal(0, A(x, 0)); Assert.Equal(0, A(x, img.height - 1)); }
        for (int y = 0; y < img.height; y++) { Assert.Equal(0, A(0, y)); Assert.Equal(0, A(img.width - 1, y)); }
        int opaque = 0;
        for (int y = 0; y < img.height; y++)
            for (int x = 0; x < img.width; x++)
            {
                if (A(x, y) > 250) opaque++;
                // A clear pixel beside a painted one carries a colour, not black, so filtering across the edge keeps it.
                if (A(x, y) == 0 && x + 1 < img.width && A(x + 1, y) > 128)
                {
                    // The condition looks one pixel to the right, so the pixels tested here are
                    // clear ones just left of painted ones.
                    int o = (y * img.width + x) * 4;
                    Assert.True(img.rgba[o] + img.rgba[o + 1] + img.rgba[o + 2] > 0, $"black beside the edge at ({x}, {y})");
                }
            }
        // About a twentieth of the square must be solid: at side 42, 1764 / 20 gives 88, so at
        // least 89 pixels. Side 6 is exempt, since strokes that thin may cover hardly any pixel
        // fully.
        if (side >= 42) Assert.True(opaque > side * side / 20, $"{icon} at {side}: only {opaque} solid pixels");
    }

    [Theory]
    [MemberData(nameof(IconsAndSizes))]
    public void EachShapesDistances_OverItsBox_AreItsExactDistances_WhereverTheyColourAPixel(UiIcon icon, int side)
    {
        foreach (var shape in IconRaster.ShapesOf(icon, side, Color.White, Color.White).list)
        {
            // Four extra samples let the grid reach 1.5 past the box on both sides. A box 10 wide
            // gets 14 samples, from 1.5 before its minimum to 1.5 after its maximum.
            int bw = (int)MathF.Ceiling(shape.max.X - shape.min.X) + 4, bh = (int)MathF.Ceiling(shape.max.Y - shape.min.Y) + 4;
            var topLeft = new System.Numerics.Vector2(shape.min.X - 1.5f, shape.max.Y + 1.5f);
            var field = new float[bw * bh];
            shape.Distances(field, bw, bh, topLeft);
            for (int by = 0; by < bh; by++)
                for (int bx = 0; bx < bw; bx++)
                {
                    // Each row down the field is one unit lower in the shape's space, hence the
                    // minus. Distances are negative inside a shape, so the 0.6 limit below takes
                    // in the whole interior and a thin rim outside.
                    float exact = shape.Distance(topLeft + new System.Numerics.Vector2(bx, -by));
                    float got = field[by * bw + bx];
                    // Only where a pixel is coloured (closer than half a pixel outside) must they agree.
                    if (exact < 0.6f || got < 0.6f) Assert.True(Math.Abs(exact - got) < 1e-3f, $"{icon} {shape.GetType().Name} at ({bx}, {by}): {got} for {exact}");
                }
        }
    }

    [Fact]
    public void ACoin_IsSolidGoldInside_AndClearInTheSquaresCorners()
    {
        var gold = Color.Hex("#ffd43b");
        var img = IconRaster.Render(UiIcon.Coin, 100, gold, Color.Clear);
        (byte r, byte g, byte b, byte a) At(int x, int yUp)
        {
            // Takes a point measured from the square's bottom left corner. Height 0 is the row
            // just above originY, and height 80 is 80 rows further up.
            int o = ((img.originY - 1 - yUp) * img.width + img.originX + x) * 4;
            return (img.rgba[o], img.rgba[o + 1], img.rgba[o + 2], img.rgba[o + 3]);
        }
        // Between the rim and the star: the face's gold, fully covered.
        var face = At(50, 80);
        Assert.Equal(255, face.a);
        // The gold #ffd43b is 255, 212, 59, and each channel may be up to 5 off.
        Assert.True(Math.Abs(face.r - 255) < 6 && Math.Abs(face.g - 212) < 6 && Math.Abs(face.b - 59) < 6, $"{face}");
        // This point and the next are about 67 from the centre at (50, 50), well outside a circle
        // of radius 50 that fills the square.
        Assert.Equal(0, At(2, 97).a);
        Assert.Equal(0, At(97, 2).a);
    }
}
