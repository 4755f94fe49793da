using System.Runtime.CompilerServices;

namespace Parcel.Engine.Hosting;

/// <summary>
/// System.HashCode draws a random seed per process, and the physics library orders its candidate pairs by it, so two
/// runs of the same headless scene would part ways after a few contacts. Fixing the seed at the very start of the
/// process, before anything has hashed with it, makes identical runs identical.
/// </summary>
public static class DeterministicHashing
{
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    static extern ref uint Seed(HashCode _);

    /// <summary>Sets the seed; false when this runtime keeps it elsewhere (runs then differ slightly, nothing breaks).</summary>
    public static bool Apply(uint seed = 0x9E3779B9u)
    {
        try
        {
            Seed(default) = seed;
            return true;
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or FieldAccessException)
        {
            return false;
        }
    }
}
