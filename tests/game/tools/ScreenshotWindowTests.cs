using System.Text.RegularExpressions;
using Parcel.Tests.Support;
using Xunit;
using PngReader = Parcel.Tests.Engine.Rendering.PngReader;

namespace Parcel.Tests.Game.Tools;

/// <summary>K in a real window: the game's renderer draws, encodes and writes the store screenshots.</summary>
public class ScreenshotWindowTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [DisplayFact]
    public void KAtTwoSeconds_WritesExactlyThreeStorePictures_IntoAFreshDataFolder_EachLogged() => WritesThreeStorePictures("3");

    // The pictures are drawn a band of rows a frame over many frames: those not drawn when the window closes are
    // drawn then, all at once.
    [DisplayFact]
    public void KTwoFramesBeforeTheGameCloses_StillWritesAllThreePictures() => WritesThreeStorePictures("2.04");

    static void WritesThreeStorePictures(string seconds)
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.path, "data");
        var r = ParcelProcess.Run(Timeout, "--fixed-step", "--seconds", seconds, "--press", "K@2", "--data-dir", data);
        Assert.True(r.exitCode == 0, r.stderr);
        var files = Directory.GetFiles(Path.Combine(data, "Screenshots")).OrderBy(f => f, StringComparer.Ordinal).ToList();
        Assert.Equal(3, files.Count);
        var names = files.Select(f => Regex.Match(Path.GetFileName(f), @"^screen_(\d+)x(\d+)_(\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d)\.png$")).ToList();
        Assert.All(names, m => Assert.True(m.Success, m.Value));
        Assert.Single(names.Select(m => m.Groups[3].Value).Distinct());
        var sizes = names.Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value))).ToHashSet();
        Assert.Equal(new HashSet<(int, int)> { (1242, 2688), (1242, 2208), (2048, 2732) }, sizes);
        foreach (var (file, m) in files.Zip(names))
        {
            var picture = PngReader.Read(File.ReadAllBytes(file));
            Assert.Equal((int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)), (picture.width, picture.height));
            // The HUD is in the picture, laid out for its size: the coin counter's gold coin 108 canvas units below
            // the top, on the right.
            double scale = Math.Min(picture.width / 1080.0, picture.height / 1920.0);
            Assert.Contains(Enumerable.Range(0, picture.width / 3).Select(x => picture.At(picture.width - 1 - x, (int)(108 * scale))),
                p => p.r > 220 && p.g > 170 && p.b < 120);
        }
        var told = r.stdout.Split('\n').Where(l => l.Contains("Took screenshot to: ")).ToList();
        Assert.Equal(3, told.Count);
        foreach (var file in files)
            Assert.Single(told, l => l.TrimEnd().EndsWith(Path.GetFileName(file), StringComparison.Ordinal));
    }

    [DisplayFact]
    public void AScreenshotsFolderThatCannotBeWritten_GivesOneLinePerFile_AndTheRequestIsNotRepeated()
    {
        using var dir = new TempFolder();
        // A file where the folder would be: writing fails whoever runs the test, root included.
        File.WriteAllText(dir.File("Screenshots"), "");
        // The run goes on for 1.5 seconds after the key press, time in which a repeated request
        // would add more error lines.
        var r = ParcelProcess.Run(Timeout, "--fixed-step", "--seconds", "3.5", "--press", "K@2", "--data-dir", dir.path);
        Assert.True(r.exitCode == 0, r.stderr);
        var failed = r.stdout.Split('\n').Where(l => l.Contains("cannot write")).ToList();
        Assert.Equal(3, failed.Count);
        foreach (var size in new[] { "1242x2688", "1242x2208", "2048x2732" })
            Assert.Single(failed, l => l.Contains($"/Screenshots/screen_{size}_"));
        Assert.DoesNotContain("Took screenshot to:", r.stdout);
    }
}
