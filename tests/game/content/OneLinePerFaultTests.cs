using Parcel.Game.Content;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Content;

/// <summary>A fault in a file the game scene reads is said once, however many parts of the scene use the file.</summary>
[Collection(GameCollection.Name)]
public class OneLinePerFaultTests
{
    static string CopyOfTheResources(TempFolder dir)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "resources");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir.path, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return dir.path;
    }

    [Theory]
    [InlineData("clips/checker.json", "{ \"clips\": [ { \"name\": \"pulse\", \"length\": \"long\" } ] }", "checker.json")]
    [InlineData("clips/checker.json", "not json", "checker.json")]
    [InlineData("Scriptable Objects/Audio/Pop.json", null, "\"Pop\"")]
    public void AFaultyOrMissingFile_IsOneLine_ForTheWholeScene(string file, string? content, string named)
    {
        using var dir = new TempFolder();
        var resources = CopyOfTheResources(dir);
        var path = Path.Combine(resources, file);
        if (content == null) File.Delete(path);
        else File.WriteAllText(path, content);
        var run = new GameRun(resourcesFolder: resources);

        // Played into the truck stage, where the second zone pulses and the sounds play again and again.
        run.host.RunFor(1);
        run.player.boxWin();
        run.host.RunFor(4);

        Assert.Single(run.log.Messages, m => m.Contains(named, StringComparison.Ordinal) && !m.StartsWith("debug", StringComparison.Ordinal));
    }
}
