using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// A flat, rounded panel with an optional outline and soft drop shadow, or one of the built-in vector icons
/// drawn to fit the rectangle.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Corner radius in canvas units; half the shorter side makes a pill.</summary>
    public float cornerRadius;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
    /// <summary>A soft shadow under the panel; transparent for none.</summary>
    public Color shadowColor = Color.Clear;
    /// <summary>Shadow offset in canvas units, y up (negative y drops it below).</summary>
    public Vector2 shadowOffset = new(0, -10);
    public UiIcon icon = UiIcon.None;
    /// <summary>Second colour of two-tone icons (the coin's rim, the hand's cuff).</summary>
    public Color iconDetailColor = Color.FromBytes(0, 0, 0, 60);
    /// <summary>
    /// For an icon whose own scale pulses (a help hand pressing and letting go): the largest scale it takes. The
    /// icon keeps one picture, made at that scale, and each frame draws it scaled to its size then, so the pulse
    /// costs a quad a frame and no new pictures. 0 (the default): the picture follows the size the icon is drawn at.
    /// </summary>
    public float iconPulseScale { get; set; }

    public override void Paint(ICanvasPainter painter, in CanvasElement element, float alpha)
    {
        var m = element.toCanvas;
        var r = element.rect;
        if (icon != UiIcon.None)
        {
            // The icon's own alpha fades the whole icon, its second colour too, so a hand a clip fades out leaves
            // no cuff behind (and the painter's picture of it stays the same while it fades).
            // The picture is asked for at the pulse's largest size, whatever the icon's own scale is this frame.
            float own = transform.localScale.X;
            float pictureScale = iconPulseScale > 0 && own > 0.01f ? iconPulseScale / own : 0f;
            painter.DrawIcon(m, r, icon, color.WithAlpha(1f), iconDetailColor, alpha * color.a, pictureScale);
            return;
        }
        float radius = MathF.Min(cornerRadius, MathF.Min(r.width, r.height) * 0.5f);
        if (shadowColor.a > 0)
        {
            // Three widening layers of falling alpha make the edge soft without a blur pass.
            for (int i = 2; i >= 0; i--)
            {
                float grow = i * 4f;
                var sr = new Rect(r.x + shadowOffset.X - grow, r.y + shadowOffset.Y - grow, r.width + 2 * grow, r.height + 2 * grow);
                painter.FillRoundedRect(m, sr, radius + grow, Faded(shadowColor, alpha * (i == 0 ? 0.55f : 0.25f)));
            }
        }
        if (outlineWidth > 0 && outlineColor.a > 0)
        {
            painter.FillRoundedRect(m, r, radius, Faded(outlineColor, alpha));
            var inner = r.Expand(-outlineWidth);
            if (inner.width > 0 && inner.height > 0)
                painter.FillRoundedRect(m, inner, MathF.Max(0, radius - outlineWidth), Faded(color, alpha));
            return;
        }
        painter.FillRoundedRect(m, r, radius, Faded(color, alpha));
    }
}
