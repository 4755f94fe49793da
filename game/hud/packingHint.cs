using Parcel.Engine;
using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

/// <summary>
/// The packing help's hand: it shows the drag while items are being packed, until the player first presses, and
/// again each time the help is switched back on (a restart).
/// </summary>
public sealed class packingHint : Component
{
    public GameObject? hand;
    player? controller;
    bool pressed;

    protected override void OnEnable()
    {
        pressed = false;
        hand?.SetActive(true);
    }

    protected override void Start() => controller = scene.Find("Player")?.GetComponent<player>();

    protected override void Update()
    {
        if (Input.pointerPressed) pressed = true;
        bool show = !pressed && (controller == null || controller.state == "getItems");
        if (hand != null && hand.activeSelf != show) hand.SetActive(show);
    }
}
