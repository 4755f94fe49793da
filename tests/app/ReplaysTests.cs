/*
 * Checks how recordings are accepted for playback, and how the data folder makes room for new
 * ones. Header builds a header that matches the running build and its level files, Written turns
 * it into a real file of ten frames in a temporary folder, and Replays.Prepare then reads that
 * file back through a parsed command line. The refusal tests each spoil one thing in an otherwise
 * good recording and compare the message. The last two tests leave the file format aside and call
 * Replays.SessionPath on folders they have laid out themselves.
 */
using Parcel.App;
using Parcel.Engine;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.App;

/// <summary>
/// The recordings the game keeps (the last sessions in the data folder, never through a link) and what a replay
/// checks before it plays: its build, its level files and the options it was recorded with.
/// </summary>
public class ReplaysTests
{
    /// <summary>
    /// Header hashes the levels under this folder and Prepare is given the same folder, so an
    /// unchanged header matches; pointing the two at different folders would make every replay here
    /// look foreign.
    /// </summary>
    static readonly string resources = new PlatformServices().resourcesFolder;

    /// <summary>
    /// The change runs last, over a header that is already playable, so a test can override any
    /// field and be sure that its change alone causes a refusal.
    /// </summary>
    static ReplayHeader Header(Action<ReplayHeader>? change = null)
    {
        var h = new ReplayHeader
        {
            game = Replays.version, build = Replays.build, scene = "game", seed = 77, host = "window", width = 540, height = 960,
            levels = Replays.LevelFiles(Path.Combine(resources, "levels")),
        };
        change?.Invoke(h);
        return h;
    }

    /// <summary>
    /// Returns the path of a recording of ten frames of 1/60 s with no input. With finished false
    /// the frames are flushed but no end is written, which is how a session that stopped midway
    /// looks to the reader.
    /// </summary>
    static string Written(TempFolder folder, ReplayHeader header, bool finished = true)
    {
        var path = folder.File("r" + Guid.NewGuid().ToString("N")[..6] + ReplayFormat.extension);
        // The block closes the file before the path is returned, so Prepare never opens it while
        // the writer still holds it.
        using (var f = File.Create(path))
        {
            var w = new ReplayWriter(f, header);
            for (int i = 0; i < 10; i++) w.Add(1.0 / 60, 540, 960, [], [], default, false);
            if (finished) w.Finish(new ReplayEnd());
            else w.Flush();
        }
        return path;
    }

    /// <summary>
    /// Parsing stays outside the assertion: an argument error raised by the command line itself
    /// fails the test instead of passing for a refusal of the file.
    /// </summary>
    static string Refused(string[] args)
    {
        var cl = CommandLine.Parse(args);
        return Assert.Throws<ReplayFileException>(() => Replays.Prepare(cl, resources)).Message;
    }

    [Fact]
    public void TheLevelFiles_AreTheLevelsFoldersOwn_WithTheirHashes()
    {
        var levels = Replays.LevelFiles(Path.Combine(resources, "levels"));
        Assert.Contains(levels, l => l.file == "level01.json");
        Assert.All(levels, l => Assert.Matches("^[0-9a-f]{64}$", l.sha256));
        // The ordinal order matters to other tests too: the changed-level case edits levels[0] and
        // expects the message to name level01.json.
        Assert.Equal(levels.Select(l => l.file).Order(StringComparer.Ordinal), levels.Select(l => l.file));
    }

    [Fact]
    public void AReplay_TakesItsSessionsSceneSeedScreenAndOptions_AndThisRunsOutputs()
    {
        using var folder = new TempFolder();
        // The size differs from Header's default 540 by 960, so 607 by 1080 in the plan can only
        // have come from this file.
        var file = Written(folder, Header(h =>
        {
            (h.width, h.height) = (607, 1080);
            h.args = ["--call", "1.5:Player.boxFail", "--fps"];
        }));
        // Only --headless and --dump are given here; scene, seed, size, --fps and --call must all
        // come out of the header.
        var plan = Replays.Prepare(CommandLine.Parse(["--replay", file, "--headless", "--dump", folder.File("d.json")]), resources);
        var s = plan.session;
        Assert.Equal(("game", 77, 607, 1080, true), (s.scene, s.seed, s.width, s.height, s.headless));
        Assert.Equal(folder.File("d.json"), s.dump);
        Assert.True(s.fps);
        Assert.Equal("boxFail", Assert.Single(s.calls).operation);
        Assert.Equal(10, plan.reader.frameCount);
    }

