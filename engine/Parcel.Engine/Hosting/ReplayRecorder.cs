using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Input;
using Parcel.Engine.Services;

namespace Parcel.Engine.Hosting;

/// <summary>
/// Records a session into a replay file as it runs: the frames are written to NAME.part beside the file's name
/// (made new, so nothing left at that name is followed or written through), and when the session ends the end is
/// written and the file renamed to its name. A file that cannot be made or written costs one log line, and the
/// game plays on unrecorded; a file that reaches its size limit is cut (one line) and ends readably.
/// </summary>
public sealed class ReplayRecorder : IFrameRecorder
{
    readonly ReplayWriter writer;
    readonly ILog log;
    bool failed, toldCut, finished;

    ReplayRecorder(string path, string writingPath, ReplayWriter writer, ILog log)
    {
        this.path = path;
        this.writingPath = writingPath;
        this.writer = writer;
        this.log = log;
    }

    /// <summary>The file's name once the session has ended.</summary>
    public string path { get; }
    /// <summary>The name it is written under while the session runs.</summary>
    public string writingPath { get; }
    /// <summary>Where the recording is to be found now: its name once finished, else the name it is being written under.</summary>
    public string currentPath => finished && !failed ? path : writingPath;
    /// <summary>Frames recorded.</summary>
    public int frames => writer.frames;
    /// <summary>False once a write failed: the rest of the session goes unrecorded.</summary>
    public bool recording => !failed && !finished;

    /// <summary>
    /// Starts recording into <paramref name="path"/> (written as path.part until <see cref="Finish"/>); null, with a
    /// log line, when the file cannot be made.
    /// </summary>
    public static ReplayRecorder? Start(string path, ReplayHeader header, ILog log, long maxBytes = ReplayWriter.defaultMaxBytes)
    {
        var part = path + ".part";
        FileStream? stream = null;
        try
        {
            SafeWrites.ClearTemp(part);
            stream = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            return new ReplayRecorder(path, part, new ReplayWriter(stream, header, maxBytes), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stream?.Dispose();
            log.Warn($"replay: cannot record into {part}: {e.Message}; this session is not recorded");
            return null;
        }
    }

    /// <summary>A recorder writing into a stream of the caller's, named <paramref name="path"/> in its lines (for tests).</summary>
    internal static ReplayRecorder ForStream(Stream stream, string path, ReplayHeader header, ILog log, long maxBytes = ReplayWriter.defaultMaxBytes) =>
        new(path, path, new ReplayWriter(stream, header, maxBytes), log);

    public void Record(Scene scene, IReadOnlyList<Key> down, IReadOnlyList<Key> up, Vector2 pointer, bool pressed)
    {
        if (!recording) return;
        try
        {
            // The window's focus and full screen reach the game through the host's state, written before the frame.
            var host = scene.TryGetSystem<HostState>();
            writer.Add(scene.clock.frameSeconds, (int)scene.screenSize.X, (int)scene.screenSize.Y, down, up, pointer, pressed,
                host?.focused ?? true, host?.fullscreen ?? false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
            return;
        }
        if (writer.cut && !toldCut)
        {
            toldCut = true;
            log.Warn($"replay: {writingPath} reached its limit after {writer.frames} frames; the rest of this session is not recorded");
        }
    }

    /// <summary>
    /// Ends the recording: the last frames, the end (the scene's objects, or as many as <paramref name="objects"/>
    /// counts of them, and the store's entries now, and how the session ended: "closed" or "error"), and the rename to
    /// <see cref="path"/>. Later calls do nothing.
    /// </summary>
    public void Finish(Scene scene, string ended, int? objects = null)
    {
        if (!recording) return;
        finished = true;
        var end = new ReplayEnd { ended = ended, objects = objects ?? scene.allObjects.Count };
        if (scene.services.prefs is NumberPrefs prefs) end.prefs = ReplayPrefs.Of(prefs.Entries());
        try
        {
            writer.Finish(end);
            writer.Dispose();
            File.Move(writingPath, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
        }
    }

    void Fail(Exception e)
    {
        failed = true;
        try { writer.Dispose(); } catch (IOException) { }
        log.Warn($"replay: cannot write {writingPath}: {e.Message}; the rest of this session is not recorded");
    }
}
