using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// Base of the controls the player presses. The canvas's pointer layer hands a control the press that lands on its
/// rectangle (or on a child's), then the drags and the release, in canvas units of its own canvas.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;

    /// <summary>True between the press on this control and its release.</summary>
    public bool isPressed { get; private set; }

    /// <summary>How much a held control shrinks, as a fraction of its size.</summary>
    public float pressedScale = 0.94f;

    internal void Press(Vector2 canvasPoint)
    {
        isPressed = true;
        OnPress(canvasPoint);
    }

    internal void Drag(Vector2 canvasPoint) => OnDrag(canvasPoint);

    internal void Release(Vector2 canvasPoint, bool inside)
    {
        isPressed = false;
        OnRelease(canvasPoint, inside);
    }

    protected virtual void OnPress(Vector2 canvasPoint) { }
    protected virtual void OnDrag(Vector2 canvasPoint) { }
    /// <summary><paramref name="inside"/>: the release landed on this control's rectangle.</summary>
    protected virtual void OnRelease(Vector2 canvasPoint, bool inside) { }

    protected internal override void OnDisable() { isPressed = false; }

    /// <summary>A canvas point in this control's own frame (origin at its pivot), for the scene's current picture.</summary>
    protected Vector2 ToLocal(Vector2 canvasPoint)
    {
        var size = scene.screenSize;
        var m = GetComponent<RectTransform>()?.LocalToCanvas(size) ?? Matrix3x2.Identity;
        return Matrix3x2.Invert(m, out var inv) ? Vector2.Transform(canvasPoint, inv) : canvasPoint;
    }

    protected Rect ownRect => GetComponent<RectTransform>()?.rect ?? default;
}
