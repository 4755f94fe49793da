/*
 * Pins down the order in which a scene's frame calls its components. Recorder notes its callbacks
 * in a CallLog, and tests let several recorders, the physics step and the drawer write to one log,
 * which gives a single order across objects. Hooks on a Recorder create, destroy or switch off
 * objects in the middle of a phase. Several tests run one step first to get Start out of the way,
 * clear the log and then compare a whole frame.
 */
using System.Collections;
using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Core;

/// <summary>The order of a frame as documented on <see cref="Component"/>, phase by phase and with objects that come and go mid-frame.</summary>
public class FrameOrderTests
{
    /// <summary>
    /// Notes a phase before running its hook, so whatever the hook causes is logged after it.
    /// </summary>
    sealed class Recorder : Component, IClipPhase, IPointerHandler, ITriggerHandler
    {
        /// <summary>
        /// Replaceable so that recorders can share a log. A new component has noted awake and
        /// enable before a test can swap it, so those two entries stay behind in its first log.
        /// </summary>
        public CallLog calls = new();
        public Action<Recorder>? onUpdate, onLate, onTrigger;
        void Note(string what) => calls.Add($"{name}.{what}");

        protected internal override void Awake() => Note("awake");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void Start() => Note("start");
        protected internal override void Update() { Note("update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() { Note("late"); onLate?.Invoke(this); }
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");
        protected internal override void OnDraw(IImmediateDraw draw) => Note("draw");
        public void OnPointerDown(Vector2 p) => Note("pointerDown");
        public void OnTriggerEnter(Collider other) { Note("trigger"); onTrigger?.Invoke(this); }
        public void EvaluateClips(float dt, float udt) => Note("clip");
        /// <summary>
        /// Called by name through Invoke, so it must match the string passed there.
        /// </summary>
        void delayed() => Note("delayed");

        public IEnumerator Routine()
        {
            while (true) { Note("routine"); yield return null; }
        }
    }

    /// <summary>Notes each run of steps in the recorder's log; its first delivery is a trigger event for the recorder.</summary>
    sealed class TriggerOnce : IPhysicsStep
    {
        /// <summary>
        /// Takes the log the recorder holds now; replacing r.calls later would split the entries
        /// over two logs.
        /// </summary>
        public TriggerOnce(Recorder r) { log = r.calls; target = r; }
        readonly CallLog log;
        Recorder? target;
        public void Step(Scene scene, float dt, PhysicsThreading threading) => log.Add("physics");
        /// <summary>
        /// Clearing target makes later deliveries do nothing. Recorder ignores the collider, so
        /// null will do.
        /// </summary>
        public void Deliver()
        {
            target?.OnTriggerEnter(null!);
            target = null;
        }
    }

    /// <summary>
    /// Gives the same hit for any point, so the press reaches the recorder wherever it lands.
    /// </summary>
    sealed class PickFixed : IPicker
    {
        public GameObject? hit;
        public GameObject? Pick(Scene scene, Vector2 p) => hit;
    }

    sealed class Drawer : IFrameDrawer
    {
        public readonly CallLog log;
        public Drawer(CallLog log) { this.log = log; }

        public void FinishFrame(Scene scene) => log.Add("finishFrame");

        /// <summary>
        /// Recorder doesn't use the draw argument, so null is enough.
        /// </summary>
        public void DrawWorld(Scene scene)
        {
            log.Add("drawWorld");
            foreach (var c in scene.immediateDrawers) c.OnDraw(null!);
        }
    }

    static (TestScene t, Recorder r) WithRecorder()
    {
        var t = new TestScene();
        var r = t.Add<Recorder>("R");
        return (t, r);
    }

    /// <summary>
    /// Gives each phase something to log: a trigger, a pointer hit, a call due at once, a running
    /// coroutine and a drawer. The object is destroyed in LateUpdate and is still drawn, since it
    /// leaves only after the frame's finish.
    /// </summary>
    [Fact]
    public void Frame_RunsEveryPhaseInTheDocumentedOrder()
    {
        var (t, r) = WithRecorder();
        t.Step();
        r.StartCoroutine(r.Routine());
        r.calls.Clear();

        t.scene.physics = new TriggerOnce(r);
        t.scene.picker = new PickFixed { hit = r.gameObject };
        r.Invoke("delayed", 0f);
        r.onLate = self => Component.Destroy(self.gameObject);
        // The frame is run by hand because it needs a pointer press and a drawer of its own.
        t.scene.clock.Advance();
        t.scene.input.BeginFrame(Array.Empty<Key>(), Array.Empty<Key>(), new Vector2(10, 10), true);
        t.scene.RunFrame(new Drawer(r.calls));

        // The world appeared between frames, so this frame steps in its physics phase; the next frame's steps run
        // between the world's drawing and the frame's finish, before the destroyed object leaves.
        Assert.Equal(new[]
        {
            "physics", "R.trigger", "R.pointerDown", "R.update", "R.delayed", "R.routine", "R.clip", "R.late",
            "drawWorld", "R.draw", "physics", "finishFrame", "R.disable", "R.destroy",
        }, r.calls.Entries);
    }

    /// <summary>
    /// Awake and OnEnable come as the component is added, before any frame. The second step adds no
    /// entries, as the object left at the end of the first.
    /// </summary>
    [Fact]
    public void FirstFrame_WakesAtOnceThenStartsBeforeTheFirstUpdate_AndDestructionEndsTheFrame()
    {
        var (t, r) = WithRecorder();
        Assert.Equal(new[] { "R.awake", "R.enable" }, r.calls.Entries);
        r.onLate = self => Component.Destroy(self.gameObject);
        t.Step(2);
        Assert.Equal(new[] { "R.awake", "R.enable", "R.start", "R.update", "R.clip", "R.late", "R.disable", "R.destroy" }, r.calls.Entries);
    }

    /// <summary>
    /// Start waits until the component is enabled, then precedes its first Update. Toggling the
    /// component or its object later repeats neither Start nor Awake.
    /// </summary>
    [Fact]
    public void Start_RunsOnceOnly_AndNeverAfterAnUpdate_ThoughDisabledInBetween()
    {
        var (t, r) = WithRecorder();
        r.enabled = false;
        t.Step(3);
        Assert.DoesNotContain("R.start", r.calls.Entries);
        r.enabled = true;
        t.Step();
        r.enabled = false;
        r.enabled = true;
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        t.Step(3);
        Assert.Equal(1, r.calls.Count("R.start"));
        Assert.True(r.calls.Entries.ToList().IndexOf("R.start") < r.calls.Entries.ToList().IndexOf("R.update"));
        Assert.Equal(1, r.calls.Count("R.awake"));
    }

    /// <summary>
    /// A frame's starts are done before its updates, so an object made in Update waits for the next
    /// frame. The hook clears itself so that only one object is made.
    /// </summary>
    [Fact]
    public void ObjectCreatedDuringUpdate_StartsAtTheBeginningOfTheNextFrame_WithNoLateUpdateBefore()
    {
        var (t, r) = WithRecorder();
        Recorder? made = null;
        t.Step();
        r.onUpdate = self =>
        {
            made = self.scene.Create("New").AddComponent<Recorder>();
            made.calls = self.calls;
            self.onUpdate = null;
        };
        r.calls.Clear();
        t.Step();
        // Clips of the new object are evaluated already (the clip phase began after it joined); its after-frame call waits for its start.
        Assert.Equal(new[] { "R.update", "R.clip", "New.clip", "R.late" }, r.calls.Entries);
        r.calls.Clear();
        t.Step();
        Assert.Equal(new[] { "New.start", "R.update", "New.update", "R.clip", "New.clip", "R.late", "New.late" }, r.calls.Entries);
    }

    /// <summary>
    /// Trigger events arrive before the frame's starts, so the new object gets its Start, Update
    /// and LateUpdate without waiting a frame.
    /// </summary>
    [Fact]
    public void ObjectCreatedByATriggerEvent_StartsAndUpdatesInTheSameFrame()
    {
        var (t, r) = WithRecorder();
        t.Step();
        t.scene.physics = new TriggerOnce(r);
        r.onTrigger = self =>
        {
            var made = self.scene.Create("New").AddComponent<Recorder>();
            made.calls = self.calls;
        };
        r.calls.Clear();
        t.Step();
        Assert.Equal(new[] { "physics", "R.trigger", "New.start", "R.update", "New.update", "R.clip", "New.clip", "R.late", "New.late", "physics" },
            r.calls.Entries);
    }

    /// <summary>
    /// Destroy only marks the object, so Victim and its child go through the remaining phases. At
    /// the end both are disabled before either is destroyed, parent first each time.
    /// </summary>
    [Fact]
    public void ObjectDestroyedDuringUpdate_IsStillFoundAndCalledUntilTheFrameEnds()
    {
        var t = new TestScene();
        var killer = t.Add<Recorder>("Killer");
        var victim = t.Add<Recorder>("Victim");
        var child = t.scene.Create("VictimChild", victim.transform).AddComponent<Recorder>();
        victim.calls = child.calls = killer.calls;
        t.Step();
        GameObject? foundAfterDestroy = null;
        bool foundChild = false;
        killer.onUpdate = self =>
        {
            Component.Destroy(victim.gameObject);
            foundAfterDestroy = self.scene.Find("Victim");
            foundChild = self.scene.Find("VictimChild") != null;
            self.onUpdate = null;
        };
        killer.calls.Clear();
        t.Step();
        Assert.Same(victim.gameObject, foundAfterDestroy);
        Assert.True(foundChild);
        Assert.Equal(new[]
        {
            "Killer.update", "Victim.update", "VictimChild.update", "Killer.clip", "Victim.clip", "VictimChild.clip",
            "Killer.late", "Victim.late", "VictimChild.late",
            "Victim.disable", "VictimChild.disable", "Victim.destroy", "VictimChild.destroy",
        }, killer.calls.Entries);
        Assert.Null(t.scene.Find("Victim"));
        Assert.Null(t.scene.Find("VictimChild"));
        Assert.DoesNotContain(victim.gameObject, t.scene.allObjects);
        Assert.Null(victim.gameObject.scene);
    }

    /// <summary>
    /// Whether Second may run is decided when its turn comes, not when the phase begins. Its
    /// OnDisable runs at once, inside First's update hook.
    /// </summary>
    [Fact]
    public void ComponentSwitchedOffBeforeItsTurn_IsSkippedInThatPhase()
    {
        var t = new TestScene();
        var first = t.Add<Recorder>("First");
        var second = t.Add<Recorder>("Second");
        second.calls = first.calls;
        t.Step();
        first.onUpdate = _ => second.gameObject.SetActive(false);
        first.calls.Clear();
        t.Step();
        Assert.Equal(new[] { "First.update", "Second.disable", "First.clip", "First.late" }, first.calls.Entries);
    }

    /// <summary>
    /// A's OnDestroy destroys B while the flush is under way, so the flush has to take in objects
    /// added during it for B to be gone after the same step.
    /// </summary>
    [Fact]
    public void ObjectDestroyedWhileBeingDestroyed_GoesInTheSameFlush()
    {
        var t = new TestScene();
        var a = t.Add<Recorder>("A");
        var b = t.Add<Recorder>("B");
        b.calls = a.calls;
        t.Step();
        a.onLate = self => Component.Destroy(self.gameObject);
        b.onLate = null;
        var chain = a.gameObject.AddComponent<DestroysOnDestroy>();
        chain.other = b.gameObject;
        t.Step();
        Assert.Null(b.gameObject.scene);
        Assert.Contains("B.destroy", a.calls.Entries);
    }

    /// <summary>
    /// Destroy also claims the children the parent has at that moment, so moving one out afterwards
    /// doesn't save it.
    /// </summary>
    [Fact]
    public void ChildMovedOutOfADestroyedParent_StillLeavesAtTheEndOfTheFrame()
    {
        var t = new TestScene();
        var parent = t.scene.Create("Parent");
        var child = t.scene.Create("Child", parent.transform);
        var keeper = t.scene.Create("Keeper");
        Component.Destroy(parent);
        child.transform.SetParent(keeper.transform);
        t.Step();
        Assert.Null(child.scene);
        Assert.Null(t.scene.Find("Child"));
        Assert.NotNull(keeper.scene);
    }

    /// <summary>
    /// Whatever hangs under the parent when the frame ends goes too, even if it joined after
    /// Destroy. Its pending call is dropped with it, so pings stays 0 over 60 frames.
    /// </summary>
    [Fact]
    public void ObjectMovedUnderADestroyedParent_LeavesWithIt()
    {
        var t = new TestScene();
        var parent = t.scene.Create("Parent");
        var latecomer = t.scene.Create("Latecomer").AddComponent<SchedulerProbe>();
        Component.Destroy(parent);
        latecomer.transform.SetParent(parent.transform);
        latecomer.Invoke(nameof(SchedulerProbe.ping), 0.5f);
        t.Step(60);
        Assert.Null(latecomer.gameObject.scene);
        Assert.Equal(0, latecomer.pings);
    }

    sealed class DestroysOnDestroy : Component
    {
        public GameObject? other;
        protected internal override void OnDestroy() => Destroy(other);
    }

    sealed class SchedulerProbe : Component
    {
        public int pings;
        public void ping() => pings++;
    }
}
