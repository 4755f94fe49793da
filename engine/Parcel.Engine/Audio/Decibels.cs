namespace Parcel.Engine.Audio;

/// <summary>Conversions between attenuation in decibels and linear gain, with −80 dB as silence.</summary>
public static class Decibels
{
    /// <summary>The attenuation that counts as silence; anything at or below it has a gain of exactly 0.</summary>
    public const float silent = -80f;
    /// <summary>The loudest setting a mixer accepts.</summary>
    public const float maximum = 20f;

    /// <summary>10^(dB/20), and exactly 0 at or below <see cref="silent"/> (NaN counts as silent too).</summary>
    public static float ToGain(float dB) => dB > silent ? MathF.Pow(10f, dB / 20f) : 0f;

    /// <summary>20·log10(gain), never below <see cref="silent"/>.</summary>
    public static float FromGain(float gain) => gain > 0f ? MathF.Max(silent, 20f * MathF.Log10(gain)) : silent;
}
