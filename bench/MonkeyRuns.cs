namespace Parcel.Bench;

/// <summary>
/// Many seeds of the monkey: for each seed and each of levels 1, 6 and 12, 40 s of game time with the game's checks
/// after every frame. The seeds are picked as the tests pick theirs, so the tests' seeds 1 to 5 are the first here.
/// </summary>
public static class MonkeyRuns
{
    const double GameSeconds = 40;
    static readonly int[] Levels = [1, 6, 12];

    public static int Run(int seeds, Action<string, double, string> print)
    {
        int tried = 0, passed = 0;
        for (int seed = 1; seed <= seeds; seed++)
            foreach (int level in Levels)
            {
                tried++;
                var folder = Path.Combine(Path.GetTempPath(), $"parcel-monkey-{Environment.ProcessId}-{level}-{seed}");
                string? failure;
                try
                {
                    var game = new MonkeyGame(folder, seed * 7919 + level, level);
                    while (game.scene.clock.timeAsDouble < GameSeconds && game.violation == null) game.Frame();
                    failure = game.violation;
                }
                catch (Exception e) { failure = $"threw {e.GetType().Name}: {e.Message}"; }
                finally
                {
                    try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                }
                if (failure == null) passed++;
                else Console.WriteLine($"monkey level {level} seed {seed}: {failure}");
            }
        print("monkey runs tried", tried, "runs");
        print("monkey runs passed", passed, "runs");
        return passed == tried ? 0 : 1;
    }
}
