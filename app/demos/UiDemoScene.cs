using System.Numerics;
using Parcel.Engine;

namespace Parcel.App.Demos;

/// <summary>The interface demo: progress bar, level label, coin counter, toggle, buttons and a clip-driven panel.</summary>
public static class UiDemoScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 3, -6);
        cam.AddComponent<Camera>();
    }
}
