namespace Parcel.Engine.Core;

/// <summary>
/// Game time standing still while anything asks for it: a panel over the game, a pause menu, a window that lost the
/// focus. Each holder asks once with <see cref="Hold"/> and lets go with <see cref="Release"/>; while one or more
/// hold, the scene's clock runs at time scale 0 (frame time, delayed calls, routines, clips on game time and the
/// physics all stand still), and when the last lets go the time scale it had before the first asked comes back.
/// Unscaled time goes on throughout: the sound, and whatever a paused panel animates on it. A change asked for from
/// a frame's code shows from the next frame on, as every change of the time scale does.
/// </summary>
public sealed class TimePause
{
    readonly Clock clock;
    readonly List<object> holders = new();
    float resumeScale = 1f;

    TimePause(Scene scene) { clock = scene.clock; }

    /// <summary>The scene's pause, made on first use.</summary>
    public static TimePause Of(Scene scene) => scene.GetSystem(s => new TimePause(s));

    /// <summary>True while anything holds the pause.</summary>
    public bool isPaused => holders.Count > 0;

    /// <summary>Who holds the pause now, in the order they asked.</summary>
    public IReadOnlyList<object> heldBy => holders;

    /// <summary>Stops game time for <paramref name="holder"/>; asking again while holding changes nothing.</summary>
    public void Hold(object holder)
    {
        if (holders.Contains(holder)) return;
        if (holders.Count == 0) resumeScale = clock.timeScale;
        holders.Add(holder);
        clock.timeScale = 0f;
    }

    /// <summary>Lets go for <paramref name="holder"/>; once nothing holds, game time runs at its old scale again. A holder that holds nothing is ignored.</summary>
    public void Release(object holder)
    {
        if (!holders.Remove(holder)) return;
        if (holders.Count == 0) clock.timeScale = resumeScale;
    }
}

/// <summary>
/// Holds the scene's <see cref="TimePause"/> while its object is active: put it on a panel that shows over the game,
/// and the game stands still while the panel is open, whichever way it opens, closes or is destroyed.
/// </summary>
public sealed class PauseWhileActive : Component
{
    protected internal override void OnEnable()
    {
        if (gameObject.scene is Scene s) TimePause.Of(s).Hold(this);
    }

    protected internal override void OnDisable()
    {
        if (gameObject.scene is Scene s) TimePause.Of(s).Release(this);
    }
}
