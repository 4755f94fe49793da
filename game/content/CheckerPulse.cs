namespace Parcel.Game.Content;

/// <summary>
/// The forbidden zone's pulse (resources/clips/checker.json), read once per scene: the box's zone and the truck's
/// share it, so a fault in the file is one log line, not one for each zone.
/// </summary>
public sealed class CheckerPulse
{
    readonly AnimationClip? clip;

    CheckerPulse(Scene scene) =>
        clip = AnimationClipLoader.LoadFile(Path.Combine(scene.services.resourcesFolder, "clips", "checker.json"), scene.services.log).FirstOrDefault();

    /// <summary>The pulse clip of <paramref name="scene"/>, or null when its file gives none.</summary>
    public static AnimationClip? Of(Scene scene) => scene.GetSystem(s => new CheckerPulse(s)).clip;

    /// <summary>
    /// A forbidden zone <paramref name="name"/> under <paramref name="parent"/>: a trigger of <paramref name="size"/>
    /// at <paramref name="position"/>, drawn as a clear box that the pulse, ready and not playing, lights up. The
    /// caller gives it its checker.
    /// </summary>
    public static GameObject Zone(Scene scene, Transform parent, string name, System.Numerics.Vector3 position, System.Numerics.Vector3 size)
    {
        var zone = scene.Create(name, parent);
        zone.transform.localPosition = position;
        var zc = zone.AddComponent<BoxCollider>();
        zc.isTrigger = true;
        zc.size = size;
        var zr = zone.AddComponent<MeshRenderer>();
        zr.mesh = MeshFactory.Box(zc.size);
        zr.castShadows = false;
        zr.sharedMaterial = new Material("avoid", Look.Avoid, ShaderKind.Unlit) { transparent = true };
        var pulse = zone.AddComponent<Animation>();
        pulse.playAutomatically = false;
        pulse.clip = Of(scene);
        if (pulse.clip != null) pulse.AddClip(pulse.clip);
        return zone;
    }
}
