using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// An on/off switch drawn as a pill with a knob (the knob can carry an icon). Only the player's click fires
/// <see cref="onValueChanged"/>; setting <see cref="isOn"/> from code changes the display and fires nothing.
/// </summary>
public sealed class Toggle : Selectable, ICanvasDrawable
{
    bool on;

    /// <summary>Fires with the new on-state after the player switched the toggle.</summary>
    public UiEvent<bool> onValueChanged = new();

    public Color onColor = Color.Hex("#4cd964");
    public Color offColor = Color.Hex("#c7ccd6");
    public Color knobColor = Color.White;
    public Color outlineColor = Color.White;
    public float outlineWidth = 6;
    /// <summary>
    /// Drawn the other way round: the on-colour, the knob at the right, while <see cref="isOn"/> is clear. For a switch
    /// whose on-state turns something off (a mute), so that it reads like the switches that turn things on.
    /// </summary>
    public bool showsOnWhenOff;
    /// <summary>Drawn on the knob, tinted with <see cref="iconColor"/>.</summary>
    public UiIcon icon = UiIcon.None;
    public Color iconColor = Color.Hex("#6b7385");

    /// <summary>The on-state. Setting it from code fires no change event.</summary>
    public bool isOn
    {
        get => on;
        set => on = value;
    }

    /// <summary>Same as setting <see cref="isOn"/>: the display changes and no event fires.</summary>
    public void SetIsOnWithoutNotify(bool value) => on = value;

    protected override void OnRelease(Vector2 canvasPoint, bool inside)
    {
        if (!inside || !interactable) return;
        on = !on;
        onValueChanged.Invoke(on);
    }

    public void Paint(ICanvasPainter painter, in CanvasElement element, float alpha)
    {
        var r = element.rect;
        var m = element.toCanvas;
        float radius = MathF.Min(r.width, r.height) * 0.5f;
        Color F(Color c) => Graphic.Faded(c, alpha);
        painter.FillRoundedRect(m, new Rect(r.x, r.y - 6, r.width, r.height), radius, F(Color.FromBytes(0, 0, 0, 50)));
        if (outlineWidth > 0) painter.FillRoundedRect(m, r, radius, F(outlineColor));
        var track = r.Expand(-outlineWidth);
        bool lit = showsOnWhenOff ? !on : on;
        painter.FillRoundedRect(m, track, MathF.Max(0, radius - outlineWidth), F(interactable && lit ? onColor : offColor));
        float knobR = MathF.Max(1, track.height * 0.5f - 5);
        float cy = track.center.Y;
        float cx = lit ? track.max.X - track.height * 0.5f : track.x + track.height * 0.5f;
        painter.FillCircle(m, new Vector2(cx, cy - 3), knobR, F(Color.FromBytes(0, 0, 0, 40)));
        painter.FillCircle(m, new Vector2(cx, cy), knobR, F(knobColor));
        if (icon != UiIcon.None)
        {
            float s = knobR * 1.25f;
            IconShapes.Draw(painter, m, new Rect(cx - s * 0.5f, cy - s * 0.5f, s, s), icon, F(iconColor), F(Color.FromBytes(0, 0, 0, 60)));
        }
    }

    protected internal override void OnCloned() { onValueChanged = onValueChanged.Copy(); }
}
