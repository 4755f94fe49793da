using Parcel.Engine.Core;

namespace Parcel.Engine.Rendering;

/// <summary>
/// Off-screen pictures of a camera, overlay passes included, written as PNG files. The window's renderer provides
/// it (see <see cref="ScreenCapture.Of"/>); headless there is none.
/// </summary>
public interface IScreenCapture
{
    /// <summary>Largest picture width and height accepted.</summary>
    int maxWidth { get; }
    int maxHeight { get; }

    /// <summary>
    /// Queues a capture of <paramref name="camera"/> at <paramref name="width"/> × <paramref name="height"/> pixels to
    /// <paramref name="path"/> (replacing any file there). It shows the frame whose drawing phase takes it up (this
    /// frame's, or the next one's when asked for after it, or later while captures asked before it are drawn);
    /// captures waiting together show the same frame; it may be drawn over several frames; the PNG is encoded and written off the main thread; the job completes on
    /// the main thread in a later drawing phase. A failure is logged once and reported on the job.
    /// </summary>
    ScreenCaptureJob Capture(Camera camera, int width, int height, string path);
}

public enum ScreenCaptureState { Queued, Encoding, Written, Failed }

/// <summary>One requested capture and how it went.</summary>
public sealed class ScreenCaptureJob
{
    public ScreenCaptureJob(Camera camera, int width, int height, string path)
    {
        this.camera = camera; this.width = width; this.height = height; this.path = path;
    }

    public Camera camera { get; }
    public int width { get; }
    public int height { get; }
    public string path { get; }
    public ScreenCaptureState state { get; internal set; }
    /// <summary>Why it failed, when it did.</summary>
    public string? error { get; internal set; }
    public bool isDone => state is ScreenCaptureState.Written or ScreenCaptureState.Failed;
    public bool succeeded => state == ScreenCaptureState.Written;

    /// <summary>Runs once on the main thread when the job is done, written or failed.</summary>
    public Action<ScreenCaptureJob>? completed;

    /// <summary>Called by the capture service on the main thread; sets the outcome and runs <see cref="completed"/>.</summary>
    public void Complete(string? failure)
    {
        if (isDone) return;
        error = failure;
        state = failure == null ? ScreenCaptureState.Written : ScreenCaptureState.Failed;
        completed?.Invoke(this);
    }

    /// <summary>Called by the capture service once the picture is read back and handed to the encoder.</summary>
    public void MarkEncoding() { if (!isDone) state = ScreenCaptureState.Encoding; }
}

public static class ScreenCapture
{
    /// <summary>The scene's capture service, or null when nothing can draw (headless).</summary>
    public static IScreenCapture? Of(Scene scene) => scene.TryGetSystem<IScreenCapture>();

    /// <summary>Makes <paramref name="capture"/> the scene's capture service (the window renderer does this); the first one stays.</summary>
    public static void Provide(Scene scene, IScreenCapture capture) => scene.GetSystem<IScreenCapture>(_ => capture);
}
