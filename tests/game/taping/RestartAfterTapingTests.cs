/*
 * Presses Q at chosen moments after a release or a pour, then lets the run go on so that anything
 * the ended attempt had scheduled could show itself. The old hand, the old dispenser and the sound
 * counts are taken before the key press, since the player then gets new objects. What follows is
 * checked against the state of an attempt that has just begun.
 */
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Xunit;

namespace Parcel.Tests.Game.Taping;

/// <summary>A restart at the end of a taped box, with the real hand and dispenser: the next attempt starts clean.</summary>
[Collection(GameCollection.Name)]
public class RestartAfterTapingTests
{
    /// <summary>
    /// The verdict falls 0.5 s after the release, so 0.3 comes before it, 0.5 + 1/60 one step past
    /// it, and 1.2 after it but before the lose panel.
    /// </summary>
    public static TheoryData<string, double> Moments => new()
    {
        // The stroke, and how long after the release the restart comes.
        { "seam", 0.3 },
        { "seam", 0.5 + 1.0 / 60 },
        { "seam", 1.2 },
        { "flap", 0.3 },
        { "flap", 0.5 + 1.0 / 60 },
        { "flap", 1.2 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void ARestartAroundTheVerdict_StartsACleanAttempt_WithNothingOfTheLastOneArrivingLater(string stroke, double after)
    {
        var run = BoxStagePlay.ReadyToTape(new GameRun());
        var oldHand = run.player.balls!;
        var oldGun = run.player.tape!;
        double release = stroke == "seam" ? BoxStagePlay.TapeTheSeam(run) : BoxStagePlay.TapeAFlap(run, 1f);
        BoxStagePlay.RunUntil(run, release + after);
        bool judged = after > 0.5;
        Assert.Equal(judged ? (stroke == "seam" ? "truck" : "lose") : "tape", run.player.state);
        int sounds = AudioManager.Instance.played.Count;
        bool taping = oldGun.sfxActive;
        int tapeStops = AudioManager.Instance.stopped.Count(n => n == "Tape");
        run.host.PressKey(Key.Q);
        run.host.Step();
        Assert.Equal("getItems", run.player.state);

        // This outlasts the lose panel, due at most 2.3 s after the release: even the earliest
        // restart, at 0.3 s, brings the run to 3.3 s.
        run.host.RunFor(3);
        var p = run.player;
        Assert.Equal("getItems", p.state);
        Assert.Equal("play", global.gameStatus);
        Assert.True(p.scene1!.activeSelf);
        Assert.False(p.scene2!.activeSelf);
        Assert.False(run.scene.Find(Names.LosePanel)?.activeSelf ?? false);
        Assert.NotEqual("fadeScene", run.canvasClip);
        Assert.Equal(0.15f, run.progress);
        Assert.Empty(run.scene.FindGameObjectsWithTag(Tags.Ball));
        Assert.Null(run.scene.Find(Names.TapeMesh));
        Assert.Null(oldHand.gameObject.scene);
        Assert.Null(oldGun.gameObject.scene);
        Assert.Equal(0, p.balls!.state);
        Assert.Equal(0, p.tape!.state);
        Assert.Equal(0f, p.tape.tapeDist);
        Assert.Equal(240f, p.coverAngle1);
        Assert.Equal(-60f, p.coverAngle2);
        Assert.Equal(p.startBoxPos, p.box!.transform.localPosition);
        // Skipping the earlier count leaves only the sounds added from the restart on; those of
        // the stroke and its verdict do not matter here.
        var since = AudioManager.Instance.played.Skip(sounds).ToList();
        Assert.DoesNotContain("Win", since);
        Assert.DoesNotContain("DropBox", since);
        Assert.DoesNotContain("CloseBox", since);
        // A looping taping sound the ended attempt left on is stopped with its dispenser.
        Assert.Equal(taping ? tapeStops + 1 : tapeStops, AudioManager.Instance.stopped.Count(n => n == "Tape"));
    }

    [Fact]
    public void ARestartJustAfterThePourEnds_WithdrawsTheCoversClosing()
    {
        var run = BoxStagePlay.Packed(new GameRun());
        BoxStagePlay.Pour(run);
        Assert.True(run.host.StepUntil(() => run.player.balls!.state == 3, 900));
        // The restart comes 0.3 s after the hand reaches state 3, and the 2 s that follow it give
        // a closing still pending the time to arrive.
        run.host.RunFor(0.3);
        run.host.PressKey(Key.Q);
        run.host.Step();
        run.host.RunFor(2);
        Assert.Equal("getItems", run.player.state);
        Assert.False(run.player.coverClosed);
        Assert.Equal(0, run.player.tape!.state);
    }
}
