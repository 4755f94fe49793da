using System.Numerics;

namespace Parcel.Game.Packing;

/// <summary>
/// A soft patch in the shape of a piece's footprint, straight under the piece while it is carried, on whatever lies
/// below it (the box's floor, another piece, the table): the spot it drops onto when let go. Runs after every frame's
/// calls, so it follows where the piece was carried in this frame; hidden while the piece is not held.
/// </summary>
public sealed class carryShadow : Component
{
    /// <summary>Just over the surface below, so that it is drawn over the floor and the lit cells.</summary>
    const float Lift = 0.012f;

    public item? piece;
    MeshRenderer? rend;

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        if (rend == null) return;
        bool show = piece != null && piece.dragged;
        if (rend.enabled != show) rend.enabled = show;
        if (!show) return;
        var p = piece!.transform.position;
        transform.position = new Vector3(p.X, piece.groundY + Lift, p.Z);
        transform.rotation = Yaw(piece.transform.rotation);
    }

    /// <summary>The turn about the vertical alone: a piece still tilting into its carried pose casts a flat shadow.</summary>
    static Quaternion Yaw(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (!(forward.X * forward.X + forward.Z * forward.Z > 1e-6f)) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }
}
