using System.Numerics;

namespace Parcel.Engine;

/// <summary>
/// Keyboard and pointer state of the current frame. Hosts fill it between frames with <see cref="BeginFrame"/>;
/// components read it. Screen positions are pixels with the origin at the bottom-left and y up.
/// </summary>
public sealed class Input
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> wentDown = new();
    readonly HashSet<Key> wentUp = new();

    public Vector2 pointerPosition { get; private set; }
    /// <summary>The pointer button (or a touch) went down in this frame.</summary>
    public bool pointerPressed { get; private set; }
    /// <summary>The pointer button (or a touch) is held.</summary>
    public bool pointerHeld { get; private set; }
    /// <summary>The pointer button (or a touch) went up in this frame.</summary>
    public bool pointerReleased { get; private set; }

    public bool GetKeyDown(Key key) => wentDown.Contains(key);
    public bool GetKeyUp(Key key) => wentUp.Contains(key);
    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>Starts a frame's input: keys that went down and up since the last frame and the pointer's state.</summary>
    public void BeginFrame(IEnumerable<Key> down, IEnumerable<Key> up, Vector2 pointer, bool pointerIsDown)
    {
        wentDown.Clear(); wentUp.Clear();
        foreach (var k in down) { wentDown.Add(k); held.Add(k); }
        foreach (var k in up) { wentUp.Add(k); held.Remove(k); }
        pointerPosition = pointer;
        pointerPressed = pointerIsDown && !pointerHeld;
        pointerReleased = !pointerIsDown && pointerHeld;
        pointerHeld = pointerIsDown;
    }
}
