/*
 * Tests level generation twice over: by calling LevelMaker directly, and by running the program as
 * a separate process. The direct tests check a made level against LevelCheck, then write it with
 * LevelWriter and parse it back. The process tests judge only by exit codes, printed lines and
 * files, so changing the wording of those lines breaks them. The long command-line test builds up
 * one folder step by step, and its later steps depend on the files made earlier.
 */
using Parcel.Dev.Levels;
using Parcel.Game.Flow;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Dev.Levels;

/// <summary>The level maker: what it makes passes the checks, reads back as made, and comes again from the same seed.</summary>
public class LevelMakerTests
{
    /// <summary>
    /// The limit handed to each single process run, not to a whole test.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Seed, pieces and boxes. A null leaves that count to the maker, so the count is then not
    /// compared, and -5 covers a negative seed.
    /// </summary>
    public static TheoryData<int, int?, int?> Seeds => new()
    {
        { 1, null, null },
        { 2, 3, 3 },
        { 77, 7, 8 },
        { -5, 5, null },
        { 2026, null, 6 },
        { 31337, 6, 4 },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void AMadeLevel_HasTheCountsAskedFor_PassesEveryCheck_AndReadsBackAsMade(int seed, int? pieces, int? boxes)
    {
        var level = LevelMaker.Make(seed, pieces, boxes, out var why);
        Assert.True(level != null, why);
        if (pieces != null) Assert.Equal(pieces, level!.items.Count);
        if (boxes != null) Assert.Equal(boxes, level!.boxes.Count);
        Assert.Empty(LevelCheck.Problems(level!, Array.Empty<string>()));

        var lines = new List<string>();
        // Comparing the parsed lists with the made ones catches a number that loses digits in the
        // JSON, and the empty list of lines shows that the parser had no complaint.
        var read = LevelFile.Parse("level09.json", LevelWriter.Json(level!), lines.Add);
        Assert.Empty(lines);
        Assert.Equal(level!.name, read!.name);
        Assert.Equal(level.items, read.items);
        Assert.Equal(level.boxes, read.boxes);
        Assert.Equal(level.coins, read.coins);
    }

    [Fact]
    public void TheSameSeed_MakesTheSameLevel_AnotherSeedAnotherOne()
    {
        // Compares the written JSON, so a difference in any written value counts, not just in the
        // name.
        string Made(int seed) => LevelWriter.Json(LevelMaker.Make(seed, null, null, out _)!);
        Assert.Equal(Made(8), Made(8));
        Assert.NotEqual(Made(8), Made(9));
    }

    /// <summary>
    /// Drops carriage returns and blank lines, so the tests can count from the end, with lines[^1]
    /// the last line of text whatever the platform's line ending.
    /// </summary>
    static List<string> Lines(ParcelProcess.Result r) => r.stdout.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();

    [Fact]
    public void FromTheCommandLine_MadeLevelsPassTheCheck_AndAFileAlreadyThereIsNeverWrittenOver()
    {
        using var dir = new TempFolder();
        var folder = dir.File("levels");
        var made = new[]
        {
            new[] { "--seed", "4" },
            new[] { "--seed", "12", "--pieces", "7" },
            new[] { "--seed", "-3", "--boxes", "8" },
            new[] { "--seed", "500", "--pieces", "3", "--boxes", "3" },
        };
        for (int i = 0; i < made.Length; i++)
        {
            // Numbers from level01 without gaps, since the folder check also fails on a missing
            // number.
            var file = Path.Combine(folder, $"level{i + 1:00}.json");
            var r = ParcelProcess.Run(Timeout, new[] { "--make-level", "--out", file }.Concat(made[i]).ToArray());
            Assert.True(r.exitCode == 0, $"--make-level {string.Join(' ', made[i])} exited {r.exitCode}: {r.stderr}");
            Assert.StartsWith($"make-level: wrote {file}: \"Made from seed ", Assert.Single(Lines(r)));
        }

        var check = ParcelProcess.Run(Timeout, "--check-levels", folder);
        Assert.True(check.exitCode == 0, check.stdout + check.stderr);
        var lines = Lines(check);
        for (int i = 0; i < made.Length; i++)
            Assert.Contains(lines, l => l.StartsWith($"level{i + 1:00}.json: passes: \"Made from seed ", StringComparison.Ordinal) && l.Contains("packings ") && l.Contains("balanced "));
        Assert.Equal("check-levels: 4 files, 4 pass", lines[^1]);

        // Made again onto a file that is there: refused, the file as it was.
        var first = Path.Combine(folder, "level01.json");
        // Kept to show that the refused run left the content alone, which the exit code by itself
        // would not prove.
        var before = File.ReadAllText(first);
        var again = ParcelProcess.Run(Timeout, "--make-level", "--seed", "99", "--out", first);
        Assert.Equal(1, again.exitCode);
        Assert.Contains("is there already", again.stderr);
        Assert.Equal(before, File.ReadAllText(first));

        // A file that breaks a rule fails the check, by name and rule, and the run with it.
        File.WriteAllText(Path.Combine(folder, "level05.json"), File.ReadAllText(first).Replace("\"Made from seed 4\"", "5"));
        // The fifth file was made by replacing the name "Made from seed 4", so it depends on the
        // first entry of made using seed 4. With another seed the text would not be found and the
        // copy would pass.
        var failed = ParcelProcess.Run(Timeout, "--check-levels", folder);
        Assert.Equal(1, failed.exitCode);
        Assert.Contains(Lines(failed), l => l.StartsWith("level05.json: FAILS: entry name is not a text", StringComparison.Ordinal));
        Assert.Equal("check-levels: 5 files, 4 pass; the folder FAILS", Lines(failed)[^1]);
    }

    [Fact]
    public void FromTheCommandLine_TheShippedLevelsPass_CurveAndAll()
    {
        var r = ParcelProcess.Run(Timeout, "--check-levels", Parcel.Tests.Game.ShippedLevels.Folder);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        var lines = Lines(r);
        // The curve's line comes just before the closing total, hence the second from the end.
        Assert.StartsWith("curve: rises (levels 1-10: box ", lines[^2]);
        Assert.Equal($"check-levels: {Parcel.Tests.Game.ShippedLevels.Count} files, {Parcel.Tests.Game.ShippedLevels.Count} pass", lines[^1]);
    }
}
