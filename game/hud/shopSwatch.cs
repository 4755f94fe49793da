namespace Parcel.Game.Hud;

/// <summary>
/// One look on the shop's panel: a chip of the look, framed in gold while it is worn, with a tick; below it the price
/// and a coin until it is bought, dimmed while the coins do not reach it.
/// </summary>
public sealed class shopSwatch : Component
{
    public LookKind kind;
    public int code;
    public Image? frame;
    public GameObject? tick, price;
    public CanvasGroup? fade;
    public bool worn, owned, affordable;

    static readonly Color Gold = Color.Hex("#fab005"), Plain = Color.Hex("#dee2e6");

    public void Show(bool worn, bool owned, bool affordable)
    {
        (this.worn, this.owned, this.affordable) = (worn, owned, affordable);
        if (frame != null)
        {
            frame.outlineColor = worn ? Gold : Plain;
            frame.outlineWidth = worn ? 12 : 6;
        }
        tick?.SetActive(worn);
        price?.SetActive(!owned);
        if (fade != null) fade.alpha = affordable ? 1f : 0.45f;
    }
}
