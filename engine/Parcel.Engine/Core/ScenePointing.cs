using System.Numerics;
using Parcel.Engine.Input;

namespace Parcel.Engine.Core;

/// <summary>Finds the scene object under a screen point; the physics layer answers with a ray cast against colliders.</summary>
public interface IPicker
{
    /// <summary>The object whose collider is nearest under the point, or null.</summary>
    GameObject? Pick(Scene scene, Vector2 screenPoint);
}

/// <summary>Delivers pointer events to the components of a picked scene object that take them (<see cref="IPointerHandler"/>).</summary>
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
            if (list[i] is not IPointerHandler h || !list[i].isActiveAndEnabled) continue;
            switch (phase)
            {
                case Phase.Down: h.OnPointerDown(p); break;
                case Phase.Drag: h.OnPointerDrag(p); break;
                default: h.OnPointerUp(p); break;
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
