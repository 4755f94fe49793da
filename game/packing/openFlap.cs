using Parcel.Game.Flow;

namespace Parcel.Game.Packing;

/// <summary>
/// The board of one of the box's flaps, solid while the flaps stand open for packing: a carried piece rises over it,
/// and one let go on it slides off into the box or onto the table rather than sink into it. Once packing is done
/// every piece lies below the rim, so the flaps close over nothing; from then on (pouring, taping, a fail tipping the
/// box out) the board is left without a collider, as it was before it stood open. Looked at every frame, since a
/// restart opens the flaps again from any state.
/// </summary>
public sealed class openFlap : Component
{
    public BoxCollider? board;
    player? controller;

    protected override void Start() => controller = scene.FindRequired<player>(Names.Player);

    protected override void Update()
    {
        if (board == null) return;
        bool solid = controller != null && controller.state == StageState.getItems && !controller.coverClosed;
        if (board.enabled != solid) board.enabled = solid;
    }
}
