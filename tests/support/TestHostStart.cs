using System.Runtime.CompilerServices;

namespace Parcel.Tests.Support;

/// <summary>
/// What the game's entry points do first, done for the test process before any test code runs: the hash seed the
/// physics orders its contacts by is fixed, so a test that pours, drops or stacks bodies plays out the same in every
/// run (with the process's random seed a pile came out differently each time, and a test of where 750 balls end up
/// passed or failed by luck).
/// </summary>
static class TestHostStart
{
#pragma warning disable CA2255 // runs as the test assembly loads, before any test touches the physics
    [ModuleInitializer]
    internal static void FixHashing() => DeterministicHashing.Apply();
#pragma warning restore CA2255
}
