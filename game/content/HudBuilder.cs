using System.Numerics;
using Parcel.Game.Hud;

using static Parcel.Game.Content.HudLook;

namespace Parcel.Game.Content;

/// <summary>
/// The HUD canvas: level label and progress bar at the top, the coin counter top right, the vibration toggle, a
/// restart control and the sound settings top left, the packing help, and the cover, win and lose panels and the
/// fade, brought in by the canvas's clips; over everything, the sound panel, shut until the settings open it, and the
/// shop's panel, shut until the shop button under the coin counter (or anything else) opens it.
/// </summary>
public static class HudBuilder
{
    static readonly Color CoinGold = Color.Hex("#ffd43b");

    public static ui Build(Scene scene)
    {
        var texts = GameText.Of(scene);
        var canvasObj = Ui.CreateCanvas(scene, Names.Canvas).gameObject;
        var anim = canvasObj.AddComponent<Animation>();
        anim.playAutomatically = false;
        foreach (var clip in AnimationClipLoader.LoadFile(ClipFile(scene, "canvas.json"), scene.services.log)) anim.AddClip(clip);
        var hud = canvasObj.AddComponent<ui>();

        // Top left: the vibration toggle and a quiet restart. The toggle is on while vibration and sound are muted,
        // and drawn the other way round, as the sound panel's switches read: green with its knob right while they play.
        var toggleObj = Element(canvasObj, Names.VibrateToggle, new(0, 1), new(40, -60), new(170, 92), pivot: new(0, 1));
        var toggle = toggleObj.AddComponent<Toggle>();
        toggle.icon = UiIcon.Speaker;
        toggle.showsOnWhenOff = true;
        toggle.onColor = SoundPanelBuilder.SwitchOn;
        toggle.offColor = SoundPanelBuilder.SwitchOff;
        toggle.onValueChanged.AddListener(hud.toggleVibrate);
        hud.toggleVibrateButton = toggleObj;

        var restartObj = Element(canvasObj, Names.RestartButton, new(0, 1), new(240, -60), new(96, 96), pivot: new(0, 1));
        Pill(restartObj, Cream, 48);
        Icon(restartObj, "Icon", UiIcon.Restart, Ink, new(60, 60));
        restartObj.AddComponent<Button>().onClick.AddListener(hud.restartButton);

        // Beside them, the sound settings; the panel itself is built last, over everything else.
        var settingsObj = Element(canvasObj, Names.SettingsButton, new(0, 1), new(366, -60), new(96, 96), pivot: new(0, 1));
        Pill(settingsObj, Cream, 48);
        var gear = Icon(settingsObj, "Icon", UiIcon.Settings, Ink, new(64, 64));
        gear.GetComponent<Image>()!.iconDetailColor = Cream;
        var settings = settingsObj.AddComponent<soundSettings>();
        settingsObj.AddComponent<Button>().onClick.AddListener(settings.open);

        // Beside the settings, the pause menu's button: two bars.
        var pauseObj = Element(canvasObj, Names.PauseButton, new(0, 1), new(492, -60), new(96, 96), pivot: new(0, 1));
        Pill(pauseObj, Cream, 48);
        foreach (var x in new[] { -13f, 13f })
        {
            var stripe = Element(pauseObj, x < 0 ? "Bar1" : "Bar2", new(0.5f, 0.5f), new(x, 0), new(16, 48));
            var barImage = stripe.AddComponent<Image>();
            barImage.color = Ink;
            barImage.cornerRadius = 6;
            barImage.raycastTarget = false;
        }

        // Top right: the coin counter, its coin icon at the pill's left end.
        var counterCorner = new Vector2(-40, -60);
        var counterSize = new Vector2(300, 96);
        const float iconInset = 52;
        var coins = Element(canvasObj, "Coins", new(1, 1), counterCorner, counterSize, pivot: new(1, 1));
        Pill(coins, new Color(0.1f, 0.08f, 0.2f, 0.35f), 48);
        var coinIcon = Icon(coins, "CoinIcon", UiIcon.Coin, CoinGold, new(84, 84));
        Rect(coinIcon).anchorMin = Rect(coinIcon).anchorMax = new(0, 0.5f);
        Rect(coinIcon).anchoredPosition = new(iconInset, 0);
        // The number's room ends inside the pill's right cap; the pill grows to the left with the number.
        var pill = coins.AddComponent<coinPill>();
        var coinsText = Element(coins, Names.CoinsValue, new(1, 0.5f), new(-pill.textRight, 0), new(counterSize.X - pill.textLeft - pill.textRight, 90), pivot: new(1, 0.5f));
        pill.label = Label(coinsText, "0", 62, TextAnchor.MiddleCenter, Color.White);
        pill.minWidth = counterSize.X;
        pill.iconInset = iconInset;
        hud.coinsValue = coinsText;

        // Flying coins live in a layer over the whole canvas. Their template sits, switched off, in that layer
        // right over the counter's icon: its anchored position is where every flying coin heads, in the frame the
        // flying coins share with it.
        var added = Stretch(canvasObj, Names.AddedCoins);
        hud.addedCoins = added;
        var flyer = Icon(added, "UICoin", UiIcon.Coin, CoinGold, new(84, 84));
        Rect(flyer).anchorMin = Rect(flyer).anchorMax = new(1, 1);
        Rect(flyer).anchoredPosition = new(counterCorner.X - counterSize.X + iconInset, counterCorner.Y - counterSize.Y / 2);
        flyer.AddComponent<uiCoins>();
        flyer.SetActive(false);
        hud.m_uiCoins = flyer;
        hud.MakeIcons(ui.IconsMadeAhead);
        pill.flyer = Rect(flyer);

        // Under the coin counter, the shop's button; the shop itself ("Shop") is always on, for any menu to open.
        var shopObj = Element(canvasObj, Names.Shop, new(1, 1), Vector2.Zero, Vector2.Zero);
        var shop = shopObj.AddComponent<shop>();
        var shopButton = Element(canvasObj, Names.ShopButton, new(1, 1), new(-40, -176), new(96, 96), pivot: new(1, 1));
        Pill(shopButton, Cream, 48);
        var bag = Icon(shopButton, "Icon", UiIcon.Cart, Color.Hex("#f59f00"), new(66, 66));
        bag.GetComponent<Image>()!.iconDetailColor = Cream;
        shopButton.AddComponent<Button>().onClick.AddListener(shop.open);

        // Top centre: level label and progress bar.
        var level = Element(canvasObj, Names.LevelNum, new(0.5f, 1), new(0, -215), new(600, 110));
        Label(level, texts.table.Level(1), 84, TextAnchor.MiddleCenter, Color.White);
        hud.levelNum = level;
        var bar = Element(canvasObj, Names.ProgressBar, new(0.5f, 1), new(0, -305), new(640, 50));
        var slider = bar.AddComponent<Slider>();
        slider.fillColor = Color.Hex("#ffc93c");
        slider.backColor = new Color(0.1f, 0.08f, 0.2f, 0.3f);
        hud.progressBar = bar;

        BuildBalance(canvasObj);
        BuildHint(scene, canvasObj);
        AvoidHintBuilder.Build(canvasObj);
        BuildCover(canvasObj, hud);
        BuildWin(canvasObj, hud, texts);
        hud.failText = BuildLose(canvasObj, hud, texts);
        // Over the panels' backdrops the toggle stays in reach (flipped on the win panel, it saves the level just
        // won again); the fade and the sound panel, made next, still cover it.
        toggleObj.transform.SetSiblingIndex(int.MaxValue);

        // The fade's clip drives its group's alpha; the sky-coloured sheet under it is opaque, so that the group
        // alone decides how much of the stage change shows through.
        var fade = Stretch(canvasObj, Names.Fade);
        fade.AddComponent<Image>().color = Color.Hex("#bfe3f5");
        fade.AddComponent<CanvasGroup>().alpha = 0;
        fade.SetActive(false);

        // The pause menu, and over it the sound panel, which the menu's Sound button opens too.
        var pause = PauseMenuBuilder.Build(canvasObj, settings);
        pauseObj.AddComponent<Button>().onClick.AddListener(pause.open);

        settings.panel = SoundPanelBuilder.Build(canvasObj.transform, settings.close, settings.unmute).gameObject;
        // The game stands still while the panel is open; its own controls and try buttons go on.
        settings.panel.AddComponent<PauseWhileActive>();
        settings.panel.SetActive(false);
        ShopPanelBuilder.Build(canvasObj, shop);
        return hud;
    }

