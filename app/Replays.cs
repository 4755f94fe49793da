using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Parcel.Engine;

namespace Parcel.App;

/// <summary>
/// Recording sessions and playing them back (docs/replays.md): what a recording's head says about its session, where
/// the data folder keeps the last sessions, and what a replay checks before it plays and says when it ends.
/// </summary>
public static partial class Replays
{
    /// <summary>The data folder's sessions kept, the one starting now included.</summary>
    public const int kept = 5;
    /// <summary>The data folder's folder of sessions.</summary>
    public const string folderName = "replays";

    /// <summary>The game's version, as a recording names it ("1.0.0").</summary>
    public static string version => AppIdentity.version;

    /// <summary>
    /// This build's code, as a recording names it: a digest of the module ids of the assemblies that decide how a
    /// session plays (the game, the engine, the developer tools, the executable, the physics). A compiler gives the
    /// same id to the same source every time, so builds of one tree agree, and any change of that code shows.
    /// </summary>
    public static string build { get; } = Digest(typeof(Replays), typeof(PlatformServices), typeof(Parcel.Game.Content.LevelLibrary),
        typeof(Dev.DevDirector), typeof(Jitter2.World));

    static string Digest(params Type[] types)
    {
        var ids = types.Select(t => t.Assembly).Distinct().SelectMany(a => a.ManifestModule.ModuleVersionId.ToByteArray()).ToArray();
        return Convert.ToHexStringLower(SHA256.HashData(ids))[..16];
    }

    /// <summary>The head of a session about to start with the scene and the store as they are now.</summary>
    public static ReplayHeader Header(CommandLine cl, Scene scene, bool window, DateTime utc) => new()
    {
        game = version,
        build = build,
        scene = cl.scene,
        seed = cl.seed,
        recorded = utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
        host = window ? "window" : "headless",
        width = (int)scene.screenSize.X,
        height = (int)scene.screenSize.Y,
        args = new List<string>(cl.shaping),
        prefs = scene.services.prefs is NumberPrefs prefs ? ReplayPrefs.Of(prefs.Entries()) : new(),
        levels = LevelFiles(Parcel.Game.Content.LevelLibrary.Folder(scene.services)),
    };

