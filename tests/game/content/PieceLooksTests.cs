/*
 * Builds the box and truck layouts of the shipped levels and inspects the vertex colours of their
 * meshes against PieceLooks, where a look is chosen by a piece's place in its level. AssertApart
 * does the comparing for pieces and boxes alike: it takes parallel lists of colours and marks and
 * measures colour distance through Seen, once for each entry in Visions. The last test needs no
 * level and checks how ItemFactory.Runs covers the cells of a shape.
 */
using System.Numerics;
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Content;

/// <summary>Every piece of every level reads as one toy in a colour and mark of its own, for colour-blind players too.</summary>
public class PieceLooksTests
{
    static List<LevelLayout> Levels() => ShippedLevels.Load();

    /// <summary>Colour-vision simulation matrices (Machado, Oliveira and Fernandes, 2009, full severity) on linear RGB.</summary>
    static readonly (string vision, float[,] m)[] Visions =
    {
        ("normal", new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }),
        ("protanopia", new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } }),
        ("deuteranopia", new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } }),
        ("tritanopia", new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } }),
    };

    /// <summary>The colour as seen with <paramref name="m"/>, in the OKLab space, where distances follow what the eye tells apart.</summary>
    static Vector3 Seen(Color c, float[,] m)
    {
        // Undoes the sRGB curve, since the matrices apply to linear light; the curve has a
        // straight part near black, hence the two cases.
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        float r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        // The matrices can leave the displayable range, so each channel is cut back to 0..1: pure
        // red with the tritanopia matrix gives 1.2555 here and becomes 1, and its green of -0.0784
        // becomes 0.
        float R = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0, 1);
        float G = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0, 1);
        float B = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0, 1);
        // Cone responses, compressed by a cube root as OKLab defines them; the second is called mm
        // because m is already the matrix.
        float l = MathF.Cbrt(0.4122214708f * R + 0.5363325363f * G + 0.0514459929f * B);
        float mm = MathF.Cbrt(0.2119034982f * R + 0.6806995451f * G + 0.1073969566f * B);
        float s = MathF.Cbrt(0.0883024619f * R + 0.2817188376f * G + 0.6299787005f * B);
        return new Vector3(
            0.2104542553f * l + 0.7936177850f * mm - 0.0040720468f * s,
            1.9779984951f * l - 2.4285922050f * mm + 0.4505937099f * s,
            0.0259040371f * l + 0.7827717662f * mm - 0.8086757660f * s);
    }

    /// <summary>The colour of the painted body's sides, below the marks on top: the piece's own.</summary>
    static Color BodyColour(item it)
    {
        // Entry 1 of the item's meshes is the painted look; entry 0 is the plain one.
        var mesh = it.mesh[1]!.GetComponent<MeshRenderer>()!.mesh!;
        // Only vertices below 90 % of the item's height are counted, and the most frequent colour
        // among them wins, so a few vertices of another colour do not change the answer. A mesh
        // with no vertex that low makes First throw.
        return Enumerable.Range(0, mesh.vertexCount).Where(v => mesh.vertices[v].Y < BoxGeometry.ItemHeight * 0.9f)
            .Select(v => mesh.colors[v]).GroupBy(c => c).OrderByDescending(g => g.Count()).First().Key;
    }

    /// <summary>No two of <paramref name="colours"/> come close for any kind of colour vision, and no two <paramref name="marks"/> are the same.</summary>
    static void AssertApart(string what, IReadOnlyList<Color> colours, IReadOnlyList<PieceLooks.Mark> marks)
    {
        // Distances in OKLab: 0.09 is well past the smallest step between colours a viewer names apart.
        const float apart = 0.09f;
        // Each pair is compared once, with j always above i; lists of no or one entry pass without
        // a check. The messages add 1, so places read from 1.
        for (int i = 0; i < colours.Count; i++)
            for (int j = i + 1; j < colours.Count; j++)
            {
                Assert.True(marks[i] != marks[j], $"{what} {i + 1} and {j + 1} share the mark {marks[i]}");
                foreach (var (vision, m) in Visions)
                {
                    // Both colours go through the same matrix before they are compared, so a pair
                    // that differs only in a hue the viewer cannot see comes out close. The
                    // identity matrix in Visions makes ordinary sight one of the cases.
                    float d = Vector3.Distance(Seen(colours[i], m), Seen(colours[j], m));
                    Assert.True(d >= apart, $"{what} {i + 1} and {j + 1} ({colours[i]}, {colours[j]}) are {d:0.000} apart with {vision}");
                }
            }
    }

    [Fact]
    public void InEveryLevel_ThePiecesColoursStayApart_ForEachKindOfColourVision_AndNoTwoShareAMark()
    {
        foreach (var level in Levels())
        {
            var layout = LevelLibrary.BoxLayout(level);
            var pieces = layout.transform.Children.Select(t => t.gameObject.GetComponent<item>()!).ToList();
            Assert.Equal(level.items.Count, pieces.Count);
            // The colours are read from the painted meshes, while the marks come from PieceLooks
            // by position in the list; this relies on the layout's children standing in the order
            // of their places.
            AssertApart($"{level.file}: pieces", pieces.Select(BodyColour).ToList(), pieces.Select((_, place) => PieceLooks.At(place).mark).ToList());
        }
    }

    [Fact]
    public void InEveryLevel_TheTruckBoxesTapeIsTheColourOfTheirPlace_AndStaysApartLikeThePieces()
    {
        foreach (var level in Levels())
        {
            var layout = LevelLibrary.TruckLayout(level);
            // Children without a truckBox component are left out, so the index in this list is the
            // box's place.
            var boxes = layout.transform.Children.Where(t => t.gameObject.GetComponent<Parcel.Game.Truck.truckBox>() != null).ToList();
            Assert.Equal(level.boxes.Count, boxes.Count);
            for (int place = 0; place < boxes.Count; place++)
            {
                var marks = boxes[place].Find("Marks")!.gameObject.GetComponent<MeshRenderer>()!.mesh!;
                var look = PieceLooks.At(place);
                // Both colours of the look must occur in the mesh. This ties the mesh to the
                // table, which is why the distance check below can take its colours from
                // PieceLooks alone.
                Assert.True(marks.colors.Contains(look.body) && marks.colors.Contains(look.ink), $"{level.file}: box {place + 1} does not wear the look of its place");
            }
            AssertApart($"{level.file}: boxes", boxes.Select((_, place) => PieceLooks.At(place).body).ToList(), boxes.Select((_, place) => PieceLooks.At(place).mark).ToList());
        }
    }

    [Fact]
    public void APiecesLook_IsThatOfItsPlaceInTheLevel_WithItsMarkOnEveryCell()
    {
        foreach (var level in Levels().Take(12))
        {
            var layout = LevelLibrary.BoxLayout(level);
            int place = 0;
            foreach (var t in layout.transform.Children)
            {
                var it = t.gameObject.GetComponent<item>()!;
                // The place is raised after the lookup, so the look uses 0 for the first piece
                // while the failure message further down says 1.
                var look = PieceLooks.At(place++);
                Assert.Equal(look.body, BodyColour(it));
                var mesh = it.mesh[1]!.GetComponent<MeshRenderer>()!.mesh!;
                var top = BoxGeometry.ItemHeight;
                foreach (var (dx, dy) in ItemShapes.Offsets(it.type))
                {
                    var cell = ItemFactory.BlockOffset(dx, dy);
                    // A mark counts for a cell when some vertex in the ink colour lies above the
                    // body's top and less than half a cell from the cell's centre in both X and Z.
                    // The bounds are strict, so a vertex exactly on the border between two cells
                    // counts for neither.
                    bool marked = Enumerable.Range(0, mesh.vertexCount).Any(v => mesh.colors[v] == look.ink && mesh.vertices[v].Y > top
                        && MathF.Abs(mesh.vertices[v].X - cell.X) < BoxGeometry.CellX / 2 && MathF.Abs(mesh.vertices[v].Z - cell.Z) < BoxGeometry.CellZ / 2);
                    Assert.True(marked, $"{level.file}: {t.gameObject.name} at place {place} has no mark on its cell ({dx}, {dy})");
                }
                // The template shows the plain look until the piece starts.
                Assert.True(it.mesh[0]!.activeSelf && !it.mesh[1]!.activeSelf);
            }
        }
    }

    public static TheoryData<int> Shapes() => new() { 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void APiecesBody_IsOneBlockAcrossEveryPairOfNeighbouringCells(int type)
    {
        var cells = ItemShapes.Offsets(type);
        // A run is a block given by two corner cells, both included.
        var runs = ItemFactory.Runs(cells);
        // The corners may come in either order, hence Min and Max. A run from (2, 0) to (0, 0)
        // covers (1, 0) but not (1, 1).
        static bool Covers(((int dx, int dy) from, (int dx, int dy) to) r, (int dx, int dy) c) =>
            c.dx >= Math.Min(r.from.dx, r.to.dx) && c.dx <= Math.Max(r.from.dx, r.to.dx) && c.dy >= Math.Min(r.from.dy, r.to.dy) && c.dy <= Math.Max(r.from.dy, r.to.dy);
        foreach (var c in cells) Assert.Contains(runs, r => Covers(r, c));
        // A distance sum of 1 means the cells share an edge; diagonal neighbours give 2 and may
        // lie in different runs. One run must cover both cells of a pair, since two runs that
        // merely touch would show a seam.
        foreach (var a in cells)
            foreach (var b in cells)
                if (Math.Abs(a.dx - b.dx) + Math.Abs(a.dy - b.dy) == 1)
                    Assert.True(runs.Any(r => Covers(r, a) && Covers(r, b)), $"Item{type}: cells {a} and {b} are separate blocks, with a seam between them");
        // No run reaches past the footprint.
        foreach (var r in runs)
            for (int x = Math.Min(r.from.dx, r.to.dx); x <= Math.Max(r.from.dx, r.to.dx); x++)
                for (int y = Math.Min(r.from.dy, r.to.dy); y <= Math.Max(r.from.dy, r.to.dy); y++)
                    Assert.Contains((x, y), cells);
    }
}
