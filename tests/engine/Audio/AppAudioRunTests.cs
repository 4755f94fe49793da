/*
 * Starts the built game in its own process and judges its sound handling from the exit code, the
 * printed text and a recorded file. All tests go through Run, which gives each process a fresh
 * data folder and removes it afterwards. The headless test needs no display, while the others open
 * a window and are marked DisplayFact.
 */
using System.Diagnostics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Audio;

/// <summary>The game with its audio device registered, run as the player runs it, on machines without a sound card.</summary>
public class AppAudioRunTests
{
    /// <summary>
    /// Returns the exit code and the text of both streams, or -1 and "timed out" after 60 seconds.
    /// An alsaConfig path is set for the child process only.
    /// </summary>
    static (int code, string output) Run(string args, string? alsaConfig = null)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "parcel.dll");
        var dir = Directory.CreateTempSubdirectory("parcel-audio-run").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{app}\" {args} --data-dir \"{dir}\"") { RedirectStandardOutput = true, RedirectStandardError = true };
            if (alsaConfig != null) psi.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
            using var p = Process.Start(psi)!;
            // Both streams are drained while the game runs, because a full pipe would block the
            // game and it would never exit.
            var err = p.StandardError.ReadToEndAsync();
            // Read alongside: a read to the end first would wait for the process however long it ran.
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(60_000)) { p.Kill(true); return (-1, "timed out"); }
            p.WaitForExit();
            // Result waits for each read to reach its stream's end, so text printed just before
            // the exit is included.
            return (p.ExitCode, output.Result + err.Result);
        }
        finally
        {
            // A file still held open must not turn a finished run into a failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Headless_TheGameRunsWithoutAnyAudioDevice()
    {
        var (code, output) = Run("--headless --frames 60");
        Assert.True(code == 0, output);
        Assert.DoesNotContain("audio:", output);
    }

    [DisplayFact]
    public void InAWindow_TheGameRunsWithWhateverSoundTheMachineHas_AndAMissingCardIsOneLine()
    {
        var (code, output) = Run("--frames 60");
        Assert.True(code == 0, output);
        // With a working card there is no complaint to examine, so the test ends here.
        if (!output.Contains("no sound device")) return;
        // The sound libraries' own complaints (ALSA's configuration errors, raylib's warning) are kept quiet.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("audio: no sound device could be opened; the game runs silent", Assert.Single(lines, l => l.StartsWith("audio:", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void InAWindow_OnANullSoundCard_TheDeviceOpensAndTheGameRuns()
    {
        if (!OperatingSystem.IsLinux()) return;
        var config = Path.Combine(Path.GetTempPath(), "parcel-alsa-null.conf");
        // ALSA's null type accepts sound and discards it, so a device opens even on a machine
        // without a card.
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var (code, output) = Run("--frames 90", config);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("audio:", output);
    }

    [DisplayFact]
    public void InAWindow_AudioOut_RecordsTheRun_WhetherOrNotACardPlaysIt()
    {
        var wav = Path.Combine(Path.GetTempPath(), $"parcel-window-{Guid.NewGuid():N}.wav");
        try
        {
            var (code, output) = Run($"--fixed-step --frames 90 --call 0.5:SettingsButton.open --audio-out \"{wav}\"");
            Assert.True(code == 0, output);
            Assert.True(WavDecoder.TryReadSamples(File.ReadAllBytes(wav), out var samples, out int channels, out int rate, out var error), error);
            Assert.Equal((2, AudioSettings.outputSampleRate), (channels, rate));
            // Ninety fixed steps at 60 a second make 1.5 seconds. The samples of the two channels
            // are interleaved, so the count is halved before dividing by the rate.
            Assert.Equal(1.5, samples.Length / 2.0 / rate, 2);
        }
        finally { File.Delete(wav); }
    }
}
