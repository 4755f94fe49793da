using Parcel.Engine.Core;
using Parcel.Engine.Raylib.Rendering;
using Parcel.Engine.Raylib.UI;
using Parcel.Engine.Rendering;

namespace Parcel.Engine.Raylib.Window;

/// <summary>The window's drawer as the game has it: the lit scene renderer, the interface and the components' labels over it.</summary>
public static class WindowDrawer
{
    /// <summary>
    /// Makes the renderer of <paramref name="scene"/> that hands its frames to <paramref name="presenter"/>, with the
    /// canvases drawn over the world and the components' labels over those, and makes it the scene's capture service.
    /// </summary>
    public static SceneRenderer Make(Scene scene, FramePresenter presenter)
    {
        var renderer = new SceneRenderer(scene, presenter, new IOverlayPass[] { new CanvasOverlay(), new LabelOverlay(scene) });
        ScreenCapture.Provide(scene, renderer.captures);
        return renderer;
    }
}
