/*
 * Exercises LoggingHaptics, which records patterns and logs them instead of vibrating, through its
 * switch, its played list and its log lines.
 */
using Xunit;

namespace Parcel.Tests.Engine.ServiceTests;

public class HapticsTests
{
    [Fact]
    public void Patterns_PlayOnlyWhileSwitchedOn_EachWithADebugLine()
    {
        var log = new MemoryLog();
        var h = new LoggingHaptics(log);
        h.Play(HapticPattern.Heavy);
        // Haptics start switched off, and a pattern played then leaves no line.
        Assert.Empty(log.Lines);
        h.enabled = true;
        foreach (var p in Enum.GetValues<HapticPattern>()) h.Play(p);
        Assert.Equal(6, h.Played.Count);
        Assert.Equal(new[] { "haptic light", "haptic medium", "haptic heavy", "haptic success", "haptic failure", "haptic selection" }, log.Messages);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Debug, l.level));
    }

    [Fact]
    public void ALongGame_KeepsOnlyTheLatestPatterns_SoItsMemoryDoesNotGrowWithItsLength()
    {
        var h = new LoggingHaptics(new CountingLog()) { enabled = true };
        // The last index is Kept * 3 + 4, which is even for an even Kept, so the run ends with
        // Heavy and then Light.
        for (int i = 0; i < LoggingHaptics.Kept * 3 + 5; i++) h.Play(i % 2 == 0 ? HapticPattern.Light : HapticPattern.Heavy);
        Assert.InRange(h.Played.Count, LoggingHaptics.Kept / 2, LoggingHaptics.Kept);
        // The last one played is the last one kept.
        Assert.Equal(HapticPattern.Light, h.Played[^1]);
        Assert.Equal(HapticPattern.Heavy, h.Played[^2]);
    }

    /// <summary>
    /// Holds just a count, so the log used in the long run does not pile up messages itself.
    /// </summary>
    sealed class CountingLog : ILog
    {
        public int lines;
        public void Write(LogLevel level, string message) => lines++;
    }
}
