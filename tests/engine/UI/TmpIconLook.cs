/*
 * Draws the bag icon on a cream disc at three sizes, enlarges each four times side by side on a
 * plain background, and writes the result as one PNG to be looked at. It asserts nothing, so it
 * fails only when drawing or writing throws.
 */
using System.Numerics;
using Xunit;
namespace Parcel.Tests.Engine.UI;
public class TmpIconLook
{
    [Fact]
    public void Write()
    {
        var sky = (r: 120, g: 170, b: 110);
        var cream = Color.Hex("#fffaf0");
        var orange = Color.Hex("#f59f00");
        int zoom = 4;
        var sides = new[] { 48, 96, 150 };
        // Leaves 10 pixels around and between the pictures: (48 + 96 + 150) * 4 + 40 = 1216 wide
        // and 150 * 4 + 20 = 620 high.
        int W = sides.Sum() * zoom + 40, H = sides.Max() * zoom + 20;
        var outRgba = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++) { outRgba[i * 4] = (byte)sky.r; outRgba[i * 4 + 1] = (byte)sky.g; outRgba[i * 4 + 2] = (byte)sky.b; outRgba[i * 4 + 3] = 255; }
        int x0 = 10;
        foreach (int S in sides)
        {
            var img = IconRaster.Render(S, (p, r) =>
            {
                p.FillCircle(Matrix3x2.Identity, r.center, S * 0.5f, cream);
                float isz = S * 66f / 96f;
                IconShapes.Draw(p, Matrix3x2.Identity, new Rect(r.center.X - isz / 2, r.center.Y - isz / 2, isz, isz), UiIcon.Bag, orange, cream);
            });
            for (int y = 0; y < img.height; y++)
                for (int x = 0; x < img.width; x++)
                {
                    int si = (y * img.width + x) * 4;
                    float a = img.rgba[si + 3] / 255f;
                    for (int zy = 0; zy < zoom; zy++)
                        for (int zx = 0; zx < zoom; zx++)
                        {
                            int ox = x0 + x * zoom + zx, oy = 10 + y * zoom + zy;
                            if (ox >= W || oy >= H) continue;
                            // Rows are flipped, so the raster's row 0 ends up at the bottom of the
                            // output buffer.
                            int di = ((H - 1 - oy) * W + ox) * 4;
                            for (int c = 0; c < 3; c++) outRgba[di + c] = (byte)(img.rgba[si + c] * a + outRgba[di + c] * (1 - a));
                        }
                }
            x0 += S * zoom + 10;
        }
        // WriteAllBytes does not create folders, so the target directory must already exist.
        File.WriteAllBytes(Environment.GetEnvironmentVariable("TMP_OUT") ?? "/tmp/polish/icon.png", PngWriter.Encode(outRgba, W, H));
    }
}
