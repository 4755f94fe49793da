using System.Numerics;
using Parcel.Game.Packing;

namespace Parcel.Game.Content;

/// <summary>
/// The cells of a grid that things are set down on (the box's floor, the truck's platform): one "R{row}C{col}" an
/// outlined, clear cell, lit while something is carried over it, each with the cross of a blocked cell.
/// </summary>
public static class GridCells
{
    /// <summary>
    /// Makes the grid <paramref name="name"/> under <paramref name="parent"/>, its cells <paramref name="size"/> (x, z)
    /// apart, each drawn <paramref name="gap"/> smaller with an outline <paramref name="outlineWidth"/> wide, at
    /// <paramref name="center"/>(column, row). With <paramref name="seenThrough"/> each cell also has a faint copy
    /// drawn over whatever hides it (the carried piece, a piece in the way).
    /// </summary>
    public static grid Build(Scene scene, Transform parent, string name, int columns, int rows, Func<int, int, Vector3> center,
        Vector2 size, float gap, float outlineWidth, bool seenThrough)
    {
        var gridObj = scene.Create(name, parent);
        var g = gridObj.AddComponent<grid>();
        g.gridWidth = columns;
        var cells = new GameObject?[columns * rows];
        var cellMesh = MeshFactory.Plane(size.X - gap, size.Y - gap);
        for (int row = 1; row <= rows; row++)
            for (int col = 1; col <= columns; col++)
            {
                var cell = scene.Create($"R{row}C{col}", gridObj.transform);
                cell.transform.localPosition = center(col, row);
                var r = cell.AddComponent<MeshRenderer>();
                r.mesh = cellMesh;
                r.castShadows = false;
                r.sharedMaterial = new Material("cell", Color.Clear, ShaderKind.CellOutline) { transparent = true, outlineWidth = outlineWidth };
                r.sharedMaterial.SetColor("_SColor", Color.Clear);
                MeshRenderer? through = null;
                if (seenThrough)
                {
                    through = scene.Create("Through", cell.transform).AddComponent<MeshRenderer>();
                    through.mesh = cellMesh;
                    through.castShadows = false;
                    through.sharedMaterial = new Material("cell seen through", Color.Clear, ShaderKind.CellOutline) { transparent = true, seenThrough = true, outlineWidth = outlineWidth };
                }
                var section = cell.AddComponent<gridSection>();
                section.through = through;
                CellMark.Add(section, size);
                cells[columns * (row - 1) + (col - 1)] = cell;
            }
        g.placeGrid = cells;
        return g;
    }
}