    static string ClipFile(Scene scene, string name) => Path.Combine(scene.services.resourcesFolder, "clips", name);

    /// <summary>
    /// The truck's balance under the progress bar: a scale from 16 degrees one way to 16 the other, green in the
    /// middle, yellow, orange up to the tip limit and red past it, with white posts at the limit, the needle and the
    /// pale needle of the carried box, and each half's weight at its end.
    /// </summary>
    static void BuildBalance(GameObject canvas)
    {
        const float half = 250, range = balanceGauge.Range;
        var panel = Element(canvas, Names.BalanceGauge, new(0.5f, 1), new(0, -400), new(660, 112));
        var img = Pill(panel, new Color(0.1f, 0.08f, 0.2f, 0.45f), 56);
        img.raycastTarget = false;
        foreach (var (name, upTo, color) in new[]
        {
            ("TipZone", range, "#ff4d4f"), ("WarnZone", balanceGauge.Limit, "#ff922b"), ("LeanZone", 10.5f, "#ffd43b"), ("LevelZone", 4.5f, "#51cf66"),
        })
        {
            var zone = Element(panel, name, new(0.5f, 0.5f), Vector2.Zero, new(2 * half * upTo / range, 22));
            var z = zone.AddComponent<Image>();
            z.color = Color.Hex(color);
            z.cornerRadius = 11;
            z.raycastTarget = false;
        }
        foreach (float side in new[] { -1f, 1f })
        {
            var post = Element(panel, side < 0 ? "LimitLeft" : "LimitRight", new(0.5f, 0.5f), new(side * half * balanceGauge.Limit / range, 0), new(8, 64));
            var p = post.AddComponent<Image>();
            p.color = Color.White;
            p.cornerRadius = 4;
            p.raycastTarget = false;
        }
        var middle = Element(panel, "Middle", new(0.5f, 0.5f), Vector2.Zero, new(4, 40));
        var m = middle.AddComponent<Image>();
        m.color = Color.White.WithAlpha(0.7f);
        m.raycastTarget = false;
        RectTransform Needle(string name, Color color)
        {
            var n = Element(panel, name, new(0.5f, 0.5f), Vector2.Zero, new(22, 78));
            var i = n.AddComponent<Image>();
            i.color = color;
            i.cornerRadius = 11;
            i.outlineColor = Ink;
            i.outlineWidth = 5;
            i.raycastTarget = false;
            return Rect(n);
        }
        var ghost = Needle("Preview", Color.White.WithAlpha(0.55f));
        ghost.gameObject.SetActive(false);
        var needle = Needle("Needle", Color.White);
        Text Weight(string name, float x)
        {
            var w = Element(panel, name, new(0.5f, 0.5f), new(x, 2), new(70, 90));
            var t = Label(w, "0", 60, TextAnchor.MiddleCenter, Color.White);
            t.raycastTarget = false;
            return t;
        }
        // On the canvas, not the panel, which it switches on and off.
        var gauge = canvas.AddComponent<balanceGauge>();
        gauge.panel = panel;
        gauge.needle = needle;
        gauge.ghost = ghost;
        gauge.halfLength = half;
        gauge.leftWeight = Weight("LeftWeight", -half - 45);
        gauge.rightWeight = Weight("RightWeight", half + 45);
        panel.SetActive(false);
    }

