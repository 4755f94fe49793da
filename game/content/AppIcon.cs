using System.Numerics;

namespace Parcel.Game.Content;

/// <summary>
/// The game's own icon, drawn from shapes like the HUD's icons: a parcel seen from above and in front, taped shut,
/// on a rounded sky-blue tile. The window takes it at several sizes; the Windows executable's parcel.ico and the
/// Linux package's parcel.png are pictures of it (a test checks that they still are).
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the window and the executable's icon carry, in pixels a side.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    static readonly Color Tile = Color.Hex("#4dabf7"), TileEdge = Color.Hex("#1c7ed6");
    static readonly Color Front = Color.Hex("#e8a45c"), Top = Color.Hex("#f6c88a"), Side = Color.Hex("#c9823f");
    static readonly Color Tape = Color.Hex("#fff3bf"), TapeShade = Color.Hex("#e6d28a");

    /// <summary>Paints the icon into <paramref name="r"/> (y up).</summary>
    public static void Paint(ICanvasPainter p, Rect r)
    {
        var m = Matrix3x2.Identity;
        float s = r.width;
        Vector2 P(float x, float y) => new(r.x + x * s, r.y + y * s);
        p.FillRoundedRect(m, r, s * 0.22f, TileEdge);
        p.FillRoundedRect(m, new Rect(r.x + s * 0.035f, r.y + s * 0.05f, s * 0.93f, s * 0.915f), s * 0.19f, Tile);

        // The box: its front, its right side going back, its top.
        p.FillConvex(m, [P(0.16f, 0.16f), P(0.66f, 0.16f), P(0.66f, 0.58f), P(0.16f, 0.58f)], Front);
        p.FillConvex(m, [P(0.66f, 0.16f), P(0.84f, 0.30f), P(0.84f, 0.72f), P(0.66f, 0.58f)], Side);
        p.FillConvex(m, [P(0.16f, 0.58f), P(0.66f, 0.58f), P(0.84f, 0.72f), P(0.34f, 0.72f)], Top);
        // The tape along the seam of the top and down the front.
        p.FillConvex(m, [P(0.36f, 0.58f), P(0.46f, 0.58f), P(0.64f, 0.72f), P(0.54f, 0.72f)], Tape);
        p.FillConvex(m, [P(0.36f, 0.36f), P(0.46f, 0.36f), P(0.46f, 0.58f), P(0.36f, 0.58f)], Tape);
        p.FillConvex(m, [P(0.36f, 0.36f), P(0.46f, 0.36f), P(0.46f, 0.38f), P(0.36f, 0.38f)], TapeShade);
    }

    /// <summary>The icon at <paramref name="side"/> pixels: straight RGBA, rows from the top.</summary>
    public static byte[] Pixels(int side)
    {
        var img = IconRaster.Render(side, Paint);
        // The tile fills the square; the margin the rasterizer keeps around it is cut away.
        var rgba = new byte[side * side * 4];
        int top = img.originY - side;
        for (int y = 0; y < side; y++)
            Array.Copy(img.rgba, ((top + y) * img.width + img.originX) * 4, rgba, y * side * 4, side * 4);
        return rgba;
    }
}
