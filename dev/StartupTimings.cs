using System.Diagnostics;
using System.Globalization;

namespace Parcel.Dev;

/// <summary>
/// Developer aid (--timings): how soon the window shows its first picture and what the frames cost. The moment the
/// first picture reaches the screen it prints how long after the process started that was; when the run ends, how
/// long the first two frames worked and the longest frame of the run, waits for the frame rate left out.
/// </summary>
public sealed class StartupTimings : IDisposable
{
    const int KeptFrames = 100_000;
    readonly DateTime processStart;
    readonly List<double> frames = new();
    readonly FramePresenter presenter;
    bool shown;

    public StartupTimings(FramePresenter presenter)
    {
        this.presenter = presenter;
        using (var self = Process.GetCurrentProcess()) processStart = self.StartTime.ToUniversalTime();
        presenter.presented += OnPresented;
        presenter.frameEnded += OnFrameEnded;
    }

    void OnPresented(double _)
    {
        if (shown) return;
        shown = true;
        double after = (DateTime.UtcNow - processStart).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timings: first picture shown {after:0.000} s after the process started"));
        Console.Out.Flush();
    }

    void OnFrameEnded(double seconds)
    {
        if (frames.Count < KeptFrames) frames.Add(seconds * 1000);
    }

    /// <summary>Prints the frames' figures and lets go of the presenter.</summary>
    public void Dispose()
    {
        presenter.presented -= OnPresented;
        presenter.frameEnded -= OnFrameEnded;
        if (frames.Count == 0) return;
        int longest = 0;
        for (int i = 1; i < frames.Count; i++)
            if (frames[i] > frames[longest]) longest = i;
        string second = frames.Count > 1 ? string.Create(CultureInfo.InvariantCulture, $", frame 2 {frames[1]:0.0} ms") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"timings: frame 1 worked {frames[0]:0.0} ms{second}; the longest of {frames.Count} frames {frames[longest]:0.0} ms (frame {longest + 1})"));
    }
}
