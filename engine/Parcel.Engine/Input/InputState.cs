using System.Numerics;

namespace Parcel.Engine.Input;

/// <summary>
/// Keyboard and pointer state of the current frame. Hosts fill it between frames with <see cref="BeginFrame"/>;
/// components read it. Screen positions are pixels with the origin at the bottom-left and y up.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> wentDown = new();
    readonly HashSet<Key> wentUp = new();

    /// <summary>Where the pointer is, in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 pointerPosition { get; private set; }
    /// <summary>The pointer button (or a touch) went down in this frame.</summary>
    public bool pointerPressed { get; private set; }
    /// <summary>The pointer button (or a touch) is held.</summary>
    public bool pointerHeld { get; private set; }
    /// <summary>The pointer button (or a touch) went up in this frame.</summary>
    public bool pointerReleased { get; private set; }

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => wentDown.Contains(key);
    /// <summary>The key went up in this frame.</summary>
    public bool GetKeyUp(Key key) => wentUp.Contains(key);
    /// <summary>The key is held.</summary>
    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>Starts a frame's input: keys that went down and up since the last frame and the pointer's state.</summary>
    public void BeginFrame(IReadOnlyList<Key> down, IReadOnlyList<Key> up, Vector2 pointer, bool pointerIsDown)
    {
        wentDown.Clear(); wentUp.Clear();
        // By index: a frame's input allocates nothing.
        for (int i = 0; i < down.Count; i++) { wentDown.Add(down[i]); held.Add(down[i]); }
        for (int i = 0; i < up.Count; i++) { wentUp.Add(up[i]); held.Remove(up[i]); }
        pointerPosition = pointer;
        pointerPressed = pointerIsDown && !pointerHeld;
        pointerReleased = !pointerIsDown && pointerHeld;
        pointerHeld = pointerIsDown;
    }
}
