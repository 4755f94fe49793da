using System.Numerics;

namespace Parcel.Dev.Autoplay;

/// <summary>
/// Shows where the bot touches, for a person watching the demo in a window: a fingertip-sized disc while the pointer
/// is held, which fades out over a moment after it lifts. Drawn over everything, in the drawing phase only; it
/// reads the pointer as the scene gets it, which in the bot's run is the bot's hands (and in a replay of that run,
/// the recorded ones).
/// </summary>
public sealed class TouchMarker : Component
{
    const float Radius = 26f, Fade = 0.35f;
    static readonly Color Edge = new(0.23f, 0.2f, 0.33f, 0.45f);
    static readonly Color Fill = new(1f, 1f, 1f, 0.55f);

    double liftedAt = double.NegativeInfinity;
    bool wasDown;

    protected override void Update()
    {
        bool down = Input.pointerHeld;
        if (wasDown && !down) liftedAt = Time.timeAsDouble;
        wasDown = down;
    }

    protected override void OnDraw(IImmediateDraw draw)
    {
        float strength = wasDown ? 1f : 1f - (float)((Time.timeAsDouble - liftedAt) / Fade);
        if (strength <= 0f) return;
        // Pressed, the disc is full size; as it lifts it shrinks a little while it fades.
        float r = Radius * (0.8f + 0.2f * strength);
        var at = Input.pointerPosition;
        draw.Circle(at, r + 4f, Edge.WithAlpha(Edge.a * strength));
        draw.Circle(at, r, Fill.WithAlpha(Fill.a * strength));
    }
}
