using System.Numerics;
using Parcel.Game.Flow;
using Parcel.Game.Truck;

namespace Parcel.Game.Hud;

/// <summary>
/// The truck's balance on the HUD while it is loaded: a level with a needle that leans as the platform does (to the
/// left when the left half is heavier), the weight on each half at its ends, and the tip limit of 13 degrees marked
/// on both sides, beyond which the scale is red. While a box is carried over the truck a second, paler needle shows
/// where the truck would lean with the box let go there, red if it would tip. From a lean of 12 degrees (one unit
/// short of tipping) the gauge's rim pulses orange. It is shown while the truck loads and while it tips over.
/// </summary>
public sealed class balanceGauge : Component
{
    /// <summary>The tip limit, and the lean from which the gauge warns.</summary>
    public const float Limit = 13f, WarnFrom = 12f;
    /// <summary>The lean at either end of the scale.</summary>
    public const float Range = 16f;
    const float NeedleRate = 8f;
    static readonly Color Rim = Color.White, WarnRim = Color.Hex("#ff922b");
    static readonly Color NeedleColor = Color.White, TipColor = Color.Hex("#ff4d4f");

    public GameObject? panel;
    public RectTransform? needle;
    public RectTransform? ghost;
    public Text? leftWeight;
    public Text? rightWeight;
    /// <summary>Half the scale's length in canvas units: the needle's way from the middle to either end.</summary>
    public float halfLength = 260f;
    /// <summary>The lean the needle shows now, in degrees, positive to the left; and the one the carried box would give.</summary>
    public float shown, preview;
    public bool previewShown;
    /// <summary>The rim pulses: the truck leans, or would lean, within a unit of tipping.</summary>
    public bool warning;

    player? controller;
    truck? truckStage;

    protected override void Start() => controller = scene.Find(Names.Player)?.GetComponent<player>();

    truck? Truck() => truckStage ??= controller?.scene2?.GetComponentInChildren<truck>(includeInactive: true);

    protected override void Update()
    {
        var t = Truck();
        bool show = t != null && t.gameObject.activeInHierarchy && t.itemsAmount > 0 &&
            t.activeState is TruckState.loading or TruckState.falling or TruckState.fallen;
        if (panel != null && panel.activeSelf != show) panel.SetActive(show);
        if (!show || t == null) return;

        float target = t.WeightAngle;
        shown = Mathx.Lerp(shown, target, Time.deltaTime * NeedleRate);
        previewShown = false;
        if (t.activeState == TruckState.loading && t.carried is { dragged: true, insideTruck: true } b && b.targetX > 0)
        {
            preview = (t.weightLeft - t.weightRight - TruckBoxKinds.Side(b.type, b.targetX) * TruckBoxKinds.Weight(b.type)) * 3f;
            previewShown = true;
        }
        warning = MathF.Abs(target) >= WarnFrom || (previewShown && MathF.Abs(preview) >= WarnFrom);

        Place(needle, shown, MathF.Abs(shown) > Limit ? TipColor : NeedleColor);
        if (ghost != null)
        {
            if (ghost.gameObject.activeSelf != previewShown) ghost.gameObject.SetActive(previewShown);
            if (previewShown) Place(ghost, preview, (MathF.Abs(preview) > Limit ? TipColor : NeedleColor).WithAlpha(0.55f));
        }
        if (leftWeight != null) leftWeight.text = Number(t.weightLeft);
        if (rightWeight != null) rightWeight.text = Number(t.weightRight);
        if (panel?.GetComponent<Image>() is { } rim)
        {
            float pulse = warning ? 0.5f + 0.5f * MathF.Sin(Time.time * 10f) : 0f;
            rim.outlineColor = Color.Lerp(Rim, WarnRim, pulse);
        }
    }

    /// <summary>The needle's place along the scale for a lean: left of the middle for a heavier left half, held at the ends.</summary>
    public float Offset(float lean) => -Math.Clamp(lean, -Range, Range) / Range * halfLength;

    void Place(RectTransform? mark, float lean, Color color)
    {
        if (mark == null) return;
        mark.anchoredPosition = new Vector2(Offset(lean), mark.anchoredPosition.Y);
        if (mark.GetComponent<Image>() is { } img) img.color = color;
    }

    static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
