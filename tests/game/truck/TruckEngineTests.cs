/*
 * Listens to the truck's engine and to boxes being set down by reading the pitch, volume and
 * playing state of the audio sources as the game runs. The sources belong to the one AudioManager
 * instance and are looked up by sound name, while the engine component supplies the figures behind
 * them, such as lug, drivePitch and driveLevel. Each test starts and enters a run first, then
 * samples over time, since what matters is how the sound changes from one reading to the next.
 */
using Parcel.Game.Audio;
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Truck;

/// <summary>The truck's engine as it is heard: the idle that never freezes, the drive-off that follows the truck, the weight of a box set down.</summary>
[Collection(GameCollection.Name)]
public class TruckEngineTests
{
    /// <summary>
    /// Throws when no sound has this name, so a renamed sound fails here and not in a later
    /// comparison.
    /// </summary>
    static AudioSource Source(string name) => AudioManager.Instance.allSounds.First(s => s.name == name).boundSource!;

    [Fact]
    public void WhileTheTruckIdles_ItsEngineWandersALittle_NeverTheSameFromSecondToSecond_AndLugsUnderABoxSetDown()
    {
        var run = new GameRun().Started().Entered();
        run.host.RunFor(1);
        var idle = Source(truckEngine.Idle);
        Assert.True(idle.isPlaying);
        var pitches = new List<float>();
        var levels = new List<float>();
        // Six seconds in quarter-second samples: long enough for the wander to show a spread,
        // close enough together to reveal a jump.
        for (int i = 0; i < 24; i++)
        {
            run.host.RunFor(0.25);
            pitches.Add(idle.pitch);
            levels.Add(idle.volume);
        }
        // A little, and slowly: within a few percent, never the same reading twice in a row, no jump between them.
        Assert.InRange(pitches.Max() - pitches.Min(), 0.015f, 0.07f);
        Assert.All(pitches, p => Assert.InRange(p, 0.94f, 1.06f));
        Assert.InRange(levels.Max() / levels.Min(), 1.05f, 1.5f);
        for (int i = 1; i < pitches.Count; i++)
        {
            Assert.NotEqual(pitches[i - 1], pitches[i]);
            Assert.True(Math.Abs(pitches[i] - pitches[i - 1]) < 0.02f, $"the idle's pitch jumps from {pitches[i - 1]} to {pitches[i]}");
        }

        var engine = run.Get<truckEngine>("Truck");
        var box = run.Boxes()[0];
        run.Carry(box.name, 1, 1);
        // The lug begins when the weight counts, not at the release, so up to 60 frames are
        // allowed for it.
        Assert.True(run.host.StepUntil(() => engine.lug > 0.5f, 60), "no lug when the box's weight came aboard");
        Assert.True(engine.idlePitch < 1f - 0.025f, $"lugging, the idle's pitch is {engine.idlePitch}");
        run.host.RunFor(0.5);
        // Exactly zero: the lug has to end, not merely fade towards nothing.
        Assert.Equal(0f, engine.lug);
    }

    [Fact]
    public void DrivingOff_TheEnginesPitchAndLevelRiseWithTheTrucksSpeed_ThenItFallsAwayWithTheTruck()
    {
        var run = new GameRun().Started().Entered();
        run.host.RunFor(1);
        var truck = run.truck();
        // Goes straight to the win and the drive-off state without loading a box, so nothing but
        // the engine's change of sound is under test.
        truck.showWin();
        truck.activeState = 4;
        run.host.Step();
        var drive = Source(truckEngine.Drive);
        Assert.True(drive.isPlaying);
        Assert.False(Source(truckEngine.Idle).isPlaying);

        var engine = run.Get<truckEngine>("Truck");
        var pitches = new List<float>();
        var levels = new List<float>();
        // Three seconds of driving; index 3 is therefore one second in, and the last sample is
        // late enough for the level to have dropped from its peak.
        for (int i = 0; i < 12; i++)
        {
            run.host.RunFor(0.25);
            pitches.Add(engine.drivePitch);
            levels.Add(engine.driveLevel);
        }
        for (int i = 1; i < pitches.Count; i++) Assert.True(pitches[i] >= pitches[i - 1], $"the pitch falls at {i}: {pitches[i - 1]} to {pitches[i]}");
        Assert.InRange(pitches[0], 1f, 1.2f);
        Assert.InRange(pitches[^1], 1.6f, 1.81f);
        Assert.True(levels[3] > levels[0], "the level does not rise as the truck picks up speed");
        Assert.True(levels[^1] < levels.Max() * 0.8f, "the level does not fall away as the truck leaves");
        // The pitch the engine works out must also reach the source that plays it.
        Assert.Equal(1f, drive.pitch / pitches[^1], 2);

        Assert.True(run.host.StepUntil(() => !drive.isPlaying, 60 * 8), "the drive sound goes on after the truck has long gone");
        // Shows that the sound ended because the truck had gone far up the road, not because the
        // drive-off stopped short.
        Assert.True(truck.transform.localPosition.Z > 100f);
    }

    [Fact]
    public void ABoxSetDown_SoundsItsWeight_TheHeavierTheLowerAndTheFuller()
    {
        var run = new GameRun().Started().Entered();
        var downs = new List<(int weight, float pitch, float scale)>();
        // One box for each weight, since boxes of equal weight would break the strict ordering
        // checked below.
        foreach (var box in run.Boxes().GroupBy(b => TruckBoxKinds.Weight(b.type)).Select(g => g.First()))
        {
            box.Invoke("playPopSfx", 0f);
            // Even with no delay, the invoked method needs a frame to run. The pitch is read
            // straight after, because the next box plays through the same source and overwrites
            // it.
            run.host.Step();
            var sound = AudioManager.Instance.allSounds.First(s => s.name == "BoxDown");
            downs.Add((TruckBoxKinds.Weight(box.type), sound.boundSource!.pitch, truckBox.SetDownVolume(TruckBoxKinds.Weight(box.type))));
        }
        // With a single weight the loop below would compare nothing and pass.
        Assert.True(downs.Count >= 2, "a level's boxes of two weights at least");
        var byWeight = downs.OrderBy(d => d.weight).ToList();
        for (int i = 1; i < byWeight.Count; i++)
        {
            // A unit of weight more is a few semitones lower (beyond what the sound's own pitch range draws) and louder.
            Assert.True(byWeight[i].pitch < byWeight[i - 1].pitch * 0.85f, $"weight {byWeight[i].weight} sounds at {byWeight[i].pitch}, weight {byWeight[i - 1].weight} at {byWeight[i - 1].pitch}");
            Assert.True(byWeight[i].scale > byWeight[i - 1].scale);
        }
        Assert.Contains("BoxDown", AudioManager.Instance.played);
    }
}
