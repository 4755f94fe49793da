/*
 * Measures that a warmed-up scene allocates no managed memory while a coroutine, a scripted key
 * and a scripted drag are all active. Busy runs the coroutine and counts the drags, and AlwaysHit
 * answers each pick with Busy's object wherever the pointer is, so the drag needs no geometry to
 * land on.
 */
using System.Collections;
using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Hosting;

[Collection(nameof(SoloCollection))]
public class SteadyFrameTests
{
    sealed class Busy : Component, IPointerHandler
    {
        public int drags, steps;
        protected internal override void Update() { if (Input.GetKey(Key.Space)) steps++; }
        protected internal override void LateUpdate() { }
        public void OnPointerDrag(Vector2 p) => drags++;

        public IEnumerator Forever()
        {
            while (true) { steps++; yield return null; }
        }
    }

    sealed class AlwaysHit : IPicker
    {
        public GameObject? hit;
        public GameObject? Pick(Scene scene, Vector2 p) => hit;
    }

    [Fact]
    public void SteadyFrames_WithRoutinesDragsAndScriptedKeys_AllocateNothing()
    {
        var script = new InputScript();
        script.Add(new InputScript.KeyPress(Key.Space, 0.5, 10));
        script.Add(new InputScript.Stroke(new Vector2(10, 10), new Vector2(300, 300), 0.5, 10));
        var t = new TestScene(script: script);
        var busy = t.Add<Busy>();
        t.scene.picker = new AlwaysHit { hit = busy.gameObject };
        busy.StartCoroutine(busy.Forever());
        t.Step(60);

        // The 60 frames before this absorb one-time allocations, such as starting the coroutine.
        // The counter covers the calling thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves the drag reached Busy, since a scene doing nothing would also allocate nothing.
        Assert.True(busy.drags >= 119);
    }
}
