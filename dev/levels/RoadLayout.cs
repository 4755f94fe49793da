using Parcel.Game.Flow;

namespace Parcel.Dev.Levels;

/// <summary>
/// Where a level's coins lie on the road ahead of the truck: the ones on the road within the width the truck's front
/// sweeps as it drives off, near enough that it meets them before the win panel; the magnet coins, up at the roof's
/// height, near enough that the roof passes them slowly enough for its magnet to pull them in.
/// </summary>
public static class RoadLayout
{
    /// <summary>How far from the road's middle a coin on the road may lie, and a magnet coin.</summary>
    public const float RoadHalfWidth = 1.7f, MagnetHalfWidth = 2f;
    /// <summary>The farthest along the road a coin on the road may lie, and a magnet coin.</summary>
    public const float RoadFarthest = 20f, MagnetFarthest = 11f;
    /// <summary>The nearest two coins may lie to each other, so that each is seen as one.</summary>
    public const float Apart = 0.8f;

    /// <summary>What is wrong with where the coins lie, one line each; empty when they lie well.</summary>
    public static List<string> Problems(IReadOnlyList<LevelCoin> coins)
    {
        var problems = new List<string>();
        if (coins.Count == 0) problems.Add("the truck stage has no coins on its road");
        for (int i = 0; i < coins.Count; i++)
        {
            var c = coins[i];
            float half = c.magnet ? MagnetHalfWidth : RoadHalfWidth, farthest = c.magnet ? MagnetFarthest : RoadFarthest;
            if (MathF.Abs(c.x) > half) problems.Add($"truck.coins[{i}] lies {c.x} off the road's middle, beyond the {(c.magnet ? "magnet's" : "truck's front's")} reach of {half}");
            if (c.z < LevelFile.coinNearest || c.z > farthest) problems.Add($"truck.coins[{i}] lies at z {c.z}, not from {LevelFile.coinNearest} to {farthest} along the road");
            for (int j = i + 1; j < coins.Count; j++)
                if (MathF.Abs(coins[j].x - c.x) < Apart && MathF.Abs(coins[j].z - c.z) < Apart && coins[j].magnet == c.magnet)
                    problems.Add($"truck.coins[{i}] and truck.coins[{j}] lie closer than {Apart} to each other");
        }
        return problems;
    }

    /// <summary>
    /// A line of <paramref name="plain"/> coins weaving down the road from just ahead of the truck,
    /// <paramref name="magnets"/> magnet coins floating beside it, and <paramref name="big"/> big coins at its end.
    /// </summary>
    public static List<LevelCoin> Lay(int plain, int magnets, int big, Rng rng)
    {
        var coins = new List<LevelCoin>();
        float z = 6.5f;
        float[] weave = { 0f, -0.7f, 0.7f, 0f, 0.7f, -0.7f };
        int start = rng.Range(0, weave.Length);
        for (int i = 0; i < plain; i++)
        {
            coins.Add(new LevelCoin(weave[(start + i) % weave.Length], z, false, false));
            z += rng.Range(0, 3) * 0.5f + 1f;
        }
        float side = rng.Range(0, 2) == 0 ? -1.5f : 1.5f;
        for (int i = 0; i < magnets; i++)
        {
            coins.Add(new LevelCoin(side, 8f + i * 1.5f, true, false));
            side = -side;
        }
        for (int i = 0; i < big; i++) coins.Add(new LevelCoin(0, MathF.Min(z + 1f + i * 1.5f, RoadFarthest), false, true));
        return coins;
    }
}
