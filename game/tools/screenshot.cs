using System.Globalization;

namespace Parcel.Game.Tools;

/// <summary>
/// Store screenshots of the camera on this object, HUD included: K (or <see cref="TakeHiResShot"/>) asks for the
/// three portrait store sizes, all drawn off-screen from a copy of the frame the request is taken up in, a band of
/// rows at a time (the window's capture service spreads them over a few frames), and written as PNG files into "Screenshots"
/// in the data folder, each announced in the log once it is on disk. A request is taken up once: a write that fails
/// is logged with its file and reason and not tried again. While the files of one request are still being written a
/// new request waits, so that two requests in the same second replace each other's files one after the other.
/// </summary>
public sealed class screenshot : Component
{
    /// <summary>Store sizes, in the order they are taken.</summary>
    public static readonly (int width, int height)[] sizes = { (1242, 2688), (1242, 2208), (2048, 2732) };

    bool takeHiResShot;
    readonly List<ScreenCaptureJob> writing = new();

    /// <summary>"{data folder}/Screenshots/screen_{w}x{h}_{yyyy-MM-dd_HH-mm-ss}.png".</summary>
    public static string ScreenShotName(string dataFolder, DateTime localNow, int width, int height) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/Screenshots/screen_{1}x{2}_{3}.png",
            dataFolder, width, height, localNow.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture));

    /// <summary>Asks for the three pictures at the next after-frame step, as K does.</summary>
    public void TakeHiResShot() => takeHiResShot = true;

    /// <summary>True while a request waits or its files are still being written.</summary>
    public bool busy => takeHiResShot || writing.Count > 0;

    // After the frame's other calls, so the pictures show the frame as it ends.
    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(Key.K)) takeHiResShot = true;
        writing.RemoveAll(j => j.isDone);
        if (!takeHiResShot || writing.Count > 0) return;
        takeHiResShot = false;
        var capture = ScreenCapture.Of(scene);
        var cam = GetComponent<Camera>();
        var folder = scene.services.dataFolder;
        // A Screenshots folder that is a link would put the pictures wherever it leads: it is refused.
        if (folder != null && SafeWrites.FolderLinkTarget(Path.Combine(folder, DataFolder.Screenshots)) is string target)
        {
            Log.Warn($"screenshot: {Path.Combine(folder, DataFolder.Screenshots)} is a link to {target}; no pictures are written through it");
            return;
        }
        if (capture == null || cam == null || folder == null)
        {
            Log.Warn(capture == null ? "screenshot: no pictures without a window"
                : cam == null ? $"screenshot: \"{name}\" has no camera to draw"
                : "screenshot: no data folder to write into");
            return;
        }
        var now = scene.services.localNow();
        foreach (var (w, h) in sizes) make(capture, cam, ScreenShotName(folder, now, w, h), w, h);
    }

    void make(IScreenCapture capture, Camera cam, string file, int width, int height)
    {
        var job = capture.Capture(cam, width, height, file);
        // A failure is logged by the capture service, with the file and the reason.
        job.completed = j => { if (j.succeeded) Log.Info($"Took screenshot to: {j.path}"); };
        writing.Add(job);
    }
}
