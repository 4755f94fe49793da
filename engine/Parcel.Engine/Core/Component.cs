using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Parcel.Engine.Input;
using Parcel.Engine.Services;

namespace Parcel.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a scene object. Its calls come in the order of a frame, which is written once,
/// on the frame loop (Parcel.Engine.Hosting.FrameLoop). Presses and trigger overlaps reach the components that
/// implement the pointer and trigger handler interfaces of the input and physics layers.
/// </summary>
[DynamicallyAccessedMembers(ComponentClasses.reflected)]
public abstract class Component
{
    bool enabledFlag = true;
    internal bool awoken, started, enabledCalled, startQueued;
    // Counts the times the object was switched off or destroyed under this component; routines started before stop.
    internal int switchOffs;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject { get; internal set; } = null!;
    /// <summary>The transform of this component's object.</summary>
    public Transform transform => gameObject.transform;
    /// <summary>The name of this component's object.</summary>
    public string name => gameObject.name;
    /// <summary>The tag of this component's object.</summary>
    public string tag => gameObject.tag;

    /// <summary>The scene this component's object lives in; only valid once the object is in a scene.</summary>
    public Scene scene => gameObject.scene ?? throw new InvalidOperationException($"\"{gameObject.name}\" is not in a scene");

    /// <summary>Switches this component on and off on its own; a disabled component gets no per-frame, after-frame or draw calls.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            gameObject.scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in a scene.</summary>
    public bool isActiveAndEnabled => enabledFlag && gameObject.activeInHierarchy;

    // Shortcuts to the scene's services, so that components never read a static clock or input.
    protected Clock Time => scene.clock;
    protected InputState Input => scene.input;
    protected Rng Random => scene.random;
    protected ILog Log => scene.services.log;

    /// <summary>Once, when the component first becomes active in a scene (also when it is disabled).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, at the start of the first frame in which the component is active and enabled, before its first Update.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame, in the per-frame phase.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every frame, after the per-frame calls, delayed calls, routines and clips.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Each time the component stops being active and enabled, and before OnDestroy.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>When the object leaves the scene at the end of the frame it was destroyed in (woken components only).</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>
    /// Once, when the host's frame loop has run its last frame (the window closed, a frame or time limit reached, the
    /// script's player done), on every started component of the scene: the last moment to keep what is only in memory.
    /// </summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Immediate-mode drawing in screen pixels, called in the drawing phase of a window.</summary>
    protected internal virtual void OnDraw(IImmediateDraw draw) { }

    /// <summary>Runs on the copy right after <see cref="Scene.Instantiate(GameObject, Transform?, bool)"/> copied the fields; drop runtime state here.</summary>
    protected internal virtual void OnCloned() { }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    /// <summary>The first component of type T on this object or below it, or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Schedules this component's parameterless operation <paramref name="methodName"/> after <paramref name="delay"/>
    /// seconds of game time; it runs in the first frame at or after that time. A component whose object has left the
    /// scene (or never joined one) gets a cancelled handle and nothing runs.
    /// </summary>
    public DelayedCall Invoke(string methodName, float delay)
    {
        var s = gameObject.scene;
        return s == null || gameObject.destroyed ? DelayedCall.Dropped(this, methodName) : s.scheduler.Schedule(this, methodName, delay);
    }

    /// <summary>
    /// Schedules like <see cref="Invoke"/> without handing out a handle, for a call made every frame: its record is
    /// reused once it has run or been cancelled, so scheduling it allocates nothing. Cancelled by name as any other.
    /// </summary>
    public void InvokeUnheld(string methodName, float delay)
    {
        var s = gameObject.scene;
        if (s != null && !gameObject.destroyed) s.scheduler.ScheduleUnheld(this, methodName, delay);
    }

    /// <summary>Cancels every pending delayed call of this name on this component.</summary>
    public void CancelInvoke(string methodName) => gameObject.scene?.scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call on this component.</summary>
    public void CancelInvoke() => gameObject.scene?.scheduler.CancelAll(this);

    /// <summary>True while a delayed call of this name on this component waits to run.</summary>
    public bool IsInvoking(string methodName) => gameObject.scene?.scheduler.IsPending(this, methodName) ?? false;

    /// <summary>
    /// Starts a routine: its first stretch runs at once, later ones once per frame (or after what it yields). It stops
    /// for good when the object is switched off or destroyed; on an object that is off it does not start.
    /// </summary>
    public Routine StartCoroutine(IEnumerator body)
    {
        var s = gameObject.scene;
        return s != null ? s.routines.Start(this, body) : new Routine(this, body, switchOffs) { finished = true };
    }

    /// <summary>Stops one routine of this component.</summary>
    public void StopCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllCoroutines() => gameObject.scene?.routines.StopAll(this);

    /// <summary>Destroys an object and its children at the end of the frame; see GameObject.Destroy.</summary>
    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.awoken = c.started = c.enabledCalled = c.startQueued = false;
        c.switchOffs = 0;
        return c;
    }

    public override string ToString() => $"{GetType().Name}({gameObject?.name})";
}

/// <summary>Components evaluated in the clip phase of the frame (after delayed calls, before after-frame calls).</summary>
public interface IClipPhase
{
    void EvaluateClips(float deltaTime, float unscaledDeltaTime);
}
