using System.Numerics;

namespace Parcel.Tests.Engine.Physics;

/// <summary>Small scenes for the physics tests: a headless host on the fixed step and a few bodies.</summary>
sealed class PhysicsFixture
{
    public readonly Scene scene = new("physics", new FixedClock(), PlatformServices.InMemory());
    public readonly HeadlessHost host;

    public PhysicsFixture(PhysicsThreading threading = PhysicsThreading.SingleThreaded)
    {
        host = new HeadlessHost(scene, options: new FrameLoopOptions { physicsThreading = threading });
    }

    public PhysicsWorld world => PhysicsWorld.Of(scene);

    public GameObject Static(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = scene.Create(name, parent);
        go.transform.localPosition = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    public GameObject Floor() => Static("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));

    public Rigidbody Crate(string name, Vector3 position, float size = 0.4f, Transform? parent = null)
    {
        var go = scene.Create(name, parent);
        go.transform.localPosition = position;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        return go.AddComponent<Rigidbody>();
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.1f)
    {
        var go = scene.Create(name);
        go.transform.localPosition = position;
        go.AddComponent<SphereCollider>().radius = radius;
        return go.AddComponent<Rigidbody>();
    }
}

/// <summary>Writes every trigger event its object receives as "enter Other" or "exit Other".</summary>
sealed class TriggerLog : Component, ITriggerHandler
{
    public readonly List<string> events = new();
    public void OnTriggerEnter(Collider other) => events.Add("enter " + other.name);
    public void OnTriggerExit(Collider other) => events.Add("exit " + other.name);
}

/// <summary>Writes every pointer event its object receives.</summary>
sealed class PointerLog : Component, IPointerHandler
{
    public readonly List<string> events = new();
    public void OnPointerDown(Vector2 p) => events.Add("down");
    public void OnPointerDrag(Vector2 p) => events.Add("drag");
    public void OnPointerUp(Vector2 p) => events.Add("up");
}
