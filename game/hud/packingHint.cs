using System.Numerics;
using Parcel.Game.Flow;
using Parcel.Game.Packing;
using Parcel.Game.Truck;

namespace Parcel.Game.Hud;

/// <summary>
/// A help hand that shows the player what to do in a step of a level, the way casual games do: drag a piece from the
/// table into the box ("getItems"), press the pouring hand and drag it over the box ("pourHint", once the hand has
/// arrived), drag the dispenser along the seam ("tapeHint", once it is in place), drag a box from the bay onto the
/// truck ("truck", while it loads). The drags of a piece and of a box are drawn from where the thing lies now to
/// where it goes; the pour and the tape play the clip of their step. A hand shows the steps of <see cref="steps"/>.
/// It goes away at the first press in a step and comes back when the step has waited <see cref="idleAfter"/> seconds
/// for the player, with no press since; a new step, or being switched on again (a restart), shows it at once. The
/// truck stage's is shown at once only the first time in a run; after that it waits for the player to hesitate.
/// </summary>
public sealed class packingHint : Component
{
    /// <summary>The drawn drag's timing, as the clips time theirs: press, carry, let go and fade, in seconds.</summary>
    const float Loop = 2.2f, PressEnd = 0.35f, CarryEnd = 1.35f, LetGoEnd = 1.6f, FadeEnd = 2.0f;
    /// <summary>The hand's size as it presses and lets go, against its size while it carries (the clips press as far).</summary>
    public const float PressScale = 1.15f;

    public GameObject? hand;
    /// <summary>The stage states this hand helps with.</summary>
    public string[] steps = { StageState.getItems, StageState.dropBalls };
    /// <summary>Seconds a step waits with no press before the hand shows the move again.</summary>
    public float idleAfter = 5f;
    /// <summary>Where the drawn drag runs, in the canvas units of the hand's parent, from its middle.</summary>
    public Vector2 dragFrom, dragTo;

    player? controller;
    truck? truckStage;
    Animation? anim;
    Canvas? canvas;
    string step = "";
    bool pressed;
    bool truckShown;
    double lastPress;
    float drawnTime;
    const float AimEvery = 0.5f;
    double nextAim;
    bool aimed;
    string aimedFor = "";
    // The pieces or boxes the drag is aimed from, listed afresh at each aim into the same list (room for a level's
    // pieces or boxes from the start, so that it does not grow while the hand shows).
    readonly List<GameObject> found = new(64);

    protected override void OnEnable()
    {
        pressed = false;
        step = "";
        hand?.SetActive(true);
    }

    protected override void Start()
    {
        controller = scene.FindRequired<player>(Names.Player);
        anim = GetComponent<Animation>();
        canvas = scene.Find(Names.Canvas)?.GetComponent<Canvas>();
    }

    /// <summary>The clip that shows a step, or null for a step whose drag is drawn or that needs no help.</summary>
    public static string? ClipFor(string state) => state switch
    {
        StageState.getItems => Clips.dragHint,
        StageState.dropBalls => Clips.pourHint,
        StageState.tape => Clips.tapeHint,
        _ => null,
    };

    /// <summary>Steps whose drag is drawn from where the thing lies to where it goes, not played from a clip.</summary>
    static bool Drawn(string state) => state is StageState.getItems or StageState.truck;

    /// <summary>The pour and the tape are shown only once the hand or the dispenser can be pressed; the truck while it loads.</summary>
    bool Ready(string state) => state switch
    {
        StageState.dropBalls => controller?.balls?.state == 2,
        StageState.tape => controller?.tape?.state == 2,
        StageState.truck => Truck() is { activeState: 0, itemsAmount: > 0 } t && t.gameObject.activeInHierarchy,
        _ => true,
    };

    truck? Truck() => truckStage ??= controller?.scene2?.GetComponentInChildren<truck>(includeInactive: true);

