/*
 * Drives pieces to awkward places and checks that they end up visible, reachable and clear of the
 * box's walls and flaps. Most tests start a headless game, press a piece, move the pointer,
 * release, and let the physics run for a few seconds before measuring the piece's corners. The
 * flap-closing test replays planned strokes instead, and the last one sets a piece down directly.
 * The static helpers hold the geometry: screen and table bounds, overlap of board and piece,
 * position relative to the walls, and line of sight from the camera. Measurements are taken after
 * the settling time, as a moving piece would give passing values.
 */
using System.Numerics;
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Packing;

/// <summary>Whatever the player does with a piece, it stays where they can see it and take it again.</summary>
[Collection(GameCollection.Name)]
public class NoLostPieceTests
{
    /// <summary>Where the pointer goes (screen pixels, origin bottom left) on a window of the given size before it lets go.</summary>
    public static TheoryData<string, int, int, float, float> Releases()
    {
        // Nine pointer targets for a portrait and a landscape window, 18 cases in all. Several lie
        // outside the window, down to 20 window sizes past the corner, so the carried piece has to
        // be held back by the game and not by the range of the pointer.
        var data = new TheoryData<string, int, int, float, float>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
        {
            data.Add("the bottom left corner", w, h, 0, 0);
            data.Add("the bottom right corner", w, h, w, 0);
            data.Add("the top left corner", w, h, 0, h);
            data.Add("the top right corner", w, h, w, h);
            data.Add("past the left edge", w, h, -w, h * 0.4f);
            data.Add("past the right edge", w, h, 2 * w, h * 0.4f);
            data.Add("past the bottom edge", w, h, w * 0.5f, -h);
            data.Add("past the top edge", w, h, w * 0.5f, 2 * h);
            data.Add("far past the bottom left corner", w, h, -20 * w, -20 * h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Releases))]
    public void APieceLetGoAtACornerOrPastAnEdge_ComesToRestOnTheTable_InView(string where, int w, int h, float x, float y)
    {
        // The window size is set before the scene is built, so whatever the build derives from it
        // already fits this shape.
        var run = new GameRun(build: s => { s.screenSize = new Vector2(w, h); GameScene.Build(s); }).Started();
        var piece = run.scene.FindGameObjectsWithTag(Tags.Item).First(g => g.name == "Item3");
        // Alone on the table, so that where it lands is down to the table, the box and its flaps.
        foreach (var other in run.scene.FindGameObjectsWithTag(Tags.Item)) if (other != piece) GameObject.Destroy(other);
        run.host.Step();
        Carry.Press(run, piece);
        Carry.MoveTo(run, new Vector2(x, y), seconds: 0.6, hold: 0.3);
        // Checked before the release as well as after: a piece could leave the picture while held
        // and still fall back into it.
        AssertInView(run, piece, $"{where} of {w} × {h}, carried");
        Carry.Release(run);
        run.host.RunFor(4);
        var lowest = Carry.Corners(piece).Min(c => c.Y);
        // Let go over the back edge, it may land on the toy car, which then waits under it.
        float roof = run.scene.Find(Names.ToyCar)!.transform.position.Y + 0.44f;
        bool onCar = MathF.Abs(lowest - roof) < 0.03f;
        // && binds before ||, so this reads as (within the height range) or on the car. The one
        // range takes in both the table top and the box's floor, so the test does not care which
        // of them the piece landed on.
        Assert.True(lowest > -0.03f && lowest < 0.09f || onCar, $"{where} of {w} × {h}: the piece's underside rests at {lowest}, on neither the table, the box's floor nor the toy car ({piece.transform.position})");
        Assert.True(piece.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f, $"{where} of {w} × {h}: the piece still moves");
        AssertInView(run, piece, $"{where} of {w} × {h}, at rest");
    }

