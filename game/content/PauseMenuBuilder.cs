using System.Numerics;
using Parcel.Game.Hud;

using static Parcel.Game.Content.HudLook;

namespace Parcel.Game.Content;

/// <summary>
/// The pause menu ("PauseMenu"): a dimmed backdrop that takes every press, and a card with the title and one wide
/// button a line, each named for what it does ("Resume", "Sound", "FullScreen", "Language", "Quit"), tall enough for a
/// finger. The game stands still while the menu shows, and its card pops in on unscaled time as the sound panel's does.
/// </summary>
public static class PauseMenuBuilder
{
    /// <summary>A button's size in canvas units: at the 540 × 960 window, 310 × 68 pixels.</summary>
    public static readonly Vector2 ButtonSize = new(620, 136);
    /// <summary>The buttons' rows, top to bottom, from the canvas's middle (canvas units, y up).</summary>
    public static readonly float[] Rows = { 290, 130, -30, -190, -350 };

    public static pauseMenu Build(GameObject canvas, soundSettings sound)
    {
        var root = Ui.Stretch(canvas.transform, Names.PauseMenu).gameObject;
        var menu = root.AddComponent<pauseMenu>();
        var texts = GameText.Of(canvas.scene!);
        menu.sound = sound;

        var panel = Ui.Stretch(root.transform, "MenuPanel").gameObject;
        panel.AddComponent<Image>().color = new Color(0.06f, 0.05f, 0.14f, 0.62f);
        var card = Card(panel, Color.Hex("#4dabf7"), new(0.5f, 0.5f), Vector2.Zero, new(800, 1160));

        var title = Element(card, "Title", new(0.5f, 1), new(0, -110), new(640, 120));
        texts.Bind(Label(title, "", 92, Ink, Color.Clear), t => t.paused);

        texts.Bind(Button(card, Names.Resume, Rows[0], Green, menu.resume), t => t.resume);
        texts.Bind(Button(card, Names.Sound, Rows[1], Color.Hex("#4dabf7"), menu.openSound), t => t.sound);
        menu.fullScreenLabel = Button(card, Names.FullScreen, Rows[2], Color.Hex("#9775fa"), menu.toggleFullScreen);
        menu.fullScreenLabel.text = texts.table.fullScreenOff;
        texts.Bind(Button(card, Names.Language, Rows[3], Color.Hex("#ffa94d"), menu.nextLanguage), t => t.languageButton);
        texts.Bind(Button(card, Names.Quit, Rows[4], Color.Hex("#ff6b6b"), menu.quit), t => t.quit);

        panel.AddComponent<panelPop>().card = card.transform;
        panel.AddComponent<PauseWhileActive>();
        menu.panel = panel;
        panel.SetActive(false);
        return menu;
    }

    static Text Button(GameObject card, string name, float y, Color color, Action handler)
    {
        var b = Element(card, name, new(0.5f, 0.5f), new(0, y - 60), ButtonSize);
        Pill(b, color, ButtonSize.Y / 2);
        var text = Element(b, "Label", new(0.5f, 0.5f), Vector2.Zero, ButtonSize - new Vector2(60, 20));
        var t = Label(text, "", 62, Color.White, Ink.WithAlpha(0.35f));
        b.AddComponent<Button>().onClick.AddListener(handler);
        return t;
    }

}
