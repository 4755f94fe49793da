using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// Finds a component's operation by name, public or not, as the scheduler does for delayed calls: the binding that
/// controls and clip events use to call the game's operations.
/// </summary>
public static class NamedCall
{
    static readonly Dictionary<(Type, string, Type?), MethodInfo?> cache = new();

    /// <summary>A parameterless operation returning nothing, or null.</summary>
    public static Action? Find(Component target, string methodName)
    {
        var m = Lookup(target.GetType(), methodName, null);
        return m == null ? null : (Action)m.CreateDelegate(typeof(Action), target);
    }

    /// <summary>An operation taking one <typeparamref name="T"/>, else a parameterless one that ignores the value, or null.</summary>
    public static Action<T>? Find<T>(Component target, string methodName)
    {
        var m = Lookup(target.GetType(), methodName, typeof(T));
        if (m != null) return (Action<T>)m.CreateDelegate(typeof(Action<T>), target);
        var plain = Find(target, methodName);
        return plain == null ? null : _ => plain();
    }

    /// <summary>Calls the parameterless operation on every component of the object that has one; false if none has.</summary>
    public static bool Send(GameObject target, string methodName)
    {
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (!c.isActiveAndEnabled) continue;
            var call = Find(c, methodName);
            if (call == null) continue;
            any = true;
            call();
        }
        return any;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ComponentClasses.baseTypesKept)]
    static MethodInfo? Lookup([DynamicallyAccessedMembers(ComponentClasses.reflected)] Type type, string name, Type? parameter)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name, parameter), out var m)) return m;
            var parameters = parameter == null ? Type.EmptyTypes : new[] { parameter };
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, parameters);
            if (m != null && m.ReturnType != typeof(void)) m = null;
            cache[(type, name, parameter)] = m;
            return m;
        }
    }
}
