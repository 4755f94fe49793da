/*
 * Checks Tween.ShakePosition by stepping a scene without a window, frame by frame, and looking at
 * the target's local position. MakeScene supplies a fresh scene, host and camera, and a shake
 * moves only when the host steps. Frame counts rest on 60 frames to a second, so a shake of 0.15 s
 * lasts about 9 steps. The rule behind most tests is that the target ends exactly where it
 * started, however the shake ends.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Tweening;

public class ShakePositionTests
{
    /// <summary>
    /// The camera starts away from the origin, so a shake that ended at zero instead of at the
    /// starting place would be noticed. The seed feeds the scene's random numbers.
    /// </summary>
    static (Scene scene, HeadlessHost host, Transform cam) MakeScene(int seed = 12345)
    {
        var scene = new Scene("shake", new FixedClock(), PlatformServices.InMemory(), seed);
        var cam = scene.Create("Main Camera").transform;
        cam.localPosition = new Vector3(0, 5, -5);
        return (scene, new HeadlessHost(scene), cam);
    }

    /// <summary>The camera's positions over a shake, frame by frame.</summary>
    static List<Vector3> Track(HeadlessHost host, Transform t, int frames)
    {
        var list = new List<Vector3>();
        // Records after the step, so the list begins with the first shaken frame and not with the
        // starting position.
        for (int i = 0; i < frames; i++) { host.Step(); list.Add(t.localPosition); }
        return list;
    }

    [Theory]
    [InlineData(0.15f, 5, 0.5f, false, false)]
    [InlineData(0.5f, 10, 1f, false, true)]
    [InlineData(0.3f, 1, 0f, true, false)]
    public void Shake_MovesTheObject_AndPutsItBackWhereItStarted(float duration, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var (_, host, cam) = MakeScene();
        var start = cam.localPosition;
        var shake = Tween.ShakePosition(cam, duration, new Vector3(0, 1, 0), vibrato, randomness, snapping, fadeOut);

        // Five frames more than the shake needs: 0.15 s gives 9 + 5 = 14. The last ones show the
        // object at rest.
        var path = Track(host, cam, (int)(duration * 60) + 5);

        Assert.Contains(path, p => Vector3.Distance(p, start) > 0.05f);
        Assert.Equal(start, cam.localPosition);
        Assert.True(shake.isDone);
    }

    [Fact]
    public void VerticalStrength_KeepsTheOtherAxesStill_AndStaysWithinTheStrength()
    {
        var (_, host, cam) = MakeScene();
        var start = cam.localPosition;
        Tween.ShakePosition(cam, 0.15f, new Vector3(0, 1, 0), 5, 0.5f, false, false);

        foreach (var p in Track(host, cam, 12))
        {
            Assert.Equal(start.X, p.X);
            Assert.Equal(start.Z, p.Z);
            // The small excess over 1 allows for float rounding when the start height of 5 is
            // added and taken off again.
            Assert.InRange(p.Y - start.Y, -1.0001f, 1.0001f);
        }
    }

    [Fact]
    public void SameSeed_ShakesTheSameWay()
    {
        // Each run builds its own scene, so the seed is the only thing that can make two runs
        // differ.
        List<Vector3> Run(int seed)
        {
            var (_, host, cam) = MakeScene(seed);
            Tween.ShakePosition(cam, 0.4f, new Vector3(0.5f, 1, 0.2f), 8, 0.8f, false, true);
            return Track(host, cam, 30);
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Snapping_KeepsOffsetsOnWholeUnits()
    {
        var (_, host, cam) = MakeScene();
        // Starts on whole numbers, so a position is whole exactly when its offset is.
        cam.localPosition = new Vector3(1, 2, 3);
        Tween.ShakePosition(cam, 0.5f, new Vector3(3, 3, 0), 6, 0.5f, true, false);

        foreach (var p in Track(host, cam, 40))
        {
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
    }

    [Fact]
    public void ShakeStartedDuringAShake_RestsAtTheOriginalPlace()
    {
        var (_, host, cam) = MakeScene();
        var start = cam.localPosition;
        Tween.ShakePosition(cam, 0.3f, new Vector3(0, 1, 0), 5, 0.5f, false, false);
        // Four of about 18 frames, so the second shake begins while the camera is displaced. If it
        // took that spot as its resting place, the camera would end up off its start.
        host.Step(4);
        Assert.NotEqual(start, cam.localPosition);

        Tween.ShakePosition(cam, 0.3f, new Vector3(0, 1, 0), 5, 0.5f, false, false);
        host.Step(30);

        Assert.Equal(start, cam.localPosition);
    }

    [Fact]
    public void KilledShake_PutsTheObjectBack_AndADestroyedTargetEndsQuietly()
    {
        var (scene, host, cam) = MakeScene();
        var start = cam.localPosition;
        var shake = Tween.ShakePosition(cam, 1f, new Vector3(1, 1, 1), 10, 1f, false, true);
        int completions = 0;
        shake.onComplete = () => completions++;
        host.Step(10);
        shake.Kill();
        // The second Kill must do nothing: the completion callback is counted below and has to
        // have run once.
        shake.Kill();
        Assert.Equal(start, cam.localPosition);
        Assert.Equal(1, completions);

        var other = scene.Create("Crate").transform;
        var doomed = Tween.ShakePosition(other, 1f, Vector3.One, 10, 1f, false, true);
        host.Step(2);
        // The target vanishes in the middle of its shake. The following steps must not throw, and
        // the tween has to count as done.
        Component.Destroy(other.gameObject);
        host.Step(3);
        Assert.True(doomed.isDone);
    }

    [Fact]
    public void Shake_FollowsScaledGameTime()
    {
        var (scene, host, cam) = MakeScene();
        var start = cam.localPosition;
        scene.clock.timeScale = 0f;
        var shake = Tween.ShakePosition(cam, 0.15f, new Vector3(0, 1, 0), 5, 0.5f, false, false);
        // Thirty frames would be more than enough for 9 frames of shaking, but at time scale 0 no
        // game time passes.
        host.Step(30);
        Assert.False(shake.isDone);

        scene.clock.timeScale = 1f;
        host.Step(15);
        Assert.True(shake.isDone);
        Assert.Equal(start, cam.localPosition);
    }
}
