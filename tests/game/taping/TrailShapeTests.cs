/*
 * Checks how a TrailShape turns its child transforms into a list of path points, and the two
 * static functions that measure a path and find a point on it. The Refresh tests build a small
 * scene through Shape, call Refresh by hand after changing the children, and read pathPoints. The
 * path tests need no scene and feed plain arrays from theory data. Points are compared exactly
 * where they are copied child positions, and to five decimals where they are computed.
 */
using System.Numerics;
using Parcel.Game.Taping;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Taping;

public class TrailShapeTests
{
    /// <summary>
    /// Child order is argument order, so children[i] is expected at pathPoints[i]. The scene comes
    /// back too, for tests that step frames.
    /// </summary>
    static (TestScene t, TrailShape shape) Shape(params Vector3[] children)
    {
        var t = new TestScene();
        var shape = t.Add<TrailShape>("Profile");
        for (int i = 0; i < children.Length; i++)
            t.scene.Create($"P{i}", shape.transform).transform.localPosition = children[i];
        return (t, shape);
    }

    [Fact]
    public void ThreeSealedChildren_GiveFourPoints_TheLastTheFirstAgain()
    {
        var (_, shape) = Shape(new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0));
        shape.seal = true;
        shape.Refresh();
        Assert.Equal(4, shape.pathPointCount);
        Assert.Equal(new[] { new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(-1, 0, 0) }, shape.pathPoints);
    }

    [Fact]
    public void Refresh_SeesAMovedChild_ButNotASwapOfTwo_AndKeepsThePointsWithoutChildren()
    {
        var (t, shape) = Shape(new Vector3(-1, 0, 0), new Vector3(1, 0, 0));
        shape.Refresh();
        // The mean goes from (0, 0, 0) to (0.5, 0, 0), which is enough for Refresh to rebuild the
        // points.
        var child = shape.transform.GetChild(1);
        child.localPosition = new Vector3(2, 0, 0);
        shape.Refresh();
        Assert.Equal(new Vector3(2, 0, 0), shape.pathPoints[1]);

        // A swap leaves the mean where it was: the change goes unseen.
        shape.transform.GetChild(0).SetSiblingIndex(1);
        shape.Refresh();
        Assert.Equal(new Vector3(-1, 0, 0), shape.pathPoints[0]);

        // A move below the tolerance is not seen either.
        child.localPosition = new Vector3(2.000001f, 0, 0);
        // The mean shifts by about 0.0000005. A rebuild here would also expose the earlier swap,
        // putting -1 at index 1, so the old 2 shows that neither change was taken up.
        shape.Refresh();
        Assert.Equal(new Vector3(2, 0, 0), shape.pathPoints[1]);

        var kept = shape.pathPoints;
        // The array is a copy, because unparenting changes the list of children being walked.
        foreach (var c in shape.transform.Children.ToArray()) c.SetParent(null);
        shape.Refresh();
        Assert.Same(kept, shape.pathPoints);
        t.Step();
    }

    [Fact]
    public void TheShape_IsPinnedToTheWorldOrigin_EveryFrame()
    {
        var (t, shape) = Shape(new Vector3(1, 0, 0));
        shape.transform.position = new Vector3(3, 4, 5);
        t.Step();
        Assert.Equal(Vector3.Zero, shape.transform.position);
    }

    public static TheoryData<Vector3[], float> Lengths => new()
    {
        { Array.Empty<Vector3>(), 0f },
        { new[] { new Vector3(1, 2, 3) }, 0f },
        { new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 3, 0) }, 4f },
        { new[] { Vector3.Zero, new Vector3(3, 4, 0), Vector3.Zero }, 10f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void PathLength_SumsTheSegments(Vector3[] path, float length) => Assert.Equal(length, TrailShape.PathLength(path), 5);

    /// <summary>
    /// The segments are 1 and 3 long, 4 in total, so a percent of 0.125 lands 0.5 along the first
    /// and 0.25 falls exactly on the corner.
    /// </summary>
    static readonly Vector3[] TwoSegments = { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 3, 0) };

    /// <summary>
    /// The remaining rows fix the edges: percents below 0 give the start, an empty path gives zero,
    /// and a path of no length gives its point instead of a division by zero.
    /// </summary>
    public static TheoryData<Vector3[], float, Vector3> Points => new()
    {
        // Target 2: one unit along the second segment (start 1, end 4, factor 1/3).
        { TwoSegments, 0.5f, new Vector3(1, 1, 0) },
        { TwoSegments, 0.125f, new Vector3(0.5f, 0, 0) },
        { TwoSegments, 0.25f, new Vector3(1, 0, 0) },
        { TwoSegments, 1f, new Vector3(1, 3, 0) },
        { TwoSegments, 0f, Vector3.Zero },
        { TwoSegments, -0.5f, Vector3.Zero },
        // Past the end, the end: not the second point of the path.
        { TwoSegments, 1.5f, new Vector3(1, 3, 0) },
        { new[] { new Vector3(2, 2, 2) }, 0.5f, new Vector3(2, 2, 2) },
        { Array.Empty<Vector3>(), 0.5f, Vector3.Zero },
        { new[] { Vector3.One, Vector3.One }, 0.5f, Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void PointOnPath_WalksTheSegmentsByLength(Vector3[] path, float percent, Vector3 expected)
    {
        var p = TrailShape.PointOnPath(path, percent);
        Assert.Equal(expected.X, p.X, 5);
        Assert.Equal(expected.Y, p.Y, 5);
        Assert.Equal(expected.Z, p.Z, 5);
    }
}
