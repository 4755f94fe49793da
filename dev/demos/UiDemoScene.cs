/*
 * Builds an interface scene in code, with a turning box behind a canvas of controls and a result
 * panel that animation clips slide in and out. Build creates the objects through a few small
 * helpers and hands the ones that change to a DemoHud on the canvas. DemoHud then moves the
 * progress bar each frame, opens the panel shortly after the start and answers the buttons and the
 * toggle. The opening clip ends in an event that calls back into DemoHud, so clip, object and
 * method names have to agree.
 */
using System.Numerics;

namespace Parcel.Dev.Demos;

/// <summary>The interface demo: progress bar, level label, coin counter, toggle, buttons and a clip-driven panel.</summary>
public static class UiDemoScene
{
    static readonly Color Ink = Color.Hex("#2d3a8c");
    static readonly Color Gold = Color.Hex("#ffc93c");
    static readonly Color Orange = Color.Hex("#ff8c42");
    static readonly Color Green = Color.Hex("#3ccf6e");
    static readonly Color Shadow = Color.FromBytes(20, 30, 80, 70);

    public static void Build(Scene scene)
    {
        Parcel.Game.Content.GameFonts.Use(scene);
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 3, -6);
        cam.transform.localRotation = Mathx.Euler(5, 0, 0);
        cam.AddComponent<Camera>().backgroundColor = Color.Hex("#8fd3ff");
        scene.Create("Directional Light").AddComponent<Light>();
        var parcel = scene.Create("Parcel");
        parcel.transform.localPosition = new Vector3(0, 0.4f, 2.5f);
        parcel.AddComponent<MeshRenderer>().mesh = MeshFactory.Box(new Vector3(1.4f, 1f, 1f));
        parcel.GetComponent<MeshRenderer>()!.material.color = Color.Hex("#e9a86a");

        var canvas = Ui.CreateCanvas(scene);
        var root = canvas.transform;
        // The clips and the DemoHud sit on the same object: DemoHud finds the Animation with
        // GetComponent, and the clip paths "Dim" and "Panel" name children of this canvas.
        // Renaming either child means changing the paths too.
        var anim = canvas.gameObject.AddComponent<Animation>();
        var hud = canvas.gameObject.AddComponent<DemoHud>();
        hud.spinning = parcel.transform;
        hud.cam = cam.transform;

        // top bar
        var toggleRt = Ui.Element(root, "VibrationToggle", new(0, 1), new(60, -90), new(190, 100));
        hud.vibration = toggleRt.gameObject.AddComponent<Toggle>();
        hud.vibration.icon = UiIcon.Vibration;
        hud.vibration.onValueChanged.AddListener(hud.toggleVibrate);

        hud.levelLabel = Label(Ui.Element(root, "LevelNum", new(0.5f, 1), new(0, -215), new(700, 130)), "关卡 12", 110, Ink, 11);
        var barRt = Ui.Element(root, "ProgressBar", new(0.5f, 1), new(0, -370), new(680, 66));
        hud.progress = barRt.gameObject.AddComponent<Slider>();
        hud.progress.fillColor = Gold;
        hud.progress.backColor = Ink.WithAlpha(0.45f);
        hud.progress.outlineWidth = 8;
        // Equals the first entry of DemoHud.steps, so the bar stands still until the first step
        // change.
        hud.progress.value = 0.15f;

        var pill = Ui.Element(root, "Coins", new(1, 1), new(-50, -90), new(290, 100));
        Panel(pill, Color.FromBytes(20, 30, 80, 110), 50);
        var coin = Ui.Element(pill.transform, "CoinIcon", new(0, 0.5f), new(-36, 0), new(130, 130));
        Icon(coin, UiIcon.Coin, Gold);
        // The text must match the starting value of DemoHud.coins, which is not written to the
        // label until panelShown runs.
        hud.coinsValue = Label(Ui.Element(pill.transform, "CoinsValue", new(1, 0.5f), new(-34, 0), new(180, 100)), "250", 80, Ink, 9);
        hud.coinsValue.alignment = TextAnchor.MiddleRight;

        // bottom controls
        var restart = PillButton(root, "RestartButton", new(-245, 190), Orange, Color.Hex("#b34a00"), UiIcon.Restart, "Restart");
        restart.onClick.AddListener(hud.restart);
        var next = PillButton(root, "NextButton", new(245, 190), Green, Color.Hex("#16793a"), UiIcon.Next, "Next");
        next.onClick.AddListener(hud.showPanel);

