using System.Runtime.InteropServices;

namespace Parcel.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // First of all, before anything hashes: identical headless runs must stay identical.
        if (!DeterministicHashing.Apply())
            Console.Error.WriteLine("parcel: this runtime keeps its hash seed elsewhere; headless runs may differ slightly");
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (cl.version) { Console.WriteLine(AppIdentity.versionLine); return 0; }
        // The level designer's tools run on their own: no scene, no window.
        if (cl.makeLevel) return Dev.Levels.LevelTools.Make(cl.seed, cl.pieces, cl.boxes, cl.outFile!, Console.Out, Console.Error);
        if (cl.checkLevels != null) return Dev.Levels.LevelTools.Check(cl.checkLevels, Console.Out, Console.Error);
        Replays.Plan? replay = null;
        if (cl.replay != null)
        {
            // Everything in the file is checked before anything is made for it: a file that cannot be played is one line.
            try { replay = Replays.Prepare(cl, new PlatformServices().resourcesFolder); }
            catch (ReplayFileException e)
            {
                Console.Error.WriteLine($"parcel: {e.Message}");
                return 2;
            }
            cl = replay.session;
        }
        if (!SceneCatalog.TryGet(cl.scene, out var build))
        {
            Console.Error.WriteLine($"parcel: unknown scene \"{cl.scene}\" (known: {string.Join(", ", SceneCatalog.Names)})");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // A fault on a thread of its own (the physics' workers, the scene's building, the picture encoders) ends the
        // process whatever is done here; it leaves the same trace as one in a frame, and exit code 1.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            (running ?? new CrashReporter(null, null, showBox: true)).Report("by an error on a worker thread", e.ExceptionObject as Exception);
            Environment.Exit(1);
        };
        return Run(cl, build, replay);
    }

    // The run under way, whose reporter a fault on another thread goes to.
    static CrashReporter? running;


    /// <summary>
    /// Builds the services and the scene and runs it headless or in a window, recording it; or, given a
    /// <paramref name="replay"/>, plays that recorded session again.
    /// </summary>
    public static int Run(CommandLine cl, Action<Scene> build, Replays.Plan? replay = null)
    {
        string? dataFolder;
        try
        {
            // No per-user folder: the game is still played, with nothing saved, after one line that says so. A replay
            // saves nothing unless it is given a folder of its own.
            if (replay != null && cl.dataDir == null) dataFolder = null;
            else
            {
                dataFolder = DataFolder.Resolve(cl.dataDir, out var noFolder);
                if (dataFolder == null) Console.Error.WriteLine($"parcel: {noFolder}; nothing is saved this run (--data-dir DIR names a folder to use)");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return BadDataDir(cl, $"it cannot be made ({e.Message})");
        }
        // One game at a time saves in a folder: a second one started there plays with nothing saved, so that it never
        // writes over the first one's progress. It reads the progress as it was when it started.
        DataFolderLock? claim = null;
        bool shared = false;
        string? lockMoved = null;
        if (dataFolder != null)
        {
            switch (DataFolderLock.TryTake(dataFolder, out claim, out var why, out lockMoved))
            {
                case DataFolderLock.Outcome.HeldElsewhere:
                    Console.Error.WriteLine($"parcel: the game is already running on the data folder {dataFolder}; this one plays with nothing saved");
                    shared = true;
                    break;
                case DataFolderLock.Outcome.Unusable when cl.dataDir != null:
                    return BadDataDir(cl, $"nothing can be written there ({why})");
                case DataFolderLock.Outcome.Unusable:
                    Console.Error.WriteLine($"parcel: no per-user data folder: nothing can be written in {dataFolder} ({why}); nothing is saved this run (--data-dir DIR names a folder to use)");
                    dataFolder = null;
                    break;
            }
        }
        // A replay starts from its recording's saved progress, never from a folder's own.
        if (replay != null && dataFolder != null && new[] { "prefs.json", "prefs.json.bak" }.FirstOrDefault(f => SafeWrites.Exists(Path.Combine(dataFolder, f))) is string saved)
        {
            claim?.Dispose();
            return BadDataDir(cl, $"it holds saved progress ({saved}); a replay starts from its recording's, so give it a folder without");
        }
        using var _ = claim;
        using var log = new ConsoleFileLog(dataFolder == null || shared ? null : Path.Combine(dataFolder, "log.txt"), cl.verbose, sessionLine: AppIdentity.sessionLine);
        if (lockMoved != null) log.Warn($"parcel: {lockMoved}");
        // A second game on a held folder writes nothing there, a crash report neither.
        var crash = running = new CrashReporter(shared ? null : dataFolder, log, showBox: !cl.headless);
        var services = new PlatformServices
        {
            log = log,
            prefs = dataFolder == null ? new MemoryPrefs(log) : new FilePrefs(dataFolder, log, readOnly: shared),
            haptics = new LoggingHaptics(log),
            analytics = dataFolder == null || shared ? new MemoryAnalytics() : new JsonlAnalytics(Path.Combine(dataFolder, "analytics.jsonl"), log),
            dataFolder = shared ? null : dataFolder,
        };
        var player = replay == null ? null : new ReplayPlayer(replay.reader);
        if (player != null) ((NumberPrefs)services.prefs).Load(ReplayPrefs.Entries(player.reader.header.prefs));
        Clock clock = player?.clock ?? (cl.headless || cl.fixedStep ? new FixedClock() : new RealClock());
        using var scene = new Scene(cl.scene, clock, services, cl.seed) { screenSize = new(cl.width, cl.height) };

        // Every session is recorded, from the store and the screen it starts with: into --record's file, else into
        // the data folder's last sessions. A replay is not.
        ReplayRecorder? recorder = null;
        if (player == null)
        {
            var utc = DateTime.UtcNow;
            var path = cl.record ?? (dataFolder != null && !shared ? Replays.SessionPath(dataFolder, utc, log) : null);
            if (path != null) recorder = ReplayRecorder.Start(path, Replays.Header(cl, scene, !cl.headless, utc), log);
        }
        // A crash report names the recording of its session, once a frame of it is recorded.
        if (recorder != null) crash.replay = () => recorder.frames > 0 ? recorder.currentPath : null;

        void Dump(Scene s)
        {
            if (cl.dump == null) return;
            try { SceneDump.Write(s, cl.dump); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"cannot write the dump {cl.dump}: {e.Message}"); }
        }

        // The recording keeps time from the scene's start: its audio system is made before anything can play.
        var recording = cl.audioOut == null ? null : WavRecorder.Create(cl.audioOut, log);
        if (recording != null) AudioSystem.Of(scene).recorder = recording;

        Dev.Autoplay.AutoPlayer? bot = null;
        void Load(Scene s)
        {
            if (cl.language != null) Parcel.Game.Hud.GameText.Of(s).UseForThisRun(cl.language);
            build(s);
            if (cl.fps) Parcel.Game.Tools.fps.ShowIn(s);
            if (cl.calls.Count > 0 || cl.shots.Count > 0)
            {
                var director = s.Create(Replays.DevDirectorName).AddComponent<Dev.DevDirector>();
                director.calls.AddRange(cl.calls.OrderBy(c => c.at));
                director.shots.AddRange(cl.shots.OrderBy(s => s.at));
            }
            if (player != null)
            {
                // The bot's input is in the recording; its marker was part of the scene it played in a window.
                if (cl.autoplay != null && player.reader.header.host == "window") s.Create("TouchMarker").AddComponent<Dev.Autoplay.TouchMarker>();
            }
            else if (cl.autoplay is { } mode)
            {
                bot = new Dev.Autoplay.AutoPlayer(s, mode, cl.levels);
                cl.script.feed = bot;
                // In a window the bot is a demo to watch: show where it touches.
                if (!cl.headless) s.Create("TouchMarker").AddComponent<Dev.Autoplay.TouchMarker>();
            }
        }

        bool faulted = false, recordingEnded = false;
        // After the window has closed and stored what it keeps: the end holds the store as the session left it.
        void EndRecording()
        {
            if (recorder == null || recordingEnded) return;
            recordingEnded = true;
            recorder.Finish(scene, faulted ? "error" : "closed", Replays.Objects(scene));
            if (cl.record != null) log.Info($"replay: this session is recorded in {recorder.currentPath}");
            else if (recorder.frames == 0) Discard(recorder.currentPath);
        }
        try
        {
            // A bot that could not finish what it was asked to play has failed the run; a replay that ends otherwise
            // than its session did has too.
            int Ended(int code)
            {
                faulted = code != 0;
                if (code == 0 && bot?.failure != null) code = 1;
                if (player == null) return code;
                log.Info(Replays.Ending(player, scene, out var same));
                return code == 0 && !same ? 1 : code;
            }
            if (cl.headless)
            {
                Load(scene);
                return Ended(RunHeadless(cl, scene, Dump, player, recorder));
            }
            if (DisplayProblem() is string problem) return StartFailed(crash, $"cannot open a window: {problem}; try --headless");
            // A replay's window opens at the picture its session's first frame had.
            var (windowWidth, windowHeight) = replay?.window ?? (cl.width, cl.height);
            var window = new WindowHost(new WindowOptions
            {
                width = windowWidth, height = windowHeight, fixedStep = cl.fixedStep, maxFrames = cl.frames, maxSeconds = cl.seconds,
                // Players get the pour's physics on every core; a fixed-step window too, since it shows what they see.
                physicsThreading = PhysicsThreading.MultiThreaded,
                replay = player, recorder = recorder,
                // The size and full screen the player left the window at, unless this run asks for a size.
                settings = new WindowSettings(services.prefs, log, cl.width, cl.height, remember: !cl.sizeGiven),
                fpsCap = FpsCap(cl, services.prefs, log),
                // A player's game pauses when its window goes away; a run that scripts or watches the game goes on.
                // A replay's focus is the recorded one.
                followFocus = !cl.fixedStep && cl.autoplay == null && cl.calls.Count == 0 && cl.shots.Count == 0 && cl.script.isEmpty && player == null,
                icons = Parcel.Game.Content.AppIcon.Sizes.Select(side => (side, Parcel.Game.Content.AppIcon.Pixels(side))).ToList(),
            });
            window.serviceFactories.Add(() => new RaylibAudioDevice());
            using var timings = cl.timings ? new Dev.StartupTimings(window.presenter) : null;
            // The scene is built while the window opens.
            return Ended(window.Run(scene, cl.script, RendererFactory.Create, Dump, Load));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return StartFailed(crash, $"cannot load the window library ({e.Message}); try --headless");
        }
        catch (WindowUnavailableException e)
        {
            return StartFailed(crash, $"cannot open a window: {e.Message}");
        }
        catch (Exception e)
        {
            // A fault in the game itself: the log and the crash report get the whole story, the exit code says it failed.
            // The recording is finished first, so that the report names the replay as it is kept.
            faulted = true;
            EndRecording();
            // A replay of a session that an error stopped stops by it too, in the same frame.
            if (player != null) log.Info(Replays.Ending(player, scene, out bool _));
            return crash.Report($"by an error in frame {scene.frame}", e);
        }
        finally
        {
            running = null;
            EndRecording();
            if (recording != null)
            {
                AudioSystem.Of(scene).Sync();
                recording.Dispose();
            }
        }
    }

    // The cap this run keeps to: the one asked for, which is kept for later runs, else the one kept.
    static int FpsCap(CommandLine cl, IPrefs prefs, ILog log)
    {
        if (cl.fpsCap is not int asked) return WindowPrefs.ReadFpsCap(prefs, log);
        WindowPrefs.WriteFpsCap(prefs, asked);
        return asked;
    }

    // A start that cannot go on: the line a terminal shows, and the trace a player who double-clicked can find.
    static int StartFailed(CrashReporter crash, string problem)
    {
        Console.Error.WriteLine("parcel: " + problem);
        return crash.Report("at start-up", null, problem);
    }

    // A --data-dir that cannot be used is a bad value like any other: one line naming it, the usage, exit code 2.
    static int BadDataDir(CommandLine cl, string why)
    {
        Console.Error.WriteLine($"parcel: bad --data-dir {CommandLine.Quoted(cl.dataDir ?? "")}: {why}");
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }

    // When the display cannot be reached or has no OpenGL, the window library's start fails inside native code and
    // takes the process down before it can report anything; so on X11 the display and its GLX extension are tried
    // here first (a server that is resetting, having just lost its last client, is waited for). Null when nothing is
    // known to be wrong (also when libX11 is not there to ask: then the window library has its say).
    static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display (DISPLAY and WAYLAND_DISPLAY are unset)" : null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out _)) return null;
        using (var display = X11Display.Connect())
        {
            if (display == null) return $"cannot connect to the display \"{x11}\"";
            if (!display.HasExtension("GLX")) return $"the display \"{x11}\" offers no OpenGL (no GLX extension)";
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out _)) return "no OpenGL library (libGL.so.1) is installed";
        return null;
    }

    // A session that never ran a frame (its window did not open) leaves no recording among the last sessions.
    static void Discard(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Fixed 1/60 s frames as fast as they compute until the frame or time limit; no window, GL or audio.</summary>
    static int RunHeadless(CommandLine cl, Scene scene, Action<Scene> dump, ReplayPlayer? replay, ReplayRecorder? recorder)
    {
        // Physics on the main thread alone: it comes out as on several, and leaves the machine's other cores alone.
        var host = new HeadlessHost(scene, cl.script, new FrameLoopOptions
        {
            maxFrames = cl.frames, maxSeconds = cl.seconds, physicsThreading = PhysicsThreading.SingleThreaded,
            replay = replay, recorder = recorder,
        });
        host.Run();
        dump(scene);
        return 0;
    }
}
