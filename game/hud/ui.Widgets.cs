using System.Numerics;

namespace Parcel.Game.Hud;

// Writes to the canvas's controls.
public sealed partial class ui
{
    void SetLabel(GameObject? target, string text)
    {
        var label = target?.GetComponent<Text>();
        if (label != null) label.text = text;
    }

    void SetFailText(string text)
    {
        if (failText != null) failText.text = text;
    }

    void SetSlider(GameObject? target, float value)
    {
        var slider = target?.GetComponent<Slider>();
        if (slider != null) slider.value = value;
    }

    /// <summary>Shows the on-state without firing the toggle's change event.</summary>
    void SetToggle(bool on)
    {
        var toggle = toggleVibrateButton?.GetComponent<Toggle>();
        if (toggle != null) toggle.isOn = on;
    }

    /// <summary>A short vertical jolt of the camera; it comes back to where it was.</summary>
    public void shakeCamera()
    {
        if (cam != null) Tween.ShakePosition(cam.transform, 0.15f, new Vector3(0, 1, 0), 5, 0.5f, false, false);
    }
}
