/*
 * Tests ConsoleFileLog against real files in temporary folders: line format and order, filtering
 * of debug lines, appending across sessions, renaming when full, and the recent lines held in
 * memory. Where the file is read back, the log is disposed first, so its contents are complete and
 * the file is closed.
 */
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.ServiceTests;

public class LogTests
{
    [Fact]
    public void EveryLine_GoesToLogTxtInOrder_WithItsLevel()
    {
        using var dir = new TempFolder();
        var file = dir.File("log.txt");
        using (var log = new ConsoleFileLog(file, verbose: true))
        {
            log.Info("nextlvl");
            log.Warn("AudioManager: no sound \"Boom\"");
            log.Debug("haptic heavy");
        }
        var lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        // Only the end is compared because each line opens with a changing prefix. Info lines
        // carry no level word, while warnings and debug lines do.
        Assert.EndsWith(" nextlvl", lines[0]);
        Assert.EndsWith(" warning: AudioManager: no sound \"Boom\"", lines[1]);
        Assert.EndsWith(" debug: haptic heavy", lines[2]);
    }

    [Fact]
    public void UnusableLogFile_OrWritesAfterDispose_DoNotThrow()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("log.txt"));
        // A folder at the log's name must not make the constructor or a later write throw.
        using var broken = new ConsoleFileLog(dir.File("log.txt"));
        broken.Info("still fine");

        var log = new ConsoleFileLog(dir.File("other.txt"));
        log.Dispose();
        // Logging after Dispose must neither throw nor reach the file.
        log.Info("after dispose");
        Assert.Equal("", File.ReadAllText(dir.File("other.txt")));
    }

    [Fact]
    public void DebugLines_AreDropped_UnlessVerbose_AndEachSessionBeginsWithItsLine()
    {
        using var dir = new TempFolder();
        var file = dir.File("log.txt");
        using (var log = new ConsoleFileLog(file, sessionLine: "parcel 9.9 on a test"))
        {
            log.Debug("haptic light");
            log.Info("nextlvl");
        }
        using (var log = new ConsoleFileLog(file, sessionLine: "parcel 9.9 on a test")) log.Info("second");
        var lines = File.ReadAllLines(file);
        // Two sessions of two lines each: the session line and one info line. The debug line is
        // dropped because verbose is not set, and the second session appends to the first.
        Assert.Equal(4, lines.Length);
        Assert.EndsWith(" parcel 9.9 on a test", lines[0]);
        Assert.EndsWith(" nextlvl", lines[1]);
        Assert.EndsWith(" parcel 9.9 on a test", lines[2]);
        Assert.EndsWith(" second", lines[3]);
    }

    [Fact]
    public void AFullLog_IsRenamedToLog1_AndBegunAnew_SoItNeverGrowsPastItsSize()
    {
        using var dir = new TempFolder();
        var file = dir.File("log.txt");
        const long max = 4096;
        var line = new string('x', 100);
        using (var log = new ConsoleFileLog(file, maxBytes: max))
            for (int i = 0; i < 200; i++) log.Info($"{i:000} {line}");

        var current = File.ReadAllLines(file);
        var previous = File.ReadAllLines(dir.File("log.1.txt"));
        Assert.True(new FileInfo(file).Length < max, $"log.txt is {new FileInfo(file).Length} bytes");
        // The old file may end a little above the limit but not below it: the line that crosses it
        // is still written there, and the overshoot is less than one line.
        Assert.InRange(new FileInfo(dir.File("log.1.txt")).Length, max, max + 200);
        // The newest lines are in log.txt, the ones just before them in log.1.txt; older files are gone.
        Assert.Contains(" 199 ", current[^1]);
        // The counter is the second word, after the prefix. If log.txt starts at n, log.1.txt must
        // end at n - 1, which proves that no line was lost or doubled at the rename.
        int first = int.Parse(current[0].Split(' ')[1]);
        Assert.Equal(first - 1, int.Parse(previous[^1].Split(' ')[1]));
        Assert.Equal(new[] { "log.1.txt", "log.txt" }, Directory.GetFiles(dir.path).Select(Path.GetFileName).Order());

        // A log already full when the game starts is moved aside before the first line.
        File.WriteAllText(file, new string('y', (int)max));
        using (var log = new ConsoleFileLog(file, maxBytes: max)) log.Info("fresh");
        Assert.EndsWith(" fresh", Assert.Single(File.ReadAllLines(file)));
        Assert.Equal(new string('y', (int)max), File.ReadAllText(dir.File("log.1.txt")));
    }

    [Fact]
    public void ALinkNamedLogTxt_IsMovedAside_NotWrittenThrough()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(dir.File("log.txt"), victim);
        using (var log = new ConsoleFileLog(dir.File("log.txt"))) log.Info("a line");
        Assert.Equal("keep me", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file, so the log now has a file of its own under that
        // name.
        Assert.Null(new FileInfo(dir.File("log.txt")).LinkTarget);
        Assert.EndsWith(" a line", File.ReadAllText(dir.File("log.txt")).Trim());
    }

    [Fact]
    public void TheLastLines_AreKept_ForACrashReport()
    {
        // With a null path there is no file, yet recent lines are still collected in memory.
        using var log = new ConsoleFileLog(null);
        for (int i = 0; i < 80; i++) log.Info($"line {i}");
        log.Debug("not kept: debug lines are dropped");
        var kept = log.lastLines;
        Assert.Equal(ConsoleFileLog.KeptLines, kept.Count);
        Assert.EndsWith(" line 30", kept[0]);
        Assert.EndsWith(" line 79", kept[^1]);
    }
}
