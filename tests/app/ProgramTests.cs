/*
 * Checks the program from its command line to its exit code, output and files. Two tests call
 * Program.Run in this process with a small scene of their own, so that input timing and a thrown
 * fault can be watched from inside; the others start the real program through ParcelProcess. The
 * usual path is a fresh temporary folder, a run with --data-dir and often --dump, then a look at
 * the exit code before the JSON, log or crash report is read. Expected frame numbers are seconds
 * times 60.
 */
using System.Numerics;
using System.Text.Json;
using Parcel.App;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.App;

public class ProgramTests
{
    /// <summary>
    /// The limit given to each started process; the runs themselves are to end by their own
    /// --frames, --seconds or error.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>Records what the scripted input did, in fields the dump writes out.</summary>
    sealed class Pad : Component, IPointerHandler
    {
        /// <summary>
        /// -1 stands for "did not happen", which frame 0 could not, being a real frame number. The
        /// count of drags starts at 0.
        /// </summary>
        public int keyDownFrame = -1, keyUpFrame = -1, pressFrame = -1, releaseFrame = -1, drags;
        public Vector2 pressAt, lastDragAt, releaseAt;

        protected internal override void Update()
        {
            // The frame is written down again at a second press, so the field holds the last one;
            // the test presses C once.
            if (Input.GetKeyDown(Key.C)) keyDownFrame = scene.frame;
            if (Input.GetKeyUp(Key.C)) keyUpFrame = scene.frame;
        }

        public void OnPointerDown(Vector2 p) { pressFrame = scene.frame; pressAt = p; }
        public void OnPointerDrag(Vector2 p) { drags++; lastDragAt = p; }
        public void OnPointerUp(Vector2 p) { releaseFrame = scene.frame; releaseAt = p; }
    }

    sealed class LowerHalf : IPicker
    {
        public GameObject? target;
        /// <summary>
        /// At a height of 960 the limit is 480. The drag starts at y = 100, which is picked; a y
        /// measured from the other edge would be 860 and would pick nothing, so a flipped axis
        /// shows up as a missing press.
        /// </summary>
        public GameObject? Pick(Scene scene, Vector2 p) => p.Y < scene.screenSize.Y / 2 ? target : null;
    }

    /// <summary>
    /// The Pad is the one object created here, which is why the test can read it as objects[0] of
    /// the dump.
    /// </summary>
    static void BuildPadScene(Scene scene)
    {
        var pad = scene.Create("Pad");
        pad.AddComponent<Pad>();
        scene.picker = new LowerHalf { target = pad };
    }

    [Fact]
    public void Headless_PressDragAndDump_ReachTheSceneOnTime()
    {
        using var dir = new TempFolder();
        var dump = dir.File("dump.json");
        // At 60 frames a second, 90 frames last 1.5 s: the key is up at 0.75 s and the drag over
        // at 0.7 s, both well before the dump.
        var cl = CommandLine.Parse(new[]
        {
            "--headless", "--frames", "90", "--data-dir", dir.path, "--dump", dump,
            "--press", "C@0.5+0.25", "--drag", "100,100:300,400@0.2+0.5",
        });

        // Run in this process, not as a child, because the scene is built by a method of this
        // class.
        Assert.Equal(0, Program.Run(cl, BuildPadScene));

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(90, doc.RootElement.GetProperty("frame").GetInt32());
        var pad = doc.RootElement.GetProperty("objects")[0].GetProperty("components").GetProperty("Pad");
        int I(string f) => pad.GetProperty(f).GetInt32();
        float[] V(string f) => pad.GetProperty(f).EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // C goes down at 0.5 x 60 = 30 and comes up at (0.5 + 0.25) x 60 = 45.
        Assert.Equal((30, 45), (I("keyDownFrame"), I("keyUpFrame")));
        // The pointer goes down at 0.2 x 60 = 12.
        Assert.Equal(12, I("pressFrame"));
        Assert.Equal(new[] { 100f, 100f }, V("pressAt"));
        Assert.Equal(new[] { 300f, 400f }, V("lastDragAt"));
        // The stroke's time is over at 0.7 x 60 = 42 and the release is seen one frame later. The
        // 30 drags counted below fit one step on each frame from 13 to 42.
        Assert.Equal(43, I("releaseFrame"));
        Assert.Equal(new[] { 300f, 400f }, V("releaseAt"));
        Assert.Equal(30, I("drags"));
    }

