using System.Numerics;

namespace Parcel.Dev.Autoplay;

/// <summary>
/// Shows where the bot touches, for a person watching the demo in a window: a fingertip-sized disc while the pointer
/// is held, which fades out over a moment after it lifts. Drawn over everything, in the drawing phase only; it
/// reads the bot's hands and nothing else.
/// </summary>
public sealed class TouchMarker : Component
{
    const float Radius = 26f, Fade = 0.35f;
    static readonly Color Edge = new(0.23f, 0.2f, 0.33f, 0.45f);
    static readonly Color Fill = new(1f, 1f, 1f, 0.55f);

    public Hands? hands;
    double liftedAt = double.NegativeInfinity;
    bool wasDown;

    protected override void Update()
    {
        if (hands == null) return;
        if (wasDown && !hands.down) liftedAt = Time.timeAsDouble;
        wasDown = hands.down;
    }

    protected override void OnDraw(IImmediateDraw draw)
    {
        if (hands == null) return;
        float strength = hands.down ? 1f : 1f - (float)((Time.timeAsDouble - liftedAt) / Fade);
        if (strength <= 0f) return;
        // Pressed, the disc is full size; as it lifts it shrinks a little while it fades.
        float r = Radius * (0.8f + 0.2f * strength);
        draw.Circle(hands.pointer, r + 4f, Edge.WithAlpha(Edge.a * strength));
        draw.Circle(hands.pointer, r, Fill.WithAlpha(Fill.a * strength));
    }
}
