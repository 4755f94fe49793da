using System.Numerics;
using Parcel.Engine.Input;
using Parcel.Engine.Services;

namespace Parcel.Engine.Core;

/// <summary>
/// A running scene: its objects, the clock, input, random numbers, the scheduler, routines and the platform services.
/// Everything runs on one thread, frame by frame; see <see cref="Component"/> for the order of a frame.
/// </summary>
public sealed partial class Scene : IDisposable
{
    readonly List<GameObject> roots = new();
    readonly List<GameObject> all = new();
    readonly Dictionary<Type, object> systems = new();

    public Scene(string name, Clock clock, PlatformServices? services = null, int seed = 12345)
    {
        this.name = name;
        this.clock = clock;
        this.services = services ?? PlatformServices.InMemory();
        random = new Rng(seed);
        scheduler = new Scheduler(() => clock.timeAsDouble);
        routines = new RoutineRunner(clock);
        pointer.AddLayer(new ScenePointerLayer(this));
    }

    /// <summary>The scene's name, as --scene gives it.</summary>
    public string name { get; }
    /// <summary>The one clock the scene's components read.</summary>
    public Clock clock { get; }
    /// <summary>Log, preferences, haptics, analytics and folders.</summary>
    public PlatformServices services { get; }
    /// <summary>Keyboard and pointer state of the current frame.</summary>
    public InputState input { get; } = new();
    /// <summary>The seedable random generator.</summary>
    public Rng random { get; }
    /// <summary>Delayed calls.</summary>
    public Scheduler scheduler { get; }
    /// <summary>Running routines.</summary>
    public RoutineRunner routines { get; }
    /// <summary>Routes pointer presses to the interface and the scene's objects.</summary>
    public PointerDispatcher pointer { get; } = new();

    /// <summary>Size in pixels of the portrait picture the scene is drawn into (the window's, or the virtual screen's).</summary>
    public Vector2 screenSize { get; set; } = new(540, 960);

    /// <summary>The physics world, once a body or collider has made one.</summary>
    public IPhysicsStep? physics { get; set; }

    /// <summary>Finds the object under the pointer for 3D presses; the physics layer installs one.</summary>
    public IPicker? picker { get; set; }

    /// <summary>Top-level objects, active or not.</summary>
    public IReadOnlyList<GameObject> rootObjects => roots;
    /// <summary>Every object in the scene, active or not, in the order they joined it.</summary>
    public IReadOnlyList<GameObject> allObjects => all;

    /// <summary>A per-scene subsystem (physics world, render lists, audio), made on first use.</summary>
    public T GetSystem<T>(Func<Scene, T> create) where T : class
    {
        if (systems.TryGetValue(typeof(T), out var s)) return (T)s;
        ObjectDisposedException.ThrowIf(disposed, this);
        var made = create(this);
        systems[typeof(T)] = made;
        systemOrder.Add(made);
        return made;
    }

    // The subsystems in the order they were made, for disposing them the other way round.
    readonly List<object> systemOrder = new();
    bool disposed;

    /// <summary>
    /// Releases what the scene's subsystems hold outside managed memory (the physics world's buffers), the last made
    /// first; the scene runs no frame after it. No game code runs: the objects are left as they are, for a dump or a
    /// test to read. Disposing twice does nothing more.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        physics = null;
        picker = null;
        for (int i = systemOrder.Count - 1; i >= 0; i--) (systemOrder[i] as IDisposable)?.Dispose();
    }

    /// <summary>The per-scene subsystem of type T if one has been made, else null.</summary>
    public T? TryGetSystem<T>() where T : class => systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Creates an empty object at the top level of the scene, or under <paramref name="parent"/>.</summary>
    public GameObject Create(string objectName, Transform? parent = null)
    {
        var go = new GameObject(objectName);
        if (parent != null) go.transform.SetParent(parent, false);
        else Add(go);
        return go;
    }

    /// <summary>Brings a detached object (and its subtree) into the scene at the top level.</summary>
    public GameObject Add(GameObject go)
    {
        if (go.scene == this) return go;
        if (go.scene != null) throw new InvalidOperationException($"\"{go.name}\" already belongs to scene {go.scene.name}");
        if (go.transform.parent != null) throw new InvalidOperationException($"\"{go.name}\" has a parent; add its root");
        Adopt(go);
        return go;
    }

    /// <summary>
    /// Copies a template or a scene object, components and their field values included; references inside the copied
    /// tree point to the copies. With a parent the copy keeps the template's local placement unless
    /// <paramref name="worldPositionStays"/>. The copy's root is named like the original with "(Clone)" appended.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var copy = TemplateCloner.Clone(original);
        copy.name = original.name + "(Clone)";
        if (parent == null) Add(copy);
        else copy.transform.SetParent(parent, worldPositionStays);
        return copy;
    }

    /// <summary>Copies <paramref name="original"/> at a world position and rotation, at the top level or under a parent.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // The copy keeps the template's local scale, also under a scaled parent; only the placement is in world space.
        var copy = Instantiate(original, parent);
        copy.transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>
    /// The first active object with this name, in the order objects joined the scene; "A/B" walks down from a top-level
    /// "A". Objects destroyed in this frame are still found until the frame ends.
    /// </summary>
    public GameObject? Find(string objectName)
    {
        if (objectName.Contains('/'))
        {
            // On spans of the path, not pieces cut from it: a lookup of "Canvas/Fade" every frame allocates nothing.
            var path = objectName.AsSpan().TrimStart('/');
            int slash = path.IndexOf('/');
            var top = slash < 0 ? path : path[..slash];
            foreach (var root in roots)
            {
                if (!top.SequenceEqual(root.name)) continue;
                var found = slash < 0 ? root.transform : root.transform.Find(path[(slash + 1)..]);
                if (found != null && found.gameObject.activeInHierarchy) return found.gameObject;
            }
            return null;
        }
        foreach (var go in all)
            if (go.name == objectName && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public List<GameObject> FindGameObjectsWithTag(string objectTag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(objectTag, list);
        return list;
    }

    /// <summary>Adds every active object with this tag, in object order, to <paramref name="into"/> (for per-frame use: no new list).</summary>
    public void FindGameObjectsWithTag(string objectTag, List<GameObject> into)
    {
        foreach (var go in all)
            if (go.tag == objectTag && go.activeInHierarchy) into.Add(go);
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string objectTag)
    {
        foreach (var go in all)
            if (go.tag == objectTag && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Every active component of this type, in object order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>Adds every active component of this type, in object order, to <paramref name="into"/> (for per-frame use: no new list).</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        // An object's parent chain is walked only when it has a component of the type: most objects have none.
        foreach (var go in all)
        {
            int before = into.Count;
            foreach (var c in go.components)
                if (c is T t && c.enabled) into.Add(t);
            if (into.Count > before && !go.activeInHierarchy) into.RemoveRange(before, into.Count - before);
        }
    }

    /// <summary>The first enabled component of this type on an active object, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in all)
            foreach (var c in go.components)
                if (c is T t && c.enabled)
                {
                    if (go.activeInHierarchy) return t;
                    break;
                }
        return null;
    }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
}
