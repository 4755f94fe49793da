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

    protected override void Start()
    {
        if (isTruck) truck = scene.Find("Truck")?.GetComponent<truck>();
        else player = scene.Find("Player")?.GetComponent<player>();
    }

    void AddInside(int delta)
    {
        if (isTruck) { if (truck != null) truck.itemsInside += delta; }
        else if (player != null) player.itemsInside += delta;
    }

    public void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (boxPivot == null) return;
        if (go.CompareTag("Item"))
        {
            if (go.transform.parent == boxPivot.transform) return;
            go.transform.SetParent(boxPivot.transform, true);
            AddInside(1);
        }
        else if (go.CompareTag("Ball"))
        {
            go.transform.SetParent(boxPivot.transform, true);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        var go = other.gameObject;
        if (go.CompareTag("Item"))
        {
            if (boxPivot == null || go.transform.parent != boxPivot.transform) return;
            // While the truck tips over its load stays attached and counted.
            if (isTruck && truck != null && (truck.activeState == 1 || truck.activeState == 2)) return;
            AddInside(-1);
            go.transform.SetParent(null, true);
        }
        else if (go.CompareTag("Ball"))
        {
            go.transform.SetParent(null, true);
        }
    }
}
