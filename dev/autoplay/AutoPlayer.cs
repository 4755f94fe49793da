using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Parcel.Dev.Autoplay;

/// <summary>
/// The player bot of --autoplay. It plays the game level after level through the pointer and the keys alone, the
/// same way in as a person's input, and looks at the game only as a player can (<see cref="Sight"/>): each level it
/// packs the box by the level's solution, pours over the box while moving the hand, tapes along the seam, loads the
/// truck so that it never leans past a weight difference of 4, and taps next. Played badly on purpose
/// (<see cref="Mode.Lose"/>) it fails each stage once on every level, taping beside the seam and loading the truck
/// all on one side, and retries from the lose panel. A stage that does not go as expected is restarted with the
/// HUD's restart control; a level that cannot be finished stops the run with an error line.
/// Each level's start, end and figures are logged as "autoplay: ..." lines.
/// </summary>
public sealed class AutoPlayer : IInputFeed
{
    public enum Mode { Win, Lose }

    /// <summary>One level played: when it began and ended in game time, and what the bot saw at its start.</summary>
    public sealed record LevelRecord(int number, double began, int objects, int layoutObjects, int coinIcons, int flyingCoins)
    {
        /// <summary>
        /// The objects that are neither the level's layout nor the HUD's coin icons (those at rest and those still
        /// flying in from the last level): the same at every level's start.
        /// </summary>
        public int besides => objects - layoutObjects - coinIcons;

        public double ended;
        public int boxAttempts, truckAttempts, restarts;
        public int coinsAtStart, coinsAtEnd;
    }

    /// <summary>How many times one level may be restarted after something did not go as expected, before the run gives up.</summary>
    const int RestartsPerLevel = 3;

    readonly Scene scene;
    readonly int? levelLimit;
    readonly IEnumerator<Wait> routine;
    readonly Stopwatch wall = Stopwatch.StartNew();
    Wait? waiting;

    public AutoPlayer(Scene scene, Mode mode = Mode.Win, int? levels = null)
    {
        this.scene = scene;
        this.mode = mode;
        levelLimit = levels;
        sight = new Sight(scene);
        routine = Play().GetEnumerator();
    }

    public Mode mode { get; }
    public Sight sight { get; }
    public Hands hands { get; } = new();
    /// <summary>The levels finished so far, and the one under way last.</summary>
    public List<LevelRecord> levels { get; } = new();
    /// <summary>Why the run stopped short, or null.</summary>
    public string? failure { get; private set; }
    public bool done { get; private set; }
    /// <summary>Called with each level once it is laid out, and once it is won.</summary>
    public Action<LevelRecord>? levelBegan, levelWon;

    public double now => scene.clock.timeAsDouble;
    ILog log => scene.services.log;

    public void Feed(Scene s, List<Key> down, List<Key> up, ref Vector2 pointer, ref bool pressed)
    {
        if (!done)
        {
            try { Advance(); }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
            {
                Fail($"stopped by {e.Message}");
            }
        }
        hands.Feed(now, down, up, ref pointer, ref pressed);
    }

    void Advance()
    {
        if (waiting != null && !waiting.Over(now)) return;
        waiting = routine.MoveNext() ? routine.Current : null;
        if (waiting == null) done = true;
    }

    public Wait For(double seconds) => Wait.For(now, seconds);
    public Wait Until(Func<bool> condition, double timeout) => Wait.Until(now, condition, timeout);
    /// <summary>Until the queued gesture has played out.</summary>
    public Wait Gesture() => Wait.Until(now, () => hands.idle, 60);

    /// <summary>Writes an "autoplay: " line.</summary>
    public void Say(string line) => log.Info("autoplay: " + line);

    void Fail(string why)
    {
        failure = why;
        log.Error("autoplay: " + why);
        hands.LetGo();
        done = true;
    }

    IEnumerable<Wait> Play()
    {
        Say($"playing {(mode == Mode.Lose ? "badly on purpose, each stage failed once" : "to win")}" +
            (levelLimit is int n ? $", {n} levels" : ""));
        while (levelLimit is not int limit || levels.Count < limit)
        {
            var outcome = new Outcome();
            foreach (var w in Level(outcome)) yield return w;
            if (outcome.failure != null)
            {
                Fail(outcome.failure);
                yield break;
            }
        }
        double game = levels.Sum(l => l.ended - l.began);
        Say(string.Create(CultureInfo.InvariantCulture,
            $"{levels.Count} levels won in {now:0.0} s of game time ({game:0.0} s in the levels), {wall.Elapsed.TotalSeconds:0.0} s of wall time"));
        // The last level's coins are still flying in: watch them land before leaving.
        yield return Until(() => sight.flyingCoins == 0, 8);
        Say($"coins {sight.coinsShown}");
        done = true;
    }

