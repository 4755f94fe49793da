namespace Parcel.Engine.Physics;

/// <summary>
/// A component that feels trigger overlaps: at the start of the frame after the physics step in which an overlap
/// began or ended, each enabled component of either object that implements this is told, with the other collider.
/// That covers the trigger's own object, the object of a collider that entered it, and the object of the body a
/// collider belongs to when that is another one. A component implements the ones it needs; the others do nothing.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>Another collider began to overlap a trigger of this object, or this object's collider entered a trigger.</summary>
    void OnTriggerEnter(Collider other) { }
    /// <summary>An overlap reported by <see cref="OnTriggerEnter"/> ended.</summary>
    void OnTriggerExit(Collider other) { }
}
