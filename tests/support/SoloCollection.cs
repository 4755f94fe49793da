using Xunit;

namespace Parcel.Tests.Support;

/// <summary>
/// Tests that must run while nothing else does: they change environment variables, or count the bytes their thread
/// allocates (other tests' garbage collections disturb that count).
/// </summary>
[CollectionDefinition(nameof(SoloCollection), DisableParallelization = true)]
public sealed class SoloCollection { }
