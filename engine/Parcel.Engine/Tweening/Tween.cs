using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Tweening;

/// <summary>
/// Tweens run in the update phase of the frame on the scene's clock (headless too) and draw their random numbers from
/// the scene's generator, so a seeded run repeats exactly.
/// </summary>
public static class Tween
{
    /// <summary>
    /// Shakes an object's local position about where it is now, and puts it back there at the end (or when killed).
    /// <paramref name="strength"/> is the largest offset along each axis (0 keeps that axis still);
    /// <paramref name="vibrato"/> is how many times the object swings over the whole shake (at least 1);
    /// <paramref name="randomness"/> is 0 to 1: 0 swings straight back and forth along the strength's direction,
    /// 1 picks each swing's direction freely (values outside the range are clamped);
    /// <paramref name="snapping"/> rounds the offsets to whole units; <paramref name="fadeOut"/> weakens the swings
    /// towards the end. A new shake of the same transform first ends the running one, so it starts from the true rest
    /// position.
    /// </summary>
    public static Tweener ShakePosition(Transform target, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 0.5f, bool snapping = false, bool fadeOut = true)
    {
        var scene = target.gameObject.scene ?? throw new InvalidOperationException($"\"{target.name}\" is not in a scene");
        var runner = TweenRunner.Of(scene);
        runner.KillShakes(target);
        var shake = new PositionShake(target, duration, strength, vibrato, randomness, snapping, fadeOut, scene.random);
        runner.Add(shake);
        return shake;
    }

    /// <summary>Ends every running tween of the transform, each put back at its rest value.</summary>
    public static void Kill(Transform target)
    {
        var scene = target.gameObject.scene;
        if (scene == null) return;
        TweenRunner.Of(scene).KillShakes(target);
    }
}
