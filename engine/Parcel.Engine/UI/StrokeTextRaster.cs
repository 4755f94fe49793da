using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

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
/// the outline and the shadow come out of the same distance field. Each glyph's distance field is kept per size, so
/// a label that changes (a coin counter) is put together from fields already made. Needs no graphics device; runs on
/// the main thread only.
/// </summary>
public static class StrokeTextRaster
{
    sealed class GlyphField
    {
        public float[] field = Array.Empty<float>();
        public int width, height;
        /// <summary>Where the glyph's pen (on the baseline) lies in the field, in pixels from its top-left corner.</summary>
        public int originX, originY;
    }

    static readonly Dictionary<(StrokeFont, int codepoint, int size, int reach), GlyphField> fields = new();
    const int MaxFields = 600;

    public static TextImage Render(StrokeFont font, string text, float pixelSize, Color fill,
        float outlinePx, Color outline, Vector2 shadowPx, Color shadow)
    {
        pixelSize = MathF.Max(1f, pixelSize);
        float scale = pixelSize / StrokeGlyphData.UnitsPerEm;
        if (outline.a <= 0) outlinePx = 0;
        if (shadow.a <= 0) shadowPx = Vector2.Zero;
        outlinePx = MathF.Round(outlinePx * 4f) / 4f;
        float reach = MathF.Ceiling(outlinePx + 2f);
        float margin = MathF.Ceiling(outlinePx + MathF.Max(MathF.Abs(shadowPx.X), MathF.Abs(shadowPx.Y)) + 2f);
        float advance = font.Measure(text, pixelSize);
        int w = Math.Max(1, (int)MathF.Ceiling(advance + 2 * margin + 2 * scale));
        int h = Math.Max(1, (int)MathF.Ceiling((StrokeGlyphData.Ascent + StrokeGlyphData.Descent) * scale + 2 * margin));
        var pen = new Vector2(MathF.Round(margin + scale), MathF.Round(margin + StrokeGlyphData.Ascent * scale));

        // field = distance to the nearest stroke's edge (negative inside a stroke), in pixels
        var field = new float[w * h];
        Array.Fill(field, float.MaxValue);
        float x = pen.X;
        foreach (var r in text.EnumerateRunes())
        {
            var g = font.GlyphFor(r.Value);
            if (g.strokes.Length > 0)
                Stamp(field, w, h, FieldOf(font, r.Value, g, pixelSize, reach), (int)MathF.Round(x), (int)pen.Y);
            x += (g.advance + StrokeGlyphData.Tracking) * scale;
        }

        var img = new TextImage { width = w, height = h, rgba = new byte[w * h * 4], pen = pen, advance = advance };
        int sx = (int)MathF.Round(shadowPx.X), sy = (int)MathF.Round(-shadowPx.Y);
        bool hasShadow = shadow.a > 0 && (sx != 0 || sy != 0);
        float shapeGrow = outlinePx > 0 ? outlinePx : 0f;
        for (int y = 0; y < h; y++)
        {
            for (int px = 0; px < w; px++)
            {
                float f = field[y * w + px];
                float cover = Cover(f, 0);
                float ring = outlinePx > 0 ? Cover(f, outlinePx) : 0f;
                float shade = 0;
                if (hasShadow)
                {
                    int qx = px - sx, qy = y - sy;
                    if (qx >= 0 && qy >= 0 && qx < w && qy < h) shade = Cover(field[qy * w + qx], shapeGrow);
                }
                if (cover <= 0 && ring <= 0 && shade <= 0) continue;
                // premultiplied "over", back to front: shadow, outline, fill
                float cr = 0, cg = 0, cb = 0, ca = 0;
                Over(ref cr, ref cg, ref cb, ref ca, shadow, shade);
                Over(ref cr, ref cg, ref cb, ref ca, outline, ring);
                Over(ref cr, ref cg, ref cb, ref ca, fill, cover);
                int o = (y * w + px) * 4;
                if (ca <= 0) continue;
                img.rgba[o] = Byte(cr / ca);
                img.rgba[o + 1] = Byte(cg / ca);
                img.rgba[o + 2] = Byte(cb / ca);
                img.rgba[o + 3] = Byte(ca);
            }
        }
        return img;
    }

    static GlyphField FieldOf(StrokeFont font, int codepoint, StrokeFont.Glyph g, float pixelSize, float reach)
    {
        var key = (font, codepoint, (int)MathF.Round(pixelSize * 8f), (int)reach);
        if (fields.TryGetValue(key, out var made)) return made;
        if (fields.Count >= MaxFields) fields.Clear();

        float scale = pixelSize / StrokeGlyphData.UnitsPerEm;
        float half = g.weight * scale * 0.5f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var s in g.strokes)
            foreach (var p in s)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        float pad = half + reach + 1f;
        int x0 = (int)MathF.Floor(minX * scale - pad), x1 = (int)MathF.Ceiling(maxX * scale + pad);
        int y0 = (int)MathF.Floor(-maxY * scale - pad), y1 = (int)MathF.Ceiling(-minY * scale + pad);
        var gf = new GlyphField { width = x1 - x0 + 1, height = y1 - y0 + 1, originX = -x0, originY = -y0 };
        gf.field = new float[gf.width * gf.height];
        Array.Fill(gf.field, float.MaxValue);
        var origin = new Vector2(gf.originX, gf.originY);
        foreach (var s in g.strokes)
        {
            for (int i = 0; i < s.Length; i++)
            {
                if (i == s.Length - 1 && s.Length > 1) break;
                var a = ToImage(s[i] * scale, origin);
                var b = ToImage(s[Math.Min(i + 1, s.Length - 1)] * scale, origin);
                Segment(gf.field, gf.width, gf.height, a, b, half, half + reach + 1.5f);
            }
        }
        fields[key] = gf;
        return gf;
    }

    /// <summary>Takes the nearer distance of a glyph's field placed with its pen at (<paramref name="penX"/>, <paramref name="penY"/>).</summary>
    static void Stamp(float[] field, int w, int h, GlyphField g, int penX, int penY)
    {
        int left = penX - g.originX, top = penY - g.originY;
        for (int y = 0; y < g.height; y++)
        {
            int ty = top + y;
            if (ty < 0 || ty >= h) continue;
            for (int x = 0; x < g.width; x++)
            {
                int tx = left + x;
                if (tx < 0 || tx >= w) continue;
                float d = g.field[y * g.width + x];
                ref float f = ref field[ty * w + tx];
                if (d < f) f = d;
            }
        }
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
