using System.Diagnostics.CodeAnalysis;

namespace Parcel.Engine.Core;

// Activation, the start queue and the per-phase component lists.
public sealed partial class Scene
{
    static readonly Dictionary<Type, PhaseMask> phaseCache = new();

    [Flags]
    enum PhaseMask { None = 0, Update = 1, LateUpdate = 2, Draw = 4, Clip = 8 }

    readonly List<Component> startQueue = new();
    readonly List<Component> startBatch = new();
    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> drawers = new();
    readonly List<IClipPhase> clipComponents = new();
    // Objects marked destroyed in this frame, leaving at its end; the physics lets them go earlier.
    internal readonly List<GameObject> destroyQueue = new();

    static PhaseMask PhasesOf([DynamicallyAccessedMembers(ComponentClasses.reflected)] Type type)
    {
        lock (phaseCache)
        {
            if (phaseCache.TryGetValue(type, out var m)) return m;
            m = PhaseMask.None;
            if (ComponentClasses.Overrides(type, nameof(Component.Update))) m |= PhaseMask.Update;
            if (ComponentClasses.Overrides(type, nameof(Component.LateUpdate))) m |= PhaseMask.LateUpdate;
            if (ComponentClasses.Overrides(type, nameof(Component.OnDraw))) m |= PhaseMask.Draw;
            if (typeof(IClipPhase).IsAssignableFrom(type)) m |= PhaseMask.Clip;
            phaseCache[type] = m;
            return m;
        }
    }

    /// <summary>A template subtree joins the scene: every object is registered, then the active ones wake.</summary>
    internal void Adopt(GameObject go)
    {
        Register(go);
        if (go.transform.parent == null) AddRoot(go);
        if (go.activeInHierarchy) ActivateTree(go);
    }

