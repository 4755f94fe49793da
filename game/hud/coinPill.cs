using System.Numerics;

namespace Parcel.Game.Hud;

/// <summary>
/// Keeps the coin counter's pill around its number: after every frame in which the counter's text changed, the pill
/// (anchored by its right end) grows to the left to hold the number between the coin icon and its rounded end, and
/// comes back to its authored width for short totals. The flying coins' target (the icon template's anchored
/// position) moves with the icon, so that coins made after a resize still land on it.
/// </summary>
public sealed class coinPill : Component
{
    /// <summary>The counter's label, a child of the pill anchored at the pill's right end.</summary>
    public Text? label;
    /// <summary>The icon of the flying coins, in a layer anchored like the pill.</summary>
    public RectTransform? flyer;
    /// <summary>The authored width; the pill is never narrower.</summary>
    public float minWidth = 300;
    /// <summary>
    /// Where the number's room begins, from the pill's left end: past the coin icon's right edge (its centre at
    /// <see cref="iconInset"/> plus half its 84 across) by the digits' outline and a gap, so a long total never
    /// touches the icon.
    /// </summary>
    public float textLeft = 112;
    /// <summary>Room kept between the number and the pill's right end, inside its rounded cap.</summary>
    public float textRight = 34;
    /// <summary>The coin icon's centre, from the pill's left end.</summary>
    public float iconInset = 52;

    string? fitted;

    protected override void LateUpdate()
    {
        if (label != null && label.text != fitted) fit();
    }

    /// <summary>Sizes the pill, the label's room and the flying coins' target for the text the label shows now.</summary>
    public void fit()
    {
        var pill = GetComponent<RectTransform>();
        if (label == null || pill == null) return;
        fitted = label.text;
        float width = MathF.Max(minWidth, textLeft + label.preferredWidth + textRight);
        pill.sizeDelta = new Vector2(width, pill.sizeDelta.Y);
        var room = label.GetComponent<RectTransform>();
        if (room != null) room.sizeDelta = new Vector2(width - textLeft - textRight, room.sizeDelta.Y);
        if (flyer != null)
            flyer.anchoredPosition = new Vector2(pill.anchoredPosition.X - width * pill.pivot.X + iconInset, flyer.anchoredPosition.Y);
    }
}
