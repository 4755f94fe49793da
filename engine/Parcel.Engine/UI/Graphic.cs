using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>Something visible on the canvas, drawn over its element's rectangle.</summary>
public abstract class Graphic : Component, ICanvasDrawable
{
    public Color color = Color.White;
    /// <summary>Whether the rectangle takes presses (and so keeps them from what lies behind).</summary>
    public bool raycastTarget = true;

    /// <summary>Draws the graphic; <paramref name="alpha"/> is the product of the groups above it.</summary>
    public abstract void Paint(ICanvasPainter painter, in CanvasElement element, float alpha);

    /// <summary>The colour's own alpha; a clip's "alpha" curve writes this.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>A colour under the groups' fade; the controls that draw themselves fade the same way.</summary>
    protected internal static Color Faded(Color c, float alpha) => c.WithAlpha(c.a * alpha);
}
