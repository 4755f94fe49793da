using CsCheck;
using Xunit;
using Xunit.Abstractions;

namespace Parcel.Tests.Support;

/// <summary>
/// Runs a generator's cases from a fixed seed, so that every run, on CI as on a desk, tries the same cases and a
/// failure names the case and its number. Each run writes its figures (cases tried, passed) to the test's output.
/// </summary>
public static class SeededCases
{
    public static void Run<T>(Gen<T> gen, int count, ulong seed, Action<T> check, Func<T, string> print, ITestOutputHelper? output = null, string? what = null)
    {
        var pcg = new PCG(1, seed);
        int passed = 0;
        for (int i = 0; i < count; i++)
        {
            var value = gen.Generate(pcg, null, out _);
            try { check(value); }
            catch (Exception e)
            {
                output?.WriteLine($"{what ?? typeof(T).Name}: {i + 1} tried, {passed} passed, case {i} failed");
                Assert.Fail($"case {i} of seed {seed} failed: {e.GetType().Name}: {e.Message}\ncase: {print(value)}");
            }
            passed++;
        }
        output?.WriteLine($"{what ?? typeof(T).Name}: {count} tried, {passed} passed (seed {seed})");
    }
}
