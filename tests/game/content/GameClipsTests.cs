/*
 * Holds each wav clip on disk to the recipe of the same name in GameClips.all, which also supplies
 * the theory names. Both theories look up their recipe by name and read the file through
 * Committed, which in write mode first replaces that file with fresh recipe output. The last test
 * goes to the disk directly and never writes, so it measures and loads whatever files are there
 * when it runs.
 */
using Parcel.Game.Content.Recipes;
using Parcel.Tests.Engine.Audio;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Content;


/// <summary>
/// The game's clips are made by <see cref="GameClips"/>. With PARCEL_WRITE_CLIPS=1 these tests write them into
/// game/resources/Audio/Clips/ first (<c>PARCEL_WRITE_CLIPS=1 dotnet test --filter GameClips</c>); without it they
/// check that the committed files are what the recipes make and fit the game.
/// </summary>
public class GameClipsTests
{
    static readonly string folder = ClipsFolder();
    /// <summary>
    /// Only the exact value "1" turns writing on, and it is read once, when the class is first
    /// used.
    /// </summary>
    static readonly bool write = Environment.GetEnvironmentVariable("PARCEL_WRITE_CLIPS") == "1";

    /// <summary>
    /// Without a repository root the clips come from the copies in the test's output folder, and
    /// write mode then writes there too.
    /// </summary>
    static string ClipsFolder() => Repo.root is string root
        ? Path.Combine(root, "game", "resources", "Audio", "Clips")
        : Path.Combine(AppContext.BaseDirectory, "resources", "Audio", "Clips");

    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var r in GameClips.all) d.Add(r.name);
        return d;
    }

    /// <summary>
    /// Single throws for an unknown name and for a name used twice, so recipe names have to stay
    /// unique.
    /// </summary>
    static GameClips.Recipe Recipe(string name) => GameClips.all.Single(r => r.name == name);

    static float[] Committed(GameClips.Recipe recipe, out int rate, out int channels)
    {
        var path = Path.Combine(folder, recipe.name + ".wav");
        if (write)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, WavBytes.Mono16(recipe.make(), recipe.rate));
        }
        Assert.True(File.Exists(path), $"{path} is missing; make it with PARCEL_WRITE_CLIPS=1");
        Assert.True(WavDecoder.TryReadSamples(File.ReadAllBytes(path), out var samples, out channels, out rate, out var error), error);
        return samples;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void TheCommittedClip_IsWhatItsRecipeMakes(string name)
    {
        var recipe = Recipe(name);
        var committed = Committed(recipe, out int rate, out int channels);
        // The recipe runs again here, even when Committed has just written its output, so one that
        // gives different samples on each call fails in write mode as well.
        var made = recipe.make();

        Assert.Equal(1, channels);
        Assert.Equal(recipe.rate, rate);
        Assert.Equal(made.Length, committed.Length);
        // The file holds 16-bit samples and the recipe makes floats; the allowance of three 16-bit
        // steps, about 0.00009, absorbs the rounding between them.
        for (int i = 0; i < made.Length; i++)
            Assert.True(Math.Abs(made[i] - committed[i]) <= 3 / 32768f, $"{name}.wav differs from its recipe at sample {i}; rewrite it with PARCEL_WRITE_CLIPS=1");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryClip_IsShort_Clean_AndLoudEnough(string name)
    {
        var recipe = Recipe(name);
        var s = Committed(recipe, out int rate, out _);
        double seconds = (double)s.Length / rate;
        float peak = s.Max(Math.Abs);

        Assert.InRange(seconds, 0.05, recipe.loop ? 10 : 3);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(Math.Abs(s.Average()) < 0.01, "an offset from zero");
        if (recipe.loop)
        {
            // The step from the last sample to the first must be no rougher than the clip's own steps.
            var steps = new List<float>();
            for (int i = 1; i < s.Length; i++) steps.Add(Math.Abs(s[i] - s[i - 1]));
            steps.Sort();
            float seam = Math.Abs(s[0] - s[^1]);
            // The limit is the step 99.9 % of the way up the sorted list, so a few sharp steps
            // inside the clip cannot excuse a rough seam: with 44,100 samples there are 44,099
            // steps, index 44,054 is taken and the 44 above it are ignored.
            Assert.True(seam <= steps[(int)(steps.Count * 0.999)], $"the loop's seam jumps by {seam}");
        }
        else
        {
            Assert.True(Math.Abs(s[0]) < 0.01 && Math.Abs(s[^1]) < 0.01, "a one-shot must start and end at silence");
        }
    }

    [Fact]
    public void AllClips_TogetherStayWellUnderThreeMegabytes_AndLoadByTheirGameNames()
    {
        long total = GameClips.all.Sum(r => new FileInfo(Path.Combine(folder, r.name + ".wav")).Length);
        Assert.True(total < 2_500_000, $"{total} bytes of clips");

        var log = new MemoryLog();
        // Going up twice from Audio/Clips gives the resources folder, which the load path below is
        // relative to.
        var services = new PlatformServices { log = log, resourcesFolder = Path.GetDirectoryName(Path.GetDirectoryName(folder))! };
        foreach (var r in GameClips.all)
        {
            // The clip is asked for in lower case but must come back under the recipe's own
            // casing.
            var clip = AudioResources.LoadClip(services, "Audio/Clips/" + r.name.ToLowerInvariant());
            Assert.NotNull(clip);
            Assert.Equal(r.name, clip!.name);
        }
        Assert.Empty(log.Lines);
    }
}
