using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

/// <summary>Two balls' contact, worked out directly, must be the one the physics library's general test finds.</summary>
public class SphereContactsTest
{
    [Theory]
    [InlineData(1f, 0.5f, 1.2f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0f, 1.3f, 0.2f)]
    [InlineData(1f, 0.5f, -0.7f, 0.3f, 0.4f)]
    [InlineData(0.1f, 0.1f, 0.05f, -0.18f, 0.02f)]
    [InlineData(0.1f, 0.1f, 0.199f, 0f, 0f)]
    public void TouchingBalls_GetTheGeneralTestsContact(float radiusA, float radiusB, float x, float y, float z)
    {
        var centreA = new JVector(0.3f, -0.2f, 0.1f);
        var centreB = centreA + new JVector(x, y, z);
        // The library's call is given only B's offset from A, so pA and pB come back relative to
        // centreA; it is added back below before they are compared with the world-space qA and qB.
        Assert.True(NarrowPhase.MprEpa(new SphereShape(radiusA), new SphereShape(radiusB), JQuaternion.Identity, centreB - centreA,
            out var pA, out var pB, out var n, out float pen));
        Assert.True(SphereContacts.Contact(centreA, radiusA, centreB, radiusB, out var qA, out var qB, out var m, out float depth));
        AssertClose(pA + centreA, qA);
        AssertClose(pB + centreA, qB);
        AssertClose(n, m);
        Assert.Equal(pen, depth, 1e-4f);
    }

    /// <summary>
    /// The radii sum to 0.2, so the first case, with centres exactly 0.2 apart, shows that merely
    /// touching is no contact. The second is about 0.235 apart.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.15f, 0.15f, 0.1f)]
    public void BallsApart_HaveNoContact(float x, float y, float z)
    {
        Assert.False(SphereContacts.Contact(JVector.Zero, 0.1f, new JVector(x, y, z), 0.1f, out _, out _, out _, out _));
    }

    // A ball against a box 2 x 1 x 0.6 turned about two axes: over a face, beyond an edge and a corner, sunk a little
    // and sunk past its centre into the box (pushed out through the nearest face).
    [Theory]
    [InlineData(0f, 0.55f, 0f, 0.1f)]
    [InlineData(0.3f, -0.52f, 0.1f, 0.1f)]
    [InlineData(1.05f, 0.55f, 0f, 0.1f)]
    [InlineData(-1.04f, 0.53f, 0.33f, 0.1f)]
    [InlineData(0.2f, 0.1f, 0.34f, 0.1f)]
    [InlineData(0.9f, 0.45f, -0.2f, 0.1f)]
    [InlineData(0.2f, 0.3f, 0f, 0.3f)]
    public void BallTouchingABox_GetsTheGeneralTestsContact(float x, float y, float z, float radius)
    {
        var halfSize = new JVector(1f, 0.5f, 0.3f);
        var orientation = JQuaternion.CreateFromAxisAngle(JVector.Normalize(new JVector(0.3f, 1f, 0.2f)), 0.7f);
        var turn = JMatrix.CreateRotationX(0.4f);
        var boxCentre = new JVector(0.5f, -1f, 2f);
        var local = new JVector(x, y, z);
        var ballCentre = boxCentre + JVector.Transform(JVector.Transform(local, turn), orientation);
        var box = new TransformedShape(new BoxShape(2f * halfSize.X, 2f * halfSize.Y, 2f * halfSize.Z), JVector.Zero, turn);

        // The general test with the ball as A at the origin, the box as B.
        Assert.True(NarrowPhase.MprEpa(new SphereShape(radius), box, orientation, boxCentre - ballCentre,
            out var pA, out var pB, out var n, out float pen));
        Assert.True(SphereContacts.BoxContact(ballCentre, radius, boxCentre, orientation, turn, halfSize, out var qA, out var qB, out var m, out float depth));
        // The general search ends on a polytope round the ball: beyond an edge or a corner it is a little off.
        const float Near = 1e-2f;
        AssertClose(n, m, Near);
        Assert.Equal(pen, depth, Near);
        AssertClose(pA + ballCentre, qA, Near);
        AssertClose(pB + ballCentre, qB, Near);
    }

    [Theory]
    [InlineData(0f, 0.61f, 0f)]
    [InlineData(1.08f, 0.58f, 0f)]
    public void BallClearOfABox_HasNoContact(float x, float y, float z)
    {
        Assert.False(SphereContacts.BoxContact(new JVector(x, y, z), 0.1f, JVector.Zero, JQuaternion.Identity, JMatrix.Identity,
            new JVector(1f, 0.5f, 0.3f), out _, out _, out _, out _));
    }

    static void AssertClose(JVector expected, JVector actual, float within = 1e-4f)
    {
        Assert.True((expected - actual).Length() < within, $"expected {expected}, got {actual}");
    }
}
