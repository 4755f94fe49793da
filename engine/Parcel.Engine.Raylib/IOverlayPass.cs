using System.Numerics;
using Parcel.Engine;

namespace Parcel.Engine.Raylib;

/// <summary>
/// Something drawn over the 3D picture in screen space (the interface canvas). The renderer runs the registered
/// passes in order after the 3D pass, into the window's picture and into off-screen captures.
/// </summary>
public interface IOverlayPass
{
    int order { get; }
    /// <summary>Draws into a picture of <paramref name="pictureSize"/> pixels whose bottom-left corner is at <paramref name="offset"/> in the current target.</summary>
    void Draw(Scene scene, Vector2 pictureSize, Vector2 offset);
}

public static class OverlayPasses
{
    static readonly List<IOverlayPass> passes = new();
    public static IReadOnlyList<IOverlayPass> All { get { lock (passes) return passes.ToArray(); } }

    public static void Register(IOverlayPass pass)
    {
        lock (passes)
        {
            if (passes.Contains(pass)) return;
            passes.Add(pass);
            passes.Sort((a, b) => a.order.CompareTo(b.order));
        }
    }
}

/// <summary>A device-side service the window host starts with the window and calls after every frame (the audio device).</summary>
public interface IWindowService : IDisposable
{
    void Start(Scene scene);
    void AfterFrame(Scene scene);
}
