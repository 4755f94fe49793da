/*
 * Checks the screenshot component: which pictures it asks for, what it names them, what it logs,
 * and how it copes with failures and overlapping requests. A Rig puts the component on a camera in
 * a headless scene with a fixed local time and a logged, temporary data folder. A request comes
 * from the K key or TakeHiResShot and is taken up when the host steps; it then becomes three jobs
 * in FileCapture. Those jobs stay open until the test calls WritePending, so a test decides when
 * files appear and can look at the state before and after.
 */
using Parcel.Game.Tools;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Tools;

public class ScreenshotTests
{
    /// <summary>
    /// The hour after noon and the single-digit minute and second make the expected names show a
    /// 24-hour clock and zero padding.
    /// </summary>
    static readonly DateTime now = new(2026, 12, 23, 15, 7, 9);

    /// <summary>
    /// Stands in for the window's capture service: it keeps the requests and, when told, writes each file (a few
    /// bytes) or fails and logs the file and the reason, as the renderer does.
    /// </summary>
    sealed class FileCapture : IScreenCapture
    {
        readonly ILog log;
        public FileCapture(ILog log) { this.log = log; }
        public readonly List<ScreenCaptureJob> requested = new();
        /// <summary>
        /// The limits equal the largest picture asked for, 2048 by 2732, so none of the three sizes
        /// exceeds them.
        /// </summary>
        public int maxWidth => 2048;
        public int maxHeight => 2732;

        /// <summary>
        /// Nothing is written here: the job is queued and handed back unfinished, which lets tests
        /// observe a request in progress.
        /// </summary>
        public ScreenCaptureJob Capture(Camera camera, int width, int height, string path)
        {
            var job = new ScreenCaptureJob(camera, width, height, path);
            requested.Add(job);
            return job;
        }

        /// <summary>
        /// Finishes the open jobs and skips those already done, failed ones included. The content
        /// lets a test tell which request wrote a file last.
        /// </summary>
        public void WritePending(string content = "png")
        {
            foreach (var job in requested.Where(j => !j.isDone).ToList())
            {
                // Complete(null) reports success; an error text marks the job as failed.
                try { File.WriteAllText(job.path, content); job.Complete(null); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    var error = $"capture: cannot write {job.path}: {e.Message}";
                    log.Error(error);
                    job.Complete(error);
                }
            }
        }
    }

    sealed class Rig : IDisposable
    {
        public readonly TempFolder dir = new();
        public readonly MemoryLog log = new();
        public readonly Scene scene;
        public readonly HeadlessHost host;
        public readonly FileCapture capture;
        public readonly screenshot shot;

        /// <summary>
        /// Without a dataFolder the rig resolves one inside its own temporary folder. A given path
        /// is used as it is, which lets a test pass one that cannot work. With withCapture false
        /// the scene has no capture service, as when there is no window.
        /// </summary>
        public Rig(string? dataFolder = null, bool withCapture = true)
        {
            var folder = dataFolder ?? DataFolder.Resolve(dir.path, out _)!;
            scene = new Scene("shots", new FixedClock(), new PlatformServices { log = log, dataFolder = folder, localNow = () => now });
            var cam = scene.Create("Main Camera");
            cam.AddComponent<Camera>();
            shot = cam.AddComponent<screenshot>();
            capture = new FileCapture(log);
            if (withCapture) ScreenCapture.Provide(scene, capture);
            host = new HeadlessHost(scene);
        }

        public string folder => scene.services.dataFolder!;
        /// <summary>
        /// The 20 is the length of the searched text, so what remains is the path. The query is
        /// lazy and reads the log anew at each use, so it can be checked before and after a write.
        /// </summary>
        public IEnumerable<string> took => log.Messages.Where(l => l.Contains("Took screenshot to: ")).Select(l => l[(l.IndexOf("Took screenshot to: ") + 20)..]);
        public void Dispose() => dir.Dispose();
    }

    static string Expected(string folder, int w, int h) => $"{folder}/Screenshots/screen_{w}x{h}_2026-12-23_15-07-09.png";

    [Fact]
    public void K_AsksForTheThreeStoreSizes_InOrder_AndEachWrittenFileIsAnnounced()
    {
        using var rig = new Rig();
        rig.host.Step(3);
        rig.host.PressKey(Key.K);
        rig.host.Step();
        var sizes = rig.capture.requested.Select(j => (j.width, j.height)).ToArray();
        Assert.Equal(new[] { (1242, 2688), (1242, 2208), (2048, 2732) }, sizes);
        Assert.Equal(sizes.Select(s => Expected(rig.folder, s.Item1, s.Item2)), rig.capture.requested.Select(j => j.path));
        Assert.All(rig.capture.requested, j => Assert.Same(rig.shot.GetComponent<Camera>(), j.camera));
        // Asking for a picture announces nothing yet. The announcement comes as the job completes:
        // no host step lies between WritePending and the next check.
        Assert.Empty(rig.took);
        rig.capture.WritePending();
        Assert.Equal(rig.capture.requested.Select(j => j.path), rig.took);
        Assert.All(rig.capture.requested, j => Assert.True(File.Exists(j.path)));
        // Held down, the key asks nothing more.
        rig.host.Step(10);
        Assert.Equal(3, rig.capture.requested.Count);
    }

