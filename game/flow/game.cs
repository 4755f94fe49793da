namespace Parcel.Game.Flow;

/// <summary>A second way into the box stage's restart, for the scene's controls.</summary>
public sealed class game : Component
{
    public GameObject? playerPivot;
    player? controller;

    protected override void Start() => controller = playerPivot?.GetComponent<player>();

    public void restart() => controller?.restart();
}
