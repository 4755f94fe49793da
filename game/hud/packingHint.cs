using Parcel.Engine;

namespace Parcel.Game.Hud;

/// <summary>The packing help's hand: it shows the drag until the player first presses, and again after each restart.</summary>
public sealed class packingHint : Component
{
    public GameObject? hand;

    protected override void OnEnable() => hand?.SetActive(true);

    protected override void Update()
    {
        if (Input.pointerPressed) hand?.SetActive(false);
    }
}
