/*
 * Maps scene names to the methods that fill a scene, in one static table.
 */
namespace Parcel.App;

/// <summary>The scenes parcel can open by name.</summary>
public static class SceneCatalog
{
    static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.OrdinalIgnoreCase)
    {
        ["game"] = Parcel.Game.Content.GameScene.Build,
        ["demo"] = Dev.Demos.DemoScene.Build,
        ["ui"] = Dev.Demos.UiDemoScene.Build,
        ["audio"] = Parcel.Game.Content.AudioScene.Build,
    };

    public static IEnumerable<string> Names => builders.Keys;

    /// <summary>
    /// Assigns through the indexer, so a taken name, in whatever case ("Game" for "game"), has its
    /// builder replaced without an exception.
    /// </summary>
    public static void Register(string name, Action<Scene> build) => builders[name] = build;

    /// <summary>
    /// When this returns false, build is null despite its non-nullable type.
    /// </summary>
    public static bool TryGet(string name, out Action<Scene> build) => builders.TryGetValue(name, out build!);
}
