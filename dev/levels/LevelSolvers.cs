using Parcel.Game.Packing;
using Parcel.Game.Truck;

namespace Parcel.Dev.Levels;

/// <summary>
/// Everything the level tools ask of the solvers, in one place: whether the player bot finds a packing and a
/// balanced loading order (it plays by them, so a level it cannot solve is no level), and the counts of packings and
/// orders the difficulty figures are made of.
/// </summary>
public static class LevelSolvers
{
    public static bool BotPacks(IReadOnlyList<int> shapes) => PackingSolver.Solve(shapes.ToArray()) != null;

    public static bool BotLoads(IReadOnlyList<int> kinds) => TruckLoadSolver.Solve(kinds) != null;

    public static long Packings(IReadOnlyList<int> shapes) => PackingCounter.Count(shapes);

    public static LoadingCounter.Orders Orders(IReadOnlyList<int> kinds) => LoadingCounter.Count(kinds);
}
