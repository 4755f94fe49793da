namespace Parcel.Engine;

/// <summary>
/// Base of every collider. A trigger reports overlaps with <see cref="Component.OnTriggerEnter"/> and
/// <see cref="Component.OnTriggerExit"/> and has no collision response.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
