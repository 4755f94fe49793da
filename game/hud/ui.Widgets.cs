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

    // The size the level label and the lose message were built at; a longer text is drawn smaller than that.
    float levelNumSize, failTextSize;

    /// <summary>
    /// The level label and the lose message keep within their room: a long level number, or a language that takes
    /// more words, draws them smaller rather than past the card's edge.
    /// </summary>
    static void FitText(Text label, string text, ref float builtSize)
    {
        if (builtSize <= 0) builtSize = label.fontSize;
        label.text = text;
        label.fontSize = builtSize;
        float room = label.GetComponent<RectTransform>()?.sizeDelta.X ?? 0, width = label.preferredWidth;
        if (room > 0 && width > room) label.fontSize = builtSize * room / width;
    }

    void SetLevelLabel(string text)
    {
        var label = levelNum?.GetComponent<Text>();
        if (label != null) FitText(label, text, ref levelNumSize);
    }

    void SetFailText(string text)
    {
        if (failText != null) FitText(failText, text, ref failTextSize);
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
