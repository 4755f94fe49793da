using System.Numerics;

namespace Parcel.Game.Content;

/// <summary>The camera and the sun a scene starts with; the game and the demo each set their own view.</summary>
public static class SceneBasics
{
    /// <summary>"Main Camera", tagged "MainCamera", at <paramref name="localPosition"/> turned by <paramref name="euler"/> degrees.</summary>
    public static Camera MainCamera(Scene scene, Transform? parent, Vector3 localPosition, Vector3 euler, float fieldOfView, Color background)
    {
        var cam = scene.Create(Names.MainCamera, parent);
        cam.tag = Tags.MainCamera;
        cam.transform.localPosition = localPosition;
        cam.transform.localRotation = Mathx.Euler(euler);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.backgroundColor = background;
        return camera;
    }

    /// <summary>"Directional Light", shining down from the front left.</summary>
    public static Light Sun(Scene scene)
    {
        var light = scene.Create("Directional Light");
        light.transform.localRotation = Mathx.Euler(55, -35, 0);
        return light.AddComponent<Light>();
    }
}
