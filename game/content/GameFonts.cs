namespace Parcel.Game.Content;

/// <summary>
/// The faces every label is drawn with, in the order a character is looked up: Fredoka SemiBold for Latin text and
/// numbers, then ZCOOL KuaiLe, cut down to the Chinese characters the game's texts hold. Both live in the repository
/// under game/resources/fonts (scripts/update-fonts.sh makes them, fonts.json there says from what); the build copies
/// them beside the game. Without them, labels are drawn with the game's own glyphs.
/// </summary>
public static class GameFonts
{
    public static readonly string[] Files =
    {
        "fredoka-600.ttf",
        "zcool-kuaile-400.ttf",
    };

    /// <summary>Gives the scene's labels the game's faces; called once, while the scene is built.</summary>
    public static void Use(Scene scene) =>
        LabelFonts.Of(scene).Use(Files.Select(f => Path.Combine(scene.services.resourcesFolder, "fonts", f)), scene.services.log);
}
