using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Parcel.Engine.Core;
using Parcel.Engine.Raylib.Capture;
using Parcel.Engine.Rendering;
using Parcel.Engine.Services;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// What the capture queue asks of the renderer: a copy of a frame's world, and pictures of it at given sizes, drawn a
/// band of rows at a time.
/// </summary>
interface ICaptureFrames
{
    /// <summary>Keeps this frame's world and shadows, for the pictures frozen with it, until <see cref="ReleaseWorld"/>.</summary>
    void FreezeWorld();
    /// <summary>Keeps this frame's overlays as laid out for a picture of <paramref name="size"/> of <paramref name="camera"/>'s view of the kept world.</summary>
    IFrozenPicture FreezePicture(Scene scene, Camera camera, Vector2 size);
    /// <summary>Makes the picture's overlays' textures ahead of the drawing, until the deadline (raylib's time, seconds); true once done.</summary>
    bool Prepare(RL.RenderTexture2D target, IFrozenPicture picture, double deadline);
    /// <summary>
    /// Draws the rows <paramref name="y"/> to <paramref name="y"/> + <paramref name="rows"/> (from the bottom) of the
    /// kept picture into the bottom rows of <paramref name="target"/>, which is at least that many rows high.
    /// </summary>
    void DrawRows(RL.RenderTexture2D target, IFrozenPicture picture, int y, int rows);
    /// <summary>The pictures of the kept world are drawn: it is let go.</summary>
    void ReleaseWorld();
}

/// <summary>A picture of a kept frame, as <see cref="ICaptureFrames.FreezePicture"/> made it.</summary>
interface IFrozenPicture;

/// <summary>
/// Off-screen captures, the scene's <see cref="IScreenCapture"/> in a window. The captures waiting when one is taken
/// up keep a copy of that frame (its draw lists and shadow map, shared, and each one's overlays at its size), so that
/// the pictures asked for together (K's three) show the same moment; each is drawn from that in bands of rows over the next
/// frames, each frame giving it about <see cref="frameBudgetMs"/>, into one render target kept for all of them, as
/// wide as the widest picture and <see cref="BandRows"/> high; each band is read back as it is drawn. The picture is encoded and written on a worker thread,
/// and completed on the main thread when a later frame is drawn. One capture is drawn at a time, in the order asked.
/// </summary>
public sealed class CaptureQueue : IScreenCapture, IDisposable
{
    readonly ILog log;
    readonly ICaptureFrames frames;
    readonly List<ScreenCaptureJob> queued = new();
    // The waiting captures that were frozen with the frame being drawn from, and their pictures of it.
    readonly Dictionary<ScreenCaptureJob, IFrozenPicture> frozen = new();
    readonly ConcurrentQueue<(ScreenCaptureJob job, string? error)> finished = new();
    readonly List<Task> encoding = new();
    RL.RenderTexture2D target;
    Drawing? drawing;

    /// <summary>A capture being drawn: its picture's pixels (bottom row first), the rows read back so far.</summary>
    sealed unsafe class Drawing
    {
        public required ScreenCaptureJob job;
        public required IFrozenPicture picture;
        public byte* pixels;
        public int rowsDone;
        public bool prepared;
    }

    internal CaptureQueue(ILog log, ICaptureFrames frames)
    {
        this.log = log;
        this.frames = frames;
    }

    public int maxWidth => 2048;
    public int maxHeight => 2732;

    /// <summary>
    /// The most milliseconds of a frame a capture's drawing may take. Within it, a capture takes what keeps the
    /// whole frame (the game's own work, as the last frames took it, and the capture's) within
    /// <see cref="FrameGoalMs"/>, and <see cref="FewestMs"/> at the least; the first band of a frame is drawn
    /// whatever its cost.
    /// </summary>
    public double frameBudgetMs = 20;
    public const double FrameGoalMs = 24, FewestMs = 5;
    /// <summary>
    /// Draws each picture in as few bands as the target holds, in the frame that takes it up, whatever the time: for
    /// tests that compare pictures byte for byte (a band's edge may round a pixel's coverage differently).
    /// </summary>
    public bool wholePictures;
    /// <summary>Bands of rows drawn so far, and the most rows one frame drew.</summary>
    public int bands { get; private set; }
    public int mostRowsInAFrame { get; private set; }
    // What the last few bands cost: a band costs about the same whatever its size (the overlays, the batches'
    // set-up) and the rest by its pixels; the next band is sized to what is left of the frame's time. At first, a
    // guess of 2 ms and 20 ms a million pixels.
    readonly BandCosts costs = new(2.0, 2e-5);
    // The frame's own work, from the time between two frames less the capture's part of it.
    double lastRunAt = -1, lastOwnMs, frameWorkMs;
    const int FewestRows = 16;
    static readonly int EncodingThreads = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
    /// <summary>The most rows a band has: the render target's height.</summary>
    public const int BandRows = 1024;