        var hand = Ui.Element(root, "Hand", new(0.5f, 0), new(350, 150), new(170, 170), new(0.3f, 0.95f));
        hand.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 25 * Mathx.Deg2Rad);
        var handImage = Icon(hand, UiIcon.Hand, Color.Hex("#ffd9b8"));
        handImage.iconDetailColor = Color.Hex("#4a7bd9");
        // The hand lies over the Next button, so it must let touches through to it.
        handImage.raycastTarget = false;
        var tap = hand.gameObject.AddComponent<Animation>();
        // The position keys are absolute and start from the hand's own 350, 150; move the hand and
        // these keys must move with it. First and last keys are equal, so the loop repeats without
        // a jump.
        tap.clip = new AnimationClip
        {
            name = "tapHint", length = 0.9f, loop = true,
            curves =
            {
                new ClipCurve { property = "scale", keys = { ClipKey.Smooth(0, 1f), ClipKey.Smooth(0.45f, 0.84f), new(0.9f, 1f) } },
                new ClipCurve { property = "anchoredPosition", keys = { ClipKey.Smooth(0, 350, 150), ClipKey.Smooth(0.45f, 330, 174), new(0.9f, 350, 150) } },
            },
        };

        // the result panel, brought in by the canvas's clips
        var dim = Ui.Stretch(root, "Dim");
        // Starts fully transparent because the clips drive its alpha, between 0 and 0.35.
        Panel(dim, Color.FromBytes(10, 15, 45, 0), 0);
        dim.gameObject.SetActive(false);
        var panel = Ui.Element(root, "Panel", new(0.5f), new(0, -40), new(860, 800));
        var card = Panel(panel, Color.White, 64);
        card.outlineColor = Color.Hex("#ffe9a8"); card.outlineWidth = 10;
        var ribbon = Ui.Element(panel.transform, "Ribbon", new(0.5f, 1), new(0, 10), new(720, 160), new(0.5f, 0.5f));
        var ribbonImage = Panel(ribbon, Color.Hex("#ff5a5f"), 80);
        ribbonImage.outlineColor = Color.White; ribbonImage.outlineWidth = 10;
        hud.title = Label(Ui.Stretch(ribbon.transform, "Title"), "关卡 12", 88, Color.Hex("#9b1d20"), 10);
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and 30 units higher than its neighbours, which stand 210
            // to either side. The third is grey, giving a result of two stars out of three.
            float size = i == 1 ? 210 : 160;
            var star = Ui.Element(panel.transform, "Star" + (i + 1), new(0.5f, 1), new((i - 1) * 210, i == 1 ? -220 : -250), new(size, size), new(0.5f, 0.5f));
            var s = Icon(star, UiIcon.Star, i == 2 ? Color.Hex("#d9dde8") : Gold);
            s.raycastTarget = false;
        }
        hud.subtitle = Label(Ui.Element(panel.transform, "Subtitle", new(0.5f), new(0, -20), new(760, 100)), "Nearly there!", 60, Ink, 0);
        // Label makes white text with a shadow; on the white card this line needs dark text and no
        // shadow instead.
        hud.subtitle.color = Ink;
        hud.subtitle.shadowColor = Color.Clear;
        var retry = PillButton(panel.transform, "RetryButton", new(0, 140), Orange, Color.Hex("#b34a00"), UiIcon.Restart, "Retry");
        retry.onClick.AddListener(hud.hidePanel);
        panel.gameObject.SetActive(false);

        // The panel rises from 1500 below, overshoots to 10 at 0.42 s and settles at -40, the
        // position Build gave it. The event sits at the clip's full length, so panelShown runs
        // when the panel has come to rest.
        anim.AddClip(new AnimationClip
        {
            name = "showPanel", length = 0.6f,
            curves =
            {
                new ClipCurve { path = "Dim", property = "active", keys = { new(0, 1f) } },
                new ClipCurve { path = "Dim", property = "alpha", keys = { new(0, 0f), new(0.3f, 0.35f) } },
                new ClipCurve { path = "Panel", property = "active", keys = { new(0, 1f) } },
                new ClipCurve { path = "Panel", property = "anchoredPosition", keys = { ClipKey.Smooth(0, 0, -1500), ClipKey.Smooth(0.42f, 0, 10), new(0.6f, 0, -40) } },
                new ClipCurve { path = "Panel", property = "scale", keys = { new(0, 0.85f), ClipKey.Smooth(0.42f, 1.04f), new(0.6f, 1f) } },
            },
            events = { new ClipEvent(0.6f, nameof(DemoHud.panelShown)) },
        });
        // Starts from the values showPanel ends on, so nothing jumps. Both objects are switched
        // off only at 0.4 s, when the fade and the slide are finished.
        anim.AddClip(new AnimationClip
        {
            name = "hidePanel", length = 0.4f,
            curves =
            {
                new ClipCurve { path = "Dim", property = "alpha", keys = { new(0, 0.35f), new(0.4f, 0f) } },
                new ClipCurve { path = "Dim", property = "active", keys = { new(0, 1f), new(0.4f, 0f) } },
                new ClipCurve { path = "Panel", property = "anchoredPosition", keys = { ClipKey.Smooth(0, 0, -40), new(0.4f, 0, -1500) } },
                new ClipCurve { path = "Panel", property = "active", keys = { new(0, 1f), new(0.4f, 0f) } },
            },
        });
    }

    /// <summary>
    /// A radius of half the height gives fully round ends: the coin pill is 100 high with radius
    /// 50, the buttons 150 with 75.
    /// </summary>
    static Image Panel(RectTransform rt, Color color, float radius)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    static Image Icon(RectTransform rt, UiIcon icon, Color color)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.icon = icon;
        img.color = color;
        return img;
    }

    static Text Label(RectTransform rt, string text, float size, Color outline, float outlineWidth)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = Color.White;
        t.outlineColor = outline;
        t.outlineWidth = outlineWidth;
        t.shadowColor = Shadow;
        t.shadowOffset = new Vector2(0, -7);
        return t;
    }

    /// <summary>
    /// Position is the button's centre, measured from the parent's bottom middle. Buttons are 440
    /// wide, so centres at -245 and 245 leave a gap of 50. The caller adds the click listener.
    /// </summary>
    static Button PillButton(Transform parent, string name, Vector2 position, Color color, Color dark, UiIcon icon, string caption)
    {
        var rt = Ui.Element(parent, name, new(0.5f, 0), position, new(440, 150), new(0.5f, 0.5f));
        var img = Panel(rt, color, 75);
        img.outlineColor = Color.White;
        img.outlineWidth = 9;
        img.shadowColor = dark.WithAlpha(0.6f);
        img.shadowOffset = new Vector2(0, -12);
        var iconRt = Ui.Element(rt.transform, "Icon", new(0, 0.5f), new(40, 0), new(90, 90));
        Icon(iconRt, icon, Color.White).raycastTarget = false;
        var label = Label(Ui.Element(rt.transform, "Label", new(1, 0.5f), new(-30, 0), new(290, 120)), caption, 56, dark, 8);
        label.alignment = TextAnchor.MiddleCenter;
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>The demo's operations, bound to its controls and clip events by name.</summary>
    sealed class DemoHud : Component
    {
        static readonly float[] steps = { 0.15f, 0.34f, 0.545f, 0.742f, 1f };
        /// <summary>
        /// Build fills these fields right after adding the component; Update uses them without null
        /// checks.
        /// </summary>
        public Toggle vibration = null!;
        public Slider progress = null!;
        public Text levelLabel = null!, coinsValue = null!, title = null!, subtitle = null!;
        public Transform spinning = null!, cam = null!;
        int coins = 250, step;
        float stepTimer;

        protected override void Start() => Invoke(nameof(showPanel), 0.4f);

        protected override void Update()
        {
            spinning.Rotate(new Vector3(0, 40 * Time.deltaTime, 0));
            stepTimer += Time.deltaTime;
            // The timer restarts from zero, and after the last target the index wraps, so the bar
            // runs back from 1 to 0.15.
            if (stepTimer > 1.2f) { stepTimer = 0; step = (step + 1) % steps.Length; }
            // Covers a share of the remaining distance each frame, fast at first and then slower.
            // At 60 frames a second that is about 1/15, so over 99 percent is covered before the
            // next step.
            progress.value = Mathx.Lerp(progress.value, steps[step], Time.deltaTime * 4);
        }

        /// <summary>
        /// Reached from Start's delayed call and from the Next button. The check keeps a second
        /// call from restarting the clip while the panel is still sliding in.
        /// </summary>
        internal void showPanel()
        {
            var anim = GetComponent<Animation>()!;
            if (!anim.IsPlaying("showPanel")) anim.Play("showPanel");
        }

        /// <summary>
        /// Each completed showPanel clip adds 10 coins, so the first one takes the label from 250
        /// to 260.
        /// </summary>
        internal void panelShown()
        {
            title.text = "关卡 12失败";
            subtitle.text = "Tap Retry to play again";
            coins += 10;
            coinsValue.text = coins.ToString();
        }

        /// <summary>
        /// The texts go back at once, while the panel is still sliding out, so the next opening
        /// begins with them. The coins stay as they are.
        /// </summary>
        internal void hidePanel()
        {
            GetComponent<Animation>()!.Play("hidePanel");
            title.text = "关卡 12";
            subtitle.text = "Nearly there!";
        }

        internal void restart()
        {
            Tween.ShakePosition(cam, 0.15f, new Vector3(0, 1, 0), 5, 0.5f, false, false);
            // Only the target changes, so the bar glides back. The step timer runs on, and the
            // first target may therefore hold for less than 1.2 s.
            step = 0;
        }

        /// <summary>
        /// The toggle's true value means muted; the change is only logged.
        /// </summary>
        internal void toggleVibrate(bool muted) => Log.Info(muted ? "ui demo: vibration muted" : "ui demo: vibration on");
    }
}
