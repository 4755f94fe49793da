namespace Parcel.Tests.Support;

/// <summary>A scene on the fixed 1/60 s clock with in-memory services, and the headless host that steps it.</summary>
public sealed class TestScene
{
    public TestScene(int seed = 12345, InputScript? script = null)
    {
        log = new MemoryLog();
        scene = new Scene("test", new FixedClock(), PlatformServices.InMemory(log), seed);
        host = new HeadlessHost(scene, script);
    }

    public Scene scene { get; }
    public HeadlessHost host { get; }
    public MemoryLog log { get; }

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>A new top-level object with one component of type T.</summary>
    public T Add<T>(string name = "Probe") where T : Component, new() => scene.Create(name).AddComponent<T>();
}
