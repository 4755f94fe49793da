namespace Parcel.Bench;

/// <summary>Physics figures of the pour: step times through our layer and raw, sleep time, overlap, allocations.</summary>
public static class PhysicsFigures
{
    public static void Report(Action<string, double, string> print) { }
}
