using Parcel.Tests.Support;
using Xunit;
using PngReader = Parcel.Tests.Engine.Rendering.PngReader;

namespace Parcel.Tests.Engine.Hosting;

/// <summary>The real parcel in a window: the stored size opens, F11 switches full screen, and the next start remembers.</summary>
public class WindowSettingsWindowTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    // The picture a run shows, as its --shot wrote it: the window's size letterboxed to 9:16.
    static (int width, int height) Shown(string data, string shot, params string[] more)
    {
        var args = new List<string> { "--fixed-step", "--seconds", "1", "--data-dir", data, "--shot", "0.8:" + shot };
        args.AddRange(more);
        var r = ParcelProcess.Run(Timeout, args.ToArray());
        Assert.True(r.exitCode == 0, r.stderr);
        var picture = PngReader.Read(File.ReadAllBytes(shot));
        return (picture.width, picture.height);
    }

    static WindowPlacement Stored(string data) =>
        WindowPrefs.Read(new FilePrefs(data, new MemoryLog()), new MemoryLog(), 0, 0, 1, 1);

    [DisplayFact]
    public void StoredSize_F11_AndTheNextStart_FollowWhatThePlayerLeft()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        WindowPrefs.Write(new FilePrefs(data, new MemoryLog()), new WindowPlacement(360, 640, false));

        // The stored size opens.
        Assert.Equal((360, 640), Shown(data, dir.File("stored.png")));

        // F11 fills the screen; the windowed size is kept beside the switch.
        var full = Shown(data, dir.File("full.png"), "--press", "F11@0.3");
        Assert.NotEqual((360, 640), full);
        Assert.True(full.height > 640 && Math.Abs(full.width - full.height * 9 / 16) <= 1, $"{full}");
        Assert.Equal(new WindowPlacement(360, 640, true), Stored(data));

        // The next start opens full screen; F11 there goes back to the stored window.
        Assert.Equal(full, Shown(data, dir.File("again.png")));
        Assert.Equal((360, 640), Shown(data, dir.File("back.png"), "--press", "F11@0.3"));
        Assert.Equal(new WindowPlacement(360, 640, false), Stored(data));

        // A size asked for on the command line is used as it is and leaves the stored one alone.
        Assert.Equal((270, 480), Shown(data, dir.File("asked.png"), "--size", "270x480", "--press", "F11@0.9"));
        Assert.Equal(new WindowPlacement(360, 640, false), Stored(data));
    }
}
