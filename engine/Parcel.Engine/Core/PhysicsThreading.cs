namespace Parcel.Engine.Core;

/// <summary>How the physics world runs its steps; chosen by whoever makes the frame loop, handed to every frame.</summary>
public enum PhysicsThreading
{
    /// <summary>On the main thread alone: runs repeat exactly, so headless runs and tests use it.</summary>
    SingleThreaded,
    /// <summary>
    /// On the physics library's worker threads as well: faster for a large pile, but bodies that touch may come out
    /// slightly differently from run to run (the order in which their contacts are solved varies).
    /// </summary>
    MultiThreaded,
}
