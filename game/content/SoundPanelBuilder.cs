using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Hud;

using static Parcel.Game.Content.HudLook;

namespace Parcel.Game.Content;

/// <summary>
/// The sound settings panel ("SoundPanel"): a dimmed backdrop that takes every press, so nothing beneath reacts,
/// and a card with a row for each channel (name, on/off toggle, 0 to 100 slider), two buttons that try effects and
/// two that play and stop the music. The HUD opens it from its settings button; the audio scene shows it alone.
/// </summary>
public static class SoundPanelBuilder
{
    static readonly Color Sky = Color.Hex("#4dabf7");
    static readonly Color Violet = Color.Hex("#9775fa");

    /// <summary>A switch's track while it is on and while it is off, here and on the HUD's mute.</summary>
    public static readonly Color SwitchOn = Color.Hex("#51cf66"), SwitchOff = Color.Hex("#c7ccd6");

    /// <summary>The sounds the panel's buttons try: two effects and the music loop.</summary>
    public const string Effect1 = Sounds.Pop, Effect2 = Sounds.Vzhuh, MusicLoop = Sounds.Music;

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (a canvas), switched on. With <paramref name="close"/> the card
    /// gets a close button that calls it; with <paramref name="unmute"/>, a line that says so while the HUD's switch
    /// has muted all sound, over the rows, with a button that calls it.
    /// </summary>
    public static DemoManager Build(Transform parent, Action? close = null, Action? unmute = null)
    {
        var panel = Ui.Stretch(parent, Names.SoundPanel).gameObject;
        var texts = GameText.Of(parent.gameObject.scene!);
        panel.AddComponent<Image>().color = new Color(0.12f, 0.1f, 0.25f, 0.45f);

        var card = Card(panel, Sky, new(0.5f, 0.5f), Vector2.Zero, new(900, 1180));

        var title = Element(card, "Title", new(0.5f, 1), new(0, -110), new(600, 120));
        texts.Bind(Label(title, "", 96, Color.White, Ink), t => t.sound);
        var titleIcon = Icon(card, "TitleIcon", UiIcon.Speaker, Sky, new(110, 110));
        Rect(titleIcon).anchorMin = Rect(titleIcon).anchorMax = new(0.5f, 1);
        Rect(titleIcon).anchoredPosition = new(-250, -110);

        if (close != null)
        {
            var closeObj = Element(card, "Close", new(1, 1), new(-80, -80), new(110, 110));
            Pill(closeObj, Color.Hex("#ff6b6b"), 55);
            Icon(closeObj, "Icon", UiIcon.Close, Color.White, new(70, 70));
            closeObj.AddComponent<Button>().onClick.AddListener(close);
        }

        panel.AddComponent<Hud.panelPop>().card = card.transform;
        var demo = panel.AddComponent<DemoManager>();
        var (masterToggle, masterSlider) = ChannelRow(card, "Master", texts, t => t.master, UiIcon.Speaker, -300, Sky, demo.ToggleMasterChangeStatus, demo.ChangeMasterVolume);
        var (musicToggle, musicSlider) = ChannelRow(card, "Music", texts, t => t.music, UiIcon.Music, -480, Violet, demo.ToggleMusicChangeStatus, demo.ChangeMusicVolume);
        var (sfxToggle, sfxSlider) = ChannelRow(card, "Effects", texts, t => t.effects, UiIcon.Star, -660, Orange, demo.ToggleSFXChangeStatus, demo.ChangeSFXVolume);

        var divider = Element(card, "Divider", new(0.5f, 1), new(0, -780), new(760, 8));
        var line = divider.AddComponent<Image>();
        line.color = Ink.WithAlpha(0.12f);
        line.cornerRadius = 4;
        line.raycastTarget = false;

        TryButton(card, "PlaySfx1", texts, t => t.pop, null, new(-190, 300), Orange, demo.PlaySFX1);
        TryButton(card, "PlaySfx2", texts, t => t.whoosh, null, new(190, 300), Green, demo.PlaySFX2);
        TryButton(card, "PlayMusic", texts, t => t.music, UiIcon.Play, new(-190, 130), Violet, demo.PlayMusic);
        TryButton(card, "StopMusic", texts, t => t.music, UiIcon.Stop, new(190, 130), Ink, demo.StopMusic);

        demo.Bind(Effect1, Effect2, MusicLoop, masterToggle, musicToggle, sfxToggle, masterSlider, musicSlider, sfxSlider);
        if (unmute != null) MutedLine(card, texts, unmute);
        return demo;
    }

