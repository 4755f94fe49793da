using System.Numerics;
using Parcel.Game.Flow;

namespace Parcel.Game.Content;

/// <summary>Turns the level files into layout templates for the level loader.</summary>
public static class LevelLibrary
{
    public static string Folder(PlatformServices services) => Path.Combine(services.resourcesFolder, "levels");

    /// <summary>
    /// The box-stage and truck-stage layout templates of every level number, in order. A number whose file is broken
    /// or missing shares the template of the layout that plays in its place.
    /// </summary>
    public static (GameObject[] boxStage, GameObject[] truckStage) Build(PlatformServices services)
    {
        var levels = LevelFile.LoadFolder(Folder(services), services.log.Warn);
        var made = new Dictionary<LevelLayout, (GameObject box, GameObject truck)>(ReferenceEqualityComparer.Instance);
        var box = new GameObject[levels.Count];
        var truck = new GameObject[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            if (!made.TryGetValue(levels[i], out var pair)) made[levels[i]] = pair = (BoxLayout(levels[i]), TruckLayout(levels[i]));
            (box[i], truck[i]) = pair;
        }
        return (box, truck);
    }

    public static GameObject BoxLayout(LevelLayout level)
    {
        var root = new GameObject($"Level {Path.GetFileNameWithoutExtension(level.file)}");
        for (int place = 0; place < level.items.Count; place++)
        {
            var it = level.items[place];
            var go = ItemFactory.Create(it.shape, place);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vector3(it.x, 0.002f, it.z);
            go.transform.localRotation = Mathx.Euler(0, 180 + it.turn, 0);
        }
        return root;
    }

    /// <summary>
    /// Coins that float for the roof's magnet hang this far below it: within the magnet's reach of 1, their faces
    /// level with it.
    /// </summary>
    public const float MagnetCoinDrop = 0.6f;

    /// <summary>
    /// The packed boxes standing in the bay behind the truck, at the truck stage's x and z, and the coins on the road
    /// ahead of it: on the road for the truck's front to drive through, or, for the magnet, up at the roof's height.
    /// </summary>
    public static GameObject TruckLayout(LevelLayout level)
    {
        var root = new GameObject($"Truck {Path.GetFileNameWithoutExtension(level.file)}");
        for (int place = 0; place < level.boxes.Count; place++)
        {
            var b = level.boxes[place];
            var go = TruckBoxFactory.Create(b.kind, place);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vector3(b.x, 0.002f, b.z);
        }
        foreach (var c in level.coins)
        {
            var go = CoinFactory.Create(c.big, c.magnet);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vector3(c.x, c.magnet ? TruckGeometry.TubePivot.Y - MagnetCoinDrop : 0f, c.z);
        }
        return root;
    }
}
