namespace Parcel.Dev.Autoplay;

/// <summary>
/// What a step of the bot's play waits for before it goes on: a span of game time, or something it expects to see,
/// given up on after a deadline (then <see cref="timedOut"/> tells the step that it did not come).
/// </summary>
public sealed class Wait
{
    readonly Func<bool>? condition;
    readonly double deadline;

    Wait(Func<bool>? condition, double deadline)
    {
        this.condition = condition;
        this.deadline = deadline;
    }

    /// <summary>The deadline passed before the awaited thing was seen.</summary>
    public bool timedOut { get; private set; }

    public static Wait For(double now, double seconds) => new(null, now + seconds);

    public static Wait Until(double now, Func<bool> condition, double timeout) => new(condition, now + timeout);

    /// <summary>Asked once per frame, before the frame's input is made.</summary>
    public bool Over(double now)
    {
        if (condition != null && condition()) return true;
        if (now < deadline - 1e-9) return false;
        timedOut = condition != null;
        return true;
    }
}
