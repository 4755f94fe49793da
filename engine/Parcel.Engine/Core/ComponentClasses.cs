using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Parcel.Engine.Core;

/// <summary>What the engine looks up on a component class by name, and the one lookup of its hooks.</summary>
static class ComponentClasses
{
    /// <summary>
    /// The members found by name: operations (delayed and named calls, the hooks a class overrides) and fields (the
    /// template cloner, the scene dump). <see cref="Component"/> carries this, so a trimmed build keeps them on every
    /// component class.
    /// </summary>
    public const DynamicallyAccessedMemberTypes reflected =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicProperties;

    /// <summary>Why walking up a component class's base types finds what <see cref="reflected"/> keeps.</summary>
    public const string baseTypesKept =
        "every class between a component's class and Component is a component class too, whose members the annotation on Component keeps";

    /// <summary>True when a component class overrides one of the hooks of Component, so that the engine need only call those that do.</summary>
    public static bool Overrides([DynamicallyAccessedMembers(reflected)] Type type, string hook)
    {
        var mi = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
