using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// An icon drawn into pixels: straight (not premultiplied) RGBA rows from the top. The icon's square of
/// <see cref="side"/> pixels has its bottom-left corner at (<see cref="originX"/>, <see cref="originY"/>) from the
/// image's top-left; shapes that reach past the square (a rim, a stroke's end) lie in the margin around it.
/// </summary>
public sealed class IconImage
{
    public int width, height, side, originX, originY;
    public byte[] rgba = Array.Empty<byte>();
}

/// <summary>
/// Rasterises the built-in icons on the CPU, from each shape's distance to its edge: a one-pixel ramp across every
/// edge, as the vector painter's feathered edges have. The shapes come from <see cref="IconShapes"/>, so a picture
/// of an icon looks like the icon drawn shape by shape. Needs no graphics device.
/// </summary>
public static class IconRaster
{
    public static IconImage Render(UiIcon icon, int side, Color main, Color detail) =>
        Render(Math.Max(1, side), ShapesOf(icon, Math.Max(1, side), main, detail));

    /// <summary>
    /// Any picture made of the painter's shapes (no text), as <paramref name="paint"/> draws it into the square of
    /// <paramref name="side"/> pixels (y up): a program's icon, drawn the way the canvas's icons are.
    /// </summary>
    public static IconImage Render(int side, Action<ICanvasPainter, Rect> paint)
    {
        side = Math.Max(1, side);
        var shapes = new ShapeList();
        paint(shapes, new Rect(0, 0, side, side));
        return Render(side, shapes);
    }

