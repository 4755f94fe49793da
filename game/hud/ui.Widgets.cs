using Parcel.Engine;

namespace Parcel.Game.Hud;

// Writes to the canvas's controls.
public sealed partial class ui
{
    /// <summary>What the HUD last wrote, kept for the scene dump and tests.</summary>
    public float progressValue;
    public string levelText = "";
    public string coinsText = "";
    public string failMessage = "";
    public bool toggleOn;

    void BindCanvas() { }

    enum Label { Level, Coins, Fail }

    void SetLabel(Label which, string text)
    {
        switch (which)
        {
            case Label.Level: levelText = text; break;
            case Label.Coins: coinsText = text; break;
            default: failMessage = text; break;
        }
    }

    void SetSlider(GameObject? target, float value) => progressValue = value;

    void SetToggle(bool on) => toggleOn = on;

    public void shakeCamera() { }
}
