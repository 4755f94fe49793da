using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// Something drawn over the 3D picture in screen space (the interface's canvases, the components' labels). A renderer
/// is handed its passes when it is made and runs them in that order after the 3D pass, into the window's picture and
/// into off-screen captures.
/// </summary>
public interface IOverlayPass
{
    /// <summary>
    /// Draws into a picture of <paramref name="pictureSize"/> pixels whose bottom-left corner is at
    /// <paramref name="offset"/> (OpenGL pixels, y up) in the current target, which is <paramref name="targetHeight"/>
    /// pixels high and has its 2D drawing set up over its whole size.
    /// </summary>
    void Draw(Scene scene, Vector2 pictureSize, Vector2 offset, int targetHeight);
    /// <summary>
    /// Sums up what <see cref="Draw"/> would draw now into a picture of <paramref name="pictureSize"/>: the same value
    /// in two frames promises the same pixels, so a frame whose passes and world are all unchanged is not drawn again.
    /// </summary>
    long Signature(Scene scene, Vector2 pictureSize);
    /// <summary>
    /// Keeps what <see cref="Draw"/> would draw now into a picture of <paramref name="pictureSize"/>, to be drawn
    /// later: a capture drawn in strips over several frames draws the overlays of the frame it was asked in.
    /// </summary>
    IFrozenOverlay Freeze(Scene scene, Vector2 pictureSize);
}

/// <summary>An overlay's drawing of one moment (<see cref="IOverlayPass.Freeze"/>), drawn as often as asked.</summary>
public interface IFrozenOverlay
{
    /// <summary>
    /// Makes what the drawing needs ahead of it (the labels' and icons' textures at the picture's size), a few calls
    /// at a time until raylib's time (in seconds) reaches <paramref name="deadline"/>, going on
    /// from where the last call stopped (one call at the least); true once all is made. It draws into the current target, which the caller
    /// keeps from showing it (a scissor rectangle of no size). The arguments are <see cref="Draw"/>'s.
    /// </summary>
    bool Prepare(Vector2 pictureSize, Vector2 offset, int targetHeight, double deadline);
    /// <summary>Draws the kept moment as <see cref="IOverlayPass.Draw"/> would have drawn it.</summary>
    void Draw(Vector2 pictureSize, Vector2 offset, int targetHeight);
}
