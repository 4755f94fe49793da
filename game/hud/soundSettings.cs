using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

/// <summary>
/// The HUD's settings button: opens the sound panel over the game, whose close button shuts it again. While the
/// panel is open its backdrop takes every press, so neither the HUD nor the box beneath reacts.
/// </summary>
public sealed class soundSettings : Component
{
    public GameObject? panel;

    public bool isOpen => panel != null && panel.activeSelf;

    public void open()
    {
        global.Pulse(scene, HapticPattern.Selection);
        panel?.SetActive(true);
    }

    public void close()
    {
        global.Pulse(scene, HapticPattern.Selection);
        panel?.SetActive(false);
    }

    /// <summary>
    /// The panel's "Turn on": the HUD's switch back to sound and vibration on, as a press on it would, and the sound
    /// mute with it at once (the game stands while the panel is open, and with it the switch's own sync).
    /// </summary>
    public void unmute()
    {
        var hud = scene.Find(Names.Canvas)?.GetComponent<ui>();
        if (hud == null) return;
        hud.toggleVibrate(false);
        hud.syncToggle();
    }
}
