using System.Numerics;

namespace Parcel.Engine.UI;

/// <summary>A control that calls <see cref="onClick"/> when the player presses and releases it.</summary>
public sealed class Button : Selectable
{
    /// <summary>Fires when the player releases a press on the button; code never fires it.</summary>
    public UiEvent onClick = new();

    protected override void OnRelease(Vector2 canvasPoint, bool inside)
    {
        if (inside && interactable) onClick.Invoke();
    }

    protected internal override void OnCloned() { onClick = onClick.Copy(); }
}
