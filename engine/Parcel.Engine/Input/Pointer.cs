using System.Numerics;

namespace Parcel.Engine.Input;

/// <summary>Something a press can land on: a control of the interface or a scene object.</summary>
public interface IPointerTarget
{
    /// <summary>The press landed on this target.</summary>
    void PointerDown(Vector2 screenPoint);
    /// <summary>Every later frame of the press.</summary>
    void PointerDrag(Vector2 screenPoint);
    /// <summary>The press ended.</summary>
    void PointerUp(Vector2 screenPoint);
}

/// <summary>
/// A component that takes presses on its object: when a press lands on the object, each of its enabled components
/// that implements this gets <see cref="OnPointerDown"/> in the frame of the press, <see cref="OnPointerDrag"/> in
/// every later frame of the press (also when the pointer does not move) and <see cref="OnPointerUp"/> in the frame of
/// the release, wherever the pointer is by then. Screen pixels, origin bottom-left. A component implements the ones
/// it needs; the others do nothing.
/// </summary>
public interface IPointerHandler
{
    /// <summary>The pointer went down over this object's collider.</summary>
    void OnPointerDown(Vector2 screenPoint) { }
    /// <summary>Every frame after the press while the pointer stays down, moving or not.</summary>
    void OnPointerDrag(Vector2 screenPoint) { }
    /// <summary>The pointer that went down over this object went up, wherever it is now.</summary>
    void OnPointerUp(Vector2 screenPoint) { }
}

/// <summary>
/// One layer of pointer hit-testing. Layers are asked in order of <see cref="priority"/> (highest first), so the
/// interface takes a press before the 3D scene sees it.
/// </summary>
public interface IPointerLayer
{
    /// <summary>Higher layers are asked first.</summary>
    int priority { get; }
    /// <summary>The target under the point, or null to let lower layers answer.</summary>
    IPointerTarget? HitTest(Vector2 screenPoint);
}

/// <summary>Routes a press to the first layer that claims it, drags to it every frame, and the release to it.</summary>
public sealed class PointerDispatcher
{
    readonly List<IPointerLayer> layers = new();
    IPointerTarget? pressed;

    /// <summary>The target of the press under way, if any.</summary>
    public IPointerTarget? pressedTarget => pressed;

    /// <summary>Adds a layer of hit-testing.</summary>
    public void AddLayer(IPointerLayer layer)
    {
        layers.Add(layer);
        layers.Sort((a, b) => b.priority.CompareTo(a.priority));
    }

    /// <summary>Removes a layer of hit-testing.</summary>
    public void RemoveLayer(IPointerLayer layer) => layers.Remove(layer);

    /// <summary>Delivers this frame's press, drag or release; called once per frame by the scene.</summary>
    public void Dispatch(InputState input)
    {
        var p = input.pointerPosition;
        if (input.pointerPressed)
        {
            pressed = null;
            foreach (var layer in layers.ToArray())
            {
                var t = layer.HitTest(p);
                if (t != null) { pressed = t; break; }
            }
            pressed?.PointerDown(p);
        }
        else if (input.pointerHeld && pressed != null)
        {
            pressed.PointerDrag(p);
        }
        if (input.pointerReleased && pressed != null)
        {
            var t = pressed;
            pressed = null;
            t.PointerUp(p);
        }
    }
}
