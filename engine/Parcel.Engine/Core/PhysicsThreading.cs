namespace Parcel.Engine.Core;

/// <summary>How the physics world runs its steps; chosen by whoever makes the frame loop, handed to every frame.</summary>
public enum PhysicsThreading
{
    /// <summary>On the main thread alone: headless runs and tests use it, leaving the machine's other cores alone.</summary>
    SingleThreaded,
    /// <summary>
    /// On the physics library's worker threads as well: faster for a large pile. The world solves its contacts in a
    /// repeatable order, so the steps come out exactly as on one thread.
    /// </summary>
    MultiThreaded,
}
