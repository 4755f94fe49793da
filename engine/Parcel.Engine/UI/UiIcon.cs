namespace Parcel.Engine;

/// <summary>Icons the canvas draws itself from vector shapes.</summary>
public enum UiIcon
{
    None,
    Coin,
    Vibration,
    Restart,
    Next,
    Hand,
    Star,
    Check,
    Close,
}
