using System.Numerics;
using Parcel.Engine.Input;

namespace Parcel.Engine.Hosting;

/// <summary>
/// One frame's input as the frame loop handed it to the scene: the real seconds the clock advanced by, the screen's
/// size, the keys that went down and up, and the pointer. A replay plays the frames back in order; one object is
/// filled again for every frame, so playing allocates nothing.
/// </summary>
public sealed class ReplayFrame
{
    /// <summary>Real (unscaled) seconds the clock advanced by at the start of the frame.</summary>
    public double seconds;
    /// <summary>The scene's screen size in the frame, in pixels.</summary>
    public int width, height;
    /// <summary>Where the pointer was, in screen pixels (origin bottom-left, y up), and whether it was held.</summary>
    public Vector2 pointer;
    public bool pressed;
    /// <summary>Whether the window had the focus and filled the screen, as the host told the scene (<see cref="HostState"/>).</summary>
    public bool focused = true, fullscreen;
    /// <summary>Keys that went down and up in the frame, in the order the loop had them.</summary>
    public readonly List<Key> down = new(), up = new();
}
