using System.Collections.Concurrent;
using System.Numerics;
using Parcel.Engine;
using Parcel.Engine.Raylib.Capture;
using Parcel.Engine.Raylib.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib;

// Off-screen captures: drawn and read back on the main thread in the drawing phase, encoded and written on worker
// threads, completed on the main thread in a later drawing phase.
public sealed partial class SceneRenderer
{
    readonly List<ScreenCaptureJob> queued = new();
    /// <summary>
    /// The image travels with the result because its pixels are unmanaged memory which the task
    /// reads through a pointer: it must stay loaded until the task has queued it here, and is then
    /// unloaded by FinishCaptures.
    /// </summary>
    readonly ConcurrentQueue<(ScreenCaptureJob job, RL.Image image, string? error)> finished = new();
    readonly List<Task> encoding = new();

    public int maxWidth => 2048;
    public int maxHeight => 2732;

    public ScreenCaptureJob Capture(Camera camera, int width, int height, string path)
    {
        var job = new ScreenCaptureJob(camera, width, height, path);
        queued.Add(job);
        return job;
    }

    unsafe void RunCaptures(Scene s, IReadOnlyList<Component> immediateDrawers)
    {
        if (queued.Count == 0) return;
        // Copied and cleared before any drawing, so that a Capture call made by a component's
        // OnDraw during the loop waits for the next frame instead of changing the list being
        // walked.
        var jobs = queued.ToArray();
        queued.Clear();
        foreach (var job in jobs)
        {
            if (job.width < 1 || job.height < 1 || job.width > maxWidth || job.height > maxHeight)
            {
                Fail(job, $"capture: {job.width} x {job.height} is outside 1 x 1 to {maxWidth} x {maxHeight}; nothing written to {job.path}");
                continue;
            }
            // The draw lists were gathered from s, so a camera of another scene would picture the
            // wrong objects.
            if (job.camera.gameObject.scene != s)
            {
                Fail(job, $"capture: the camera \"{job.camera.name}\" is not in the scene; nothing written to {job.path}");
                continue;
            }
            var image = DrawOffscreen(s, job, immediateDrawers);
            if (image.Data == null)
            {
                Fail(job, $"capture: could not draw or read back a {job.width} x {job.height} picture; nothing written to {job.path}");
                continue;
            }
            job.MarkEncoding();
            StartEncoding(job, image);
        }
    }

    unsafe RL.Image DrawOffscreen(Scene s, ScreenCaptureJob job, IReadOnlyList<Component> immediateDrawers)
    {
        var rt = LoadRenderTexture(job.width, job.height);
        // The default image has null Data, which RunCaptures takes as the sign of failure.
        if (rt.Id == 0 || !IsRenderTextureValid(rt)) { if (rt.Id != 0) UnloadRenderTexture(rt); return default; }
        var cam = job.camera;
        var size = new Vector2(job.width, job.height);
        var savedScreen = s.screenSize;
        var savedOverride = cam.targetSizeOverride;
        // Overlays and labels lay themselves out for the screen they are given: for the capture, the capture's size.
        s.screenSize = size;
        cam.targetSizeOverride = size;
        try
        {
            BeginTextureMode(rt);
            Clear(cam.backgroundColor);
            DrawWorld(cam, size, 0, 0, size);
            foreach (var pass in OverlayPasses.All) pass.Draw(s, size, Vector2.Zero);
            immediate.Begin(Vector2.Zero, size, job.height);
            foreach (var c in immediateDrawers)
                if (c.isActiveAndEnabled) c.OnDraw(immediate);
            EndTextureMode();
            return LoadImageFromTexture(rt.Texture);
        }
        finally
        {
            // Put back even when a pass throws: the window's picture is laid out and drawn after
            // the captures in the same frame and must not see the capture's size.
            s.screenSize = savedScreen;
            cam.targetSizeOverride = savedOverride;
            UnloadRenderTexture(rt);
        }
    }

    void StartEncoding(ScreenCaptureJob job, RL.Image image)
    {
        var task = Task.Run(() =>
        {
            string? error = null;
            try
            {
                byte[] png;
                unsafe { png = PngWriter.Encode((IntPtr)image.Data, (long)image.Width * image.Height * 4, image.Width, image.Height); }
                // Written beside its name and renamed into place: a link left at the name is replaced, never written through.
                SafeWrites.Replace(job.path, png, out _);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"capture: cannot write {job.path}: {e.Message}";
            }
            catch (Exception e)
            {
                error = $"capture: encoding {job.path} failed: {e.Message}";
            }
            finished.Enqueue((job, image, error));
        });
        lock (encoding) encoding.Add(task);
    }

    /// <summary>Completes the jobs whose files are written (or failed), on the main thread.</summary>
    void FinishCaptures()
    {
        while (finished.TryDequeue(out var done))
        {
            UnloadImage(done.image);
            if (done.error != null) log.Error(done.error);
            done.job.Complete(done.error);
        }
        // A task queues its result just before it ends, so one whose result was taken above may
        // still count as running; it then stays listed until a later call.
        lock (encoding) encoding.RemoveAll(t => t.IsCompleted);
    }

    void Fail(ScreenCaptureJob job, string message)
    {
        log.Error(message);
        job.Complete(message);
    }

    /// <summary>Waits for the encoders still running (on the way out, so that no file is left half written).</summary>
    public void WaitForCaptures(TimeSpan timeout)
    {
        Task[] running;
        lock (encoding) running = encoding.ToArray();
        try { Task.WaitAll(running, timeout); }
        catch (AggregateException) { }
    }

    /// <summary>Completes finished captures now; the bench and tests call it between frames while they wait.</summary>
    public void PollCaptures() => FinishCaptures();
}
