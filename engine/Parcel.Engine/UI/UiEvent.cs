using Parcel.Engine.Core;
using Parcel.Engine.Services;

namespace Parcel.Engine.UI;

/// <summary>
/// The calls a control makes when the player uses it: plain actions, or operations of components bound by name
/// (take names from nameof). A name that matches no operation is reported once in the log and skipped.
/// </summary>
public sealed class UiEvent : UiEventCalls<Action>
{
    /// <summary>Binds a parameterless operation of <paramref name="target"/> by name.</summary>
    public void AddCall(Component target, string methodName) => Bind(target, methodName, NamedCall.Find(target, methodName));

    /// <summary>A separate event with the same calls (the copy of a control keeps its bindings' targets).</summary>
    public UiEvent Copy() => CopyInto(new UiEvent());

    public void Invoke()
    {
        foreach (var l in Firing()) l();
    }
}

/// <summary>A control's change event that passes the new value (a toggle's on-state, a slider's value).</summary>
public sealed class UiEvent<T> : UiEventCalls<Action<T>>
{
    /// <summary>Binds an operation of <paramref name="target"/> by name: one taking the value, else a parameterless one.</summary>
    public void AddCall(Component target, string methodName) => Bind(target, methodName, NamedCall.Find<T>(target, methodName));

    /// <summary>A separate event with the same calls (the copy of a control keeps its bindings' targets).</summary>
    public UiEvent<T> Copy() => CopyInto(new UiEvent<T>());

    public void Invoke(T value)
    {
        foreach (var l in Firing()) l(value);
    }
}

/// <summary>What both kinds of control event keep: their listeners, and the bindings by name that found nothing.</summary>
public abstract class UiEventCalls<TAction> where TAction : Delegate
{
    readonly List<TAction> listeners = new();
    readonly List<(Component target, string method)> broken = new();

    private protected UiEventCalls() { }

    public int listenerCount => listeners.Count;

    public void AddListener(TAction listener) => listeners.Add(listener);
    public void RemoveListener(TAction listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    private protected void Bind(Component target, string methodName, TAction? call)
    {
        if (call != null) listeners.Add(call);
        else broken.Add((target, methodName));
    }

    private protected TEvent CopyInto<TEvent>(TEvent e) where TEvent : UiEventCalls<TAction>
    {
        e.listeners.AddRange(listeners);
        e.broken.AddRange(broken);
        return e;
    }

    /// <summary>The listeners to call now (a listener may add or remove others); broken bindings are logged, through their targets' scenes, the first time.</summary>
    private protected TAction[] Firing()
    {
        foreach (var (target, method) in broken)
            target.gameObject.scene?.services.log.Warn($"ui: \"{target.gameObject.name}\" has no operation \"{method}\" for a control's event; skipped");
        broken.Clear();
        return listeners.ToArray();
    }
}
