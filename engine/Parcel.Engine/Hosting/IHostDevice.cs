using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Input;

namespace Parcel.Engine.Hosting;

/// <summary>
/// What a host adds to the frame loop: its own input, and its own work before and after each frame (a window's size,
/// its sound, presenting the picture and keeping the frame rate). Headless, the device is the test's hands.
/// </summary>
public interface IHostDevice
{
    /// <summary>False once the host wants to stop (its window was closed); read before every frame.</summary>
    bool open { get; }
    /// <summary>Before the clock advances.</summary>
    void BeginFrame(Scene scene);
    /// <summary>The keys that went down and up since the last frame, and where the pointer is; scripted input is added after.</summary>
    void ReadInput(List<Key> down, List<Key> up, out Vector2 pointer, out bool pressed);
    /// <summary>After the frame: the device's own services, presenting, pacing.</summary>
    void EndFrame(Scene scene);
}
