/*
 * Steps a bare test scene at 60 frames a second and compares the rotation of a spinner, or the
 * local position of a mover, with a value worked out by formula. The Spinner and Mover builders
 * set the component's fields before the first step, so each test begins from a pose it knows.
 * Spinners ignore the static game status, while movers advance only when it is exactly "play".
 * That status outlives a scene, so the tests that touch it reset it around their own work, and the
 * shared collection keeps them from running alongside others that use it.
 */
using System.Numerics;
using Parcel.Game.Flow;
using Parcel.Game.Tools;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Tools;

[Collection(GameCollection.Name)]
public class SpinnerAndMoverTests
{
    /// <summary>
    /// Tilted about all three axes on purpose: from an unrotated start, turning about the object's
    /// own axis and about the parent's would give the same result, and the order of the product
    /// would go untested.
    /// </summary>
    static readonly Quaternion authored = Mathx.Euler(20, 30, 40);

    /// <summary>
    /// The fields are written after the component is added but before any step, and the random
    /// start is drawn only in the first step, so a caller can still change the rotation in between.
    /// The seed matters only when randomStart is on.
    /// </summary>
    static (TestScene t, rotateMe spin) Spinner(rotateMe.axisType axis, float speed, bool randomStart, int seed = 12345)
    {
        var t = new TestScene(seed);
        var spin = t.Add<rotateMe>("Spinner");
        spin.transform.localRotation = authored;
        spin.axis = axis;
        spin.speed = speed;
        spin.randomStart = randomStart;
        return (t, spin);
    }

    static Vector3 AxisOf(rotateMe.axisType a) => a switch { rotateMe.axisType.X => Vector3.UnitX, rotateMe.axisType.Y => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value; the clamp
    /// stops a dot product rounded above 1 from turning into NaN. A dot of 0.5 gives 2 × 60 = 120
    /// degrees. The result lies between 0 and 180 and has no sign, so direction shows only through
    /// the expected rotation. The largest float below 1 already reads as about 0.04 degrees, so a
    /// tolerance of 0.01 asks for a dot that rounds to 1.
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Mathx.Rad2Deg;

    /// <summary>
    /// The expected angle is speed × 10 × frames / 60, so -2.5 over 120 frames gives -50. A spinner
    /// turning the wrong way would then be 100 degrees off, which the unsigned measure does catch.
    /// </summary>
    [Theory]
    [InlineData(rotateMe.axisType.X, 1f, 60, 10f)]     // one second at speed 1: 10 degrees
    [InlineData(rotateMe.axisType.Y, 1f, 360, 60f)]
    [InlineData(rotateMe.axisType.Z, -2.5f, 120, -50f)] // negative speed turns the other way
    [InlineData(rotateMe.axisType.Y, 0f, 120, 0f)]
    public void Spinner_TurnsAboutItsOwnAxis_TenDegreesASecondPerSpeed(rotateMe.axisType axis, float speed, int frames, float degrees)
    {
        var (t, spin) = Spinner(axis, speed, randomStart: false);
        t.Step(frames);
        // About the object's own axis: the turn comes after the authored rotation, not before it.
        var expected = authored * Quaternion.CreateFromAxisAngle(AxisOf(axis), degrees * Mathx.Deg2Rad);
        Assert.True(AngleBetween(spin.transform.localRotation, expected) < 0.05f,
            $"off by {AngleBetween(spin.transform.localRotation, expected)} degrees");
    }

    [Fact]
    public void Spinner_AtSpeedOne_MakesAFullTurnIn36Seconds()
    {
        var (t, spin) = Spinner(rotateMe.axisType.Y, 1f, randomStart: false);
        // The half turn has to be checked too: after 36 seconds the rotation is back where it
        // began, which a spinner that never moved would also satisfy.
        t.host.RunFor(18);
        Assert.True(AngleBetween(spin.transform.localRotation, authored * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)) < 0.1f);
        t.host.RunFor(18);
        Assert.True(AngleBetween(spin.transform.localRotation, authored) < 0.1f);
    }

    [Fact]
    public void Spinner_TurnsWhateverTheGameStatus()
    {
        global.ResetStatics();
        foreach (var status in new[] { "idle", "play", "win", "lose" })
        {
            // Set before the scene is built, so the status holds from the spinner's first frame.
            global.gameStatus = status;
            var (t, spin) = Spinner(rotateMe.axisType.Z, 3f, randomStart: false);
            t.Step(30);
            // Half a second at speed 3 is 15 degrees; the bound leaves one degree of slack.
            Assert.True(AngleBetween(spin.transform.localRotation, authored) > 14f, status);
        }
        global.ResetStatics();
    }

    [Theory]
    [InlineData(rotateMe.axisType.X)]
    [InlineData(rotateMe.axisType.Y)]
    [InlineData(rotateMe.axisType.Z)]
    public void RandomStart_SetsAWholeAngleAboutTheAxis_AndKeepsTheOtherTwo(rotateMe.axisType axis)
    {
        var starts = new HashSet<int>();
        for (int seed = 1; seed <= 6; seed++)
        {
            // Speed zero leaves the random start as the only thing that can change the rotation.
            var (t, spin) = Spinner(axis, 0f, randomStart: true, seed);
            // Three different angles, so that a draw written to the wrong axis, or one that clears
            // the other two, cannot match.
            var e = new Vector3(10, 20, 30);
            spin.transform.localEulerAngles = e;
            t.Step();
            // The spinner's draw is the scene's first: the same generator gives the angle it must have drawn.
            int r = new Rng(seed).Range(0, 360);
            Assert.InRange(r, 0, 359);
            var expected = axis switch
            {
                rotateMe.axisType.X => new Vector3(r, e.Y, e.Z),
                rotateMe.axisType.Y => new Vector3(e.X, r, e.Z),
                _ => new Vector3(e.X, e.Y, r),
            };
            // Rotations are compared, not Euler triples, since several triples can describe one
            // rotation.
            Assert.True(AngleBetween(spin.transform.localRotation, Mathx.Euler(expected)) < 0.01f);
            starts.Add(r);
        }
        // Two seeds may draw the same angle, so four different ones out of six are enough. The
        // seeds are fixed, so the outcome is the same on every run.
        Assert.True(starts.Count >= 4, "spinners with the same values start at different angles");
    }

