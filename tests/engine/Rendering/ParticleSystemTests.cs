/*
 * Checks what a ParticleSystem emits, how its particles age and move, and what Play, Stop, Clear
 * and cloning do to it. Make builds a scene with one system, lets the test configure it, and
 * returns it with a HeadlessHost; a test then calls Play and advances time through the host before
 * it counts or inspects particles. Ranges such as lifetime or speed are often closed by setting
 * min equal to max, which makes the expected numbers exact. The scene's seed decides the rest of
 * the randomness.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

public class ParticleSystemTests
{
    static (HeadlessHost host, ParticleSystem ps) Make(Action<ParticleSystem> setup, int seed = 12345)
    {
        var scene = new Scene("particles", new FixedClock(), PlatformServices.InMemory(), seed);
        var go = scene.Create("Confetti");
        // Turns the object's forward axis straight up, the direction that the cone test expects
        // particles to leave in.
        go.transform.localRotation = Mathx.Euler(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        return (new HeadlessHost(scene), ps);
    }

    [Fact]
    public void AOneShotBurst_EmitsItsCountOnce_AndStopsAfterItsDuration()
    {
        // The lifetime of 3 s outlasts the whole run, so no death hides a missing or repeated
        // burst.
        var (host, ps) = Make(p => { p.bursts = new[] { new ParticleBurst(0f, 40), new ParticleBurst(0.5f, 10) }; p.lifetimeMin = p.lifetimeMax = 3f; p.duration = 1f; });
        ps.Play();
        host.Step(1);
        Assert.Equal(40, ps.particleCount);
        host.RunFor(0.5);
        Assert.Equal(50, ps.particleCount);
        // About 1.1 s have now passed, beyond the duration of 1 s: the system has stopped playing,
        // yet it stays alive while its particles do.
        host.RunFor(0.6);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isAlive);
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void ManyBursts_EachFiresOnceACycle()
    {
        // Forty bursts of one particle, a frame apart, over two cycles of a looping effect.
        var (host, ps) = Make(p =>
        {
            p.loop = true; p.duration = 1f; p.lifetimeMin = p.lifetimeMax = 10f;
            p.bursts = Enumerable.Range(0, 40).Select(i => new ParticleBurst(i / 60f, 1)).ToArray();
        });
        ps.Play();
        // The last burst of a cycle is due at 39/60 = 0.65 s, so 0.9 s covers the first cycle. The
        // next check, at 1.9 s, is past 1.65 s and still short of the third cycle.
        host.RunFor(0.9);
        Assert.Equal(40, ps.particleCount);
        host.RunFor(1.0);
        Assert.Equal(80, ps.particleCount);
    }

    [Fact]
    public void AStream_EmitsItsRate_AndParticlesDieAtTheirLifetime()
    {
        var (host, ps) = Make(p => { p.rateOverTime = 30f; p.loop = true; p.lifetimeMin = p.lifetimeMax = 0.5f; });
        ps.Play();
        // Stops just short of the lifetime, when 30 a second for 0.5 s should have left about 15
        // particles.
        host.RunFor(0.5 - 1e-6);
        int afterHalf = ps.particleCount;
        Assert.InRange(afterHalf, 14, 16);
        host.RunFor(2.0);
        // In steady state the live count is rate × lifetime.
        Assert.InRange(ps.particleCount, 13, 16);
        Assert.All(ps.particles.ToArray(), p => Assert.True(p.age < p.lifetime));
    }

    [Fact]
    public void ALoop_FiresItsBurstEveryCycle()
    {
        var (host, ps) = Make(p => { p.loop = true; p.duration = 0.5f; p.bursts = new[] { new ParticleBurst(0f, 5) }; p.lifetimeMin = p.lifetimeMax = 10f; });
        ps.Play();
        // Cycles begin at 0, 0.5, 1 and 1.5 s.
        host.RunFor(1.9);
        Assert.Equal(20, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Stop_EndsEmission_AndFadesTheLiveParticlesOut()
    {
        var (host, ps) = Make(p => { p.rateOverTime = 50f; p.loop = true; p.lifetimeMin = p.lifetimeMax = 5f; p.stopFadeTime = 0.4f; });
        ps.Play();
        host.RunFor(1.0);
        int live = ps.particleCount;
        // About 50 have been emitted and none has reached its 5 s lifetime; the bound leaves some
        // room below that.
        Assert.True(live > 40);
        ps.Stop();
        Assert.False(ps.isPlaying);
        float alphaAtStop = ps.ColorOf(ps.particles[0]).a;
        host.RunFor(0.2);
        Assert.True(ps.particleCount <= live);
        // Half of the 0.4 s fade has passed, so alpha should be near half; 0.7 leaves a margin.
        float alphaHalfway = ps.ColorOf(ps.particles[0]).a;
        Assert.True(alphaHalfway < alphaAtStop * 0.7f, $"alpha {alphaAtStop} then {alphaHalfway}");
        // Now 0.45 s after Stop, the fade is over. The particles had seconds of lifetime left, so
        // it is the fade that removed them.
        host.RunFor(0.25);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isAlive);
    }

    [Fact]
    public void Clear_RemovesTheLiveParticles_ButKeepsPlaying()
    {
        var (host, ps) = Make(p => { p.rateOverTime = 20f; p.loop = true; p.lifetimeMin = p.lifetimeMax = 5f; });
        ps.Play();
        host.RunFor(1.0);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.RunFor(0.5);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void TheSameSeed_GivesTheSameParticles()
    {
        // Every run builds its own scene, so two runs have nothing but the seed in common.
        Vector3[] Run(int seed)
        {
            var (host, ps) = Make(p => { p.bursts = new[] { new ParticleBurst(0f, 30) }; p.speedMin = 2; p.speedMax = 5; p.spreadAngle = 40; }, seed);
            ps.Play();
            host.RunFor(0.3);
            return ps.particles.ToArray().Select(p => p.position).ToArray();
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Particles_LeaveWithinTheirCone_AndFallUnderGravity()
    {
        var (host, ps) = Make(p => { p.bursts = new[] { new ParticleBurst(0f, 200) }; p.spreadAngle = 20; p.speedMin = p.speedMax = 4; p.gravity = new Vector3(0, -10, 0); p.lifetimeMin = p.lifetimeMax = 5; });
        ps.Play();
        host.Step(1);
        var up = ps.transform.forward;
        Assert.True(up.Y > 0.999f);
        // The cosine falls as the angle grows, so staying within 20 degrees means a dot product of
        // at least cos 20. This is checked after a single step, as gravity soon pulls velocities
        // out of the cone.
        float cos20 = MathF.Cos(20 * Mathx.Deg2Rad);
        Assert.All(ps.particles.ToArray(), p => Assert.True(Vector3.Dot(Vector3.Normalize(p.velocity), up) >= cos20 - 1e-3f));
        // A particle rising at 4 or less and slowed by 10 a second turns within 0.4 s, so by now
        // all of them are falling.
        host.RunFor(1.0);
        Assert.All(ps.particles.ToArray(), p => Assert.True(p.velocity.Y < 0f));
    }

    [Fact]
    public void SizeAndColour_FollowTheirCurvesOverLife()
    {
        var (host, ps) = Make(p =>
        {
            p.bursts = new[] { new ParticleBurst(0f, 1) }; p.lifetimeMin = p.lifetimeMax = 1f; p.sizeMin = p.sizeMax = 0.2f;
            p.sizeOverLife = new[] { 1f, 0f }; p.colorOverLife = new[] { Color.White, Color.White.WithAlpha(0f) }; p.startColors = new[] { new Color(1, 0, 0) };
        });
        ps.Play();
        // Halfway through a life of 1 s, both curves stand midway between their two entries: size
        // 0.2 x 0.5 = 0.1, and alpha 0.5. The white curve leaves the red start colour's hue alone.
        host.RunFor(0.5);
        var q = ps.particles[0];
        Assert.Equal(0.1f, ps.SizeOf(q), 0.01f);
        var c = ps.ColorOf(q);
        Assert.Equal(1f, c.r); Assert.Equal(0f, c.g);
        Assert.Equal(0.5f, c.a, 0.02f);
    }

    [Fact]
    public void TheCap_LimitsLiveParticles()
    {
        var (host, ps) = Make(p => { p.bursts = new[] { new ParticleBurst(0f, 5000) }; p.maxParticles = 300; });
        ps.Play();
        host.Step(1);
        Assert.Equal(300, ps.particleCount);
    }

    [Fact]
    public void AClone_StartsWithoutTheTemplatesParticles()
    {
        var (host, ps) = Make(p => { p.bursts = new[] { new ParticleBurst(0f, 10) }; p.lifetimeMin = p.lifetimeMax = 5; });
        ps.Play();
        host.Step(1);
        // Cloned while the template is playing with ten live particles, so any running state
        // carried over would show.
        var copy = host.scene.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.particleCount);
        Assert.False(copy.isPlaying);
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void TheConfettiPreset_BurstsOnPlay()
    {
        var scene = new Scene("fx", new FixedClock(), PlatformServices.InMemory());
        var ps = ParticleEffects.AddConfetti(scene.Create("Confetti"), 80);
        var host = new HeadlessHost(scene);
        // Two frames without Play must emit nothing: the preset waits to be started.
        host.Step(2);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        host.Step(1);
        Assert.Equal(80, ps.particleCount);
        // Three seconds are enough for the whole burst to die out.
        host.RunFor(3);
        Assert.Equal(0, ps.particleCount);
    }
}