    /// <summary>
    /// The help hands: in "Step1Controls", which the closing cover switches off, the drag from the items into the box
    /// and the press and drag of the pouring hand; beside it "TapeHelp", the drag of the dispenser along the seam, and
    /// "TruckHelp", the drag of a box onto the truck. Each shows its steps until the first press, and again when the
    /// step waits for the player.
    /// </summary>
    static void BuildHint(Scene scene, GameObject canvas)
    {
        var clips = AnimationClipLoader.LoadFile(ClipFile(scene, "hint.json"), scene.services.log);
        HelpHand(canvas, Names.Step1Controls, clips.Where(c => c.name != Clips.tapeHint), StageState.getItems, StageState.dropBalls);
        HelpHand(canvas, Names.TapeHelp, clips.Where(c => c.name == Clips.tapeHint), StageState.tape);
        HelpHand(canvas, Names.TruckHelp, Array.Empty<AnimationClip>(), StageState.truck);
    }

    static void HelpHand(GameObject canvas, string name, IEnumerable<AnimationClip> clips, params string[] steps)
    {
        var help = Stretch(canvas, name);
        var anim = help.AddComponent<Animation>();
        foreach (var c in clips) anim.AddClip(c);
        anim.clip = anim.clips.FirstOrDefault();
        var hand = Icon(help, "Hand", UiIcon.Hand, Color.White, new(170, 170));
        var look = hand.GetComponent<Image>()!;
        look.iconDetailColor = Color.Hex("#74c0fc");
        // The hand presses and lets go for as long as it shows: it is drawn from one picture of its pressed size.
        look.iconPulseScale = packingHint.PressScale;
        Rect(hand).pivot = new(0.3f, 0.9f);
        var hint = help.AddComponent<packingHint>();
        hint.hand = hand;
        hint.steps = steps;
    }

