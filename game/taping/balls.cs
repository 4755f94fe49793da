using Parcel.Engine;

namespace Parcel.Game.Taping;

/// <summary>
/// The pouring hand on "BallsPivot". For now it only records that packing finished and the hand was called; the
/// slide-in, the pour and the call to close the cover come with the hand itself.
/// </summary>
public sealed class balls : Component
{
    public int activeState;

    public void showHand() => activeState = 1;
}
