using Parcel.Game.Flow;

namespace Parcel.Dev;

/// <summary>
/// What must hold after every frame of the game, however it is played: one dispenser and one hand per attempt, the
/// states and counters within their bounds, one stage shown, a fresh attempt in play, the screen clear between fades, and no body out of the table's
/// world. <see cref="Violation"/> names the first that fails, or gives null.
/// </summary>
public sealed class GameChecks
{
    static readonly string[] States = [StageState.getItems, StageState.dropBalls, StageState.tape, StageState.truck, StageState.lose];
    static readonly string[] Statuses = [GameStatus.idle, GameStatus.play, GameStatus.win, GameStatus.lose];
    // Well under the table's top (at height 0), where nothing resting on or falling onto the table ever gets.
    const float Floor = -2f;

    readonly Scene scene;
    readonly int firstLoopLevel;
    readonly List<Rigidbody> bodies = new();

    /// <summary>Call once the game's progress has loaded (after its first frame), so the level counter's start is known.</summary>
    public GameChecks(Scene scene)
    {
        this.scene = scene;
        firstLoopLevel = global.loopLevel;
    }

    /// <param name="nexts">How many times the next level may have been asked for since the checks began.</param>
    public string? Violation(int nexts)
    {
        var p = scene.Find(Names.Player)?.GetComponent<player>();
        if (p == null) return "no box stage controller on \"Player\"";
        // The first set-up is 0.15 s in and a restart's 0.05 s after it; in between an attempt has no pair yet.
        bool prepared = scene.clock.timeAsDouble > 0.2 && !p.IsInvoking("prepare");
        int dispensers = Live(Names.TapeDispenser), hands = Live(Names.HandPivot);
        if (dispensers > 1 || hands > 1 || (prepared && (dispensers != 1 || hands != 1)))
            return $"{dispensers} dispensers and {hands} hands in one attempt";
        if (Array.IndexOf(States, p.state) < 0) return $"stage state \"{p.state}\"";
        if (Array.IndexOf(Statuses, global.gameStatus) < 0) return $"game status \"{global.gameStatus}\"";
        if (prepared && p.state == StageState.getItems && global.gameStatus != GameStatus.play)
            return $"a fresh attempt is not in play (status \"{global.gameStatus}\")";
        if (p.scene1 != null && p.scene2 != null && p.scene1.activeSelf == p.scene2.activeSelf)
            return "both stages or neither are shown";

        int pieces = 0;
        foreach (var go in scene.FindGameObjectsWithTag(Tags.Item))
            if (!go.destroyed) pieces++;
        if (p.itemsAmount < 0 || p.itemsInside < 0) return $"{p.itemsInside} items inside of {p.itemsAmount}";
        if (p.scene1 != null && p.scene1.activeSelf && p.itemsInside > pieces) return $"{p.itemsInside} items inside, {pieces} in the scene";

        int layouts = scene.Find(Names.LevelManager)?.GetComponent<levelManager>()?.levelsThings.Length ?? 0;
        if (global.currentLevel < 1 || global.currentLevel > Math.Max(1, layouts)) return $"current level {global.currentLevel} of {layouts}";
        if (global.loopLevel < firstLoopLevel || global.loopLevel > firstLoopLevel + nexts)
            return $"level counter {global.loopLevel}, started at {firstLoopLevel} with {nexts} nexts since";
        if (global.coins < 0) return $"coins {global.coins}";
        var hud = scene.Find(Names.Canvas);
        var fade = hud?.transform.Find(Names.Fade)?.gameObject;
        if (fade != null && fade.activeSelf && hud!.GetComponent<Animation>() is { } clips && !clips.IsPlaying(Clips.fadeScene))
            return "the stage fade covers the screen with no fade under way";
        var bar = scene.Find(Names.ProgressBar)?.GetComponent<Slider>();
        if (bar != null && !(bar.value >= 0 && bar.value <= 1)) return $"progress {bar.value}";

        bodies.Clear();
        scene.FindObjectsOfType(bodies);
        foreach (var rb in bodies)
        {
            var at = rb.transform.position;
            if (!(at.Y >= Floor) || !float.IsFinite(at.X) || !float.IsFinite(at.Z))
                return $"\"{rb.gameObject.name}\" left the table's world at {at}";
        }
        return null;
    }

    int Live(string name)
    {
        int n = 0;
        foreach (var go in scene.allObjects)
            if (go.name == name && !go.destroyed) n++;
        return n;
    }
}
