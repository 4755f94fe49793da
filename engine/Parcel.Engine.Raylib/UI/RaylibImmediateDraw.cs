using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.UI;
using static Raylib_cs.Raylib;

namespace Parcel.Engine.Raylib.UI;

/// <summary>
/// Immediate-mode labels, rectangles and discs in picture pixels (origin bottom-left, y up) mapped into the current target,
/// whose 2D drawing runs from its top-left corner down. Labels are drawn with the scene's <see cref="LabelFonts"/>,
/// an em of the font size; text they do not cover, with raylib's default font.
/// </summary>
sealed class RaylibImmediateDraw : IImmediateDraw, IDisposable
{
    readonly Scene scene;
    LabelDrawer? labels;
    Vector2 pictureOrigin, pictureSize;
    int targetHeight;

    public RaylibImmediateDraw(Scene scene) { this.scene = scene; }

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
        var c = Rendering.MeshCache.ToRl(color);
        // Made at the first label, in the drawing phase: its fonts need the window's GL context.
        labels ??= new LabelDrawer(scene.services.log);
        if (labels.TryLayOut(scene.TryGetSystem<LabelFonts>(), text, size, out var line))
            labels.DrawLine(ToTarget(topLeft) + new Vector2(0, line.ascent), 0, c);
        else
            DrawTextEx(GetFontDefault(), text, ToTarget(topLeft), size, size / 10f, c);
    }

    public void Dispose()
    {
        labels?.Dispose();
        labels = null;
    }

    public void Circle(Vector2 center, float radius, Color color)
    {
        if (!(radius > 0f)) return;
        DrawCircleV(ToTarget(center), radius, Rendering.MeshCache.ToRl(color));
    }

    public void Rect(Vector2 bottomLeft, Vector2 size, Color color)
    {
        if (size.X <= 0f || size.Y <= 0f) return;
        var topLeft = ToTarget(bottomLeft + new Vector2(0, size.Y));
        DrawRectangleV(topLeft, size, Rendering.MeshCache.ToRl(color));
    }
}
