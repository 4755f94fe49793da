using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Tweening;

/// <summary>
/// A position shake: offsets from the rest position at evenly spaced swing points, moved between in straight lines,
/// the last point the rest position itself.
/// </summary>
sealed class PositionShake : Tweener
{
    readonly Transform t;
    readonly Vector3 rest;
    readonly Vector3[] points;
    readonly bool snapping;

    public PositionShake(Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut, Rng random)
    {
        t = target;
        rest = target.localPosition;
        this.duration = MathF.Max(0f, duration);
        this.snapping = snapping;
        int swings = Math.Max(1, vibrato);
        randomness = Mathx.Clamp01(randomness);
        points = new Vector3[swings + 1];
        var along = strength.LengthSquared() > 0 ? Vector3.Normalize(strength) : Vector3.UnitY;
        var previous = Vector3.Zero;
        for (int i = 0; i < swings; i++)
        {
            // Each swing heads back across the rest point, bent away from the straight line by up to the randomness.
            var straight = i == 0 ? along : -Vector3.Normalize(previous == Vector3.Zero ? along : previous);
            var free = RandomUnit(random);
            var dir = Vector3.Lerp(straight, free, randomness);
            if (dir.LengthSquared() < 1e-8f) dir = straight;
            dir = Vector3.Normalize(dir);
            float amplitude = fadeOut ? 1f - i / (float)swings : 1f;
            var offset = dir * strength * amplitude;
            if (offset.LengthSquared() < 1e-12f) offset = straight * strength * amplitude;
            points[i] = offset;
            previous = offset == Vector3.Zero ? straight : offset;
        }
        points[swings] = Vector3.Zero;
    }

    static Vector3 RandomUnit(Rng random)
    {
        for (int tries = 0; tries < 16; tries++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitY;
    }

    internal override Transform target => t;
    protected override bool Alive() => !t.gameObject.destroyed && t.gameObject.scene != null;

    protected override void Apply(float time)
    {
        // Point k is reached at (k + 1) / n of the duration, starting from the rest position.
        int n = points.Length;
        float u = duration > 0 ? time / duration * n : n;
        int k = Math.Clamp((int)MathF.Floor(u), 0, n - 1);
        var from = k == 0 ? Vector3.Zero : points[k - 1];
        var offset = Vector3.Lerp(from, points[k], u - k);
        if (snapping) offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        t.localPosition = rest + offset;
    }

    protected override void End() => t.localPosition = rest;
}
