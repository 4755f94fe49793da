using System.Numerics;

namespace Parcel.Game.Packing;

/// <summary>
/// A placement grid: cells addressed by column x and row y (both from 1), lit, darkened and asked for the point a
/// piece is set down on. The cells are stored row by row.
/// </summary>
public sealed class grid : Component
{
    public GameObject?[] placeGrid = Array.Empty<GameObject?>();
    public int gridWidth = 5;
    public int prevX = -1;
    public int prevY;

    protected override void Start()
    {
        hideAllSectors();
        prevX = -1;
    }

    /// <summary>The cell object at (x, y); null outside the array or for an empty entry.</summary>
    GameObject? At(int x, int y)
    {
        int i = gridWidth * (y - 1) + (x - 1);
        return i >= 0 && i < placeGrid.Length ? placeGrid[i] : null;
    }

    gridSection? Cell(int x, int y) => At(x, y)?.GetComponent<gridSection>();

    public void enableGrid()
    {
        foreach (var c in placeGrid) c?.SetActive(true);
    }

    public void disableGrid()
    {
        foreach (var c in placeGrid) c?.SetActive(false);
    }

    public void hideAllSectors()
    {
        foreach (var c in placeGrid) c?.GetComponent<gridSection>()?.hideMe();
    }

    /// <summary>Fades the cell in, unless it is the cell requested last.</summary>
    public void showSector(int x, int y) => Show(x, y, fast: false);

    /// <summary>Lights the cell at once, unless it is the cell requested last.</summary>
    public void showSectorFast(int x, int y) => Show(x, y, fast: true);

    /// <summary>Only the one cell requested last is remembered: asking for it again does nothing.</summary>
    void Show(int x, int y, bool fast)
    {
        if (x == prevX && y == prevY) return;
        var cell = Cell(x, y);
        if (cell != null)
        {
            if (cell.rend != null) cell.rend.enabled = true;
            if (fast) cell.showMeFast(); else cell.showMe();
        }
        prevX = x; prevY = y;
    }

    /// <summary>
    /// Fills the cell a carried piece would take, green where it fits and red where it does not, lit at once (or,
    /// with <paramref name="fade"/>, fading in like <see cref="showSector"/>), with <paramref name="landsAt"/> the
    /// height the piece would come down on there. Unlike the show requests it is not held back by the cell requested
    /// last: every cell of a footprint shows.
    /// </summary>
    public void markFit(int x, int y, bool fits, float landsAt, bool fade = false)
    {
        var cell = Cell(x, y);
        if (cell == null) return;
        if (cell.rend != null) cell.rend.enabled = true;
        cell.showFit(fits, landsAt, fade);
    }

    /// <summary>The cell's world position; the zero vector for a cell outside the array or an empty entry.</summary>
    public Vector3 getSectorPos(int x, int y) => At(x, y)?.transform.position ?? Vector3.Zero;

    /// <summary>
    /// The cell nearest to a world point: strictly nearer wins, so of equally near cells the first in the array is
    /// chosen. Its column and row come from its name. False when the grid has no cell with a readable name.
    /// </summary>
    public bool FindNearest(Vector3 worldPoint, out int column, out int row)
    {
        column = row = 0;
        return Nearest(worldPoint, out var chosen) && gridSection.TryParseName(chosen!.name, out column, out row);
    }

    /// <summary>
    /// The cell straight under a world point, as a piece let go there would fall onto it: the point is brought down
    /// (or up) to the plane of the cells, and the cell nearest to it there is chosen, as <see cref="FindNearest"/>
    /// chooses. For a level grid this is the cell <see cref="FindNearest"/> finds; for a leaning one it is not the
    /// cell that lies nearest in space to a piece carried high above it, which is one towards the high side.
    /// </summary>
    public bool FindUnder(Vector3 worldPoint, out int column, out int row)
    {
        column = row = 0;
        GameObject? first = null;
        foreach (var c in placeGrid)
            if (c != null) { first = c; break; }
        if (first == null) return false;
        var up = transform.TransformDirection(Vector3.UnitY);
        var onPlane = worldPoint;
        if (MathF.Abs(up.Y) > 1e-3f)
            onPlane.Y += Vector3.Dot(first.transform.position - worldPoint, up) / up.Y;
        return FindNearest(onPlane, out column, out row);
    }

    bool Nearest(Vector3 worldPoint, out GameObject? chosen)
    {
        float best = 1_000_000f;
        chosen = null;
        foreach (var c in placeGrid)
        {
            if (c == null) continue;
            float d = Vector3.Distance(c.transform.position, worldPoint);
            if (d < best) { best = d; chosen = c; }
        }
        return chosen != null;
    }
}