    [Fact]
    public void WithoutRandomStart_TheSpinnerStartsFromItsAuthoredRotation()
    {
        var (t, spin) = Spinner(rotateMe.axisType.Y, 0f, randomStart: false);
        t.Step(3);
        Assert.True(AngleBetween(spin.transform.localRotation, authored) < 0.01f);
    }

    /// <summary>
    /// The parent's offset of 5 on each axis exposes a mover that writes world instead of local
    /// coordinates, and the three unequal start coordinates expose one that moves the wrong axis.
    /// </summary>
    static (TestScene t, moveMe mover) Mover(moveMe.axisType axis, float range, float speed)
    {
        var t = new TestScene();
        var parent = t.scene.Create("Track");
        parent.transform.localPosition = new Vector3(5, 5, 5);
        var mover = t.scene.Create("Mover", parent.transform).AddComponent<moveMe>();
        mover.transform.localPosition = new Vector3(0.3f, 0.6f, 0.9f);
        mover.axis = axis;
        mover.range = range;
        mover.speed = speed;
        return (t, mover);
    }

    static float Along(Vector3 v, moveMe.axisType a) => a switch { moveMe.axisType.X => v.X, moveMe.axisType.Y => v.Y, _ => v.Z };

    [Theory]
    [InlineData(moveMe.axisType.X)]
    [InlineData(moveMe.axisType.Y)]
    [InlineData(moveMe.axisType.Z)]
    public void Mover_WithRangeTwoAndSpeedPi_SwingsBetweenMinusAndPlusTwo_EveryTwoSeconds(moveMe.axisType axis)
    {
        // Reset first as well as last: an assertion that fails throws past the closing reset, and
        // the next mover test must not inherit the status it left behind.
        global.ResetStatics();
        global.gameStatus = GameStatus.play;
        // The coordinate follows range × sin(speed × time), so speed π gives a period of 2π / π =
        // 2 seconds, or 120 frames. Frame 30 falls on the crest and frame 90 on the trough, which
        // is why the extremes can be checked closely.
        var (t, mover) = Mover(axis, 2f, MathF.PI);
        var start = mover.transform.localPosition;
        t.Step();
        // The first moving frame replaces the authored coordinate by 2 sin(π/60).
        Assert.Equal(2f * MathF.Sin(MathF.PI / 60f), Along(mover.transform.localPosition, axis), 4);
        float lo = float.MaxValue, hi = float.MinValue;
        var track = new List<float>();
        // Two whole periods: the first supplies the extremes, and the second is what the first is
        // compared with frame by frame.
        for (int i = 0; i < 240; i++)
        {
            t.Step();
            var p = mover.transform.localPosition;
            float v = Along(p, axis);
            track.Add(v);
            lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
            // The two other coordinates keep their authored values.
            Assert.Equal(Vector3.Dot(start, Vector3.One) - Along(start, axis), Vector3.Dot(p, Vector3.One) - v, 4);
        }
        Assert.Equal(2f, hi, 2);
        Assert.Equal(-2f, lo, 2);
        for (int i = 0; i < 120; i++) Assert.Equal(track[i], track[i + 120], 3);
        global.ResetStatics();
    }

    /// <summary>
    /// The sine of zero is zero, so the authored 0.6 is overwritten by 0 whatever the range; a
    /// speed of zero does not mean the mover rests where it was placed.
    /// </summary>
    [Fact]
    public void Mover_WithSpeedZero_PinsItsCoordinateAtZero_WhilePlaying()
    {
        global.ResetStatics();
        global.gameStatus = GameStatus.play;
        var (t, mover) = Mover(moveMe.axisType.Y, 3f, 0f);
        t.Step(10);
        Assert.Equal(new Vector3(0.3f, 0f, 0.9f), mover.transform.localPosition);
        global.ResetStatics();
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("Play")]   // exactly "play" moves, nothing else
    public void Mover_StandsStillOutsidePlay_AndResumesFromItsPhase(string pause)
    {
        global.ResetStatics();
        global.gameStatus = GameStatus.play;
        var (t, mover) = Mover(moveMe.axisType.X, 1f, 2f);
        t.Step(20);
        // Compared exactly later on, because a paused mover must not write its position at all,
        // not even by a rounding error.
        var held = mover.transform.localPosition;
        global.gameStatus = pause;
        t.Step(45);
        Assert.Equal(held, mover.transform.localPosition);
        global.gameStatus = GameStatus.play;
        // A phase taken from the clock would stand at 66 frames here and give sin(2.2), about
        // 0.81, instead of sin(0.7), about 0.64.
        t.Step();
        // 21 moving frames in all: the pause did not advance the phase.
        Assert.Equal(MathF.Sin(2f * 21f / 60f), mover.transform.localPosition.X, 3);
        global.ResetStatics();
    }
}
