using Parcel.Game.Flow;

namespace Parcel.Tests.Game;

/// <summary>
/// Plays a level's box stage in the headless game with the pointer alone, each step's strokes worked out from a dump
/// taken just before it: the packing, the pour, the taping.
/// </summary>
public static class BoxStagePlay
{
    /// <summary>Packs the level and runs until the hand can be pressed.</summary>
    public static GameRun Packed(GameRun run)
    {
        run.host.RunFor(0.5);
        var plans = StrokePlanner.FromDump(SceneDump.ToJson(run.scene));
        foreach (var p in plans) run.host.script.Add(new InputScript.Stroke(p.from, p.to, p.at, p.duration));
        if (!run.host.StepUntil(() => run.player.balls?.state == 2, 1200))
            throw new InvalidOperationException($"packing did not complete: state {run.player.state}");
        return run;
    }

    /// <summary>Pours with strokes held for <paramref name="holdSeconds"/>; returns the time the last one ends.</summary>
    public static double Pour(GameRun run, double holdSeconds = 6.9)
    {
        var strokes = new TapingPlanner(SceneDump.ToJson(run.scene)).Pour(Now(run) + 0.05, holdSeconds);
        foreach (var s in strokes) run.host.script.Add(s);
        return TapingPlanner.End(strokes);
    }

    /// <summary>Packs, pours and runs until the dispenser is in place on the closed box.</summary>
    public static GameRun ReadyToTape(GameRun run)
    {
        Packed(run);
        Pour(run);
        if (!run.host.StepUntil(() => run.player.tape?.state == 2, 1200))
            throw new InvalidOperationException($"the dispenser did not arrive: state {run.player.state}, balls {run.player.balls?.ballCount}");
        return run;
    }

    /// <summary>Drags the dispenser from where it stands to world x and z; returns the time of the release.</summary>
    public static double Tape(GameRun run, float toX, float toZ, double seconds = 1.6)
    {
        var planner = new TapingPlanner(SceneDump.ToJson(run.scene));
        var stroke = planner.Tape(planner.Position("Tape Dispenser"), toX, toZ, Now(run) + 0.05, seconds);
        run.host.script.Add(stroke);
        return stroke.at + stroke.duration;
    }

    /// <summary>A stroke along the seam, from the resting place past the front of the box.</summary>
    public static double TapeTheSeam(GameRun run) => Tape(run, 0f, -2.1f);

    /// <summary>A stroke along the middle of one flap: over to it off the box, then down its length.</summary>
    public static double TapeAFlap(GameRun run, float side)
    {
        double moved = Tape(run, 0.66f * side, 1.82f, 0.4);
        RunUntil(run, moved + 0.1);
        return Tape(run, 0.66f * side, -2.1f);
    }

    public static double Now(GameRun run) => run.scene.clock.timeAsDouble;

    public static void RunUntil(GameRun run, double time) => run.host.RunFor(time - Now(run));

    public static player Player(GameRun run) => run.player;
}
