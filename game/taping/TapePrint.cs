namespace Parcel.Game.Taping;

/// <summary>
/// A print on the tape strip: the colour of each of its quads, by the ring the quad ends on (one every interval of the
/// strip's length) and its segment across the tape (0 at one edge to the profile's last at the other). The patterns
/// are the shop's tape prints, by their code: 1 stripes across, 2 dots down the middle, 3 a line along each edge,
/// 4 checks.
/// </summary>
public sealed class TapePrint
{
    public readonly int pattern;
    public readonly Color tape, ink;
    readonly int segments;

    public TapePrint(int pattern, Color tape, Color ink, int segments)
    {
        this.pattern = pattern;
        this.tape = tape;
        this.ink = ink;
        this.segments = Math.Max(segments, 1);
    }

    public Color At(int ring, int segment) => Inked(ring, segment) ? ink : tape;

    bool Inked(int ring, int segment)
    {
        int middle = segments / 2;
        return pattern switch
        {
            1 => ring / 4 % 2 == 1,
            2 => ring % 6 >= 3 && (segment == middle || segment == middle - 1),
            3 => segment == 0 || segment == segments - 1,
            4 => (ring / 3 + segment / 2) % 2 == 0,
            _ => false,
        };
    }
}
