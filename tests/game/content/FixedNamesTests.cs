/*
 * Starts the real game for each row of its tables and checks that a literal name still reaches
 * what it should: objects, tags, canvas clips, a clip event and sounds. Rows marked "truck" first
 * take the run into the truck stage with Entered. The sound tests read the static
 * AudioManager.Instance, which a started run must have set up, so the class shares the game
 * collection and doesn't run beside its other tests. The moments table holds, for each sound, the
 * play that should trigger it.
 */
using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Parcel.Game.Packing;
using Parcel.Game.Taping;
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Content;

/// <summary>
/// The names that the scene's parts, its data files (sound definitions, clips, levels) and other builds find one
/// another by, spelt out as they must stay: each table lists the literal text, never a constant of the game, so that
/// a change to a name's text fails here rather than leave a part that finds nothing.
/// </summary>
[Collection(GameCollection.Name)]
public class FixedNamesTests
{
    /// <summary>Objects found by name: in which stage, and the part each carries ("" for a bare object).</summary>
    public static TheoryData<string, string, string> SceneObjects => new()
    {
        { "Canvas", "box", nameof(ui) },
        { "Player", "box", nameof(player) },
        { "LevelManager", "box", nameof(levelManager) },
        { "CameraPivot", "box", nameof(Parcel.Game.Flow.game) },
        { "Main Camera", "box", nameof(Camera) },
        { "Grid", "box", nameof(grid) },
        { "BoxChecker", "box", nameof(checker) },
        { "BallsPivot", "box", nameof(balls) },
        { "Step1Controls", "box", "" },
        { "Cover2", "box", "" },
        { "Tape Dispenser", "box", nameof(tape) },
        { "Hand Pivot", "box", "" },
        { "AudioManager", "box", "" },
        { "SFX", "box", "" },
        { "Musics", "box", "" },
        { "Item1", "box", nameof(item) },
        { "Truck", "truck", nameof(truck) },
        { "TruckGrid", "truck", nameof(grid) },
        { "TruckChecker", "truck", nameof(checker) },
        { "TubePivot", "truck", "" },
        { "Box1", "truck", nameof(truckBox) },
    };

    [Theory]
    [MemberData(nameof(SceneObjects))]
    public void EachNamedObject_IsFoundByItsName_OnceAmongTheActiveObjects_WithItsPart(string name, string stage, string part)
    {
        var run = new GameRun().Started();
        if (stage == "truck") run.Entered();
        var found = run.scene.Find(name);
        Assert.True(found != null, $"no active object \"{name}\" in the {stage} stage");
        // Find gives back one object, so a second active one of the same name could be found in
        // its place. Inactive and destroyed namesakes are allowed.
        Assert.Single(run.scene.allObjects, o => o.name == name && o.activeInHierarchy && !o.destroyed);
        // Compares the exact type name, so a part derived from the expected one does not count.
        if (part != "") Assert.Contains(found.Components, c => c.GetType().Name == part);
    }

