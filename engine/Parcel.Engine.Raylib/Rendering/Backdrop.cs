using Parcel.Engine.UI;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// What fills the bars beside (or above and below) the portrait picture: the picture itself, blurred and dimmed,
/// scaled up to cover the whole window and centred on it, so that the scene seems to go on behind the bars. This is
/// the geometry of it: which part of the picture each bar shows.
/// </summary>
public static class Backdrop
{
    /// <summary>How much the backdrop is darkened, so that the picture stands out from it.</summary>
    public const float Dim = 0.72f;

    /// <summary>
    /// The window rectangles outside a picture of <paramref name="pw"/> x <paramref name="ph"/> placed at
    /// (<paramref name="px"/>, <paramref name="py"/>) in a window of <paramref name="screenW"/> x <paramref name="screenH"/>
    /// (pixels, y down), each with the part of the picture it shows, as shares of the picture's width and height from
    /// its top left. The picture, scaled to cover the window, meets itself at the bars' inner edges.
    /// </summary>
    public static int Bars(int screenW, int screenH, int px, int py, int pw, int ph, Span<(Rect window, Rect picture)> into)
    {
        int n = 0;
        if (pw <= 0 || ph <= 0) return 0;
        void Add(Span<(Rect, Rect)> span, float x, float y, float w, float h, float s, float ox, float oy)
        {
            if (w <= 0 || h <= 0) return;
            span[n++] = (new Rect(x, y, w, h), new Rect((x - ox) / (pw * s), (y - oy) / (ph * s), w / (pw * s), h / (ph * s)));
        }
        // Scaled about the picture's middle, which stays where it is, until it covers the window.
        float s = MathF.Max(screenW / (float)pw, screenH / (float)ph);
        float cx = px + pw / 2f, cy = py + ph / 2f;
        float ox = cx - pw * s / 2f, oy = cy - ph * s / 2f;
        if (px > 0)
        {
            Add(into, 0, 0, px, screenH, s, ox, oy);
            Add(into, px + pw, 0, screenW - px - pw, screenH, s, ox, oy);
        }
        if (py > 0)
        {
            Add(into, px, 0, pw, py, s, ox, oy);
            Add(into, px, py + ph, pw, screenH - py - ph, s, ox, oy);
        }
        return n;
    }
}
