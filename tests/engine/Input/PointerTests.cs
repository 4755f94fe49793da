/*
 * Steps a scene with a hand-set pointer and compares the logged events, which carry the object's
 * name, position and frame number. Pads builds two objects sharing one log, and HalvesPicker
 * chooses between them by the pointer's x. The tests cover who receives a press, that the receiver
 * keeps the pointer until release, and what happens when there is no receiver, when it is
 * destroyed, or when an interface layer takes the press first.
 */
using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.InputTests;

/// <summary>Pointer press, drag and release through <see cref="IPicker"/>, with a stand-in picker.</summary>
public class PointerTests
{
    sealed class Pad : Component, IPointerHandler
    {
        public CallLog calls = new();
        public void OnPointerDown(Vector2 p) => calls.Add($"{name}.down({p.X},{p.Y})@{scene.frame}");
        public void OnPointerDrag(Vector2 p) => calls.Add($"{name}.drag({p.X},{p.Y})@{scene.frame}");
        public void OnPointerUp(Vector2 p) => calls.Add($"{name}.up({p.X},{p.Y})@{scene.frame}");
    }

    /// <summary>Left half of the screen hits "Left", right half "Right".</summary>
    sealed class HalvesPicker : IPicker
    {
        public GameObject? left, right;
        public GameObject? Pick(Scene scene, Vector2 p) => p.X < 270 ? left : right;
    }

    static (TestScene t, Pad left, Pad right) Pads()
    {
        var t = new TestScene();
        var left = t.Add<Pad>("Left");
        var right = t.Add<Pad>("Right");
        // With a shared log, an event that goes to the wrong pad shows up in the same list and
        // fails the comparison.
        right.calls = left.calls;
        t.scene.picker = new HalvesPicker { left = left.gameObject, right = right.gameObject };
        return (t, left, right);
    }

    /// <summary>
    /// Frame 1 passes without a press, so the press lands in frame 2 and the still pointer drags in
    /// frames 3 and 4. In frame 5 the pointer is at x = 400, over Right, but Left was pressed and
    /// still gets that drag, and the release in frame 6.
    /// </summary>
    [Fact]
    public void Press_GoesToTheObjectUnderThePointer_DragEveryFrameEvenWhenStill_ReleaseToThePressedObject()
    {
        var (t, left, _) = Pads();
        t.Step();
        t.host.pointer = new Vector2(100, 50);
        t.host.pointerDown = true;
        t.Step(3);
        t.host.pointer = new Vector2(400, 60);
        t.Step();
        t.host.pointerDown = false;
        t.Step();
        t.Step();
        Assert.Equal(new[] { "Left.down(100,50)@2", "Left.drag(100,50)@3", "Left.drag(100,50)@4", "Left.drag(400,60)@5", "Left.up(400,60)@6" },
            left.calls.Entries);
    }

    [Fact]
    public void PressOverNothing_SendsNothing_TillTheNextPress()
    {
        var (t, left, _) = Pads();
        t.scene.picker = new HalvesPicker { left = left.gameObject, right = null };
        t.host.pointer = new Vector2(400, 10);
        t.host.pointerDown = true;
        t.Step(2);
        // The button is still held as the pointer moves onto Left. The target is chosen at the
        // moment of the press, so Left must stay silent.
        t.host.pointer = new Vector2(10, 10);
        t.Step();
        t.host.pointerDown = false;
        t.Step();
        Assert.Empty(left.calls.Entries);
    }

    [Fact]
    public void PressedObjectSwitchedOffOrDestroyed_GetsNoFurtherEvents()
    {
        var (t, left, _) = Pads();
        t.host.pointer = new Vector2(10, 10);
        t.host.pointerDown = true;
        t.Step();
        // Destroyed while pressed: neither a drag nor the release may reach it, though the pointer
        // has not moved.
        Component.Destroy(left.gameObject);
        t.Step();
        t.host.pointerDown = false;
        t.Step();
        Assert.Equal(new[] { "Left.down(10,10)@1" }, left.calls.Entries);
    }

    sealed class Overlay : IPointerLayer, IPointerTarget
    {
        public readonly CallLog calls = new();
        public int priority => 10;
        /// <summary>
        /// The overlay is both layer and target: it returns itself for the strip below y = 900, and
        /// null elsewhere leaves the press to others.
        /// </summary>
        public IPointerTarget? HitTest(Vector2 p) => p.Y > 900 ? this : null;
        public void PointerDown(Vector2 p) => calls.Add("ui.down");
        public void PointerDrag(Vector2 p) => calls.Add("ui.drag");
        public void PointerUp(Vector2 p) => calls.Add("ui.up");
    }

    [Fact]
    public void InterfaceLayer_TakesAPressBeforeTheSceneSeesIt()
    {
        var (t, left, _) = Pads();
        var ui = new Overlay();
        t.scene.pointer.AddLayer(ui);
        // This point lies in the overlay's strip and also in Left's half, so only the layer's
        // precedence keeps Left's log empty.
        t.host.pointer = new Vector2(10, 950);
        t.host.pointerDown = true;
        t.Step(2);
        t.host.pointerDown = false;
        t.Step();
        Assert.Equal(new[] { "ui.down", "ui.drag", "ui.up" }, ui.calls.Entries);
        Assert.Empty(left.calls.Entries);
    }
}
