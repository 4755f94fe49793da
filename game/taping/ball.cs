using System.Numerics;

namespace Parcel.Game.Taping;

/// <summary>
/// A poured ball. It takes one of its template's bright colours each time it is poured. Once no ball has been poured
/// for <see cref="restAfter"/> seconds and the flaps have closed over the box, the last one puts them all to rest:
/// a heap of balls never lies perfectly still, contacts at its edges come and go, and Jitter keeps the whole heap
/// (one island of touching bodies) awake, costing a full simulation every frame. Asked to sleep all at once, a new
/// contact in the same moment can still wake them, so it asks again a few times. A new ball, or anything that
/// moves into the pile (the box tipped out after a fail), wakes it for good.
///
/// The balls of one template are made once and kept (<see cref="Pour"/>): an attempt's balls are switched off when
/// it ends and poured again by the next, bodies and all, so that pouring makes nothing new.
/// </summary>
public sealed class ball : Component
{
    const int RestTries = 100;
    const float RetryAfter = 0.05f;

    /// <summary>Shared by the balls of one template: when the last of them was poured, and the balls made so far.</summary>
    public sealed class Pour
    {
        public double lastMade = double.NegativeInfinity;
        // Made and switched off, waiting to be poured; and out in the scene since the last return.
        readonly Stack<GameObject> spare = new();
        readonly List<GameObject> poured = new();

        public int spareCount => spare.Count;
        public int pouredCount => poured.Count;

        /// <summary>
        /// Makes switched-off copies of the template until <paramref name="count"/> balls exist, at most
        /// <paramref name="atMost"/> in this call; true once there are enough.
        /// </summary>
        public bool Fill(Scene scene, GameObject template, int count, int atMost)
        {
            for (int made = 0; spare.Count + poured.Count < count && made < atMost; made++)
                spare.Push(MakeOff(scene, template));
            return spare.Count + poured.Count >= count;
        }

        /// <summary>Pours a ball at a world position: a kept one if there is one, else a new copy.</summary>
        public GameObject Take(Scene scene, GameObject template, Vector3 at)
        {
            GameObject? go = null;
            while (spare.Count > 0 && go == null)
            {
                var kept = spare.Pop();
                if (!kept.destroyed && kept.scene == scene) go = kept;
            }
            go ??= MakeOff(scene, template);
            go.transform.position = at;
            go.SetActive(true);
            poured.Add(go);
            go.GetComponent<ball>()?.Poured();
            return go;
        }

        /// <summary>Switches every poured ball off and keeps it for the next attempt; destroyed ones are let go.</summary>
        public void ReturnAll()
        {
            foreach (var go in poured)
            {
                if (go.destroyed || go.scene == null) continue;
                go.GetComponent<ball>()?.CancelInvoke(nameof(rest));
                go.transform.SetParent(null, true);
                go.SetActive(false);
                spare.Push(go);
            }
            poured.Clear();
        }

        static GameObject MakeOff(Scene scene, GameObject template)
        {
            // Copied switched off, so that nothing of it wakes before it is poured.
            bool wasActive = template.activeSelf;
            template.SetActive(false);
            try { return scene.Instantiate(template); }
            finally { template.SetActive(wasActive); }
        }
    }

    public Material[] colors = Array.Empty<Material>();
    public Pour? pour;
    public float restAfter = 1.5f;
    int tries;
    readonly List<Rigidbody> bodies = new();

    /// <summary>Each pour: a colour, and the heap's rest counted from now.</summary>
    void Poured()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null && colors.Length > 0) r.sharedMaterial = colors[Random.Range(0, colors.Length)];
        tries = 0;
        if (pour == null) return;
        pour.lastMade = Time.timeAsDouble;
        InvokeUnheld(nameof(rest), restAfter);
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
        if (awake && ++tries < RestTries) InvokeUnheld(nameof(rest), RetryAfter);
    }
}
