using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// A text label: the string, its size in canvas units, colour and alignment, and an outline and a drop shadow that
/// keep it legible over the 3D picture. Labels take no presses unless asked to.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Em size in canvas units.</summary>
    public float fontSize = 64;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color outlineColor = Color.Clear;
    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float outlineWidth;
    public Color shadowColor = Color.Clear;
    /// <summary>Shadow offset in canvas units, y up.</summary>
    public Vector2 shadowOffset = new(0, -6);

    public Text() { raycastTarget = false; }

    /// <summary>
    /// Measures <see cref="preferredWidth"/>. Null (the default) measures as the label is drawn: by the scene's
    /// <see cref="LabelFonts"/>, or the carried glyphs' metrics where those do not cover the text.
    /// </summary>
    public ITextMeasurer? measurer;

    /// <summary>The text's width in canvas units, for sizing a pill or a panel around it.</summary>
    public float preferredWidth => string.IsNullOrEmpty(text) ? 0f : (measurer ?? LabelFonts.MeasurerOf(gameObject.scene)).Measure(text, fontSize);

    public override void Paint(ICanvasPainter painter, in CanvasElement element, float alpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        painter.DrawText(element.toCanvas, element.rect, new TextRun(
            text, fontSize, color, alignment, outlineColor, outlineWidth, shadowColor, shadowOffset, alpha));
    }
}
