using System.Numerics;

namespace Parcel.Engine.Core;

/// <summary>Immediate-mode drawing in screen pixels (origin bottom-left, y up), offered in the drawing phase.</summary>
public interface IImmediateDraw
{
    /// <summary>Draws a label whose top-left corner is at <paramref name="topLeft"/>.</summary>
    void Label(Vector2 topLeft, string text, float fontSize, Color color);
    void Rect(Vector2 bottomLeft, Vector2 size, Color color);
    /// <summary>A filled disc; a drawer that cannot draw one leaves it out.</summary>
    void Circle(Vector2 center, float radius, Color color) { }
}
