using System.Globalization;
using Parcel.Dev.Autoplay;
using Parcel.Game.Audio;
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Tests.Game;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Dev.Autoplay;

/// <summary>A level the bot cannot find a way through ends its run in bounded time, with its error line.</summary>
[Collection(GameCollection.Name)]
public class BotBoundTests
{
    [Fact]
    public void ATruckOfTwentyFiveOneCellBoxes_EndsTheBotsRunWithItsErrorLine()
    {
        using var dir = new TempFolder();
        var from = Path.Combine(AppContext.BaseDirectory, "resources");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir.path, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            if (!file.Contains($"{Path.DirectorySeparatorChar}levels{Path.DirectorySeparatorChar}")) File.Copy(file, to);
        }
        // A valid layout: level 1's items, and a 5 × 5 block of one-cell boxes in the bay.
        var boxes = from x in new[] { -2.6, -1.3, 0, 1.3, 2.6 }
                    from z in new[] { -3, -3.8, -4.6, -5.4, -6.2 }
                    select string.Format(CultureInfo.InvariantCulture, "{{ \"kind\": \"Box1\", \"x\": {0}, \"z\": {1} }}", x, z);
        var level1 = File.ReadAllText(Path.Combine(from, "levels", "level01.json"));
        var items = System.Text.Json.JsonDocument.Parse(level1).RootElement.GetProperty("items").GetRawText();
        File.WriteAllText(Path.Combine(dir.path, "levels", "level01.json"), $"{{ \"items\": {items}, \"truck\": {{ \"boxes\": [ {string.Join(", ", boxes)} ] }} }}");
        Assert.Equal(25, LevelFile.LoadFolder(Path.Combine(dir.path, "levels"), _ => Assert.Fail("the layout is valid"))[0].boxes.Count);

        global.ResetStatics();
        AudioManager.ResetForTests();
        var log = new MemoryLog();
        var scene = new Scene("game", new FixedClock(), new PlatformServices { log = log, haptics = new LoggingHaptics(log), resourcesFolder = dir.path });
        GameScene.Build(scene);
        var bot = new AutoPlayer(scene, AutoPlayer.Mode.Win, 1);
        var host = new HeadlessHost(scene, new InputScript { feed = bot });

        // Two minutes of game time is far more than the box stage and the bot's try take.
        Assert.True(host.StepUntil(() => bot.done, 120 * 60), "the bot was still at it after two minutes of game time");

        Assert.StartsWith("level 1: the truck's boxes have no load that keeps it upright", bot.failure);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.message == "autoplay: " + bot.failure);
    }
}
