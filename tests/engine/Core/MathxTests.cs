/*
 * Pins down the rotation and interpolation conventions of Mathx: how Euler angles compose, that
 * ToEuler inverts Euler, and that Lerp and Nlerp clamp their factor. Vectors are compared by
 * distance within 1e-4, rotations by the absolute dot product of their quaternions.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Core;

public class MathxTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The row with three quarter turns traces the order: right goes to up about z, up to forward
    /// about x, and forward back to right about y.
    /// </summary>
    [Theory]
    // A positive angle turns clockwise seen from the axis' positive end: forward into right about y, forward into
    // down about x, right into up about z.
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    // Order: z first, then x, then y.
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 90, 1, 0, 0, 1, 0, 0)]
    public void Euler_TurnsAVectorByTheFramesConvention(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Mathx.Euler(x, y, z)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(55, 0, 0)]
    [InlineData(350, 180, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(89.5f, 40, 0)]
    public void ToEuler_GivesAnglesThatTurnBackIntoTheSameRotation(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var e = Mathx.ToEuler(q);
        // A quaternion and its negation are the same rotation, hence the absolute value. Comparing
        // rotations rather than angles also lets ToEuler return a different triple that turns the
        // same way.
        Assert.True(MathF.Abs(Quaternion.Dot(q, Mathx.Euler(e))) > 1 - 1e-5f, $"{e} does not turn back into ({x}, {y}, {z})");
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Theory]
    [InlineData(-0.5f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(1f, 6f)]
    [InlineData(1.5f, 6f)]
    [InlineData(float.PositiveInfinity, 6f)]
    public void Lerp_ClampsTheFactorToZeroOne(float t, float expected)
    {
        // A factor of 0.25 gives 2 + 4 * 0.25 = 3. Infinity has to be clamped before the
        // arithmetic, or the result would not be finite.
        Assert.Equal(expected, Mathx.Lerp(2f, 6f, t), 5);
        Near(new Vector3(expected, -expected, 0), Mathx.Lerp(new Vector3(2, -2, 0), new Vector3(6, -6, 0), t));
        Assert.Equal(expected, Mathx.Lerp(new Vector2(2, 0), new Vector2(6, 0), t).X, 5);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(2f, 90f)]
    public void Nlerp_ClampsTheFactor_AndStaysUnitLength(float t, float expectedYaw)
    {
        // Halfway between two unit quaternions the normalised blend lies at exactly half the
        // angle, so 45 can be expected at 0.5.
        var q = Mathx.Nlerp(Quaternion.Identity, Mathx.Euler(0, 90, 0), t);
        Assert.Equal(1f, q.Length(), 5);
        Assert.True(MathF.Abs(Quaternion.Dot(q, Mathx.Euler(0, expectedYaw, 0))) > 1 - 1e-5f);
    }

    [Fact]
    public void Nlerp_TakesTheShortWayRound()
    {
        var a = Mathx.Euler(0, 170, 0);
        var b = -Mathx.Euler(0, -170, 0);   // the same rotation as 190, given with the far sign
        var mid = Mathx.Nlerp(a, b, 0.5f);
        // Yaws of 170 and 190 meet at 180 on the short arc, which turns forward into back; the
        // long way would pass through 0 and leave it forward.
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitZ, mid));
    }
}
