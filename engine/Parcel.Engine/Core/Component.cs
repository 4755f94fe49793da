using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Parcel.Engine.Input;
using Parcel.Engine.Services;

namespace Parcel.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a scene object.
///
/// Frame order, once per frame, as <see cref="Scene.RunFrame"/> runs it:
///  1. pending <see cref="Start"/> calls (once per component, before its first per-frame call);
///  2. physics: the bodies moved by this frame's steps (fixed 1/60 s steps with an accumulator) are written to their
///     objects, then the steps' trigger events, <see cref="OnTriggerEnter"/> and <see cref="OnTriggerExit"/>; the
///     steps themselves ran at the end of the previous frame (phase 8), and only the first frame, or one whose physics
///     world appeared since, steps here;
///  3. pointer events: <see cref="OnPointerDown"/> in the frame of the press, <see cref="OnPointerDrag"/> in every
///     later frame of the press (also when the pointer does not move) and <see cref="OnPointerUp"/> in the frame of
///     the release, to the object that was pressed wherever the pointer is; then the starts of components that
///     became active during phases 2 and 3;
///  4. per-frame calls, <see cref="Update"/>;
///  5. delayed calls that are due (by due time, then by order of scheduling; calls scheduled meanwhile wait for the
///     next frame), then routines that are due;
///  6. clip evaluation and clip events (components implementing <see cref="IClipPhase"/>);
///  7. after-frame calls, <see cref="LateUpdate"/>;
///  8. drawing (the host's renderer; <see cref="OnDraw"/> for immediate-mode labels), then the next frame's physics
///     steps with the threading the host's loop was given (<see cref="Scene.RunPhysicsAhead"/>; a window's renderer
///     runs them inside its drawing, while the rasterizer draws the picture). They see all this frame's game code;
///     objects destroyed in it have left the physics already. What game code writes to a body after them (in phases
///     1 and 9, or a test between frames) reaches the physics a step later and is not overwritten in phase 2;
///  9. removal of objects destroyed during the frame (<see cref="OnDisable"/>, then <see cref="OnDestroy"/>),
///     children with them.
/// Each phase calls the components that were in it when the phase began; one switched off or disabled before its
/// turn is skipped. A component that becomes active after phase 3 gets its start at the beginning of the next frame,
/// and its per-frame and after-frame calls wait for that start (clip evaluation does not). A destroyed object stays in
/// the scene, findable and called, until phase 9, but its pending delayed calls and routines never run again.
/// Delayed calls go on while their object is switched off; routines end for good.
/// <see cref="Awake"/> and <see cref="OnEnable"/> run at once, when a component first becomes active in a scene
/// (Awake once, OnEnable each time it becomes active and enabled).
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
