using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

/// <summary>
/// Says what holds the packing up when the forbidden zone does: while the box stage is packing, no piece is held and
/// a piece that came to rest pokes out over the rim, a short line over the box asks for the pieces to go lower. It
/// follows the controller's flag every frame, so it goes the moment the piece is picked up or the zone is clear.
/// </summary>
public sealed class avoidHint : Component
{
    public GameObject? panel;
    player? controller;

    protected override void Start() => controller = scene.FindRequired<player>(Names.Player);

    protected override void Update()
    {
        if (panel == null) return;
        bool show = controller != null && controller.state == StageState.getItems && controller.boxAvoid && !controller.dragItem;
        if (panel.activeSelf != show) panel.SetActive(show);
    }
}
