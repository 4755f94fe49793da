/*
 * Carries the settings WindowHost reads when opening and running a window; a null limit never ends
 * the run.
 */
namespace Parcel.Engine.Raylib;

public sealed class WindowOptions
{
    public int width = 540, height = 960;
    public string title = "Parcel";
    public bool msaa = true;
    public bool fixedStep;
    public int? maxFrames;
    public double? maxSeconds;
}
