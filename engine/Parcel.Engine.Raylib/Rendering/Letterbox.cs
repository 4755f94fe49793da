using System.Numerics;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>Fits the portrait picture into a window of any shape, and maps window pixels into the picture.</summary>
public readonly record struct Letterbox(Vector2 pictureSize, Vector2 offset, float scale)
{
    public const float PortraitAspect = 9f / 16f;

    /// <summary>The largest 9:16 picture that fits the window, centred.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float w = windowWidth, h = windowHeight;
        float pw = Math.Min(w, h * PortraitAspect);
        float ph = pw / PortraitAspect;
        pw = MathF.Floor(pw); ph = MathF.Floor(ph);
        return new Letterbox(new Vector2(Math.Max(1, pw), Math.Max(1, ph)), new Vector2(MathF.Floor((w - pw) / 2), MathF.Floor((h - ph) / 2)), 1f);
    }

    /// <summary>
    /// A picture of a given size centred in the window, whatever the window's shape: the size a replay's scene is
    /// laid out for (part of it is cut off when the window is smaller).
    /// </summary>
    public static Letterbox Around(int windowWidth, int windowHeight, Vector2 picture)
    {
        var size = new Vector2(MathF.Max(1, MathF.Floor(picture.X)), MathF.Max(1, MathF.Floor(picture.Y)));
        return new Letterbox(size, new Vector2(MathF.Floor((windowWidth - size.X) / 2), MathF.Floor((windowHeight - size.Y) / 2)), 1f);
    }

    /// <summary>Window pixel (origin top-left, y down) to picture pixel (origin bottom-left, y up).</summary>
    public Vector2 WindowToPicture(Vector2 window) => new(window.X - offset.X, pictureSize.Y - (window.Y - offset.Y));
}
