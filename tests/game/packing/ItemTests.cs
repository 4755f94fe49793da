using System.Numerics;
using Parcel.Game.Content;
using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Packing;

/// <summary>A piece of level 1 carried by a finger on the headless game: where it lands, what the grid shows while it is held, how it follows the pointer.</summary>
[Collection(GameCollection.Name)]
public class ItemTests
{
    static GameObject Piece(GameRun run, string name) => run.scene.FindGameObjectsWithTag(Tags.Item).First(g => g.name == name);

    static Vector3 CellAt(GameRun run, int column, int row) => run.scene.Find(Names.Grid)!.GetComponent<grid>()!.getSectorPos(column, row);

    static gridSection Cell(GameRun run, int column, int row) =>
        run.scene.Find(Names.Grid)!.GetComponent<grid>()!.placeGrid[5 * (row - 1) + column - 1]!.GetComponent<gridSection>()!;

    /// <summary>Where, within its cell, the pivot is let go: a piece is held on its cell's centre while it falls.</summary>
    public static TheoryData<string, float, float> OffCentre => new()
    {
        { "right and towards the back of the cell", 0.19f, 0.24f },
        { "left and towards the camera", -0.2f, -0.26f },
    };

    /// <summary>
    /// The piece is checked twice. After 0.1 s it must still be in the air yet already centred on
    /// the cell, which shows that it is steered while falling and not pushed into place on landing.
    /// After 1.5 s more it must lie there at rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(OffCentre))]
    public void LetGoOverTheBox_APieceIsHeldOnItsAnchorCellWhileItFalls_AndLandsOnIt(string where, float dx, float dz)
    {
        var run = new GameRun().Started();
        var it = Carry.Press(run, Piece(run, "Item1"));
        var cell = CellAt(run, 2, 2);
        Carry.MoveTo(run, Carry.PointerFor(run, it, cell + new Vector3(dx, 0, dz)));
        Assert.True(it.insideBox, $"{where}: the piece is not over the box");
        // The offsets are small enough that (2, 2) stays the nearest cell; otherwise the
        // comparison with `cell` below would mean nothing.
        Assert.Equal((2, 2), (it.targetX, it.targetY));
        Carry.Release(run);
        run.host.RunFor(0.1);
        var p = it.transform.position;
        Assert.True(p.Y > 0.2f, $"{where}: the piece has landed already ({p})");
        Assert.True(MathF.Abs(p.X - cell.X) < 0.01f && MathF.Abs(p.Z - cell.Z) < 0.01f, $"{where}: falling at {p}, not over the cell at {cell}");
        run.host.RunFor(1.5);
        p = it.transform.position;
        Assert.True(MathF.Abs(p.X - cell.X) < 0.02f && MathF.Abs(p.Z - cell.Z) < 0.02f, $"{where}: at rest at {p}, not on the cell at {cell}");
        Assert.InRange(p.Y, 0.03f, 0.1f);
    }

    [Fact]
    public void ThreeCellsNearTheRightWall_LightTheLastThreeColumns_AndThePieceLandsOnThem()
    {
        var run = new GameRun().Started();
        var it = Carry.Press(run, Piece(run, "Item3"));
        // Nearest to column 5, with its first cell still over the box and the other two out over the wall.
        Carry.MoveTo(run, Carry.PointerFor(run, it, CellAt(run, 5, 2) - new Vector3(0.2f, 0, 0)));
        // Item3 is three cells wide, so an anchor at column 5 would need columns 5 to 7. Clamping
        // moves it to 3, and columns 3 to 5 light up.
        Assert.True(it.targetX == 3 && it.targetY == 2, $"anchor ({it.targetX}, {it.targetY}) from {it.transform.position}, ground {it.groundY}, inside {it.insideBox}");
        foreach (var col in new[] { 3, 4, 5 }) Assert.Equal(1f, Cell(run, col, 2).opacity);
        // The column just left of the footprint stays dark.
        Assert.Equal(0f, Cell(run, 2, 2).opacity);
        Carry.Release(run);
        run.host.RunFor(2);
        var p = it.transform.position;
        var anchor = CellAt(run, 3, 2);
        Assert.True(MathF.Abs(p.X - anchor.X) < 0.02f && MathF.Abs(p.Z - anchor.Z) < 0.02f, $"at rest at {p}, not on cell (3, 2) at {anchor}");
        // The piece covers three cells but counts as one item.
        Assert.Equal(1, run.player.itemsInside);
    }

