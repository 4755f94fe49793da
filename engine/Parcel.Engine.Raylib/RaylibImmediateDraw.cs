using System.Numerics;
using Parcel.Engine;
using static Raylib_cs.Raylib;

namespace Parcel.Engine.Raylib;

/// <summary>
/// Immediate-mode labels and rectangles with raylib's default font, in picture pixels (origin bottom-left, y up)
/// mapped into the current target, whose 2D drawing runs from its top-left corner down.
/// </summary>
sealed class RaylibImmediateDraw : IImmediateDraw
{
    Vector2 pictureOrigin, pictureSize;
    int targetHeight;

    /// <summary>Places the picture: its bottom-left corner at <paramref name="bottomLeft"/> (y up) in a target <paramref name="height"/> pixels high.</summary>
    public void Begin(Vector2 bottomLeft, Vector2 size, int height)
    {
        pictureOrigin = bottomLeft; pictureSize = size; targetHeight = height;
    }

    // Picture point (y up) to the target's 2D drawing coordinates (y down from the top).
    Vector2 ToTarget(Vector2 p) => new(pictureOrigin.X + p.X, targetHeight - (pictureOrigin.Y + p.Y));

    public void Label(Vector2 topLeft, string text, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        float size = MathF.Max(1f, fontSize);
        DrawTextEx(GetFontDefault(), text, ToTarget(topLeft), size, size / 10f, Rendering.MeshCache.ToRl(color));
    }

    public void Rect(Vector2 bottomLeft, Vector2 size, Color color)
    {
        if (size.X <= 0f || size.Y <= 0f) return;
        var topLeft = ToTarget(bottomLeft + new Vector2(0, size.Y));
        DrawRectangleV(topLeft, size, Rendering.MeshCache.ToRl(color));
    }
}
