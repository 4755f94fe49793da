using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Rendering;

/// <summary>Ready-made looks for particle systems: a celebration confetti burst and a sparkle.</summary>
public static class ParticleEffects
{
    static readonly Color[] ConfettiColors =
    {
        Color.Hex("#ff5a5f"), Color.Hex("#ffc93c"), Color.Hex("#3ec1d3"), Color.Hex("#7bd389"), Color.Hex("#b388eb"), Color.Hex("#ff9f43"),
    };

    /// <summary>Adds a one-shot burst of spinning paper squares thrown up along the object's forward (point it up).</summary>
    public static ParticleSystem AddConfetti(GameObject go, int amount = 120)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = 1f;
        ps.bursts = new[] { new ParticleBurst(0f, amount) };
        ps.lifetimeMin = 1.6f; ps.lifetimeMax = 2.4f;
        ps.speedMin = 4f; ps.speedMax = 7f;
        ps.sizeMin = 0.08f; ps.sizeMax = 0.14f;
        ps.spreadAngle = 35f;
        ps.gravity = new Vector3(0, -6f, 0);
        ps.drag = 1.2f;
        ps.spinMax = 540f;
        ps.startColors = ConfettiColors;
        ps.colorOverLife = new[] { Color.White, Color.White, Color.White, Color.White.WithAlpha(0f) };
        ps.shape = ParticleShape.Square;
        return ps;
    }

    /// <summary>Adds a looping glitter of small additive stars around the object.</summary>
    public static ParticleSystem AddSparkle(GameObject go, float radius = 0.4f)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1f;
        ps.rateOverTime = 14f;
        ps.lifetimeMin = 0.5f; ps.lifetimeMax = 0.9f;
        ps.speedMin = 0.05f; ps.speedMax = 0.3f;
        ps.sizeMin = 0.1f; ps.sizeMax = 0.2f;
        ps.spreadAngle = 180f;
        ps.emitRadius = radius;
        ps.gravity = Vector3.Zero;
        ps.startColors = new[] { Color.Hex("#fff6c8"), Color.Hex("#ffffff") };
        ps.colorOverLife = new[] { Color.White.WithAlpha(0f), Color.White, Color.White.WithAlpha(0f) };
        ps.sizeOverLife = new[] { 0.4f, 1f, 0.3f };
        ps.spinMax = 90f;
        ps.shape = ParticleShape.Sparkle;
        ps.additive = true;
        return ps;
    }
}
