/*
 * Turns an icon and two colours into calls on an ICanvasPainter, so one set of coordinates serves
 * a painter that draws and one that collects shapes for rasterising. Draw finds the square, wraps
 * it in a UnitFrame and picks a routine; the routine works in unit coordinates, which UnitFrame
 * scales and hands on with the caller's matrix unapplied. Call order is paint order: later shapes
 * cover earlier ones, so moving a call can change the picture. The one stored state is the restart
 * arc, computed once and then only read.
 */
using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// The built-in icons as vector shapes, drawn into the largest square that fits the rectangle. Shapes are laid out
/// on a unit square (0 to 1, y up) and scaled.
/// </summary>
public static class IconShapes
{
    /// <summary>
    /// Centres the square and leaves the longer side's spare length empty: a 200 by 100 rectangle
    /// at (0, 0) gives s = 100 and o = (50, 0), so unit point (0.5, 0.5) lands on (100, 50). An
    /// icon without a case draws nothing.
    /// </summary>
    public static void Draw(ICanvasPainter p, in Matrix3x2 m, Rect r, UiIcon icon, Color main, Color detail)
    {
        float s = MathF.Min(r.width, r.height);
        var o = r.center - new Vector2(s * 0.5f);
        var u = new UnitFrame(p, m, o, s);
        switch (icon)
        {
            case UiIcon.Coin: Coin(u, main, detail); break;
            case UiIcon.Vibration: Vibration(u, main, detail); break;
            case UiIcon.Restart: Restart(u, main); break;
            case UiIcon.Next: Next(u, main); break;
            case UiIcon.Hand: Hand(u, main, detail); break;
            case UiIcon.Star: Star(u, main); break;
            case UiIcon.Check: u.Line(main, 0.15f, (0.2f, 0.52f), (0.42f, 0.3f), (0.8f, 0.72f)); break;
            case UiIcon.Close:
                u.Line(main, 0.15f, (0.25f, 0.25f), (0.75f, 0.75f));
                u.Line(main, 0.15f, (0.25f, 0.75f), (0.75f, 0.25f));
                break;
            case UiIcon.Settings: Gear(u, main, detail); break;
            case UiIcon.Speaker: Speaker(u, main); break;
            case UiIcon.Music: Notes(u, main); break;
            case UiIcon.Play: u.Convex(main, new(0.3f, 0.18f), new(0.84f, 0.5f), new(0.3f, 0.82f)); break;
            case UiIcon.Stop: u.Rounded(0.22f, 0.22f, 0.78f, 0.78f, 0.08f, main); break;
            case UiIcon.Cart: Cart(u, main, detail); break;
        }
    }

