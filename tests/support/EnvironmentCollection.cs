using Xunit;

namespace Parcel.Tests.Support;

/// <summary>Tests that change environment variables run one at a time.</summary>
[CollectionDefinition(nameof(EnvironmentCollection), DisableParallelization = true)]
public sealed class EnvironmentCollection { }
