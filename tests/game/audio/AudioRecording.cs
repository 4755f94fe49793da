using System.Globalization;
using Parcel.Tests.Engine.Audio;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Audio;

/// <summary>Runs parcel headless as a child process with --audio-out and reads the recording back.</summary>
static class AudioRecording
{
    const int rate = AudioSettings.outputSampleRate;

    /// <summary>The Music switch off, as the sound panel leaves it: the effects alone are heard, without the bed and the loops.</summary>
    public const string MusicOff = "{ \"QV.MUSIC_STATUS_KEY_PREFERENCE_CODE\": 0 }";

    /// <summary>Saves <paramref name="prefs"/> where the recording of <paramref name="file"/> keeps its data, before it runs.</summary>
    public static void Prefs(TempFolder dir, string file, string prefs)
    {
        var data = dir.File("data-" + file);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
    }

    /// <summary>A developer call that leaves the music bed out of a run, for listening to the effects and loops alone.</summary>
    public const string NoBed = "0:MusicBed.hush";

    /// <summary>RMS in dBFS of each side over a span of seconds.</summary>
    public static (double left, double right) Sides(float[] s, double from, double to)
    {
        int a = (int)(from * rate), b = Math.Min(s.Length / 2, (int)(to * rate));
        double l = 0, r = 0;
        for (int f = a; f < b; f++) { l += s[2 * f] * (double)s[2 * f]; r += s[2 * f + 1] * (double)s[2 * f + 1]; }
        return (10 * Math.Log10(l / Math.Max(1, b - a) + 1e-20), 10 * Math.Log10(r / Math.Max(1, b - a) + 1e-20));
    }

    public static float[] Recorded(TempFolder dir, string file, params string[] args)
    {
        var wav = dir.File(file);
        var all = new List<string> { "--headless", "--data-dir", dir.File("data-" + file), "--audio-out", wav };
        all.AddRange(args);
        var r = ParcelProcess.Run(TimeSpan.FromSeconds(120), all.ToArray());
        Assert.True(r.exitCode == 0, $"parcel exited {r.exitCode}: {r.stdout}{r.stderr}");
        Assert.True(WavDecoder.TryReadSamples(File.ReadAllBytes(wav), out var samples, out int channels, out int sampleRate, out var error), error);
        Assert.Equal((2, rate), (channels, sampleRate));
        return samples;
    }

}
