using Parcel.Engine;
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
        Assert.Empty(log.Lines);
        h.enabled = true;
        foreach (var p in Enum.GetValues<HapticPattern>()) h.Play(p);
        Assert.Equal(6, h.Played.Count);
        Assert.Equal(new[] { "haptic light", "haptic medium", "haptic heavy", "haptic success", "haptic failure", "haptic selection" }, log.Messages);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Debug, l.level));
    }
}
