namespace Parcel.Bench;

/// <summary>Drawing figures of the pour: whole-frame times in windows of two sizes and store-size captures.</summary>
public static class RenderFigures
{
    public static void Report(Action<string, double, string> print) { }
}
