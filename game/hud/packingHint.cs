using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

/// <summary>
/// A help hand that shows the player what to do in a step of the box stage, the way casual games do: drag an item
/// into the box ("dragHint" while packing), press the pouring hand and drag it over the box ("pourHint", once the
/// hand has arrived), drag the dispenser along the seam ("tapeHint", once it is in place). It plays the clip of the
/// current step if its animation has one, and goes away at the first press in that step; a new step, or being
/// switched on again (a restart), shows it again.
/// </summary>
public sealed class packingHint : Component
{
    public GameObject? hand;
    player? controller;
    Animation? anim;
    string step = "";
    bool pressed;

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
    }

    /// <summary>The clip that shows a step, or null for a step the player needs no help with.</summary>
    public static string? ClipFor(string state) => state switch
    {
        StageState.getItems => Clips.dragHint,
        StageState.dropBalls => Clips.pourHint,
        StageState.tape => Clips.tapeHint,
        _ => null,
    };

    /// <summary>The pour and the tape are shown only once the hand or the dispenser can be pressed.</summary>
    bool Ready(string state) => state switch
    {
        StageState.dropBalls => controller?.balls?.state == 2,
        StageState.tape => controller?.tape?.state == 2,
        _ => true,
    };

    protected override void Update()
    {
        var state = controller?.state ?? StageState.getItems;
        if (state != step)
        {
            step = state;
            pressed = false;
        }
        if (Input.pointerPressed) pressed = true;
        var clip = ClipFor(state);
        bool show = !pressed && clip != null && (anim == null || anim.GetClip(clip) != null) && Ready(state);
        if (hand != null && hand.activeSelf != show) hand.SetActive(show);
        if (show && clip != null && anim != null && !anim.IsPlaying(clip)) anim.Play(clip);
    }
}
