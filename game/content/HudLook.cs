using System.Numerics;

namespace Parcel.Game.Content;

/// <summary>
/// The look the HUD's panels share: its palette and the pieces its builders make alike (a placed element, a white-rimmed
/// pill with a soft drop shadow, a panel's cream card, an icon that lets presses through, a centred label).
/// </summary>
public static class HudLook
{
    public static readonly Color Ink = Color.Hex("#3b3355");
    public static readonly Color Cream = Color.Hex("#fffaf0");
    public static readonly Color Green = Color.Hex("#51cf66");
    public static readonly Color Orange = Color.Hex("#ff922b");
    public static readonly Color Shadow = new(0.1f, 0.08f, 0.2f, 0.28f);

    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Ui.Element(parent.transform, name, anchor, position, size, pivot ?? new Vector2(0.5f)).gameObject;

    /// <summary>Makes <paramref name="go"/> a pill of <paramref name="color"/>, rimmed in white, its shadow below it.</summary>
    public static Image Pill(GameObject go, Color color, float radius)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.outlineColor = Color.White;
        img.outlineWidth = 6;
        img.shadowColor = Shadow;
        img.shadowOffset = new(0, -8);
        return img;
    }

    /// <summary>An icon centred in <paramref name="parent"/>; presses pass through it to what holds it.</summary>
    public static GameObject Icon(GameObject parent, string name, UiIcon icon, Color color, Vector2 size)
    {
        var go = Element(parent, name, new(0.5f, 0.5f), Vector2.Zero, size);
        var img = go.AddComponent<Image>();
        img.icon = icon;
        img.color = color;
        img.raycastTarget = false;
        return go;
    }

    public static RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>()!;

    /// <summary>A panel's card ("Card"): cream, its corners rounded, rimmed in <paramref name="accent"/>, its shadow below it.</summary>
    public static GameObject Card(GameObject panel, Color accent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = Element(panel, "Card", anchor, position, size, pivot: anchor);
        var img = card.AddComponent<Image>();
        img.color = Cream;
        img.cornerRadius = 64;
        img.outlineColor = accent;
        img.outlineWidth = 10;
        img.shadowColor = Shadow;
        img.shadowOffset = new(0, -18);
        return card;
    }

    /// <summary>A centred label on a card, outlined in <paramref name="outline"/> unless that is clear.</summary>
    public static Text Label(GameObject go, string text, float size, Color color, Color outline)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = color;
        t.outlineColor = outline;
        t.outlineWidth = outline.a > 0 ? size * 0.08f : 0;
        return t;
    }
}
