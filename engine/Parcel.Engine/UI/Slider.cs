using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, drawn as a rounded bar filled from the left.
/// When interactable the player drags it; only the player's change fires <see cref="onValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable, ICanvasDrawable
{
    float current;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>Fires with the new value after the player moved the slider.</summary>
    public UiEvent<float> onValueChanged = new();

    public Color backColor = Color.FromBytes(0, 0, 0, 70);
    public Color fillColor = Color.Hex("#ffc93c");
    public Color outlineColor = Color.White;
    public float outlineWidth = 6;
    /// <summary>Gap between the outline and the fill, in canvas units.</summary>
    public float inset = 4;
    /// <summary>The knob drawn at the end of the fill while the player can drag the slider.</summary>
    public Color knobColor = Color.White;

    public Slider() { interactable = false; }

    /// <summary>The value, kept within the range. Setting it from code fires no change event.</summary>
    public float value
    {
        get => current;
        set => current = Clamp(value);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;
        set => current = Clamp(minValue + Mathx.Clamp01(value) * (maxValue - minValue));
    }

    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    protected override void OnPress(Vector2 canvasPoint) => DragTo(canvasPoint);
    protected override void OnDrag(Vector2 canvasPoint) => DragTo(canvasPoint);

    void DragTo(Vector2 canvasPoint)
    {
        if (!interactable) return;
        var r = ownRect;
        var local = ToLocal(canvasPoint);
        float before = current;
        normalizedValue = r.width > 0 ? (local.X - r.x) / r.width : 0f;
        if (current != before) onValueChanged.Invoke(current);
    }

    public void Paint(ICanvasPainter painter, in CanvasElement element, float alpha)
    {
        var r = element.rect;
        var m = element.toCanvas;
        Color F(Color c) => Graphic.Faded(c, alpha);
        float radius = r.height * 0.5f;
        painter.FillRoundedRect(m, new Rect(r.x, r.y - 6, r.width, r.height), radius, F(Color.FromBytes(0, 0, 0, 45)));
        var back = r;
        if (outlineWidth > 0)
        {
            painter.FillRoundedRect(m, r, radius, F(outlineColor));
            back = r.Expand(-outlineWidth);
        }
        painter.FillRoundedRect(m, back, back.height * 0.5f, F(backColor));
        var track = back.Expand(-inset);
        float t = normalizedValue;
        if (track.width <= 0 || track.height <= 0) return;
        if (t <= 0)
        {
            if (interactable) PaintKnob(painter, m, new Vector2(track.x + track.height * 0.5f, track.center.Y), r.height * 0.62f, alpha);
            return;
        }
        // The fill never gets narrower than its height, so that it stays a pill at small values.
        float w = MathF.Max(track.height, track.width * t);
        var fill = new Rect(track.x, track.y, MathF.Min(w, track.width), track.height);
        painter.FillRoundedRect(m, fill, fill.height * 0.5f, F(fillColor));
        var shine = new Rect(fill.x + fill.height * 0.3f, fill.y + fill.height * 0.55f, MathF.Max(0, fill.width - fill.height * 0.6f), fill.height * 0.22f);
        if (shine.width > 0) painter.FillRoundedRect(m, shine, shine.height * 0.5f, F(Color.FromBytes(255, 255, 255, 90)));
        if (interactable) PaintKnob(painter, m, new Vector2(fill.max.X - fill.height * 0.5f, fill.center.Y), r.height * 0.62f, alpha);
    }

    // A slider the player drags shows where to take hold: a round knob riding on the end of the fill.
    void PaintKnob(ICanvasPainter painter, in Matrix3x2 m, Vector2 at, float radius, float alpha)
    {
        painter.FillCircle(m, at + new Vector2(0, -5), radius, Graphic.Faded(Color.FromBytes(0, 0, 0, 45), alpha));
        painter.FillCircle(m, at, radius, Graphic.Faded(outlineColor, alpha));
        painter.FillCircle(m, at, radius - MathF.Max(outlineWidth, 3), Graphic.Faded(knobColor, alpha));
        painter.FillCircle(m, at, radius * 0.32f, Graphic.Faded(fillColor, alpha));
    }

    protected internal override void OnCloned() { onValueChanged = onValueChanged.Copy(); }
}
