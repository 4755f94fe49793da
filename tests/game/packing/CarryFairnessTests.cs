/*
 * Plays out carries and the toy car's drive with the physics running, and checks that pieces at
 * rest stay where they are. Pieces are moved as a player would move them, with a pointer that
 * presses, moves and releases. The car tests compare world-aligned boxes frame by frame, or switch
 * the car's movement off and see that it stays off.
 */
using System.Numerics;
using Parcel.Game.Packing;
using Xunit;

namespace Parcel.Tests.Game.Packing;

/// <summary>What may not happen to a piece that lies still: a carried one shoves it away, the toy car drives through it.</summary>
[Collection(GameCollection.Name)]
public class CarryFairnessTests
{
    static GameObject Piece(GameRun run, string name) =>
        run.scene.FindGameObjectsWithTag(Tags.Item).First(o => o.name == name);

    /// <summary>
    /// Carries the named piece to a cell of the grid and lets go. The 1.2 s afterwards let it fall
    /// and settle, so the next call finds it at rest.
    /// </summary>
    static void PutOn(GameRun run, string name, int column, int row)
    {
        var it = Carry.Press(run, Piece(run, name));
        Carry.MoveTo(run, Carry.PointerFor(run, it, run.Get<grid>(Names.Grid).getSectorPos(column, row)));
        Carry.Release(run);
        run.host.RunFor(1.2);
    }

    [Fact]
    public void APiecePulledFromUnderAnother_LeavesTheOtherToDropWhereItLay()
    {
        var run = new GameRun().Started();
        PutOn(run, "Item3", 1, 1);
        // Item3 has to be down first, so that Item1 comes to rest on top of it; the height check
        // below confirms that it did.
        PutOn(run, "Item1", 2, 1);
        var top = Piece(run, "Item1").transform;
        var lay = top.position;
        Assert.True(lay.Y > 0.3f, $"Item1 did not come to rest on Item3: {lay}");
        // Item3 taken by its third cell, which the piece on top leaves free, and carried out of the box towards the camera.
        run.host.pointer = Carry.ScreenOf(run.scene, run.Get<grid>(Names.Grid).getSectorPos(3, 1) + new Vector3(0, 0.4f, 0));
        run.host.pointerDown = true;
        run.host.Step();
        var held = Piece(run, "Item3").GetComponent<item>()!;
        Assert.True(held.dragged, "the press did not take Item3");
        Carry.MoveTo(run, Carry.PointerFor(run, held, new Vector3(-1.5f, 0, -2.6f)), seconds: 0.4, hold: 0.3);
        Carry.Release(run);
        run.host.RunFor(1.5);
        var now = top.position;
        System.Console.WriteLine($"top from {lay} to {now}");
        // Only X and Z are measured, since the piece on top is meant to drop. A fall straight down
        // gives 0, however far it is.
        Assert.True(new Vector2(now.X - lay.X, now.Z - lay.Z).Length() < 0.3f, $"the piece on top was carried off or flung: from {lay} to {now}");
    }

    /// <summary>The world box of the toy car's body, as it stands now.</summary>
    static (Vector3 min, Vector3 max) CarBody(GameRun run)
    {
        var car = run.scene.Find(Names.ToyCar)!.transform;
        var body = car.Find("Body")!;
        var half = new Vector3(0.37f, 0.1f, 0.2f);
        return (body.position - half, body.position + half);
    }

    /// <summary>
    /// The boxes overlap only if they share more than `slack` on all three axes. With a slack of
    /// 0.02, an edge at 1.00 against one at 0.99 is a touch and not an overlap.
    /// </summary>
    static bool Overlap((Vector3 min, Vector3 max) a, (Vector3 min, Vector3 max) b, float slack) =>
        a.min.X < b.max.X - slack && b.min.X < a.max.X - slack && a.min.Y < b.max.Y - slack && b.min.Y < a.max.Y - slack &&
        a.min.Z < b.max.Z - slack && b.min.Z < a.max.Z - slack;

    /// <summary>
    /// Takes the smallest and largest coordinate over the piece's corners, so a tilted piece gets a
    /// box larger than itself.
    /// </summary>
    static (Vector3 min, Vector3 max) Bounds(GameObject piece)
    {
        var corners = Carry.Corners(piece).ToList();
        return (corners.Aggregate(Vector3.Min), corners.Aggregate(Vector3.Max));
    }

    [Theory]
    [InlineData(0.45f)]
    [InlineData(-0.3f)]
    public void APieceLyingOnTheToyCarsWay_IsNeverDrivenThrough(float x)
    {
        var run = new GameRun().Started();
        var piece = Piece(run, "Item1");
        var track = run.scene.Find("CarTrack")!.transform.position;
        // Put on the line of the car's track and given a second to settle before its resting place
        // is noted.
        piece.transform.position = new Vector3(x, 0.05f, track.Z);
        run.host.RunFor(1);
        var lay = piece.transform.position;
        // Checked in each of 600 frames, because a car that passed through and came out again
        // would leave no trace at the end.
        for (int i = 0; i < 600; i++)
        {
            run.host.Step();
            Assert.False(Overlap(CarBody(run), Bounds(piece), 0.02f), $"the toy car drove through the piece at {piece.transform.position}, {run.scene.clock.time:0.00} s in");
        }
        Assert.True(Vector3.Distance(lay, piece.transform.position) < 0.05f, $"the toy car shoved the piece from {lay} to {piece.transform.position}");
    }

    [Fact]
    public void AToyCarStoppedBySomethingElse_StaysStopped_ItsBumpersStartOnlyWhatTheyStopped()
    {
        var run = new GameRun().Started();
        var car = run.scene.Find(Names.ToyCar)!;
        var swing = car.GetComponent<Parcel.Game.Tools.moveMe>()!;
        // Switched off by the test and not by a bumper, so nothing may switch it on again. The
        // position is compared exactly: the car must not move at all.
        swing.enabled = false;
        var at = car.transform.position;
        run.host.RunFor(1);
        Assert.False(swing.enabled);
        Assert.Equal(at, car.transform.position);
    }
}
