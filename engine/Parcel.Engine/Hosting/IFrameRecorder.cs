using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Input;

namespace Parcel.Engine.Hosting;

/// <summary>Takes each frame's input at the frame loop's input point, as the scene is about to get it.</summary>
public interface IFrameRecorder
{
    /// <summary>
    /// Called once per frame, after the clock has advanced and every source of input is merged: the frame's time is
    /// the clock's (<see cref="Clock.frameSeconds"/>), its screen the scene's, the window's focus and full screen the
    /// host's (<see cref="HostState"/>).
    /// </summary>
    void Record(Scene scene, IReadOnlyList<Key> down, IReadOnlyList<Key> up, Vector2 pointer, bool pressed);
}
