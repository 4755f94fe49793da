using System.Numerics;
using Parcel.Engine.Core;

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

/// <summary>Finds the scene object under a screen point; the physics layer answers with a ray cast against colliders.</summary>
public interface IPicker
{
    /// <summary>The object whose collider is nearest under the point, or null.</summary>
    GameObject? Pick(Scene scene, Vector2 screenPoint);
}

/// <summary>Delivers pointer events to the components of a picked scene object.</summary>
sealed class ObjectPointerTarget : IPointerTarget
{
    enum Phase { Down, Drag, Up }

    readonly GameObject target;
    public ObjectPointerTarget(GameObject target) { this.target = target; }

    // By index over the components there when the event began: a frame of dragging allocates nothing.
    void Each(Phase phase, Vector2 p)
    {
        var list = target.components;
        for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
        {
            if (target.destroyed || target.scene == null) return;
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            switch (phase)
            {
                case Phase.Down: c.OnPointerDown(p); break;
                case Phase.Drag: c.OnPointerDrag(p); break;
                default: c.OnPointerUp(p); break;
            }
        }
    }

    public void PointerDown(Vector2 p) => Each(Phase.Down, p);
    public void PointerDrag(Vector2 p) => Each(Phase.Drag, p);
    public void PointerUp(Vector2 p) => Each(Phase.Up, p);
}

/// <summary>The 3D scene as a pointer layer, through the scene's picker.</summary>
sealed class ScenePointerLayer : IPointerLayer
{
    readonly Scene scene;
    public ScenePointerLayer(Scene scene) { this.scene = scene; }
    public int priority => 0;

    public IPointerTarget? HitTest(Vector2 screenPoint)
    {
        var hit = scene.picker?.Pick(scene, screenPoint);
        return hit == null ? null : new ObjectPointerTarget(hit);
    }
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
