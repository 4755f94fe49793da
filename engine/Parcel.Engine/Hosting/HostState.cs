using Parcel.Engine.Core;

namespace Parcel.Engine.Hosting;

/// <summary>
/// What the host and the game tell each other about the program around the scene: whether its window has the focus
/// and fills the screen (the host writes these before each frame), and what the game asks of it: full screen on or
/// off, or the end of the run (the frame loop stops after the frame that asked, and the scene is told it is closing,
/// as when the window is closed). Headless, there is no window: it keeps the focus and never fills a screen.
/// </summary>
public sealed class HostState
{
    /// <summary>The scene's host state, made on first use.</summary>
    public static HostState Of(Scene scene) => scene.GetSystem(_ => new HostState());

    /// <summary>True while the window has the keyboard's focus (always, headless).</summary>
    public bool focused { get; set; } = true;
    /// <summary>True while the window fills the screen.</summary>
    public bool fullscreen { get; set; }
    /// <summary>True when a window shows the scene: full screen can be switched.</summary>
    public bool hasWindow { get; set; }

    /// <summary>Set by the game to switch full screen; the window host does it after the frame and clears it.</summary>
    public bool fullscreenSwitchAsked { get; set; }

    /// <summary>Set by the game: the run ends after this frame, exit code 0.</summary>
    public bool quitAsked { get; private set; }

    /// <summary>Ends the run after this frame, as a closed window does.</summary>
    public void AskQuit() => quitAsked = true;
}
