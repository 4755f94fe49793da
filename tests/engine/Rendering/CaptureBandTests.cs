using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

/// <summary>
/// A capture is drawn in bands of rows over several frames from a copy of the frame it was asked in: what moves
/// afterwards (a body and its shadow, a canvas panel, a canvas label, a component's label) does not reach it, and
/// the bands join into the picture one band would give.
/// </summary>
[Collection("Rendering window")]
public class CaptureBandTests : IDisposable
{
    readonly TempFolder temp = new();
    string folder => temp.path;

    public void Dispose() => temp.Dispose();

    const int Asked = 6;

    sealed class Counter : Component
    {
        public int shown;
        protected internal override void OnDraw(IImmediateDraw draw)
        {
            draw.Rect(new Vector2(10 + shown * 3, 10), new Vector2(30, 200), new Color(0.2f, 0.2f, 0.6f));
            draw.Label(new Vector2(10, scene.screenSize.Y - 40), $"frame {shown}", 20, new Color(0, 0, 0));
        }
    }

    // A scene in which everything moves every frame until the frame given, and stands still from then on.
    // Its capture is given next to no time a frame (it is drawn a band of a few rows a frame) or plenty (one band).
    static (ScreenCaptureJob job, SceneRenderer renderer, int doneAt) Run(string file, int movesUntil, double frameBudgetMs, string? alsoFile = null, int framesAfter = 60)
    {
        var scene = new Scene("bands", new FixedClock(), new PlatformServices { log = new MemoryLog() }) { screenSize = new Vector2(270, 480) };
        scene.clock.targetFrameRate = 0;
        RenderCheckScene.CameraAndLight(scene, pitch: 40, yaw: -60);
        var table = scene.Create("Table");
        table.transform.localPosition = new Vector3(0, -0.2f, 0);
        var tr = table.AddComponent<MeshRenderer>();
        tr.mesh = MeshFactory.Box(new Vector3(14, 0.4f, 16), 16);
        tr.sharedMaterial = new Material("table", Color.Hex("#cdebd6"), ShaderKind.Broad);
        var pillar = scene.Create("Pillar");
        var pr = pillar.AddComponent<MeshRenderer>();
        pr.mesh = MeshFactory.Box(new Vector3(0.4f, 5f, 0.4f));
        pr.sharedMaterial = new Material("pillar", new Color(0.9f, 0.4f, 0.3f));
        var canvas = Ui.CreateCanvas(scene);
        var panelRect = Ui.Element(canvas.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 900));
        var panel = panelRect.gameObject.AddComponent<Parcel.Engine.UI.Image>();
        panel.color = new Color(0.95f, 0.8f, 0.1f);
        var label = Ui.Element(canvas.transform, "Label", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(500, 120)).gameObject.AddComponent<Text>();
        var counter = scene.Create("Counter").AddComponent<Counter>();
        ScreenCaptureJob? job = null, also = null;
        int doneAt = -1;
        SceneRenderer? renderer = null;
        scene.Create("driver").AddComponent<Driver>().step = (s, frame) =>
        {
            int f = Math.Min(frame, movesUntil);
            pillar.transform.localPosition = new Vector3(-2f + 0.15f * f, 2.5f, 0.5f);
            panelRect.anchoredPosition = new Vector2(-200 + 12 * f, 0);
            label.text = $"{f}";
            counter.shown = f;
            if (renderer != null) renderer.captures.frameBudgetMs = frameBudgetMs;
            // A first small capture makes the render target (in a frame of its own), so that the one looked at is
            // taken up in the frame it is asked in.
            if (frame == 1) ScreenCapture.Of(s)!.Capture(s.mainCamera!, 16, 16, file + ".first.png");
            if (frame == Asked) job = ScreenCapture.Of(s)!.Capture(s.mainCamera!, 270, 480, file);
            if (frame == Asked && alsoFile != null) also = ScreenCapture.Of(s)!.Capture(s.mainCamera!, 270, 480, alsoFile);
            if (job != null && job.state != ScreenCaptureState.Queued && doneAt < 0) doneAt = frame;
        };
        var host = new WindowHost(new WindowOptions { width = 270, height = 480, fixedStep = true, maxFrames = Asked + framesAfter });
        Assert.Equal(0, host.Run(scene, new InputScript(), (s, p) => renderer = WindowDrawer.Make(s, p)));
        Assert.True(job!.succeeded, job.error);
        if (alsoFile != null) Assert.True(also!.succeeded, also.error);
        return (job, renderer!, doneAt);
    }

    [DisplayFact]
    public void ACaptureDrawnOverManyFrames_ShowsTheFrameItWasAskedIn()
    {
        string moving = Path.Combine(folder, "moving.png"), still = Path.Combine(folder, "still.png");
        var (_, renderer, doneAt) = Run(moving, movesUntil: int.MaxValue, frameBudgetMs: 0.01);
        var (_, whole, _) = Run(still, movesUntil: Asked, frameBudgetMs: 1000);
        Assert.Equal(2, whole.captures.bands);
        // Drawn in bands, over many frames.
        Assert.True(renderer.captures.bands >= 10, $"{renderer.captures.bands} bands");
        Assert.True(doneAt - Asked >= 10, $"read back {doneAt - Asked} frames after it was asked for");
        int differing = PngReader.DifferingBytes(moving, still);
        // A band drawn lower in the target may round a triangle edge's coverage differently here and there, but the
        // light's dither follows the picture's pixels, not the target's: a seam or a shifted dither would change
        // whole rows (thousands of bytes).
        Assert.True(differing < 32, $"{differing} bytes differ from the picture, drawn in one band, of a scene that stood still once it was asked");
    }

    // K asks for three pictures at once; they are drawn one after another over many frames while the scene moves,
    // and all show the moment they were asked in.
    [DisplayFact]
    public void CapturesAskedTogether_ShowTheSameMoment_ThoughTheLaterIsDrawnFramesAfter()
    {
        string first = Path.Combine(folder, "first.png"), second = Path.Combine(folder, "second.png");
        var (_, renderer, _) = Run(first, movesUntil: int.MaxValue, frameBudgetMs: 0.01, alsoFile: second);
        Assert.True(renderer.captures.bands >= 20, $"{renderer.captures.bands} bands");
        int differing = PngReader.DifferingBytes(first, second);
        Assert.True(differing < 32, $"{differing} bytes differ between two pictures asked for in the same frame");
    }

    // A capture still being drawn when the window closes is finished then, from the same kept frame.
    [DisplayFact]
    public void ACaptureLeftWhenTheWindowCloses_IsFinishedFromTheFrameItWasAskedIn()
    {
        string left = Path.Combine(folder, "left.png"), still = Path.Combine(folder, "still.png");
        var (_, renderer, doneAt) = Run(left, movesUntil: int.MaxValue, frameBudgetMs: 0.01, framesAfter: 4);
        Run(still, movesUntil: Asked, frameBudgetMs: 1000);
        Assert.True(doneAt < 0, "the capture was done before the window closed");
        int differing = PngReader.DifferingBytes(left, still);
        Assert.True(differing < 32, $"{differing} bytes differ from the picture of the frame it was asked in");
    }
}
