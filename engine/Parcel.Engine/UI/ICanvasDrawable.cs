namespace Parcel.Engine.UI;

/// <summary>A component that draws on its element: graphics, and controls that draw themselves (toggle, slider).</summary>
public interface ICanvasDrawable
{
    void Paint(ICanvasPainter painter, in CanvasElement element, float alpha);
}
