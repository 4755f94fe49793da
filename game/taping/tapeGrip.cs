using System.Numerics;

namespace Parcel.Game.Taping;

/// <summary>
/// The tape gun's hold: a press, drag or release anywhere on the roll or the handle goes to the dispenser it belongs
/// to, as if the player had pressed the lip, so the whole gun that is seen takes the press.
/// </summary>
public sealed class tapeGrip : Component, IPointerHandler
{
    tape? owner;

    tape? Owner
    {
        get
        {
            if (owner != null) return owner;
            for (var t = transform.parent; t != null && owner == null; t = t.parent) owner = t.gameObject.GetComponent<tape>();
            return owner;
        }
    }

    public void OnPointerDown(Vector2 pointer) => Owner?.OnPointerDown(pointer);
    public void OnPointerDrag(Vector2 pointer) => Owner?.OnPointerDrag(pointer);
    public void OnPointerUp(Vector2 pointer) => Owner?.OnPointerUp(pointer);
}
