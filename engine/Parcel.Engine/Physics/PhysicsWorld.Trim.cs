namespace Parcel.Engine;

// Giving back the room a removed crowd of bodies leaves in Jitter2's storage.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Once this many bodies have left the world since its storage was last trimmed, the next steps trim it first.
    /// A poured pile (750 balls) leaving at a restart or a level change is one such crowd; the few pieces and coins of
    /// a level take several levels to add up to it.
    /// </summary>
    public int trimAfterRemovals = 256;

    int removedSinceTrim;

    /// <summary>How many times the world's storage was trimmed.</summary>
    public int trimCount { get; private set; }

    /// <summary>
    /// Jitter2 keeps every island it ever made in a pool, and an island keeps the room it grew to: the pile's one
    /// island of 750 balls goes back to the pool when the balls leave, and the next pile grows a fresh one, so the
    /// pool's room grew by some 20 KB a level and never came back. Trimming returns the spare room of the pool, its
    /// islands and the contact lists, and keeps every body, contact and island that is still there as it was; it
    /// runs on the stepping thread right before the steps, when nothing else reads the world.
    /// </summary>
    void TrimAfterRemovals()
    {
        if (removedSinceTrim < trimAfterRemovals) return;
        removedSinceTrim = 0;
        jitter.Trim();
        trimCount++;
    }
}
