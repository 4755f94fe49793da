using System.Numerics;
using Parcel.Game.Hud;

using static Parcel.Game.Content.HudLook;

namespace Parcel.Game.Content;

/// <summary>The forbidden zone's hint: a red pill under the progress bar, a warning mark and one line of text, shut until the zone holds the packing up.</summary>
public static class AvoidHintBuilder
{
    static readonly Color Red = Color.Hex("#ff6b6b");

    public static avoidHint Build(GameObject canvas)
    {
        var holder = Ui.Stretch(canvas.transform, "AvoidHint").gameObject;
        var hint = holder.AddComponent<avoidHint>();
        var pill = Ui.Element(holder.transform, "Pill", new(0.5f, 1), new(0, -385), new(920, 96), new(0.5f, 0.5f)).gameObject;
        Pill(pill, Red, 48).raycastTarget = false;

        var badge = Ui.Element(pill.transform, "Mark", new(0, 0.5f), new(56, 0), new(70, 70), new(0.5f, 0.5f)).gameObject;
        var disc = badge.AddComponent<Image>();
        disc.color = Color.White;
        disc.cornerRadius = 35;
        disc.raycastTarget = false;
        var cross = Ui.Element(badge.transform, "Cross", new(0.5f, 0.5f), Vector2.Zero, new(46, 46), new(0.5f, 0.5f)).gameObject;
        var icon = cross.AddComponent<Image>();
        icon.icon = UiIcon.Close;
        icon.color = Red;
        icon.raycastTarget = false;

        var line = Ui.Element(pill.transform, "Text", new(0.5f, 0.5f), new(44, 0), new(800, 90), new(0.5f, 0.5f)).gameObject;
        var text = line.AddComponent<Text>();
        // What the hint says: the fix, not the fault.
        GameText.Of(canvas.scene!).Bind(text, t => t.tooHigh);
        text.fontSize = 42;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.White;
        text.outlineColor = Ink;
        text.outlineWidth = 3;
        text.shadowColor = Color.Clear;

        hint.panel = pill;
        pill.SetActive(false);
        return hint;
    }
}
