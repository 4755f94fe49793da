using System.Numerics;
using Parcel.Game.Packing;
using Parcel.Game.Truck;

namespace Parcel.Tests.Game;

/// <summary>Takes a game run into its truck stage the way the HUD does after a won box, and handles its boxes there.</summary>
public static class TruckStage
{
    /// <summary>Fades over at 0.3 s and runs until the stage has counted its boxes and the fade no longer covers them.</summary>
    public static GameRun Entered(this GameRun run)
    {
        run.host.RunFor(0.3);
        run.hud.fadeOutScene();
        var fade = run.hud.transform.Find(Names.Fade)!.gameObject;
        if (!run.host.StepUntil(() => run.scene.Find(Names.Truck)?.GetComponent<truck>() is { itemsAmount: > 0 } && !fade.activeSelf, 240))
            throw new InvalidOperationException("the truck stage did not start");
        return run;
    }

    /// <summary>A fresh game at <paramref name="level"/>, taken into its truck stage.</summary>
    public static GameRun Level(int level) => new GameRun(p => p.SetInt("level", level)).Entered();

    public static truck truck(this GameRun run) => run.Get<truck>(Names.Truck);
    public static grid truckGrid(this GameRun run) => run.Get<grid>(Names.TruckGrid);

    /// <summary>The truck stage's boxes, in scene order (the order a dump lists them in).</summary>
    public static List<truckBox> Boxes(this GameRun run) =>
        run.scene.allObjects.Where(o => o.activeInHierarchy && !o.destroyed).Select(o => o.GetComponent<truckBox>()).OfType<truckBox>().ToList();

    public static truckBox Box(this GameRun run, string name) => run.Boxes().First(b => b.name == name);

    public static int IndexOf(this GameRun run, string name) => run.Boxes().FindIndex(b => b.name == name);

    /// <summary>
    /// Carries box <paramref name="name"/> onto its anchor cell (column, row) with one stroke planned from a dump of
    /// the scene as it is now, and runs until the frame after the release.
    /// </summary>
    public static TruckStrokePlanner.Plan Carry(this GameRun run, string name, int column, int row, double duration = 0.6)
    {
        var box = run.Box(name);
        var step = new TruckLoadSolver.Step(run.IndexOf(name), box.type, column, row);
        var plan = TruckStrokePlanner.Next(SceneDump.ToJson(run.scene), step, run.scene.clock.timeAsDouble + 0.01, duration);
        run.host.script.Add(new InputScript.Stroke(plan.from, plan.to, plan.at, plan.duration));
        run.host.RunFor(0.01 + duration + 2.5 / 60);
        return plan;
    }

    /// <summary>Carries box <paramref name="name"/> to a cell and then waits until its weight has counted and it rests.</summary>
    public static void Load(this GameRun run, string name, int column, int row)
    {
        run.Carry(name, column, row);
        run.host.RunFor(1.5);
    }

    /// <summary>
    /// Carries the boxes onto their cells one stroke at a time, each planned from a dump of the scene just before it
    /// starts (the platform may have tilted since the last one), and waits <paramref name="pause"/> after each release.
    /// </summary>
    public static List<TruckStrokePlanner.Plan> LoadByStrokes(this GameRun run, IEnumerable<TruckLoadSolver.Step> steps, double pause = 1.5, double duration = 0.6)
    {
        var plans = new List<TruckStrokePlanner.Plan>();
        foreach (var step in steps)
        {
            var plan = TruckStrokePlanner.Next(SceneDump.ToJson(run.scene), step, run.scene.clock.timeAsDouble + 0.05, duration);
            run.host.script.Add(new InputScript.Stroke(plan.from, plan.to, plan.at, plan.duration));
            plans.Add(plan);
            run.host.RunFor(0.05 + duration + pause);
        }
        return plans;
    }

    /// <summary>The pointer goes down on the box (at its origin's screen point) in the next frame.</summary>
    public static void PressOn(this GameRun run, truckBox box)
    {
        var s = run.scene.mainCamera!.WorldToScreenPoint(box.transform.position);
        run.host.pointer = new Vector2(s.X, s.Y);
        run.host.pointerDown = true;
        run.host.Step();
    }

    /// <summary>The held pointer moves in a straight line to <paramref name="to"/> over the given frames.</summary>
    public static void MovePointer(this GameRun run, Vector2 to, int frames)
    {
        var from = run.host.pointer;
        for (int i = 1; i <= frames; i++)
        {
            run.host.pointer = Vector2.Lerp(from, to, i / (float)frames);
            run.host.Step();
        }
    }

    public static void ReleasePointer(this GameRun run)
    {
        run.host.pointerDown = false;
        run.host.Step();
    }

    /// <summary>Cells lit or fading in (their target strength is full), as (column, row).</summary>
    public static List<(int, int)> LitCells(this GameRun run) =>
        run.truckGrid().placeGrid.Where(c => c!.GetComponent<gridSection>()!.targetOpacity > 0.5f)
            .Select(c => { gridSection.TryParseName(c!.name, out var x, out var y); return (x, y); }).OrderBy(c => c).ToList();
}
