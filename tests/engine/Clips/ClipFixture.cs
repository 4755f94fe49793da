using System.Numerics;

namespace Parcel.Tests.Engine.Clips
{
    using ClipPlayer = Parcel.Engine.Clips.Animation;

    /// <summary>A canvas with a clip player, a panel under it and a recorder of the operations clip events call.</summary>
    sealed class ClipFixture
    {
        public readonly MemoryLog log = new();
        public readonly Scene scene;
        public readonly HeadlessHost host;
        public readonly ClipPlayer player;
        public readonly RectTransform panel;
        public readonly Image panelImage;
        public readonly EventRecorder recorder;

        public ClipFixture()
        {
            scene = new Scene("clips", new FixedClock(0.1), PlatformServices.InMemory(log));
            host = new HeadlessHost(scene);
            var canvas = Ui.CreateCanvas(scene);
            player = canvas.gameObject.AddComponent<ClipPlayer>();
            recorder = canvas.gameObject.AddComponent<EventRecorder>();
            panel = Ui.Element(canvas.transform, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
            panelImage = panel.gameObject.AddComponent<Image>();
        }

        /// <summary>Slides the panel from y = -1000 to 0 over one second, with an event at 0.5 s.</summary>
        public static AnimationClip SlideIn(string name = "showWin") => new()
        {
            name = name,
            length = 1f,
            curves = { new ClipCurve { path = "Panel", property = "anchoredPosition", keys = { new(0, 0, -1000), new(1, 0, 0) } } },
            events = { new ClipEvent(0.5f, "halfway") },
        };
    }

    /// <summary>Counts the calls of the operations clip events name.</summary>
    sealed class EventRecorder : Component
    {
        public readonly List<(string name, float time)> calls = new();
        void halfway() => calls.Add((nameof(halfway), scene.clock.time));
        public void nextScene() => calls.Add((nameof(nextScene), scene.clock.time));
        public void tick() => calls.Add((nameof(tick), scene.clock.time));
        public void playOther()
        {
            calls.Add((nameof(playOther), scene.clock.time));
            GetComponent<ClipPlayer>()!.Play("other");
        }
    }
}
