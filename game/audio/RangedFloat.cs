namespace Parcel.Game.Audio;

/// <summary>A range a sound draws one value from on each play, both ends included; either end may be the larger.</summary>
public struct RangedFloat
{
    public float minValue;
    public float maxValue;

    public RangedFloat(float min, float max)
    {
        minValue = min;
        maxValue = max;
    }

    public void init(float min, float max)
    {
        minValue = min;
        maxValue = max;
    }

    public override readonly string ToString() => $"{minValue}..{maxValue}";
}