    public ScreenCaptureJob Capture(Camera camera, int width, int height, string path)
    {
        var job = new ScreenCaptureJob(camera, width, height, path);
        queued.Add(job);
        return job;
    }

    /// <summary>
    /// Gives the capture being drawn (else the next one asked for) this frame's time: a new one keeps a copy of this
    /// frame; then the textures of its labels are made, and bands of its rows are drawn and read back, until the
    /// frame's share of time is spent. A picture fully read back is handed to the encoder, and the next capture waits
    /// for the next frame.
    /// </summary>
    internal unsafe void Run(Scene s)
    {
        double start = GetTime();
        if (lastRunAt >= 0)
        {
            // Quick to rise, slow to fall: one light frame does not promise the next.
            double work = Math.Max(0, (start - lastRunAt) * 1000.0 - lastOwnMs);
            frameWorkMs = Math.Max(work, frameWorkMs * 0.8 + work * 0.2);
        }
        lastRunAt = start;
        lastOwnMs = 0;
        if (drawing == null && queued.Count == 0) return;
        try { Draw(s, start + Math.Min(frameBudgetMs, Math.Max(FewestMs, FrameGoalMs - frameWorkMs)) / 1000.0); }
        finally { lastOwnMs = (GetTime() - start) * 1000.0; }
    }

    unsafe void Draw(Scene s, double deadline)
    {
        while (drawing != null || Begin(s))
        {
            var d = drawing!;
            // Keeping the frame (and, the first time, making the target) and making the labels' textures may take
            // this frame's time: then the bands wait for the next.
            if (!d.prepared)
            {
                if (!(d.prepared = frames.Prepare(target, d.picture, deadline)) || GetTime() >= deadline) return;
            }
            int w = d.job.width, h = d.job.height, drawnThisFrame = 0;
            while (d.rowsDone < h)
            {
                double left = (deadline - GetTime()) * 1000.0;
                int rows = wholePictures ? BandRows : (int)Math.Clamp(costs.PixelsWithin(left) / w, 0, int.MaxValue);
                if (drawnThisFrame > 0 && rows < FewestRows) break;
                rows = Math.Min(Math.Max(rows, FewestRows), Math.Min(BandRows, h - d.rowsDone));
                double t0 = GetTime();
                frames.DrawRows(target, d.picture, d.rowsDone, rows);
                if (!GlExtras.ReadRows(target.Id, 0, w, rows, d.pixels + (long)d.rowsDone * w * 4))
                {
                    End(d);
                    Fail(d.job, $"capture: could not read back a {w} x {h} picture; nothing written to {d.job.path}");
                    return;
                }
                costs.Add((double)rows * w, (GetTime() - t0) * 1000.0);
                d.rowsDone += rows;
                drawnThisFrame += rows;
                bands++;
            }
            mostRowsInAFrame = Math.Max(mostRowsInAFrame, drawnThisFrame);
            if (d.rowsDone < h) return;
            var pixels = d.pixels;
            d.pixels = null;
            End(d);
            d.job.MarkEncoding();
            StartEncoding(d.job, pixels);
            // The next capture waits for the next frame, unless there is no end to this one's time (the last frame).
            if (deadline < double.MaxValue) return;
        }
    }

    // Takes up the next capture that can be drawn, keeping a copy of this frame for it.
    unsafe bool Begin(Scene s)
    {
        while (queued.Count > 0)
        {
            var job = queued[0];
            queued.RemoveAt(0);
            // One that fails below was kept with the frame for nothing.
            bool wasFrozen = frozen.Remove(job, out var picture);
            if (Refusal(job, s) is { } refusal)
            {
                Refuse(job, refusal, wasFrozen);
                continue;
            }
            if (target.Id == 0)
            {
                // Made the first time a capture is asked for, and kept for all that follow.
                target = LoadRenderTexture(maxWidth, BandRows);
                if (target.Id == 0 || !IsRenderTextureValid(target))
                {
                    if (target.Id != 0) UnloadRenderTexture(target);
                    target = default;
                    Refuse(job, $"capture: could not draw or read back a {job.width} x {job.height} picture; nothing written to {job.path}", wasFrozen);
                    continue;
                }
            }
            if (!wasFrozen || picture == null)
            {
                // The first of those asked together: the frame is kept for it and for every other one waiting.
                frames.FreezeWorld();
                picture = frames.FreezePicture(s, job.camera, new Vector2(job.width, job.height));
                foreach (var other in queued)
                    if (Refusal(other, s) == null) frozen[other] = frames.FreezePicture(s, other.camera, new Vector2(other.width, other.height));
            }
            drawing = new Drawing { job = job, picture = picture, pixels = (byte*)NativeMemory.Alloc((nuint)((long)job.width * job.height * 4)) };
            return true;
        }
        return false;
    }

