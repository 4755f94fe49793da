using Parcel.Game.Flow;
using Xunit;

namespace Parcel.Tests.Game;

/// <summary>
/// The level files the game ships with, and the places in their list of the layouts that tests pick for what they
/// hold. A test of the loop's end uses <see cref="Count"/>; one that wants a full box uses <see cref="FullBox"/>.
/// </summary>
public static class ShippedLevels
{
    public const int Count = 40;
    /// <summary>Five pieces of five shapes, two heavy boxes, a magnet and a big coin.</summary>
    public const int MixedBag = 10;
    /// <summary>The first truck stage with a heavy box (Box4, weight 3).</summary>
    public const int HeavyBox = 8;
    /// <summary>Pieces that lie turned round on the table and straighten as they are carried.</summary>
    public const int TurnedAround = 7;
    /// <summary>All twenty cells filled, and eight boxes; the last layout.</summary>
    public const int FullBox = 40;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "resources", "levels");

    public static List<LevelLayout> Load() => LevelFile.LoadFolder(Folder, _ => { });

    /// <summary>The shipped level files' names, in name order: the cases of a test run on every file.</summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.json").OrderBy(f => f)) data.Add(Path.GetFileName(f));
        return data;
    }
}
