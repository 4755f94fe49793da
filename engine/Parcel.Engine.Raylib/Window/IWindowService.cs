using Parcel.Engine.Core;

namespace Parcel.Engine.Raylib.Window;

/// <summary>A device-side service the window host starts with the window and calls after every frame (the audio device).</summary>
public interface IWindowService : IDisposable
{
    void Start(Scene scene);
    void AfterFrame(Scene scene);
}
