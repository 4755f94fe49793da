
namespace Parcel.Game.Flow;

/// <summary>
/// How the level being played went, for its end panels: "LevelScore" is told of each box verdict and each tipped
/// truck, of the lean the truck was loaded to and of the coins picked up, from the level's start (the game's start
/// and every next level) to its win. A won level earns three stars, less one for the tape (the box failed once, or
/// the winning run lay beside the seam for a fifth or more of its length) and one for the balance (the truck tipped
/// once, or was loaded to lean 12 degrees, one unit short of tipping). A loss keeps its reason for the lose panel.
/// </summary>
public sealed class levelScore : Component
{
    /// <summary>Share of a run beside the seam from which the tape costs a star: half the share that fails the box.</summary>
    public const float NeatTapeShare = 0.2f;
    /// <summary>The lean from which the balance costs a star.</summary>
    public const float SteadyLean = 12f;

    /// <summary>What lost the level last: "" none yet, "tape", "left" or "right" (the side the truck tipped to).</summary>
    public string lossReason = "";
    public int boxFails;
    public int truckTips;
    /// <summary>Share of the winning tape run that lay beside the seam.</summary>
    public float tapeShare;
    /// <summary>The largest lean the truck was loaded to, in degrees either way.</summary>
    public float largestLean;
    /// <summary>Coins picked up in this level (each road coin's 20, a big one's 100).</summary>
    public int coins;

    /// <summary>A new level begins: nothing counted yet.</summary>
    public void levelBegins()
    {
        lossReason = "";
        boxFails = truckTips = coins = 0;
        tapeShare = largestLean = 0f;
    }

    public void boxFailed()
    {
        boxFails++;
        lossReason = "tape";
    }

    /// <summary>The box was won with <paramref name="outside"/> of <paramref name="taped"/> units beside the seam.</summary>
    public void boxTaped(float outside, float taped) => tapeShare = taped > 0f ? outside / taped : 0f;

    /// <summary>The truck tipped over to <paramref name="dir"/> ("left" or "right").</summary>
    public void truckTipped(string dir)
    {
        truckTips++;
        lossReason = dir;
    }

    /// <summary>The truck leans <paramref name="lean"/> degrees under its load now.</summary>
    public void leans(float lean) => largestLean = MathF.Max(largestLean, MathF.Abs(lean));

    public void coinsPicked(int amount) => coins += amount;

    public bool neatTape => boxFails == 0 && tapeShare < NeatTapeShare;
    public bool steadyLoad => truckTips == 0 && largestLean < SteadyLean;

    /// <summary>One to three: a delivered level, a star for a neat tape and one for a steady load.</summary>
    public int stars => 1 + (neatTape ? 1 : 0) + (steadyLoad ? 1 : 0);
}
