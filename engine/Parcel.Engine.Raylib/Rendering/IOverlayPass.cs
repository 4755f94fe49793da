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
}
