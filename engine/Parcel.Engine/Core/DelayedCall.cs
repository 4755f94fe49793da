namespace Parcel.Engine.Core;

public enum DelayedCallState { Waiting, Done, Cancelled }

/// <summary>A handle on one scheduled call: it knows whether it is waiting, done or cancelled.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component? owner, string name, Action action, double due)
    {
        this.owner = owner; this.name = name; this.action = action; this.due = due;
    }

    internal Action action;
    /// <summary>The component whose operation runs; null for a plain action.</summary>
    public Component? owner { get; private set; }
    /// <summary>The operation's name, as given to Invoke.</summary>
    public string name { get; private set; }
    /// <summary>Game time (seconds) from which the call may run.</summary>
    public double due { get; private set; }
    /// <summary>A call no one holds a handle on: the scheduler reuses it once it has run or been cancelled.</summary>
    internal bool unheld;

    /// <summary>Makes a reused call the new one it stands for.</summary>
    internal void Reset(Component? owner, string name, Action action, double due)
    {
        this.owner = owner; this.name = name; this.action = action; this.due = due;
        state = DelayedCallState.Waiting;
    }
    /// <summary>Waiting, done or cancelled.</summary>
    public DelayedCallState state { get; internal set; }

    /// <summary>A handle that was never scheduled: the owner had left the scene when it asked.</summary>
    internal static DelayedCall Dropped(Component owner, string name) =>
        new(owner, name, static () => { }, double.PositiveInfinity) { state = DelayedCallState.Cancelled };

    /// <summary>Stops the call if it has not run yet; a done or cancelled call stays as it is.</summary>
    public void Cancel()
    {
        if (state == DelayedCallState.Waiting) state = DelayedCallState.Cancelled;
    }
}
