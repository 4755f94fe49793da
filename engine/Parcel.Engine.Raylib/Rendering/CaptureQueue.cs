using System.Collections.Concurrent;
using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Raylib.Capture;
using Parcel.Engine.Rendering;
using Parcel.Engine.Services;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// Off-screen captures, the scene's <see cref="IScreenCapture"/> in a window: drawn and read back on the main thread
/// when the renderer draws a frame's world, encoded and written on worker threads, completed on the main thread when
/// a later frame is drawn.
/// </summary>
public sealed class CaptureQueue : IScreenCapture
{
    readonly ILog log;
    // Draws a camera's picture of the given size, overlays included, into the current target.
    readonly Action<Scene, Camera, Vector2, int> drawPicture;
    readonly List<ScreenCaptureJob> queued = new();
    readonly ConcurrentQueue<(ScreenCaptureJob job, RL.Image image, string? error)> finished = new();
    readonly List<Task> encoding = new();

    internal CaptureQueue(ILog log, Action<Scene, Camera, Vector2, int> drawPicture)
    {
        this.log = log;
        this.drawPicture = drawPicture;
    }

    public int maxWidth => 2048;
    public int maxHeight => 2732;

    public ScreenCaptureJob Capture(Camera camera, int width, int height, string path)
    {
        var job = new ScreenCaptureJob(camera, width, height, path);
        queued.Add(job);
        return job;
    }

    /// <summary>
    /// Draws and reads back the first queued capture that can be drawn and starts its encoding; the others wait for
    /// the next frames, one a frame, so that a request for the three store sizes does not draw them all in one frame.
    /// </summary>
    internal unsafe void Run(Scene s)
    {
        while (queued.Count > 0)
        {
            var job = queued[0];
            queued.RemoveAt(0);
            if (job.width < 1 || job.height < 1 || job.width > maxWidth || job.height > maxHeight)
            {
                Fail(job, $"capture: {job.width} x {job.height} is outside 1 x 1 to {maxWidth} x {maxHeight}; nothing written to {job.path}");
                continue;
            }
            if (job.camera.gameObject.scene != s)
            {
                Fail(job, $"capture: the camera \"{job.camera.name}\" is not in the scene; nothing written to {job.path}");
                continue;
            }
            var image = DrawOffscreen(s, job);
            if (image.Data == null)
            {
                Fail(job, $"capture: could not draw or read back a {job.width} x {job.height} picture; nothing written to {job.path}");
                continue;
            }
            job.MarkEncoding();
            StartEncoding(job, image);
            return;
        }
    }

    RL.Image DrawOffscreen(Scene s, ScreenCaptureJob job)
    {
        var rt = LoadRenderTexture(job.width, job.height);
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
            drawPicture(s, cam, size, job.height);
            EndTextureMode();
            return LoadImageFromTexture(rt.Texture);
        }
        finally
        {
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
    public void Finish()
    {
        while (finished.TryDequeue(out var done))
        {
            UnloadImage(done.image);
            if (done.error != null) log.Error(done.error);
            done.job.Complete(done.error);
        }
        lock (encoding) encoding.RemoveAll(t => t.IsCompleted);
    }

    void Fail(ScreenCaptureJob job, string message)
    {
        log.Error(message);
        job.Complete(message);
    }

    /// <summary>Waits for the encoders still running (on the way out, so that no file is left half written).</summary>
    public void WaitFor(TimeSpan timeout)
    {
        Task[] running;
        lock (encoding) running = encoding.ToArray();
        try { Task.WaitAll(running, timeout); }
        catch (AggregateException) { }
    }
}
