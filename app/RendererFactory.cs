namespace Parcel.App;

/// <summary>Picks the drawer the window uses: the lit, shadowed scene renderer, which is also the scene's capture service.</summary>
public static class RendererFactory
{
    public static IFrameDrawer Create(Scene scene, FramePresenter presenter) => WindowDrawer.Make(scene, presenter);
}
