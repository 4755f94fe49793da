using System.Numerics;

namespace Parcel.Engine;

/// <summary>A label drawn into pixels: straight (not premultiplied) RGBA rows from the top, and where the pen started.</summary>
public sealed class TextImage
{
    public int width, height;
    public byte[] rgba = Array.Empty<byte>();
    /// <summary>The pen's start on the baseline, in image pixels from the top-left corner.</summary>
    public Vector2 pen;
    /// <summary>The advance of the text in pixels.</summary>
    public float advance;
}

/// <summary>
/// Rasterises stroke text on the CPU from exact distances to the strokes, so that edges are smooth at any size and
/// the outline and the shadow come out of the same distance field. Needs no graphics device.
/// </summary>
public static class StrokeTextRaster
{
    public static TextImage Render(StrokeFont font, string text, float pixelSize, Color fill,
        float outlinePx, Color outline, Vector2 shadowPx, Color shadow)
    {
        pixelSize = MathF.Max(1f, pixelSize);
        float scale = pixelSize / StrokeGlyphData.UnitsPerEm;
        if (outline.a <= 0) outlinePx = 0;
        if (shadow.a <= 0) shadowPx = Vector2.Zero;
        float margin = MathF.Ceiling(outlinePx + MathF.Max(MathF.Abs(shadowPx.X), MathF.Abs(shadowPx.Y)) + 2f);
        float advance = font.Measure(text, pixelSize);
        int w = Math.Max(1, (int)MathF.Ceiling(advance + 2 * margin + 2 * scale));
        int h = Math.Max(1, (int)MathF.Ceiling((StrokeGlyphData.Ascent + StrokeGlyphData.Descent) * scale + 2 * margin));
        var pen = new Vector2(margin + scale, margin + StrokeGlyphData.Ascent * scale);

        // field = distance to the nearest stroke's edge (negative inside a stroke), in pixels
        var field = new float[w * h];
        Array.Fill(field, float.MaxValue);
        foreach (var (points, width) in font.Layout(text, pixelSize))
        {
            float half = width * 0.5f;
            float reach = half + outlinePx + 1.5f;
            for (int i = 0; i < points.Length; i++)
            {
                var a = ToImage(points[i], pen);
                var b = ToImage(points[Math.Min(i + 1, points.Length - 1)], pen);
                if (i == points.Length - 1 && points.Length > 1) break;
                Segment(field, w, h, a, b, half, reach);
            }
        }

        var img = new TextImage { width = w, height = h, rgba = new byte[w * h * 4], pen = pen, advance = advance };
        int sx = (int)MathF.Round(shadowPx.X), sy = (int)MathF.Round(-shadowPx.Y);
        bool hasShadow = shadow.a > 0 && (sx != 0 || sy != 0);
        float shapeGrow = outlinePx > 0 ? outlinePx : 0f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float f = field[y * w + x];
                float cover = Cover(f, 0);
                float ring = outlinePx > 0 ? Cover(f, outlinePx) : 0f;
                float shade = 0;
                if (hasShadow)
                {
                    int qx = x - sx, qy = y - sy;
                    if (qx >= 0 && qy >= 0 && qx < w && qy < h) shade = Cover(field[qy * w + qx], shapeGrow);
                }
                // premultiplied "over", back to front: shadow, outline, fill
                float r = 0, g = 0, bl = 0, al = 0;
                Over(ref r, ref g, ref bl, ref al, shadow, shade);
                Over(ref r, ref g, ref bl, ref al, outline, ring);
                Over(ref r, ref g, ref bl, ref al, fill, cover);
                int o = (y * w + x) * 4;
                if (al <= 0) continue;
                img.rgba[o] = Byte(r / al);
                img.rgba[o + 1] = Byte(g / al);
                img.rgba[o + 2] = Byte(bl / al);
                img.rgba[o + 3] = Byte(al);
            }
        }
        return img;
    }

    static Vector2 ToImage(Vector2 p, Vector2 pen) => new(pen.X + p.X, pen.Y - p.Y);

    static void Segment(float[] field, int w, int h, Vector2 a, Vector2 b, float half, float reach)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
        var ab = b - a;
        float len2 = ab.LengthSquared();
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                float d = Vector2.Distance(p, a + ab * t) - half;
                ref float f = ref field[y * w + x];
                if (d < f) f = d;
            }
        }
    }

    static float Cover(float field, float grow) => Mathx.Clamp01(grow + 0.5f - field);

    static void Over(ref float r, ref float g, ref float b, ref float a, Color c, float coverage)
    {
        float ca = c.a * coverage;
        if (ca <= 0) return;
        r = c.r * ca + r * (1 - ca);
        g = c.g * ca + g * (1 - ca);
        b = c.b * ca + b * (1 - ca);
        a = ca + a * (1 - ca);
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
