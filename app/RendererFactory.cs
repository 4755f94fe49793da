using Parcel.Engine;
using Parcel.Engine.Raylib;

namespace Parcel.App;

/// <summary>Picks the drawer the window uses.</summary>
public static class RendererFactory
{
    public static IFrameDrawer Create(Scene scene) => new SimpleRenderer();
}