    [Fact]
    public void APieceWithACellOutOverTheWall_StillCountsAsOverTheBox_UntilItsLastCellLeaves()
    {
        var run = new GameRun().Started();
        var it = Carry.Press(run, Piece(run, "Item2"));
        // From the middle of the box to the right: the second cell goes out over the wall first.
        Carry.MoveTo(run, Carry.PointerFor(run, it, CellAt(run, 3, 3)));
        Assert.True(it.insideBox);
        Carry.MoveTo(run, Carry.PointerFor(run, it, CellAt(run, 5, 3)));
        Assert.True(it.insideBox, $"a piece half over the box at {it.transform.position} counts as outside");
        // Item2 is two cells wide: with the pivot over column 5 the anchor is clamped to 4, so
        // columns 4 and 5 are lit.
        Assert.Equal((4, 3), (it.targetX, it.targetY));
        Assert.Equal(1f, Cell(run, 5, 3).opacity);
        Carry.Release(run);
        run.host.RunFor(2);
        var anchor = CellAt(run, 4, 3);
        var p = it.transform.position;
        Assert.True(MathF.Abs(p.X - anchor.X) < 0.02f && MathF.Abs(p.Z - anchor.Z) < 0.02f, $"at rest at {p}, not on cell (4, 3) at {anchor}");
    }

    [Fact]
    public void TheFootprint_IsGreenWhereThePieceFits_RedOverAPieceAlreadyIn_AndTheShadowLiesStraightUnder()
    {
        var run = new GameRun().Started();
        var single = Carry.Press(run, Piece(run, "Item1"));
        Carry.MoveTo(run, Carry.PointerFor(run, single, CellAt(run, 3, 2)));
        Carry.Release(run);
        run.host.RunFor(1.5);

        var three = Carry.Press(run, Piece(run, "Item3"));
        var shadow = three.transform.Find("DropShadow")!;
        Carry.MoveTo(run, Carry.PointerFor(run, three, CellAt(run, 2, 2)));
        Assert.Equal((2, 2), (three.targetX, three.targetY));
        var (left, taken, right) = (Cell(run, 2, 2), Cell(run, 3, 2), Cell(run, 4, 2));
        foreach (var free in new[] { left, right })
            Assert.True(free.fitShown && free.fits && free.opacity == 1f, "a free cell is not green");
        Assert.True(taken.fitShown && !taken.fits && taken.opacity == 1f, "the cell under the first piece is not red");
        Assert.False(three.fits);
        var green = left.rend!.material.GetColor("_Color");
        var red = taken.rend!.material.GetColor("_Color");
        Assert.True(green.g > green.r && red.r > red.g && green.a > 0.5f && red.a > 0.5f, $"fill colours {green} and {red}");
        // The taken cell also shows on top of the piece in the way, over whatever hides it; the free ones on the floor.
        float firstTop = BoxGeometry.Floor + BoxGeometry.ItemHeight;
        Assert.True(taken.through!.enabled && taken.through.material.seenThrough, "the taken cell does not show through");
        Assert.InRange(taken.through.transform.position.Y, firstTop - 0.02f, firstTop + 0.05f);
        Assert.InRange(left.through!.transform.position.Y, BoxGeometry.Floor, BoxGeometry.Floor + 0.05f);
        Assert.True(taken.through.material.GetColor("_Color").r > 0.9f && left.through.material.GetColor("_Color").a > 0.1f);
        // Not by colour alone: the taken cell carries a cross, on the piece in the way and seen through what hides it.
        Assert.True(taken.blockedMark!.enabled && taken.blockedMark.material.seenThrough, "the taken cell has no cross");
        Assert.True(taken.blockedMark.material.color.a > 0.9f);
        Assert.InRange(taken.blockedMark.transform.position.Y, firstTop, firstTop + 0.06f);
        Assert.False(left.blockedMark!.enabled || right.blockedMark!.enabled, "a free cell is crossed out");
        // Its middle over the first piece: the shadow lies on that piece's top, straight under the carried one.
        Assert.True(shadow.gameObject.GetComponent<MeshRenderer>()!.enabled, "no shadow under the carried piece");
        var s = shadow.position;
        var p = three.transform.position;
        Assert.True(MathF.Abs(s.X - p.X) < 1e-4f && MathF.Abs(s.Z - p.Z) < 1e-4f, $"shadow at {s}, piece at {p}");
        Assert.InRange(s.Y, BoxGeometry.Floor + BoxGeometry.ItemHeight - 0.02f, BoxGeometry.Floor + BoxGeometry.ItemHeight + 0.05f);

        Carry.MoveTo(run, Carry.PointerFor(run, three, CellAt(run, 2, 4)));
        Assert.True(three.fits, "three free cells do not read as a fit");
        foreach (var col in new[] { 2, 3, 4 }) Assert.True(Cell(run, col, 4).fitShown && Cell(run, col, 4).fits);
        Assert.Equal(0f, taken.opacity);
        run.host.Step();
        Assert.False(taken.through!.enabled, "a darkened cell still shows through");
        Assert.False(taken.blockedMark.enabled, "a darkened cell keeps its cross");
        Assert.InRange(shadow.position.Y, BoxGeometry.Floor, BoxGeometry.Floor + 0.05f);
        Carry.Release(run);
        run.host.Step(2);
        Assert.False(shadow.gameObject.GetComponent<MeshRenderer>()!.enabled, "the shadow stays after the release");
    }

