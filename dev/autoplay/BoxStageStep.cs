namespace Parcel.Dev.Autoplay;

/// <summary>
/// One attempt at the box stage, from the items lying on the table to the truck stage shown (won) or the lose panel
/// (lost): packing, pouring and taping, each a step of its own. Anything else is a stall the level restarts from.
/// </summary>
public sealed class BoxStageStep
{
    readonly AutoPlayer bot;
    readonly bool badly;

    /// <param name="bot">The player bot whose pointer this step moves.</param>
    /// <param name="badly">Tape beside the seam, so that the box fails.</param>
    public BoxStageStep(AutoPlayer bot, bool badly)
    {
        this.bot = bot;
        this.badly = badly;
    }

    public IEnumerable<Wait> Play(AutoPlayer.Outcome outcome)
    {
        foreach (var w in new PackingStep(bot).Play(outcome)) yield return w;
        if (outcome.failure != null) yield break;
        foreach (var w in new PouringStep(bot).Play(outcome)) yield return w;
        if (outcome.failure != null) yield break;
        foreach (var w in new TapingStep(bot, badly).Play(outcome)) yield return w;
    }
}