    static void AssertInView(GameRun run, GameObject piece, string what)
    {
        var size = run.scene.screenSize;
        // Each corner must pass two separate checks. On screen, Z is the distance in front of the
        // camera; without Z > 0 a point behind it could still project to pixels inside the window.
        // On the table, the limits are half sizes, as the table is centred on the origin.
        foreach (var c in Carry.Corners(piece))
        {
            var s = run.scene.mainCamera!.WorldToScreenPoint(c);
            Assert.True(s.X >= 0 && s.X <= size.X && s.Y >= 0 && s.Y <= size.Y && s.Z > 0, $"{what}: a corner of the piece is out of the picture at {s}");
            Assert.True(MathF.Abs(c.X) <= TableTop.halfWidth && MathF.Abs(c.Z) <= TableTop.halfDepth, $"{what}: a corner of the piece is off the table at {c}");
        }
    }

    /// <summary>Where along an open flap's board a piece is let go: a share of the way from the hinge to the free edge.</summary>
    public static TheoryData<string, float> FlapSpots => new()
    {
        { "Cover1", 0.35f }, { "Cover1", 0.6f }, { "Cover1", 0.9f },
        { "Cover2", 0.35f }, { "Cover2", 0.6f }, { "Cover2", 0.9f },
    };

    [Theory]
    [MemberData(nameof(FlapSpots))]
    public void APieceCarriedOverAnOpenFlap_StaysOutOfIt_AndLetGoThereSlidesOffIt(string flap, float along)
    {
        var run = new GameRun().Started();
        var board = run.scene.Find(flap)!.transform.Find("Flap")!;
        var boardCollider = board.gameObject.GetComponent<BoxCollider>()!;
        var piece = run.scene.FindGameObjectsWithTag(Tags.Item).First(g => g.name == "Item1");
        var it = Carry.Press(run, piece);
        // The flap reaches along its own −x from the hinge; the spot is on the middle of its length.
        var half = boardCollider.size / 2;
        // In the board's own space x runs from +half.X at the hinge (along = 0) to -half.X at the
        // free edge (along = 1): 0.35 gives 0.3 * half.X and 0.9 gives -0.8 * half.X. Adding
        // half.Y puts the spot on the board's upper face, and TransformPoint carries it through
        // the flap's open angle.
        var spot = board.TransformPoint(boardCollider.center + new Vector3(half.X - 2 * half.X * along, half.Y, 0));
        // A one-cell piece: its pivot is under its middle.
        Carry.MoveTo(run, Carry.PointerFor(run, it, spot), seconds: 0.8, hold: 0.3);
        // Tested while the piece is still held, since the carrying height must already clear the
        // board; the same test after the release covers where it comes to rest.
        Assert.False(Overlap(board, boardCollider, piece), $"{flap} at {along}: the carried piece passes through the board (piece at {piece.transform.position}, spot {spot}, ground {it.groundY})");
        Carry.Release(run);
        run.host.RunFor(4);
        var corners = Carry.Corners(piece).ToList();
        Assert.False(Overlap(board, boardCollider, piece), $"{flap} at {along}: the piece rests in the board ({piece.transform.position})");
        // The open flaps hide the table under them from the camera.
        var under = Carry.Corners(board.gameObject).ToList();
        // The board's shadow on the table, taken as an upright rectangle around its corners. A
        // piece may reach 0.02 under it in x before it counts as hidden, so lying against the edge
        // passes.
        float ux0 = under.Min(c => c.X), ux1 = under.Max(c => c.X), uz0 = under.Min(c => c.Z), uz1 = under.Max(c => c.Z);
        Assert.False(corners.Any(c => c.X > ux0 + 0.02f && c.X < ux1 - 0.02f && c.Z > uz0 && c.Z < uz1),
            $"{flap} at {along}: the piece lies under the open flap, out of sight ({piece.transform.position})");
        float lowest = corners.Min(c => c.Y);
        Assert.True(lowest > -0.03f && lowest < 0.09f, $"{flap} at {along}: the piece rests at {lowest}, on neither the table nor the box's floor ({piece.transform.position})");
        AssertClearOfTheWalls(corners, $"{flap} at {along}");
    }

