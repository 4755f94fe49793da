using System.Numerics;
using Parcel.Game.Flow;

namespace Parcel.Game.Taping;

/// <summary>
/// Clears the balls the pour spilled, once the cover closes: half a second after the flaps start to shut (by then
/// the last ball has landed), every ball outside the box's inside, on the table beside it or on the heap above the
/// rim where the flaps close, shrinks away. Sits on the box; <see cref="insideHalf"/> is half the inside's width and
/// depth and <see cref="rim"/> the rim's height, in the box's frame, whose origin is the middle of its floor's underside.
/// </summary>
public sealed class spillSweep : Component
{
    const float After = 0.5f, ShrinkTime = 0.25f;

    public Vector2 insideHalf = new(1.25f, 1.36f);
    public float rim = 0.66f;
    /// <summary>Balls swept away so far.</summary>
    public int swept;

    player? controller;
    bool closed;
    readonly List<GameObject> balls = new();
    readonly List<(Transform ball, Vector3 scale)> shrinking = new();
    float shrinkLeft;

    protected override void Start() => controller = scene.Find(Names.Player)?.GetComponent<player>();

    protected override void Update()
    {
        bool now = controller != null && controller.coverClosed;
        if (now && !closed) Invoke(nameof(sweep), After);
        closed = now;
        if (shrinking.Count == 0) return;
        shrinkLeft -= Time.deltaTime;
        float share = MathF.Max(0f, shrinkLeft / ShrinkTime);
        foreach (var (b, scale) in shrinking)
            if (!b.gameObject.destroyed) b.localScale = scale * share;
        if (shrinkLeft > 0f) return;
        foreach (var (b, _) in shrinking) Destroy(b.gameObject);
        shrinking.Clear();
    }

    /// <summary>Starts the strays shrinking; only while the cover is still closing or closed (a fail or a restart since calls it off).</summary>
    public void sweep()
    {
        if (controller == null || !controller.coverClosed) return;
        balls.Clear();
        balls.AddRange(scene.FindGameObjectsWithTag(Tags.Ball));
        foreach (var b in balls)
        {
            var local = transform.InverseTransformPoint(b.transform.position);
            if (MathF.Abs(local.X) < insideHalf.X && MathF.Abs(local.Z) < insideHalf.Y && local.Y < rim) continue;
            if (b.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
            shrinking.Add((b.transform, b.transform.localScale));
            swept++;
        }
        shrinkLeft = ShrinkTime;
    }
}
