using System.Numerics;

namespace Parcel.Game.Hud;

/// <summary>
/// A panel's card pops in each time the panel opens: it grows from 85 % to its size over a fifth of a second, easing
/// out. It runs on unscaled time, so it plays while the panel holds the game paused.
/// </summary>
public sealed class panelPop : Component
{
    const float From = 0.85f, Seconds = 0.2f;

    public Transform? card;
    /// <summary>How far the pop has come, 0 to 1.</summary>
    public float progress = 1f;

    protected override void OnEnable()
    {
        progress = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (progress >= 1f) return;
        progress = MathF.Min(1f, progress + Time.unscaledDeltaTime / Seconds);
        Apply();
    }

    void Apply()
    {
        if (card == null) return;
        float eased = 1f - MathF.Pow(1f - progress, 3f);
        float s = From + (1f - From) * eased;
        card.localScale = new Vector3(s, s, 1f);
    }
}
