using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Parcel.Engine.Services;

namespace Parcel.Engine.Physics;

// Giving back the room a removed crowd of bodies leaves in Jitter2's pool of islands.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Once this many bodies have left the world since its island pool was last trimmed, the next steps trim it first.
    /// A poured pile (750 balls) leaving at a restart or a level change is one such crowd; the few pieces and coins of
    /// a level take several levels to add up to it.
    /// </summary>
    public int trimAfterRemovals = 256;

    /// <summary>
    /// A pooled island with room for more than twice this many bodies is given back all but about this much room: the
    /// pieces and coins of a level need no more, and a pile grows what it needs again.
    /// </summary>
    public const int keptIslandRoom = 16;

    int removedSinceTrim;

    /// <summary>How many times the island pool was trimmed.</summary>
    public int trimCount { get; private set; }

    /// <summary>The most bodies a pooled island has room for now, and how many islands wait in the pool.</summary>
    public (int room, int islands) islandPoolRoom
    {
        get
        {
            int room = 0;
            foreach (var island in IslandPool(jitter)) room = Math.Max(room, BodiesOf(island).EnsureCapacity(0));
            return (room, IslandPool(jitter).Count);
        }
    }

    // Jitter2 2.13's own storage: the world's pool of unused islands, and the set of bodies of an island. A version
    // that names them otherwise only stops the trimming, with one log line (and the trim tests fail).
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<RigidBody> BodiesOf(Island island);

    /// <summary>
    /// Jitter2 keeps every island it ever made in a pool, and a pooled island keeps the room it grew to: the pile's
    /// one island of 750 balls goes back to the pool when the balls leave, the next pile grows another, so the pool's
    /// room grew by some 20 KB a level, for hundreds of levels. Only the empty pooled islands are trimmed, so every
    /// body, contact and island in the world stays as it was, and the order Jitter2 later fills and walks them in
    /// (which decides the solver's order, hence every placement) is the same as untrimmed: a cleared set fills from its
    /// first slot whatever its room. Jitter2's own <c>World.Trim</c> compacts the live storage too and so reorders
    /// later contacts. Runs on the stepping thread right before the steps, when nothing else reads the world.
    /// </summary>
    void TrimAfterRemovals()
    {
        if (removedSinceTrim < trimAfterRemovals) return;
        removedSinceTrim = 0;
        try
        {
            foreach (var island in IslandPool(jitter))
            {
                var set = BodiesOf(island);
                if (set.Count == 0 && set.EnsureCapacity(0) > 2 * keptIslandRoom) set.TrimExcess(keptIslandRoom);
            }
            trimCount++;
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or FieldAccessException)
        {
            trimAfterRemovals = int.MaxValue;
            scene.services.log.Warn("physics: this Jitter2 keeps its pool of islands elsewhere; the pool's room is no longer given back");
        }
    }
}
