using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Parcel.Engine.Core;
using Parcel.Engine.Input;
using Parcel.Engine.Rendering;

namespace Parcel.Engine.Physics;

// Ray casts for game code and the pointer's picking.
public sealed partial class PhysicsWorld
{
    bool rayIncludesTriggers;
    Rigidbody? rayIgnores;
    DynamicTree.RayCastFilterPre? rayFilter;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, sleeping bodies included; triggers
    /// only with <paramref name="includeTriggers"/>. Sees the bodies as the last physics step left them, plus colliders
    /// made since. Colliders of the body <paramref name="ignore"/> are looked through (a held piece asking what lies
    /// under it).
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool includeTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        if (disposed) return false;
        ResolveStructure();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].needsRebuild) Rebuild(bodies[i]);
        var dir = ray.direction;
        float len = dir.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        dir /= len;
        rayIncludesTriggers = includeTriggers;
        rayIgnores = ignore;
        rayFilter ??= AcceptRay;
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance * unit;
        bool met = jitter.DynamicTree.RayCast(Conv.J(ray.origin * unit), Conv.J(dir), maxLambda, rayFilter, null, out var proxy, out var normal, out var lambda);
        rayIgnores = null;
        if (!met) return false;
        if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not Collider c) return false;
        float distance = lambda / unit;
        var n = Conv.V(normal);
        if (n.LengthSquared() > 0f) n = Vector3.Normalize(n);
        hit = new RaycastHit(c, ray.origin + dir * distance, n, distance);
        return true;
    }

    bool AcceptRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return false;
        var c = ColliderOf(shape);
        return c != null && (rayIncludesTriggers || !c.builtTrigger) && (rayIgnores == null || c.attachedRigidbody != rayIgnores);
    }

    /// <summary>
    /// The object a press at a screen point lands on: the ray from the main camera meets the nearest solid collider
    /// (a trigger only when nothing solid is hit). The press goes to the collider's own object when one of its
    /// components takes presses (<see cref="IPointerHandler"/>), otherwise to the object of the body the collider belongs to; so a compound
    /// item's handler on its root receives presses on any of its child colliders.
    /// </summary>
    public GameObject? Pick(Scene scene, Vector2 screenPoint)
    {
        var cam = scene.mainCamera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screenPoint);
        float far = cam.farClipPlane;
        if (!Raycast(ray, far, out var hit, false) && !Raycast(ray, far, out hit, true)) return null;
        var go = hit.collider.gameObject;
        if (HasPointerHandler(go)) return go;
        return hit.rigidbody?.gameObject ?? go;
    }

    static bool HasPointerHandler(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is IPointerHandler && c.isActiveAndEnabled) return true;
        return false;
    }
}