    /// <summary>Pointer positions (screen pixels, origin bottom left) across the 540 × 960 picture, the bottom edge's neighbourhood included.</summary>
    public static TheoryData<string, float, float> Pointers => new()
    {
        { "over the box", 270, 560 },
        { "on the table at the left", 90, 300 },
        { "near the bottom edge", 300, 130 },
        { "near the bottom left corner", 110, 120 },
    };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void TheCarriedPiece_KeepsThePointPressedUnderThePointer(string where, float x, float y)
    {
        var run = new GameRun().Started();
        var it = Carry.Press(run, Piece(run, "Item2"));
        var pressed = it.transform.position - it.offset;
        Assert.True(Vector2.Distance(Carry.ScreenOf(run.scene, pressed), run.host.pointer) < 1f, "the press did not take the point under the pointer");
        Carry.MoveTo(run, new Vector2(x, y), hold: 0);
        // While it rises and once it is at its height.
        for (int frame = 0; frame < 30; frame++)
        {
            run.host.Step();
            var under = Carry.ScreenOf(run.scene, it.transform.position - it.offset);
            Assert.True(Vector2.Distance(under, run.host.pointer) < 1.5f, $"{where}: the point pressed is at {under}, the pointer at {run.host.pointer}");
        }
        // Its carrying height: its underside a fifth of a unit over the rim, 0.86, where it lands close by.
        Assert.InRange(it.transform.position.Y, 0.85f, 0.87f);
    }

    /// <summary>
    /// The cells that show anything now: those switched on whose highlight or see-through copy is drawn. A frame is
    /// run first, so each cell has applied what it was last told.
    /// </summary>
    static List<(int column, int row)> Shown(GameRun run)
    {
        run.host.Step();
        var cells = run.scene.Find("Grid")!.GetComponent<grid>()!.placeGrid;
        var shown = new List<(int, int)>();
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i]!.GetComponent<gridSection>()!;
            if (!c.gameObject.activeInHierarchy) continue;
            bool drawn = c.rend!.enabled && c.rend.material.GetColor("_Color").a > 0.001f;
            if (drawn || c.through!.enabled) shown.Add((i % 5 + 1, i / 5 + 1));
        }
        return shown;
    }

    /// <summary>
    /// While a piece is carried the grid shows its footprint and nothing else: the cells that lit up under pieces
    /// carried before stay dark, also where those pieces now lie (where the see-through copy would draw over them).
    /// </summary>
    [Fact]
    public void WhileAPieceIsCarried_OnlyItsOwnFootprintShows_NotThoseOfPiecesCarriedBefore()
    {
        var run = new GameRun().Started();
        var single = Carry.Press(run, Piece(run, "Item1"));
        Carry.MoveTo(run, Carry.PointerFor(run, single, CellAt(run, 3, 2)));
        Carry.Release(run);
        run.host.RunFor(1.5);
        var two = Carry.Press(run, Piece(run, "Item2"));
        // Over the table, not yet over the box: nothing at all.
        Assert.Empty(Shown(run));
        Carry.MoveTo(run, Carry.PointerFor(run, two, CellAt(run, 1, 4)));
        Assert.Equal(new[] { (1, 4), (2, 4) }, Shown(run));
        Carry.Release(run);
        run.host.RunFor(1.5);

        // The first piece picked up again where it lies: its own cell, not the second piece's two.
        var again = Carry.Press(run, single.gameObject);
        Assert.True(again.insideBox);
        Carry.MoveTo(run, Carry.PointerFor(run, again, CellAt(run, 3, 2)), hold: 0.2);
        Assert.Equal((3, 2), (again.targetX, again.targetY));
        Assert.Equal(new[] { (3, 2) }, Shown(run));
        Carry.Release(run);
    }
}
