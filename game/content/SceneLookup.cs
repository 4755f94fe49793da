using System.Runtime.CompilerServices;

namespace Parcel.Game.Content;

/// <summary>
/// How the components find the scene objects they cannot do without (<see cref="SceneNames.Names"/>). An object the
/// scene should hold and does not is a fault of the scene data: the game goes on without it, the caller skipping what
/// it would have done with it, and the log says so once per scene and name, so that a misspelt or missing name shows
/// in the first run or test that meets it instead of passing as a quiet no-op.
/// </summary>
public static class SceneLookup
{
    static readonly ConditionalWeakTable<Scene, HashSet<string>> reported = new();

    /// <summary>The active object named <paramref name="name"/>; null, noted in the log, when there is none.</summary>
    public static GameObject? FindRequired(this Scene scene, string name)
    {
        var go = scene.Find(name);
        if (go == null) Missing(scene, name, "no active object");
        return go;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the active object named <paramref name="name"/>; null, noted, when either is missing.</summary>
    public static T? FindRequired<T>(this Scene scene, string name) where T : class
    {
        var go = scene.Find(name);
        var component = go?.GetComponent<T>();
        if (component == null) Missing(scene, name, go == null ? "no active object" : $"no {typeof(T).Name} on the object");
        return component;
    }

    static void Missing(Scene scene, string name, string what)
    {
        if (reported.GetOrCreateValue(scene).Add(name)) scene.services.log.Warn($"scene data: {what} \"{name}\"");
    }
}
