using Xunit;

namespace Parcel.Tests.Engine.Audio;

/// <summary>Raylib's audio device is one per process, so its tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioDeviceCollection
{
    public const string Name = "audio device";
}
