using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 position, velocity;
    public float age, lifetime;
    /// <summary>Size at birth in world units; the system's size-over-life scales it.</summary>
    public float size;
    /// <summary>Turn in the screen plane, degrees, and its rate in degrees per second.</summary>
    public float rotation, spin;
    public Color color;
    /// <summary>Age at which a stopped system began fading this particle out; infinity while it is not fading.</summary>
    public float fadeFrom;

    /// <summary>0 at birth to 1 at death.</summary>
    public readonly float life01 => lifetime <= 0f ? 1f : Mathx.Clamp01(age / lifetime);
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>How a particle's quad is drawn: a flat square (confetti), a soft disc or a four-pointed sparkle.</summary>
public enum ParticleShape { Square, Circle, Sparkle }