    /// <summary>What a stage's play came to.</summary>
    public sealed class Outcome
    {
        public bool won, lost;
        public string? failure;
    }

    IEnumerable<Wait> Level(Outcome level)
    {
        var start = new Outcome();
        foreach (var w in Stages.LaidOut(this, start)) yield return w;
        if (start.failure != null) { level.failure = start.failure; yield break; }
        var record = Begin();
        levels.Add(record);

        // The box stage, until the truck stage is shown.
        while (true)
        {
            record.boxAttempts++;
            var box = new Outcome();
            bool badly = mode == Mode.Lose && record.boxAttempts == 1;
            foreach (var w in new BoxStageStep(this, badly).Play(box)) yield return w;
            if (box.won) break;
            if (box.lost)
            {
                Say($"level {record.number}: the box failed; retrying from the lose panel");
                foreach (var w in Panels.Tap(this, Names.LosePanel, Names.Retry, level)) yield return w;
            }
            else
            {
                foreach (var w in Restart(record, box.failure ?? "the box stage stalled", level)) yield return w;
            }
            if (level.failure != null) yield break;
            foreach (var w in Stages.LaidOut(this, level)) yield return w;
            if (level.failure != null) yield break;
        }

        // The truck stage, until the win panel.
        while (true)
        {
            record.truckAttempts++;
            var truck = new Outcome();
            bool lopsided = mode == Mode.Lose && record.truckAttempts == 1;
            foreach (var w in new LoadingStep(this, lopsided).Play(truck)) yield return w;
            if (truck.won) break;
            if (truck.lost)
            {
                Say($"level {record.number}: the truck tipped over; retrying from the lose panel");
                foreach (var w in Panels.Tap(this, Names.LosePanel, Names.Retry, level)) yield return w;
            }
            else
            {
                foreach (var w in Restart(record, truck.failure ?? "the truck stage stalled", level)) yield return w;
            }
            if (level.failure != null) yield break;
        }

        record.ended = now;
        record.coinsAtEnd = sight.coinsShown;
        Say(string.Create(CultureInfo.InvariantCulture,
            $"level {record.number} won in {record.ended - record.began:0.0} s of game time; box attempts {record.boxAttempts}, truck attempts {record.truckAttempts}, restarts {record.restarts}, coins {record.coinsAtStart} -> {record.coinsAtEnd}"));
        levelWon?.Invoke(record);
        if (levelLimit is int limit && levels.Count >= limit) yield break;
        foreach (var w in Panels.Tap(this, Names.WinPanel, Names.Next, level)) yield return w;
    }

    /// <summary>A level's start as the bot sees it: its number, the objects in the scene and how many are its layout's.</summary>
    LevelRecord Begin()
    {
        int layout = 0;
        var items = sight.Tagged(Tags.Item, Names.BoxStage);
        if (items.Count > 0 && items[0].transform.parent is { } root && root.gameObject.name.StartsWith("Level ", StringComparison.Ordinal))
            layout = Sight.CountUnder(root.gameObject);
        var record = new LevelRecord(sight.levelShown, now, sight.objectCount, layout, sight.coinIcons, sight.flyingCoins) { coinsAtStart = sight.coinsShown };
        Say(string.Create(CultureInfo.InvariantCulture,
            $"level {record.number} begins at {now:0.00} s: {record.objects} objects, {record.layoutObjects} of them its layout's, {record.coinIcons} coin icons ({record.flyingCoins} flying in), {record.besides} besides"));
        levelBegan?.Invoke(record);
        return record;
    }

    IEnumerable<Wait> Restart(LevelRecord record, string why, Outcome level)
    {
        record.restarts++;
        if (record.restarts > RestartsPerLevel)
        {
            level.failure = $"level {record.number}: {why}, and {RestartsPerLevel} restarts did not help";
            yield break;
        }
        Say($"level {record.number}: {why}; restarting the stage");
        hands.LetGo();
        yield return Gesture();
        foreach (var w in Panels.Tap(this, null, Names.RestartButton, level)) yield return w;
        yield return For(0.5);
    }
}
