using Parcel.Dev;
using Xunit;

namespace Parcel.Tests.Game.Flow;

/// <summary>
/// A seeded monkey plays strokes, taps, keys and verdicts at any moment over a few levels; after every frame the
/// game's checks must hold and no frame may throw. A failure names the seed, the frame and what broke, and the same
/// seed plays the same game again.
/// </summary>
[Collection(GameCollection.Name)]
public class MonkeyTests
{
    const double GameSeconds = 40;

    /// <summary>Seeds by starting level: a short one, one of the middle and the last, whose next wraps to the first.</summary>
    public static TheoryData<int, int> Runs()
    {
        var data = new TheoryData<int, int>();
        foreach (int level in new[] { 1, ShippedLevels.Count / 2, ShippedLevels.Count })
            for (int seed = 1; seed <= 5; seed++) data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheGameHoldsTogether_WhateverTheMonkeyDoes(int level, int seed)
    {
        var run = new GameRun(p => { p.SetInt("level", level); p.SetInt("loopLevel", level); });
        var monkey = new Monkey(run.host, seed * 7919 + level);
        run.host.Step();
        var checks = new GameChecks(run.scene);
        while (run.scene.clock.timeAsDouble < GameSeconds)
        {
            monkey.BeforeFrame();
            run.host.Frame();
            if (checks.Violation(monkey.nextsTapped) is string broken)
                Assert.Fail($"level {level}, seed {seed}, frame {run.scene.frame} ({run.scene.clock.timeAsDouble:0.00} s), after {monkey.actions} actions: {broken}");
        }
        Assert.True(monkey.actions > 40, $"the monkey did only {monkey.actions} things");
    }
}
