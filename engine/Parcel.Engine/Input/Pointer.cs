using System.Numerics;

namespace Parcel.Engine;

/// <summary>Something a press can land on: a control of the interface or a scene object.</summary>
public interface IPointerTarget
{
    void PointerDown(Vector2 screenPoint);
    void PointerDrag(Vector2 screenPoint);
    void PointerUp(Vector2 screenPoint);
}

/// <summary>
/// One layer of pointer hit-testing. Layers are asked in order of <see cref="priority"/> (highest first), so the
/// interface takes a press before the 3D scene sees it.
/// </summary>
public interface IPointerLayer
{
    int priority { get; }
    IPointerTarget? HitTest(Vector2 screenPoint);
}

/// <summary>Finds the scene object under a screen point; the physics layer answers with a ray cast against colliders.</summary>
public interface IPicker
{
    GameObject? Pick(Scene scene, Vector2 screenPoint);
}

/// <summary>Delivers pointer events to the components of a picked scene object.</summary>
sealed class ObjectPointerTarget : IPointerTarget
{
    readonly GameObject target;
    public ObjectPointerTarget(GameObject target) { this.target = target; }

    void Each(Action<Component> call)
    {
        if (target.destroyed || target.scene == null) return;
        foreach (var c in target.components.ToArray())
            if (c.isActiveAndEnabled) call(c);
    }

    public void PointerDown(Vector2 p) => Each(c => c.OnPointerDown(p));
    public void PointerDrag(Vector2 p) => Each(c => c.OnPointerDrag(p));
    public void PointerUp(Vector2 p) => Each(c => c.OnPointerUp(p));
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

    public IPointerTarget? pressedTarget => pressed;

    public void AddLayer(IPointerLayer layer)
    {
        layers.Add(layer);
        layers.Sort((a, b) => b.priority.CompareTo(a.priority));
    }

    public void RemoveLayer(IPointerLayer layer) => layers.Remove(layer);

    public void Dispatch(Input input)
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
