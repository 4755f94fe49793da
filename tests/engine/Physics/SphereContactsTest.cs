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
        Assert.True(NarrowPhase.MprEpa(new SphereShape(radiusA), new SphereShape(radiusB), JQuaternion.Identity, centreB - centreA,
            out var pA, out var pB, out var n, out float pen));
        Assert.True(SphereContacts.Contact(centreA, radiusA, centreB, radiusB, out var qA, out var qB, out var m, out float depth));
        AssertClose(pA + centreA, qA);
        AssertClose(pB + centreA, qB);
        AssertClose(n, m);
        Assert.Equal(pen, depth, 1e-4f);
    }

    [Theory]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.15f, 0.15f, 0.1f)]
    public void BallsApart_HaveNoContact(float x, float y, float z)
    {
        Assert.False(SphereContacts.Contact(JVector.Zero, 0.1f, new JVector(x, y, z), 0.1f, out _, out _, out _, out _));
    }

    static void AssertClose(JVector expected, JVector actual)
    {
        Assert.True((expected - actual).Length() < 1e-4f, $"expected {expected}, got {actual}");
    }
}
