using Parcel.Game.Flow;
using Parcel.Game.Truck;

namespace Parcel.Game.Packing;

/// <summary>
/// A volume no piece may occupy once the pieces are at rest (the box's "BoxChecker", the truck's "TruckChecker").
/// While no piece is held it shows its avoid layer and flags its owner's <c>boxAvoid</c> as long as any piece
/// overlaps it; it pauses for 0.5 s after the last release while the pieces settle.
/// </summary>
public sealed class checker : Component, ITriggerHandler
{
    const float SettlePause = 0.5f;

    public int collision;
    public int dragged;
    public bool isTruck;
    public int prevDragged;
    public MeshRenderer? rend;
    public truck? truck;
    public player? player;
    public bool canCheck = true;
    public Animation? tcAnim;

    /// <summary>The stage this checker watches: the truck's when <see cref="isTruck"/>, else the box stage controller's.</summary>
    IStageOwner? owner => isTruck ? truck : player;

    protected override void Start()
    {
        if (isTruck) truck = scene.FindRequired<truck>(Names.Truck);
        else player = scene.FindRequired<player>(Names.Player);
        tcAnim = GetComponent<Animation>();
        collision = dragged = 0;
        rend = GetComponent<MeshRenderer>();
        hideAvoidLayer();
    }

    public void restart()
    {
        collision = dragged = prevDragged = 0;
        canCheck = true;
        hideAvoidLayer();
    }

    void SetOwnerAvoid(bool value)
    {
        if (owner != null) owner.boxAvoid = value;
    }

    void hideAvoidLayer()
    {
        if (rend != null) rend.enabled = false;
        SetOwnerAvoid(false);
        tcAnim?.Stop();
    }

    void checkAvoidLayer()
    {
        if (collision <= 0) { hideAvoidLayer(); return; }
        if (rend != null) rend.enabled = true;
        SetOwnerAvoid(true);
        if (tcAnim != null && !tcAnim.isPlaying) tcAnim.Play();
    }

    /// <summary>
    /// The pause after the last release is over: the overlaps are judged at once, in the same round of delayed calls
    /// as the drag flag the pieces clear at that moment, so that the owner's next frame, which tests for completion
    /// before this checker's own per-frame call, already sees a piece resting on another.
    /// </summary>
    void startCanCheck()
    {
        canCheck = true;
        if (dragged == 0 && OwnerLoading) checkAvoidLayer();
    }

    bool OwnerLoading => owner is { loading: true };

    protected override void Update()
    {
        if (!OwnerLoading)
        {
            if (rend != null && rend.enabled) hideAvoidLayer();
            return;
        }
        if (dragged == 0 && prevDragged != 0)
        {
            canCheck = false;
            Invoke(nameof(startCanCheck), SettlePause);
        }
        if (dragged == 0 && canCheck) checkAvoidLayer();
        if (dragged != 0) hideAvoidLayer();
        prevDragged = dragged;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Item)) collision++;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Item)) collision--;
    }
}
