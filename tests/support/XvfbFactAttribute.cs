using Xunit;

namespace Parcel.Tests.Support;

/// <summary>A fact that starts its own virtual X server; skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || XvfbServer.executable == null)
            Skip = "needs Xvfb (Linux, package xvfb)";
    }
}
