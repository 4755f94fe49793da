using Parcel.Engine.Core;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>A drawer that can make ready, before the window is first shown, what drawing the scene will need.</summary>
public interface IPreparingDrawer
{
    /// <summary>Runs once, before the first frame: no game code has run and nothing may be stepped or shown.</summary>
    void Prepare(Scene scene);
}
