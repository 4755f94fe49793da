using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Input;

namespace Parcel.Engine.Hosting;

/// <summary>
/// Input worked out while the run goes, by a player that watches the scene (a bot): it reaches the scene through the
/// same path as the device's and the replayed input, once per frame.
/// </summary>
public interface IInputFeed
{
    /// <summary>
    /// Called once per frame after the clock has advanced and the device's and the replayed input are in, before the
    /// scene runs its frame: adds keys going down and up, and may move and press the pointer (it wins over both).
    /// </summary>
    void Feed(Scene scene, List<Key> down, List<Key> up, ref Vector2 pointer, ref bool pressed);

    /// <summary>True once the feed has finished its run: the loop runs no further frame.</summary>
    bool done { get; }
}
