using System.Numerics;

namespace Parcel.Game.Hud;

// The stream of coin icons a pick-up sends to the counter.
public sealed partial class ui
{
    /// <summary>Flying icons made ahead, switched off in the coins' layer until a pick-up sends them: the forty levels
    /// played by the bot have at most 70 in the air at once.</summary>
    public const int IconsMadeAhead = 96;

    // Icons at rest, ready to fly again: an icon that arrives comes back here rather than being destroyed, so a
    // stream of coins makes no objects once play has begun. First in, first out: the icon sent next is the one
    // longest at rest, never one that landed in the same frame.
    readonly Queue<uiCoins> idleIcons = new();

    /// <summary>
    /// Makes <paramref name="count"/> flying icons from the template, switched off in the coins' layer; the HUD's
    /// builder calls it once, and the stream makes more only if more are ever in the air at once.
    /// </summary>
    public void MakeIcons(int count)
    {
        for (int i = 0; i < count; i++) MakeIcon();
    }

    uiCoins? MakeIcon()
    {
        if (m_uiCoins == null) return null;
        var icon = scene.Instantiate(m_uiCoins, addedCoins != null ? addedCoins.transform : transform);
        icon.SetActive(false);
        var flying = icon.GetComponent<uiCoins>();
        if (flying != null) idleIcons.Enqueue(flying);
        return flying;
    }

    /// <summary>An icon that has arrived: switched off and ready for the next pick-up.</summary>
    public void IconLanded(uiCoins icon)
    {
        icon.gameObject.SetActive(false);
        idleIcons.Enqueue(icon);
    }

    /// <summary>
    /// Schedules <paramref name="amount"/> icons 0.05 s apart (fast: one per 5 coins, 0.0075 s apart) that start
    /// from where <paramref name="parent"/> is on the screen when each is made.
    /// </summary>
    public void showUICoins(int amount, GameObject parent, bool fast)
    {
        parentUICoins = parent;
        Score?.coinsPicked(amount);
        // The icons' calls are never held or cancelled one by one: their records are reused.
        if (fast)
            for (int n = 0; n < amount; n += 5) InvokeUnheld(nameof(addUICoinFast), n * 0.0015f);
        else
            for (int i = 0; i < amount; i++) InvokeUnheld(nameof(addUICoin), i * 0.05f);
    }

    void addUICoin() => SpawnIcon(Vector2.Zero, false);

    void addUICoinFast() => SpawnIcon(new Vector2(100, 100), true);

    void SpawnIcon(Vector2 offset, bool fast)
    {
        if (m_uiCoins == null || parentUICoins == null || cam == null || CanvasRect == null) return;
        var v = cam.WorldToViewportPoint(parentUICoins.transform.position);
        var size = CanvasRect.rect.size;
        var p = new Vector2(v.X * size.X - size.X * 0.5f, v.Y * size.Y - size.Y * 0.5f) + offset;
        if (idleIcons.Count == 0 && MakeIcon() == null) return;
        var flying = idleIcons.Dequeue();
        flying.fast = fast;
        // Placed as a fresh copy of the template would be: in the canvas's frame, then into the coins' layer, last
        // of its icons.
        var icon = flying.gameObject;
        icon.transform.SetParent(transform, false);
        icon.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        icon.SetActive(true);
        icon.transform.localPosition = new Vector3(p.X, p.Y, 0);
        if (addedCoins != null) icon.transform.SetParent(addedCoins.transform, true);
    }
}