    static (Toggle, Slider) ChannelRow(GameObject card, string name, GameText texts, Func<StringTable, string> label, UiIcon icon, float y, Color accent,
        Action toggled, Action moved)
    {
        var row = Element(card, name + "Row", new(0.5f, 1), new(0, y), new(780, 130));
        var text = Element(row, "Label", new(0, 0.5f), new(0, 0), new(230, 100), pivot: new(0, 0.5f));
        var t = texts.Bind(Label(text, "", 58, Ink, Color.Clear), label);
        t.alignment = TextAnchor.MiddleLeft;

        var toggleObj = Element(row, "Toggle", new(0, 0.5f), new(235, 0), new(160, 88), pivot: new(0, 0.5f));
        var toggle = toggleObj.AddComponent<Toggle>();
        toggle.icon = icon;
        toggle.onColor = SwitchOn;
        toggle.offColor = SwitchOff;
        toggle.iconColor = accent;
        toggle.onValueChanged.AddListener(_ => toggled());

        var sliderObj = Element(row, "Slider", new(1, 0.5f), new(0, 0), new(350, 64), pivot: new(1, 0.5f));
        var slider = sliderObj.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.interactable = true;
        slider.fillColor = accent;
        slider.backColor = Ink.WithAlpha(0.14f);
        slider.value = 100;
        slider.onValueChanged.AddListener(_ => moved());
        return (toggle, slider);
    }

    /// <summary>
    /// "Sound is off", over the channel rows while the HUD's switch mutes everything: the rows dim behind it, and its
    /// button switches sound back on.
    /// </summary>
    static void MutedLine(GameObject card, GameText texts, Action unmute)
    {
        var line = Element(card, "Muted", new(0.5f, 1), new(0, -205), new(780, 100));
        var img = line.AddComponent<Image>();
        img.color = Ink;
        img.cornerRadius = 50;
        var icon = Icon(line, "Icon", UiIcon.Speaker, SwitchOff, new(70, 70));
        Rect(icon).anchoredPosition = new(-320, 0);
        var words = Element(line, "Label", new(0.5f, 0.5f), new(-90, 0), new(380, 90));
        var t = texts.Bind(Label(words, "", 52, Color.White, Color.Clear), s => s.soundOff);
        t.alignment = TextAnchor.MiddleLeft;
        var on = Element(line, "TurnOn", new(1, 0.5f), new(-20, 0), new(230, 84), pivot: new(1, 0.5f));
        Pill(on, SwitchOn, 42);
        texts.Bind(Label(Element(on, "Label", new(0.5f, 0.5f), Vector2.Zero, new(210, 80)), "", 44, Color.White, Ink.WithAlpha(0.35f)), s => s.turnOn);
        on.AddComponent<Button>().onClick.AddListener(unmute);
        var rows = new[] { "MasterRow", "MusicRow", "EffectsRow" }.Select(n => card.transform.Find(n)!.gameObject).ToArray();
        var shows = card.AddComponent<mutedLine>();
        shows.line = line;
        shows.rows = rows;
        line.SetActive(false);
    }

    static void TryButton(GameObject card, string name, GameText texts, Func<StringTable, string> label, UiIcon? icon, Vector2 fromBottom, Color color, Action handler)
    {
        var b = Element(card, name, new(0.5f, 0), fromBottom, new(330, 130));
        Pill(b, color, 65);
        var text = Element(b, "Label", new(0.5f, 0.5f), new(icon == null ? 0 : 30, 0), new(240, 100));
        texts.Bind(Label(text, "", 54, Color.White, Ink.WithAlpha(0.35f)), label);
        if (icon is UiIcon i)
        {
            var mark = Icon(b, "Icon", i, Color.White, new(58, 58));
            Rect(mark).anchoredPosition = new(-95, 0);
        }
        b.AddComponent<Button>().onClick.AddListener(handler);
    }

}
