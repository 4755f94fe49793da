/*
 * Checks the packing grid alone, on a small scene built by hand instead of the full game. MakeGrid
 * builds the cells, hands them to the grid in row order and runs one frame; each test then calls
 * the grid and reads back cell opacity, material colours or returned positions. Columns and rows
 * count from 1, and a cell's array index is 5 * (row - 1) + column - 1, so the tests' bare indices
 * depend on that order. Time passes only when a test steps the host.
 */
using System.Numerics;
using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Packing;

public class GridTests
{
    /// <summary>A 5 × 4 grid of cells named "R{row}C{column}", one unit apart, row by row.</summary>
    static (HeadlessHost host, grid grid, GameObject[] cells) MakeGrid()
    {
        var scene = new Scene("grid", new FixedClock(), PlatformServices.InMemory());
        var root = scene.Create("Grid");
        var g = root.AddComponent<grid>();
        g.gridWidth = 5;
        var cells = new GameObject[20];
        for (int row = 1; row <= 4; row++)
            for (int col = 1; col <= 5; col++)
            {
                var c = scene.Create($"R{row}C{col}", root.transform);
                // Rows run towards negative z, so R3C2 sits at (2, 0, -3) and goes to index 5 * 2
                // + 2 - 1 = 11.
                c.transform.localPosition = new Vector3(col, 0, -row);
                c.AddComponent<MeshRenderer>().sharedMaterial = new Material("cell", Color.Clear);
                c.AddComponent<gridSection>();
                cells[5 * (row - 1) + col - 1] = c;
            }
        g.placeGrid = cells;
        var host = new HeadlessHost(scene);
        host.Step();
        return (host, g, cells);
    }

    static gridSection Cell(GameObject[] cells, int index) => cells[index].GetComponent<gridSection>()!;

    [Fact]
    public void ShowSectorFast_LightsTheRowByRowEntry_AtOnce_WithTheHighlightColours()
    {
        var (host, g, cells) = MakeGrid();
        g.showSectorFast(2, 3);
        Assert.Equal(1f, Cell(cells, 11).opacity);
        host.Step();
        var m = cells[11].GetComponent<MeshRenderer>()!.material;
        // The opacity is already 1 before the frame runs; the colours are read after it. At full
        // opacity the alphas are the highlight's own, 25/255 and 159/255.
        Assert.Equal(new Color(1f, 139f / 255f, 4f / 255f, 25f / 255f), m.GetColor("_Color"));
        Assert.Equal(new Color(1f, 245f / 255f, 32f / 255f, 159f / 255f), m.GetColor("_SColor"));
        Assert.Equal(0f, Cell(cells, 10).opacity);
    }

    [Fact]
    public void ShowSector_FadesIn_AtRateFive()
    {
        var (host, g, cells) = MakeGrid();
        g.showSector(2, 3);
        host.RunFor(0.2);
        var cell = Cell(cells, 11);
        // An exponential approach at rate 5 gives 1 - e^-1, about 0.63, after 0.2 s; a linear fade
        // at that rate would already be at 1.
        Assert.InRange(cell.opacity, 0.6f, 0.7f);
        Assert.Equal(cell.opacity * 25f / 255f, cells[11].GetComponent<MeshRenderer>()!.material.GetColor("_Color").a, 4);
    }

    [Fact]
    public void RepeatGuard_SkipsOnlyTheCellRequestedLast()
    {
        var (_, g, cells) = MakeGrid();
        g.showSectorFast(4, 2);
        g.hideAllSectors();
        g.showSectorFast(4, 2);
        // Hiding does not reset the guard: the repeated request for (4, 2), index 8, is dropped
        // and the cell stays dark until another cell has been requested.
        Assert.Equal(0f, Cell(cells, 8).opacity);
        g.showSectorFast(1, 1);
        g.showSectorFast(4, 2);
        Assert.Equal(1f, Cell(cells, 8).opacity);
    }

    [Fact]
    public void DisableThenEnable_KeepsTheLitCells_AndSwitchedOffCellsDoNotFade()
    {
        var (host, g, cells) = MakeGrid();
        g.showSector(3, 1);
        g.disableGrid();
        host.RunFor(0.5);
        Assert.Equal(0f, Cell(cells, 2).opacity);
        g.enableGrid();
        host.RunFor(1.0);
        // The fade resumes from the request made before the grid was disabled: a second at rate 5
        // leaves e^-5, under 0.007, to go.
        Assert.True(Cell(cells, 2).opacity > 0.99f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(6, 4)]
    [InlineData(1, 5)]
    [InlineData(-3, 0)]
    public void GetSectorPos_OutsideTheArray_IsTheZeroVector(int x, int y)
    {
        var (_, g, _) = MakeGrid();
        // The four cases give indices -1, 20, 20 and -9, just or well outside 0 to 19.
        Assert.Equal(Vector3.Zero, g.getSectorPos(x, y));
    }

    [Fact]
    public void GetSectorPos_IsTheCellsWorldPosition_AndAnEmptyEntryIsZero()
    {
        var (_, g, cells) = MakeGrid();
        Assert.Equal(new Vector3(2, 0, -3), g.getSectorPos(2, 3));
        g.placeGrid[11] = null;
        Assert.Equal(Vector3.Zero, g.getSectorPos(2, 3));
    }

    [Fact]
    public void NearestCell_TiesGoToTheFirstInArrayOrder_AndReadTheName()
    {
        var (_, g, _) = MakeGrid();
        // x = 2.5 is half a unit from both R1C2 and R1C3; index 1 comes before index 2, so column
        // 2 wins.
        Assert.True(g.FindNearest(new Vector3(2.5f, 0, -1), out var col, out var row));
        Assert.Equal((2, 1), (col, row));
        Assert.True(g.FindNearest(new Vector3(4.9f, 3, -3.8f), out col, out row));
        Assert.Equal((5, 4), (col, row));
    }
}
