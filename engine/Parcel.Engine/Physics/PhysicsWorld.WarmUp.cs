using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using Parcel.Engine.Services;

namespace Parcel.Engine.Physics;

// Warming the physics up while a scene loads.
public sealed partial class PhysicsWorld
{
    static bool warmedUp;

    /// <summary>
    /// Runs a small throwaway scene (a floor, falling balls, an item of two cells, a trigger, a carried kinematic body)
    /// for a second and a half of fixed frames, once per process, so that the first frames of a real scene do not pay
    /// for compiling the physics code. Scenes that pour many bodies call it while they load.
    /// </summary>
    public static void WarmUp()
    {
        if (warmedUp) return;
        warmedUp = true;
        using var scene = new Scene("physics warm-up", new FixedClock(), PlatformServices.InMemory());
        var floor = scene.Create("Floor");
        floor.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);
        var zone = scene.Create("Zone");
        zone.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2f, 1f, 2f);
        trigger.isTrigger = true;
        for (int i = 0; i < 60; i++)
        {
            var ball = scene.Create("Ball");
            ball.transform.localPosition = new Vector3((i % 8) * 0.12f - 0.4f, 0.5f + i * 0.05f, (i % 5) * 0.1f);
            ball.AddComponent<SphereCollider>().radius = 0.05f;
            ball.AddComponent<Rigidbody>();
        }
        var item = scene.Create("Item");
        item.transform.localPosition = new Vector3(1.5f, 1f, 0f);
        item.AddComponent<Rigidbody>();
        for (int i = 0; i < 2; i++)
        {
            var cell = scene.Create("Cell", item.transform);
            cell.transform.localPosition = new Vector3(i * 0.3f, 0f, 0f);
            cell.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        }
        var carried = scene.Create("Carried");
        carried.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        carried.AddComponent<Rigidbody>().isKinematic = true;
        for (int frame = 0; frame < 90; frame++)
        {
            carried.transform.localPosition = new Vector3(-2f + frame * 0.05f, 0.3f, 1f);
            scene.clock.Advance();
            scene.RunFrame();
        }
        Of(scene).Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), 10f, out _);
    }
}
