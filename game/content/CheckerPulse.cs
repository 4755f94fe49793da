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
}