    sealed class Faulty : Component
    {
        protected internal override void Update()
        {
            // Frame 5 lies inside the 20 frames asked for, so the run has begun properly and still
            // has frames left when the error comes.
            if (scene.frame == 5) throw new InvalidOperationException("broken on purpose");
        }
    }

    [Fact]
    public void FaultInAFrame_IsLoggedAndGivesExitCodeOne_NotACrash()
    {
        using var dir = new TempFolder();
        var cl = CommandLine.Parse(new[] { "--headless", "--frames", "20", "--data-dir", dir.path });
        // The exception must not come out of Program.Run: it is turned into the return value 1,
        // with the details in the log and in a crash report.
        Assert.Equal(1, Program.Run(cl, s => s.Create("Faulty").AddComponent<Faulty>()));
        Assert.Contains("broken on purpose", File.ReadAllText(dir.File("log.txt")));
        // Assert.Single returns the file it found and fails on none or on two, so one error has to
        // leave exactly one report.
        var report = File.ReadAllText(Assert.Single(Directory.GetFiles(dir.path, "crash-*.txt")));
        Assert.Contains("where: by an error in frame 5", report);
        Assert.Contains("System.InvalidOperationException: broken on purpose", report);
    }

    [Fact]
    public void EscThenQuit_SavesTheProgress_AndExitsZero()
    {
        // The Esc at 1 s opens the menu and the drag, which starts and ends on one point, is a tap
        // on Quit at 2 s. If the card's layout or the default picture size changes, the tap's
        // position has to follow.
        using var dir = new TempFolder();
        // The pause menu's Quit sits low on its card: at the 540 x 960 picture, 270 pixels across and 275 up.
        var r = ParcelProcess.Run(Timeout, "--headless", "--seconds", "30", "--data-dir", dir.path, "--dump", dir.File("dump.json"),
            "--press", "Escape@1", "--drag", "270,275:270,275@2+0.05");
        Assert.True(r.exitCode == 0, r.stderr);
        using var dump = JsonDocument.Parse(File.ReadAllText(dir.File("dump.json")));
        // The run ended at the tap, long before its 30 seconds, with game time stopped at the Esc.
        Assert.InRange(dump.RootElement.GetProperty("frame").GetInt32(), 120, 135);
        // Frames go on being counted while the menu is open, but the scene's time does not: the
        // tap comes at frame 120 or later, yet the time stays near 1 s.
        Assert.InRange(dump.RootElement.GetProperty("time").GetDouble(), 1.0, 1.05);
        // These are the values of a game in which nothing was won; the point is that quitting from
        // the menu leaves a prefs file holding them.
        using var prefs = JsonDocument.Parse(File.ReadAllText(dir.File("prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("level").GetInt32());
        Assert.Equal(1, prefs.RootElement.GetProperty("loopLevel").GetInt32());
        Assert.Equal(0, prefs.RootElement.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void Version_PrintsTheVersion_AndExitsZero()
    {
        var r = ParcelProcess.Run(Timeout, "--version");
        Assert.Equal(0, r.exitCode);
        // Trim takes off the line end, whichever the platform writes.
        Assert.Equal("parcel " + AppIdentity.version, r.stdout.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", AppIdentity.version);
    }

    [DisplayFact]
    public void AFaultInAWindowRun_LeavesACrashReportAndALogLine_ExitCodeOne_AndTheSavesAsTheyWere()
    {
        using var dir = new TempFolder();
        // A game in progress, saved; the window's size and full screen are stored when it closes.
        var first = ParcelProcess.Run(Timeout, "--headless", "--frames", "30", "--data-dir", dir.path, "--call", "0.2:Canvas.showWin");
        Assert.True(first.exitCode == 0, first.stderr);
        // The bytes are kept, not parsed values, so that even a rewrite with the same content in
        // another form would be noticed at the end.
        var saved = File.ReadAllBytes(dir.File("prefs.json"));

        // With --fixed-step the fault asked for at 1 s falls on frame 60, the number looked for
        // below. F11 at 0.5 s changes the window before that, so there is a new window state that
        // could be stored; the saves must stay unchanged all the same.
        var r = ParcelProcess.Run(Timeout, "--fixed-step", "--seconds", "3", "--data-dir", dir.path, "--call", "1:DevDirector.fault", "--press", "F11@0.5");
        Assert.Equal(1, r.exitCode);
        var report = Assert.Single(Directory.GetFiles(dir.path, "crash-*.txt"));
        Assert.Matches(@"crash-\d{8}T\d{6}Z\.txt$", report);
        var text = File.ReadAllText(report);
        Assert.Contains("version: parcel " + AppIdentity.version, text);
        Assert.Contains("where: by an error in frame 60", text);
        Assert.Contains("a fault asked for with --call DevDirector.fault", text);
        // The report ends with the log's last lines: this session's first line among them.
        Assert.Contains(AppIdentity.sessionLine, text);
        // Exactly one log line may tell of the stop, and that line has to give the path of the
        // report.
        var errors = File.ReadAllLines(dir.File("log.txt")).Where(l => l.Contains(" error: parcel: stopped by an error in frame 60")).ToList();
        Assert.Contains(report, Assert.Single(errors));
        Assert.Equal(saved, File.ReadAllBytes(dir.File("prefs.json")));
    }

    [Fact]
    public void Headless_RunsTheGameFor120Frames_AndExitsZero()
    {
        using var dir = new TempFolder();
        var r = ParcelProcess.Run(Timeout, "--headless", "--frames", "120", "--data-dir", dir.path);
        Assert.True(r.exitCode == 0, r.stderr);
        // Only that the log exists is asked here; the analytics file is then read by its first
        // line, one JSON object to a line.
        Assert.True(File.Exists(dir.File("log.txt")));
        // The level attempt reported at 0.1 s lands in the data folder that --data-dir named.
        var started = JsonDocument.Parse(File.ReadLines(dir.File("analytics.jsonl")).First()).RootElement;
        Assert.Equal("game_started", started.GetProperty("event").GetString());
    }

    [Theory]
    [InlineData("game")]
    [InlineData("ui")]
    public void IdenticalHeadlessRuns_WriteIdenticalDumps(string sceneName)
    {
        using var dir = new TempFolder();
        // The two runs differ just in the names of their data folder and dump. Separate folders
        // matter: saves left by the first run would give the second another start.
        string[] Args(string n) => new[]
        {
            "--headless", "--scene", sceneName, "--seconds", "3", "--seed", "99", "--data-dir", dir.File("data" + n), "--dump", dir.File($"dump{n}.json"),
            "--press", "C@0.5,Q@1.5", "--drag", "270,300:270,600@0.8+0.6",
        };
        var a = ParcelProcess.Run(Timeout, Args("1"));
        var b = ParcelProcess.Run(Timeout, Args("2"));
        Assert.True(a.exitCode == 0, a.stderr);
        Assert.True(b.exitCode == 0, b.stderr);
        // The dumps are compared as text, so the order of objects and the last digit of each
        // number count too.
        var first = File.ReadAllText(dir.File("dump1.json"));
        Assert.Equal(first, File.ReadAllText(dir.File("dump2.json")));
        // Two runs that stopped early in the same way would also agree; 3 s x 60 = 180 frames
        // shows that they went to the end.
        Assert.Equal(180, JsonDocument.Parse(first).RootElement.GetProperty("frame").GetInt32());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--headless", "--dump", "")]
    [InlineData("--headless", "--seconds", "1e308")]
    [InlineData("--headless", "--frames", "2147483647")]
    [InlineData("--headless", "--frames", "10", "--shot", "")]
    public void BadArgument_PrintsALineNamingIt_ThenTheUsage_AndExitsTwo(params string[] args)
    {
        // The option at fault stands last in each row, with its value if it has one. For "--scene
        // nowhere" the first line must hold both "nowhere" and "--scene"; for "--bogus" the two
        // checks look for the same word.
        var r = ParcelProcess.Run(Timeout, args);
        Assert.Equal(2, r.exitCode);
        var lines = r.stderr.Split('\n');
        Assert.Contains(args[^1], lines[0]);
        Assert.Contains(args.Last(a => a.StartsWith('-')), lines[0]);
        // The usage has to start directly on the second line, so the complaint itself may not
        // wrap.
        Assert.StartsWith("usage: parcel", lines[1]);
        Assert.Contains("--headless", r.stderr);
    }

    [Fact]
    public void Help_PrintsTheUsage_AndExitsZero()
    {
        // Asked for, the usage goes to stdout with exit code 0; after a bad argument the same text
        // goes to stderr with exit code 2.
        var r = ParcelProcess.Run(Timeout, "--help");
        Assert.Equal(0, r.exitCode);
        Assert.StartsWith("usage: parcel", r.stdout);
        foreach (var option in new[] { "--headless", "--size", "--data-dir", "--seed", "--scene", "--frames", "--seconds", "--press", "--drag", "--dump", "--fixed-step" })
            Assert.Contains(option, r.stdout);
    }

    [Fact]
    public void NoPerUserFolder_GivesOneClearLine_AndPlaysWithoutSaving_NeverUnderTheWorkingFolder()
    {
        // HOME and XDG_DATA_HOME are what is tested, so the test has nothing to do on other
        // systems and returns.
        if (!OperatingSystem.IsLinux()) return;
        using var work = new TempFolder();
        // There is no --data-dir here, since that would spare the program the search for a
        // per-user folder. The null takes XDG_DATA_HOME out of the child's environment, which
        // leaves HOME as the one to complain about.
        var r = ParcelProcess.RunIn(work.path, Timeout, new Dictionary<string, string?> { ["HOME"] = "/nonexistent-parcel-home", ["XDG_DATA_HOME"] = null },
            "--headless", "--frames", "30");
        Assert.True(r.exitCode == 0, r.stderr);
        Assert.StartsWith("parcel: no per-user data folder: HOME is \"/nonexistent-parcel-home\", which does not exist", r.stderr);
        Assert.Single(r.stderr.Trim().Split('\n'));
        // The working folder was new and empty, so anything in it now would have been written by
        // the run.
        Assert.Empty(Directory.GetFileSystemEntries(work.path));
    }

    [Fact]
    public void WindowWithoutADisplay_GivesOneClearLine_AndExitCodeOne()
    {
        using var dir = new TempFolder();
        // Both variables have to go: with either one left, a window might still open on a
        // developer's desktop.
        var r = ParcelProcess.Run(Timeout, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", dir.path);
        Assert.Equal(1, r.exitCode);
        // Equality on the trimmed stderr, not a search in it, keeps the message to this one line
        // with no stack trace around it.
        Assert.Equal("parcel: cannot open a window: no display (DISPLAY and WAYLAND_DISPLAY are unset); try --headless", r.stderr.Trim());
        // A player who double-clicked sees no terminal: the log and a crash report say it too.
        Assert.Contains("error: parcel: stopped at start-up: cannot open a window: no display", File.ReadAllText(dir.File("log.txt")));
        Assert.Contains("problem: cannot open a window: no display", File.ReadAllText(Assert.Single(Directory.GetFiles(dir.path, "crash-*.txt"))));
    }

    [X11Fact]
    public void WindowOnADisplayThatCannotBeReached_GivesOneClearLine_AndExitCodeOne()
    {
        using var dir = new TempFolder();
        // The test counts on no X server answering as number 731. Unlike the case without a
        // display, DISPLAY is set here, and the message has to quote it.
        var r = ParcelProcess.Run(Timeout, new Dictionary<string, string?> { ["DISPLAY"] = ":731" }, "--frames", "5", "--data-dir", dir.path);
        Assert.Equal(1, r.exitCode);
        Assert.Equal("parcel: cannot open a window: cannot connect to the display \":731\"; try --headless", r.stderr.Trim());
    }

    [XvfbFact]
    public void WindowOnADisplayWithoutOpenGL_GivesOneClearLine_AndExitCodeOne()
    {
        using var dir = new TempFolder();
        // The server is started with its GLX extension switched off, so the connection succeeds
        // and the failure comes at the next step, when OpenGL is asked for. Being declared after
        // the folder, it is disposed before it.
        using var x = new XvfbServer("-extension", "GLX");
        var r = ParcelProcess.Run(Timeout, new Dictionary<string, string?> { ["DISPLAY"] = x.display }, "--frames", "5", "--data-dir", dir.path);
        Assert.Equal(1, r.exitCode);
        Assert.Equal($"parcel: cannot open a window: the display \"{x.display}\" offers no OpenGL (no GLX extension); try --headless", r.stderr.Trim());
    }

    [DisplayFact]
    public void Window_OpensAndRuns60Frames_AndExitsZero()
    {
        using var dir = new TempFolder();
        var dump = dir.File("dump.json");
        var r = ParcelProcess.Run(Timeout, "--frames", "60", "--data-dir", dir.path, "--dump", dump);
        Assert.True(r.exitCode == 0, r.stderr);
        // Read from the dump, the frame count shows that the window ran its 60 frames and did not
        // close early with exit code 0.
        Assert.Equal(60, JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("frame").GetInt32());
    }
}
