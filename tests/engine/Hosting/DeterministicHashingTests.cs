using Xunit;

namespace Parcel.Tests.Engine.Hosting;

public class DeterministicHashingTests
{
    /// <summary>
    /// The test process fixes the seed as the game does (tests/support/TestHostStart.cs): the value below is the hash
    /// every such process gives, where a process with the runtime's random seed gives another each run, and then
    /// the physics tests' piles come out differently from run to run.
    /// </summary>
    [Fact]
    public void TheTestProcess_HashesWithTheFixedSeed_SoEveryRunOfAPhysicsTestPlaysTheSame()
    {
        Assert.Equal(1162599187, HashCode.Combine(12345, 6));
    }
}
