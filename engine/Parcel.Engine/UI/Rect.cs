using System.Numerics;

namespace Parcel.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units: its bottom-left corner and its size, y up.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Edges included.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>Grown by <paramref name="by"/> on every side (shrunk when negative).</summary>
    public Rect Expand(float by) => new(x - by, y - by, width + 2 * by, height + 2 * by);
}
