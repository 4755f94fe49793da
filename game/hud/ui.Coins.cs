using System.Numerics;

namespace Parcel.Game.Hud;

// The stream of coin icons a pick-up sends to the counter.
public sealed partial class ui
{
    /// <summary>
    /// Schedules <paramref name="amount"/> icons 0.05 s apart (fast: one per 5 coins, 0.0075 s apart) that start
    /// from where <paramref name="parent"/> is on the screen when each is made.
    /// </summary>
    public void showUICoins(int amount, GameObject parent, bool fast)
    {
        parentUICoins = parent;
        Score?.coinsPicked(amount);
        if (fast)
            for (int n = 0; n < amount; n += 5) Invoke(nameof(addUICoinFast), n * 0.0015f);
        else
            for (int i = 0; i < amount; i++) Invoke(nameof(addUICoin), i * 0.05f);
    }

    void addUICoin() => SpawnIcon(Vector2.Zero, false);

    void addUICoinFast() => SpawnIcon(new Vector2(100, 100), true);

    void SpawnIcon(Vector2 offset, bool fast)
    {
        if (m_uiCoins == null || parentUICoins == null || cam == null || CanvasRect == null) return;
        var v = cam.WorldToViewportPoint(parentUICoins.transform.position);
        var size = CanvasRect.rect.size;
        var p = new Vector2(v.X * size.X - size.X * 0.5f, v.Y * size.Y - size.Y * 0.5f) + offset;
        var icon = scene.Instantiate(m_uiCoins, Vector3.Zero, Quaternion.Identity, transform);
        if (fast && icon.GetComponent<uiCoins>() is { } flying) flying.fast = true;
        icon.SetActive(true);
        icon.transform.localPosition = new Vector3(p.X, p.Y, 0);
        if (addedCoins != null) icon.transform.SetParent(addedCoins.transform, true);
    }
}
