using System.Numerics;
using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

/// <summary>
/// One coin icon flying to the HUD's counter (the anchored position of the icon template). It arrives within 5
/// canvas units, adds its coin to the total (5 and a save in fast mode), refreshes the counter and is switched off, back
/// with the HUD's icons at rest for the next pick-up.
/// </summary>
public sealed class uiCoins : Component
{
    public ui? ui;
    public Vector2 startPos;
    public RectTransform? rectT;
    public bool fast;

    protected override void Start()
    {
        ui = scene.FindRequired<ui>(Names.Canvas);
        var template = ui?.m_uiCoins?.GetComponent<RectTransform>();
        if (template != null) startPos = template.anchoredPosition;
        rectT = GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        if (rectT == null) return;
        var p = Mathx.Lerp(rectT.anchoredPosition, startPos, Time.deltaTime * 10);
        rectT.anchoredPosition = p;
        if (Vector2.Distance(p, startPos) >= 5) return;
        if (fast)
        {
            global.coins = global.Raised(global.coins, 5);
            global.saveSettings("win");
        }
        else global.coins = global.Raised(global.coins, 1);
        ui?.setCoins(global.coins);
        if (ui != null) ui.IconLanded(this);
        else Destroy(gameObject);
    }
}
