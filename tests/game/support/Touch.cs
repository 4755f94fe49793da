/*
 * Calls a handler's trigger methods directly with another object's collider, so a test needs no
 * real overlap.
 */
namespace Parcel.Tests.Game;

/// <summary>Stand-in trigger contacts, delivered the way the physics layer delivers them.</summary>
public static class Touch
{
    /// <summary>
    /// Adds a box only when no collider exists, so Enter and a later Exit pass the same one.
    /// </summary>
    public static Collider ColliderOf(GameObject go) => go.GetComponent<Collider>() ?? go.AddComponent<BoxCollider>();

    public static void Enter(ITriggerHandler volume, GameObject other) => volume.OnTriggerEnter(ColliderOf(other));
    public static void Exit(ITriggerHandler volume, GameObject other) => volume.OnTriggerExit(ColliderOf(other));

    public static GameObject Tagged(Scene scene, string tag, string name = "piece")
    {
        var go = scene.Create(name);
        go.tag = tag;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
