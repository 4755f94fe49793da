using System.Numerics;

namespace Parcel.Game.Content;

/// <summary>
/// The table the box stands on, centred under it with its top at height 0. Level files may place items anywhere on
/// this top and nowhere else: an item beyond it would drop off the table before the first frame.
/// </summary>
public static class TableTop
{
    /// <summary>Width (x), thickness (y) and depth (z) in world units.</summary>
    public static readonly Vector3 size = new(14, 0.4f, 16);

    /// <summary>How far from the centre an item may lie across (x) and along the view (z).</summary>
    public static float halfWidth => size.X / 2;
    public static float halfDepth => size.Z / 2;
}
