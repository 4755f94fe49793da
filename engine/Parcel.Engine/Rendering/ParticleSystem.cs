using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Rendering;

/// <summary>
/// A particle effect: bursts and a stream of particles emitted from the object's position into a cone about its
/// forward, falling under gravity, sized and coloured over their life, drawn as camera-facing quads.
/// Simulated in the per-frame step with the scene's clock and random generator, so headless runs repeat exactly.
/// <see cref="Play"/> starts a cycle; <see cref="Stop"/> ends emission and fades the live particles out;
/// <see cref="Clear"/> removes the live particles.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] live = Array.Empty<Particle>();
    int count;
    float cycleTime, streamCarry;
    bool playing;
    // Which bursts of the current cycle have fired, by index; grown with the bursts.
    bool[] fired = Array.Empty<bool>();

    /// <summary>Starts playing when the component starts.</summary>
    public bool playOnAwake;
    /// <summary>Starts a new cycle at the end of each; otherwise the system stops emitting after <see cref="duration"/>.</summary>
    public bool loop;
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 1f;
    /// <summary>Stream: particles per second while playing.</summary>
    public float rateOverTime;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public float lifetimeMin = 1f, lifetimeMax = 1f;
    public float speedMin = 1f, speedMax = 1f;
    public float sizeMin = 0.1f, sizeMax = 0.1f;
    /// <summary>Half-angle in degrees of the emission cone about the object's forward; 180 emits in every direction.</summary>
    public float spreadAngle = 25f;
    /// <summary>Particles start at random points of a ball of this radius about the object.</summary>
    public float emitRadius;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 gravity = new(0, -9.81f, 0);
    /// <summary>Fraction of the velocity lost per second.</summary>
    public float drag;
    /// <summary>Largest spin in degrees per second, either way.</summary>
    public float spinMax;
    /// <summary>Each particle takes one of these at random.</summary>
    public Color[] startColors = { Color.White };
    /// <summary>Multipliers of the start colour spread evenly over the life (alpha included, so a last key of alpha 0 fades out).</summary>
    public Color[] colorOverLife = { Color.White, Color.White };
    /// <summary>Multipliers of the start size spread evenly over the life.</summary>
    public float[] sizeOverLife = { 1f, 1f };
    public ParticleShape shape = ParticleShape.Square;
    /// <summary>Adds light instead of blending by alpha (sparkles).</summary>
    public bool additive;
    public int maxParticles = 1000;
    /// <summary>After <see cref="Stop"/>, live particles fade out within this many seconds.</summary>
    public float stopFadeTime = 0.4f;

    /// <summary>True from <see cref="Play"/> until emission ends (a stop, or the end of a one-shot cycle).</summary>
    public bool isPlaying => playing;
    /// <summary>Playing, or particles still alive.</summary>
    public bool isAlive => playing || count > 0;
    public int particleCount => count;
    public ReadOnlySpan<Particle> particles => live.AsSpan(0, count);

    /// <summary>Starts a cycle from its beginning (bursts at time 0 fire on the next step); live particles stay.</summary>
    public void Play()
    {
        playing = true;
        cycleTime = 0f;
        streamCarry = 0f;
        Array.Clear(fired);
    }

    public void Stop()
    {
        playing = false;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref live[i];
            if (!float.IsPositiveInfinity(p.fadeFrom)) continue;
            p.fadeFrom = p.age;
            p.lifetime = MathF.Min(p.lifetime, p.age + MathF.Max(1e-3f, stopFadeTime));
        }
    }

    public void Clear() => count = 0;

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances emission and particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        Age(dt);
        if (playing) Emit(dt);
    }

    void Emit(float dt)
    {
        float end = cycleTime + dt;
        while (true)
        {
            float cycleEnd = MathF.Min(end, duration);
            if (fired.Length < bursts.Length) Array.Resize(ref fired, bursts.Length);
            for (int b = 0; b < bursts.Length; b++)
            {
                var burst = bursts[b];
                if (fired[b]) continue;
                if (burst.time < cycleEnd || (burst.time <= 0f))
                {
                    fired[b] = true;
                    EmitNow(burst.count);
                }
            }
            if (rateOverTime > 0f)
            {
                streamCarry += (cycleEnd - cycleTime) * rateOverTime;
                int n = (int)streamCarry;
                streamCarry -= n;
                EmitNow(n);
            }
            if (end < duration) { cycleTime = end; return; }
            if (!loop) { playing = false; cycleTime = duration; return; }
            end -= MathF.Max(duration, 1e-3f);
            cycleTime = 0f;
            Array.Clear(fired);
        }
    }

    /// <summary>Emits <paramref name="n"/> particles at once, whether or not the system is playing.</summary>
    public void EmitNow(int n)
    {
        n = Math.Min(n, maxParticles - count);
        if (n <= 0) return;
        if (live.Length < count + n) Array.Resize(ref live, Math.Min(maxParticles, Math.Max(count + n, live.Length * 2)));
        var rng = scene.random;
        var origin = transform.position;
        var rot = transform.rotation;
        float cosSpread = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * Mathx.Deg2Rad);
        for (int i = 0; i < n; i++)
        {
            // Uniform over the spherical cap about +z, then turned onto the object's forward.
            float cosT = 1f - rng.value * (1f - cosSpread);
            float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            float phi = rng.Range(0f, 2f * MathF.PI);
            var dir = Vector3.Transform(new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT), rot);
            var start = origin;
            if (emitRadius > 0f)
            {
                var off = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
                if (off.LengthSquared() > 1f) off = Vector3.Normalize(off);
                start += off * emitRadius;
            }
            live[count++] = new Particle
            {
                position = start,
                velocity = dir * rng.Range(speedMin, speedMax),
                lifetime = MathF.Max(1e-3f, rng.Range(lifetimeMin, lifetimeMax)),
                size = rng.Range(sizeMin, sizeMax),
                rotation = rng.Range(0f, 360f),
                spin = rng.Range(-spinMax, spinMax),
                color = startColors.Length == 0 ? Color.White : startColors[rng.Range(0, startColors.Length)],
                fadeFrom = float.PositiveInfinity,
            };
        }
    }

    void Age(float dt)
    {
        float keep = Mathx.Clamp01(1f - drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref live[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                live[i] = live[--count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }
    }

    /// <summary>The particle's colour now: start colour times colour over life, faded if the system was stopped.</summary>
    public Color ColorOf(in Particle p)
    {
        var k = Sample(colorOverLife, p.life01);
        var c = new Color(p.color.r * k.r, p.color.g * k.g, p.color.b * k.b, p.color.a * k.a);
        if (!float.IsPositiveInfinity(p.fadeFrom))
        {
            float span = p.lifetime - p.fadeFrom;
            float f = span <= 0f ? 0f : Mathx.Clamp01((p.lifetime - p.age) / span);
            c = c.WithAlpha(c.a * f);
        }
        return c;
    }

    /// <summary>The particle's size now, in world units.</summary>
    public float SizeOf(in Particle p) => p.size * Sample(sizeOverLife, p.life01);

    static Color Sample(Color[] keys, float t)
    {
        if (keys.Length == 0) return Color.White;
        if (keys.Length == 1) return keys[0];
        float x = t * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], x - i);
    }

    static float Sample(float[] keys, float t)
    {
        if (keys.Length == 0) return 1f;
        if (keys.Length == 1) return keys[0];
        float x = t * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return Mathx.Lerp(keys[i], keys[i + 1], x - i);
    }

    protected internal override void OnCloned()
    {
        live = Array.Empty<Particle>();
        count = 0;
        playing = false;
        fired = Array.Empty<bool>();
    }
}
