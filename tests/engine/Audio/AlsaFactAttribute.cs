using System.Runtime.InteropServices;
using Xunit;

namespace Parcel.Tests.Engine.Audio;

/// <summary>A fact that needs ALSA's library (Linux), to stand in a null sound card; skipped elsewhere.</summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _))
            Skip = "needs ALSA (libasound.so.2) for a null sound card";
    }
}