    /// <summary>Tags the parts recognise one another by, and how many objects of level 1 wear each at the start of its stage.</summary>
    public static TheoryData<string, string, int> Tags => new()
    {
        { "Item", "box", 3 },
        { "Box", "box", 1 },
        { "BoxBody", "box", 1 },
        { "TapeSideTrigger", "box", 2 },
        { "Truck", "truck", 1 },
        { "Player", "truck", 1 },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void EachTag_IsWornByTheObjectsThatAreFoundByIt(string tag, string stage, int count)
    {
        var run = new GameRun().Started();
        if (stage == "truck") run.Entered();
        // The exact count matters both ways: a lost tag and an extra one fail alike.
        Assert.Equal(count, run.scene.FindGameObjectsWithTag(tag).Count);
    }

    [Fact]
    public void TheBallsPoured_AreTaggedBall()
    {
        var run = new GameRun().Started();
        // The hand must be shown and given half a second before the key is pressed; the balls are
        // counted three frames later.
        run.player.balls!.showHand();
        run.host.RunFor(0.5);
        run.host.PressKey(Key.Space);
        run.host.Step(3);
        Assert.Equal(run.player.balls.ballCount, run.scene.FindGameObjectsWithTag("Ball").Count);
        // Without this, the equality above would also pass with no balls at all, 0 against 0.
        Assert.True(run.player.balls.ballCount > 0);
    }

    /// <summary>The canvas's clips, each started by the HUD operation of the same moment.</summary>
    public static TheoryData<string, string> CanvasClips => new()
    {
        { "showCover", "showCover" },
        { "hideCover", "hideCover" },
        { "showWin", "showWin" },
        { "showLose", "showLose" },
        { "hideRestart", "hideRestart" },
        { "fadeOutScene", "fadeScene" },
    };

    [Theory]
    [MemberData(nameof(CanvasClips))]
    public void EachHudOperation_StartsTheCanvasClipOfItsName_WhichTheClipFileHolds(string operation, string clip)
    {
        var run = new GameRun().Started();
        var anim = run.hud.GetComponent<Animation>()!;
        // Checked first, so that a clip missing from the file is reported as such and not as an
        // operation that started nothing.
        Assert.True(anim.GetClip(clip) != null, $"the canvas has no clip \"{clip}\"");
        // The operation is called by its text, so renaming the method fails here too. Operation
        // and clip may differ in name: fadeOutScene starts fadeScene.
        NamedCall.Send(run.hud.gameObject, operation);
        Assert.Equal(clip, run.canvasClip);
    }

    [Fact]
    public void TheStageFadesClip_CallsNextSceneByName_AndThatTakesTheGameToTheTruckStage()
    {
        var run = new GameRun().Started();
        var fade = run.hud.GetComponent<Animation>()!.GetClip("fadeScene")!;
        // The event's function is plain text in the clip, which the compiler can't tie to the
        // method; the fade below proves that the call arrives.
        Assert.Contains(fade.events, e => e.function == "nextScene");
        run.hud.fadeOutScene();
        // Stops as soon as the state changes and gives up after 240 steps.
        Assert.True(run.host.StepUntil(() => run.player.state == "truck", 240), "the fade never reached the truck stage");
    }

    /// <summary>The game's sounds: one definition each, and those played until stopped loop on the music channel.</summary>
    public static TheoryData<string, bool> SoundDefinitions => new()
    {
        { "Pop", false },
        { "Vzhuh", false },
        { "CloseBox", false },
        { "DropBox", false },
        { "Win", false },
        { "Balls", true },
        { "Tape", true },
        { "EngineStart", false },
        { "EngineLoop", true },
        { "TruckCrash", false },
        { "TruckOut", false },
    };

    [Theory]
    [MemberData(nameof(SoundDefinitions))]
    public void EachSoundName_HasOneDefinition_ThoseHeldUntilStoppedLoopingAsMusic(string name, bool loops)
    {
        // The run itself isn't needed, but starting it fills the manager's list of sounds.
        new GameRun().Started();
        var sound = Assert.Single(AudioManager.Instance.allSounds, s => s.name == name);
        // For rows marked false, the single definition is the whole check.
        if (loops) Assert.True(sound is AudioEventMusic { loops: true }, $"\"{name}\" is {sound}, not looping music");
    }

    /// <summary>Each sound by the name the game plays it by, at its moment.</summary>
    public static TheoryData<string> SoundMoments => new(moments.Keys);

    /// <summary>
    /// SoundMoments takes its rows from these keys, so an entry added here becomes a test case.
    /// Each action gets a run already started in the box stage and must leave it at a point where
    /// the sound has been asked for.
    /// </summary>
    static readonly Dictionary<string, Action<GameRun>> moments = new()
    {
        ["Pop"] = run =>
        {
            // A press and release on the item is enough; the quarter second gives the sound time
            // to come.
            Carry.Press(run, run.scene.Find("Item1")!);
            Carry.Release(run);
            run.host.RunFor(0.25);
        },
        ["Vzhuh"] = run => run.player.balls!.showHand(),
        ["CloseBox"] = run => run.player.closeCover(),
        ["DropBox"] = run =>
        {
            run.player.boxFail();
            run.host.RunFor(0.3);
        },
        ["Win"] = run => run.player.boxWin(),
        ["Balls"] = run =>
        {
            var hand = run.player.balls!;
            hand.showHand();
            run.host.RunFor(0.5);
            // Aims at a point 0.45 above the hand's origin, turned into screen coordinates, and
            // holds the pointer down there for one frame.
            run.host.pointer = Carry.ScreenOf(run.scene, hand.transform.position + new Vector3(0, 0.45f, 0));
            run.host.pointerDown = true;
            run.host.Step();
        },
        ["Tape"] = run =>
        {
            run.player.closeCover();
            // The tape may still be null while the cover closes; null == 2 is false, so the wait
            // simply goes on until the dispenser exists and reaches state 2.
            Assert.True(run.host.StepUntil(() => run.player.tape?.state == 2, 200), "the dispenser did not arrive");
            var dispenser = run.player.tape!;
            var from = Carry.ScreenOf(run.scene, dispenser.transform.position);
            var to = Carry.ScreenOf(run.scene, run.player.box!.transform.position);
            run.host.pointer = from;
            run.host.pointerDown = true;
            run.host.Step();
            // Drags in 30 even moves, one frame each, so the game sees a path and not a jump: at i
            // = 15 the pointer is halfway to the box.
            for (int i = 1; i <= 30; i++)
            {
                run.host.pointer = Vector2.Lerp(from, to, i / 30f);
                run.host.Step();
            }
            // Makes a failed drag show up here, not as a missing sound later.
            Assert.True(dispenser.onBox, "the dispenser never reached the box");
        },
        ["EngineStart"] = run => run.Entered(),
        ["EngineLoop"] = run =>
        {
            run.Entered();
            // EngineStart is expected straight after entering, the loop only within the next 0.6
            // s.
            run.host.RunFor(0.6);
        },
        ["TruckCrash"] = run => run.Entered().truck().drop("left"),
        ["TruckOut"] = run => run.Entered().truck().showWin(),
    };

    [Theory]
    [MemberData(nameof(SoundMoments))]
    public void EachSound_IsPlayedByItsName_AtItsMoment_AndFound(string name)
    {
        var run = new GameRun().Started();
        moments[name](run);
        // The list keeps what has been played, so a sound that has already ended still counts.
        Assert.Contains(name, AudioManager.Instance.played);
        Assert.DoesNotContain(run.log.Messages, m => m.StartsWith("QV - ", StringComparison.Ordinal));
    }
}
