using System.Runtime.InteropServices;
using Xunit;

namespace Parcel.Tests.Support;

/// <summary>A fact about X11 behaviour; skipped where libX11 cannot be loaded (not Linux, or not installed).</summary>
public sealed class X11FactAttribute : FactAttribute
{
    public X11FactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out _))
            Skip = "needs libX11 (Linux with X11 libraries installed)";
    }
}
