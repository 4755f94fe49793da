using System.Numerics;
using Parcel.Engine;

namespace Parcel.Game.Taping;

/// <summary>
/// The tape gun's hold: a press, drag or release anywhere on the roll or the handle goes to the dispenser it belongs
/// to, as if the player had pressed the lip, so the whole gun that is seen takes the press.
/// </summary>
public sealed class tapeGrip : Component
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

    protected override void OnPointerDown(Vector2 pointer) => Owner?.Press(pointer);
    protected override void OnPointerDrag(Vector2 pointer) => Owner?.Drag(pointer);
    protected override void OnPointerUp(Vector2 pointer) => Owner?.Release(pointer);
}
