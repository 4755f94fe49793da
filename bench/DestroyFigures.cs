using System.Diagnostics;

namespace Parcel.Bench;

/// <summary>
/// The frame in which a level's balls go: 750 (and 1,500) objects destroyed at once, each of whose components has
/// made a named delayed call (as the pour's balls do), beside the same frame for objects that made none. Headless
/// frames on the fixed clock; each figure is the median of a series of such frames, each on a fresh scene.
/// </summary>
public static class DestroyFigures
{
    const int Runs = 40;

    public static void Report(Action<string, double, string> print)
    {
        // The first frames of each kind run the code as the game meets it at a level's end (once a level, before the
        // runtime has optimised it); the later ones, after its tiers have caught up, show the steady cost.
        foreach (int count in new[] { 750, 1500 })
        {
            var early = new List<double>();
            for (int i = 0; i < 5; i++) early.Add(Time(count, withCalls: true));
            for (int i = 0; i < 3 * Runs; i++) { Time(count, withCalls: true); Time(count, withCalls: false); }
            var with = new List<double>();
            var without = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                with.Add(Time(count, withCalls: true));
                without.Add(Time(count, withCalls: false));
            }
            print($"destroy frame, {count} objects with a named call each, first frames median", Stats.Quantile(early, 0.5), "ms");
            print($"destroy frame, {count} objects with a named call each, steady median", Stats.Quantile(with, 0.5), "ms");
            print($"destroy frame, {count} objects with a named call each, steady max", with.Max(), "ms");
            print($"destroy frame, {count} objects without calls, steady median", Stats.Quantile(without, 0.5), "ms");
        }
    }

    // One frame destroying every object of a fresh scene; its length in milliseconds.
    static double Time(int count, bool withCalls)
    {
        var scene = new Scene("destroy", new FixedClock(), PlatformServices.InMemory());
        var host = new HeadlessHost(scene);
        var objects = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            objects[i] = scene.Create("Ball");
            var c = objects[i].AddComponent<Caller>();
            c.withCall = withCalls;
        }
        host.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        foreach (var go in objects) GameObject.Destroy(go);
        var watch = Stopwatch.StartNew();
        host.Frame();
        return watch.Elapsed.TotalMilliseconds;
    }

    sealed class Caller : Component
    {
        public bool withCall;

        protected internal override void Start()
        {
            if (withCall) Invoke(nameof(later), 60f);
        }

        void later() { }
    }
}
