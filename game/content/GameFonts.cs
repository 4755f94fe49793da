namespace Parcel.Game.Content;

/// <summary>
/// The faces every label is drawn with, in the order a character is looked up: Fredoka SemiBold for Latin text and
/// numbers, then the slices of ZCOOL KuaiLe that hold the level label's and the lose message's characters. The
/// build fetches them into resources/fonts (game/fonts.targets names the same files); without them, labels are drawn
/// with the game's own glyphs.
/// </summary>
public static class GameFonts
{
    public static readonly string[] Files =
    {
        "fredoka-latin-600-normal.woff",
        "zcool-kuaile-118-400-normal.woff", // 关
        "zcool-kuaile-116-400-normal.woff", // 卡
        "zcool-kuaile-115-400-normal.woff", // 失
        "zcool-kuaile-112-400-normal.woff", // 败
    };

    /// <summary>Gives the scene's labels the game's faces; called once, while the scene is built.</summary>
    public static void Use(Scene scene) =>
        LabelFonts.Of(scene).Use(Files.Select(f => Path.Combine(scene.services.resourcesFolder, "fonts", f)), scene.services.log);
}
