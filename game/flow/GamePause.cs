using Parcel.Engine;

namespace Parcel.Game.Flow;

/// <summary>
/// The game's pause: game time stands still (time scale 0) while anything holds a pause, and runs at the scale it
/// had once the last hold lets go. Each holder (the pause menu, a window that lost the focus, a panel) holds at most
/// one pause, by its own key, so a second hold or a release it never took changes nothing. Sound, the interface's own
/// clips and the frame-time line run on real time and go on.
/// </summary>
public sealed class GamePause
{
    readonly Scene scene;
    readonly HashSet<object> holders = new();
    float resumeScale = 1f;

    GamePause(Scene scene) { this.scene = scene; }

    /// <summary>The scene's pause, made on first use.</summary>
    public static GamePause Of(Scene scene) => scene.GetSystem(s => new GamePause(s));

    /// <summary>True while any holder holds a pause.</summary>
    public bool paused => holders.Count > 0;

    /// <summary>Whether <paramref name="holder"/> holds a pause now.</summary>
    public bool Holds(object holder) => holders.Contains(holder);

    /// <summary>Pauses the game for <paramref name="holder"/>; the first hold keeps the time scale to come back to.</summary>
    public void Hold(object holder)
    {
        if (holders.Count == 0) resumeScale = scene.clock.timeScale;
        if (holders.Add(holder)) scene.clock.timeScale = 0f;
    }

    /// <summary>Lets go of <paramref name="holder"/>'s pause; the last to let go gives the game its time back.</summary>
    public void Release(object holder)
    {
        if (holders.Remove(holder) && holders.Count == 0) scene.clock.timeScale = resumeScale;
    }
}
