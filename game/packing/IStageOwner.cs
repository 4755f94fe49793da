namespace Parcel.Game.Packing;

/// <summary>
/// The stage whose pieces a load volume (<see cref="bodyTrigger"/>) counts and a <see cref="checker"/> watches: the
/// box stage controller or the truck. Its loading counters are plain public fields of the owner; the stage is loaded
/// when <see cref="itemsInside"/> equals a non-zero <see cref="itemsAmount"/> and both flags are clear.
/// </summary>
public interface IStageOwner
{
    /// <summary>The pieces tagged "Item", counted when the stage is prepared.</summary>
    int itemsAmount { get; }
    /// <summary>The pieces in the load volume, which its body trigger counts.</summary>
    int itemsInside { get; set; }
    /// <summary>A piece overlaps the checker's volume, which the checker raises once the pieces have settled.</summary>
    bool boxAvoid { get; set; }
    /// <summary>A piece is held or was released less than 0.5 s ago.</summary>
    bool dragItem { get; }
    /// <summary>The stage is loading its pieces: only then does its checker judge overlaps.</summary>
    bool loading { get; }
    /// <summary>The load stays attached and counted even as it leaves the load volume (a truck tipping over).</summary>
    bool holdsLoad { get; }
}
