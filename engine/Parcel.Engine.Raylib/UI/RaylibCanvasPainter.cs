using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Raylib.Rendering;
using Parcel.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.UI;

/// <summary>
/// Draws canvas primitives with raylib into a picture whose top-left corner is the origin of the current 2D
/// projection (the overlay sets that up). Shapes are tessellated here, so rotated and scaled elements draw exactly.
/// </summary>
sealed class RaylibCanvasPainter : ICanvasPainter
{
    readonly LabelDrawer labels;
    readonly IconSprites icons;
    readonly List<Vector2> scratch = new();
    float k;
    Vector2 picture;
    LabelFonts? faces;
    (int x, int y, int w, int h) viewport;
    readonly Action restoreView;

    public RaylibCanvasPainter(LabelDrawer labels, IconSprites icons)
    {
        this.labels = labels;
        this.icons = icons;
        restoreView = () => View2D.Set(viewport.x, viewport.y, viewport.w, viewport.h);
    }

    /// <summary>
    /// Sets the mapping for one canvas: <paramref name="scale"/> pixels per canvas unit, a picture of
    /// <paramref name="pictureSize"/>, the label fonts of the canvas's scene (none: the carried glyphs), and the
    /// viewport the overlay draws into (OpenGL pixels), to be set again after a label is drawn off screen.
    /// </summary>
    public void Begin(float scale, Vector2 pictureSize, LabelFonts? labelFonts, (int x, int y, int w, int h) view)
    {
        k = scale;
        picture = pictureSize;
        faces = labelFonts;
        viewport = view;
    }

    Vector2 Px(in Matrix3x2 m, Vector2 local)
    {
        var c = Vector2.Transform(local, m);
        return new Vector2(c.X * k + picture.X * 0.5f, picture.Y * 0.5f - c.Y * k);
    }

    static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    static RL.Color Rl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void FillRoundedRect(in Matrix3x2 m, Rect r, float radius, Color color)
    {
        if (color.a <= 0 || r.width <= 0 || r.height <= 0) return;
        radius = Math.Clamp(radius, 0, MathF.Min(r.width, r.height) * 0.5f);
        float radiusPx = radius * k * ScaleOf(m);
        scratch.Clear();
        if (radiusPx < 0.75f)
        {
            scratch.Add(Px(m, new(r.x, r.y))); scratch.Add(Px(m, new(r.max.X, r.y)));
            scratch.Add(Px(m, r.max)); scratch.Add(Px(m, new(r.x, r.max.Y)));
        }
        else
        {
            int seg = Math.Clamp((int)MathF.Ceiling(radiusPx / 2.5f), 3, 18);
            Corner(m, r.max.X - radius, r.y + radius, -90, radius, seg);
            Corner(m, r.max.X - radius, r.max.Y - radius, 0, radius, seg);
            Corner(m, r.x + radius, r.max.Y - radius, 90, radius, seg);
            Corner(m, r.x + radius, r.y + radius, 180, radius, seg);
        }
        Fan(Px(m, r.center), color);
    }