    // Why a capture cannot be drawn from this scene (its size, its camera), or null when it can.
    string? Refusal(ScreenCaptureJob job, Scene s)
    {
        if (job.width < 1 || job.height < 1 || job.width > maxWidth || job.height > maxHeight)
            return $"capture: {job.width} x {job.height} is outside 1 x 1 to {maxWidth} x {maxHeight}; nothing written to {job.path}";
        if (job.camera.gameObject.scene != s)
            return $"capture: the camera \"{job.camera.name}\" is not in the scene; nothing written to {job.path}";
        return null;
    }

    // Fails a capture taken up; if it was the last one kept with a frame, that frame is let go.
    void Refuse(ScreenCaptureJob job, string message, bool wasFrozen)
    {
        Fail(job, message);
        if (wasFrozen && frozen.Count == 0) frames.ReleaseWorld();
    }

    unsafe void End(Drawing d)
    {
        if (d.pixels != null) NativeMemory.Free(d.pixels);
        d.pixels = null;
        // The last of the pictures frozen together lets the frame go.
        if (frozen.Count == 0) frames.ReleaseWorld();
        drawing = null;
    }

    unsafe void StartEncoding(ScreenCaptureJob job, byte* pixels)
    {
        var at = (IntPtr)pixels;
        var task = Task.Run(() =>
        {
            string? error = null;
            try
            {
                // On a few cores: the rasterizer drawing the next picture's bands, and the game's frames, need the rest.
                byte[] png = PngWriter.Encode(at, (long)job.width * job.height * 4, job.width, job.height, threads: EncodingThreads);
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
            finally
            {
                unsafe { NativeMemory.Free((void*)at); }
            }
            finished.Enqueue((job, error));
        });
        lock (encoding) encoding.Add(task);
    }

    /// <summary>Completes the jobs whose files are written (or failed), on the main thread.</summary>
    public void Finish()
    {
        while (finished.TryDequeue(out var done))
        {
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

    /// <summary>
    /// On the way out, while the window is still open: the capture being drawn and those still waiting are drawn
    /// now, all at once (those waiting show the last frame), so that a request made just before the game closes
    /// still writes its files; their encoding is waited for with <see cref="WaitFor"/>.
    /// </summary>
    public void DrawRemaining(Scene s)
    {
        if (drawing == null && queued.Count == 0) return;
        try { Draw(s, double.MaxValue); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error($"capture: drawing the pictures left on the way out failed: {e.Message}");
        }
    }

    /// <summary>
    /// Lets the render target go; a capture still being drawn, and those still waiting, fail (nothing draws them
    /// now: <see cref="DrawRemaining"/> was not called, or failed).
    /// </summary>
    public void Dispose()
    {
        if (drawing is { } d)
        {
            End(d);
            Fail(d.job, $"capture: the window closed before the {d.job.width} x {d.job.height} picture was drawn; nothing written to {d.job.path}");
        }
        frozen.Clear();
        foreach (var job in queued) Fail(job, $"capture: the window closed before the {job.width} x {job.height} picture was drawn; nothing written to {job.path}");
        queued.Clear();
        if (target.Id != 0) UnloadRenderTexture(target);
        target = default;
    }
}

/// <summary>
/// What a capture's bands cost, as the last few of them took it: a straight line through their (pixels,
/// milliseconds), a cost every band pays whatever its size and one per pixel, fitted by least squares; a guess until
/// bands of two sizes are known.
/// </summary>
sealed class BandCosts(double guessFixedMs, double guessMsPerPixel)
{
    const int Kept = 8;
    readonly double[] pixels = new double[Kept], ms = new double[Kept];
    int count, next;

    public void Add(double bandPixels, double bandMs)
    {
        pixels[next] = bandPixels;
        ms[next] = bandMs;
        next = (next + 1) % Kept;
        count = Math.Min(count + 1, Kept);
    }

    /// <summary>The cost every band pays, and the cost per pixel.</summary>
    public (double fixedMs, double msPerPixel) Line()
    {
        if (count < 2) return (guessFixedMs, guessMsPerPixel);
        double mx = 0, my = 0;
        for (int i = 0; i < count; i++) { mx += pixels[i]; my += ms[i]; }
        mx /= count; my /= count;
        double sxx = 0, sxy = 0;
        for (int i = 0; i < count; i++) { sxx += (pixels[i] - mx) * (pixels[i] - mx); sxy += (pixels[i] - mx) * (ms[i] - my); }
        // Bands all of one size tell the sum, not the parts: the cost is taken as all per pixel.
        if (sxx < 1e6) return (0, Math.Max(1e-7, my / Math.Max(1, mx)));
        double perPixel = Math.Max(1e-7, sxy / sxx);
        return (Math.Max(0, my - perPixel * mx), perPixel);
    }

    /// <summary>How many pixels a band may have to cost no more than <paramref name="ms"/>.</summary>
    public double PixelsWithin(double ms)
    {
        var (fixedMs, perPixel) = Line();
        return Math.Max(0, ms - fixedMs) / perPixel;
    }
}
