namespace Parcel.Dev.Autoplay;

/// <summary>Taps on the HUD: next on the win panel, retry on the lose panel, the restart control at the top.</summary>
public static class Panels
{
    /// <summary>
    /// Waits until <paramref name="panel"/> is shown and has come in (none for a control that is always there), taps
    /// its <paramref name="control"/>, and waits until the panel has gone.
    /// </summary>
    public static IEnumerable<Wait> Tap(AutoPlayer bot, string? panel, string control, AutoPlayer.Outcome outcome)
    {
        var sight = bot.sight;
        if (panel != null)
        {
            var shown = bot.Until(() => sight.HudShown(panel) && sight.ControlPoint(control) != null, 10);
            yield return shown;
            if (shown.timedOut) { outcome.failure = $"the {panel} did not come"; yield break; }
            // The panel slides in; a person taps once it stands.
            yield return bot.For(1.0);
        }
        if (sight.ControlPoint(control) is not { } at) { outcome.failure = $"no {control} control on the screen"; yield break; }
        bot.hands.Tap(at);
        yield return bot.Gesture();
        if (panel == null) yield break;
        var gone = bot.Until(() => !sight.HudShown(panel), 5);
        yield return gone;
        if (gone.timedOut) outcome.failure = $"the {panel} stayed after a tap on {control}";
    }
}
