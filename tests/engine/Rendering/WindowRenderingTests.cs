/*
 * Runs whole scenes in a real window and judges what comes out: pixels of captured PNGs, the
 * states of capture jobs, log lines and the renderer's counters. Each test builds a scene and
 * hands it to Run with a callback that acts on chosen frame numbers, such as asking for a capture
 * or changing a material. Captures finish over later frames, so a run lasts several frames past
 * the last request and the files are read only once Run has returned. Pictures go to a temporary
 * folder that lives as long as one test.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

/// <summary>Window tests run one at a time and after the others: raylib has one window per process.</summary>
[CollectionDefinition("Rendering window", DisableParallelization = true)]
public sealed class RenderingWindowCollection { }

[Collection("Rendering window")]
public class WindowRenderingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives every test its own
    /// folder and no picture from another run can be read by mistake.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), $"parcel-render-{Guid.NewGuid():N}");

    public WindowRenderingTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Runs a few frames in a window, calling <paramref name="atFrame"/> after every frame's per-frame calls.</summary>
    static (int rc, SceneRenderer? renderer) Run(Scene scene, int frames, Action<Scene, int> atFrame, int width = 270, int height = 480)
    {
        // The driver has to be in the scene before the host starts, or the callback would miss the
        // first frames.
        scene.Create("test driver").AddComponent<Driver>().step = atFrame;
        // Filled in by the callback that makes the drawer, so it stays null if the host returns
        // without calling it.
        SceneRenderer? renderer = null;
        // The frame limit is what ends the run; the input script is empty and nothing here closes
        // the window.
        var host = new WindowHost(new WindowOptions { width = width, height = height, fixedStep = true, maxFrames = frames });
        int rc = host.Run(scene, new InputScript(), (s, p) => renderer = WindowDrawer.Make(s, p));
        return (rc, renderer);
    }

    sealed class Labeller : Component
    {
        /// <summary>
        /// Counts OnDraw calls, so a test can tell that the overlay was really asked to draw in
        /// each frame.
        /// </summary>
        public int draws;
        protected internal override void OnDraw(IImmediateDraw draw)
        {
            draws++;
            draw.Rect(new Vector2(0, 0), new Vector2(40, 10), new Color(0, 0, 0.5f));
            draw.Label(new Vector2(2, scene.screenSize.Y - 2), "12.3 ms (81 fps)", 12, new Color(0, 0, 0.5f));
        }
    }

    // Unlit marks above and below the middle of the view, so that a picture turned upside down shows.
    static Scene Marks(MemoryLog log)
    {
        // The camera is left at the origin and the marks stand at z = 5, so the tests can work out
        // by hand which pixel a mark falls on.
        var scene = new Scene("marks", new FixedClock(), new PlatformServices { log = log }) { screenSize = new Vector2(270, 480) };
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.75f, 0.95f);
        scene.Create("Directional Light").AddComponent<Light>();
        void Mark(string name, float y, Color c)
        {
            var go = scene.Create(name);
            go.transform.localPosition = new Vector3(0, y, 5);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = MeshFactory.Box(new Vector3(1.5f, 0.8f, 0.2f));
            // Unlit keeps the marks' colours free of shading, so plain thresholds on red and blue
            // are enough to tell them apart.
            r.sharedMaterial = new Material(name, c, ShaderKind.Unlit);
        }
        Mark("Red", 1.6f, new Color(1, 0, 0));
        Mark("Blue", -1.6f, new Color(0, 0, 1));
        var ball = scene.Create("Ball");
        ball.transform.localPosition = new Vector3(1.2f, 0, 5);
        var br = ball.AddComponent<MeshRenderer>();
        br.mesh = MeshFactory.Sphere(0.4f, lowPoly: true);
        br.sharedMaterial = new Material("ball", new Color(0, 1, 0), ShaderKind.SphereImpostor);
        scene.Create("Labels").AddComponent<Labeller>();
        return scene;
    }

    [DisplayFact]
    public void ASeenThroughLook_ShowsOverWhatStandsInFrontOfIt_AndAnOrdinaryOneDoesNot()
    {
        var log = new MemoryLog();
        var scene = new Scene("through", new FixedClock(), new PlatformServices { log = log }) { screenSize = new Vector2(270, 480) };
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().backgroundColor = new Color(0, 0, 0);
        scene.Create("Directional Light").AddComponent<Light>();
        void Part(string name, float x, float z, Mesh mesh, Material m)
        {
            var go = scene.Create(name);
            go.transform.localPosition = new Vector3(x, 0, z);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = m;
        }
        // Unlit white stays at full brightness, which lets the right-hand check ask for more than
        // 240 in all channels.
        var white = new Material("white", Color.White, ShaderKind.Unlit);
        // Two white blocks, each with a red pane behind it; only the left pane is seen through.
        Part("LeftBlock", -1f, 5, MeshFactory.Box(new Vector3(1.2f, 1.2f, 0.2f)), white);
        Part("RightBlock", 1f, 5, MeshFactory.Box(new Vector3(1.2f, 1.2f, 0.2f)), white);
        var red = new Color(1, 0, 0, 0.6f);
        // The two panes differ only in seenThrough, so a difference between the two sides comes
        // from that flag.
        Part("LeftPane", -1f, 8, MeshFactory.Quad(), new Material("through", red, ShaderKind.Unlit) { transparent = true, seenThrough = true });
        Part("RightPane", 1f, 8, MeshFactory.Quad(), new Material("behind", red, ShaderKind.Unlit) { transparent = true });
        ScreenCaptureJob? job = null;
        string path = Path.Combine(folder, "through.png");
        var (rc, _) = Run(scene, 8, (s, frame) =>
        {
            // Asked for at frame 3 of 8, which leaves frames for the job to be drawn and written
            // before the window closes.
            if (frame == 3) job = ScreenCapture.Of(s)!.Capture(s.mainCamera!, 270, 480, path);
        });
        Assert.Equal(0, rc);
        Assert.True(job!.succeeded, job.error);
        var png = PngReader.Read(File.ReadAllBytes(path));
        // The panes' middles, which the blocks nearer the camera hide.
        float perUnit = 480 / (2 * 8 * MathF.Tan(30 * Mathx.Deg2Rad));
        // At depth 8 a 60 degree view is about 9.24 units high, so a unit is about 51.96 pixels,
        // cut to 51. The panes' middles are then at x = 84 and 186, and the nearer blocks cover
        // both.
        var left = png.At(135 - (int)perUnit, 240);
        var right = png.At(135 + (int)perUnit, 240);
        // Red at 0.6 over white leaves green and blue near 0.4 * 255 = 102, under the limit of
        // 150, while red stays high. White alone would fail on green and blue.
        Assert.True(left.r > 200 && left.g < 150 && left.b < 150, $"the seen-through pane does not show over the block: {left}");
        Assert.True(right.r > 240 && right.g > 240 && right.b > 240, $"the ordinary pane shows through the block: {right}");
    }

    [DisplayFact]
    public void ACapture_WritesAnUprightPngOfTheAskedSize_WithLabelsDrawn()
    {
        var log = new MemoryLog();
        var scene = Marks(log);
        ScreenCaptureJob? job = null;
        bool completedOnMainThread = false;
        // Run is called on this thread, so its id is the one the completion callback has to
        // report.
        int mainThread = Environment.CurrentManagedThreadId;
        string path = Path.Combine(folder, "screen_300x600.png");
        var (rc, renderer) = Run(scene, 12, (s, frame) =>
        {
            if (frame != 3) return;
            Assert.NotNull(ScreenCapture.Of(s));
            // The size differs from the 270 x 480 window on purpose: a picture that merely copied
            // the window would fail the size check.
            job = ScreenCapture.Of(s)!.Capture(s.mainCamera!, 300, 600, path);
            job.completed = _ => completedOnMainThread = Environment.CurrentManagedThreadId == mainThread;
        });
        Assert.Equal(0, rc);
        Assert.NotNull(renderer);
        Assert.True(job!.succeeded, job.error);
        Assert.True(completedOnMainThread);
        var png = PngReader.Read(File.ReadAllBytes(path));
        Assert.Equal((300, 600), (png.width, png.height));
        // Half the picture's 600 rows span 5 * tan(30°), about 2.89 units, so a mark 1.6 up is
        // centred some 166 rows from the middle. Its 0.8 height covers 140 rows as well. Row 0 is
        // the top, so a flipped picture swaps red and blue.
        var top = png.At(150, 600 / 2 - 140);
        var bottom = png.At(150, 600 / 2 + 140);
        Assert.True(top.r > 200 && top.b < 60, $"top {top}");
        Assert.True(bottom.b > 200 && bottom.r < 60, $"bottom {bottom}");
        // The ball: lit green in the middle, sky around it.
        var ballCentre = png.At(150 + (int)(1.2f / (5 * MathF.Tan(30 * Mathx.Deg2Rad)) * 300), 300);
        // The column worked out above is 150 + 124 = 274: 1.2 units sideways at the same 300
        // pixels per 2.89 units.
        Assert.True(ballCentre.g > 120 && ballCentre.r < 100, $"ball {ballCentre}");
        // The background comes through unchanged: 0.55, 0.75 and 0.95 times 255 give 140, 191 and
        // 242.
        Assert.Equal((140, 191, 242), ((int)png.At(5, 300).r, (int)png.At(5, 300).g, (int)png.At(5, 300).b));
        Assert.True(scene.FindObjectOfType<Labeller>()!.draws >= 12);
        // A warning fails the test even when the sampled pixels are right.
        Assert.DoesNotContain(log.Lines, l => l.level >= LogLevel.Warning);
    }

    // A broad surface worked out at its corners looks as the lit look does: its shading, its highlight and the
    // shadow a block casts on it, to a few levels of 255.
    [DisplayFact]
    public void ABroadSurface_LooksAsTheLitLookDoes()
    {
        var log = new MemoryLog();
        var scene = new Scene("broad", new FixedClock(), new PlatformServices { log = log }) { screenSize = new Vector2(270, 480) };
        scene.clock.targetFrameRate = 0;
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        // Looking back towards the light, so that the table's highlight is in the picture.
        cam.transform.localPosition = new Vector3(-3.5f, 9, 6f);
        cam.transform.localRotation = Mathx.Euler(55, 150, 0);
        cam.AddComponent<Camera>().fieldOfView = 50;
        var light = scene.Create("Directional Light");
        light.transform.localRotation = Mathx.Euler(50, -30, 0);
        light.AddComponent<Light>();
        var table = scene.Create("Table");
        table.transform.localPosition = new Vector3(0, -0.2f, 0);
        var tr = table.AddComponent<MeshRenderer>();
        tr.mesh = MeshFactory.Box(new Vector3(14, 0.4f, 16), 16);
        // One material serves both pictures. Only its shader is switched between the captures, so
        // geometry, light and smoothness are the same in each.
        var look = new Material("table", Color.Hex("#cdebd6"), ShaderKind.Lit) { smoothness = 0.7f };
        tr.sharedMaterial = look;
        var block = scene.Create("Block");
        block.transform.localPosition = new Vector3(0.5f, 0.6f, 0.5f);
        var br = block.AddComponent<MeshRenderer>();
        br.mesh = MeshFactory.Box(new Vector3(1.2f));
        br.sharedMaterial = new Material("block", new Color(0.9f, 0.4f, 0.3f));
        string lit = Path.Combine(folder, "lit.png"), broad = Path.Combine(folder, "broad.png");
        var jobs = new List<ScreenCaptureJob>();
        var (rc, _) = Run(scene, 16, (s, frame) =>
        {
            if (frame == 3) jobs.Add(ScreenCapture.Of(s)!.Capture(s.mainCamera!, 270, 480, lit));
            // Switched well after the first capture was asked for at frame 3, because a job still
            // waiting would be drawn with the new look; the second capture follows two frames
            // later.
            if (frame == 8) look.shader = ShaderKind.Broad;
            if (frame == 10) jobs.Add(ScreenCapture.Of(s)!.Capture(s.mainCamera!, 270, 480, broad));
        });
        Assert.Equal(0, rc);
        Assert.All(jobs, j => Assert.True(j.succeeded, j.error));
        var a = PngReader.Read(File.ReadAllBytes(lit));
        var b = PngReader.Read(File.ReadAllBytes(broad));
        long sum = 0;
        int worst = 0, shadowed = 0;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                // The difference of a pixel is that of its worst channel, so an error in one
                // colour is not thinned out by the other two.
                int d = Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b)));
                sum += d;
                // Away from the shadow's edge the two agree closely; at it the broad look's two taps soften a little less.
                if (d > 40) worst++;
                // Counts dark pixels in the lit picture only. Without enough of them the
                // comparison would say nothing about shadows.
                if (p.g < 150 && p.r < 160) shadowed++;
            }
        Assert.True(shadowed > 500, $"the block's shadow covers only {shadowed} pixels");
        // The mean is taken over all 270 * 480 = 129600 pixels, so it catches a slight shift of
        // the whole picture, while the count of worst pixels catches a small area that is far off.
        Assert.True(sum / (double)(a.width * a.height) < 2.0, $"mean difference {sum / (double)(a.width * a.height):0.00} levels");
        Assert.True(worst < 60, $"{worst} pixels differ by more than 40 levels");
        Assert.DoesNotContain(log.Lines, l => l.level >= LogLevel.Warning);
    }

    // Captures asked for in one frame are drawn one after another, in the order asked: no frame finishes two. One is
    // fewer rows high than a band has at the least.
    [DisplayFact]
    public void CapturesAskedTogether_AreDrawnOneAfterAnother()
    {
        var log = new MemoryLog();
        var scene = Marks(log);
        var jobs = new List<ScreenCaptureJob>();
        var drawnBy = new List<int>();
        var (rc, _) = Run(scene, 16, (s, frame) =>
        {
            // All four are asked for in one callback, so they wait in the queue together; the
            // sizes differ so that each gets its own file name.
            if (frame == 2)
                foreach (var (w, h) in new[] { (120, 260), (120, 220), (200, 270), (9, 10) })
                    jobs.Add(ScreenCapture.Of(s)!.Capture(s.mainCamera!, w, h, Path.Combine(folder, $"shot{w}x{h}.png")));
            else if (frame > 2)
            {
                // A job counts as soon as it has left the queue, whether it is still being drawn
                // or already done.
                drawnBy.Add(jobs.Count(j => j.state != ScreenCaptureState.Queued));
                // Only ever the first ones of those asked for are drawn.
                Assert.All(jobs.Skip(drawnBy[^1]), j => Assert.Equal(ScreenCaptureState.Queued, j.state));
            }
        });
        Assert.Equal(0, rc);
        Assert.All(jobs, j => Assert.True(j.succeeded, j.error));
        // The last count has to reach four, and it may grow by one at most from frame to frame: 1,
        // 1, 2, 3 passes, 1, 3 does not.
        Assert.Equal(4, drawnBy[^1]);
        for (int i = 1; i < drawnBy.Count; i++) Assert.InRange(drawnBy[i] - drawnBy[i - 1], 0, 1);
    }

    [DisplayFact]
    public void AFailedCapture_IsOneLogLine_AndTheGameRunsOn()
    {
        var log = new MemoryLog();
        var scene = Marks(log);
        var jobs = new List<ScreenCaptureJob>();
        var (rc, _) = Run(scene, 10, (s, frame) =>
        {
            if (frame != 2) return;
            var capture = ScreenCapture.Of(s)!;
            // Three requests in a row: a folder that does not exist, a width that is refused, and
            // a good one last, which shows that a failure does not block the jobs queued behind
            // it.
            jobs.Add(capture.Capture(s.mainCamera!, 200, 200, Path.Combine(folder, "no such folder", "shot.png")));
            jobs.Add(capture.Capture(s.mainCamera!, 4096, 200, Path.Combine(folder, "too-wide.png")));
            jobs.Add(capture.Capture(s.mainCamera!, 64, 64, Path.Combine(folder, "fine.png")));
        });
        Assert.Equal(0, rc);
        // A failed job also counts as done, so code waiting on isDone does not wait for ever.
        Assert.All(jobs, j => Assert.True(j.isDone));
        Assert.Equal(ScreenCaptureState.Failed, jobs[0].state);
        Assert.Equal(ScreenCaptureState.Failed, jobs[1].state);
        Assert.True(jobs[2].succeeded);
        var errors = log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToList();
        // Exactly one error for each failed job; a message repeated every frame would break this
        // count.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("cannot write") && e.Contains("no such folder"));
        Assert.Contains(errors, e => e.Contains("4096 x 200"));
        // The refused size leaves no file at all, not even an empty one.
        Assert.False(File.Exists(Path.Combine(folder, "too-wide.png")));
    }

    [DisplayFact]
    public void AStripRefilledEveryFrame_IsRewrittenInPlace_NotUploadedAgain()
    {
        var log = new MemoryLog();
        var scene = Marks(log);
        var strip = new Mesh { name = "tape" };
        // Room for 75 quads of 4 vertices and 6 indices. The arrays keep this length however many
        // quads are filled, so the mesh has the same size every frame and its buffers can be
        // rewritten in place.
        var v = new Vector3[300]; var uv = new Vector2[300]; var tris = new int[450];
        var go = scene.Create("TapeMesh");
        go.transform.localPosition = new Vector3(0, 0, 4);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = strip;
        r.sharedMaterial = new Material("tape", new Color(0.9f, 0.8f, 0.6f)) { doubleSided = true };
        var (rc, renderer) = Run(scene, 40, (s, frame) =>
        {
            // The strip grows by a quad a frame, and the cap keeps the writes inside the arrays.
            // Entries not yet filled are zero, so their triangles have no area and draw nothing.
            int quads = Math.Min(70, frame);
            for (int q = 0; q < quads; q++)
            {
                // For q = 2 the vertices start at 8, the indices at 12 and x is -1.42. The quad's
                // two triangles are 8, 9, 10 and 10, 9, 11, sharing the edge from 9 to 10.
                int b = q * 4, t = q * 6;
                float x = -1.5f + q * 0.04f;
                v[b] = new Vector3(x, -0.1f, 0); v[b + 1] = new Vector3(x, 0.1f, 0); v[b + 2] = new Vector3(x + 0.04f, -0.1f, 0); v[b + 3] = new Vector3(x + 0.04f, 0.1f, 0);
                tris[t] = b; tris[t + 1] = b + 1; tris[t + 2] = b + 2; tris[t + 3] = b + 2; tris[t + 4] = b + 1; tris[t + 5] = b + 3;
            }
            // The same Mesh object is refilled rather than replaced, since a new one each frame
            // would have to be uploaded afresh.
            strip.Clear();
            strip.SetData(v, null, uv, tris);
        });
        Assert.Equal(0, rc);
        // The marks, the ball buffers (the picture's, the shadow map's, its still casters') and the warm-up's, and the
        // strip: each uploaded once; the strip and the ball buffer rewritten.
        Assert.True(renderer!.meshRewrites >= 35, $"rewrites {renderer.meshRewrites}");
        // Uploading the strip again each frame would take this to about 40, far over the limit.
        Assert.True(renderer.meshUploads <= 8, $"uploads {renderer.meshUploads}");
    }

    [DisplayFact]
    public void TheCheckScene_DrawsItsBallsAndBoxesInAFewCalls()
    {
        var log = new MemoryLog();
        var scene = new Scene("check", new FixedClock(), new PlatformServices { log = log }) { screenSize = new Vector2(270, 480) };
        RenderCheckScene.Build(scene, balls: 750);
        // Nothing has to happen during the frames; the draw call count is read from the renderer
        // after the run.
        var (rc, renderer) = Run(scene, 8, (_, _) => { });
        Assert.Equal(0, rc);
        // 750 balls in five colours, 20 cells, a handful of toys and walls: far fewer calls than objects.
        Assert.InRange(renderer!.drawCalls, 5, 60);
        Assert.DoesNotContain(log.Lines, l => l.level >= LogLevel.Warning);
    }
}
