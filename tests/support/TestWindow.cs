using Xunit;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Tests.Support;

/// <summary>
/// raylib's window, small and hidden, for a test that draws off screen in this process and reads the pixels back;
/// closed on dispose. It opens the way the game's window does (<see cref="WindowHost.OpenWindow"/>: with the display
/// held, so that an Xvfb resetting after the previous test's window cannot refuse it), and a window or OpenGL that
/// did not come up fails the test saying so, instead of letting it draw into nothing.
/// </summary>
public sealed class TestWindow : IDisposable
{
    TestWindow() { }

    public static TestWindow Open(string title, RL.TraceLogLevel logLevel = RL.TraceLogLevel.Warning)
    {
        SetTraceLogLevel(logLevel);
        WindowHost.OpenWindow(64, 64, title, RL.ConfigFlags.HiddenWindow);
        // raylib goes on after a window that failed as if it had one; what it draws then comes back empty.
        Assert.True(IsWindowReady(), $"the test window \"{title}\" did not open (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")})");
        return new TestWindow();
    }

    public void Dispose() => CloseWindow();
}
