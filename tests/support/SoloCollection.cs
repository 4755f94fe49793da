using Xunit;

namespace Parcel.Tests.Support;

/// <summary>
/// Tests that must run while nothing else does: they change environment variables, count the bytes their thread
/// allocates (with other tests running beside it, that count now and then grows by a few kilobytes the test never
/// asked for), or step physics on Jitter2's one pool of worker threads, which two worlds must not drive at once.
/// </summary>
[CollectionDefinition(nameof(SoloCollection), DisableParallelization = true)]
public sealed class SoloCollection { }
