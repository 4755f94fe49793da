namespace Parcel.Engine;

/// <summary>
/// The calls a control makes when the player uses it: plain actions, or operations of components bound by name
/// (take names from nameof). A name that matches no operation is reported once in the log and skipped.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    readonly List<(Component target, string method)> broken = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Binds a parameterless operation of <paramref name="target"/> by name.</summary>
    public void AddCall(Component target, string methodName)
    {
        var call = NamedCall.Find(target, methodName);
        if (call != null) listeners.Add(call);
        else broken.Add((target, methodName));
    }

    /// <summary>A separate event with the same calls (the copy of a control keeps its bindings' targets).</summary>
    public UiEvent Copy()
    {
        var e = new UiEvent();
        e.listeners.AddRange(listeners);
        e.broken.AddRange(broken);
        return e;
    }

    public void Invoke()
    {
        UiEventReport.Broken(broken);
        foreach (var l in listeners.ToArray()) l();
    }
}

/// <summary>A control's change event that passes the new value (a toggle's on-state, a slider's value).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    readonly List<(Component target, string method)> broken = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Binds an operation of <paramref name="target"/> by name: one taking the value, else a parameterless one.</summary>
    public void AddCall(Component target, string methodName)
    {
        var call = NamedCall.Find<T>(target, methodName);
        if (call != null) listeners.Add(call);
        else broken.Add((target, methodName));
    }

    /// <summary>A separate event with the same calls (the copy of a control keeps its bindings' targets).</summary>
    public UiEvent<T> Copy()
    {
        var e = new UiEvent<T>();
        e.listeners.AddRange(listeners);
        e.broken.AddRange(broken);
        return e;
    }

    public void Invoke(T value)
    {
        UiEventReport.Broken(broken);
        foreach (var l in listeners.ToArray()) l(value);
    }
}

static class UiEventReport
{
    /// <summary>Logs each broken binding once, through its target's scene, when the event first fires.</summary>
    public static void Broken(List<(Component target, string method)> broken)
    {
        if (broken.Count == 0) return;
        foreach (var (target, method) in broken)
            target.gameObject.scene?.services.log.Warn($"ui: \"{target.gameObject.name}\" has no operation \"{method}\" for a control's event; skipped");
        broken.Clear();
    }
}
