using System.Reflection;
using Parcel.Dev.Autoplay;
using Parcel.Game.Audio;
using Xunit;

namespace Parcel.Tests.Game.Content;

/// <summary>
/// The names the game agrees on with its scene resolve in the scene the game builds: each object name to exactly one
/// object, in both stages; each clip to a clip the HUD carries; each sound to a definition; and a whole level played
/// through both stages asks for no object the scene does not hold.
/// </summary>
[Collection(GameCollection.Name)]
public class SceneNamesTests
{
    static IEnumerable<(string constant, string value)> Constants(Type group) =>
        group.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!));

    // The pieces' and boxes' name prefixes are not names of single objects.
    static IEnumerable<(string constant, string value)> ObjectNames() =>
        Constants(typeof(Names)).Where(c => c.constant is not (nameof(Names.ItemPrefix) or nameof(Names.TruckBoxPrefix)));

    /// <summary>
    /// Each object name against the objects the scene holds now, shown or not; the list of those that are not there
    /// once. The tape strip is made with the first stretch of tape, so before it there is none.
    /// </summary>
    static string Unresolved(Scene scene) => string.Join("; ", ObjectNames()
        .Select(c => (c.constant, c.value, count: scene.allObjects.Count(o => !o.destroyed && o.name == c.value)))
        .Where(c => c.value == Names.TapeMesh ? c.count > 1 : c.count != 1)
        .Select(c => $"Names.{c.constant} \"{c.value}\": {c.count} objects"));

    static List<string> SceneDataNotes(GameRun run) => run.log.Messages.Where(m => m.StartsWith("scene data:", StringComparison.Ordinal)).ToList();

    [Fact]
    public void EveryObjectName_ResolvesToExactlyOneObject_InTheBoxStageAndInTheTruckStage()
    {
        var run = new GameRun().Started();
        Assert.True(Unresolved(run.scene) == "", "in the box stage: " + Unresolved(run.scene));
        run.Entered();
        Assert.True(Unresolved(run.scene) == "", "in the truck stage: " + Unresolved(run.scene));
        Assert.Empty(SceneDataNotes(run));
    }

    [Fact]
    public void ALevelPlayedThroughBothStages_FindsEveryObjectItLooksFor()
    {
        var run = new GameRun();
        var bot = new AutoPlayer(run.scene, AutoPlayer.Mode.Win, levels: 1);
        run.host.script.feed = bot;
        Assert.True(run.host.StepUntil(() => bot.done || bot.failure != null, 60 * 90), "the bot did not finish level 1 in 90 s");
        Assert.Null(bot.failure);
        Assert.Empty(SceneDataNotes(run));
    }

    [Fact]
    public void AnObjectTheSceneLacks_IsNotedOnce_AndTheGameGoesOn()
    {
        var run = new GameRun().Started();
        run.scene.Find(Names.BoxChecker)!.SetActive(false);
        // The restart resets the box checker, and the restart after it too: it carries on without it, and says so once.
        run.player.restart();
        run.host.RunFor(0.2);
        run.player.restart();
        run.host.RunFor(0.2);
        Assert.Equal(new[] { $"scene data: no active object \"{Names.BoxChecker}\"" }, SceneDataNotes(run));
        Assert.NotNull(run.scene.Find(Names.TapeDispenser));
    }

    [Fact]
    public void EveryClipName_IsAClipTheHudCarries()
    {
        var run = new GameRun().Started();
        var animations = run.scene.FindObjectsOfType<Animation>();
        var canvas = run.Get<Animation>(Names.Canvas);
        foreach (var (constant, clip) in Constants(typeof(Clips)))
            Assert.True(animations.Any(a => a.GetClip(clip) != null), $"Clips.{constant}: no animation carries \"{clip}\"");
        foreach (var clip in new[] { Clips.showCover, Clips.hideCover, Clips.showWin, Clips.showLose, Clips.hideRestart, Clips.fadeScene })
            Assert.NotNull(canvas.GetClip(clip));
    }

    [Fact]
    public void EverySoundName_HasADefinition()
    {
        var services = new PlatformServices { log = new MemoryLog(), resourcesFolder = Path.Combine(AppContext.BaseDirectory, "resources") };
        var defined = AudioEventLoader.LoadAll(services, "Scriptable Objects/Audio/").Select(s => s.name).ToHashSet();
        foreach (var (constant, sound) in Constants(typeof(Sounds)))
            Assert.True(defined.Contains(sound), $"Sounds.{constant}: no definition \"{sound}\"");
    }
}
