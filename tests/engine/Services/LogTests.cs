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
        using (var log = new ConsoleFileLog(file))
        {
            log.Info("nextlvl");
            log.Warn("AudioManager: no sound \"Boom\"");
            log.Debug("haptic heavy");
        }
        var lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" nextlvl", lines[0]);
        Assert.EndsWith(" warning: AudioManager: no sound \"Boom\"", lines[1]);
        Assert.EndsWith(" debug: haptic heavy", lines[2]);
    }

    [Fact]
    public void UnusableLogFile_OrWritesAfterDispose_DoNotThrow()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("log.txt"));
        using var broken = new ConsoleFileLog(dir.File("log.txt"));
        broken.Info("still fine");

        var log = new ConsoleFileLog(dir.File("other.txt"));
        log.Dispose();
        log.Info("after dispose");
        Assert.Equal("", File.ReadAllText(dir.File("other.txt")));
    }
}
