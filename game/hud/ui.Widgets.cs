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

    void SetLabel(GameObject? target, string text)
    {
        if (target == levelNum) levelText = text;
        else if (target == coinsValue) coinsText = text;
        else if (target == failText) failMessage = text;
    }

    void SetSlider(GameObject? target, float value) => progressValue = value;

    void SetToggle(bool on) => toggleOn = on;

    public void shakeCamera() { }
}
