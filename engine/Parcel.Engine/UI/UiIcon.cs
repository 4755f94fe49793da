namespace Parcel.Engine.UI;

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
    /// <summary>A gear: the settings.</summary>
    Settings,
    /// <summary>A loudspeaker with two waves: sound as a whole.</summary>
    Speaker,
    /// <summary>Two joined notes: music.</summary>
    Music,
    /// <summary>A triangle pointing right: play.</summary>
    Play,
    /// <summary>A square: stop.</summary>
    Stop,
    /// <summary>A shopping cart: the shop.</summary>
    Cart,
}