    static void BuildCover(GameObject canvas, ui hud)
    {
        var cover = Stretch(canvas, Names.CoverPanel);
        cover.AddComponent<Image>().color = new Color(0.12f, 0.1f, 0.25f, 0.65f);
        cover.AddComponent<CanvasGroup>();
        var play = Element(cover, Names.Play, new(0.5f, 0.5f), new(0, -120), new(300, 130));
        Pill(play, Green, 65);
        Icon(play, "Icon", UiIcon.Check, Color.White, new(80, 80));
        play.AddComponent<Button>().onClick.AddListener(hud.hideCover);
        cover.SetActive(false);
    }

    static Text Plain(GameObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var go = Element(parent, name, new(0.5f, 1), position, size);
        var t = Label(go, text, fontSize, TextAnchor.MiddleCenter, color);
        t.outlineWidth = 0;
        t.shadowColor = Color.Clear;
        return t;
    }

    /// <summary>
    /// The win panel: no dimming, so the drive-off and the road's coins stay in full view above it, and nothing of it
    /// takes a press but its card; the card stands at the bottom, over the loading bay the truck has left. On it the
    /// level's number, its stars, what earned them (a neat tape, a steady load), the coins it picked up, and next.
    /// </summary>
    static void BuildWin(GameObject canvas, ui hud, GameText texts)
    {
        var panel = Stretch(canvas, Names.WinPanel);
        panel.AddComponent<CanvasGroup>();
        var card = Card(panel, Green, new(0.5f, 0), new(0, 60), new(800, 750));
        hud.winLevel = Plain(card, "WinLevel", new(0, -65), new(600, 100), texts.table.Level(1), 64, Ink);
        var stars = Element(card, "Stars", new(0.5f, 1), new(0, -185), new(560, 180));
        var earned = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var s = Icon(stars, $"Star{i}", UiIcon.Star, ui.StarEarned, i == 1 ? new(170, 170) : new(136, 136));
            Rect(s).anchoredPosition = new((i - 1) * 175, i == 1 ? 18 : -8);
            earned[i] = s.GetComponent<Image>()!;
            earned[i].iconDetailColor = ui.StarEarnedRim;
        }
        hud.winStars = earned;
        texts.Bind(Plain(card, "WinText", new(0, -318), new(700, 110), "", 92, Green), t => t.delivered);
        hud.tapeBadge = Badge(card, "TapeStar", new(-172, -425), texts, t => t.neatTape);
        hud.balanceBadge = Badge(card, "BalanceStar", new(172, -425), texts, t => t.steadyLoad);
        var coins = Element(card, "WinCoins", new(0.5f, 1), new(0, -520), new(360, 90));
        var coin = Icon(coins, "Coin", UiIcon.Coin, CoinGold, new(80, 80));
        Rect(coin).anchoredPosition = new(-110, 0);
        var amount = Element(coins, "Amount", new(0.5f, 0.5f), new(50, 0), new(220, 90));
        hud.winCoins = Label(amount, "+0", 64, TextAnchor.MiddleLeft, CoinGold);
        var next = Element(card, Names.Next, new(0.5f, 0), new(0, 95), new(400, 140));
        Pill(next, Green, 70);
        Worded(next, UiIcon.Next, texts, t => t.next, Color.Hex("#2b8a3e"), iconFirst: false);
        next.AddComponent<Button>().onClick.AddListener(hud.next);
        panel.SetActive(false);
    }

    /// <summary>A pill that says what a star is given for, with a tick or a cross; see <see cref="ui.showWin"/>.</summary>
    static Image Badge(GameObject card, string name, Vector2 position, GameText texts, Func<StringTable, string> word)
    {
        var badge = Element(card, name, new(0.5f, 1), position, new(320, 76));
        var pill = badge.AddComponent<Image>();
        pill.color = Green;
        pill.cornerRadius = 38;
        pill.raycastTarget = false;
        var mark = Icon(badge, "Mark", UiIcon.Check, Color.White, new(44, 44));
        Rect(mark).anchoredPosition = new(-124, 0);
        var label = Element(badge, "Label", new(0.5f, 0.5f), new(26, 0), new(236, 70));
        var t = texts.Bind(Label(label, "", 40, TextAnchor.MiddleCenter, Color.White), word);
        t.outlineWidth = 0;
        t.shadowColor = Color.Clear;
        return pill;
    }

    /// <summary>The lose panel: "关卡 N失败", and under it why (the tape ran off the seam, the truck tipped to one side) and what to do.</summary>
    static Text BuildLose(GameObject canvas, ui hud, GameText texts)
    {
        var panel = Stretch(canvas, Names.LosePanel);
        panel.AddComponent<Image>().color = new Color(0.12f, 0.1f, 0.25f, 0.45f);
        panel.AddComponent<CanvasGroup>();
        var card = Card(panel, Orange, new(0.5f, 0.5f), new(0, 60), new(800, 720));
        var close = Icon(card, "Cross", UiIcon.Close, Color.Hex("#ff6b6b"), new(130, 130));
        Rect(close).anchoredPosition = new(0, 225);
        var message = Element(card, "FailText", new(0.5f, 0.5f), new(0, 95), new(700, 120));
        var text = Label(message, texts.table.LevelFailed(1), 88, TextAnchor.MiddleCenter, Ink);
        text.outlineWidth = 0;
        text.shadowColor = Color.Clear;
        var reason = Element(card, "FailReason", new(0.5f, 0.5f), new(0, -15), new(740, 90));
        hud.failReason = Label(reason, "", 56, TextAnchor.MiddleCenter, Color.Hex("#e8590c"));
        hud.failReason.outlineWidth = 0;
        hud.failReason.shadowColor = Color.Clear;
        var tip = Element(card, "FailTip", new(0.5f, 0.5f), new(0, -90), new(740, 70));
        hud.failTip = Label(tip, "", 40, TextAnchor.MiddleCenter, Ink.WithAlpha(0.75f));
        hud.failTip.outlineWidth = 0;
        hud.failTip.shadowColor = Color.Clear;
        var retry = Element(card, Names.Retry, new(0.5f, 0), new(0, 105), new(400, 140));
        Pill(retry, Orange, 70);
        Worded(retry, UiIcon.Restart, texts, t => t.retry, Color.Hex("#d9480f"), iconFirst: true);
        retry.AddComponent<Button>().onClick.AddListener(hud.restart);
        panel.SetActive(false);
        return text;
    }

    /// <summary>
    /// A button's face: its icon and its word side by side, centred together as one group; the word is measured in
    /// the game's faces, so the group sits in the middle whichever glyphs draw it, and again when the language changes.
    /// </summary>
    static void Worded(GameObject button, UiIcon icon, GameText texts, Func<StringTable, string> word, Color edge, bool iconFirst)
    {
        const float iconSize = 84, gap = 18;
        var wordObj = Element(button, "Label", new(0.5f, 0.5f), Vector2.Zero, new(260, 110));
        var label = Label(wordObj, "", 66, TextAnchor.MiddleCenter, Color.White);
        label.outlineColor = edge;
        label.shadowColor = edge.WithAlpha(0.45f);
        var iconObj = Icon(button, "Icon", icon, Color.White, new(iconSize, iconSize));
        void Lay()
        {
            float wordWidth = MathF.Min(label.preferredWidth, 260);
            float total = iconSize + gap + wordWidth;
            float iconX = iconFirst ? -total / 2 + iconSize / 2 : total / 2 - iconSize / 2;
            float wordX = iconFirst ? total / 2 - wordWidth / 2 : -total / 2 + wordWidth / 2;
            Rect(wordObj).anchoredPosition = new(wordX, 0);
            Rect(wordObj).sizeDelta = new(wordWidth + 20, 110);
            Rect(iconObj).anchoredPosition = new(iconX, 0);
        }
        texts.Bind(label, word);
        Lay();
        texts.changed += Lay;
    }

    /// <summary>An element anchored at one point of its parent, its pivot at its centre unless given.</summary>
    static GameObject Stretch(GameObject parent, string name) => Ui.Stretch(parent.transform, name).gameObject;

    static Text Label(GameObject go, string text, float size, TextAnchor align, Color color)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color;
        t.outlineColor = Ink;
        t.outlineWidth = size * 0.08f;
        t.shadowColor = Shadow;
        t.shadowOffset = new(0, -size * 0.07f);
        return t;
    }
}
