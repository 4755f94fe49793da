using Parcel.Game.Flow;
using Parcel.Game.Truck;

namespace Parcel.Game.Packing;

/// <summary>
/// The load volume of the box (or the truck): counts the pieces in it in the owner's <c>itemsInside</c> and hangs
/// them, and the balls, under <see cref="boxPivot"/> so they travel with the load. A piece is counted once from
/// the moment it is attached until it is detached.
/// </summary>
public sealed class bodyTrigger : Component, ITriggerHandler
{
    public GameObject? boxPivot;
    public player? player;
    public truck? truck;
    public bool isTruck;

    /// <summary>The stage this volume loads: the truck's when <see cref="isTruck"/>, else the box stage controller's.</summary>
    IStageOwner? owner => isTruck ? truck : player;

    protected override void Start()
    {
        if (isTruck) truck = scene.FindRequired<truck>(Names.Truck);
        else player = scene.FindRequired<player>(Names.Player);
    }

    void AddInside(int delta)
    {
        if (owner != null) owner.itemsInside += delta;
    }

    public void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (boxPivot == null) return;
        if (go.CompareTag(Tags.Item))
        {
            if (go.transform.parent == boxPivot.transform) return;
            go.transform.SetParent(boxPivot.transform, true);
            AddInside(1);
        }
        else if (go.CompareTag(Tags.Ball))
        {
            go.transform.SetParent(boxPivot.transform, true);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag(Tags.Item))
        {
            if (boxPivot == null || go.transform.parent != boxPivot.transform) return;
            // While the truck tips over its load stays attached and counted.
            if (owner is { holdsLoad: true }) return;
            AddInside(-1);
            go.transform.SetParent(null, true);
        }
        else if (go.CompareTag(Tags.Ball))
        {
            go.transform.SetParent(null, true);
        }
    }
}
