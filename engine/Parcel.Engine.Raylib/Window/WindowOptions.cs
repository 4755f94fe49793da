using Parcel.Engine.Hosting;
using Parcel.Engine.Raylib.Rendering;

namespace Parcel.Engine.Raylib.Window;

/// <summary>A window's options: the frame loop's (physics threading, limits) and the window's own.</summary>
public sealed class WindowOptions : FrameLoopOptions
{
    public int width = 540, height = 960;
    public string title = "Parcel";
    /// <summary>
    /// Asks for a multisampled window. Off: the world is drawn into a texture and its edges smoothed into the
    /// window, which on the software rasterizer looks the same and costs less than four samples a pixel; a window
    /// opened larger than <see cref="SceneRenderer.FullScaleLimit"/> pixels never asks for it.
    /// </summary>
    public bool msaa;
    public bool fixedStep;
    /// <summary>
    /// The scene is told when the window loses and regains the focus (<see cref="HostState.focused"/>; the game pauses
    /// then). Off for runs that must go on behind other windows, such as tests and demos: the window counts as focused.
    /// </summary>
    public bool followFocus;
    /// <summary>The window's icon at several sizes: a side in pixels and straight RGBA rows from the top; none: the system's.</summary>
    public IReadOnlyList<(int side, byte[] rgba)>? icons;
    /// <summary>The most frames a second the window shows; 0: the game's own rate (the screen's refresh holds as well: vsync is on).</summary>
    public int fpsCap;
    /// <summary>The player's window size and full screen (F11), placed before the first frame and stored on closing; null: a plain window of <see cref="width"/> by <see cref="height"/>.</summary>
    public WindowSettings? settings;
}