    /// <summary>True when the board and the piece share room: a point on the surface of one, on a fine grid, lies inside the other.</summary>
    static bool Overlap(Transform board, BoxCollider boardBox, GameObject piece)
    {
        // Both directions are needed: when one shape lies wholly inside the other, only the inner
        // one's surface points are within the outer one. A piece can carry several colliders, and
        // sharing room with any of them is enough.
        var cells = piece.GetComponents<BoxCollider>();
        foreach (var p in SurfacePoints(board, boardBox))
            foreach (var c in cells)
                if (Within(piece.transform, c, p)) return true;
        foreach (var c in cells)
            foreach (var p in SurfacePoints(piece.transform, c))
                if (Within(board, boardBox, p)) return true;
        return false;
    }

    static IEnumerable<Vector3> SurfacePoints(Transform t, BoxCollider c)
    {
        // Thirteen points along each edge, both ends included. Only the shell is returned: 13³ -
        // 11³ = 866 points per collider.
        const int n = 12;
        var h = c.size / 2;
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                for (int k = 0; k <= n; k++)
                {
                    // Skips a point unless at least one index is at an end, which is what puts it
                    // on a face.
                    if (i != 0 && i != n && j != 0 && j != n && k != 0 && k != n) continue;
                    // Maps 0..n to -1..1 times the half size: i = 0 is one face, i = 3 is halfway
                    // from it to the centre, i = 12 the opposite face. The 2f keeps the division
                    // from truncating to whole numbers.
                    var local = c.center + new Vector3(h.X * (2f * i / n - 1), h.Y * (2f * j / n - 1), h.Z * (2f * k / n - 1));
                    yield return t.TransformPoint(local);
                }
    }

    static bool Within(Transform t, BoxCollider c, Vector3 world)
    {
        // The point is taken into the collider's own space, so the plain comparison per axis also
        // holds for a tilted board or a turned piece.
        var d = Vector3.Transform(world, t.worldToLocalMatrix) - c.center;
        // Shrinking the box by 0.005 on every side lets surfaces touch, as those of a resting
        // piece do, without counting as overlap.
        var h = c.size / 2 - new Vector3(0.005f);
        return MathF.Abs(d.X) < h.X && MathF.Abs(d.Y) < h.Y && MathF.Abs(d.Z) < h.Z;
    }