    void Corner(in Matrix3x2 m, float cx, float cy, float from, float radius, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = (from + 90f * i / seg) * Mathx.Deg2Rad;
            scratch.Add(Px(m, new Vector2(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a))));
        }
    }

    public void FillCircle(in Matrix3x2 m, Vector2 center, float radius, Color color)
    {
        if (color.a <= 0 || radius <= 0) return;
        float rpx = radius * k * ScaleOf(m);
        int seg = Math.Clamp((int)MathF.Ceiling(rpx / 1.5f), 12, 96);
        scratch.Clear();
        for (int i = 0; i < seg; i++)
        {
            float a = MathF.Tau * i / seg;
            scratch.Add(Px(m, center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
        }
        Fan(Px(m, center), color);
    }

    public void FillConvex(in Matrix3x2 m, ReadOnlySpan<Vector2> corners, Color color)
    {
        if (color.a <= 0 || corners.Length < 3) return;
        scratch.Clear();
        var centre = Vector2.Zero;
        foreach (var c in corners)
        {
            var p = Px(m, c);
            scratch.Add(p);
            centre += p;
        }
        Fan(centre / corners.Length, color);
    }

    void Fan(Vector2 centre, Color color) => FeatheredFan(centre, scratch, Rl(color));

    /// <summary>
    /// Drops outline points that lie on the one before them (a pill's two end arcs meet in the same point). A
    /// repeated point turns its neighbours' edge normals apart, the fan folds over itself there, and a translucent
    /// fill shows the fold as a dark line from the centre to the edge.
    /// </summary>
    static void DropRepeats(List<Vector2> outline)
    {
        const float nearSq = 0.25f * 0.25f;
        int kept = 0;
        for (int i = 0; i < outline.Count; i++)
        {
            if (kept > 0 && Vector2.DistanceSquared(outline[i], outline[kept - 1]) < nearSq) continue;
            outline[kept++] = outline[i];
        }
        while (kept > 1 && Vector2.DistanceSquared(outline[kept - 1], outline[0]) < nearSq) kept--;
        outline.RemoveRange(kept, outline.Count - kept);
    }

    /// <summary>
    /// Fills the convex outline around <paramref name="centre"/>, with a band of one pixel across the edge that fades
    /// to transparent: smooth edges without multisampling, which off-screen pictures do not have.
    /// </summary>
    static void FeatheredFan(Vector2 centre, List<Vector2> outline, RL.Color c)
    {
        DropRepeats(outline);
        int n = outline.Count;
        if (n < 3) return;
        var clear = new RL.Color(c.R, c.G, c.B, (byte)0);
        Span<Vector2> inner = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        Span<Vector2> outer = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        float extent = 0;
        for (int i = 0; i < n; i++) extent = MathF.Max(extent, Vector2.DistanceSquared(outline[i], centre));
        float half = extent < 4f ? 0f : 0.5f;
        for (int i = 0; i < n; i++)
        {
            var along = outline[(i + 1) % n] - outline[(i + n - 1) % n];
            var normal = along.LengthSquared() < 1e-10f ? outline[i] - centre : new Vector2(along.Y, -along.X);
            if (Vector2.Dot(normal, outline[i] - centre) < 0) normal = -normal;
            normal = normal.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(normal);
            inner[i] = outline[i] - normal * half;
            outer[i] = outline[i] + normal * half;
        }
        RL.Rlgl.CheckRenderBatchLimit(n * 9);
        RL.Rlgl.Begin((int)RL.DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Tri(centre, c, inner[i], c, inner[j], c);
            if (half <= 0) continue;
            Tri(inner[i], c, outer[i], clear, outer[j], clear);
            Tri(inner[i], c, outer[j], clear, inner[j], c);
        }
        RL.Rlgl.End();
    }

    static void Tri(Vector2 a, RL.Color ca, Vector2 b, RL.Color cb, Vector2 c, RL.Color cc)
    {
        V(a, ca);
        V(b, cb);
        V(c, cc);
    }

    static void V(Vector2 p, RL.Color c)
    {
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        RL.Rlgl.Vertex2f(p.X, p.Y);
    }

    public void StrokePolyline(in Matrix3x2 m, ReadOnlySpan<Vector2> points, float width, Color color)
    {
        if (color.a <= 0 || points.Length == 0) return;
        float half = width * 0.5f * k * ScaleOf(m);
        var c = Rl(color);
        int n = points.Length;
        if (strokePoints.Length < n) { strokePoints = new Vector2[n]; strokeMiters = new Vector2[n]; }
        var px = strokePoints.AsSpan(0, n);
        var miter = strokeMiters.AsSpan(0, n);
        for (int i = 0; i < n; i++) px[i] = Px(m, points[i]);
        if (n == 1) { Disc(px[0], half, c); return; }
        bool closed = Vector2.DistanceSquared(px[0], px[^1]) < 0.01f && n > 2;
        for (int i = 0; i < n; i++)
        {
            Vector2 dIn, dOut;
            if (closed)
            {
                int prev = i == 0 ? n - 2 : i - 1, next = i == n - 1 ? 1 : i + 1;
                dIn = Dir(px[prev], px[i]); dOut = Dir(px[i], px[next]);
            }
            else
            {
                dIn = i > 0 ? Dir(px[i - 1], px[i]) : Dir(px[0], px[1]);
                dOut = i < n - 1 ? Dir(px[i], px[i + 1]) : dIn;
            }
            var nIn = new Vector2(-dIn.Y, dIn.X);
            var nOut = new Vector2(-dOut.Y, dOut.X);
            var mid = nIn + nOut;
            mid = mid.LengthSquared() < 1e-6f ? nOut : Vector2.Normalize(mid);
            miter[i] = mid / MathF.Max(0.5f, Vector2.Dot(mid, nOut));
        }
        float feather = half > 1f ? 0.5f : 0f;
        float core = half - feather;
        var clear = new RL.Color(c.R, c.G, c.B, (byte)0);
        RL.Rlgl.CheckRenderBatchLimit(n * 18);
        RL.Rlgl.Begin((int)RL.DrawMode.Triangles);
        for (int i = 0; i + 1 < n; i++)
        {
            var li = px[i] + miter[i] * core; var lj = px[i + 1] + miter[i + 1] * core;
            var ri = px[i] - miter[i] * core; var rj = px[i + 1] - miter[i + 1] * core;
            Tri(li, c, ri, c, rj, c);
            Tri(li, c, rj, c, lj, c);
            if (feather <= 0) continue;
            var lo = px[i] + miter[i] * half; var loj = px[i + 1] + miter[i + 1] * half;
            var ro = px[i] - miter[i] * half; var roj = px[i + 1] - miter[i + 1] * half;
            Tri(li, c, lo, clear, loj, clear);
            Tri(li, c, loj, clear, lj, c);
            Tri(ri, c, ro, clear, roj, clear);
            Tri(ri, c, roj, clear, rj, c);
        }
        RL.Rlgl.End();
        if (!closed)
        {
            Disc(px[0], half, c);
            Disc(px[^1], half, c);
        }
        // Sharp turns leave a notch on the outer side; a disc at each such corner fills it.
        for (int i = 1; i + 1 < n; i++)
            if (Vector2.Dot(Dir(px[i - 1], px[i]), Dir(px[i], px[i + 1])) < 0.7f) Disc(px[i], half, c);
    }

    // The stroke's points in pixels and their miter offsets, kept from stroke to stroke.
    Vector2[] strokePoints = Array.Empty<Vector2>(), strokeMiters = Array.Empty<Vector2>();

    static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d.LengthSquared() < 1e-8f ? Vector2.UnitX : Vector2.Normalize(d);
    }

    readonly List<Vector2> discOutline = new();

    void Disc(Vector2 at, float r, RL.Color c)
    {
        int seg = Math.Clamp((int)MathF.Ceiling(r / 1.2f), 12, 64);
        discOutline.Clear();
        for (int i = 0; i < seg; i++)
        {
            float a = MathF.Tau * i / seg;
            discOutline.Add(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        FeatheredFan(at, discOutline, c);
    }

    /// <summary>
    /// An icon as one textured quad of its picture at the icon's size in pixels, turned and scaled with its element;
    /// the faint and the very large draw shape by shape. With a <paramref name="pictureScale"/> above 0 the picture
    /// is the one of that multiple of the size, scaled onto it.
    /// </summary>
    public void DrawIcon(in Matrix3x2 m, Rect r, UiIcon icon, Color main, Color detail, float alpha, float pictureScale = 0f)
    {
        if (alpha <= 0) return;
        float s = MathF.Min(r.width, r.height);
        float sidePx = s * k * ScaleOf(m);
        float picturePx = pictureScale > 0 ? sidePx * pictureScale : sidePx;
        if (sidePx < 4f || sidePx > 1024f || picturePx < 4f || picturePx > 1024f)
        {
            IconShapes.Draw(this, m, r, icon, main.WithAlpha(main.a * alpha), detail.WithAlpha(detail.a * alpha));
            return;
        }
        var (tex, img, drawnSide) = pictureScale > 0
            ? icons.GetSteady(icon, (int)MathF.Round(picturePx), main, detail)
            : icons.Get(icon, (int)MathF.Round(sidePx), main, detail);
        // The picture's pixels in the element's frame: the icon's square sits centred in the rectangle.
        float u = s / drawnSide;
        var square = r.center - new Vector2(s * 0.5f);
        var topLeft = Px(m, square + new Vector2(-img.originX, img.originY) * u);
        var bottomLeft = Px(m, square + new Vector2(-img.originX, img.originY - img.height) * u);
        var bottomRight = Px(m, square + new Vector2(img.width - img.originX, img.originY - img.height) * u);
        var topRight = Px(m, square + new Vector2(img.width - img.originX, img.originY) * u);
        // Texture first, then the quads, as raylib's own texture drawing does, so the draw keeps the texture.
        RL.Rlgl.SetTexture(tex.Id);
        RL.Rlgl.Begin((int)RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(255, 255, 255, B(alpha));
        RL.Rlgl.TexCoord2f(0, 0); RL.Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        RL.Rlgl.TexCoord2f(0, 1); RL.Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        RL.Rlgl.TexCoord2f(1, 1); RL.Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        RL.Rlgl.TexCoord2f(1, 0); RL.Rlgl.Vertex2f(topRight.X, topRight.Y);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    public void DrawText(in Matrix3x2 m, Rect rect, TextRun run)
    {
        if (string.IsNullOrEmpty(run.text) || run.alpha <= 0 || run.fontSize <= 0) return;
        float ps = k * ScaleOf(m);
        if (ps <= 0) return;
        float pixelSize = run.fontSize * ps;
        float angle = -MathF.Atan2(m.M12, m.M11) * Mathx.Rad2Deg;
        if (faces != null && faces.Layout(run.text) != null)
        {
            // Placed by the faces' own metrics, as the label is measured for layout; the texture comes laid out.
            var line = faces.faces[0];
            float em = run.fontSize / line.unitsPerEm;
            var pen = PenFor(rect, run.alignment, faces.Measure(run.text, run.fontSize), line.capHeight * em, line.ascent * em, -line.descent * em);
            if (labels.faceText.TryDraw(labels, faces, run.text, pixelSize, Px(m, pen), angle, run.alpha, Rl(run.color),
                run.outlineWidth * ps, Rl(run.outlineColor), new Vector2(run.shadowOffset.X, -run.shadowOffset.Y) * ps,
                Rl(run.shadowColor), restoreView))
                return;
        }
        DrawCarried(m, rect, run, pixelSize, ps, angle);
    }

    void DrawCarried(in Matrix3x2 m, Rect rect, TextRun run, float pixelSize, float ps, float angle)
    {
        float width = StrokeFont.Default.Measure(run.text, pixelSize) / ps;
        float em = run.fontSize / StrokeGlyphData.UnitsPerEm;
        var pen = PenFor(rect, run.alignment, width, StrokeGlyphData.CapHeight * em, StrokeGlyphData.Ascent * em, StrokeGlyphData.Descent * em);
        var (tex, img, drawn) = labels.strokeText.Get(run.text, pixelSize, run.color, run.outlineWidth * ps, run.outlineColor,
            run.shadowOffset * ps, run.shadowColor);
        float s = pixelSize / drawn;
        var at = Px(m, pen);
        var tint = new RL.Color((byte)255, (byte)255, (byte)255, B(run.alpha));
        DrawTexturePro(tex, new RL.Rectangle(0, 0, img.width, img.height),
            new RL.Rectangle(at.X, at.Y, img.width * s, img.height * s), img.pen * s, angle, tint);
    }

    /// <summary>The pen's start on the baseline, in the element's frame, for a text of <paramref name="width"/> units.</summary>
    static Vector2 PenFor(Rect r, TextAnchor a, float width, float capHeight, float ascent, float descent)
    {
        int col = (int)a % 3, row = (int)a / 3;
        float x = col switch { 0 => r.x, 1 => r.center.X - width * 0.5f, _ => r.max.X - width };
        float y = row switch
        {
            0 => r.max.Y - ascent,
            1 => r.center.Y - capHeight * 0.5f,
            _ => r.y + descent,
        };
        return new Vector2(x, y);
    }
}
