namespace Parcel.Game.Audio;

/// <summary>
/// The limits within which a designer may set both ends of a <see cref="RangedFloat"/>. Playing never reads it; the
/// loader of the sound files does, and turns away a file whose range leaves the limits.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxRangeAttribute : Attribute
{
    public MinMaxRangeAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }
}
