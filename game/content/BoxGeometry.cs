using System.Numerics;
using Parcel.Game.Packing;

namespace Parcel.Game.Content;

/// <summary>
/// Measures of the packing box. The box's origin is the centre of its floor's underside on the table; cells are
/// 0.5 wide (x) and 0.68 deep (z), columns 1 to 5 from left to right, rows 1 to 4 rising towards the camera (−z).
/// The long top edges run along z, where the flaps are hinged; they meet in a seam along z.
/// </summary>
public static class BoxGeometry
{
    public const int Columns = ItemShapes.Columns, Rows = ItemShapes.Rows;
    public const float CellX = 0.5f, CellZ = 0.68f;
    public const float InnerWidth = Columns * CellX;   // 2.5
    public const float InnerDepth = Rows * CellZ;      // 2.72
    public const float Floor = 0.06f;
    public const float Rim = 0.66f;
    public const float Wall = 0.08f;
    public const float FlapThickness = 0.04f;
    public const float ItemHeight = 0.42f;
    /// <summary>Blocks are a little smaller than their cell, so neighbours never jam.</summary>
    public const float BlockInset = 0.04f;

    /// <summary>Local position of cell (column, row) on the box floor.</summary>
    public static Vector3 CellCenter(int column, int row) =>
        new((column - 3) * CellX, Floor + 0.005f, (2.5f - row) * CellZ);
}