    void Register(GameObject go)
    {
        go.scene = this;
        all.Add(go);
        foreach (var child in go.transform.Children) Register(child.gameObject);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.enabled && c.gameObject.activeInHierarchy) Activate(c);
        else Deactivate(c);
    }

    internal void OnActiveChanged(GameObject go, bool wasActive)
    {
        bool now = go.activeInHierarchy;
        if (now == wasActive) return;
        if (now) ActivateTree(go);
        else DeactivateTree(go);
    }

    void ActivateTree(GameObject go)
    {
        if (!go.activeSelf) return;
        // Copies, since a component may add or remove components and children as it wakes; kept for reuse, so that
        // switching a pooled object on and off allocates nothing.
        var components = Snapshot(go.components);
        foreach (var c in components)
        {
            if (!go.activeInHierarchy) break;  // an Awake may switch its own object off
            Activate(c);
        }
        bool stillOn = go.activeInHierarchy;
        Release(components);
        if (!stillOn) return;
        var children = Snapshot(go.transform.Children);
        foreach (var child in children) ActivateTree(child.gameObject);
        Release(children);
    }

    /// <summary>The subtree went from active to inactive: components are disabled and their routines end for good.</summary>
    void DeactivateTree(GameObject go)
    {
        var components = Snapshot(go.components);
        foreach (var c in components)
        {
            c.switchOffs++;
            Deactivate(c);
        }
        Release(components);
        var children = Snapshot(go.transform.Children);
        foreach (var child in children) DeactivateTree(child.gameObject);
        Release(children);
    }

    readonly Stack<List<Component>> componentCopies = new();
    readonly Stack<List<Transform>> childCopies = new();

    List<Component> Snapshot(List<Component> from)
    {
        var list = componentCopies.Count > 0 ? componentCopies.Pop() : new List<Component>();
        list.AddRange(from);
        return list;
    }

    List<Transform> Snapshot(IReadOnlyList<Transform> from)
    {
        var list = childCopies.Count > 0 ? childCopies.Pop() : new List<Transform>();
        for (int i = 0; i < from.Count; i++) list.Add(from[i]);
        return list;
    }

    void Release(List<Component> list)
    {
        list.Clear();
        componentCopies.Push(list);
    }

    void Release(List<Transform> list)
    {
        list.Clear();
        childCopies.Push(list);
    }

    void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            c.Awake();
        }
        if (!c.enabled || c.enabledCalled || !c.gameObject.activeInHierarchy) return;
        c.enabledCalled = true;
        var phases = PhasesOf(c.GetType());
        if ((phases & PhaseMask.Update) != 0) updaters.Add(c);
        if ((phases & PhaseMask.LateUpdate) != 0) lateUpdaters.Add(c);
        if ((phases & PhaseMask.Draw) != 0) drawers.Add(c);
        if ((phases & PhaseMask.Clip) != 0) clipComponents.Add((IClipPhase)c);
        c.OnEnable();
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    void Deactivate(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        var phases = PhasesOf(c.GetType());
        if ((phases & PhaseMask.Update) != 0) updaters.Remove(c);
        if ((phases & PhaseMask.LateUpdate) != 0) lateUpdaters.Remove(c);
        if ((phases & PhaseMask.Draw) != 0) drawers.Remove(c);
        if ((phases & PhaseMask.Clip) != 0) clipComponents.Remove((IClipPhase)c);
        c.OnDisable();
    }

    /// <summary>Runs Start once for each component that became active since the last run, before its first Update.</summary>
    internal void RunPendingStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (c.started || !c.isActiveAndEnabled || c.gameObject.destroyed) continue;
                c.started = true;
                c.Start();
            }
        }
        startBatch.Clear();
    }

    /// <summary>
    /// Destroy: the subtree is marked at once (its delayed calls and routines stop) and leaves at the end of the
    /// frame. Every marked object is queued, so a child moved out of a destroyed parent before then still goes.
    /// </summary>
    internal void MarkDestroyed(GameObject go) => MarkTree(go);

    void MarkTree(GameObject go)
    {
        if (!go.destroyed)
        {
            go.destroyed = true;
            foreach (var c in go.components) c.switchOffs++;
            destroyQueue.Add(go);
        }
        foreach (var c in go.transform.Children) MarkTree(c.gameObject);
    }

    /// <summary>
    /// End of the frame: destroyed objects leave the scene, children with them (also children that joined a
    /// destroyed object after it was marked). Objects destroyed by OnDisable or OnDestroy go in the same flush.
    /// </summary>
    internal void FlushDestroyed()
    {
        if (destroyQueue.Count == 0) return;
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in batch)
                if (go.scene == this) MarkTree(go);
            scheduler.DropDestroyed();
            foreach (var go in batch)
            {
                if (go.scene != this) continue;
                if (go.activeInHierarchy) DeactivateTree(go);
                CallOnDestroy(go);
                go.transform.DetachForDestroy();
                roots.Remove(go);
                Unregister(go);
            }
        }
        int kept = 0;
        for (int i = 0; i < all.Count; i++)
            if (all[i].scene == this) all[kept++] = all[i];
        all.RemoveRange(kept, all.Count - kept);
    }

    /// <summary>
    /// Tells every started component of the scene that the program is closing (<see cref="Component.OnApplicationQuit"/>),
    /// in the order of the scene's objects; the frame loop calls it once after its last frame.
    /// </summary>
    public void Quit()
    {
        foreach (var go in all.ToArray())
            foreach (var c in go.components.ToArray())
                if (c.started && go.scene == this) c.OnApplicationQuit();
    }

    void CallOnDestroy(GameObject go)
    {
        foreach (var c in go.components.ToArray())
        {
            if (c.awoken) c.OnDestroy();
            scheduler.Forget(c);
        }
        foreach (var child in go.transform.Children.ToArray()) CallOnDestroy(child.gameObject);
    }

    // Leaves the object out of the scene; FlushDestroyed drops it from the object list in one pass.
    void Unregister(GameObject go)
    {
        go.scene = null;
        foreach (var child in go.transform.Children) Unregister(child.gameObject);
    }
}
