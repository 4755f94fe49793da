using Parcel.Engine.Core;

namespace Parcel.Engine.Hosting;

/// <summary>What a frame loop is told by the one who makes it: how the physics steps, when to stop, and whether it records or replays.</summary>
public class FrameLoopOptions
{
    /// <summary>How every frame's physics steps run. Single-threaded unless the host's maker asks otherwise.</summary>
    public PhysicsThreading physicsThreading = PhysicsThreading.SingleThreaded;
    /// <summary>Stop once this many frames have run.</summary>
    public int? maxFrames;
    /// <summary>Stop once the run has lasted this long: unscaled time, which goes on while the game stands paused.</summary>
    public double? maxSeconds;

    /// <summary>Takes every frame's input as the scene gets it (a recording of the session); none by default.</summary>
    public IFrameRecorder? recorder;
    /// <summary>
    /// Plays a recorded session: each frame's input is the recorded frame's in place of the device's, the script's
    /// and the feed's, and the run ends after the last one. Its clock must be the scene's.
    /// </summary>
    public ReplayPlayer? replay;

    /// <summary>Whether the scene has reached a limit; read before every frame, so a limit may change during a run.</summary>
    public bool Reached(Scene scene) => Reached(scene.frame, scene.clock.unscaledTimeAsDouble) || replay is { done: true };

    /// <summary>Whether the frame about to run, its clock already advanced, is the last one before a limit.</summary>
    public bool EndsWith(Scene scene) => Reached(scene.frame + 1, scene.clock.unscaledTimeAsDouble) || replay is { done: true };

    bool Reached(int frames, double time) => (maxFrames is int f && frames >= f) || (maxSeconds is double s && time >= s - 1e-9);
}