    /// <summary>
    /// Every file of the levels folder the level loader could read, by name, with the SHA-256 of its bytes (at most a
    /// level file's size of them: a larger one is no level). Only regular files are opened; the first 1000 by name.
    /// </summary>
    public static List<ReplayLevelFile> LevelFiles(string folder)
    {
        var list = new List<ReplayLevelFile>();
        string[] files;
        try { files = Directory.GetFiles(folder, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return list; }
        foreach (var path in files.OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).Take(1000))
        {
            var name = Path.GetFileName(path);
            if (!LevelName().IsMatch(name)) continue;
            byte[] bytes = [];
            try
            {
                var info = new FileInfo(path);
                // A pipe or a device says it is empty, and is never opened.
                if (info.Length > 0)
                {
                    using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    bytes = new byte[(int)Math.Min(info.Length, Parcel.Game.Flow.LevelFile.maxFileBytes + 1L)];
                    bytes = bytes[..f.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false)];
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            list.Add(new ReplayLevelFile { file = name, sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes)) });
        }
        return list;
    }

    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,64}$")]
    private static partial Regex LevelName();

    /// <summary>
    /// The name of a new session's recording in the data folder's replays/ (made if need be), after the oldest of
    /// the sessions kept there are deleted so that this one makes <see cref="kept"/>. Null, with a log line, when the
    /// folder cannot be used (a link to another folder is not).
    /// </summary>
    public static string? SessionPath(string dataFolder, DateTime utc, ILog log)
    {
        var folder = Path.Combine(dataFolder, folderName);
        try
        {
            if (SafeWrites.FolderLinkTarget(folder) is string target)
            {
                log.Warn($"replay: {folder} is a link to {target}; this session is not recorded");
                return null;
            }
            if (File.Exists(folder) || (SafeWrites.Exists(folder) && !Directory.Exists(folder)))
            {
                log.Warn($"replay: {folder} is not a folder; this session is not recorded");
                return null;
            }
            Directory.CreateDirectory(folder);
            Prune(folder, kept - 1, log);
            var stamp = utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (int n = 1; n < 100; n++)
            {
                var path = Path.Combine(folder, $"session-{stamp}{(n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture))}{ReplayFormat.extension}");
                if (!SafeWrites.Exists(path) && !SafeWrites.Exists(path + ".part")) return path;
            }
            log.Warn($"replay: {folder} has no free name for this session's recording; it is not recorded");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"replay: cannot use {folder}: {e.Message}; this session is not recorded");
            return null;
        }
    }

    /// <summary>
    /// Deletes the oldest sessions' recordings (finished, or left as .part by a session that stopped abruptly) until
    /// <paramref name="keep"/> are left: only files named as the game names them; a link among them is deleted as
    /// the link it is.
    /// </summary>
    public static void Prune(string folder, int keep, ILog log)
    {
        // Newest first: by the time in the name, then by the number a second session of the same second got.
        var sessions = new List<(string key, string path)>();
        foreach (var path in Directory.GetFiles(folder, "session-*"))
        {
            var name = Path.GetFileName(path);
            var m = SessionName().Match(name.EndsWith(".part", StringComparison.Ordinal) ? name[..^5] : name);
            if (m.Success) sessions.Add((m.Groups[1].Value + (m.Groups[2].Success ? m.Groups[2].Value : "1").PadLeft(2, '0'), path));
        }
        sessions.Sort((a, b) => string.CompareOrdinal(b.key, a.key));
        foreach (var (_, path) in sessions.Skip(Math.Max(0, keep)))
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warn($"replay: cannot delete the old recording {path}: {e.Message}"); }
        }
    }

    [GeneratedRegex(@"^session-(\d{8}-\d{6})(?:-(\d{1,2}))?\.parcelreplay$")]
    private static partial Regex SessionName();

    /// <summary>A replay about to be played: the checked file and the command line of the session it recorded, with this run's outputs.</summary>
    /// <param name="reader">The checked file.</param>
    /// <param name="session">The command line the session is played with.</param>
    /// <param name="window">The size a replay's window opens at: its first frame's screen.</param>
    public sealed record Plan(ReplayReader reader, CommandLine session, (int width, int height) window);

    /// <summary>
    /// Reads and checks the replay <paramref name="cl"/> names, against this build and its level files, and makes
    /// the command line it plays with: the session's scene, seed, screen and options, this run's host and outputs.
    /// </summary>
    /// <exception cref="ReplayFileException">It cannot be played: one line saying why.</exception>
    public static Plan Prepare(CommandLine cl, string resourcesFolder)
    {
        var file = cl.replay!;
        string Named(string what) => $"replay {CommandLine.Quoted(file)} {what}";
        ReplayReader reader;
        try { reader = ReplayReader.Read(file, playUnfinished: cl.force); }
        catch (ReplayFileException e) { throw new ReplayFileException(Named($"cannot be played: {e.Message}")); }
        var h = reader.header;
        if (h.game != version && !cl.force)
            throw new ReplayFileException(Named($"was recorded by parcel {ReplayFormat.Shown(h.game)}; this is parcel {version} (--force plays it anyway)"));
        if (h.build != build && !cl.force)
            throw new ReplayFileException(Named($"was recorded by another build of parcel {version}: its code differs from this one's (--force plays it anyway)"));
        if (LevelsDiffer(h.levels, LevelFiles(Path.Combine(resourcesFolder, "levels"))) is string changed && !cl.force)
            throw new ReplayFileException(Named($"was recorded with other level files: {changed} (--force plays it anyway)"));

        // The session's own options, read with the command line's checks, as if it were started again.
        var args = new List<string> { "--scene", h.scene, "--seed", h.seed.ToString(CultureInfo.InvariantCulture) };
        args.AddRange(h.args);
        CommandLine session;
        try { session = CommandLine.Parse(args.ToArray()); }
        catch (ArgumentException e) { throw new ReplayFileException(Named($"holds options that cannot be played: {e.Message}")); }
        if (session.given.FirstOrDefault(o => o is not ("--scene" or "--seed") && !CommandLine.shapingOptions.Contains(o)) is string extra)
            throw new ReplayFileException(Named($"holds the option {extra}, which a recording does not keep"));
        if (!SceneCatalog.TryGet(session.scene, out _)) throw new ReplayFileException(Named($"plays the scene {CommandLine.Quoted(session.scene)}, which this build has not"));
        (session.width, session.height) = (h.width, h.height);
        session.sizeGiven = true;
        session.headless = cl.headless;
        session.dump = cl.dump;
        session.dataDir = cl.dataDir;
        session.audioOut = cl.audioOut;
        session.timings = cl.timings;
        session.verbose = cl.verbose;
        session.shots.AddRange(cl.shots);
        session.replay = cl.replay;
        session.force = cl.force;
        var first = new ReplayFrame { width = h.width, height = h.height };
        reader.Play().Next(first);
        return new Plan(reader, session, (first.width, first.height));
    }

    /// <summary>The first difference between the level files a recording names and these, in a few words; null when there is none.</summary>
    public static string? LevelsDiffer(IReadOnlyList<ReplayLevelFile> recorded, IReadOnlyList<ReplayLevelFile> now)
    {
        var before = recorded.ToDictionary(l => l.file, l => l.sha256, StringComparer.Ordinal);
        var after = now.ToDictionary(l => l.file, l => l.sha256, StringComparer.Ordinal);
        var differences = new List<string>();
        foreach (var (name, sha) in before.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!after.TryGetValue(name, out var other)) differences.Add($"{ReplayFormat.Shown(name)} is gone");
            else if (other != sha) differences.Add($"{ReplayFormat.Shown(name)} has changed");
        }
        foreach (var name in after.Keys.Where(n => !before.ContainsKey(n)).Order(StringComparer.Ordinal)) differences.Add($"{ReplayFormat.Shown(name)} is new");
        if (differences.Count == 0) return null;
        return differences.Count == 1 ? differences[0] : $"{differences[0]} (and {differences.Count - 1} more)";
    }

    /// <summary>
    /// The scene's objects as a recording's end counts them: all, active or not, but the developer director, which
    /// a run has for its own calls and pictures (a replay's pictures are its own, not its session's).
    /// </summary>
    public static int Objects(Scene scene) => scene.allObjects.Count(o => o.name != DevDirectorName);

    /// <summary>The name of the developer director's object.</summary>
    public const string DevDirectorName = "DevDirector";

    /// <summary>The preference entries that belong to the window (its size and full screen), left out of a replay's comparison.</summary>
    public static bool WindowsOwn(string key) => key.StartsWith("window.", StringComparison.Ordinal);

    /// <summary>
    /// How a replay ended against how its session did, in one line; <paramref name="same"/> is false when the
    /// session's end was recorded and the replay's differs from it (objects or the game's saved entries).
    /// </summary>
    public static string Ending(ReplayPlayer player, Scene scene, out bool same)
    {
        var reader = player.reader;
        same = true;
        var played = $"replay: {player.played} frames played";
        if (!player.done) return $"{played} of the {reader.frameCount} recorded; stopped before the end";
        var end = reader.end;
        if (end == null) return $"{played}, as far as the recording goes: {reader.unfinished}";
        if (end.ended == "cut") return $"{played}, as far as the recording goes: it reached its limit, and the session went on unrecorded";
        int objects = Objects(scene);
        var now = scene.services.prefs is NumberPrefs p ? p.Entries() : new SortedDictionary<string, string>();
        var then = ReplayPrefs.Entries(end.prefs);
        var differences = new List<string>();
        if (objects != end.objects) differences.Add($"{objects} objects, the session {end.objects}");
        foreach (var key in then.Keys.Union(now.Keys).Where(k => !WindowsOwn(k)).Order(StringComparer.Ordinal))
        {
            now.TryGetValue(key, out var a);
            then.TryGetValue(key, out var b);
            if (a != b) differences.Add($"{ReplayFormat.Shown(key)} {a ?? "unset"}, the session {b ?? "unset"}");
        }
        if (differences.Count > 0)
        {
            same = false;
            var shown = string.Join("; ", differences.Take(3)) + (differences.Count > 3 ? $"; and {differences.Count - 3} more" : "");
            return $"{played}; it ends otherwise than the session did: {shown}";
        }
        var summary = $"{objects} objects";
        if (now.TryGetValue("level", out var level)) summary += $", level {level}";
        if (now.TryGetValue("coins", out var coins)) summary += $", coins {coins}";
        var ended = end.ended == "error" ? " (stopped by an error, as the session was)" : "";
        return $"{played}; it ends as the session did{ended}: {summary}";
    }
}
