using System.Numerics;
using Parcel.Engine;

namespace Parcel.App.Demos;

/// <summary>The physics and drawing demo: an open box on a table, items, 750 poured balls, a tilting platform.</summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 5, -5);
        cam.transform.localRotation = Mathx.Euler(45, 0, 0);
        cam.AddComponent<Camera>();
        scene.Create("Directional Light").AddComponent<Light>();
    }
}