    // Eight square teeth round a wheel, and the hole in the middle in the detail colour (the button's own colour
    // makes it look cut out).
    static void Gear(UnitFrame u, Color main, Color hole)
    {
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth, c = MathF.Cos(a), s = MathF.Sin(a);
            var along = new Vector2(c, s);
            var across = new Vector2(-s, c) * 0.085f;
            // Roots start at 0.3, inside the wheel's 0.34 radius, so no gap shows between tooth
            // and wheel. For i = 2 the tooth points straight up, from (0.5, 0.8) to (0.5, 0.97),
            // and narrows from 0.204 to 0.17 wide.
            var root = new Vector2(0.5f, 0.5f) + along * 0.3f;
            var tip = new Vector2(0.5f, 0.5f) + along * 0.47f;
            u.Convex(main, root - across * 1.2f, tip - across, tip + across, root + across * 1.2f);
        }
        u.Circle(0.5f, 0.5f, 0.34f, main);
        // A clear detail colour would leave the wheel solid, so white stands in, with main's alpha
        // so that it fades with the rest.
        u.Circle(0.5f, 0.5f, 0.14f, hole.a > 0 ? hole : new Color(1, 1, 1, main.a));
    }

    // A shopping cart seen from the side: the push bar top left running down into the frame under the basket, the
    // basket wider at its open top with two slats in the detail colour, and two wheels.
    static void Cart(UnitFrame u, Color main, Color slats)
    {
        u.Line(main, 0.08f, (0.04f, 0.84f), (0.19f, 0.84f), (0.35f, 0.3f), (0.86f, 0.3f));
        u.Convex(main, new(0.22f, 0.76f), new(0.95f, 0.76f), new(0.86f, 0.4f), new(0.31f, 0.4f));
        // Slats have no fallback colour: with a clear detail the basket stays plain.
        if (slats.a > 0)
        {
            u.Line(slats, 0.05f, (0.48f, 0.7f), (0.5f, 0.46f));
            u.Line(slats, 0.05f, (0.7f, 0.7f), (0.68f, 0.46f));
        }
        u.Circle(0.41f, 0.14f, 0.085f, main);
        u.Circle(0.8f, 0.14f, 0.085f, main);
    }

    static void Speaker(UnitFrame u, Color main)
    {
        u.Rounded(0.12f, 0.36f, 0.3f, 0.64f, 0.03f, main);
        u.Convex(main, new(0.26f, 0.36f), new(0.5f, 0.16f), new(0.5f, 0.84f), new(0.26f, 0.64f));
        u.Line(main, 0.07f, (0.62f, 0.38f), (0.66f, 0.44f), (0.67f, 0.5f), (0.66f, 0.56f), (0.62f, 0.62f));
        u.Line(main, 0.07f, (0.74f, 0.26f), (0.81f, 0.37f), (0.84f, 0.5f), (0.81f, 0.63f), (0.74f, 0.74f));
    }

    static void Notes(UnitFrame u, Color main)
    {
        u.Circle(0.3f, 0.26f, 0.12f, main);
        u.Circle(0.7f, 0.34f, 0.12f, main);
        // Each stem's outer side is flush with its head: 0.385 + 0.035 equals 0.3 + 0.12. The beam
        // below spans the stems' outer sides, 0.35 to 0.82.
        u.Line(main, 0.07f, (0.385f, 0.27f), (0.385f, 0.8f));
        u.Line(main, 0.07f, (0.785f, 0.35f), (0.785f, 0.88f));
        u.Convex(main, new(0.35f, 0.72f), new(0.82f, 0.8f), new(0.82f, 0.92f), new(0.35f, 0.84f));
    }

    static void Coin(UnitFrame u, Color gold, Color rim)
    {
        // The brown takes gold's alpha, so the mixed shade fades along with the coin.
        var shade = Mix(gold, new Color(0.75f, 0.42f, 0.05f, gold.a), 0.55f);
        // The shade disc reaches down to -0.03, just past the unit square, and the gold disc over
        // it ends at 0.06; the strip left between them is the coin's lower edge. The next two
        // discs share a top at 0.88 but end at 0.18 and 0.22, which leaves a thin crescent below.
        u.Circle(0.5f, 0.47f, 0.5f, shade);
        u.Circle(0.5f, 0.53f, 0.47f, gold);
        u.Circle(0.5f, 0.53f, 0.35f, Mix(gold, shade, 0.35f));
        u.Circle(0.5f, 0.55f, 0.33f, gold);
        StarAt(u, 0.5f, 0.53f, 0.24f, shade);
        u.Circle(0.3f, 0.74f, 0.06f, new Color(1, 1, 1, 0.6f * gold.a));
        if (rim.a > 0) u.Ring(0.5f, 0.5f, 0.5f, 0.03f, rim);
    }

    static void Vibration(UnitFrame u, Color main, Color detail)
    {
        u.Rounded(0.33f, 0.14f, 0.67f, 0.86f, 0.09f, main);
        u.Rounded(0.38f, 0.26f, 0.62f, 0.76f, 0.03f, Mix(main, new Color(0, 0, 0, main.a), 0.35f));
        u.Circle(0.5f, 0.2f, 0.025f, Mix(main, new Color(0, 0, 0, main.a), 0.35f));
        u.Line(main, 0.06f, (0.23f, 0.3f), (0.15f, 0.4f), (0.23f, 0.5f), (0.15f, 0.6f), (0.23f, 0.7f));
        u.Line(main, 0.06f, (0.77f, 0.3f), (0.85f, 0.4f), (0.77f, 0.5f), (0.85f, 0.6f), (0.77f, 0.7f));
    }

    const float RestartRadius = 0.3f, RestartFrom = 60f, RestartTo = 330f;
    /// <summary>
    /// Kept because the angles are fixed and icons are drawn every frame: 28 points, 10 degrees
    /// apart, from 60 to 330.
    /// </summary>
    static readonly (float x, float y)[] restartArc = RestartArc();

    static (float x, float y)[] RestartArc()
    {
        var pts = new List<(float, float)>();
        // The 0.01 margin guards the end point against rounding in the summed angle.
        for (float a = RestartFrom; a <= RestartTo + 0.01f; a += 10f)
            pts.Add((0.5f + RestartRadius * MathF.Cos(a * Mathx.Deg2Rad), 0.5f + RestartRadius * MathF.Sin(a * Mathx.Deg2Rad)));
        return pts.ToArray();
    }

    static void Restart(UnitFrame u, Color main)
    {
        const float R = RestartRadius, a0 = RestartFrom;
        u.Line(main, 0.13f, restartArc);
        // The head sits on the start of the arc and points clockwise, the way the arc turns back.
        float c = MathF.Cos(a0 * Mathx.Deg2Rad), sn = MathF.Sin(a0 * Mathx.Deg2Rad);
        // With a0 at 60 degrees the head is centred near (0.65, 0.76) and its tip falls near
        // (0.82, 0.66). Its base is 0.34 across, against the arc's 0.13 stroke.
        var at = new Vector2(0.5f + R * c, 0.5f + R * sn);
        var along = new Vector2(sn, -c);
        var radial = new Vector2(c, sn);
        u.Convex(main, at + along * 0.2f, at + radial * 0.17f - along * 0.04f, at - radial * 0.17f - along * 0.04f);
    }

    static void Next(UnitFrame u, Color main)
    {
        u.Line(main, 0.15f, (0.18f, 0.5f), (0.6f, 0.5f));
        u.Convex(main, new(0.48f, 0.8f), new(0.86f, 0.5f), new(0.48f, 0.2f));
    }

    static void Hand(UnitFrame u, Color skin, Color cuff)
    {
        var edge = Mix(skin, new Color(0, 0, 0, skin.a), 0.18f);
        // Outlines come from drawing each part twice: first in the edge colour, then in skin 0.015
        // smaller on each side.
        u.Rounded(0.3f, 0.36f, 0.46f, 0.95f, 0.08f, edge);
        u.Rounded(0.315f, 0.375f, 0.445f, 0.935f, 0.065f, skin);
        u.Line(edge, 0.14f, (0.34f, 0.3f), (0.18f, 0.48f));
        u.Line(skin, 0.11f, (0.34f, 0.3f), (0.18f, 0.48f));
        u.Rounded(0.28f, 0.1f, 0.78f, 0.55f, 0.15f, edge);
        u.Rounded(0.295f, 0.115f, 0.765f, 0.535f, 0.135f, skin);
        // These two have no outline of their own; they cover the palm's top edge, and the thin
        // lines after them mark the sides.
        u.Rounded(0.46f, 0.38f, 0.6f, 0.62f, 0.07f, skin);
        u.Rounded(0.6f, 0.36f, 0.74f, 0.58f, 0.07f, skin);
        u.Line(edge, 0.02f, (0.46f, 0.42f), (0.46f, 0.56f));
        u.Line(edge, 0.02f, (0.6f, 0.4f), (0.6f, 0.54f));
        u.Rounded(0.3f, 0.0f, 0.76f, 0.14f, 0.04f, cuff);
    }

    static void Star(UnitFrame u, Color main) => StarAt(u, 0.5f, 0.47f, 0.5f, main);

    /// <summary>A five-pointed star as convex pieces: the inner pentagon and one triangle per point.</summary>
    static void StarAt(UnitFrame u, float cx, float cy, float r, Color main)
    {
        Span<Vector2> outer = stackalloc Vector2[5];
        Span<Vector2> inner = stackalloc Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            // Inner corners lie 36 degrees after their points, so point 0 at 90 degrees sits
            // between inner 4 (54) and inner 0 (126). Adding 4 modulo 5 below finds the previous
            // corner without a negative index.
            float a = (90f + i * 72f) * Mathx.Deg2Rad, b = (90f + 36f + i * 72f) * Mathx.Deg2Rad;
            outer[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            inner[i] = new Vector2(cx + r * 0.42f * MathF.Cos(b), cy + r * 0.42f * MathF.Sin(b));
        }
        u.Convex(main, inner);
        for (int i = 0; i < 5; i++) u.Convex(main, outer[i], inner[(i + 4) % 5], inner[i]);
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Unit-square shapes placed in the icon's square. Points go to the painter from the stack: icons are drawn every frame.</summary>
    readonly struct UnitFrame
    {
        readonly ICanvasPainter p;
        readonly Matrix3x2 m;
        readonly Vector2 o;
        /// <summary>
        /// Side of the square; radii and stroke widths are multiplied by it too, so proportions
        /// hold at any size.
        /// </summary>
        readonly float s;

        public UnitFrame(ICanvasPainter p, Matrix3x2 m, Vector2 o, float s) { this.p = p; this.m = m; this.o = o; this.s = s; }

        Vector2 P(float x, float y) => o + new Vector2(x, y) * s;
        Vector2 P(Vector2 v) => o + v * s;

        public void Circle(float x, float y, float r, Color c) => p.FillCircle(m, P(x, y), r * s, c);

        public void Ring(float x, float y, float r, float w, Color c)
        {
            // The stroke is an open line, so point 40 repeats point 0 to close it. Its centre line
            // is drawn in by half the width to keep the outer edge at r: 0.5 with width 0.03
            // covers 0.47 to 0.5.
            Span<Vector2> pts = stackalloc Vector2[41];
            for (int i = 0; i <= 40; i++)
            {
                float a = i / 40f * MathF.Tau;
                pts[i] = P(x + (r - w * 0.5f) * MathF.Cos(a), y + (r - w * 0.5f) * MathF.Sin(a));
            }
            p.StrokePolyline(m, pts, w * s, c);
        }

        /// <summary>
        /// Takes two opposite corners, lower left first, not a corner and a size.
        /// </summary>
        public void Rounded(float x0, float y0, float x1, float y1, float r, Color c) =>
            p.FillRoundedRect(m, Rect.FromMinMax(P(x0, y0), P(x1, y1)), r * s, c);

        /// <summary>
        /// The points live on the stack only until this returns, so a painter that keeps them must
        /// copy them. Keep point lists short, as the buffer grows with their count.
        /// </summary>
        public void Line(Color c, float w, params ReadOnlySpan<(float x, float y)> pts)
        {
            Span<Vector2> v = stackalloc Vector2[pts.Length];
            for (int i = 0; i < pts.Length; i++) v[i] = P(pts[i].x, pts[i].y);
            p.StrokePolyline(m, v, w * s, c);
        }

        /// <summary>
        /// Corners must go round a convex outline, in either direction: the star's pentagon runs
        /// anticlockwise and its triangles clockwise, so a painter has to accept both.
        /// </summary>
        public void Convex(Color c, params ReadOnlySpan<Vector2> pts)
        {
            Span<Vector2> v = stackalloc Vector2[pts.Length];
            for (int i = 0; i < pts.Length; i++) v[i] = P(pts[i]);
            p.FillConvex(m, v, c);
        }
    }
}