    protected override void Update()
    {
        var state = controller?.state ?? StageState.getItems;
        double now = Time.timeAsDouble;
        bool mine = Array.IndexOf(steps, state) >= 0;
        bool ready = mine && Ready(state);
        if (state != step)
        {
            step = state;
            // The truck stage's help comes at once only the first time in a run.
            pressed = state == StageState.truck && truckShown;
            lastPress = now;
        }
        if (Input.pointerPressed || Input.pointerHeld)
        {
            pressed = true;
            lastPress = now;
        }
        // A step that is not ready yet (the hand still sliding in) does not count as waiting for the player.
        if (!ready) lastPress = now;
        bool waiting = pressed && now - lastPress >= idleAfter;
        bool eligible = ready && (!pressed || waiting);
        // The drawn drag is aimed afresh when it is about to show and then twice a second: the things it points at
        // are looked up by tag, which is not for every frame.
        if (eligible && Drawn(state) && (now >= nextAim || state != aimedFor))
        {
            aimed = Aim(state);
            aimedFor = state;
            // Nothing to point at yet (the layout not laid out, every box aboard): looked for again soon.
            nextAim = now + (aimed ? AimEvery : AimEvery / 5);
        }
        bool show = eligible && (Drawn(state) ? aimed : HasClip(state));
        if (show && state == StageState.truck) truckShown = true;
        if (hand != null && hand.activeSelf != show)
        {
            hand.SetActive(show);
            drawnTime = 0f;
        }
        if (!show) return;
        if (Drawn(state))
        {
            if (anim != null && anim.isPlaying) anim.Stop();
            Draw(Time.deltaTime);
        }
        else
        {
            var clip = ClipFor(state)!;
            if (anim != null && !anim.IsPlaying(clip)) anim.Play(clip);
        }
    }

    bool HasClip(string state) => ClipFor(state) is { } clip && (anim == null || anim.GetClip(clip) != null);

    /// <summary>One frame of the drawn drag: the hand presses at the start, carries to the end, lets go and fades.</summary>
    void Draw(float dt)
    {
        if (hand == null) return;
        drawnTime = (drawnTime + dt) % Loop;
        float t = drawnTime;
        float carry = Ease(Math.Clamp((t - PressEnd) / (CarryEnd - PressEnd), 0f, 1f));
        float scale = t < PressEnd ? Mathx.Lerp(PressScale, 1f, t / PressEnd)
            : t < CarryEnd ? 1f : Mathx.Lerp(1f, PressScale, Ease(Math.Clamp((t - CarryEnd) / (LetGoEnd - CarryEnd), 0f, 1f)));
        float alpha = t < 0.2f ? t / 0.2f : t < LetGoEnd ? 1f : 1f - Math.Clamp((t - LetGoEnd) / (FadeEnd - LetGoEnd), 0f, 1f);
        if (hand.GetComponent<RectTransform>() is { } r) r.anchoredPosition = Vector2.Lerp(dragFrom, dragTo, carry);
        hand.transform.localScale = new Vector3(scale);
        if (hand.GetComponent<Graphic>() is { } g) g.alpha = alpha;
    }

    static float Ease(float x) => x * x * (3f - 2f * x);

    /// <summary>
    /// Where the drawn drag of this step runs: from a piece left on the table to the middle of the box, or from a box
    /// waiting in the bay to a free cell of the truck's lighter half. False when there is nothing left to move.
    /// </summary>
    bool Aim(string state)
    {
        var cam = scene.mainCamera;
        if (cam == null) return false;
        if (state == StageState.getItems)
        {
            var box = scene.Find(Names.Grid);
            GameObject? piece = null;
            float best = float.MaxValue;
            found.Clear();
            scene.FindGameObjectsWithTag(Tags.Item, found);
            foreach (var go in found)
            {
                if (go.GetComponent<item>() is not { insideBox: false, dragged: false } || box == null) continue;
                float d = Vector3.Distance(go.transform.position, box.transform.position);
                if (d < best) { best = d; piece = go; }
            }
            found.Clear();
            if (piece == null || box == null) return false;
            dragFrom = ToCanvas(cam, piece.transform.position);
            dragTo = ToCanvas(cam, box.transform.position);
            return true;
        }
        var t = Truck();
        if (t == null || !LoadHint.Next(t, found, out var from, out var to)) return false;
        dragFrom = ToCanvas(cam, from);
        dragTo = ToCanvas(cam, to);
        return true;
    }

    /// <summary>A world point in the canvas units of the hand's parent, from its middle.</summary>
    Vector2 ToCanvas(Camera cam, Vector3 world)
    {
        var v = cam.WorldToViewportPoint(world);
        var size = canvas?.size ?? new Vector2(1080, 1920);
        return new Vector2(v.X * size.X - size.X * 0.5f, v.Y * size.Y - size.Y * 0.5f);
    }
}
