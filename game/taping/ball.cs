namespace Parcel.Game.Taping;

/// <summary>
/// A poured ball. It takes one of its template's bright colours when it is made. Once no ball has been made for
/// <see cref="restAfter"/> seconds and the flaps have closed over the box, the last one made puts them all to rest:
/// a heap of balls never lies perfectly still, contacts at its edges come and go, and Jitter keeps the whole heap
/// (one island of touching bodies) awake, costing a full simulation every frame. Asked to sleep all at once, a new
/// contact in the same moment can still wake them, so it asks again a few times. A new ball, or anything that
/// moves into the pile (the box tipped out after a fail), wakes it for good.
/// </summary>
public sealed class ball : Component
{
    const int RestTries = 100;
    const float RetryAfter = 0.05f;

    /// <summary>Shared by the balls of one template: when the last of them was made.</summary>
    public sealed class Pour
    {
        public double lastMade = double.NegativeInfinity;
    }

    public Material[] colors = Array.Empty<Material>();
    public Pour? pour;
    public float restAfter = 4f;
    int tries;
    readonly List<Rigidbody> bodies = new();

    protected override void Awake()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null && colors.Length > 0) r.sharedMaterial = colors[Random.Range(0, colors.Length)];
        if (pour == null) return;
        pour.lastMade = Time.timeAsDouble;
        Invoke(nameof(rest), restAfter);
    }

    void rest()
    {
        if (pour == null || Time.timeAsDouble - pour.lastMade < restAfter - 1e-6) return;
        // Only under the closed flaps: never while they are open, or the box is tipped out and the balls fall free.
        var controller = scene.FindRequired<Flow.player>(Names.Player);
        if (controller == null || !controller.coverClosed) return;
        bool awake = false;
        bodies.Clear();
        scene.FindObjectsOfType(bodies);
        // The items under the balls too: one of them still trembling keeps the heap it touches awake.
        foreach (var rb in bodies)
        {
            if (rb.isKinematic || rb.IsSleeping() || !(rb.gameObject.CompareTag(Tags.Ball) || rb.gameObject.CompareTag(Tags.Item))) continue;
            awake = true;
            rb.Sleep();
        }
        if (awake && ++tries < RestTries) Invoke(nameof(rest), RetryAfter);
    }
}
