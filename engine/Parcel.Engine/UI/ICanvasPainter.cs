using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// Draws the canvas's primitives. Every shape is given in an element's own frame (canvas units, y up) with the
/// matrix that takes that frame into the canvas; the painter maps the canvas onto the picture. The window's painter
/// draws through raylib; tests record the calls.
/// </summary>
public interface ICanvasPainter
{
    void FillRoundedRect(in Matrix3x2 toCanvas, Rect rect, float radius, Color color);
    void FillCircle(in Matrix3x2 toCanvas, Vector2 center, float radius, Color color);
    /// <summary>A convex polygon, corners in order.</summary>
    void FillConvex(in Matrix3x2 toCanvas, ReadOnlySpan<Vector2> corners, Color color);
    /// <summary>A thick line through the points with round ends and joins.</summary>
    void StrokePolyline(in Matrix3x2 toCanvas, ReadOnlySpan<Vector2> points, float width, Color color);
    void DrawText(in Matrix3x2 toCanvas, Rect rect, TextRun run);

    /// <summary>
    /// One of the built-in icons fitted into <paramref name="rect"/>, its colours faded by <paramref name="alpha"/>.
    /// Drawn shape by shape unless the painter keeps pictures of icons (the window's does: a stream of coin icons
    /// then costs a quad each). A <paramref name="pictureScale"/> above 0 asks for the picture to be made at that
    /// multiple of the drawn size and scaled onto it (an icon that pulses keeps the picture of its largest size).
    /// </summary>
    void DrawIcon(in Matrix3x2 toCanvas, Rect rect, UiIcon icon, Color main, Color detail, float alpha, float pictureScale = 0f) =>
        IconShapes.Draw(this, toCanvas, rect, icon, main.WithAlpha(main.a * alpha), detail.WithAlpha(detail.a * alpha));
}

/// <summary>
/// What a label asks the painter to draw: the string, its size and colours, and where it sits in its rectangle.
/// <see cref="alpha"/> is the fade of the groups above the label, applied on top of the colours.
/// </summary>
public readonly record struct TextRun(
    string text, float fontSize, Color color, TextAnchor alignment,
    Color outlineColor, float outlineWidth, Color shadowColor, Vector2 shadowOffset, float alpha);
