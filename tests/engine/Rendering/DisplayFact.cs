using Xunit;

namespace Parcel.Tests.Engine.Rendering;

/// <summary>A test that opens a window: skipped when there is no display (DISPLAY unset or empty).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display (set DISPLAY, e.g. run under xvfb-run)";
    }
}
