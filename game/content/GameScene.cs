using System.Numerics;
using Parcel.Engine;

namespace Parcel.Game.Content;

/// <summary>Builds the game's scene: the camera, the light and the table.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var camPivot = scene.Create("CameraPivot");
        var cam = scene.Create("Main Camera", camPivot.transform);
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 9, -6.5f);
        cam.transform.localRotation = Mathx.Euler(55, 0, 0);
        cam.AddComponent<Camera>().fieldOfView = 50;

        var light = scene.Create("Directional Light");
        light.transform.localRotation = Mathx.Euler(50, -30, 0);
        light.AddComponent<Light>();

        var ground = scene.Create("Table");
        var r = ground.AddComponent<MeshRenderer>();
        r.mesh = MeshFactory.Plane(20, 20);
        r.sharedMaterial = new Material("table", Color.Hex("#e8c9a0"));
    }
}
