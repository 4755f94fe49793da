using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// Something drawn over the 3D picture in screen space (the interface canvas). The renderer runs the registered
/// passes in order after the 3D pass, into the window's picture and into off-screen captures.
/// </summary>
public interface IOverlayPass
{
    int order { get; }
    /// <summary>Draws into a picture of <paramref name="pictureSize"/> pixels whose bottom-left corner is at <paramref name="offset"/> in the current target.</summary>
    void Draw(Scene scene, Vector2 pictureSize, Vector2 offset);
    /// <summary>
    /// Sums up what <see cref="Draw"/> would draw now into a picture of <paramref name="pictureSize"/>: the same value
    /// in two frames promises the same pixels, so a frame whose passes and world are all unchanged is not drawn again.
    /// </summary>
    long Signature(Scene scene, Vector2 pictureSize);
}

public static class OverlayPasses
{
    static readonly object gate = new();
    // Replaced whole on registration, so the renderers read it every frame without a lock or a copy.
    static volatile IOverlayPass[] passes = Array.Empty<IOverlayPass>();
    public static IReadOnlyList<IOverlayPass> All => passes;

    public static void Register(IOverlayPass pass)
    {
        lock (gate)
        {
            if (passes.Contains(pass)) return;
            passes = passes.Append(pass).OrderBy(p => p.order).ToArray();
        }
    }
}

/// <summary>A device-side service the window host starts with the window and calls after every frame (the audio device).</summary>
public interface IWindowService : IDisposable
{
    void Start(Scene scene);
    void AfterFrame(Scene scene);
}
