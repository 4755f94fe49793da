namespace Parcel.Engine.Audio;

/// <summary>The one output format of the engine's sound: every clip is converted to it when it loads.</summary>
public static class AudioSettings
{
    /// <summary>Frames per second of the mixed output and of every loaded clip.</summary>
    public const int outputSampleRate = 48000;
    /// <summary>Interleaved channels of the mixed output and of every loaded clip (left, right).</summary>
    public const int outputChannels = 2;
}