    /// <summary>
    /// Each row holds a label, the one change that spoils the header, and a part of the expected
    /// message. Removing the last recorded level makes a file that is still in the folder count as
    /// new.
    /// </summary>
    public static TheoryData<string, Action<ReplayHeader>, string> Unplayable => new()
    {
        { "another version", h => h.game = "0.9.0", $"was recorded by parcel 0.9.0; this is parcel {Replays.version} (--force plays it anyway)" },
        { "another build", h => h.build = "0123456789abcdef", $"was recorded by another build of parcel {Replays.version}: its code differs from this one's (--force plays it anyway)" },
        { "a changed level", h => h.levels[0].sha256 = new string('0', 64), "was recorded with other level files: level01.json has changed" },
        { "a level gone since", h => h.levels.Add(new ReplayLevelFile { file = "level999.json", sha256 = new string('1', 64) }), "level999.json is gone" },
        { "a level new since", h => h.levels.RemoveAt(h.levels.Count - 1), "is new" },
    };

    [Theory, MemberData(nameof(Unplayable))]
    public void AReplayOfAnotherBuildOrOtherLevels_IsRefusedInOneLine_AndPlaysWithForce(string what, Action<ReplayHeader> change, string said)
    {
        using var folder = new TempFolder();
        var file = Written(folder, Header(change));
        var message = Refused(["--replay", file]);
        // Assert.True is used so that a failure shows the row's label and the whole message.
        Assert.True(message.Contains(said), $"{what}: {message}");
        Assert.DoesNotContain('\n', message);
        // The same file, unchanged, must give all ten frames once --force is added.
        Assert.Equal(10, Replays.Prepare(CommandLine.Parse(["--replay", file, "--force"]), resources).reader.frameCount);
    }

    public static TheoryData<string[], string> ForeignOptions => new()
    {
        { ["--record", "x.parcelreplay"], "holds the option --record, which a recording does not keep" },
        { ["--data-dir", "/"], "holds the option --data-dir" },
        { ["--bogus"], "holds options that cannot be played: parcel: unknown argument \"--bogus\"" },
        { ["--call", "soon:Player.boxFail"], "holds options that cannot be played: parcel: bad --call" },
        { ["--autoplay", "--call", "1:Player.boxFail"], "do not combine" },
    };

    [Theory, MemberData(nameof(ForeignOptions))]
    public void AReplayHoldingOptionsARecordingDoesNotKeep_IsRefused(string[] args, string said)
    {
        using var folder = new TempFolder();
        var file = Written(folder, Header(h => h.args = [.. args]));
        // --force is passed on purpose: it overrides a differing build or level files, but not
        // options that a recording may not hold.
        Assert.Contains(said, Refused(["--replay", file, "--force"]));
    }

