using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// A painter that draws nothing and sums up what it was asked to draw: two canvases painted into it with the same
/// calls (shapes, colours, texts, icons, placements) give the same <see cref="value"/>. The window's drawer paints
/// the canvases into it first, and draws them again only when the value changed.
/// </summary>
public sealed class CanvasSignature : ICanvasPainter
{
    HashCode hash;

    /// <summary>The sum of the calls since <see cref="Reset"/>.</summary>
    public long value => hash.ToHashCode();

    /// <summary>Starts afresh.</summary>
    public void Reset() => hash = new HashCode();

    /// <summary>Adds something the picture depends on besides the calls (the picture's size, a canvas's scale).</summary>
    public void Add<T>(T value) => hash.Add(value);

    public void FillRoundedRect(in Matrix3x2 toCanvas, Rect rect, float radius, Color color)
    {
        hash.Add(1); hash.Add(toCanvas); hash.Add(rect); hash.Add(radius); hash.Add(color);
    }

    public void FillCircle(in Matrix3x2 toCanvas, Vector2 center, float radius, Color color)
    {
        hash.Add(2); hash.Add(toCanvas); hash.Add(center); hash.Add(radius); hash.Add(color);
    }

    public void FillConvex(in Matrix3x2 toCanvas, ReadOnlySpan<Vector2> corners, Color color)
    {
        hash.Add(3); hash.Add(toCanvas); hash.Add(color);
        foreach (var c in corners) hash.Add(c);
    }

    public void StrokePolyline(in Matrix3x2 toCanvas, ReadOnlySpan<Vector2> points, float width, Color color)
    {
        hash.Add(4); hash.Add(toCanvas); hash.Add(width); hash.Add(color);
        foreach (var p in points) hash.Add(p);
    }

    public void DrawText(in Matrix3x2 toCanvas, Rect rect, TextRun run)
    {
        hash.Add(5); hash.Add(toCanvas); hash.Add(rect); hash.Add(run);
    }

    public void DrawIcon(in Matrix3x2 toCanvas, Rect rect, UiIcon icon, Color main, Color detail, float alpha, float pictureScale = 0f)
    {
        hash.Add(6); hash.Add(toCanvas); hash.Add(rect); hash.Add(icon); hash.Add(main); hash.Add(detail); hash.Add(alpha); hash.Add(pictureScale);
    }
}