    /// <summary>A piece lies wholly within the box's walls or wholly outside them, never across or in one.</summary>
    static void AssertClearOfTheWalls(List<Vector3> corners, string what)
    {
        // With h the inner half width, a corner is in up to h + 0.01 and out from h + Wall - 0.01;
        // the band between them is the wall itself, less a small tolerance on both faces.
        float ix = BoxGeometry.InnerWidth / 2 + 0.01f, iz = BoxGeometry.InnerDepth / 2 + 0.01f;
        float ox = ix + BoxGeometry.Wall - 0.02f, oz = iz + BoxGeometry.Wall - 0.02f;
        bool allIn = corners.All(c => MathF.Abs(c.X) <= ix && MathF.Abs(c.Z) <= iz);
        // In needs both axes, out needs just one: a corner beside the box is past the wall in x
        // while its z may still be within the box's depth. Mixed corners satisfy neither test and
        // fail.
        bool allOut = corners.All(c => MathF.Abs(c.X) >= ox || MathF.Abs(c.Z) >= oz);
        Assert.True(allIn || allOut, $"{what}: the piece lies across a wall ({string.Join(", ", corners.Select(c => c.ToString("0.00", null)))})");
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= ShippedLevels.Count; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ClosingTheFlapsOverAPackedBox_LeavesEveryPieceInsideIt_ClearOfTheWalls(int level)
    {
        // A throwaway run of the same level supplies the starting layout; the strokes planned from
        // its dump are then played into a fresh run from time zero.
        var probe = new GameRun(p => p.SetInt("level", level));
        probe.host.RunFor(0.5);
        var plans = StrokePlanner.FromDump(SceneDump.ToJson(probe.scene));
        var run = new GameRun(p => p.SetInt("level", level));
        foreach (var p in plans) run.host.script.Add(new InputScript.Stroke(p.from, p.to, p.at, p.duration));
        run.host.RunFor(StrokePlanner.LastRelease(plans) + 1.1);
        // Guards the precondition: the covers are closed only once packing has been accepted, so a
        // badly packed box fails here and not as a misplaced piece below.
        Assert.Equal("dropBalls", run.player.state);
        run.player.closeCover();
        run.host.RunFor(1.5);
        Assert.InRange(run.player.coverAngle1, -1f, 1f);
        Assert.InRange(run.player.coverAngle2, 179f, 181f);
        foreach (var piece in run.scene.FindGameObjectsWithTag(Tags.Item))
        {
            var corners = Carry.Corners(piece).ToList();
            string what = $"level {level}, {piece.name} at {piece.transform.position}";
            Assert.True(corners.All(c => MathF.Abs(c.X) <= BoxGeometry.InnerWidth / 2 + 0.01f && MathF.Abs(c.Z) <= BoxGeometry.InnerDepth / 2 + 0.01f),
                $"{what}: outside the box or in a wall");
            Assert.True(corners.All(c => c.Y >= BoxGeometry.Floor - 0.01f && c.Y <= BoxGeometry.Rim), $"{what}: not between the floor and the closed flaps");
        }
    }

    /// <summary>Points of the piece's top the camera sees, out of its middle and its top corners: nothing solid lies between.</summary>
    static int SeenPoints(GameRun run, GameObject piece, out int of)
    {
        var cam = run.scene.mainCamera!;
        var body = piece.GetComponent<Rigidbody>();
        var corners = Carry.Corners(piece).ToList();
        float top = corners.Max(c => c.Y);
        // Keeps the corners within 0.01 of the highest one and adds the average of all corners
        // raised to that height. A tilted piece therefore has fewer points, which is why the count
        // is handed back through "of".
        var points = corners.Where(c => c.Y > top - 0.01f).Append((corners.Aggregate(Vector3.Add) / corners.Count) with { Y = top }).ToList();
        of = points.Count;
        int seen = 0;
        foreach (var p in points)
        {
            var from = cam.transform.position;
            var dir = p - from;
            // The ray stops 0.02 short of the point, so the surface at the point itself does not
            // block it. A hit on the piece's own body still counts as seen; any other collider
            // hides the point.
            if (!PhysicsWorld.Of(run.scene).Raycast(new Ray(from, dir), dir.Length() - 0.02f, out var hit) || hit.rigidbody == body) seen++;
        }
        return seen;
    }

    [Theory]
    [InlineData(1.55f, 0f)]
    [InlineData(-1.6f, 0.6f)]
    [InlineData(2.05f, -0.5f)]
    public void APieceThatComesToRestBehindAnOpenFlap_IsPutBackInView(float x, float z)
    {
        var run = new GameRun().Started();
        var piece = run.scene.FindGameObjectsWithTag(Tags.Item).First(g => g.name == "Item1");
        // Set down directly, without a press or release, so the game has to notice a resting piece
        // that is hidden and move it on its own within the three seconds.
        piece.transform.position = new Vector3(x, 0.02f, z);
        run.host.RunFor(3);
        int seen = SeenPoints(run, piece, out int of);
        Assert.True(seen == of, $"the piece at {piece.transform.position} is hidden: the camera sees {seen} of {of} points of its top");
        var lowest = Carry.Corners(piece).Min(c => c.Y);
        Assert.True(lowest > -0.03f && lowest < 0.09f, $"the piece does not lie on the table: {piece.transform.position}");
        AssertInView(run, piece, "put back");
    }
}