    [Fact]
    public void AScreenshotsFolderThatIsALink_IsRefused_WithOneLine_AndNothingIsWrittenThroughIt()
    {
        // On other systems the test returns here and passes without checking links.
        if (!OperatingSystem.IsLinux()) return;
        using var elsewhere = new TempFolder();
        using var rig = new Rig();
        var shots = Path.Combine(rig.folder, DataFolder.Screenshots);
        // This works because the rig has already left an empty Screenshots folder; the link then
        // takes its place under the same name.
        Directory.Delete(shots);
        Directory.CreateSymbolicLink(shots, elsewhere.path);

        rig.host.Step();
        rig.shot.TakeHiResShot();
        // Several frames pass, so the single log line also shows that a refused request is not
        // tried again.
        rig.host.Step(3);

        Assert.Empty(rig.capture.requested);
        Assert.Equal($"screenshot: {shots} is a link to {elsewhere.path}; no pictures are written through it", Assert.Single(rig.log.Messages));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere.path));
    }

    [Fact]
    public void TakeHiResShot_CapturesAtTheNextAfterFrameStep_AsTheKeyDoes()
    {
        using var rig = new Rig();
        rig.host.Step();
        rig.shot.TakeHiResShot();
        // The call just records the request; the jobs appear during the next step.
        Assert.Empty(rig.capture.requested);
        rig.host.Step();
        Assert.Equal(3, rig.capture.requested.Count);
        rig.capture.WritePending();
        // Further frames show that the request was cleared once taken up, as the count stays at
        // three.
        rig.host.Step(5);
        Assert.Equal(3, rig.capture.requested.Count);
        Assert.Equal(3, rig.took.Count());
    }

    [Fact]
    public void AFailedWrite_IsLoggedOnceWithItsFile_AndTheRequestIsDropped()
    {
        using var rig = new Rig();
        // A data folder that cannot hold a "Screenshots" folder: a plain file stands where it would be.
        var blocked = rig.dir.File("not-a-folder");
        // Writing below a plain file fails with an IOException, which FileCapture turns into a
        // logged error and a failed job.
        File.WriteAllText(blocked, "");
        using var broken = new Rig(dataFolder: blocked);
        broken.shot.TakeHiResShot();
        broken.host.Step();
        broken.capture.WritePending();
        broken.host.Step(30);
        // Finds nothing to do, since failed jobs count as done and the 30 frames in between added
        // no new ones. A retry would raise the count above three and log more errors.
        broken.capture.WritePending();
        Assert.Equal(3, broken.capture.requested.Count);
        Assert.All(broken.capture.requested, j => Assert.False(j.succeeded));
        var errors = broken.log.Messages.Where(l => l.Contains("cannot write")).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(broken.capture.requested, j => Assert.Single(errors, e => e.Contains(j.path)));
        Assert.Empty(broken.took);
        // The next press is a fresh request.
        broken.host.PressKey(Key.K);
        broken.host.Step();
        Assert.Equal(6, broken.capture.requested.Count);
    }

    [Fact]
    public void ASecondRequest_WaitsForTheFirstsFiles_ThenReplacesThemUnderTheSameNames()
    {
        using var rig = new Rig();
        rig.shot.TakeHiResShot();
        rig.host.Step();
        // The first three jobs are still open, so this request is held back, and the five frames
        // that follow add no jobs.
        rig.shot.TakeHiResShot();
        rig.host.Step(5);
        Assert.Equal(3, rig.capture.requested.Count);
        Assert.True(rig.shot.busy);
        rig.capture.WritePending("first");
        // With the first files written, one step is enough to take up the waiting request.
        rig.host.Step();
        Assert.Equal(6, rig.capture.requested.Count);
        // The paths match because the rig's clock stands still, which gives both requests the same
        // time in their names.
        Assert.Equal(rig.capture.requested.Take(3).Select(j => j.path), rig.capture.requested.Skip(3).Select(j => j.path));
        rig.capture.WritePending("second");
        // The six jobs share three files, so reading "second" through the first three as well
        // proves that they were overwritten.
        Assert.All(rig.capture.requested, j => Assert.Equal("second", File.ReadAllText(j.path)));
        rig.host.Step();
        Assert.False(rig.shot.busy);
    }

    [Fact]
    public void WithoutAWindow_ARequestGivesOneLine_AndIsDropped()
    {
        using var rig = new Rig(withCapture: false);
        rig.host.PressKey(Key.K);
        // The key stays down for 20 frames, yet one line is logged, and the component does not
        // stay busy waiting for a service that never comes.
        rig.host.Step(20);
        Assert.Single(rig.log.Messages, l => l.Contains("screenshot: no pictures without a window"));
        Assert.False(rig.shot.busy);
    }

    /// <summary>
    /// The rows cover padding of single digits, hours past noon, and a folder with a drive letter,
    /// which is still joined with forward slashes.
    /// </summary>
    [Theory]
    [InlineData("/data", 1242, 2688, 2026, 1, 2, 3, 4, 5, "/data/Screenshots/screen_1242x2688_2026-01-02_03-04-05.png")]
    [InlineData("/data", 2048, 2732, 2026, 12, 23, 23, 59, 58, "/data/Screenshots/screen_2048x2732_2026-12-23_23-59-58.png")]
    [InlineData("C:/Users/p/Parcel", 1242, 2208, 2027, 7, 14, 13, 0, 0, "C:/Users/p/Parcel/Screenshots/screen_1242x2208_2027-07-14_13-00-00.png")]
    public void ScreenShotName_IsFolderSizeAndLocalTime_OnA24HourClock(string folder, int w, int h, int y, int mo, int d, int hh, int mm, int ss, string expected)
    {
        Assert.Equal(expected, screenshot.ScreenShotName(folder, new DateTime(y, mo, d, hh, mm, ss), w, h));
    }
}