    [Fact]
    public void AFileThatIsNoPlayableReplay_IsRefusedNamingIt_AndAnUnfinishedOnePlaysWithForce()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("notes.txt"), "hello\n");
        Assert.Equal($"replay \"{folder.File("notes.txt")}\" cannot be played: it is no replay (it does not begin with PARCELRP)", Refused(["--replay", folder.File("notes.txt")]));
        var stopped = Written(folder, Header(), finished: false);
        // The count in the message is that of the frames read before the data ran out, here all
        // ten that Written added.
        Assert.Contains("after frame 10 without its end", Refused(["--replay", stopped]));
        Assert.Equal(10, Replays.Prepare(CommandLine.Parse(["--replay", stopped, "--force"]), resources).reader.frameCount);
    }

    /// <summary>
    /// The first string of each row is the option that the message must name; a second one is just
    /// its value.
    /// </summary>
    [Theory]
    [InlineData("--seed", "4")]
    [InlineData("--drag", "1,2:3,4@1+1")]
    [InlineData("--record", "x.parcelreplay")]
    [InlineData("--fps")]
    [InlineData("--frames", "10")]
    public void AReplaysOwnCommandLine_MayNotShapeTheSession(params string[] extra)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--replay", "r.parcelreplay", .. extra]));
        Assert.Equal($"parcel: --replay plays the recorded session as it was; {extra[0]} cannot be given with it", e.Message);
        Assert.Equal("parcel: --force is for --replay", Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--force"])).Message);
    }

    [Fact]
    public void ASession_KeepsTheOptionsThatShapeIt_ForItsRecording()
    {
        // Order and values are kept. --seed and --size are left out, as the header has its own
        // fields for them, and so are --headless and --dump, which a replay takes from its own
        // run.
        Assert.Equal(["--call", "1.5:Player.boxFail", "--fps"],
            CommandLine.Parse(["--headless", "--seed", "3", "--call", "1.5:Player.boxFail", "--size", "600x900", "--fps", "--dump", "d.json"]).shaping);
        Assert.Equal(["--autoplay", "lose"], CommandLine.Parse(["--autoplay", "lose", "--levels", "2"]).shaping);
        // The word after --autoplay is optional, so the option that follows must not be taken for
        // it.
        Assert.Equal(["--autoplay"], CommandLine.Parse(["--autoplay", "--headless"]).shaping);
    }

    [Fact]
    public void TheDataFolder_KeepsTheLastFiveSessions_NewestByTheTimeInTheirNames()
    {
        using var folder = new TempFolder();
        var replays = Path.Combine(folder.path, Replays.folderName);
        Directory.CreateDirectory(replays);
        string[] sessions =
        [
            "session-20260101-090000.parcelreplay", "session-20260101-090000-2.parcelreplay", "session-20260101-090000-10.parcelreplay",
            "session-20251231-235959.parcelreplay.part", "session-20260102-000000.parcelreplay", "session-20240101-000000.parcelreplay",
        ];
        string[] others = ["notes.txt", "session-later.parcelreplay", "mine.parcelreplay"];
        // The files are written out of date order, with the 2024 session last, so going by write
        // time instead of the name would keep the wrong ones.
        foreach (var name in sessions.Concat(others)) File.WriteAllText(Path.Combine(replays, name), name);
        var log = new MemoryLog();
        // Six sessions are there and the new one needs a place among five, so the two oldest go:
        // the one from 2024 and the .part from 2025. The new path is only a name so far, which is
        // why it is missing from the listing below.
        var path = Replays.SessionPath(folder.path, new DateTime(2026, 1, 3, 4, 5, 6, DateTimeKind.Utc), log);

        Assert.Equal(Path.Combine(replays, "session-20260103-040506.parcelreplay"), path);
        var left = Directory.GetFiles(replays).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        string[] kept = ["session-20260102-000000.parcelreplay", "session-20260101-090000-10.parcelreplay", "session-20260101-090000-2.parcelreplay", "session-20260101-090000.parcelreplay"];
        // Names without a full timestamp, such as session-later, are neither counted nor deleted.
        Assert.Equal(kept.Concat(others).Order(StringComparer.Ordinal), left);
        Assert.Empty(log.Messages);

        // A second session in the same second gets a name of its own.
        File.WriteAllText(path!, "");
        Assert.Equal(Path.Combine(replays, "session-20260103-040506-2.parcelreplay"), Replays.SessionPath(folder.path, new DateTime(2026, 1, 3, 4, 5, 6, DateTimeKind.Utc), log));
    }

    [Fact]
    public void AReplaysFolderThatIsALinkOrAFile_IsNotUsed()
    {
        // Creating a symbolic link on Windows usually needs a special privilege, so the test
        // passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var elsewhere = Path.Combine(folder.path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var data = Path.Combine(folder.path, "data");
        Directory.CreateDirectory(data);
        Directory.CreateSymbolicLink(Path.Combine(data, Replays.folderName), elsewhere);
        var log = new MemoryLog();
        Assert.Null(Replays.SessionPath(data, DateTime.UnixEpoch, log));
        Assert.Contains($"is a link to {elsewhere}; this session is not recorded", Assert.Single(log.Messages));

        var data2 = Path.Combine(folder.path, "data2");
        Directory.CreateDirectory(data2);
        File.WriteAllText(Path.Combine(data2, Replays.folderName), "");
        // The log still holds the message about the link, hence the look at the last entry below.
        Assert.Null(Replays.SessionPath(data2, DateTime.UnixEpoch, log));
        Assert.Contains("is not a folder; this session is not recorded", log.Messages.Last());
        // The link's target is still empty, so nothing was written through it.
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }
}
