/*
 * Covers the two halves of crash reporting: composing the report's text from plain values, and
 * writing a text into a folder under a name made from the UTC time. All tests share one fixed
 * moment, which makes names and time lines predictable and also forces name clashes when several
 * reports are written.
 */
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.ServiceTests;

public class CrashReportTests
{
    static readonly DateTime At = new(2026, 12, 23, 11, 0, 5, 250, DateTimeKind.Utc);

    [Fact]
    public void TheReport_SaysWhatRanWhere_WithTheExceptionAndTheLastLines()
    {
        Exception fault;
        // Thrown and caught rather than just constructed, because an exception gets its stack
        // trace only when thrown, and the report is searched for this method's name below.
        try { throw new InvalidOperationException("broken on purpose"); }
        catch (Exception e) { fault = e; }
        var text = CrashReport.Text("parcel 1.2.3", "Linux (X64)", "by an error in frame 12", fault, null, new[] { "first line", "last line" }, At);
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("version: parcel 1.2.3", lines);
        Assert.Contains("system: Linux (X64)", lines);
        Assert.Contains("time: 2026-12-23T11:00:05.250Z", lines);
        Assert.Contains("where: by an error in frame 12", lines);
        Assert.Contains(lines, l => l.StartsWith("System.InvalidOperationException: broken on purpose", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(nameof(TheReport_SaysWhatRanWhere_WithTheExceptionAndTheLastLines)));
        Assert.Equal(new[] { "first line", "last line" }, lines.SkipWhile(l => !l.StartsWith("the log's last", StringComparison.Ordinal)).Skip(1).Take(2));
    }

    [Fact]
    public void EachCrash_IsANewFile_NamedByItsUtcTime_NeverOverAnotherNorThroughALink()
    {
        using var dir = new TempFolder();
        Assert.Equal("crash-20261223T110005Z.txt", CrashReport.FileName(At));
        var first = CrashReport.Write(dir.path, "one", At, out _);
        // Same moment, same name: the second report must take the suffix -2 and leave the first
        // one's text alone.
        var second = CrashReport.Write(dir.path, "two", At, out _);
        Assert.Equal(dir.File("crash-20261223T110005Z.txt"), first);
        Assert.Equal(dir.File("crash-20261223T110005Z-2.txt"), second);
        Assert.Equal("one", File.ReadAllText(first!));

        // Creating symbolic links on Windows can need extra rights, so the link part runs on other
        // systems only.
        if (OperatingSystem.IsWindows()) return;
        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        // The link occupies the next name in turn, -3. The writer must count it as taken and go on
        // to -4; writing through it would change victim.txt.
        File.CreateSymbolicLink(dir.File("crash-20261223T110005Z-3.txt"), victim);
        var third = CrashReport.Write(dir.path, "three", At, out _);
        Assert.Equal(dir.File("crash-20261223T110005Z-4.txt"), third);
        Assert.Equal("keep me", File.ReadAllText(victim));
    }

    [Fact]
    public void AFolderThatIsGone_GivesNoFile_AndTheReason()
    {
        using var dir = new TempFolder();
        // The folder "gone" is never created, and Write must answer with null and a reason instead
        // of throwing.
        Assert.Null(CrashReport.Write(dir.File("gone"), "text", At, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