    static IconImage Render(int side, ShapeList shapes)
    {
        // The image covers every shape and its edge ramp, whole pixels around the square.
        var lo = Vector2.Zero;
        var hi = new Vector2(side);
        foreach (var s in shapes.list)
        {
            lo = Vector2.Min(lo, s.min - Vector2.One);
            hi = Vector2.Max(hi, s.max + Vector2.One);
        }
        int left = (int)MathF.Ceiling(-lo.X), bottom = (int)MathF.Ceiling(-lo.Y);
        int w = left + (int)MathF.Ceiling(hi.X), h = bottom + (int)MathF.Ceiling(hi.Y);
        var img = new IconImage { width = w, height = h, side = side, originX = left, originY = h - bottom, rgba = new byte[w * h * 4] };

        // Premultiplied colour, composited shape over shape in drawing order.
        var acc = new Vector4[w * h];
        float[] field = Array.Empty<float>();
        foreach (var s in shapes.list)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(s.min.X - 1) + left), x1 = Math.Min(w - 1, (int)MathF.Ceiling(s.max.X + 1) + left);
            int yTop = Math.Max(0, img.originY - (int)MathF.Ceiling(s.max.Y + 1)), yBottom = Math.Min(h - 1, img.originY - (int)MathF.Floor(s.min.Y - 1));
            int bw = x1 - x0 + 1, bh = yBottom - yTop + 1;
            if (bw <= 0 || bh <= 0) continue;
            if (field.Length < bw * bh) field = new float[bw * bh];
            // The box's pixel (0, 0) is its top-left; its centre in the icon's frame, y up, is:
            var corner = new Vector2(x0 - left + 0.5f, img.originY - yTop - 0.5f);
            s.Distances(field, bw, bh, corner);
            var c = new Vector4(s.color.r, s.color.g, s.color.b, 1f) * s.color.a;
            for (int by = 0; by < bh; by++)
                for (int bx = 0; bx < bw; bx++)
                {
                    float cover = Math.Clamp(0.5f - field[by * bw + bx], 0f, 1f);
                    if (cover <= 0) continue;
                    ref var d = ref acc[(yTop + by) * w + x0 + bx];
                    d = c * cover + d * (1f - c.W * cover);
                }
        }
        Straighten(acc, img);
        return img;
    }

    // Back to straight colour; a clear pixel next to painted ones takes their colour, so that filtering an edge
    // between the two does not pull in black.
    static void Straighten(Vector4[] acc, IconImage img)
    {
        int w = img.width, h = img.height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var a = acc[y * w + x];
                Vector3 rgb;
                if (a.W > 1e-4f) rgb = new Vector3(a.X, a.Y, a.Z) / a.W;
                else
                {
                    var sum = Vector4.Zero;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                            sum += acc[ny * w + nx];
                        }
                    if (sum.W <= 1e-4f) continue;
                    rgb = new Vector3(sum.X, sum.Y, sum.Z) / sum.W;
                }
                int o = (y * w + x) * 4;
                img.rgba[o] = Byte(rgb.X);
                img.rgba[o + 1] = Byte(rgb.Y);
                img.rgba[o + 2] = Byte(rgb.Z);
                img.rgba[o + 3] = Byte(a.W);
            }
    }

    /// <summary>The icon's shapes in its pixel frame, y up, as <see cref="Render(UiIcon, int, Color, Color)"/> composes them.</summary>
    internal static ShapeList ShapesOf(UiIcon icon, int side, Color main, Color detail)
    {
        var shapes = new ShapeList();
        IconShapes.Draw(shapes, Matrix3x2.Identity, new Rect(0, 0, side, side), icon, main, detail);
        return shapes;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>One shape in the icon's pixel frame, y up, with its signed distance (negative inside).</summary>
    internal abstract class Shape
    {
        public Color color;
        public Vector2 min, max;
        public abstract float Distance(Vector2 p);

        /// <summary>
        /// The distance at the centre of every pixel of a box of <paramref name="bw"/> × <paramref name="bh"/>, rows from
        /// the top, whose top-left pixel's centre is <paramref name="topLeft"/> in the icon's frame (y up).
        /// </summary>
        public virtual void Distances(float[] field, int bw, int bh, Vector2 topLeft)
        {
            for (int by = 0; by < bh; by++)
                for (int bx = 0; bx < bw; bx++)
                    field[by * bw + bx] = Distance(topLeft + new Vector2(bx, -by));
        }
    }

    sealed class Disc : Shape
    {
        public Vector2 centre;
        public float radius;
        public override float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;
    }

    sealed class RoundedBox : Shape
    {
        public Vector2 centre, half;
        public float radius;
        public override float Distance(Vector2 p)
        {
            var q = Vector2.Abs(p - centre) - (half - new Vector2(radius));
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }
    }

    sealed class Polygon : Shape
    {
        // Each edge as its start, its run to the next corner and its outward unit normal.
        public (Vector2 at, Vector2 run, Vector2 normal)[] edges = Array.Empty<(Vector2, Vector2, Vector2)>();
        // Inside, the nearest edge's line is the nearest edge; outside, the nearest point of an edge is the nearest
        // point of the shape (the lines alone would reach far past a sharp point).
        public override float Distance(Vector2 p)
        {
            float inside = float.MinValue;
            foreach (var (at, _, n) in edges) inside = MathF.Max(inside, Vector2.Dot(p - at, n));
            if (inside <= 0) return inside;
            float best = float.MaxValue;
            foreach (var (at, run, _) in edges)
            {
                float t = Math.Clamp(Vector2.Dot(p - at, run) / run.LengthSquared(), 0f, 1f);
                best = MathF.Min(best, Vector2.DistanceSquared(p, at + run * t));
            }
            return MathF.Sqrt(best);
        }
    }

    sealed class Stroke : Shape
    {
        public Vector2[] points = Array.Empty<Vector2>();
        public float half;

        public override float Distance(Vector2 p)
        {
            float best = float.MaxValue;
            if (points.Length == 1) return Vector2.Distance(p, points[0]) - half;
            for (int i = 0; i + 1 < points.Length; i++) best = MathF.Min(best, SegmentSquared(p, points[i], points[i + 1]));
            return MathF.Sqrt(best) - half;
        }

        static float SegmentSquared(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.DistanceSquared(p, a + ab * t);
        }

        // Each segment only near itself: a ring of many segments would otherwise test them all at every pixel.
        public override void Distances(float[] field, int bw, int bh, Vector2 topLeft)
        {
            Array.Fill(field, float.MaxValue, 0, bw * bh);
            float reach = half + 1.5f;
            int segments = Math.Max(1, points.Length - 1);
            for (int i = 0; i < segments; i++)
            {
                var a = points[i];
                var b = points[Math.Min(i + 1, points.Length - 1)];
                var lo = Vector2.Min(a, b) - new Vector2(reach);
                var hi = Vector2.Max(a, b) + new Vector2(reach);
                int bx0 = Math.Max(0, (int)MathF.Floor(lo.X - topLeft.X)), bx1 = Math.Min(bw - 1, (int)MathF.Ceiling(hi.X - topLeft.X));
                int by0 = Math.Max(0, (int)MathF.Floor(topLeft.Y - hi.Y)), by1 = Math.Min(bh - 1, (int)MathF.Ceiling(topLeft.Y - lo.Y));
                for (int by = by0; by <= by1; by++)
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        ref float f = ref field[by * bw + bx];
                        f = MathF.Min(f, SegmentSquared(topLeft + new Vector2(bx, -by), a, b));
                    }
            }
            for (int j = 0; j < bw * bh; j++) field[j] = field[j] == float.MaxValue ? float.MaxValue : MathF.Sqrt(field[j]) - half;
        }
    }

    /// <summary>Keeps what <see cref="IconShapes"/> draws, in pixels.</summary>
    internal sealed class ShapeList : ICanvasPainter
    {
        public readonly List<Shape> list = new();

        static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

        public void FillCircle(in Matrix3x2 m, Vector2 center, float radius, Color color)
        {
            if (color.a <= 0 || radius <= 0) return;
            var c = Vector2.Transform(center, m);
            float r = radius * ScaleOf(m);
            list.Add(new Disc { color = color, centre = c, radius = r, min = c - new Vector2(r), max = c + new Vector2(r) });
        }

        public void FillRoundedRect(in Matrix3x2 m, Rect rect, float radius, Color color)
        {
            if (color.a <= 0 || rect.width <= 0 || rect.height <= 0) return;
            // Icons lay out unturned rectangles; a turned one takes the rectangle's bounds.
            var a = Vector2.Transform(rect.min, m);
            var b = Vector2.Transform(rect.max, m);
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            var half = (hi - lo) * 0.5f;
            float r = Math.Clamp(radius * ScaleOf(m), 0f, MathF.Min(half.X, half.Y));
            list.Add(new RoundedBox { color = color, centre = (lo + hi) * 0.5f, half = half, radius = r, min = lo, max = hi });
        }

        public void FillConvex(in Matrix3x2 m, ReadOnlySpan<Vector2> corners, Color color)
        {
            if (color.a <= 0 || corners.Length < 3) return;
            var pts = new Vector2[corners.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(corners[i], m);
            float area = 0;
            for (int i = 0; i < pts.Length; i++)
            {
                var p = pts[i];
                var q = pts[(i + 1) % pts.Length];
                area += p.X * q.Y - q.X * p.Y;
            }
            var edges = new List<(Vector2, Vector2, Vector2)>();
            for (int i = 0; i < pts.Length; i++)
            {
                var d = pts[(i + 1) % pts.Length] - pts[i];
                if (d.LengthSquared() < 1e-12f) continue;
                // Outward: to the right of the edge for corners given anticlockwise, to the left otherwise.
                var n = Vector2.Normalize(area >= 0 ? new Vector2(d.Y, -d.X) : new Vector2(-d.Y, d.X));
                edges.Add((pts[i], d, n));
            }
            if (edges.Count < 3) return;
            var lo = pts[0];
            var hi = pts[0];
            foreach (var p in pts) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
            list.Add(new Polygon { color = color, edges = edges.ToArray(), min = lo, max = hi });
        }

        public void StrokePolyline(in Matrix3x2 m, ReadOnlySpan<Vector2> points, float width, Color color)
        {
            if (color.a <= 0 || points.Length == 0 || width <= 0) return;
            var pts = new Vector2[points.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(points[i], m);
            float half = width * 0.5f * ScaleOf(m);
            var lo = pts[0];
            var hi = pts[0];
            foreach (var p in pts) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
            list.Add(new Stroke { color = color, points = pts, half = half, min = lo - new Vector2(half), max = hi + new Vector2(half) });
        }

        // Icons have no text.
        public void DrawText(in Matrix3x2 m, Rect rect, TextRun run) { }
    }
}
