using System.Numerics;
using Parcel.Engine;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Hosting;

/// <summary>
/// Recording at the frame loop's input point and playing back through it: a replayed run gives the scene every
/// frame exactly as the recorded run did (times, screen, keys, pointer), whatever the device says meanwhile, and
/// ends where the recording ended; a recording that cannot be written never stops the game.
/// </summary>
public class ReplayLoopTests
{
    /// <summary>Frame times as a wall clock gives them: uneven, some of whole microseconds and some not, a stall among them.</summary>
    sealed class UnevenClock : Clock
    {
        int n;
        protected override double NextFrameSeconds() => ++n switch
        {
            7 => 0.1,
            var i when i % 3 == 0 => (15_000 + i * 97 % 4_000) / 1e6,
            var i => 1.0 / 60.0 + i * 1.234567e-5,
        };
    }

    /// <summary>Notes what each frame gives the scene; halves the time scale for a while, as a pause or a slow-motion would.</summary>
    sealed class FrameNotes : Component
    {
        public readonly List<string> notes = new();
        protected internal override void Update()
        {
            var keys = string.Join("+", Enum.GetValues<Key>().Where(k => Input.GetKeyDown(k)).Select(k => $"{k}v")
                .Concat(Enum.GetValues<Key>().Where(k => Input.GetKeyUp(k)).Select(k => $"{k}^")));
            var host = HostState.Of(scene);
            notes.Add($"{scene.frame} t={Time.timeAsDouble:R} dt={Time.deltaTime:R} real={scene.clock.unscaledTimeAsDouble:R} " +
                $"screen={scene.screenSize} keys={keys} at={Input.pointerPosition} held={Input.pointerHeld} r={scene.random.Range(0, 1000)} " +
                $"focused={host.focused} full={host.fullscreen}");
            if (scene.frame == 40) scene.clock.timeScale = 0.5f;
            if (scene.frame == 80) scene.clock.timeScale = 1f;
        }
    }

    static (Scene scene, FrameNotes notes) Make(Clock clock)
    {
        var scene = new Scene("replay", clock, PlatformServices.InMemory(), seed: 3);
        return (scene, scene.Create("Notes").AddComponent<FrameNotes>());
    }

    static byte[] Record(int frames, out List<string> notes)
    {
        var script = new InputScript();
        foreach (var p in InputScript.ParsePresses("C@0.3,Space@0.5+0.4")) script.Add(p);
        foreach (var s in InputScript.ParseStrokes("100,200:300,400@0.8+0.5")) script.Add(s);
        var (scene, n) = Make(new UnevenClock());
        using var ms = new MemoryStream();
        var recorder = ReplayRecorder.ForStream(ms, "test", new ReplayHeader { game = "test" }, new MemoryLog());
        var host = new HeadlessHost(scene, script, new FrameLoopOptions { recorder = recorder });
        for (int i = 0; i < frames; i++)
        {
            // The device's own input and a screen the window was resized to, between frames.
            if (i == 10) host.PressKey(Key.Q);
            if (i == 12) host.ReleaseKey(Key.Q);
            if (i == 60) scene.screenSize = new Vector2(607, 1080);
            // The window goes away for a while, and later fills the screen, as its host says before a frame.
            if (i == 70) HostState.Of(scene).focused = false;
            if (i == 90) HostState.Of(scene).focused = true;
            if (i == 120) HostState.Of(scene).fullscreen = true;
            if (i == 100) { host.pointer = new Vector2(12.5f, 700.25f); host.pointerDown = true; }
            if (i == 104) host.pointerDown = false;
            host.Frame();
        }
        recorder.Finish(scene, "closed");
        notes = n.notes;
        return ms.ToArray();
    }

    [Fact]
    public void AReplayedRun_GetsEveryFrameAsTheRecordedRunDid_AndEndsWhereItEnded()
    {
        var bytes = Record(150, out var recorded);
        var reader = ReplayReader.Parse(bytes);
        Assert.Equal(150, reader.frameCount);

        var player = new ReplayPlayer(reader);
        var (scene, n) = Make(player.clock);
        var host = new HeadlessHost(scene, options: new FrameLoopOptions { replay = player });
        // What the device says during a replay counts for nothing.
        host.pointer = new Vector2(999, 999);
        host.pointerDown = true;
        host.PressKey(Key.X);
        host.Run();

        Assert.True(player.done);
        Assert.Equal(150, scene.frame);
        Assert.Equal(recorded, n.notes);
        Assert.Contains(recorded, l => l.Contains("screen=<607, 1080>"));
        Assert.Contains(recorded, l => l.Contains("keys=Qv"));
        Assert.Contains(recorded, l => l.Contains("focused=False"));
        Assert.Contains(recorded, l => l.Contains("full=True"));
    }

    [Fact]
    public void AReplay_RunsOnItsOwnClock()
    {
        var player = new ReplayPlayer(ReplayReader.Parse(Record(5, out _)));
        var (scene, _) = Make(new FixedClock());
        var host = new HeadlessHost(scene, options: new FrameLoopOptions { replay = player });
        Assert.Throws<InvalidOperationException>(() => host.Frame());
    }

    /// <summary>A stream whose writes fail once it holds some bytes: a full disk, a pulled stick.</summary>
    sealed class FailingStream(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void ARecordingThatCannotBeWritten_CostsOneLine_AndTheGamePlaysOn()
    {
        var log = new MemoryLog();
        var (scene, n) = Make(new FixedClock());
        var recorder = ReplayRecorder.ForStream(new FailingStream(2_000), "full.parcelreplay", new ReplayHeader { game = "test" }, log);
        var host = new HeadlessHost(scene, options: new FrameLoopOptions { recorder = recorder });
        for (int i = 0; i < 600; i++)
        {
            host.pointer = new Vector2(i, i);
            host.Frame();
        }
        recorder.Finish(scene, "closed");
        Assert.Equal(600, n.notes.Count);
        Assert.False(recorder.recording);
        Assert.Single(log.Messages, l => l.Contains("cannot write full.parcelreplay") && l.Contains("No space left"));

        using var folder = new TempFolder();
        Assert.Null(ReplayRecorder.Start(Path.Combine(folder.path, "missing", "x.parcelreplay"), new ReplayHeader { game = "test" }, log));
        Assert.Single(log.Messages, l => l.Contains("cannot record into") && l.Contains("not recorded"));
    }

    [Fact]
    public void ARecording_IsWrittenAnewAndRenamed_NeverThroughALinkLeftAtItsNames()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var victim = folder.File("victim.txt");
        var victim2 = folder.File("victim2.txt");
        File.WriteAllText(victim, "keep me");
        File.WriteAllText(victim2, "keep me too");
        var path = folder.File("s.parcelreplay");
        File.CreateSymbolicLink(path + ".part", victim);
        File.CreateSymbolicLink(path, victim2);

        var (scene, _) = Make(new FixedClock());
        var recorder = ReplayRecorder.Start(path, new ReplayHeader { game = "test" }, new MemoryLog())!;
        var host = new HeadlessHost(scene, options: new FrameLoopOptions { recorder = recorder });
        host.Step(30);
        recorder.Finish(scene, "closed");

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("keep me too", File.ReadAllText(victim2));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.False(File.Exists(path + ".part"));
        Assert.Equal(30, ReplayReader.Read(path).frameCount);
        Assert.Equal(path, recorder.currentPath);
    }
}
