using Parcel.Engine;

namespace Parcel.Game.Taping;

/// <summary>
/// The tape dispenser. For now it only records that the cover closed and it was called in; the slide-in, the
/// dragging along the seam and the verdict come with the dispenser itself.
/// </summary>
public sealed class tape : Component
{
    public int activeState;

    public void showDispenser() => activeState = 1;
}
