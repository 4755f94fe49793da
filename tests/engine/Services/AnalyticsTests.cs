/*
 * Checks the analytics writer by its output: each test points a JsonlAnalytics at a file in a
 * fresh temporary folder, sends game events and reads back the raw text or the log. A fixed clock
 * is passed in where whole lines are compared, so the expected text can be exact down to property
 * order and milliseconds.
 */
using System.Text.Json;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.ServiceTests;

public class AnalyticsTests
{
    [Fact]
    public void Events_AreAppendedAsOneJsonObjectALine()
    {
        using var dir = new TempFolder();
        var file = dir.File("analytics.jsonl");
        var when = new DateTime(2026, 12, 23, 11, 0, 5, 250, DateTimeKind.Utc);
        var a = new JsonlAnalytics(file, new MemoryLog(), () => when);
        a.GameStarted("7");
        a.GameFinished(true, 40, "7");

        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"time\":\"2026-12-23T11:00:05.250Z\",\"event\":\"game_started\",\"level\":\"7\"}", lines[0]);
        Assert.Equal("{\"time\":\"2026-12-23T11:00:05.250Z\",\"event\":\"game_finished\",\"level\":\"7\",\"completed\":true,\"score\":40}", lines[1]);
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
    }

    // Extras are written by the writer itself, as a trimmed build has no reflection-based serializer to lean on.
    [Fact]
    public void Extras_AreWrittenAsTheirJsonKinds()
    {
        using var dir = new TempFolder();
        var file = dir.File("analytics.jsonl");
        var when = new DateTime(2026, 12, 23, 11, 0, 5, 250, DateTimeKind.Utc);
        // One value for each kind the writer must tell apart. 5,000,000,000 does not fit an int,
        // so it must go through as a long; JSON has no number for NaN, so that becomes a string,
        // as does the enum value by its name.
        var extra = new Dictionary<string, object>
        {
            ["stage"] = "truck", ["tipped"] = false, ["boxes"] = 4, ["big"] = 5_000_000_000L, ["tilt"] = 2.5f,
            ["time"] = 61.25, ["nan"] = double.NaN, ["kind"] = DayOfWeek.Friday,
        };
        new JsonlAnalytics(file, new MemoryLog(), () => when).GameFinished(false, 3, "2", extra);

        var line = Assert.Single(File.ReadAllLines(file));
        // The two closing braces end the extras and then the line's own object, so nothing may
        // follow the extras.
        Assert.EndsWith("\"extra\":{\"stage\":\"truck\",\"tipped\":false,\"boxes\":4,\"big\":5000000000,\"tilt\":2.5,\"time\":61.25,\"nan\":\"NaN\",\"kind\":\"Friday\"}}", line);
        JsonDocument.Parse(line).Dispose();
    }

    [Fact]
    public void FailedAppend_IsLogged_NotThrown()
    {
        using var dir = new TempFolder();
        // A folder stands at the file's name, so the writer cannot simply append there. The call
        // must still return normally and leave exactly one log line that mentions analytics.
        Directory.CreateDirectory(dir.File("analytics.jsonl"));
        var log = new MemoryLog();
        new JsonlAnalytics(dir.File("analytics.jsonl"), log).GameStarted("1");
        Assert.Contains("analytics", Assert.Single(log.Lines).message);
    }
}
